using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using ECamera = Gravenhold.Engine.Rendering.Camera;

namespace Gravenhold.Engine.Raylib;

/// <summary>Whether a sphere may show in a camera's view (its frustum, widened by the sphere's radius).</summary>
internal static class ViewCheck
{
    /// <summary>How far the drawn parts of an animated object reach from its root, at scale 1.</summary>
    public const float UnitReach = 4f;

    public static bool Sees(ECamera cam, Vector3 centre, float radius)
    {
        var t = cam.Transform;
        var v = Vector3.Transform(centre - t.Position, Quaternion.Inverse(t.Rotation));
        if (v.Z < cam.NearClip - radius || v.Z > cam.FarClip + radius) return false;
        float aspect = cam.Aspect;
        if (cam.Orthographic)
        {
            float h = cam.OrthographicSize;
            return MathF.Abs(v.Y) <= h + radius && MathF.Abs(v.X) <= h * aspect + radius;
        }
        float tanY = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        float tanX = tanY * aspect;
        // The distance past each side plane, against the radius (the planes' normals are not unit length).
        return MathF.Abs(v.Y) - v.Z * tanY <= radius * MathF.Sqrt(1f + tanY * tanY)
            && MathF.Abs(v.X) - v.Z * tanX <= radius * MathF.Sqrt(1f + tanX * tanX);
    }

    /// <summary>
    /// Whether any camera of <paramref name="world"/> may show the animated object at <paramref name="root"/>: a
    /// sphere of <see cref="UnitReach"/> times its largest scale round its root.
    /// </summary>
    public static bool AnyCameraSees(World world, Transform root)
    {
        var cams = world.Render.Cameras;
        if (cams.Count == 0) return true;
        var s = root.LossyScale;
        float radius = UnitReach * MathF.Max(1f, MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));
        var p = root.Position;
        for (int i = 0; i < cams.Count; i++)
            if (Sees(cams[i], p, radius)) return true;
        return false;
    }
}
