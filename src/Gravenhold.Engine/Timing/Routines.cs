/*
 * Steps coroutine-style enumerators against the frame counter and clocks of GameTime. Start, Tick
 * and TickEndOfFrame all lead into Step, which clears a pending wait, advances the innermost
 * enumerator and uses the value it yields to choose what the routine waits for next. Stopping only
 * marks a routine finished; its entry stays in the list until a tick compacts it, so bodies may
 * start or stop routines while the list is being walked.
 */
using System.Collections;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Logging;

namespace Gravenhold.Engine.Timing;

/// <summary>
/// A running stepwise routine. Handles are never recycled: stopping an old handle can never stop an
/// unrelated routine.
/// </summary>
public sealed class Routine
{
    /// <summary>
    /// Nested enumerators, innermost last; it is non-empty for as long as the routine runs.
    /// </summary>
    internal readonly List<IEnumerator> Stack = new(2);
    internal RoutineWait? Wait;
    internal double ResumeAt;
    internal Routine? WaitFor;
    /// <summary>
    /// FrameCount starts at 0 and only rises, so -1 matches no frame and lets the next Step
    /// through.
    /// </summary>
    internal long LastStepFrame = -1;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
    }

    /// <summary>The behaviour that owns the routine; null for a routine of the world itself.</summary>
    public Behaviour? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal void Finish()
    {
        IsRunning = false;
        Stack.Clear();
        Wait = null;
        WaitFor = null;
    }
}

/// <summary>
/// Runs every routine once per frame, after the frame update. A routine runs its first step inside
/// the call that starts it, up to its first yield.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new(64);
    private readonly GameTime _time;
    private readonly Log _log;
    private bool _dirty;

    internal RoutineRunner(GameTime time, Log log)
    {
        _time = time;
        _log = log;
    }

    /// <summary>
    /// Counts by flag because finished routines can remain listed until the next compaction.
    /// </summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Behaviour? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.Finish();
        _dirty = true;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner))
            {
                r.Finish();
                _dirty = true;
            }
        }
    }

    internal void Tick()
    {
        // Routines started during the loop land past this count; Start has already given them
        // their first step.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Wait is not { AtEndOfFrame: true }) Step(r);
        }
        if (_dirty || count != _routines.Count) Compact();
    }

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    internal void TickEndOfFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.Wait is not { AtEndOfFrame: true }) continue;
            r.Wait = null;
            // Without this reset, a routine that Tick already stepped in this frame would be
            // turned away by the guard in Step.
            r.LastStepFrame = -1;
            Step(r);
        }
        if (_dirty || count != _routines.Count) Compact();
    }

    private void Compact()
    {
        _routines.RemoveAll(static r => !r.IsRunning);
        _dirty = false;
    }

    private void Step(Routine r)
    {
        if (r.LastStepFrame == _time.FrameCount) return;
        r.LastStepFrame = _time.FrameCount;
        while (r.IsRunning)
        {
            if (r.Wait != null)
            {
                if (!r.Wait.Done(_time, r.ResumeAt)) return;
                r.Wait = null;
            }
            if (r.WaitFor != null)
            {
                // List order decides the delay: if the awaited routine sits later in the list and
                // ends in frame 10, this one resumes in frame 11.
                if (r.WaitFor.IsRunning) return;
                r.WaitFor = null;
            }

            var top = r.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A throw ends the whole routine, outer enumerators included, while the other
                // routines carry on.
                _log.Error($"Routine of {r.Owner?.GetType().Name ?? "world"} failed: {e}");
                Stop(r);
                return;
            }
            // The body may have stopped its own routine, which empties Stack, so the removal below
            // would fail.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    Stop(r);
                    return;
                }
                // The enumerator that yielded the nested one resumes in the same frame.
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case RoutineWait wait:
                    wait.Begin(_time, ref r.ResumeAt);
                    r.Wait = wait;
                    return;
                case IEnumerator nested:
                    r.Stack.Add(nested);
                    continue;
                case Routine other:
                    // Waiting on itself would never end, so that yield, like one of a finished
                    // routine, costs no frame.
                    if (!other.IsRunning || ReferenceEquals(other, r)) continue;
                    r.WaitFor = other;
                    return;
                // An unrecognised value waits one frame, as null does.
                default:
                    return;
            }
        }
    }
}
