using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Animation;

/// <summary>
/// A component the animation system advances once per frame: an <see cref="Animator"/> or a <see cref="ClipPlayer"/>.
/// It takes part while it is active and enabled, and leaves the frame when disabled or deactivated.
/// </summary>
public abstract class AnimationComponent : Component
{
    [NonSerialized] internal int SystemSlot = -1;
    [NonSerialized] private HashSet<(string Kind, string Name)>? _warned;

    // Set while the animation system plays this component on steadily from its own entry (see AnimationSystem.Run).
    [NonSerialized] private protected AnimationSystem? SteadyIn;

    private bool _realTime;

    /// <summary>Advance on the unscaled real clock instead of game time (interface animations that must run while the game is paused).</summary>
    public bool RealTime
    {
        get => _realTime;
        set
        {
            if (_realTime == value) return;
            PlaybackSettingChanging();
            _realTime = value;
        }
    }

    /// <summary>Playback speed multiplier: 2 plays twice as fast, 0 holds the pose. A negative or invalid value counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            float speed = float.IsFinite(value) && value > 0f ? value : 0f;
            if (speed == _speed) return;
            PlaybackSettingChanging();
            _speed = speed;
        }
    }

    private float _speed = 1f;

    [NonSerialized] private float _deltaTime;

    /// <summary>The clock seconds of the current or last animation update (before <see cref="Speed"/>).</summary>
    public float DeltaTime
    {
        get => SteadyIn is { } system ? system.LastDelta(SystemSlot, _realTime) : _deltaTime;
        private protected set => _deltaTime = value;
    }

    /// <summary>Called before <see cref="Speed"/> or <see cref="RealTime"/> changes.</summary>
    private protected virtual void PlaybackSettingChanging() { }

    internal abstract void Advance(float deltaSeconds);

    /// <summary>Changes whenever what this component plays changes (a state entered, a clip started or stopped, a play requested).</summary>
    internal abstract int PlaybackSerial { get; }

    protected internal override void OnEnable() => World.Animation.Add(this);

    internal override void KeepRoom(World world, int delta) => world.Animation.KeepRoom(delta);

    protected internal override void OnDisable() => WorldOrNull?.Animation.Remove(this);

    /// <summary>Logs a warning the first time <paramref name="key"/> comes up on this component.</summary>
    internal void WarnOnce(string key, string message)
    {
        if (FirstWarning(key, "")) Warn(message);
    }

    /// <summary>
    /// True the first time this kind of trouble with <paramref name="name"/> comes up on this component: the caller
    /// then builds its message and <see cref="Warn"/>s, so a call repeated every frame or every hit makes no text.
    /// </summary>
    internal bool FirstWarning(string kind, string name)
    {
        _warned ??= new HashSet<(string, string)>();
        return _warned.Add((kind, name));
    }

    internal void Warn(string message) => WorldOrNull?.Log.Warning($"{this}: {message}");

    /// <summary>
    /// Sends the events of <paramref name="clip"/> whose times lie in the clip-time span from <paramref name="from"/>
    /// to <paramref name="to"/> (seconds since the clip started, before wrapping): those after <paramref name="from"/>,
    /// or at it when <paramref name="includeStart"/> (a pass that has just begun), up to and including
    /// <paramref name="to"/>. A looping clip's span is cut at each wrap, so an event fires once per pass. Stops
    /// early, returning false, as soon as a receiver played something else or disabled this component.
    /// </summary>
    internal bool FireEvents(AnimationClip clip, double from, double to, bool includeStart)
    {
        var events = clip.EventArray;
        int serial = PlaybackSerial;
        if (events.Length == 0 || to < from) return true;
        double length = clip.Length;
        if (!clip.Loop || length <= 0)
        {
            double hi = Math.Min(to, length);
            return FireSpan(events, from, hi, includeStart, serial);
        }

        long first = (long)Math.Floor(from / length);
        long last = (long)Math.Floor(to / length);
        // A huge step over a very short looping clip would fire thousands of passes; the last few are enough.
        const long MaxPasses = 8;
        if (last - first > MaxPasses)
        {
            first = last - MaxPasses;
            from = first * length;
            includeStart = true;
        }
        for (long pass = first; pass <= last; pass++)
        {
            double offset = pass * length;
            bool start = includeStart && pass == first;
            if (!FireSpan(events, from - offset, Math.Min(to - offset, length), start, serial)) return false;
        }
        return true;
    }

    private bool FireSpan(AnimationEvent[] events, double lo, double hi, bool includeLo, int serial)
    {
        if (hi < lo) return true;
        var world = WorldOrNull;
        if (world == null) return true;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            double t = e.Time;
            if (t > hi) break;
            if (t < lo || t == lo && !includeLo) continue;
            if (!AnimationEventDispatch.Send(SceneObject, e, world)) world.Animation.ReportNoReceiver(e, SceneObject);
            if (PlaybackSerial != serial || !IsActiveAndEnabled) return false;
        }
        return true;
    }
}

/// <summary>
/// Advances every active animator and clip player once per frame, after the delayed calls and before the tweens,
/// and fires their events. Each advances on game time (nothing moves at time scale 0) or, when it asks to, on real
/// time. A component enabled while the animators run waits for the next frame; one disabled leaves at once.
/// </summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    private Run[] _items = new Run[64];
    private int _count;
    private int _holes;
    private bool _running;
    private readonly HashSet<string> _unreceived = new(StringComparer.Ordinal);

    // This frame's clocks and the last frame's, and the entry the pass has reached (see LastDelta).
    private float _scaled, _unscaled, _lastScaled, _lastUnscaled;
    private int _position;

    internal AnimationSystem(World world) => _world = world;

    /// <summary>
    /// One component the frame advances, in the frame's order. While an animator plays on steadily (see
    /// <see cref="Animator"/>: in a state none of whose transitions can pass until a parameter changes, whose clip
    /// sends no events and that has no state behaviours) its entry holds its time and what sampling needs, and the
    /// pass advances and samples it from here without reading the animator; anything that changes what it plays
    /// first takes its time back.
    /// </summary>
    private struct Run
    {
        public AnimationComponent? Component;
        public bool Steady;
        public bool RealTime;
        public float Speed;
        public double Time;
        public AnimatorState? State;
        public ClipPose? Pose;
        public Transform? Root;
    }

    /// <summary>The tracks' last samples, shared by this world's animators.</summary>
    internal TrackSampleCache Samples { get; } = new();

    /// <summary>
    /// Set when nobody draws this world (a headless run): animators then leave the parts that only carry drawing
    /// unposed. Their events, their root's motion, every point the game reads and every collider move exactly as
    /// when drawn.
    /// </summary>
    public bool SkipUnseenPoses { get; set; }

    /// <summary>
    /// Set by whoever draws this world: whether an animated object may be on screen now (its root's transform is
    /// given). An animator whose object is reported unseen leaves the parts that only carry drawing unposed, as
    /// <see cref="SkipUnseenPoses"/> does for every animator; the next pose it samples once seen again is whole.
    /// </summary>
    public Func<Transform, bool>? IsSeen { get; set; }

    /// <summary>Whether the animator on <paramref name="root"/> may leave its drawn-only parts unposed this frame.</summary>
    internal bool MaySkipPoses(Transform root) => SkipUnseenPoses || (IsSeen is { } seen && !seen(root));

    /// <summary>
    /// Whether animators that play on steadily are advanced from their entries (see <see cref="Run"/>); off, each
    /// updates itself every frame (tests compare the two).
    /// </summary>
    internal bool PlaysSteadily { get; set; } = true;

    /// <summary>How many animators the frame plays on steadily from their entries now.</summary>
    internal int SteadyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
                if (_items[i].Steady) n++;
            return n;
        }
    }

    /// <summary>How many animators and clip players the frame advances.</summary>
    public int ActiveCount => _count - _holes;

    private ListRoom _room;

    /// <summary>Room for every animator and clip player that exists, so one enabled does not grow the list.</summary>
    internal void KeepRoom(int delta) => _room.Keep(ref _items, delta);

    internal void Add(AnimationComponent c)
    {
        if (c.SystemSlot >= 0) return;
        if (_count == _items.Length && _holes > 0 && !_running) Compact();
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.SystemSlot = _count;
        _items[_count++] = new Run { Component = c };
    }

    internal void Remove(AnimationComponent c)
    {
        int slot = c.SystemSlot;
        if (slot < 0 || slot >= _count || !ReferenceEquals(_items[slot].Component, c)) return;
        _items[slot] = default;
        c.SystemSlot = -1;
        // Closed up at the next frame's start (or when room runs out), not at once: a crowd of thousands would
        // otherwise be shifted down for every one that leaves.
        _holes++;
    }

    /// <summary>From now on the pass plays the animator in <paramref name="slot"/> on steadily from its entry.</summary>
    internal void BeginSteady(int slot, double time, float speed, bool realTime, AnimatorState state, ClipPose? pose, Transform root)
    {
        ref var r = ref _items[slot];
        r.Steady = true;
        r.Time = time;
        r.Speed = speed;
        r.RealTime = realTime;
        r.State = state;
        r.Pose = pose;
        r.Root = root;
    }

    /// <summary>The time of the steady animator in <paramref name="slot"/>.</summary>
    internal double SteadyTime(int slot) => _items[slot].Time;

    /// <summary>Ends the steady play of the animator in <paramref name="slot"/> and gives back its time.</summary>
    internal double EndSteady(int slot)
    {
        ref var r = ref _items[slot];
        double time = r.Time;
        r.Steady = false;
        r.State = null;
        r.Pose = null;
        r.Root = null;
        return time;
    }

    /// <summary>
    /// The clock seconds of the last update of the steady component in <paramref name="slot"/>: this frame's once
    /// the pass has advanced it, the last frame's before.
    /// </summary>
    internal float LastDelta(int slot, bool realTime)
    {
        bool advanced = !_running || slot < _position;
        return realTime ? (advanced ? _unscaled : _lastUnscaled) : (advanced ? _scaled : _lastScaled);
    }

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (_holes > 0) Compact();
        (_lastScaled, _lastUnscaled, _scaled, _unscaled) = (_scaled, _unscaled, scaledDelta, unscaledDelta);
        _running = true;
        int count = _count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                _position = i;
                ref var r = ref _items[i];
                var c = r.Component;
                if (c == null) continue;
                try
                {
                    if (r.Steady && PlaySteady(ref r, r.RealTime ? unscaledDelta : scaledDelta)) continue;
                    c.Advance(c.RealTime ? unscaledDelta : scaledDelta);
                }
                catch (Exception e) { _world.Log.Error($"{c} failed: {e}"); }
            }
        }
        finally
        {
            _running = false;
        }
        if (_holes > 0) Compact();
    }

    /// <summary>
    /// One update of a steady animator, as its own update would run it: time advances by the clock's seconds times
    /// both speeds, then the pose is sampled. False (the animator then updates itself) when its clip changed under
    /// it in a way the steady play does not follow.
    /// </summary>
    private bool PlaySteady(ref Run r, float deltaSeconds)
    {
        var state = r.State!;
        var clip = state.Clip;
        var pose = r.Pose;
        if (clip != null && clip.EventArray.Length != 0 || pose != null && !ReferenceEquals(pose.Clip, clip))
        {
            ((Animator)r.Component!).TakeBackSteady();
            return false;
        }
        r.Time += deltaSeconds * (double)r.Speed * state.Speed;
        pose?.Apply(Animator.ClipTime(clip!, r.Time), MaySkipPoses(r.Root!), Samples);
        return true;
    }

    /// <summary>An event nobody on the object answers is reported once per operation name, then ignored.</summary>
    internal void ReportNoReceiver(AnimationEvent e, SceneObject target)
    {
        if (_unreceived.Add(e.Name))
            _world.Log.Warning($"Animation event '{e.Name}' on '{target.Name}' has no receiver; it is ignored.");
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var c = _items[read].Component;
            if (c == null) continue;
            if (write != read)
            {
                _items[write] = _items[read];
                c.SystemSlot = write;
            }
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
