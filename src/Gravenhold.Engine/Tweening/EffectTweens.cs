using System.Numerics;
using Gravenhold.Engine.Randomness;

namespace Gravenhold.Engine.Tweening;

/// <summary>
/// A punch: the value swings out along <c>punch</c> and back, <c>vibrato</c> half-swings in all, each smaller than
/// the last, and ends exactly where it started. <c>elasticity</c> (0..1) is how far the swings past the start reach
/// compared with those toward the punch: 0 never crosses the start, 1 swings as far either way.
/// </summary>
internal sealed class PunchTween<T> : Tween<T>
{
    private readonly Vector3 _punch;
    private readonly int _halfSwings;
    private readonly float _elasticity;

    internal PunchTween(TweenEngine engine, object? target, Func<T> getter, Action<T> setter, Vector3 punch,
        float duration, int vibrato, float elasticity)
        : base(engine, target, getter, setter, default!, duration)
    {
        _punch = punch;
        _halfSwings = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    // The shape is in the punch itself; an ease set on it reshapes time.
    private protected override Ease DefaultEase => Ease.Linear;

    private protected override void OnCaptured(ref T start, ref T end) => end = start;

    private protected override T Evaluate(T start, T end, float eased, float linear, int loop) =>
        Ops.Offset(start, _punch * Swing(eased, _halfSwings, _elasticity));

    internal static float Swing(float t, int halfSwings, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float wave = MathF.Sin(MathF.PI * halfSwings * t);
        if (wave < 0f) wave *= elasticity;
        return wave * (1f - t);
    }
}

/// <summary>
/// A shake: the value jumps between <c>vibrato</c> random offsets within <c>strength</c> (per axis) and comes
/// back to its start at the end. Each offset points roughly opposite the last, turned by up to
/// <c>randomness</c> degrees; with fading out each offset is smaller than the one before. The offsets are drawn
/// from the world's seedable random source when the shake starts, so a seeded run repeats exactly.
/// </summary>
internal sealed class ShakeTween<T> : Tween<T>
{
    private readonly Vector3 _strength;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly Vector3[] _points;

    internal ShakeTween(TweenEngine engine, object? target, Func<T> getter, Action<T> setter, float duration,
        Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(engine, target, getter, setter, default!, duration)
    {
        _strength = new Vector3(MathF.Abs(strength.X), MathF.Abs(strength.Y), MathF.Abs(strength.Z));
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _points = new Vector3[Math.Max(1, vibrato)];
    }

    private protected override Ease DefaultEase => Ease.Linear;

    private protected override void OnCaptured(ref T start, ref T end)
    {
        end = start;
        var random = Engine.Random;
        var mask = new Vector3(_strength.X > 0f ? 1f : 0f, _strength.Y > 0f ? 1f : 0f, _strength.Z > 0f ? 1f : 0f);
        if (mask == Vector3.Zero) return;
        var dir = RandomDirection(random, mask);
        int n = _points.Length;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) dir = Turn(-dir, random, mask, _randomness);
            float fade = _fadeOut ? 1f - (float)i / n : 1f;
            _points[i] = dir * _strength * fade;
        }
    }

    private protected override T Evaluate(T start, T end, float eased, float linear, int loop)
    {
        // The path: start, each offset in turn, start again; eased between neighbours.
        int segments = _points.Length + 1;
        float x = Math.Clamp(eased, 0f, 1f) * segments;
        int index = Math.Min((int)x, segments - 1);
        float f = x - index;
        f = f * f * (3f - 2f * f);
        var a = index == 0 ? Vector3.Zero : _points[index - 1];
        var b = index == segments - 1 ? Vector3.Zero : _points[index];
        return Ops.Offset(start, Vector3.Lerp(a, b, f));
    }

    private static Vector3 RandomDirection(RandomSource random, Vector3 mask)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var v = random.OnUnitSphere() * mask;
            if (v.LengthSquared() > 1e-4f) return Vector3.Normalize(v);
        }
        return Vector3.Normalize(mask);
    }

    /// <summary>Turns <paramref name="dir"/> by a random angle up to <paramref name="maxDegrees"/>, within the masked axes.</summary>
    private static Vector3 Turn(Vector3 dir, RandomSource random, Vector3 mask, float maxDegrees)
    {
        if (maxDegrees <= 0f) return dir;
        var r = random.OnUnitSphere() * mask;
        var side = r - dir * Vector3.Dot(r, dir);
        if (side.LengthSquared() < 1e-6f) return dir;
        side = Vector3.Normalize(side);
        float angle = random.Range(-maxDegrees, maxDegrees) * (MathF.PI / 180f);
        return Vector3.Normalize(dir * MathF.Cos(angle) + side * MathF.Sin(angle));
    }
}

/// <summary>
/// A jump: the value moves to the end point on its ease while <c>jumps</c> arcs, each <c>power</c> high, rise and
/// fall on even time along <c>up</c>; it lands exactly on the end point.
/// </summary>
internal sealed class JumpTween : Tween<Vector3>
{
    private readonly float _power;
    private readonly int _jumps;
    private readonly Vector3 _up;

    internal JumpTween(TweenEngine engine, object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end,
        float power, int jumps, float duration, Vector3 up)
        : base(engine, target, getter, setter, end, duration)
    {
        _power = power;
        _jumps = Math.Max(1, jumps);
        _up = up;
    }

    private protected override Vector3 Evaluate(Vector3 start, Vector3 end, float eased, float linear, int loop)
    {
        var ground = base.Evaluate(start, end, eased, linear, loop);
        return ground + _up * (_power * Arc(linear, _jumps));
    }

    internal static float Arc(float t, int jumps)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float x = t * jumps;
        x -= MathF.Floor(x);
        return 4f * x * (1f - x);
    }
}
