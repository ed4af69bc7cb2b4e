using System.Numerics;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Tweening;

/// <summary>
/// What a tween needs to know about its value type: how to blend two values (without clamping, so that back
/// and elastic eases can overshoot), how to add a relative change, how to snap to whole units and how to
/// offset a value by a punch or shake displacement. One shared instance per type; none of it allocates.
/// </summary>
internal abstract class TweenMath<T>
{
    public abstract T Blend(T from, T to, float t);

    /// <summary>The value reached by applying <paramref name="by"/> to <paramref name="value"/>.</summary>
    public abstract T Add(T value, T by);

    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/> (the inverse of Add).</summary>
    public abstract T Difference(T from, T to);

    /// <summary><paramref name="value"/> applied <paramref name="times"/> times: incremental loops use it.</summary>
    public abstract T Scale(T change, int times);

    public virtual T Snap(T value) => value;

    /// <summary>Displaces a value by a punch or shake offset (for rotations, Euler degrees).</summary>
    public virtual T Offset(T value, Vector3 offset) =>
        throw new NotSupportedException($"Punch and shake are not defined for {typeof(T).Name}.");

    public static readonly TweenMath<T> Instance = Create();

    private static TweenMath<T> Create()
    {
        object m = typeof(T) switch
        {
            var t when t == typeof(float) => new FloatMath(),
            var t when t == typeof(Vector2) => new Vector2Math(),
            var t when t == typeof(Vector3) => new Vector3Math(),
            var t when t == typeof(Color) => new ColorMath(),
            var t when t == typeof(Quaternion) => new QuaternionMath(),
            var t when t == typeof(long) => new LongMath(),
            _ => throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported."),
        };
        return (TweenMath<T>)m;
    }
}

internal sealed class FloatMath : TweenMath<float>
{
    public override float Blend(float from, float to, float t) => from + (to - from) * t;
    public override float Add(float value, float by) => value + by;
    public override float Difference(float from, float to) => to - from;
    public override float Scale(float change, int times) => change * times;
    public override float Snap(float value) => MathF.Round(value);
    public override float Offset(float value, Vector3 offset) => value + offset.X;
}

internal sealed class Vector2Math : TweenMath<Vector2>
{
    public override Vector2 Blend(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
    public override Vector2 Add(Vector2 value, Vector2 by) => value + by;
    public override Vector2 Difference(Vector2 from, Vector2 to) => to - from;
    public override Vector2 Scale(Vector2 change, int times) => change * times;
    public override Vector2 Snap(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));
    public override Vector2 Offset(Vector2 value, Vector3 offset) => value + new Vector2(offset.X, offset.Y);
}

internal sealed class Vector3Math : TweenMath<Vector3>
{
    public override Vector3 Blend(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
    public override Vector3 Add(Vector3 value, Vector3 by) => value + by;
    public override Vector3 Difference(Vector3 from, Vector3 to) => to - from;
    public override Vector3 Scale(Vector3 change, int times) => change * times;
    public override Vector3 Snap(Vector3 value) => new(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
    public override Vector3 Offset(Vector3 value, Vector3 offset) => value + offset;
}

internal sealed class ColorMath : TweenMath<Color>
{
    public override Color Blend(Color from, Color to, float t) => new(
        from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);

    public override Color Add(Color value, Color by) => new(value.R + by.R, value.G + by.G, value.B + by.B, value.A + by.A);
    public override Color Difference(Color from, Color to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
    public override Color Scale(Color change, int times) => change * times;
}

/// <summary>Rotations blend the shortest way; a relative change is a rotation applied in local space.</summary>
internal sealed class QuaternionMath : TweenMath<Quaternion>
{
    public override Quaternion Blend(Quaternion from, Quaternion to, float t)
    {
        // Slerp extrapolates for eases that overshoot; at the ends it is exact.
        if (t <= 0f) return from;
        if (t == 1f) return to;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, t));
    }

    public override Quaternion Add(Quaternion value, Quaternion by) => Quaternion.Normalize(value * by);
    public override Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Normalize(Quaternion.Inverse(from) * to);

    public override Quaternion Scale(Quaternion change, int times)
    {
        var r = Quaternion.Identity;
        for (int i = 0; i < times; i++) r *= change;
        return Quaternion.Normalize(r);
    }

    public override Quaternion Offset(Quaternion value, Vector3 offset) => Quaternion.Normalize(value * MathX.Euler(offset));
}

/// <summary>Whole numbers blend through a double, so values far beyond a float's range count exactly at the ends.</summary>
internal sealed class LongMath : TweenMath<long>
{
    public override long Blend(long from, long to, float t)
    {
        if (t <= 0f) return from;
        if (t == 1f) return to;
        return from + (long)Math.Round(((double)to - from) * t);
    }

    public override long Add(long value, long by) => value + by;
    public override long Difference(long from, long to) => to - from;
    public override long Scale(long change, int times) => change * times;
    public override long Offset(long value, Vector3 offset) => value + (long)MathF.Round(offset.X);
}
