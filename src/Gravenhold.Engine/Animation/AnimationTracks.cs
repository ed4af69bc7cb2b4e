using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Animation;

/// <summary>How a track moves between two keys.</summary>
public enum Interpolation
{
    /// <summary>Straight from one key to the next (quaternions along the shortest arc).</summary>
    Linear,

    /// <summary>Holds each key until the next one.</summary>
    Step,

    /// <summary>Eases in and out of every key (smoothstep).</summary>
    Smooth,
}

/// <summary>Which transform value a track drives.</summary>
public enum TrackProperty { Position, Rotation, EulerRotation, Scale }

/// <summary>Finds the pair of keys around a time.</summary>
internal static class KeyTimes
{
    /// <summary>The key before <paramref name="time"/> and the fraction toward the next one (0 before the first, 1 after the last).</summary>
    public static void Locate(float[] times, float time, Interpolation interpolation, out int index, out float fraction)
    {
        int last = times.Length - 1;
        if (last <= 0 || time <= times[0])
        {
            index = 0;
            fraction = 0f;
            return;
        }
        if (time >= times[last])
        {
            index = last - 1;
            fraction = 1f;
            return;
        }
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        index = lo;
        float span = times[lo + 1] - times[lo];
        float f = span > 0f ? (time - times[lo]) / span : 1f;
        fraction = interpolation switch
        {
            Interpolation.Step => 0f,
            Interpolation.Smooth => f * f * (3f - 2f * f),
            _ => f,
        };
    }

    public static float[] Checked(float[] times, string what)
    {
        if (times.Length == 0) throw new ArgumentException($"The track of {what} has no keys.");
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i])) throw new ArgumentException($"A key time of {what} is not a number.");
            if (i > 0 && times[i] < times[i - 1]) throw new ArgumentException($"The key times of {what} are not in order.");
        }
        return times;
    }
}

/// <summary>Keys for the position, rotation or scale of one part of the animated object, addressed by a child path.</summary>
public sealed class TransformTrack
{
    private static int _slots;

    /// <summary>This track's place in a world's <see cref="TrackSampleCache"/> (tracks made one after another get different places).</summary>
    internal readonly int CacheSlot = (Interlocked.Increment(ref _slots) - 1) & (TrackSampleCache.Size - 1);

    private readonly float[] _times;
    private readonly Vector3[]? _vectors;
    private readonly Quaternion[]? _rotations;

    private TransformTrack(string path, TrackProperty property, Interpolation interpolation, float[] times, Vector3[]? vectors, Quaternion[]? rotations)
    {
        Path = path ?? "";
        Property = property;
        Interpolation = interpolation;
        _times = KeyTimes.Checked(times, $"'{property}' of '{Path}'");
        _vectors = vectors;
        _rotations = rotations;
    }

    internal static TransformTrack Vectors(string path, TrackProperty property, Interpolation interpolation, (float Time, Vector3 Value)[] keys)
    {
        if (property == TrackProperty.Rotation) throw new ArgumentException("Quaternion keys go through the rotation track.", nameof(property));
        var times = new float[keys.Length];
        var values = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++) (times[i], values[i]) = keys[i];
        return new TransformTrack(path, property, interpolation, times, values, null);
    }

    internal static TransformTrack Quaternions(string path, Interpolation interpolation, (float Time, Quaternion Value)[] keys)
    {
        var times = new float[keys.Length];
        var values = new Quaternion[keys.Length];
        for (int i = 0; i < keys.Length; i++) (times[i], values[i]) = (keys[i].Time, Quaternion.Normalize(keys[i].Value));
        return new TransformTrack(path, TrackProperty.Rotation, interpolation, times, null, values);
    }

    /// <summary>The path of names from the animated object to the part ("Body/ArmL"); "" is the object itself.</summary>
    public string Path { get; }

    public TrackProperty Property { get; }

    public Interpolation Interpolation { get; }

    public IReadOnlyList<float> Times => _times;

    /// <summary>Position, scale or Euler keys (null for a quaternion track).</summary>
    public IReadOnlyList<Vector3>? VectorKeys => _vectors;

    /// <summary>Quaternion keys (null for the other tracks).</summary>
    public IReadOnlyList<Quaternion>? RotationKeys => _rotations;

    public Vector3 SampleVector(float time)
    {
        var v = _vectors ?? throw new InvalidOperationException("A quaternion track has no vector keys.");
        KeyTimes.Locate(_times, time, Interpolation, out int i, out float f);
        if (v.Length == 1) return v[0];
        return Vector3.Lerp(v[i], v[i + 1], f);
    }

    public Quaternion SampleRotation(float time)
    {
        if (_rotations == null) return MathX.Euler(SampleVector(time));
        KeyTimes.Locate(_times, time, Interpolation, out int i, out float f);
        if (_rotations.Length == 1) return _rotations[0];
        return Quaternion.Slerp(_rotations[i], _rotations[i + 1], f);
    }

    internal void Apply(Transform target, float time, TrackSampleCache? cache = null)
    {
        switch (Property)
        {
            case TrackProperty.Position:
                target.LocalPosition = cache == null ? SampleVector(time) : cache.Vector(this, time);
                break;
            case TrackProperty.Scale:
                target.LocalScale = cache == null ? SampleVector(time) : cache.Vector(this, time);
                break;
            default:
                var q = cache == null ? SampleRotation(time) : cache.Rotation(this, time);
                if (target.LocalRotation != q) target.LocalRotation = q;
                break;
        }
    }
}

/// <summary>
/// The last value each track gave, at which time: a sample is a function of the track and the time alone, so
/// animators playing one clip in step (units of one kind standing idle side by side) work each value out once.
/// One per world, used on its thread only; a track that shares its place with another is simply worked out again.
/// </summary>
internal sealed class TrackSampleCache
{
    public const int Size = 1024;

    private readonly TransformTrack?[] _tracks = new TransformTrack?[Size];
    private readonly int[] _times = new int[Size];
    private readonly Quaternion[] _rotations = new Quaternion[Size];
    private readonly Vector3[] _vectors = new Vector3[Size];

    public Quaternion Rotation(TransformTrack track, float time)
    {
        int slot = track.CacheSlot;
        int bits = BitConverter.SingleToInt32Bits(time);
        if (ReferenceEquals(_tracks[slot], track) && _times[slot] == bits) return _rotations[slot];
        var q = track.SampleRotation(time);
        _tracks[slot] = track;
        _times[slot] = bits;
        _rotations[slot] = q;
        return q;
    }

    public Vector3 Vector(TransformTrack track, float time)
    {
        int slot = track.CacheSlot;
        int bits = BitConverter.SingleToInt32Bits(time);
        if (ReferenceEquals(_tracks[slot], track) && _times[slot] == bits) return _vectors[slot];
        var v = track.SampleVector(time);
        _tracks[slot] = track;
        _times[slot] = bits;
        _vectors[slot] = v;
        return v;
    }
}

/// <summary>Keys for one float property of a part, such as "CanvasGroup.alpha", applied through <see cref="PropertyBindings"/>.</summary>
public sealed class PropertyTrack
{
    private readonly float[] _times;
    private readonly float[] _values;

    private PropertyTrack(string path, string property, Interpolation interpolation, float[] times, float[] values)
    {
        if (string.IsNullOrEmpty(property)) throw new ArgumentException("A property track needs a property name.", nameof(property));
        Path = path ?? "";
        Property = property;
        Interpolation = interpolation;
        _times = KeyTimes.Checked(times, $"'{property}' of '{Path}'");
        _values = values;
    }

    internal static PropertyTrack Create(string path, string property, Interpolation interpolation, (float Time, float Value)[] keys)
    {
        var times = new float[keys.Length];
        var values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) (times[i], values[i]) = keys[i];
        return new PropertyTrack(path, property, interpolation, times, values);
    }

    public string Path { get; }

    /// <summary>The bound property's name, as registered with <see cref="PropertyBindings.Register"/>.</summary>
    public string Property { get; }

    public Interpolation Interpolation { get; }

    public IReadOnlyList<float> Times => _times;

    public IReadOnlyList<float> Values => _values;

    public float Sample(float time)
    {
        KeyTimes.Locate(_times, time, Interpolation, out int i, out float f);
        if (_values.Length == 1) return _values[0];
        return _values[i] + (_values[i + 1] - _values[i]) * f;
    }
}
