using System.Numerics;
using Gravenhold.Engine.Rendering;
using Raylib_cs;
using EColor = Gravenhold.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>Which way a filled image grows.</summary>
public enum FillKind { Horizontal, Vertical, Radial }

/// <summary>
/// Flat drawing in window pixels on top of the 3D world: the interface's images (plain, sliced, filled, radial),
/// render textures, text with outlines, and nested clip rectangles. Colours are engine colours; the caller has
/// already multiplied in any group alpha.
/// </summary>
public sealed class OverlayPainter
{
    private readonly SpriteLibrary _sprites;
    private readonly FontSet _fonts;
    private readonly Stack<Rectangle> _clips = new();
    private FrameRenderer? _frame;

    internal OverlayPainter(SpriteLibrary sprites, FontSet fonts)
    {
        _sprites = sprites;
        _fonts = fonts;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    internal void Begin(FrameRenderer frame, int width, int height)
    {
        _frame = frame;
        Width = width;
        Height = height;
        _clips.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    internal void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (_clips.Count > 0) RL.EndScissorMode();
        _clips.Clear();
    }

    private static RColor C(EColor c) => WorldRenderer.ToRaylib(c);

    // ---------------------------------------------------------------- images

    public void Rect(Rectangle r, EColor color)
    {
        if (color.A <= 0.002f) return;
        RL.DrawRectangleRec(r, C(color));
    }

    /// <summary>A sprite stretched over the rectangle (or kept in proportion inside it).</summary>
    public void Sprite(string? sprite, Rectangle r, EColor color, bool preserveAspect = false)
    {
        if (color.A <= 0.002f) return;
        var img = _sprites.Get(sprite);
        if (preserveAspect && img.Source.Width > 0 && img.Source.Height > 0)
        {
            float k = Math.Min(r.Width / img.Source.Width, r.Height / img.Source.Height);
            float w = img.Source.Width * k, h = img.Source.Height * k;
            r = new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        RL.DrawTexturePro(img.Texture, img.Source, r, Vector2.Zero, 0f, C(color));
    }

    /// <summary>
    /// A nine-slice sprite: corners keep their shape at <paramref name="borderScale"/> times their pixel size, edges
    /// and middle stretch. Sprites without borders are stretched whole.
    /// </summary>
    public void Sliced(string? sprite, Rectangle r, EColor color, float borderScale = 1f)
    {
        if (color.A <= 0.002f) return;
        var img = _sprites.Get(sprite);
        if (!img.Sliced)
        {
            Sprite(sprite, r, color);
            return;
        }
        var b = img.Border;
        float l = b.X * borderScale, t = b.Y * borderScale, rr = b.Z * borderScale, bb = b.W * borderScale;
        float k = Math.Min(1f, Math.Min(r.Width / Math.Max(l + rr, 1e-3f), r.Height / Math.Max(t + bb, 1e-3f)));
        l *= k; t *= k; rr *= k; bb *= k;
        var s = img.Source;
        float[] sx = [s.X, s.X + b.X, s.X + s.Width - b.Z, s.X + s.Width];
        float[] sy = [s.Y, s.Y + b.Y, s.Y + s.Height - b.W, s.Y + s.Height];
        float[] dx = [r.X, r.X + l, r.X + r.Width - rr, r.X + r.Width];
        float[] dy = [r.Y, r.Y + t, r.Y + r.Height - bb, r.Y + r.Height];
        var tint = C(color);
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0.01f || h <= 0.01f) continue;
                RL.DrawTexturePro(img.Texture, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]),
                    new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0f, tint);
            }
        }
    }

    /// <summary>
    /// A partly filled image: bars fill from the left (or right with <paramref name="reverse"/>), vertical ones from
    /// the bottom, radial ones clockwise from the top (cooldown masks).
    /// </summary>
    public void Filled(string? sprite, Rectangle r, EColor color, FillKind kind, float amount, bool reverse = false)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || color.A <= 0.002f) return;
        var img = _sprites.Get(sprite);
        var s = img.Source;
        switch (kind)
        {
            case FillKind.Horizontal:
                {
                    float w = r.Width * amount;
                    var src = reverse ? new Rectangle(s.X + s.Width * (1 - amount), s.Y, s.Width * amount, s.Height) : new Rectangle(s.X, s.Y, s.Width * amount, s.Height);
                    var dst = reverse ? new Rectangle(r.X + r.Width - w, r.Y, w, r.Height) : new Rectangle(r.X, r.Y, w, r.Height);
                    RL.DrawTexturePro(img.Texture, src, dst, Vector2.Zero, 0f, C(color));
                    break;
                }
            case FillKind.Vertical:
                {
                    float h = r.Height * amount;
                    var src = new Rectangle(s.X, s.Y + s.Height * (1 - amount), s.Width, s.Height * amount);
                    RL.DrawTexturePro(img.Texture, src, new Rectangle(r.X, r.Y + r.Height - h, r.Width, h), Vector2.Zero, 0f, C(color));
                    break;
                }
            default:
                Radial(img, r, color, amount, reverse);
                break;
        }
    }

    private static void Radial(in SpriteImage img, Rectangle r, EColor color, float amount, bool counterClockwise)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float tw = img.Texture.Width, th = img.Texture.Height;
        var s = img.Source;
        Vector2 Uv(Vector2 p) => new((s.X + (p.X - r.X) / r.Width * s.Width) / tw, (s.Y + (p.Y - r.Y) / r.Height * s.Height) / th);
        Vector2 Edge(float angle)
        {
            // Angle 0 is straight up, growing clockwise; the point where that ray leaves the rectangle.
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            float kx = MathF.Abs(d.X) > 1e-6f ? r.Width / 2 / MathF.Abs(d.X) : float.MaxValue;
            float ky = MathF.Abs(d.Y) > 1e-6f ? r.Height / 2 / MathF.Abs(d.Y) : float.MaxValue;
            return centre + d * MathF.Min(kx, ky);
        }
        const int segments = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        float total = MathF.Tau * amount * (counterClockwise ? -1 : 1);
        var col = C(color);
        // Starting a new kind of primitive resets the batch's texture, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(img.Texture.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        var uc = Uv(centre);
        for (int i = 0; i < n; i++)
        {
            var a = Edge(total * i / n);
            var b = Edge(total * (i + 1) / n);
            var ua = Uv(a);
            var ub = Uv(b);
            // Counter-clockwise on screen whichever way the fill turns.
            Rlgl.TexCoord2f(uc.X, uc.Y);
            Rlgl.Vertex2f(centre.X, centre.Y);
            if (counterClockwise)
            {
                Rlgl.TexCoord2f(ua.X, ua.Y);
                Rlgl.Vertex2f(a.X, a.Y);
                Rlgl.TexCoord2f(ub.X, ub.Y);
                Rlgl.Vertex2f(b.X, b.Y);
            }
            else
            {
                Rlgl.TexCoord2f(ub.X, ub.Y);
                Rlgl.Vertex2f(b.X, b.Y);
                Rlgl.TexCoord2f(ua.X, ua.Y);
                Rlgl.Vertex2f(a.X, a.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>What an off-screen camera filmed, shown in the rectangle.</summary>
    public void Texture(RenderTexture texture, Rectangle r, EColor color)
    {
        if (_frame == null || color.A <= 0.002f) return;
        var tex = _frame.TextureOf(texture);
        // Render targets are stored bottom-up.
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), r, Vector2.Zero, 0f, C(color));
    }

    // ---------------------------------------------------------------- text

    /// <summary>Advance of one character at a pixel size, with the drawing font (the layout measures with it).</summary>
    public float Advance(int codepoint, float px, bool bold) => _fonts.Advance(codepoint, px, bold);

    public float LineWidth(ReadOnlySpan<char> text, float px, bool bold) => _fonts.LineWidth(text, px, bold);

    public void Glyph(int codepoint, Vector2 topLeft, float px, bool bold, EColor color, float outline = 0f, EColor outlineColor = default)
    {
        if (color.A <= 0.004f) return;
        if (outline > 0.1f && outlineColor.A > 0.004f)
        {
            var oc = C(outlineColor);
            _fonts.DrawGlyph(codepoint, topLeft + new Vector2(0, outline * 1.5f), px, bold, oc with { A = (byte)(oc.A * 0.5f) });
            for (int k = 0; k < 8; k++)
            {
                float a = MathF.Tau * k / 8;
                _fonts.DrawGlyph(codepoint, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, px, bold, oc);
            }
        }
        _fonts.DrawGlyph(codepoint, topLeft, px, bold, C(color));
    }

    /// <summary>One line of text with its top-left at <paramref name="topLeft"/>.</summary>
    public void Text(ReadOnlySpan<char> text, Vector2 topLeft, float px, EColor color, bool bold = false, float outline = 0f, EColor outlineColor = default)
    {
        if (color.A <= 0.004f) return;
        var oc = C(outlineColor);
        _fonts.DrawLine(text, topLeft, px, bold, C(color), outline, oc);
    }

    /// <summary>One line centred in a rectangle.</summary>
    public void TextCentered(ReadOnlySpan<char> text, Rectangle r, float px, EColor color, bool bold = false, float outline = 0f, EColor outlineColor = default)
    {
        float w = LineWidth(text, px, bold);
        Text(text, new Vector2(r.X + (r.Width - w) / 2, r.Y + (r.Height - px) / 2), px, color, bold, outline, outlineColor);
    }

    // ---------------------------------------------------------------- clipping

    /// <summary>Clips everything drawn until the matching <see cref="PopClip"/> to the rectangle (inside the current clip).</summary>
    public void PushClip(Rectangle r)
    {
        if (_clips.Count > 0)
        {
            var p = _clips.Peek();
            float x0 = Math.Max(p.X, r.X), y0 = Math.Max(p.Y, r.Y);
            float x1 = Math.Min(p.X + p.Width, r.X + r.Width), y1 = Math.Min(p.Y + p.Height, r.Y + r.Height);
            r = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            RL.EndScissorMode();
        }
        _clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        RL.EndScissorMode();
        if (_clips.Count > 0) Scissor(_clips.Peek());
    }

    private static void Scissor(Rectangle r) =>
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
}
