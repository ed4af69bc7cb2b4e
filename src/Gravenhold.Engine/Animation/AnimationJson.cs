/*
 * Converts animation clips and controllers from JSON text into engine objects, and clips back into
 * text. The public readers parse the text into a document, walk its elements and feed an
 * AnimationClipBuilder or the controller's builder, whose Build result is returned; the element
 * overload of ReadClip serves both a lone clip and the clips inside a controller. Small helpers
 * check shape and kind, and take a "where" text so that an error names the clip, state or track at
 * fault. Members has to run on an element before its values are fetched, because it establishes
 * that the element is an object and has no unknown names. ArgumentExceptions from the wrapped
 * builder calls are rethrown as FormatException, so bad data surfaces as one exception type there.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Gravenhold.Engine.Animation;

/// <summary>
/// Clips and controllers as JSON text (comments and trailing commas allowed; unknown members refused, so a typing
/// slip in authored data is caught when it loads).
/// <code>
/// clip:       { "name": "Attack01", "length": 0.8, "loop": false,
///               "events": [ { "time": 0.3, "name": "Fire" }, { "time": 0.3, "name": "Fire", "int": 1 },
///                           { "time": 0.5, "name": "Scale", "float": 1.5 }, { "time": 0.5, "name": "CreateEffect", "text": "Fx/Hit|..." } ],
///               "tracks": [ { "path": "Body/ArmL", "property": "position", "interpolation": "linear",
///                             "keys": [ [0, 0, 0, 0], [0.4, 0, 1, 0] ] } ] }
/// controller: { "name": "Knight",
///               "parameters": [ { "name": "hp", "type": "int", "default": 100 }, { "name": "Walk", "type": "trigger" } ],
///               "clips": [ clip, ... ],
///               "states": [ { "name": "Idle", "clip": "Idle", "speed": 1, "behaviours": [ "IdleState" ] } ],
///               "defaultState": "Idle",
///               "transitions": [ { "from": "Attack01", "to": "Idle", "exitTime": 1 },
///                                { "from": "*", "to": "Die", "when": [ "hp &lt;= 0" ], "canTransitionToSelf": false } ] }
/// </code>
/// "from" is a state's name or "*" for any state. Transitions are instant: a "duration" may be given only as 0.
/// A track's property is "position", "scale" or "euler" (three values per key, degrees for "euler"), "rotation"
/// (a quaternion x, y, z, w), or the name of a bound float property ("CanvasGroup.alpha", one value). Each key is
/// its time in seconds followed by its values. The interpolation is "linear" (the default), "step" or "smooth".
/// A state's clip is looked up among the controller's own clips, then through the caller's resolver; its
/// behaviours by the names registered with <see cref="StateBehaviours"/>. Conditions are written as for
/// <see cref="AnimatorControllerBuilder"/>. Numbers use the invariant culture.
/// </summary>
public static class AnimationJson
{
    /// <summary>
    /// Without these two settings the parser would reject trailing commas and comments, which
    /// hand-written files may contain.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <exception cref="FormatException">The text is not a valid clip.</exception>
    public static AnimationClip ReadClip(string json)
    {
        // The elements read below are views into this document, so it must stay undisposed until
        // the clip is built.
        using var doc = Parse(json);
        return ReadClip(doc.RootElement);
    }

    /// <summary>Reads a controller; <paramref name="clips"/> finds clips that the text names but does not hold.</summary>
    /// <exception cref="FormatException">The text is not a valid controller.</exception>
    public static AnimatorController ReadController(string json, Func<string, AnimationClip?>? clips = null)
    {
        // The document lives until the method returns; the elements held in the loops below would
        // throw if read after its disposal.
        using var doc = Parse(json);
        var root = doc.RootElement;
        Expect(root, JsonValueKind.Object, "the controller");
        // Runs before any member is read, so a misspelt "transitons" is reported rather than
        // leaving the controller without transitions.
        Members(root, "the controller", "name", "parameters", "clips", "states", "defaultState", "transitions");
        // A controller may go unnamed and then gets an empty name, unlike parameters, states and
        // clips, whose names are required.
        var name = OptionalString(root, "name", "the controller") ?? "";
        string where = $"controller '{name}'";
        var builder = AnimatorController.Create(name);

        // Sections are read in a fixed order rather than in the order of the text: clips must be
        // collected before the states that look them up, and states are added before the default
        // state and the transitions that name them.
        foreach (var p in Array(root, "parameters", where))
        {
            Members(p, where + " parameter", "name", "type", "default");
            var pname = RequiredString(p, "name", where + " parameter");
            var type = RequiredString(p, "type", $"{where} parameter '{pname}'") switch
            {
                "trigger" => AnimatorParameterType.Trigger,
                "bool" => AnimatorParameterType.Bool,
                "int" => AnimatorParameterType.Int,
                "float" => AnimatorParameterType.Float,
                var other => throw new FormatException($"{where}: parameter '{pname}' has the unknown type '{other}' (trigger, bool, int or float)."),
            };
            // Defaults of all four types travel as a double: true becomes 1, false 0, and 100
            // becomes 100.0. An absent default means 0, while an explicit null is refused by the
            // last arm of the switch.
            double value = 0;
            if (p.TryGetProperty("default", out var d))
                value = d.ValueKind switch
                {
                    JsonValueKind.True => 1,
                    JsonValueKind.False => 0,
                    JsonValueKind.Number => d.GetDouble(),
                    _ => throw new FormatException($"{where}: parameter '{pname}' has a default that is neither a number nor true/false."),
                };
            builder.Parameter(pname, type, value);
        }

        // Clips held by this controller, by exact, case-sensitive name. It serves only the state
        // lookup below; a clip that no state names is still parsed and checked.
        var own = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var c in Array(root, "clips", where))
        {
            var clip = ReadClip(c);
            // TryAdd leaves the first clip in place and returns false on a repeated name, which is
            // refused because a state could not tell the two apart.
            if (!own.TryAdd(clip.Name, clip)) throw new FormatException($"{where} holds two clips named '{clip.Name}'.");
        }

        foreach (var s in Array(root, "states", where))
        {
            Members(s, where + " state", "name", "clip", "speed", "behaviours");
            var sname = RequiredString(s, "name", where + " state");
            string swhere = $"{where} state '{sname}'";
            // Stays null for a state that names no clip, which is allowed; only a name that cannot
            // be resolved is an error.
            AnimationClip? clip = null;
            if (OptionalString(s, "clip", swhere) is { } clipName)
            {
                // The controller's own clip wins over one of the same name from the resolver,
                // which is asked only on a miss. With no resolver the result is null and the next
                // line reports it.
                clip = own.TryGetValue(clipName, out var found) ? found : clips?.Invoke(clipName);
                if (clip == null) throw new FormatException($"{swhere} plays the clip '{clipName}', which is neither in the controller nor found.");
            }
            float speed = s.TryGetProperty("speed", out var sp) ? Number(sp, swhere + " speed") : 1f;
            // The builder does its own checks and signals them with ArgumentException; the wrapper
            // adds which state was being read and keeps the cause as inner exception.
            try { builder.State(sname, clip, speed); }
            catch (ArgumentException e) { throw new FormatException($"{swhere}: {e.Message}", e); }
            // The Behaviour call passes no state name, so these calls must directly follow the
            // State call of the state they belong to. Moving them to a separate loop would lose
            // that link.
            foreach (var b in Array(s, "behaviours", swhere))
            {
                var bname = b.ValueKind == JsonValueKind.String ? b.GetString()! : throw new FormatException($"{swhere}: a behaviour is named by a text.");
                // Registration has to happen before the controller is read, since an unknown name
                // fails here rather than when the state is first entered.
                var factory = StateBehaviours.Find(bname)
                    ?? throw new FormatException($"{swhere}: the behaviour '{bname}' is not registered (StateBehaviours.Register).");
                builder.Behaviour(bname, factory);
            }
        }

        // When the text names no default state, the builder is not told of one and the choice is
        // left to it.
        if (OptionalString(root, "defaultState", where) is { } def) builder.DefaultState(def);

        foreach (var t in Array(root, "transitions", where))
        {
            Members(t, where + " transition", "from", "to", "when", "exitTime", "canTransitionToSelf", "duration");
            var from = RequiredString(t, "from", where + " transition");
            var to = RequiredString(t, "to", where + " transition");
            string twhere = $"{where} transition {from} -> {to}";
            // A missing "when" gives an empty array, that is, no conditions. The condition texts
            // are passed on as written; the builder parses them.
            var when = Array(t, "when", twhere)
                .Select(w => w.ValueKind == JsonValueKind.String ? w.GetString()! : throw new FormatException($"{twhere}: a condition is a text."))
                .ToArray();
            // Null means that no exit time was given, which is kept distinct from an exit time of
            // 0.
            float? exit = t.TryGetProperty("exitTime", out var e) ? Number(e, twhere + " exitTime") : null;
            // A transition to the state already playing has to be asked for: an absent member
            // gives false.
            bool toSelf = t.TryGetProperty("canTransitionToSelf", out var ts) && Bool(ts, twhere);
            // The member is accepted and checked but not passed on, so 0 and leaving it out have
            // the same effect, while 0.25 is refused.
            if (t.TryGetProperty("duration", out var du) && Number(du, twhere + " duration") != 0f)
                throw new FormatException($"{twhere}: transitions are instant; a duration can only be 0.");
            // The builder takes null as the source for "any state", so "*" is translated here and
            // cannot serve as the name of a source state.
            try { builder.Transition(from == "*" ? null : from, to, when, exit, toSelf); }
            catch (ArgumentException ex) { throw new FormatException($"{twhere}: {ex.Message}", ex); }
        }

        return builder.Build();
    }

    /// <summary>
    /// Reads one clip object, either a whole document or an entry of a controller's "clips". Name
    /// and length come first because the builder is created from them; events and tracks are then
    /// added in the order of the text.
    /// </summary>
    private static AnimationClip ReadClip(JsonElement c)
    {
        Expect(c, JsonValueKind.Object, "a clip");
        Members(c, "a clip", "name", "length", "loop", "events", "tracks");
        var name = RequiredString(c, "name", "a clip");
        string where = $"clip '{name}'";
        if (!c.TryGetProperty("length", out var len)) throw new FormatException($"{where} has no length.");
        AnimationClipBuilder builder;
        try { builder = AnimationClip.Create(name, Number(len, where + " length")); }
        catch (ArgumentException e) { throw new FormatException($"{where}: {e.Message}", e); }
        if (c.TryGetProperty("loop", out var loop)) builder.Looping(Bool(loop, where + " loop"));

        foreach (var e in Array(c, "events", where))
        {
            Members(e, where + " event", "time", "name", "int", "float", "text");
            var ename = RequiredString(e, "name", where + " event");
            string ewhere = $"{where} event '{ename}'";
            if (!e.TryGetProperty("time", out var time)) throw new FormatException($"{ewhere} has no time.");
            float t = Number(time, ewhere + " time");
            // Presence alone counts here, whatever the value: "int": 1 beside "float": null is two
            // values and is refused by the next check.
            bool hasInt = e.TryGetProperty("int", out var i), hasFloat = e.TryGetProperty("float", out var f), hasText = e.TryGetProperty("text", out var x);
            if ((hasInt ? 1 : 0) + (hasFloat ? 1 : 0) + (hasText ? 1 : 0) > 1) throw new FormatException($"{ewhere} carries more than one value.");
            if (hasInt)
            {
                // TryGetInt32 fails for fractions and for numbers outside the 32-bit range, so 1.5
                // and 3000000000 are both refused instead of being rounded or cut off.
                if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out int iv)) throw new FormatException($"{ewhere}: \"int\" is not a whole number.");
                builder.Event(t, ename, iv);
            }
            else if (hasFloat) builder.Event(t, ename, Number(f, ewhere + " float"));
            else if (hasText) builder.Event(t, ename, x.ValueKind == JsonValueKind.String ? x.GetString()! : throw new FormatException($"{ewhere}: \"text\" is not a text."));
            else builder.Event(t, ename);
        }

        // Counts tracks from 1, to identify one in messages until its property and path are known.
        int n = 0;
        foreach (var tr in Array(c, "tracks", where))
        {
            n++;
            Members(tr, $"{where} track {n}", "path", "property", "interpolation", "keys");
            // A missing path is treated as the empty path.
            var path = OptionalString(tr, "path", $"{where} track {n}") ?? "";
            var property = RequiredString(tr, "property", $"{where} track {n}");
            string twhere = $"{where} track '{property}' of '{path}'";
            var interpolation = (OptionalString(tr, "interpolation", twhere) ?? "linear") switch
            {
                "linear" => Interpolation.Linear,
                "step" => Interpolation.Step,
                "smooth" => Interpolation.Smooth,
                var other => throw new FormatException($"{twhere}: unknown interpolation '{other}' (linear, step or smooth)."),
            };
            // Number of values per key, not counting the time. A name that is not one of the four
            // transform properties is taken as a bound float property with one value, so a slip
            // such as "postion" is not caught here but becomes a property track.
            int width = property switch { "position" or "scale" or "euler" => 3, "rotation" => 4, _ => 1 };
            // Key has checked every array's length once this line is done, so the indexing below
            // cannot run past the end: for "position" the width is 3 and k[0] to k[3] exist.
            var keys = Array(tr, "keys", twhere).Select(k => Key(k, width, twhere)).ToArray();
            if (keys.Length == 0) throw new FormatException($"{twhere} has no keys.");
            try
            {
                // In each case k[0] is the time and the values start at k[1]. A quaternion is
                // handed over as written, without being normalised here.
                switch (property)
                {
                    case "position":
                        builder.Position(path, interpolation, keys.Select(k => (k[0], new Vector3(k[1], k[2], k[3]))).ToArray());
                        break;
                    case "scale":
                        builder.Scale(path, interpolation, keys.Select(k => (k[0], new Vector3(k[1], k[2], k[3]))).ToArray());
                        break;
                    case "euler":
                        builder.Euler(path, interpolation, keys.Select(k => (k[0], new Vector3(k[1], k[2], k[3]))).ToArray());
                        break;
                    case "rotation":
                        builder.Rotation(path, interpolation, keys.Select(k => (k[0], new Quaternion(k[1], k[2], k[3], k[4]))).ToArray());
                        break;
                    default:
                        builder.Property(path, property, interpolation, keys.Select(k => (k[0], k[1])).ToArray());
                        break;
                }
            }
            catch (ArgumentException e) { throw new FormatException($"{twhere}: {e.Message}", e); }
        }
        return builder.Build();
    }

    /// <summary>The clip as text in the format <see cref="ReadClip(string)"/> reads, indented.</summary>
    public static string WriteClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream. Reading
        // the stream before that point could give cut-off text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", clip.Name);
            w.WriteNumber("length", clip.Length);
            w.WriteBoolean("loop", clip.Loop);
            w.WriteStartArray("events");
            foreach (var e in clip.Events)
            {
                w.WriteStartObject();
                w.WriteNumber("time", e.Time);
                w.WriteString("name", e.Name);
                // An event without a value matches no case and gets no value member, which the
                // reader turns back into an event without one.
                switch (e.Argument)
                {
                    case AnimationEventArgument.Int: w.WriteNumber("int", e.IntValue); break;
                    case AnimationEventArgument.Float: w.WriteNumber("float", e.FloatValue); break;
                    case AnimationEventArgument.Text: w.WriteString("text", e.TextValue); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("tracks");
            // Transform tracks and property tracks share one JSON array, transform tracks first. A
            // clip whose text mixed the two kinds is therefore written with its tracks regrouped.
            foreach (var t in clip.TransformTracks)
            {
                WriteTrackHead(w, t.Path, t.Property switch
                {
                    TrackProperty.Position => "position",
                    TrackProperty.Scale => "scale",
                    TrackProperty.EulerRotation => "euler",
                    _ => "rotation",
                }, t.Interpolation);
                for (int k = 0; k < t.Times.Count; k++)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(t.Times[k]);
                    // A track holds its keys either as quaternions or as vectors, and a null
                    // RotationKeys selects the vector branch. Euler tracks go that way too, giving
                    // four numbers per key against five for a rotation.
                    if (t.RotationKeys is { } q)
                    {
                        w.WriteNumberValue(q[k].X); w.WriteNumberValue(q[k].Y); w.WriteNumberValue(q[k].Z); w.WriteNumberValue(q[k].W);
                    }
                    else
                    {
                        var v = t.VectorKeys![k];
                        w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z);
                    }
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            foreach (var t in clip.PropertyTracks)
            {
                WriteTrackHead(w, t.Path, t.Property, t.Interpolation);
                for (int k = 0; k < t.Times.Count; k++)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(t.Times[k]);
                    w.WriteNumberValue(t.Values[k]);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Leaves the track object and its "keys" array open. The caller writes the keys and must then
    /// end the array and the object, in that order.
    /// </summary>
    private static void WriteTrackHead(Utf8JsonWriter w, string path, string property, Interpolation interpolation)
    {
        w.WriteStartObject();
        w.WriteString("path", path);
        w.WriteString("property", property);
        // The enum names in lower case are the very words the reader accepts, so renaming an
        // Interpolation member would break reading back what is written.
        w.WriteString("interpolation", interpolation.ToString().ToLowerInvariant());
        w.WriteStartArray("keys");
    }

    /// <summary>
    /// The caller owns the returned document and disposes it. Null text is reported as
    /// FormatException too; that throw passes the catch below, which takes only JsonException.
    /// </summary>
    private static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json ?? throw new FormatException("No animation text."), Options);
        }
        catch (JsonException e)
        {
            throw new FormatException("The animation text is not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// Returns the time at index 0 followed by the values. The length must match exactly: with a
    /// width of 3, [0.4, 0, 1, 0] passes, while [0.4, 0, 1] is refused.
    /// </summary>
    private static float[] Key(JsonElement k, int width, string where)
    {
        if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != width + 1)
            throw new FormatException($"{where}: each key is [time, {width} value{(width > 1 ? "s" : "")}].");
        var values = new float[width + 1];
        int i = 0;
        foreach (var v in k.EnumerateArray()) values[i++] = Number(v, where + " key");
        return values;
    }

    private static void Expect(JsonElement e, JsonValueKind kind, string what)
    {
        if (e.ValueKind != kind) throw new FormatException($"Expected {what} to be a JSON {kind.ToString().ToLowerInvariant()}.");
    }

    /// <summary>
    /// Checks that the element is an object and that each of its names is in the allowed list,
    /// compared case-sensitively. It does not require any of them to be present; that is left to
    /// the reads that follow.
    /// </summary>
    private static void Members(JsonElement e, string where, params string[] allowed)
    {
        Expect(e, JsonValueKind.Object, where);
        // System.Array is spelled out because the plain name refers to this class's own Array
        // method.
        foreach (var p in e.EnumerateObject())
            if (System.Array.IndexOf(allowed, p.Name) < 0)
                throw new FormatException($"{where} has the unknown member \"{p.Name}\" (expected {string.Join(", ", allowed)}).");
    }

    /// <summary>
    /// Treats a missing member and an explicit null as an empty list, so callers can loop without a
    /// check. The element must already be known to be an object, as TryGetProperty throws on other
    /// kinds.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement e, string member, string where)
    {
        if (!e.TryGetProperty(member, out var a) || a.ValueKind == JsonValueKind.Null) return [];
        if (a.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: \"{member}\" is not a list.");
        return a.EnumerateArray().ToArray();
    }

    /// <summary>
    /// An empty text counts as missing, so names read through here have at least one character.
    /// </summary>
    private static string RequiredString(JsonElement e, string member, string where) =>
        OptionalString(e, member, where) is { Length: > 0 } s ? s : throw new FormatException($"{where} has no \"{member}\".");

    /// <summary>
    /// Returns null both for a missing member and for an explicit null; an empty text is returned
    /// as it is, and any other kind is an error.
    /// </summary>
    private static string? OptionalString(JsonElement e, string member, string where)
    {
        if (!e.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException($"{where}: \"{member}\" is not a text.");
    }

    private static float Number(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Number) throw new FormatException($"{where} is not a number.");
        // A number too large for a float, such as 1e60, comes back as infinity rather than as an
        // exception, so the check after it is what refuses it.
        float f = e.GetSingle();
        return float.IsFinite(f) ? f : throw new FormatException($"{where} is out of range.");
    }

    /// <summary>
    /// Accepts only the JSON literals: 1, "true" and null are errors, not converted.
    /// </summary>
    private static bool Bool(JsonElement e, string where) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"{where} is not true or false."),
    };
}
