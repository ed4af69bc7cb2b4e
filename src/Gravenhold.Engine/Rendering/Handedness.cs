using System.Numerics;

namespace Gravenhold.Engine.Rendering;

/// <summary>
/// The engine's world is left-handed (Y up, +Z forward, +X right); right-handed renderers see it mirrored in Z.
/// Every position and direction handed over has its Z negated, and every matrix or rotation is mirrored the same
/// way (M' = S M S with S = diag(1, 1, -1)). Mirroring both the scene and the camera leaves the image as the
/// engine means it; a mirrored matrix keeps the sign of its determinant, so triangle winding is unchanged.
/// </summary>
public static class Handedness
{
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>S R S for a rotation: the same turn seen in the mirrored world.</summary>
    public static Quaternion Mirror(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>S M S: negates the third row and the third column (the corner stays).</summary>
    public static Matrix4x4 Mirror(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);
}
