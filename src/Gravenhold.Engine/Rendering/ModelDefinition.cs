using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Rendering;

/// <summary>One shape of a model part as written in a model file.</summary>
public sealed record ModelShape(
    PrimitiveShape Shape, Vector3 Center, Vector3 Size, Vector3 EulerAngles, Color Color, bool Tinted, float Emission, bool CastShadow);

/// <summary>One named part of a model: its placement under its parent, its shapes and its child parts.</summary>
public sealed record ModelPart(
    string Name, Vector3 Position, Vector3 EulerAngles, Vector3 Scale, IReadOnlyList<ModelShape> Shapes, IReadOnlyList<ModelPart> Children);

/// <summary>
/// A low-poly model of our own format: a JSON file under assets/Models naming a palette and a tree of parts.
/// <code>
/// {
///   "name": "knight",
///   "castShadows": true,
///   "colors": { "steel": "#b8c4d0", "cape": "#2f6fd6" },
///   "parts": [
///     { "name": "Body", "pos": [0, 0.9, 0], "rot": [0, 0, 0], "scale": [1, 1, 1],
///       "shapes": [ { "type": "box", "size": [0.5, 0.6, 0.3], "center": [0, 0, 0], "rot": [0, 0, 0], "color": "steel" } ],
///       "children": [ { "name": "Head", "pos": [0, 0.45, 0], "shapes": [ { "type": "sphere", "size": 0.35, "color": "#f1c27d" } ] } ] }
///   ]
/// }
/// </code>
/// Positions are in world units (Y up, +Z forward: a model faces +Z), angles in degrees, sizes a number or
/// three; a colour is a palette name or "#RRGGBB"; shape types are box, sphere, cylinder, capsule, cone, plane
/// and wedge. A shape may set "tint": false (keeps its colour under the game's tints), "emission" 0..1 and
/// "shadow": false. A part without shapes is an empty point (fire points, hand sockets). Part names are unique
/// among siblings, so paths such as "Body/ArmR/Weapon" are stable.
/// </summary>
public sealed class ModelDefinition
{
    public ModelDefinition(string name, bool castShadows, IReadOnlyList<ModelPart> parts)
    {
        Name = name;
        CastShadows = castShadows;
        Parts = parts;
    }

    public string Name { get; }

    public bool CastShadows { get; }

    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>Every part path ("Body", "Body/Head", ...) depth first.</summary>
    public IEnumerable<string> PartPaths()
    {
        var stack = new Stack<(string Prefix, ModelPart Part)>();
        for (int i = Parts.Count - 1; i >= 0; i--) stack.Push(("", Parts[i]));
        while (stack.Count > 0)
        {
            var (prefix, part) = stack.Pop();
            var path = prefix.Length == 0 ? part.Name : prefix + "/" + part.Name;
            yield return path;
            for (int i = part.Children.Count - 1; i >= 0; i--) stack.Push((path, part.Children[i]));
        }
    }

    /// <summary>Parses a model file; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static ModelDefinition Parse(string json, string fallbackName = "model")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException("Model is not valid JSON: " + e.Message, e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("A model is a JSON object.");
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : fallbackName;
            bool shadows = !root.TryGetProperty("castShadows", out var cs) || cs.ValueKind != JsonValueKind.False;
            var palette = new Dictionary<string, Color>(StringComparer.Ordinal);
            if (root.TryGetProperty("colors", out var colors))
            {
                if (colors.ValueKind != JsonValueKind.Object) throw new FormatException("\"colors\" is an object of names and colours.");
                foreach (var c in colors.EnumerateObject())
                {
                    if (!Color.TryParseHtml(c.Value.GetString(), out var col)) throw new FormatException($"Colour '{c.Name}' is not #RRGGBB.");
                    palette[c.Name] = col;
                }
            }
            if (!root.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array)
                throw new FormatException("A model has a \"parts\" array.");
            return new ModelDefinition(name, shadows, ReadParts(parts, palette, "parts"));
        }
    }

    private static List<ModelPart> ReadParts(JsonElement array, Dictionary<string, Color> palette, string where)
    {
        var list = new List<ModelPart>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var p in array.EnumerateArray())
        {
            string at = $"{where}[{i++}]";
            if (p.ValueKind != JsonValueKind.Object) throw new FormatException($"{at} is not an object.");
            if (!p.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(nameEl.GetString()))
                throw new FormatException($"{at} has no name.");
            string name = nameEl.GetString()!;
            if (name.Contains('/')) throw new FormatException($"Part name '{name}' contains '/'.");
            if (!names.Add(name)) throw new FormatException($"Two parts are named '{name}' under the same parent.");
            at = $"{where}/{name}";
            var shapes = new List<ModelShape>();
            if (p.TryGetProperty("shapes", out var shapesEl))
            {
                int k = 0;
                foreach (var s in shapesEl.EnumerateArray()) shapes.Add(ReadShape(s, palette, $"{at} shape {k++}"));
            }
            var children = p.TryGetProperty("children", out var ch) ? ReadParts(ch, palette, at) : new List<ModelPart>();
            list.Add(new ModelPart(
                name,
                ReadVector(p, "pos", Vector3.Zero, at),
                ReadVector(p, "rot", Vector3.Zero, at),
                ReadVector(p, "scale", Vector3.One, at),
                shapes,
                children));
        }
        return list;
    }

    private static ModelShape ReadShape(JsonElement s, Dictionary<string, Color> palette, string at)
    {
        if (!s.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new FormatException($"{at} has no type.");
        var shape = typeEl.GetString() switch
        {
            "box" or "cube" => PrimitiveShape.Box,
            "sphere" => PrimitiveShape.Sphere,
            "cylinder" => PrimitiveShape.Cylinder,
            "capsule" => PrimitiveShape.Capsule,
            "cone" => PrimitiveShape.Cone,
            "plane" => PrimitiveShape.Plane,
            "wedge" => PrimitiveShape.Wedge,
            var other => throw new FormatException($"{at}: unknown shape type '{other}'."),
        };
        var color = Color.White;
        if (s.TryGetProperty("color", out var c))
        {
            var text = c.GetString();
            if (text == null || !palette.TryGetValue(text, out color) && !Color.TryParseHtml(text, out color))
                throw new FormatException($"{at}: colour '{text}' is neither in the palette nor #RRGGBB.");
        }
        if (s.TryGetProperty("alpha", out var a) && a.ValueKind == JsonValueKind.Number) color = color.WithAlpha(Math.Clamp(a.GetSingle(), 0f, 1f));
        bool tinted = !s.TryGetProperty("tint", out var t) || t.ValueKind != JsonValueKind.False;
        float emission = s.TryGetProperty("emission", out var e) && e.ValueKind == JsonValueKind.Number ? Math.Clamp(e.GetSingle(), 0f, 1f) : 0f;
        bool shadow = !s.TryGetProperty("shadow", out var sh) || sh.ValueKind != JsonValueKind.False;
        return new ModelShape(shape, ReadVector(s, "center", Vector3.Zero, at), ReadVector(s, "size", Vector3.One, at),
            ReadVector(s, "rot", Vector3.Zero, at), color, tinted, emission, shadow);
    }

    private static Vector3 ReadVector(JsonElement obj, string name, Vector3 fallback, string at)
    {
        if (!obj.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number)
        {
            float f = v.GetSingle();
            return new Vector3(f, f, f);
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            var r = new float[3];
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number) break;
                r[i++] = x.GetSingle();
            }
            if (i == 3 && float.IsFinite(r[0]) && float.IsFinite(r[1]) && float.IsFinite(r[2])) return new Vector3(r[0], r[1], r[2]);
        }
        throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{at}: \"{name}\" is a number or three numbers."));
    }
}
