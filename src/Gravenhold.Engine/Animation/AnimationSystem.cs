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

    /// <summary>Advance on the unscaled real clock instead of game time (interface animations that must run while the game is paused).</summary>
    public bool RealTime { get; set; }

    /// <summary>Playback speed multiplier: 2 plays twice as fast, 0 holds the pose. A negative or invalid value counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    private float _speed = 1f;

    /// <summary>The clock seconds of the current or last animation update (before <see cref="Speed"/>).</summary>
    [field: NonSerialized] public float DeltaTime { get; private protected set; }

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
    private AnimationComponent?[] _items = new AnimationComponent?[64];
    private int _count;
    private int _holes;
    private bool _running;
    private readonly HashSet<string> _unreceived = new(StringComparer.Ordinal);

    internal AnimationSystem(World world) => _world = world;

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
        _items[_count++] = c;
    }

    internal void Remove(AnimationComponent c)
    {
        int slot = c.SystemSlot;
        if (slot < 0 || slot >= _count || !ReferenceEquals(_items[slot], c)) return;
        _items[slot] = null;
        c.SystemSlot = -1;
        // Closed up at the next frame's start (or when room runs out), not at once: a crowd of thousands would
        // otherwise be shifted down for every one that leaves.
        _holes++;
    }

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (_holes > 0) Compact();
        _running = true;
        int count = _count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c == null) continue;
                try { c.Advance(c.RealTime ? unscaledDelta : scaledDelta); }
                catch (Exception e) { _world.Log.Error($"{c} failed: {e}"); }
            }
        }
        finally
        {
            _running = false;
        }
        if (_holes > 0) Compact();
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
            var c = _items[read];
            if (c == null) continue;
            if (write != read)
            {
                _items[write] = c;
                c.SystemSlot = write;
            }
            write++;
        }
        for (int i = write; i < _count; i++) _items[i] = null;
        _count = write;
        _holes = 0;
    }
}
