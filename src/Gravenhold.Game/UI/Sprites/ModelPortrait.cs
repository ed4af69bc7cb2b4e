using System.Numerics;
using System.Runtime.CompilerServices;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Game.UI.Sprites;

/// <summary>
/// A hero's avatar painted from its own model: head and shoulders in the standing pose, seen from a little to the
/// right and above, lit from the upper left as the battlefield is, with a dark rim around the figure so it reads on
/// any button. The shapes are cast through analytically (every shape kind of the model format), two rays a pixel
/// across and down, and the picture is a plain RGBA square with a clear background.
/// </summary>
/// <remarks>
/// Runs with the other painted pictures on the drawer's worker thread: it reads only the model definition it is
/// handed. A model without a part named "Head" (the crystal machines) is framed whole.
/// </remarks>
public static class ModelPortrait
{
    private const int Supersample = 2;
    private const float Yaw = 28f, Pitch = 12f;

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.75f, 0.55f));
    private static readonly Vector3 Rim = new(0.13f, 0.1f, 0.2f);

    private readonly struct Solid(PrimitiveShape shape, Matrix4x4 toUnit, Matrix4x4 normalToView, Vector3 color, float emission, Vector2 min, Vector2 max)
    {
        public readonly PrimitiveShape Shape = shape;
        public readonly Matrix4x4 ToUnit = toUnit;
        public readonly Matrix4x4 NormalToView = normalToView;
        public readonly Vector3 Color = color;
        public readonly float Emission = emission;
        public readonly Vector2 Min = min, Max = max;
    }

    /// <summary>The model's portrait, <paramref name="size"/> pixels square, as premultiplied-free RGBA in 0..1, row by row from the top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4[] Paint(ModelDefinition model, int size)
    {
        var view = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(MathX.Euler(-Pitch, Yaw, 0f)));
        var solids = new List<Solid>();
        var face = new List<(Vector2 Center, float Diameter)>();
        Vector2 allMin = new(float.MaxValue), allMax = new(float.MinValue);
        foreach (var part in model.Parts) Collect(part, Matrix4x4.Identity, view, solids, face, ref allMin, ref allMax);
        if (solids.Count == 0) return new Vector4[size * size];

        // Head and shoulders around the face; without a head, the whole figure.
        Vector2 center;
        float half;
        if (face.Count > 0)
        {
            var (c, d) = face.MaxBy(f => f.Diameter);
            center = c - new Vector2(0f, 0.18f * d);
            half = 1.3f * d;
        }
        else
        {
            center = (allMin + allMax) * 0.5f;
            half = MathF.Max(allMax.X - allMin.X, allMax.Y - allMin.Y) * 0.55f;
        }

        int n = size * Supersample;
        var depth = new float[n * n];
        var colour = new Vector3[n * n];
        Array.Fill(depth, float.PositiveInfinity);
        float pixel = 2f * half / n;
        foreach (var s in solids) Cast(s, center, half, pixel, n, depth, colour);
        return Resolve(size, n, depth, colour);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Collect(ModelPart part, Matrix4x4 parent, Matrix4x4 view, List<Solid> solids, List<(Vector2, float)> face,
        ref Vector2 allMin, ref Vector2 allMax)
    {
        var world = Matrix4x4.CreateScale(part.Scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(part.EulerAngles))
                    * Matrix4x4.CreateTranslation(part.Position) * parent;
        bool head = part.Name.Contains("Head", StringComparison.Ordinal);
        foreach (var shape in part.Shapes)
        {
            // Glows and see-through effects would only cloud the face; flat planes have no body to show.
            if (shape.Color.A < 0.6f || shape.Shape == PrimitiveShape.Plane) continue;
            var toView = Matrix4x4.CreateScale(shape.Size) * Matrix4x4.CreateFromQuaternion(MathX.Euler(shape.EulerAngles))
                         * Matrix4x4.CreateTranslation(shape.Center) * world * view;
            if (!Matrix4x4.Invert(toView, out var toUnit)) continue;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                var p = Vector3.Transform(corner, toView);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            allMin = Vector2.Min(allMin, min);
            allMax = Vector2.Max(allMax, max);
            solids.Add(new Solid(shape.Shape, toUnit, Matrix4x4.Transpose(toUnit), new Vector3(shape.Color.R, shape.Color.G, shape.Color.B), shape.Emission,
                min, max));
            if (head && shape.Shape == PrimitiveShape.Sphere)
            {
                var c = Vector3.Transform(Vector3.Zero, toView);
                face.Add((new Vector2(c.X, c.Y), MathF.Min(max.X - min.X, max.Y - min.Y)));
            }
        }
        foreach (var child in part.Children) Collect(child, world, view, solids, face, ref allMin, ref allMax);
    }

    /// <summary>Casts the rays of every pixel the solid's outline may cover, keeping the nearest surface of each.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Cast(in Solid s, Vector2 center, float half, float pixel, int n, float[] depth, Vector3[] colour)
    {
        float left = center.X - half, top = center.Y + half;
        int x0 = Math.Max(0, (int)MathF.Floor((s.Min.X - left) / pixel)), x1 = Math.Min(n - 1, (int)MathF.Ceiling((s.Max.X - left) / pixel));
        int y0 = Math.Max(0, (int)MathF.Floor((top - s.Max.Y) / pixel)), y1 = Math.Min(n - 1, (int)MathF.Ceiling((top - s.Min.Y) / pixel));
        if (x0 > x1 || y0 > y1) return;
        // The view looks down -Z; a ray starts well in front of the figure.
        const float Front = 50f;
        var dir = Vector3.TransformNormal(-Vector3.UnitZ, s.ToUnit);
        // A ray's start in the shape's space moves by a fixed step from one pixel to the next.
        var across = Vector3.TransformNormal(new Vector3(pixel, 0f, 0f), s.ToUnit);
        var down = Vector3.TransformNormal(new Vector3(0f, -pixel, 0f), s.ToUnit);
        var first = Vector3.Transform(new Vector3(left + (x0 + 0.5f) * pixel, top - (y0 + 0.5f) * pixel, Front), s.ToUnit);
        for (int y = y0; y <= y1; y++)
        {
            var origin = first + down * (y - y0);
            for (int x = x0; x <= x1; x++, origin += across)
            {
                if (!Hit(s.Shape, origin, dir, out float t, out var normal)) continue;
                int i = y * n + x;
                if (t >= depth[i]) continue;
                depth[i] = t;
                var nv = Vector3.Normalize(Vector3.TransformNormal(normal, s.NormalToView));
                float lit = 0.58f + 0.5f * MathF.Max(0f, Vector3.Dot(nv, Light)) - 0.12f * MathF.Max(0f, -nv.Y);
                var c = s.Color * lit;
                colour[i] = Vector3.Lerp(c, s.Color, Math.Clamp(s.Emission, 0f, 1f));
            }
        }
    }

    /// <summary>The nearest entry of a ray into a unit shape, from outside it; the normal in the shape's own space.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Hit(PrimitiveShape shape, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        switch (shape)
        {
            case PrimitiveShape.Sphere:
                return Ellipsoid(o, d, Vector3.Zero, new Vector3(0.5f), out t, out normal);
            case PrimitiveShape.Box:
                return Convex(o, d, wedge: false, out t, out normal);
            case PrimitiveShape.Wedge:
                return Convex(o, d, wedge: true, out t, out normal);
            case PrimitiveShape.Cylinder:
                return Cylinder(o, d, 0.5f, out t, out normal);
            case PrimitiveShape.Capsule:
                {
                    // A band a half high between two rounded ends a quarter high: the nearest entry into any of the three.
                    bool any = Cylinder(o, d, 0.25f, out t, out normal);
                    var radii = new Vector3(0.5f, 0.25f, 0.5f);
                    foreach (float end in (ReadOnlySpan<float>)[0.25f, -0.25f])
                    {
                        if (Ellipsoid(o, d, new Vector3(0f, end, 0f), radii, out float te, out var ne) && (!any || te < t))
                        {
                            any = true;
                            t = te;
                            normal = ne;
                        }
                    }
                    return any;
                }
            case PrimitiveShape.Cone:
                return Cone(o, d, out t, out normal);
            default:
                t = 0f;
                normal = default;
                return false;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Ellipsoid(Vector3 o, Vector3 d, Vector3 c, Vector3 radii, out float t, out Vector3 normal)
    {
        var oq = (o - c) / radii;
        var dq = d / radii;
        float a = Vector3.Dot(dq, dq), b = Vector3.Dot(oq, dq), k = Vector3.Dot(oq, oq) - 1f;
        float disc = b * b - a * k;
        t = 0f;
        normal = default;
        if (disc < 0f || a <= 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t <= 0f) return false;
        var p = o + d * t - c;
        normal = p / (radii * radii);
        return true;
    }

    /// <summary>The unit box, or the wedge: the box below its slope (y ≤ z), high at +Z as the mesh is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Convex(Vector3 o, Vector3 d, bool wedge, out float t, out Vector3 normal)
    {
        float enter = float.NegativeInfinity, leave = float.PositiveInfinity;
        normal = default;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -0.5f || oa > 0.5f)
                {
                    t = 0f;
                    return false;
                }
                continue;
            }
            float t0 = (-0.5f - oa) / da, t1 = (0.5f - oa) / da;
            float sign = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }
            if (t0 > enter)
            {
                enter = t0;
                normal = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
            }
            leave = MathF.Min(leave, t1);
        }
        if (wedge)
        {
            // The slope's half-space y - z ≤ 0 along the ray.
            float f0 = o.Y - o.Z, df = d.Y - d.Z;
            if (MathF.Abs(df) < 1e-9f)
            {
                if (f0 > 0f)
                {
                    t = 0f;
                    return false;
                }
            }
            else
            {
                float ts = -f0 / df;
                if (df > 0f) leave = MathF.Min(leave, ts);
                else if (ts > enter)
                {
                    enter = ts;
                    normal = new Vector3(0f, 1f, -1f);
                }
            }
        }
        t = enter;
        return enter <= leave && enter > 0f;
    }

    /// <summary>The upright cylinder of radius 0.5 from -h to h, its caps included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Cylinder(Vector3 o, Vector3 d, float h, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        float a = d.X * d.X + d.Z * d.Z, b = o.X * d.X + o.Z * d.Z, k = o.X * o.X + o.Z * o.Z - 0.25f;
        if (a > 1e-12f)
        {
            float disc = b * b - a * k;
            if (disc >= 0f)
            {
                float ts = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + d.Y * ts;
                if (ts > 0f && y >= -h && y <= h)
                {
                    t = ts;
                    normal = new Vector3(o.X + d.X * ts, 0f, o.Z + d.Z * ts);
                }
            }
        }
        if (MathF.Abs(d.Y) > 1e-12f)
        {
            foreach (float cap in (ReadOnlySpan<float>)[h, -h])
            {
                float tc = (cap - o.Y) / d.Y;
                if (tc <= 0f || tc >= t) continue;
                float x = o.X + d.X * tc, z = o.Z + d.Z * tc;
                if (x * x + z * z > 0.25f) continue;
                t = tc;
                normal = new Vector3(0f, MathF.Sign(cap), 0f);
            }
        }
        return !float.IsPositiveInfinity(t);
    }

    /// <summary>The upright cone: base radius 0.5 at y = -0.5, tip at y = 0.5; its base included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Cone(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        // x² + z² = ((0.5 - y) / 2)²
        float oy = 0.5f - o.Y;
        float a = d.X * d.X + d.Z * d.Z - 0.25f * d.Y * d.Y;
        float b = o.X * d.X + o.Z * d.Z + 0.25f * oy * d.Y;
        float k = o.X * o.X + o.Z * o.Z - 0.25f * oy * oy;
        if (MathF.Abs(a) > 1e-12f)
        {
            float disc = b * b - a * k;
            if (disc >= 0f)
            {
                float sq = MathF.Sqrt(disc);
                foreach (float ts in (ReadOnlySpan<float>)[(-b - sq) / a, (-b + sq) / a])
                {
                    float y = o.Y + d.Y * ts;
                    if (ts <= 0f || ts >= t || y < -0.5f || y > 0.5f) continue;
                    t = ts;
                    var p = o + d * ts;
                    normal = new Vector3(p.X, 0.25f * (0.5f - p.Y), p.Z);
                }
            }
        }
        if (MathF.Abs(d.Y) > 1e-12f)
        {
            float tc = (-0.5f - o.Y) / d.Y;
            if (tc > 0f && tc < t)
            {
                float x = o.X + d.X * tc, z = o.Z + d.Z * tc;
                if (x * x + z * z <= 0.25f)
                {
                    t = tc;
                    normal = -Vector3.UnitY;
                }
            }
        }
        return !float.IsPositiveInfinity(t);
    }

    /// <summary>Averages the rays of each pixel and rings the figure with a soft dark rim.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4[] Resolve(int size, int n, float[] depth, Vector3[] colour)
    {
        var body = new Vector4[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector3.Zero;
                int hits = 0;
                for (int sy = 0; sy < Supersample; sy++)
                {
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        int i = (y * Supersample + sy) * n + x * Supersample + sx;
                        if (float.IsPositiveInfinity(depth[i])) continue;
                        sum += colour[i];
                        hits++;
                    }
                }
                if (hits > 0) body[y * size + x] = new Vector4(sum / hits, hits / (float)(Supersample * Supersample));
            }
        }
        var result = new Vector4[size * size];
        float reach = MathF.Max(1f, size / 48f);
        int r = (int)MathF.Ceiling(reach);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float rim = 0f;
                for (int dy = -r; dy <= r; dy++)
                {
                    for (int dx = -r; dx <= r; dx++)
                    {
                        int px = x + dx, py = y + dy;
                        if (px < 0 || py < 0 || px >= size || py >= size) continue;
                        float fall = Math.Clamp(reach + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                        rim = MathF.Max(rim, body[py * size + px].W * fall);
                    }
                }
                var b = body[y * size + x];
                float alpha = b.W + rim * (1f - b.W);
                var rgb = alpha > 0f ? (new Vector3(b.X, b.Y, b.Z) * b.W + Rim * rim * (1f - b.W)) / alpha : Vector3.Zero;
                result[y * size + x] = new Vector4(rgb, alpha);
            }
        }
        return result;
    }
}
