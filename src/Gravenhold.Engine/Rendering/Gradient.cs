/*
 * Colour and number ramps sampled by time. Both classes sort their keys at construction, so
 * Evaluate can scan for the first key at or after t and blend from the one before it. Times
 * outside the keys hold the nearest end value.
 */
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Rendering;

/// <summary>A colour that changes over 0..1 (a particle's life, a trail's length): keys sorted by time, blended linearly.</summary>
[CopiedOnClone]
public sealed class Gradient
{
    private (float Time, Color Color)[] _keys;

    public Gradient(params (float Time, Color Color)[] keys)
    {
        // Evaluate reads the first key unchecked, so an empty list becomes one white key. The sort
        // is stable: keys sharing a time keep their given order and make a hard step.
        _keys = keys.Length == 0 ? [(0f, Color.White)] : keys.OrderBy(k => k.Time).ToArray();
    }

    public Gradient() : this((0f, Color.White)) { }

    /// <summary>From one colour to another.</summary>
    public static Gradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                // Keys at 0.2 and 0.6 with t = 0.3 give 0.1 / 0.4, a quarter of the way; a span
                // too small to divide by takes the later colour.
                return Color.Lerp(k[i - 1].Color, k[i].Color, span > 1e-6f ? (t - k[i - 1].Time) / span : 1f);
            }
        }
        return k[^1].Color;
    }
}

/// <summary>A number that changes over 0..1: keys sorted by time, blended linearly.</summary>
[CopiedOnClone]
public sealed class Curve
{
    private (float Time, float Value)[] _keys;

    public Curve(params (float Time, float Value)[] keys)
    {
        _keys = keys.Length == 0 ? [(0f, 1f)] : keys.OrderBy(k => k.Time).ToArray();
    }

    public Curve() : this((0f, 1f)) { }

    public static Curve Constant(float v) => new((0f, v));

    public static Curve Between(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                return MathX.Lerp(k[i - 1].Value, k[i].Value, span > 1e-6f ? (t - k[i - 1].Time) / span : 1f);
            }
        }
        // Reached past the last key, and for a NaN t, which fails every comparison above.
        return k[^1].Value;
    }
}
