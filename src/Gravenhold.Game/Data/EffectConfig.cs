/*
 * Turns a one-line, pipe-separated text into a live scene object with a limited lifetime.
 * CreateEffect splits the line, loads and instantiates the template, optionally hangs it on a
 * child transform, places it, activates it and schedules its destruction. The two StringTo methods
 * parse the placement through Components, which fills gaps instead of failing, so a malformed
 * number does not stop a spawn.
 */
using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Data;

/// <summary>
/// Spawns an effect from a one-line description, called by name from a unit's animation events:
/// "template path|position:rotation:scale|seconds|LOCAL or WORLD or empty|child path".
/// </summary>
public sealed class EffectConfig : Behaviour
{
    public string name = "";
    public List<Clip> clips = new();

    /// <summary>The instance made by the last call (tests and tools).</summary>
    [NonSerialized] internal SceneObject? lastEffect;

    public void CreateEffect(string _content)
    {
        // Cleared first, so a call that returns early leaves null rather than the previous call's
        // instance.
        lastEffect = null;
        var fields = (_content ?? "").Split('|');
        if (fields.Length == 0 || fields.Length == 1 && fields[0].Length == 0)
        {
            Log.Error("Null Data");
            return;
        }
        // Fields 0 to 3 are read unconditionally below; only the child path may be absent.
        if (fields.Length < 4)
        {
            Log.Error($"Effect line '{_content}' has fewer than four fields.");
            return;
        }
        Log.Error("Spawning Effect " + fields[0]);
        var template = TemplateLibrary.For(World).Load(fields[0]);
        if (template == null) return;
        var instance = World.Instantiate(template);
        // Parenting comes before placement, so LOCAL values are relative to the child found here;
        // if none is found, the instance keeps its parent.
        if (fields.Length > 4 && fields[4].Length > 0)
        {
            var bone = Transform.Find(fields[4]);
            if (bone != null) instance.Transform.SetParent(bone, worldPositionStays: true);
        }
        // An empty space field skips field 1 entirely, leaving the template's own placement and
        // scale.
        if (fields[3].Length > 0)
        {
            // "1,2,3" alone gives that position, identity rotation and unit scale.
            var parts = fields[1].Split(':');
            var position = parts.Length > 0 ? StringToVector3(parts[0]) : Vector3.Zero;
            var rotation = parts.Length > 1 ? StringToQuaternion(parts[1]) : Quaternion.Identity;
            var scale = parts.Length > 2 ? StringToVector3(parts[2]) : Vector3.One;
            if (fields[3] == "LOCAL")
            {
                instance.Transform.LocalPosition = position;
                instance.Transform.LocalRotation = rotation;
            }
            else
            {
                instance.Transform.Position = position;
                instance.Transform.Rotation = rotation;
            }
            instance.Transform.LocalScale = scale;
        }
        instance.SetActive(true);
        // Unreadable seconds become a delay of 0.
        float seconds = float.TryParse(fields[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0f;
        World.Destroy(instance, seconds);
        lastEffect = instance;
    }

    /// <summary>"x,y,z", optionally in parentheses, read with the invariant culture.</summary>
    public static Vector3 StringToVector3(string sVector)
    {
        var p = Components(sVector, 3);
        return new Vector3(p[0], p[1], p[2]);
    }

    /// <summary>"x,y,z,w", optionally in parentheses: the quaternion's components.</summary>
    public static Quaternion StringToQuaternion(string sVector)
    {
        var p = Components(sVector, 4);
        return new Quaternion(p[0], p[1], p[2], p[3]);
    }

    private static float[] Components(string text, int count)
    {
        var t = (text ?? "").Trim();
        if (t.StartsWith('(') && t.EndsWith(')')) t = t[1..^1];
        var parts = t.Split(',');
        var result = new float[count];
        // Missing or unreadable components stay 0: "(1,2)" read as three gives 1, 2, 0.
        for (int i = 0; i < count && i < parts.Length; i++)
            float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]);
        // An absent w becomes 1, so "0,0,0" is the identity rotation.
        if (count == 4 && parts.Length < 4) result[3] = 1f;
        return result;
    }
}
