using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Randomness;

namespace Gravenhold.Engine.Tweening;

/// <summary>
/// The world's tweens. Every tween made here runs from the frame it is made in: once per frame, after the
/// animators and before the late updates, each advances by the frame's game seconds (zero at time scale 0) or, when
/// set to real time, by the real seconds. Ended tweens are dropped at the end of that pass; ticking allocates
/// nothing. Kill, complete and pause by target act on tweens made with that target (transform extensions use the
/// transform) and on sequences made with it, not on tweens inside a sequence.
/// </summary>
public sealed class TweenEngine
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new(128);

    internal TweenEngine(World world) => _world = world;

    internal Log Log => _world.Log;

    internal RandomSource Random => _world.Random;

    /// <summary>The ease of value tweens that set none. Effects (punch, shake) and sequences default to linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Running tweens and sequences (those inside a sequence are not counted apart).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
                if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    /// <summary>The tween engine a component reaches: its world's, or the current world's for a detached template.</summary>
    public static TweenEngine Of(Component component) =>
        Find(component) ?? throw new InvalidOperationException($"{component} has no world to run tweens in.");

    internal static TweenEngine? Find(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return (component.WorldOrNull ?? World.Current)?.Tweens;
    }

    // ---------------------------------------------------------------- value tweens

    public Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tween<float>(this, null, Need(getter), setter, end, duration));

    public Tween<float> To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tween<float>(this, target, Need(getter), setter, end, duration));

    /// <summary>
    /// The same as <c>To(target, getter, setter, end, duration)</c>, but when <paramref name="previous"/> is an ended
    /// tween of this very getter and setter, that tween object is made new and started again instead of another
    /// being made: a value that is tweened again and again (a bar after every hit) then costs no allocation. Only
    /// the holder of <paramref name="previous"/> may pass it, and it must keep no other use of the old handle: after
    /// this call the handle is the new tween. A tween still running, or one of another kind, is left alone and a new
    /// one made.
    /// </summary>
    public Tween<T> Again<T>(Tween<T>? previous, object? target, Func<T> getter, Action<T> setter, T end, float duration)
    {
        if (previous == null || !previous.CanRunAgain(Need(getter), setter) || !ReferenceEquals(previous.Engine, this))
            return Add(new Tween<T>(this, target, getter, setter, end, duration));
        previous.RunAgain(target, end, duration);
        // An ended tween stays listed until the frame's pass drops it; its place is taken by a stand-in that has
        // ended, so the tween runs from the end of the list like a new one.
        int at = _tweens.LastIndexOf(previous);
        if (at >= 0) _tweens[at] = _ended ??= EndedStandIn();
        return Add(previous);
    }

    private Tween? _ended;

    /// <summary>
    /// A tween of <paramref name="getter"/> and <paramref name="setter"/> made now but not run: it starts ended and is
    /// listed nowhere, so that the first <see cref="Again"/> with it runs it without making one then. A pooled
    /// object readies the tweens it runs when it is made, and its first run in a battle then allocates nothing.
    /// </summary>
    public Tween<T> Ready<T>(Func<T> getter, Action<T> setter)
    {
        var t = new Tween<T>(this, null, Need(getter), setter, default!, 0f);
        t.End(completed: false);
        return t;
    }

    private Tween EndedStandIn()
    {
        var t = new Tween<float>(this, null, null, static _ => { }, 0f, 0f);
        t.End(completed: false);
        return t;
    }

    public Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tween<Vector2>(this, null, Need(getter), setter, end, duration));

    public Tween<Vector2> To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tween<Vector2>(this, target, Need(getter), setter, end, duration));

    public Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tween<Vector3>(this, null, Need(getter), setter, end, duration));

    public Tween<Vector3> To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tween<Vector3>(this, target, Need(getter), setter, end, duration));

    public Tween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tween<Color>(this, null, Need(getter), setter, end, duration));

    public Tween<Color> To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tween<Color>(this, target, Need(getter), setter, end, duration));

    /// <summary>A rotation tween; it turns the shortest way (for a turn past 180 degrees tween Euler angles instead).</summary>
    public Tween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new Tween<Quaternion>(this, null, Need(getter), setter, end, duration));

    public Tween<Quaternion> To(object? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new Tween<Quaternion>(this, target, Need(getter), setter, end, duration));

    public Tween<long> To(Func<long> getter, Action<long> setter, long end, float duration) =>
        Add(new Tween<long>(this, null, Need(getter), setter, end, duration));

    public Tween<long> To(object? target, Func<long> getter, Action<long> setter, long end, float duration) =>
        Add(new Tween<long>(this, target, Need(getter), setter, end, duration));

    /// <summary>
    /// Counts a whole number from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onStep"/> gets the
    /// value of every frame (a counting label writes it). Exact at both ends for any 64-bit values.
    /// </summary>
    public Tween<long> Count(object? target, long from, long to, float duration, Action<long> onStep)
    {
        var t = new Tween<long>(this, target, null, onStep, to, duration);
        t.SetCountRange(from, to);
        return Add(t);
    }

    /// <summary>Counts a decimal number from <paramref name="from"/> to <paramref name="to"/>, calling <paramref name="onStep"/> every frame.</summary>
    public Tween<float> Count(object? target, float from, float to, float duration, Action<float> onStep)
    {
        var t = new Tween<float>(this, target, null, onStep, to, duration);
        t.SetCountRange(from, to);
        return Add(t);
    }

    // ---------------------------------------------------------------- effects

    /// <summary>Punches a value along <paramref name="punch"/> and back to where it started.</summary>
    public Tween<Vector3> Punch(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch,
        float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween<Vector3>(this, target, Need(getter), setter, punch, duration, vibrato, elasticity));

    public Tween<Vector2> Punch(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 punch,
        float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween<Vector2>(this, target, Need(getter), setter, new Vector3(punch, 0f), duration, vibrato, elasticity));

    public Tween<float> Punch(object? target, Func<float> getter, Action<float> setter, float punch,
        float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween<float>(this, target, Need(getter), setter, new Vector3(punch, 0f, 0f), duration, vibrato, elasticity));

    /// <summary>Punches a rotation by <paramref name="punchDegrees"/> (Euler degrees, applied in local space) and back.</summary>
    public Tween<Quaternion> PunchRotation(object? target, Func<Quaternion> getter, Action<Quaternion> setter,
        Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween<Quaternion>(this, target, Need(getter), setter, punchDegrees, duration, vibrato, elasticity));

    /// <summary>
    /// Shakes a value around where it started for <paramref name="duration"/> seconds: <paramref name="vibrato"/>
    /// swings in all, up to <paramref name="strength"/> per axis (an axis of strength 0 stays still), each turned by up
    /// to <paramref name="randomness"/> degrees (0..180) from straight back; with <paramref name="fadeOut"/> the swings
    /// shrink to nothing. Ends where it started.
    /// </summary>
    public Tween<Vector3> Shake(object? target, Func<Vector3> getter, Action<Vector3> setter, float duration,
        Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(new ShakeTween<Vector3>(this, target, Need(getter), setter, duration, strength, vibrato, randomness, fadeOut));

    public Tween<Vector2> Shake(object? target, Func<Vector2> getter, Action<Vector2> setter, float duration,
        Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(new ShakeTween<Vector2>(this, target, Need(getter), setter, duration, new Vector3(strength, 0f), vibrato, randomness, fadeOut));

    public Tween<float> Shake(object? target, Func<float> getter, Action<float> setter, float duration,
        float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(new ShakeTween<float>(this, target, Need(getter), setter, duration, new Vector3(strength, 0f, 0f), vibrato, randomness, fadeOut));

    /// <summary>Shakes a rotation by up to <paramref name="strengthDegrees"/> per Euler axis, in local space.</summary>
    public Tween<Quaternion> ShakeRotation(object? target, Func<Quaternion> getter, Action<Quaternion> setter, float duration,
        Vector3 strengthDegrees, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(new ShakeTween<Quaternion>(this, target, Need(getter), setter, duration, strengthDegrees, vibrato, randomness, fadeOut));

    /// <summary>
    /// Moves a point to <paramref name="end"/> in <paramref name="jumps"/> hops of height <paramref name="power"/>
    /// along <paramref name="up"/> (world up by default); the ease shapes the travel, the hops keep even time.
    /// </summary>
    public Tween<Vector3> Jump(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power,
        int jumps, float duration, Vector3? up = null) =>
        Add(new JumpTween(this, target, Need(getter), setter, end, power, jumps, duration, up ?? Vector3.UnitY));

    /// <summary>An empty sequence; fill it in the same frame.</summary>
    public Sequence Sequence(object? target = null) => Add(new Sequence(this, target));

    // ---------------------------------------------------------------- by target

    /// <summary>Kills every tween of <paramref name="target"/> (completing each first when <paramref name="complete"/>); returns how many.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Sends every tween of <paramref name="target"/> to its end and completes it; returns how many.</summary>
    public int Complete(object? target)
    {
        if (target == null) return 0;
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null || !ReferenceEquals(t.Target, target)) continue;
            if (t.Complete()) n++;
        }
        return n;
    }

    /// <summary>Holds every tween of <paramref name="target"/> where it is; returns how many.</summary>
    public int Pause(object? target) => SetPaused(target, true);

    public int Resume(object? target) => SetPaused(target, false);

    private int SetPaused(object? target, bool paused)
    {
        if (target == null) return 0;
        int n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsActive || t.Parent != null || !ReferenceEquals(t.Target, target)) continue;
            if (paused) t.Pause();
            else t.Resume();
            n++;
        }
        return n;
    }

    /// <summary>Whether <paramref name="target"/> has a tween that has not ended (and is not paused, with <paramref name="playingOnly"/>).</summary>
    public bool IsTweening(object? target, bool playingOnly = false)
    {
        if (target == null) return false;
        foreach (var t in _tweens)
        {
            if (!t.IsActive || t.Parent != null || !ReferenceEquals(t.Target, target)) continue;
            if (!playingOnly || !t.IsPaused) return true;
        }
        return false;
    }

    /// <summary>Kills every tween of the world; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    // ---------------------------------------------------------------- frame

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    private static Func<T> Need<T>(Func<T> getter) => getter ?? throw new ArgumentNullException(nameof(getter));

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        // Tweens made during this pass (by a callback) wait for the next frame.
        int count = _tweens.Count;
        bool ended = false;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent == null) t.Advance(t.IsRealTime ? unscaledDelta : scaledDelta);
            if (!t.IsActive || t.Parent != null) ended = true;
        }
        if (ended || count != _tweens.Count) Compact();
    }

    private void Compact()
    {
        int write = 0;
        int n = _tweens.Count;
        for (int read = 0; read < n; read++)
        {
            var t = _tweens[read];
            if (t.IsActive && t.Parent == null) _tweens[write++] = t;
        }
        if (write < n) _tweens.RemoveRange(write, n - write);
    }
}
