using System.Numerics;
using System.Runtime.CompilerServices;
using Gravenhold.Engine.Rendering;
using EColor = Gravenhold.Engine.Mathematics.Color;

namespace Gravenhold.Game.UI.Sprites;

/// <summary>
/// Draws small pictures in code from signed-distance shapes with smooth edges: the interface's soft discs and
/// rounded panels, and the icons that have no image file (potions, chests).
/// </summary>
/// <remarks>
/// The painting loops and the shapes run hundreds of thousands of times while the game starts, before the runtime
/// would get round to optimising them: they are compiled optimised from their first call.
/// </remarks>
public sealed class IconPainter
{
    private readonly int _size;
    private Vector4[] _pixels;

    public IconPainter(int size)
    {
        _size = size;
        // The working pixels are borrowed and handed back by ToPicture: the icons are painted one after another.
        _pixels = System.Buffers.ArrayPool<Vector4>.Shared.Rent(size * size);
        Array.Clear(_pixels, 0, size * size);
    }

    /// <summary>A painter that starts from a picture already painted (RGBA in 0..1, row by row from the top).</summary>
    public IconPainter(int size, ReadOnlySpan<Vector4> pixels)
        : this(size)
    {
        pixels[..(size * size)].CopyTo(_pixels);
    }

    public delegate float Shape(Vector2 p);

    /// <summary>Paints a colour where the shape's distance is negative (coordinates 0..1, y down).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, EColor color, float outline = 0f)
    {
        float px = 1f / _size;
        for (int y = 0; y < _size; y++)
        {
            for (int x = 0; x < _size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float d = shape(p) - outline;
                float cover = Math.Clamp(0.5f - d / px, 0f, 1f);
                if (cover <= 0f) continue;
                ref var dst = ref _pixels[y * _size + x];
                float a = color.A * cover;
                var src = new Vector4(color.R, color.G, color.B, 1f);
                float outA = a + dst.W * (1f - a);
                if (outA <= 0f) continue;
                var rgb = (new Vector3(src.X, src.Y, src.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA;
                dst = new Vector4(rgb, outA);
            }
        }
    }

    /// <summary>A radial fall-off from the centre: 1 at the middle to 0 at the edge (glows, soft shadows).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(float power)
    {
        for (int y = 0; y < _size; y++)
        {
            for (int x = 0; x < _size; x++)
            {
                var p = new Vector2((x + 0.5f) / _size - 0.5f, (y + 0.5f) / _size - 0.5f) * 2f;
                float v = MathF.Pow(Math.Clamp(1f - p.Length(), 0f, 1f), power);
                _pixels[y * _size + x] = new Vector4(1, 1, 1, v);
            }
        }
    }

    /// <summary>White rays from the centre that fade outwards: <paramref name="count"/> of them, each filling <paramref name="width"/> of its share of the turn.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rays(int count, float width)
    {
        for (int y = 0; y < _size; y++)
        {
            for (int x = 0; x < _size; x++)
            {
                var p = new Vector2((x + 0.5f) / _size - 0.5f, (y + 0.5f) / _size - 0.5f) * 2f;
                float r = p.Length();
                float turn = (MathF.Atan2(p.Y, p.X) / (2f * MathF.PI) + 1f) * count % 1f;
                float ray = Math.Clamp((width * 0.5f - MathF.Abs(turn - 0.5f)) * 20f, 0f, 1f);
                float core = MathF.Pow(Math.Clamp(1f - r * 2.2f, 0f, 1f), 1.5f);
                float v = MathF.Max(ray * MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 1.2f), core);
                _pixels[y * _size + x] = new Vector4(1, 1, 1, v);
            }
        }
    }

    /// <summary>The picture under a sprite name, with its nine-slice borders in pixels; the painter is done with then.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SpritePicture ToPicture(string name, Vector4 border = default)
    {
        if (_pixels.Length == 0) throw new InvalidOperationException("This painter's picture was already taken.");
        var data = new uint[_size * _size];
        for (int i = 0; i < data.Length; i++)
        {
            var v = _pixels[i];
            data[i] = ToByte(v.X) | (uint)ToByte(v.Y) << 8 | (uint)ToByte(v.Z) << 16 | (uint)ToByte(v.W) << 24;
        }
        System.Buffers.ArrayPool<Vector4>.Shared.Return(_pixels);
        _pixels = [];
        return new SpritePicture(name, _size, _size, data, border);
    }

    private static uint ToByte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---------------------------------------------------------------- shapes

    public static Shape Circle(float cx, float cy, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        var q = (p - new Vector2(cx, cy)) / new Vector2(rx, ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    };

    public static Shape RoundRect(float cx, float cy, float hw, float hh, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        var q = Vector2.Abs(p - new Vector2(cx, cy)) - new Vector2(hw - r, hh - r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    };

    public static Shape Union(Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Min(a(p), b(p));

    public static Shape Intersect(Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Max(a(p), b(p));

    /// <summary>Below a gently waving line at height <paramref name="y"/>.</summary>
    public static Shape Below(float y, float wave) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => y + MathF.Sin(p.X * 18f) * wave - p.Y;

    public static Shape Star(float cx, float cy, float r, float inner) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        var q = p - new Vector2(cx, cy);
        float a = MathF.Atan2(q.Y, q.X);
        float k = MathF.Pow(MathF.Abs(MathF.Cos(a * 2f)), 6f);
        float radius = inner + (r - inner) * k;
        return q.Length() - radius;
    };
}
