using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Raylib_cs;
using EColor = Gravenhold.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// Draws the interface's draw list each frame: images (simple, nine-sliced, filled, radial), render textures and
/// texts with their runs and inline icons, clipped by masks. It also measures text for the interface's layout
/// with the same font, and tells the layout the sprites' sizes and borders. A pressed button and its content
/// shrink a little while held.
/// </summary>
public sealed class UiDrawer : ITextMeasurer, ISpriteCatalog
{
    private const float PressScale = 0.93f;

    /// <summary>
    /// Images fainter than this are not drawn: at under 2% they move no pixel by more than five steps of 255, yet a
    /// screen-sized one (the invisible tap catchers over panels) costs the software renderer a blended pass over
    /// every pixel. They still take their taps: hit testing does not come here.
    /// </summary>
    private const float FaintestDrawnAlpha = 0.02f;

    private readonly FrameRenderer _frame;
    private readonly SpriteLibrary _sprites;
    private readonly FontSet _fonts;
    private readonly Vector2[] _poly = new Vector2[8];
    private readonly Dictionary<Button, Vector2> _pressCentres = new();
    private bool _reported;

    internal UiDrawer(FrameRenderer frame, SpriteLibrary sprites, FontSet fonts)
    {
        _frame = frame;
        _sprites = sprites;
        _fonts = fonts;
    }

    /// <summary>Installs this drawer as the world's text measurer and sprite catalogue.</summary>
    public void Attach(World world)
    {
        world.Ui.Sprites = this;
        world.Ui.TextMeasurer = this;
    }

    // ---------------------------------------------------------------- layout services

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => _fonts.LineWidth(text, fontSize, bold);

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public bool TryGetSprite(string name, out SpriteInfo info)
    {
        if (name == null || !_sprites.TryGet(name, out var img))
        {
            info = default;
            return false;
        }
        var b = img.Border;
        info = new SpriteInfo(new Vector2(img.Source.Width, img.Source.Height), new Vector4(b.X, b.W, b.Z, b.Y));
        return true;
    }

    // ---------------------------------------------------------------- drawing

    public void Draw(World world, int width, int height)
    {
        var list = world.Ui.BuildDrawList(new Vector2(width, height));
        _pressCentres.Clear();
        // Flat drawing does not depend on which way its triangles wind.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool clipping = false;
        UiRect clip = default;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item.HasClip != clipping || item.HasClip && !SameRect(item.ClipRect, clip))
            {
                if (clipping) RL.EndScissorMode();
                clipping = item.HasClip;
                clip = item.ClipRect;
                if (clipping)
                    RL.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            float scale = 1f;
            Vector2 pivot = default;
            var button = item.Graphic.GetComponentInParent<Button>();
            if (button != null && button.IsPressed && button.IsActiveAndEnabled)
            {
                if (!_pressCentres.TryGetValue(button, out pivot))
                {
                    pivot = item.Center;
                    _pressCentres[button] = pivot;
                }
                scale = PressScale;
            }
            try
            {
                switch (item.Kind)
                {
                    case UiDrawKind.Image: DrawImage(item, scale, pivot); break;
                    case UiDrawKind.RawImage: DrawRaw(item, scale, pivot); break;
                    case UiDrawKind.Text: DrawText(item, scale, pivot); break;
                }
            }
            catch (Exception e) when (!_reported)
            {
                // A broken graphic must not take the frame down; report it once.
                _reported = true;
                world.Log.Error($"Drawing '{item.Graphic.Name}' failed: {e}");
            }
        }
        if (clipping) RL.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static bool SameRect(UiRect a, UiRect b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private static Vector2 Press(Vector2 p, float scale, Vector2 pivot) => scale == 1f ? p : pivot + (p - pivot) * scale;

    private static RColor C(EColor c) => WorldRenderer.ToRaylib(c);

    private static Vector2 UnitOr(Vector2 v, Vector2 fallback)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : fallback;
    }

    /// <summary>A colour with its alpha multiplied by <paramref name="alpha"/>.</summary>
    private static RColor Fade(RColor c, float alpha) => c with { A = (byte)Math.Clamp((int)(c.A * alpha + 0.5f), 0, 255) };

    /// <summary>Maps a point in 0..1 of the item (y up) to the screen, with the press reaction.</summary>
    private static Vector2 At(in UiDrawItem item, Vector2 n, float scale, Vector2 pivot) => Press(item.NormalizedToScreen(n), scale, pivot);

    private void DrawImage(in UiDrawItem item, float scale, Vector2 pivot)
    {
        var img = item.Image!;
        if (item.Color.A < FaintestDrawnAlpha) return;
        var sprite = _sprites.Get(img.Sprite);
        switch (img.Type)
        {
            case ImageType.Sliced:
                {
                    var border = img.EffectiveSliceBorder; // left, bottom, right, top in sprite pixels
                    if (border == Vector4.Zero && sprite.Sliced) border = new Vector4(sprite.Border.X, sprite.Border.W, sprite.Border.Z, sprite.Border.Y);
                    if (border == Vector4.Zero) goto default;
                    DrawSliced(item, sprite, border, scale, pivot, img.FillCenter);
                    break;
                }
            case ImageType.Filled when img.FillMethod == FillMethod.Radial360:
                {
                    int n = img.GetRadialFillPolygon(_poly);
                    if (n < 3) return;
                    var col = C(item.Color);
                    // Starting a new kind of primitive resets the batch's texture, so the texture is set after it.
                    Rlgl.Begin(DrawMode.Triangles);
                    Rlgl.SetTexture(sprite.Texture.Id);
                    Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                    for (int k = 1; k + 1 < n; k++)
                    {
                        Vert(item, sprite, _poly[0], scale, pivot);
                        Vert(item, sprite, _poly[k], scale, pivot);
                        Vert(item, sprite, _poly[k + 1], scale, pivot);
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    // Back to quads with a fresh batch, whose draws all start as quads again.
                    Rlgl.DrawRenderBatchActive();
                    break;
                }
            case ImageType.Filled:
                {
                    var f = img.GetFillBounds();
                    if (f.Width <= 0f || f.Height <= 0f) return;
                    QuadUv(item, sprite, f, scale, pivot, C(item.Color));
                    break;
                }
            default:
                QuadUv(item, sprite, new UiRect(0, 0, 1, 1), scale, pivot, C(item.Color));
                break;
        }
    }

    /// <summary>One vertex of a fill polygon: the point and the same fraction of the sprite.</summary>
    private static void Vert(in UiDrawItem item, in SpriteImage s, Vector2 n, float scale, Vector2 pivot)
    {
        var p = At(item, n, scale, pivot);
        float tw = s.Texture.Width, th = s.Texture.Height;
        Rlgl.TexCoord2f((s.Source.X + n.X * s.Source.Width) / tw, (s.Source.Y + (1f - n.Y) * s.Source.Height) / th);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>The part <paramref name="f"/> (0..1, y up) of the item, showing the same part of the sprite.</summary>
    private static void QuadUv(in UiDrawItem item, in SpriteImage s, UiRect f, float scale, Vector2 pivot, RColor col)
    {
        var bl = new Vector2(f.X, f.Y);
        var br = new Vector2(f.X + f.Width, f.Y);
        var tr = new Vector2(f.X + f.Width, f.Y + f.Height);
        var tl = new Vector2(f.X, f.Y + f.Height);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(s.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // Counter-clockwise on the screen (y down): top-left, bottom-left, bottom-right, top-right.
        Vert(item, s, tl, scale, pivot);
        Vert(item, s, bl, scale, pivot);
        Vert(item, s, br, scale, pivot);
        Vert(item, s, tr, scale, pivot);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawSliced(in UiDrawItem item, in SpriteImage s, Vector4 border, float scale, Vector2 pivot, bool fillCenter)
    {
        // Border widths in canvas units equal sprite pixels; clamp them so opposite borders never cross.
        var r = item.LocalRect;
        float l = border.X, b = border.Y, rt = border.Z, t = border.W;
        float k = Math.Min(1f, Math.Min(r.Width / Math.Max(l + rt, 1e-3f), r.Height / Math.Max(t + b, 1e-3f)));
        Span<float> xs = [0f, l * k / r.Width, 1f - rt * k / r.Width, 1f];
        Span<float> ys = [0f, b * k / r.Height, 1f - t * k / r.Height, 1f];
        float sw = s.Source.Width, sh = s.Source.Height;
        Span<float> us = [0f, border.X / sw, 1f - border.Z / sw, 1f];
        Span<float> vs = [0f, border.Y / sh, 1f - border.W / sh, 1f];
        var col = C(item.Color);
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 1e-5f || ys[j + 1] - ys[j] <= 1e-5f) continue;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(s.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                SliceVertex(item, s, xs[i], ys[j + 1], us[i], vs[j + 1], scale, pivot);
                SliceVertex(item, s, xs[i], ys[j], us[i], vs[j], scale, pivot);
                SliceVertex(item, s, xs[i + 1], ys[j], us[i + 1], vs[j], scale, pivot);
                SliceVertex(item, s, xs[i + 1], ys[j + 1], us[i + 1], vs[j + 1], scale, pivot);
                Rlgl.End();
            }
        }
        Rlgl.SetTexture(0);
    }

    private static void SliceVertex(in UiDrawItem item, in SpriteImage s, float x, float y, float u, float v, float scale, Vector2 pivot)
    {
        var p = At(item, new Vector2(x, y), scale, pivot);
        Rlgl.TexCoord2f((s.Source.X + u * s.Source.Width) / s.Texture.Width, (s.Source.Y + (1f - v) * s.Source.Height) / s.Texture.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawRaw(in UiDrawItem item, float scale, Vector2 pivot)
    {
        var raw = item.RawImage!;
        if (raw.Texture == null || item.Color.A < FaintestDrawnAlpha) return;
        var tex = _frame.TextureOf(raw.Texture);
        var uv = raw.UvRect;
        var col = C(item.Color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // Render targets are stored bottom-up, so texture v grows with the rectangle's y.
        RawVertex(item, uv, 0, 1, scale, pivot);
        RawVertex(item, uv, 0, 0, scale, pivot);
        RawVertex(item, uv, 1, 0, scale, pivot);
        RawVertex(item, uv, 1, 1, scale, pivot);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void RawVertex(in UiDrawItem item, UiRect uv, float x, float y, float scale, Vector2 pivot)
    {
        var p = At(item, new Vector2(x, y), scale, pivot);
        Rlgl.TexCoord2f(uv.X + x * uv.Width, uv.Y + y * uv.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UiDrawItem item, float scale, Vector2 pivot)
    {
        var text = item.Text!;
        var glyphs = text.Glyphs;
        float ppu = item.PixelsPerUnit * scale;
        // The baseline and the letters' height follow the rectangle, so a turned text turns its letters.
        var right = UnitOr(item.TopRight - item.TopLeft, Vector2.UnitX);
        var down = UnitOr(item.BottomLeft - item.TopLeft, Vector2.UnitY);
        // Indexed: the list is handed out as an interface, whose enumerator would be made anew for every text drawn.
        for (int g = 0; g < glyphs.Count; g++)
        {
            var run = glyphs[g];
            int visible = text.VisibleCharsOf(run);
            if (visible <= 0) continue;
            var color = item.RunColor(run);
            if (color.A <= 0.004f) continue;
            var topLeft = Press(item.TopLeftOffsetToScreen(new Vector2(run.X, run.Y)), scale, pivot);
            if (run.Sprite != null)
            {
                float size = run.Height * ppu;
                float w = run.Width * ppu;
                var s = _sprites.Get(run.Sprite);
                float side = Math.Min(size, w);
                var spriteColor = color with { A = color.A * text.CharacterAlphaAt(run.CharStart) };
                RL.DrawTexturePro(s.Texture, s.Source, new Rectangle(topLeft.X + (w - side) / 2, topLeft.Y + (size - side) / 2, side, side),
                    Vector2.Zero, 0f, C(spriteColor));
                continue;
            }
            float px = run.FontSize * ppu;
            if (px < 2f) continue;
            // The line box is 1.2 font sizes tall; the glyphs sit in its middle.
            var pos = topLeft + down * ((run.Height * ppu - px) * 0.5f);
            var rc = C(color);
            var outlineColor = C(text.OutlineColor with { A = text.OutlineColor.A * color.A });
            var shadowColor = C(text.ShadowColor with { A = text.ShadowColor.A * color.A });
            float outline = text.Outline ? Math.Max(1f, text.OutlineWidth * ppu) : 0f;
            var shadowOffset = (right * text.ShadowOffset.X - down * text.ShadowOffset.Y) * ppu;
            float x = 0f;
            var span = run.Text.AsSpan();
            int shown = 0;
            for (int i = 0; i < span.Length && shown < visible; i++)
            {
                int cp = span[i];
                if (char.IsHighSurrogate(span[i]) && i + 1 < span.Length) cp = char.ConvertToUtf32(span[i], span[++i]);
                var p = pos + right * x;
                float charAlpha = text.HasCharacterAlpha ? text.CharacterAlphaAt(run.CharStart + shown) : 1f;
                if (cp != ' ' && charAlpha > 0.004f)
                {
                    var glyphColor = charAlpha < 1f ? Fade(rc, charAlpha) : rc;
                    if (text.Shadow) _fonts.DrawGlyph(cp, p + shadowOffset, px, run.Bold, charAlpha < 1f ? Fade(shadowColor, charAlpha) : shadowColor, right, down);
                    if (outline > 0f)
                    {
                        var oc = charAlpha < 1f ? Fade(outlineColor, charAlpha) : outlineColor;
                        for (int k = 0; k < 8; k++)
                        {
                            float a = MathF.Tau * k / 8;
                            _fonts.DrawGlyph(cp, p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, px, run.Bold, oc, right, down);
                        }
                    }
                    _fonts.DrawGlyph(cp, p, px, run.Bold, glyphColor, right, down);
                }
                x += _fonts.Advance(cp, px, run.Bold);
                shown++;
            }
        }
    }
}
