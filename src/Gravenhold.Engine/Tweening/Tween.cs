using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Tweening;

/// <summary>How a looping tween begins its next leg.</summary>
public enum LoopType
{
    /// <summary>Every leg runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Legs alternate: forward, then back to the start (time mirrored, so the ease runs backwards too).</summary>
    Yoyo,

    /// <summary>Every leg continues from where the last one ended, by the same change.</summary>
    Incremental,
}

/// <summary>
/// A running animation of one value over time, driven by the world's <see cref="TweenEngine"/> once per frame after
/// the animators. What it shows is a pure function of the time on its own clock (<see cref="Elapsed"/>): the clock
/// runs on game time unless the tween is set to real time, and the delay counts on that same clock.
/// <para>
/// A tween ends in exactly one of two ways, and each is reported on its own: it completes (it reached its end,
/// or <see cref="Complete"/> sent it there; <c>OnComplete</c> runs) or it is killed (<see cref="Kill"/>, a kill by
/// target, or its target object was destroyed; <c>OnKill</c> runs). <c>OnFinally</c> runs after either. A handle
/// is never reused by the engine: once a tween has ended, nothing done through its handle affects any other tween.
/// Only the one who holds a handle can bring its ended tween back, as a new tween (<see cref="TweenEngine.Again"/>).
/// </para>
/// <para>
/// Tweens do not stop when their target object is deactivated; they run on and still call back. All callbacks
/// run on the main thread inside the frame's tween pass (or inside the call that completes or kills the tween).
/// </para>
/// </summary>
public abstract class Tween
{
    private enum State : byte { Alive, Completed, Killed }

    private State _state;
    private double _elapsed;
    private bool _captured;
    private bool _startFired;
    private bool _endReached;
    private int _legsDone;
    private Ease? _ease;
    private Func<float, float>? _customEase;

    internal Action? StartHandler;
    internal Action? UpdateHandler;
    internal Action? StepCompleteHandler;
    internal Action? CompleteHandler;
    internal Action? KillHandler;
    internal Action? FinallyHandler;

    private protected Tween(TweenEngine engine, object? target, float duration)
    {
        Engine = engine;
        Target = target;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    internal TweenEngine Engine { get; }

    /// <summary>
    /// Puts an ended tween back to the state its constructor gave it (alive, no time run, no callbacks, no ease,
    /// delay or loops of its own), with <paramref name="target"/> and <paramref name="duration"/>.
    /// </summary>
    private protected void ResetAsNew(object? target, float duration)
    {
        _state = State.Alive;
        _elapsed = 0.0;
        _captured = false;
        _startFired = false;
        _endReached = false;
        _legsDone = 0;
        _ease = null;
        _customEase = null;
        StartHandler = null;
        UpdateHandler = null;
        StepCompleteHandler = null;
        CompleteHandler = null;
        KillHandler = null;
        FinallyHandler = null;
        Parent = null;
        Target = target;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsRealTime = false;
        IsPaused = false;
    }

    /// <summary>The sequence this tween was placed in; such a tween runs on the sequence's clock only.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>The object the tween belongs to, for kill, complete and pause by target; may be null.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one leg (one pass from start to end).</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds on the tween's own clock before the first leg begins.</summary>
    public float Delay { get; internal set; }

    /// <summary>The number of legs; -1 loops without end.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>True when the tween's clock is real time, which ignores the time scale.</summary>
    public bool IsRealTime { get; internal set; }

    /// <summary>The ease in use: the one set on the tween, or the kind's default.</summary>
    public Ease Ease => _ease ?? DefaultEase;

    private protected virtual Ease DefaultEase => Engine.DefaultEase;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => _state == State.Alive;

    public bool IsComplete => _state == State.Completed;

    public bool IsKilled => _state == State.Killed;

    public bool IsPaused { get; private set; }

    /// <summary>True while the tween is alive and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused;

    /// <summary>True once the delay has passed and the start value was read.</summary>
    public bool HasStarted => _captured;

    /// <summary>Seconds on the tween's own clock since it was created, the delay included.</summary>
    public double Elapsed => _elapsed;

    /// <summary>True while the end of the last leg is shown after being reached in play.</summary>
    internal bool ReachedEnd => _endReached;

    /// <summary>Legs finished so far.</summary>
    public int CompletedLoops => _legsDone;

    /// <summary>The whole length on the tween's own clock, the delay included; infinity for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    internal void UseEase(Ease ease)
    {
        _ease = ease;
        _customEase = null;
    }

    internal void UseEase(Func<float, float> curve)
    {
        _ease = Ease.Linear;
        _customEase = curve;
    }

    /// <summary>Stops the tween. Without <paramref name="complete"/> no completion is reported (OnKill runs);
    /// with it the tween first jumps to its end and completes. Does nothing once the tween has ended, or on a
    /// tween placed in a sequence (control the sequence instead).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || Parent != null) return;
        if (complete)
        {
            Complete();
            return;
        }
        End(completed: false);
    }

    /// <summary>
    /// Jumps to the end (the end value of the last leg; for endless loops, the end value of one forward leg),
    /// runs the callbacks on the way (start if not yet run, update, the remaining step completions) and
    /// completes the tween. Returns false when it had already ended.
    /// </summary>
    public bool Complete()
    {
        if (!IsActive || Parent != null) return false;
        MoveTo(double.PositiveInfinity, fire: true);
        return true;
    }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    /// <summary>
    /// Moves the tween's own clock to <paramref name="seconds"/> (the delay included) and shows the value there,
    /// without running callbacks and without ending the tween; the next frame continues from that point and
    /// reports what it passes from there. Reads the start value first if the tween had not started yet.
    /// </summary>
    public void Goto(float seconds)
    {
        if (!IsActive || Parent != null) return;
        double time = Math.Max(0.0, seconds);
        if (Loops >= 0) time = Math.Min(time, FullDuration);
        MoveTo(time, fire: false, forceCapture: true);
    }

    // ---------------------------------------------------------------- driving

    /// <summary>One frame of the engine: <paramref name="delta"/> seconds of this tween's clock.</summary>
    internal void Advance(float delta)
    {
        if (TargetIsGone())
        {
            End(completed: false);
            return;
        }
        if (IsPaused) return;
        if (delta <= 0f && _startFired) return;
        MoveTo(_elapsed + Math.Max(0f, delta), fire: true);
    }

    private bool TargetIsGone() => Target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    /// <summary>
    /// Shows the state at <paramref name="time"/> on the tween's own clock. With <paramref name="fire"/>, runs the
    /// callbacks for what is passed on the way forward; a top-level tween that reaches its end completes.
    /// </summary>
    internal void MoveTo(double time, bool fire, bool forceCapture = false)
    {
        bool forward = time >= _elapsed;
        _elapsed = double.IsPositiveInfinity(time) ? (Loops < 0 ? Delay + Duration : FullDuration) : time;

        if (!_captured)
        {
            if (time < Delay && !forceCapture) return;
            if (!TryCapture()) return;
            _captured = true;
        }
        if (fire && !_startFired && time >= Delay)
        {
            _startFired = true;
            Invoke(StartHandler, "OnStart");
            if (!IsActive) return;
        }

        Locate(time, out int loop, out float legTime, out int legs, out bool atEnd);

        // Yoyo legs with an odd index run backwards in time, ease included.
        float shown = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Duration - legTime : legTime;
        float linear = Duration > 0f ? shown / Duration : 1f;
        float eased = _customEase != null ? SafeCustomEase(linear) : Easing.Evaluate(Ease, linear);
        if (!TryRender(eased, linear, loop, fire && forward)) return;

        if (fire)
        {
            Invoke(UpdateHandler, "OnUpdate");
            if (!IsActive) return;
        }

        if (legs < _legsDone || !fire)
        {
            _legsDone = legs;
        }
        else
        {
            // A very short leg on a long frame can pass several legs at once; each is reported.
            int budget = 1000;
            while (_legsDone < legs && budget-- > 0)
            {
                _legsDone++;
                Invoke(StepCompleteHandler, "OnStepComplete");
                if (!IsActive) return;
            }
            _legsDone = legs;
        }

        if (!atEnd)
        {
            _endReached = false;
            return;
        }
        if (!fire || _endReached) return;
        _endReached = true;
        if (Parent == null)
        {
            // Marked first, so a kill by target from inside OnComplete cannot report this tween as killed.
            _state = State.Completed;
            Invoke(CompleteHandler, "OnComplete");
            OnEnded(completed: true);
            Invoke(FinallyHandler, "OnFinally");
        }
        else
        {
            Invoke(CompleteHandler, "OnComplete");
        }
    }

    private void Locate(double time, out int loop, out float legTime, out int legs, out bool atEnd)
    {
        if (double.IsPositiveInfinity(time))
        {
            // Sent to the end: the last leg of a finite tween, one forward leg of an endless one.
            atEnd = true;
            loop = Loops < 0 ? 0 : Math.Max(0, Loops - 1);
            legTime = Duration;
            legs = Loops < 0 ? _legsDone + 1 : Loops;
            return;
        }
        double local = Math.Max(0.0, time - Delay);
        if (Duration <= 0f)
        {
            atEnd = true;
            legs = Loops < 0 ? 1 : Loops;
            loop = Math.Max(0, legs - 1);
            legTime = 0f;
            return;
        }
        if (Loops >= 0 && local >= (double)Duration * Loops)
        {
            atEnd = true;
            loop = Math.Max(0, Loops - 1);
            legTime = Duration;
            legs = Loops;
            return;
        }
        double index = Math.Floor(local / Duration);
        loop = index >= int.MaxValue ? int.MaxValue : (int)index;
        legTime = (float)(local - index * Duration);
        legs = loop;
        atEnd = false;
    }

    /// <summary>Puts a tween of a sequence back to its start for the sequence's next leg; silent.</summary>
    internal void Rewind()
    {
        if (!_captured) return;
        _elapsed = 0.0;
        _startFired = false;
        _endReached = false;
        _legsDone = 0;
        TryRender(0f, 0f, 0, forward: false);
    }

    /// <summary>Ends the tween: completed (its end was already shown and OnComplete run) or killed.</summary>
    internal void End(bool completed)
    {
        if (!IsActive) return;
        _state = completed ? State.Completed : State.Killed;
        if (!completed) Invoke(KillHandler, "OnKill");
        OnEnded(completed);
        Invoke(FinallyHandler, "OnFinally");
    }

    /// <summary>Called once as the tween ends (a sequence ends its tweens here).</summary>
    private protected virtual void OnEnded(bool completed) { }

    private bool TryCapture()
    {
        try
        {
            Capture();
            return true;
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Tween on {Describe()} could not read its start value: {e}");
            KillAfterFault();
            return false;
        }
    }

    private bool TryRender(float eased, float linear, int loop, bool forward)
    {
        try
        {
            Render(eased, linear, loop, forward);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Tween on {Describe()} could not set its value: {e}");
            KillAfterFault();
            return false;
        }
        return IsActive;
    }

    private void KillAfterFault()
    {
        if (Parent == null) End(completed: false);
    }

    private float SafeCustomEase(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        try
        {
            float v = _customEase!(t);
            return float.IsFinite(v) ? v : t;
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Custom ease of a tween on {Describe()} failed: {e}");
            _customEase = null;
            return t;
        }
    }

    private protected void Invoke(Action? handler, string name)
    {
        if (handler == null) return;
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"{name} of a tween on {Describe()} failed: {e}");
        }
    }

    private string Describe() => Target?.ToString() ?? "no target";

    /// <summary>Reads the start state; called once, when the delay has passed (or on a seek or completion).</summary>
    private protected abstract void Capture();

    /// <summary>
    /// Shows the tween at one point of a leg: <paramref name="eased"/> is the eased progress, <paramref name="linear"/>
    /// the plain fraction of the leg (both already mirrored on a backward yoyo leg), <paramref name="loop"/> the
    /// leg's index. <paramref name="forward"/> is true when callbacks may run (a sequence runs its own).
    /// </summary>
    private protected abstract void Render(float eased, float linear, int loop, bool forward);
}
