namespace Gravenhold.Engine.Timing;

/// <summary>
/// The two clocks of a frame. Game time is real time multiplied by <see cref="TimeScale"/>, which the game's
/// one time-scale owner writes (the battle speed, the pauses and the tutorial's holds all go through it).
/// Interface animations and real-time waits read the unscaled values.
/// A long stall is clamped to <see cref="MaxDeltaTime"/> so a one-second hitch does not teleport units.
/// Inside a physics step <see cref="DeltaTime"/> reads the fixed step (scaled time in, fixed time out).
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private double _fixedAccumulator;

    /// <summary>The fixed physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest real frame the clocks accept; longer frames are shortened to it.</summary>
    public float MaxDeltaTime { get; set; } = 0.25f;

    /// <summary>The most physics steps run in one frame (a slow frame drops the rest of its backlog).</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 12;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds of this frame (the fixed step while a physics step runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the start (advanced by frames; by fixed steps inside a physics step).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Game seconds reached by the physics steps run so far.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(double realDelta)
    {
        if (!(realDelta > 0)) realDelta = 0;
        if (realDelta > MaxDeltaTime) realDelta = MaxDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = (float)realDelta;
        UnscaledTime += realDelta;
        FrameDeltaTime = (float)(realDelta * _timeScale);
        Time += FrameDeltaTime;
        _fixedAccumulator += FrameDeltaTime;
    }

    /// <summary>How many fixed steps this frame owes; consumes them from the accumulator.</summary>
    internal int TakeFixedSteps()
    {
        // A small tolerance keeps 1/60 s frames at time scale 1.5 from drifting a step late through rounding.
        const double tolerance = 1e-9;
        int steps = (int)Math.Floor((_fixedAccumulator + tolerance) / FixedDeltaTime);
        if (steps <= 0) return 0;
        _fixedAccumulator -= steps * (double)FixedDeltaTime;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        if (steps > MaxFixedStepsPerFrame) steps = MaxFixedStepsPerFrame;
        return steps;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
