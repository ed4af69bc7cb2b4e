/*
 * Generates positions, normals and triangle indices for simple solids of about unit size centred
 * on the origin, with coarser geometry as the detail number rises. Build picks a generator, and
 * each generator fills a fresh instance and returns it. Generators add corners through Vertex and
 * join them through Triangle, either directly or by way of Quad, Grid and Cap; SmoothBox alone
 * writes its indices itself. Vertices must exist before a triangle names them, because Triangle
 * reads their positions and normals to settle the winding.
 */
using System.Numerics;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// Vertex data of the unit primitives, built in the renderer's right-handed space (so the Z-asymmetric wedge is
/// written already mirrored). Triangles are turned so that they wind counter-clockwise seen from outside.
/// </summary>
internal sealed class MeshData
{
    /// <summary>
    /// Runs parallel to Normals: entry i of both lists describes vertex i, so add through Vertex to
    /// keep them the same length.
    /// </summary>
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    /// <summary>
    /// Three entries per triangle. The 16-bit type limits a mesh to 65,536 vertices; the largest
    /// built here, the 14 by 10 sphere, has 15 * 11 = 165.
    /// </summary>
    public readonly List<ushort> Indices = new();

    public int Vertex(Vector3 p, Vector3 n)
    {
        Positions.Add(p);
        // The normal may come in at any length except zero, which would normalize to NaN and
        // defeat the winding test in Triangle.
        Normals.Add(Vector3.Normalize(n));
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, flipped when needed so its face agrees with its vertex normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        // The cross product points to the side from which a, b, c run counter-clockwise, and its
        // length is twice the triangle's area.
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        var n = Normals[a] + Normals[b] + Normals[c];
        // Drops triangles with no area, such as those at a sphere's pole, where a whole ring falls
        // on one point. Their vertices stay in the lists, unused by that triangle.
        if (face.LengthSquared() < 1e-14f) return;
        // Swapping two corners reverses the winding, so callers may pass corners in either
        // direction as long as the normals point outward.
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>A flat face of four corners in order around it.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        // Four new vertices per face, even where faces meet, so each face keeps its own flat
        // normal and edges look hard.
        int ia = Vertex(a, normal), ib = Vertex(b, normal), ic = Vertex(c, normal), id = Vertex(d, normal);
        Triangle(ia, ib, ic);
        Triangle(ia, ic, id);
    }

    /// <summary>
    /// The levels of detail: 0 for shapes large on screen down to 3 for tiny ones, where every round shape becomes
    /// a cube of shared corners (a soft blob at that size) and a cone a pyramid.
    /// </summary>
    public const int DetailLevels = 5;

    /// <summary>
    /// Makes a new mesh on every call. A shape without a case of its own gets one of the box-like
    /// forms or, from detail 4, the octahedron.
    /// </summary>
    public static MeshData Build(PrimitiveShape shape, int detail = 0)
    {
        // Plane and wedge are already minimal, so at this level they pass on to the next branch
        // and keep their usual mesh.
        if (detail >= 4 && shape is not (PrimitiveShape.Plane or PrimitiveShape.Wedge)) return Octahedron();
        if (detail >= 3)
        {
            return shape switch
            {
                PrimitiveShape.Plane => Plane(),
                PrimitiveShape.Wedge => Wedge(),
                PrimitiveShape.Cone => Cone(4),
                _ => SmoothBox(),
            };
        }
        // Levels 3 and up have returned by now, so the default arms here and below serve level 2.
        // A sphere at that level takes 4 slices and 3 stacks instead of 5 slices.
        int slices = detail switch { 0 => 14, 1 => 8, _ => 5 };
        return shape switch
        {
            PrimitiveShape.Box => detail == 0 ? Box() : SmoothBox(),
            PrimitiveShape.Sphere => Sphere(detail == 2 ? 4 : slices, detail switch { 0 => 10, 1 => 5, _ => 3 }),
            PrimitiveShape.Cylinder => Cylinder(slices),
            PrimitiveShape.Capsule => Capsule(slices, detail switch { 0 => 4, 1 => 2, _ => 1 }),
            PrimitiveShape.Cone => Cone(slices),
            PrimitiveShape.Plane => Plane(),
            PrimitiveShape.Wedge => Wedge(),
            _ => Box(),
        };
    }

    private static MeshData Box()
    {
        var m = new MeshData();
        const float h = 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Vector3.Zero;
                n[axis] = sign;
                var u = Vector3.Zero;
                u[(axis + 1) % 3] = h;
                var v = Vector3.Zero;
                v[(axis + 2) % 3] = h;
                // c is the face's centre and u and v are its half edges. For axis 0 and sign 1, c
                // is (0.5, 0, 0), u is (0, 0.5, 0) and v is (0, 0, 0.5). The corner order suits
                // the positive side; Triangle flips it for the negative one.
                var c = n * h;
                m.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }
        return m;
    }

    /// <summary>Six points on the axes: the least a round blob a few pixels wide needs.</summary>
    private static MeshData Octahedron()
    {
        var m = new MeshData();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var a in axes) m.Vertex(a * 0.55f, a);
        // Takes one point from each opposite pair (X is 0 and 1, Y is 2 and 3, Z is 4 and 5),
        // which gives the eight faces.
        for (int x = 0; x < 2; x++)
            for (int y = 2; y < 4; y++)
                for (int z = 4; z < 6; z++)
                    m.Triangle(x, y, z);
        return m;
    }

    /// <summary>A cube of eight shared corners (normals along the diagonals): for boxes small on screen.</summary>
    private static MeshData SmoothBox()
    {
        var m = new MeshData();
        // The bits of i choose the sides: 1 for X, 2 for Y, 4 for Z. Corner 5 is (0.5, -0.5, 0.5).
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            m.Vertex(p, p);
        }
        // Each row walks around one face, so entries 0 and 2 are opposite corners and their
        // midpoint is the face's centre. The indices depend on the bit order above.
        int[][] faces = [[0, 1, 3, 2], [4, 6, 7, 5], [0, 4, 5, 1], [2, 3, 7, 6], [0, 2, 6, 4], [1, 5, 7, 3]];
        foreach (var f in faces)
        {
            // Shared corners carry diagonal normals, so the face is oriented by its centre instead.
            var centre = (m.Positions[f[0]] + m.Positions[f[2]]) * 0.5f;
            var face = Vector3.Cross(m.Positions[f[1]] - m.Positions[f[0]], m.Positions[f[2]] - m.Positions[f[0]]);
            // Reversing the whole row keeps the corners in order around the face, so both
            // triangles below turn together.
            if (Vector3.Dot(face, centre) < 0) Array.Reverse(f);
            m.Indices.Add((ushort)f[0]); m.Indices.Add((ushort)f[1]); m.Indices.Add((ushort)f[2]);
            m.Indices.Add((ushort)f[0]); m.Indices.Add((ushort)f[2]); m.Indices.Add((ushort)f[3]);
        }
        return m;
    }

    private static MeshData Plane()
    {
        var m = new MeshData();
        m.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY);
        return m;
    }

    /// <summary>High edge at the engine's -Z, which is +Z here.</summary>
    private static MeshData Wedge()
    {
        var m = new MeshData();
        // a to d go around the base, with a and b on the +Z side; e and f stand directly above a
        // and b.
        Vector3 a = new(-0.5f, -0.5f, 0.5f), b = new(0.5f, -0.5f, 0.5f), c = new(0.5f, -0.5f, -0.5f), d = new(-0.5f, -0.5f, -0.5f);
        Vector3 e = new(-0.5f, 0.5f, 0.5f), f = new(0.5f, 0.5f, 0.5f);
        m.Quad(a, b, c, d, -Vector3.UnitY);
        m.Quad(a, b, f, e, Vector3.UnitZ);
        var slope = Vector3.Normalize(new Vector3(0, 1, -1));
        m.Quad(e, f, c, d, slope);
        int s0 = m.Vertex(a, -Vector3.UnitX), s1 = m.Vertex(d, -Vector3.UnitX), s2 = m.Vertex(e, -Vector3.UnitX);
        m.Triangle(s0, s1, s2);
        int t0 = m.Vertex(b, Vector3.UnitX), t1 = m.Vertex(c, Vector3.UnitX), t2 = m.Vertex(f, Vector3.UnitX);
        m.Triangle(t0, t1, t2);
        return m;
    }

    private static MeshData Sphere(int slices, int stacks)
    {
        var m = new MeshData();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            // The last column repeats the first one's place, because Grid expects slices + 1
            // vertices in each ring.
            for (int j = 0; j <= slices; j++)
            {
                float theta = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                m.Vertex(n * 0.5f, n);
            }
        }
        Grid(m, 0, slices, stacks);
        return m;
    }

    /// <summary>
    /// Joins rows + 1 consecutive rings, each of slices + 1 vertices, beginning at index start.
    /// </summary>
    private static void Grid(MeshData m, int start, int slices, int rows)
    {
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                // a and b are neighbours on one ring, c and d lie below them on the next. With
                // start 0, 4 slices, i = 1 and j = 2, they are 7, 8, 12 and 13.
                int a = start + i * (slices + 1) + j, b = a + 1, c = a + slices + 1, d = c + 1;
                m.Triangle(a, c, b);
                m.Triangle(b, c, d);
            }
        }
    }

    /// <summary>
    /// Adds a flat disc as a fan with vertices of its own, so the rim does not share the side's
    /// normals and stays sharp. The sign of ny decides which way it faces.
    /// </summary>
    private static void Cap(MeshData m, float y, float radius, int slices, float ny)
    {
        var n = new Vector3(0, ny, 0);
        int centre = m.Vertex(new Vector3(0, y, 0), n);
        int first = m.Positions.Count;
        for (int j = 0; j <= slices; j++)
        {
            float t = MathF.Tau * j / slices;
            m.Vertex(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius), n);
        }
        for (int j = 0; j < slices; j++) m.Triangle(centre, first + j, first + j + 1);
    }

    private static MeshData Cylinder(int slices)
    {
        var m = new MeshData();
        int start = m.Positions.Count;
        for (int i = 0; i <= 1; i++)
        {
            for (int j = 0; j <= slices; j++)
            {
                float t = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
                m.Vertex(new Vector3(n.X * 0.5f, 0.5f - i, n.Z * 0.5f), n);
            }
        }
        Grid(m, start, slices, 1);
        Cap(m, 0.5f, 0.5f, slices, 1);
        Cap(m, -0.5f, 0.5f, slices, -1);
        return m;
    }

    private static MeshData Cone(int slices)
    {
        var m = new MeshData();
        // The side rises 1 while the radius shrinks by 0.5, so its normal is (1, 0.5) outward and
        // up, divided by the square root of 1.25: about 0.894 and 0.447.
        float slopeY = 0.5f / MathF.Sqrt(1.25f);
        float slopeR = 1f / MathF.Sqrt(1.25f);
        for (int j = 0; j < slices; j++)
        {
            float t0 = MathF.Tau * j / slices, t1 = MathF.Tau * (j + 1) / slices, tm = (t0 + t1) * 0.5f;
            var n0 = new Vector3(MathF.Cos(t0) * slopeR, slopeY, MathF.Sin(t0) * slopeR);
            var n1 = new Vector3(MathF.Cos(t1) * slopeR, slopeY, MathF.Sin(t1) * slopeR);
            var nm = new Vector3(MathF.Cos(tm) * slopeR, slopeY, MathF.Sin(tm) * slopeR);
            int a = m.Vertex(new Vector3(MathF.Cos(t0) * 0.5f, -0.5f, MathF.Sin(t0) * 0.5f), n0);
            int b = m.Vertex(new Vector3(MathF.Cos(t1) * 0.5f, -0.5f, MathF.Sin(t1) * 0.5f), n1);
            // The tip is repeated for each slice with the normal of the slice's middle, since one
            // shared tip could hold only one direction.
            int tip = m.Vertex(new Vector3(0, 0.5f, 0), nm);
            m.Triangle(a, tip, b);
        }
        Cap(m, -0.5f, 0.5f, slices, -1);
        return m;
    }

    /// <summary>
    /// Diameter 1, total height 1: a straight band from -0.25 to 0.25 between two rounded ends a quarter high, so
    /// that the long, thin sizes of limbs keep rounded ends.
    /// </summary>
    private static MeshData Capsule(int slices, int halfStacks)
    {
        var m = new MeshData();
        // Each end has halfStacks + 1 rings, so the equator occurs twice, at 0.25 and -0.25, and
        // the band between them is the straight part. With halfStacks 1 the four rings lie at 0.5,
        // 0.25, -0.25 and -0.5.
        int rings = halfStacks * 2 + 2;
        for (int i = 0; i < rings; i++)
        {
            bool top = i <= halfStacks;
            float phi = top
                ? MathF.PI * 0.5f * i / halfStacks
                : MathF.PI * 0.5f + MathF.PI * 0.5f * (i - halfStacks - 1) / halfStacks;
            for (int j = 0; j <= slices; j++)
            {
                float theta = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = new Vector3(n.X * 0.5f, n.Y * 0.25f + (top ? 0.25f : -0.25f), n.Z * 0.5f);
                m.Vertex(p, n);
            }
        }
        Grid(m, 0, slices, rings - 1);
        return m;
    }
}
