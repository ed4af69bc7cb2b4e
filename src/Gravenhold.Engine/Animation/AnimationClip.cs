using System.Numerics;

namespace Gravenhold.Engine.Animation;

/// <summary>The kind of value an animation event carries to the operation it calls.</summary>
public enum AnimationEventArgument { None, Int, Float, Text }

/// <summary>
/// A moment of a clip that calls an operation by name on the behaviours of the animated object. It carries at
/// most one value; an operation whose parameter is of another kind still receives it converted (an int as a
/// float and back, truncating), or 0 / "" when the event carries nothing.
/// </summary>
public sealed class AnimationEvent
{
    private AnimationEvent(float time, string name, AnimationEventArgument argument, int intValue, float floatValue, string? text)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animation event needs an operation name.", nameof(name));
        if (!float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), "An animation event needs a finite time.");
        Time = time;
        Name = name;
        Argument = argument;
        IntValue = intValue;
        FloatValue = floatValue;
        TextValue = text;
    }

    public static AnimationEvent Create(float time, string name) => new(time, name, AnimationEventArgument.None, 0, 0f, null);
    public static AnimationEvent Create(float time, string name, int value) => new(time, name, AnimationEventArgument.Int, value, 0f, null);
    public static AnimationEvent Create(float time, string name, float value) => new(time, name, AnimationEventArgument.Float, 0, value, null);
    public static AnimationEvent Create(float time, string name, string value) => new(time, name, AnimationEventArgument.Text, 0, 0f, value ?? "");

    /// <summary>Seconds into the clip, within [0, length].</summary>
    public float Time { get; }

    /// <summary>The name of the operation called on the object's behaviours.</summary>
    public string Name { get; }

    public AnimationEventArgument Argument { get; }
    public int IntValue { get; }
    public float FloatValue { get; }
    public string? TextValue { get; }

    internal int AsInt => Argument == AnimationEventArgument.Float ? (int)FloatValue : IntValue;
    internal float AsFloat => Argument == AnimationEventArgument.Int ? IntValue : FloatValue;
    internal string AsText => TextValue ?? "";

    internal AnimationEvent At(float time) => new(time, Name, Argument, IntValue, FloatValue, TextValue);

    internal bool SameAs(AnimationEvent other) =>
        Time == other.Time && Name == other.Name && Argument == other.Argument && IntValue == other.IntValue &&
        FloatValue == other.FloatValue && TextValue == other.TextValue;

    public override string ToString() => Argument switch
    {
        AnimationEventArgument.Int => FormattableString.Invariant($"{Name}({IntValue}) at {Time}"),
        AnimationEventArgument.Float => FormattableString.Invariant($"{Name}({FloatValue}) at {Time}"),
        AnimationEventArgument.Text => FormattableString.Invariant($"{Name}(\"{TextValue}\") at {Time}"),
        _ => FormattableString.Invariant($"{Name}() at {Time}"),
    };
}

/// <summary>
/// An animation: a length, a loop flag, events at clip times and keyframed tracks. Clips are shared data: one clip
/// serves every animator and clip player that plays it, including all clones of a template, so its tracks are
/// fixed when it is built. Events may still be added while the game runs (<see cref="AddEvent(float,string)"/>);
/// such an event belongs to the clip and so reaches every object that plays it, which means a run-time event must
/// be added once per clip, not once per object (<see cref="HasEvent"/> lets a caller check).
/// </summary>
public sealed class AnimationClip
{
    private AnimationEvent[] _events;

    internal AnimationClip(string name, float length, bool loop, List<AnimationEvent> events,
        TransformTrack[] transformTracks, PropertyTrack[] propertyTracks)
    {
        Name = name;
        Length = length;
        Loop = loop;
        var sorted = new List<AnimationEvent>(events.Count);
        foreach (var e in events) Insert(sorted, Clamped(e));
        _events = sorted.ToArray();
        TransformTrackArray = transformTracks;
        PropertyTrackArray = propertyTracks;
    }

    /// <summary>Starts building a clip of <paramref name="length"/> seconds.</summary>
    public static AnimationClipBuilder Create(string name, float length) => new(name, length);

    public string Name { get; }

    /// <summary>Seconds of one pass through the clip.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts over at its end; any other holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>The events in time order (events at the same time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The current event array; replaced, never changed, when an event is added, so a pass in progress is unaffected.</summary>
    internal AnimationEvent[] EventArray => _events;

    public IReadOnlyList<TransformTrack> TransformTracks => TransformTrackArray;

    public IReadOnlyList<PropertyTrack> PropertyTracks => PropertyTrackArray;

    internal TransformTrack[] TransformTrackArray { get; }

    internal PropertyTrack[] PropertyTrackArray { get; }

    internal bool HasTracks => TransformTrackArray.Length > 0 || PropertyTrackArray.Length > 0;

    /// <summary>Adds an event that calls the operation with no value. A time outside the clip is clamped to it.</summary>
    public AnimationEvent AddEvent(float time, string name) => AddEvent(AnimationEvent.Create(time, name));

    public AnimationEvent AddEvent(float time, string name, int value) => AddEvent(AnimationEvent.Create(time, name, value));

    public AnimationEvent AddEvent(float time, string name, float value) => AddEvent(AnimationEvent.Create(time, name, value));

    public AnimationEvent AddEvent(float time, string name, string value) => AddEvent(AnimationEvent.Create(time, name, value));

    public AnimationEvent AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        e = Clamped(e);
        var list = new List<AnimationEvent>(_events.Length + 1);
        list.AddRange(_events);
        Insert(list, e);
        _events = list.ToArray();
        return e;
    }

    /// <summary>Whether the clip has an event that calls <paramref name="name"/>, optionally at <paramref name="time"/>.</summary>
    public bool HasEvent(string name, float? time = null)
    {
        foreach (var e in _events)
            if (e.Name == name && (time == null || e.Time == Math.Clamp(time.Value, 0f, Length))) return true;
        return false;
    }

    /// <summary>Whether an event equal to <paramref name="e"/> (time, name and value) is already on the clip.</summary>
    public bool HasEvent(AnimationEvent e)
    {
        var c = Clamped(e);
        foreach (var x in _events)
            if (x.SameAs(c)) return true;
        return false;
    }

    private AnimationEvent Clamped(AnimationEvent e) =>
        e.Time < 0f || e.Time > Length ? e.At(Math.Clamp(e.Time, 0f, Length)) : e;

    private static void Insert(List<AnimationEvent> list, AnimationEvent e)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Time > e.Time) i--;
        list.Insert(i, e);
    }

    public override string ToString() => $"AnimationClip '{Name}' ({Length} s{(Loop ? ", loop" : "")})";
}

/// <summary>Builds a clip in code: length, loop flag, events and keyframed tracks.</summary>
public sealed class AnimationClipBuilder
{
    private readonly string _name;
    private readonly float _length;
    private bool _loop;
    private readonly List<AnimationEvent> _events = new();
    private readonly List<TransformTrack> _transformTracks = new();
    private readonly List<PropertyTrack> _propertyTracks = new();

    internal AnimationClipBuilder(string name, float length)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), "A clip's length is a finite number of seconds, 0 or more.");
        _name = name;
        _length = length;
    }

    public AnimationClipBuilder Looping(bool loop = true)
    {
        _loop = loop;
        return this;
    }

    public AnimationClipBuilder Event(float time, string name) => Event(AnimationEvent.Create(time, name));
    public AnimationClipBuilder Event(float time, string name, int value) => Event(AnimationEvent.Create(time, name, value));
    public AnimationClipBuilder Event(float time, string name, float value) => Event(AnimationEvent.Create(time, name, value));
    public AnimationClipBuilder Event(float time, string name, string value) => Event(AnimationEvent.Create(time, name, value));

    public AnimationClipBuilder Event(AnimationEvent e)
    {
        _events.Add(e);
        return this;
    }

    /// <summary>Local position keys for the part at <paramref name="path"/> ("" is the animated object itself).</summary>
    public AnimationClipBuilder Position(string path, params (float Time, Vector3 Value)[] keys) =>
        Position(path, Interpolation.Linear, keys);

    public AnimationClipBuilder Position(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(TransformTrack.Vectors(path, TrackProperty.Position, interpolation, keys));

    /// <summary>Local rotation keys as Euler angles in degrees, interpolated angle by angle (so a key may turn past 180°).</summary>
    public AnimationClipBuilder Euler(string path, params (float Time, Vector3 Degrees)[] keys) =>
        Euler(path, Interpolation.Linear, keys);

    public AnimationClipBuilder Euler(string path, Interpolation interpolation, params (float Time, Vector3 Degrees)[] keys) =>
        Add(TransformTrack.Vectors(path, TrackProperty.EulerRotation, interpolation, keys));

    /// <summary>Local rotation keys as quaternions, interpolated along the shortest arc.</summary>
    public AnimationClipBuilder Rotation(string path, params (float Time, Quaternion Value)[] keys) =>
        Rotation(path, Interpolation.Linear, keys);

    public AnimationClipBuilder Rotation(string path, Interpolation interpolation, params (float Time, Quaternion Value)[] keys) =>
        Add(TransformTrack.Quaternions(path, interpolation, keys));

    public AnimationClipBuilder Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        Scale(path, Interpolation.Linear, keys);

    public AnimationClipBuilder Scale(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(TransformTrack.Vectors(path, TrackProperty.Scale, interpolation, keys));

    /// <summary>
    /// Keys for a float property of the part at <paramref name="path"/>, bound by name through
    /// <see cref="PropertyBindings"/> ("CanvasGroup.alpha").
    /// </summary>
    public AnimationClipBuilder Property(string path, string property, params (float Time, float Value)[] keys) =>
        Property(path, property, Interpolation.Linear, keys);

    public AnimationClipBuilder Property(string path, string property, Interpolation interpolation, params (float Time, float Value)[] keys)
    {
        _propertyTracks.Add(PropertyTrack.Create(path, property, interpolation, keys));
        return this;
    }

    private AnimationClipBuilder Add(TransformTrack track)
    {
        _transformTracks.Add(track);
        return this;
    }

    internal AnimationClipBuilder AddTrack(TransformTrack track) => Add(track);

    internal AnimationClipBuilder AddTrack(PropertyTrack track)
    {
        _propertyTracks.Add(track);
        return this;
    }

    public AnimationClip Build() =>
        new(_name, _length, _loop, _events, _transformTracks.ToArray(), _propertyTracks.ToArray());
}
