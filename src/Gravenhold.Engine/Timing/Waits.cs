namespace Gravenhold.Engine.Timing;

/// <summary>
/// What a routine can yield. <c>yield return null</c> waits one frame; a nested <see cref="System.Collections.IEnumerator"/>
/// runs to its end first; a <see cref="Routine"/> waits for that routine to finish.
/// A wait object may be cached and yielded again: its clock starts each time it is yielded.
/// </summary>
public abstract class RoutineWait
{
    /// <summary>Called when the routine yields this wait; returns the state the runner keeps.</summary>
    internal abstract void Begin(GameTime time, ref double resumeAt);

    /// <summary>Whether the routine may go on this frame.</summary>
    internal abstract bool Done(GameTime time, double resumeAt);

    /// <summary>True for a wait that resumes at the end of the frame rather than at the routine step.</summary>
    internal virtual bool AtEndOfFrame => false;
}

/// <summary>Waits until the end of the current frame: after the late updates and the layout, before destructions.</summary>
public sealed class WaitEndOfFrame : RoutineWait
{
    internal override void Begin(GameTime time, ref double resumeAt) { }
    internal override bool Done(GameTime time, double resumeAt) => true;
    internal override bool AtEndOfFrame => true;
}

/// <summary>Waits until at least one physics step has run (none run at time scale 0).</summary>
public sealed class WaitFixedStep : RoutineWait
{
    internal override void Begin(GameTime time, ref double resumeAt) => resumeAt = time.FixedTime;
    internal override bool Done(GameTime time, double resumeAt) => time.FixedTime > resumeAt;
}

/// <summary>Waits a number of seconds of game time (the battle speed scales it; stopped at time scale 0).</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
    internal override void Begin(GameTime time, ref double resumeAt) => resumeAt = time.Time + Seconds;
    internal override bool Done(GameTime time, double resumeAt) => time.Time >= resumeAt - 1e-9;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
    internal override void Begin(GameTime time, ref double resumeAt) => resumeAt = time.UnscaledTime + Seconds;
    internal override bool Done(GameTime time, double resumeAt) => time.UnscaledTime >= resumeAt - 1e-9;
}

/// <summary>Waits until the condition is true; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    internal override void Begin(GameTime time, ref double resumeAt) { }
    internal override bool Done(GameTime time, double resumeAt) => condition();
}

/// <summary>Waits while the condition is true; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    internal override void Begin(GameTime time, ref double resumeAt) { }
    internal override bool Done(GameTime time, double resumeAt) => !condition();
}
