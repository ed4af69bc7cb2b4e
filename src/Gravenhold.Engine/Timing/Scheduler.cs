using Gravenhold.Engine.Core;
using Gravenhold.Engine.Logging;

namespace Gravenhold.Engine.Timing;

/// <summary>A delayed call. Cancel it to keep it from running; a handle is never reused.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Action action, double due, bool realTime, long frame, Behaviour? owner)
    {
        Action = action;
        Due = due;
        RealTime = realTime;
        ScheduledFrame = frame;
        Owner = owner;
    }

    internal Action Action { get; }
    internal double Due { get; }

    /// <summary>A task the call waits for besides its delay (see <see cref="Scheduler.WhenDone"/>).</summary>
    internal Task? Gate { get; init; }
    internal bool RealTime { get; }
    internal long ScheduledFrame { get; }
    public Behaviour? Owner { get; }
    public bool Cancelled { get; private set; }
    public bool Completed { get; internal set; }
    public bool Pending => !Cancelled && !Completed;
    public void Cancel() => Cancelled = true;
}

/// <summary>
/// Runs delayed calls after the frame's routines. A call queued during a frame runs on a later frame,
/// even with no delay. Calls owned by a behaviour are dropped when it is destroyed.
/// </summary>
public sealed class Scheduler
{
    private readonly List<ScheduledCall> _calls = new(32);
    private readonly GameTime _time;
    private readonly Log _log;

    internal Scheduler(GameTime time, Log log)
    {
        _time = time;
        _log = log;
    }

    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var c in _calls) if (c.Pending) n++;
            return n;
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time (or real time).</summary>
    public ScheduledCall After(float seconds, Action action, bool realTime = false, Behaviour? owner = null)
    {
        double now = realTime ? _time.UnscaledTime : _time.Time;
        var call = new ScheduledCall(action, now + Math.Max(0f, seconds), realTime, _time.FrameCount, owner);
        _calls.Add(call);
        return call;
    }

    /// <summary>Runs <paramref name="action"/> on the next frame.</summary>
    public ScheduledCall NextFrame(Action action) => After(0f, action);

    /// <summary>
    /// Runs <paramref name="action"/> on the first frame, after this one, that finds <paramref name="task"/>
    /// completed (in whatever way): the main thread's side of a worker's job, without a new call queued each frame
    /// while it waits.
    /// </summary>
    public ScheduledCall WhenDone(Task task, Action action, Behaviour? owner = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        var call = new ScheduledCall(action, _time.UnscaledTime, realTime: true, _time.FrameCount, owner) { Gate = task };
        _calls.Add(call);
        return call;
    }

    internal void CancelOwnedBy(Behaviour owner)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner)) c.Cancel();
    }

    internal void Tick()
    {
        int count = _calls.Count;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (!c.Pending) { any = true; continue; }
            if (c.ScheduledFrame >= _time.FrameCount) continue;
            double now = c.RealTime ? _time.UnscaledTime : _time.Time;
            if (now < c.Due - 1e-9) continue;
            if (c.Gate is { IsCompleted: false }) continue;
            c.Completed = true;
            any = true;
            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                _log.Error("Delayed call failed: " + e);
            }
        }
        if (any) _calls.RemoveAll(static c => !c.Pending);
    }
}
