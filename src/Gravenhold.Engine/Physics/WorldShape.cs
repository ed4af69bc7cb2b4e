using System.Numerics;
using System.Runtime.InteropServices;

namespace Gravenhold.Engine.Physics;

internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>
/// A collider's shape placed in world space: a sphere (centre, radius), a capsule (segment P0-P1, radius) or an
/// oriented box (centre, half extents along three unit axes). Holds no references, so colliders keep one by value.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public float Radius;
    public Vector3 P0;
    public Vector3 P1;
    public Vector3 HalfExtents;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Bounds Bounds;

    /// <summary>Half the thinnest dimension; a swept shape is tested at steps no longer than this.</summary>
    public float Thickness;

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Radius = radius,
        P0 = center,
        P1 = center,
        Bounds = new Bounds(center, new Vector3(radius)),
        Thickness = radius,
    };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = (p0 + p1) * 0.5f,
        Radius = radius,
        P0 = p0,
        P1 = p1,
        Bounds = Bounds.FromMinMax(Vector3.Min(p0, p1) - new Vector3(radius), Vector3.Max(p0, p1) + new Vector3(radius)),
        Thickness = radius,
    };

    public static WorldShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var extents = Vector3.Abs(ax) * halfExtents.X + Vector3.Abs(ay) * halfExtents.Y + Vector3.Abs(az) * halfExtents.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            HalfExtents = halfExtents,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            P0 = center,
            P1 = center,
            Bounds = new Bounds(center, extents),
            Thickness = MathF.Min(halfExtents.X, MathF.Min(halfExtents.Y, halfExtents.Z)),
        };
    }

    /// <summary>
    /// True when both hold the very same bits: a test of two shapes then gives exactly what it gave before. (Bits
    /// that differ only in padding read as a change, which costs a test and nothing else.)
    /// </summary>
    public static bool SameBits(in WorldShape a, in WorldShape b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<WorldShape>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<WorldShape>(in b)));

    public readonly WorldShape Translated(Vector3 offset)
    {
        var s = this;
        s.Center += offset;
        s.P0 += offset;
        s.P1 += offset;
        s.Bounds = new Bounds(Bounds.Center + offset, Bounds.Extents);
        return s;
    }

    /// <summary>A point given in world space, in the box's own frame (box shapes only).</summary>
    public readonly Vector3 ToBoxLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromBoxLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 AxisOf(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
}
