using System.Numerics;
using Gravenhold.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// The game's typeface at a few raster sizes (regular and bold), picking the nearest larger one for each size so
/// text stays crisp from small labels to titles. Measuring and drawing use the same glyph advances, so the
/// interface's layout matches what is drawn. Without the font file the built-in font stands in.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = [24, 48, 96];
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly bool _loaded;

    public FontSet(string assetsRoot, Log log)
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange([0x2022, 0x2026, 0x2014, 0x2013, 0x2019, 0x201C, 0x201D, 0x20AC]);
        var cps = codepoints.ToArray();
        string regular = Path.Combine(assetsRoot, "Fonts", "Fredoka-SemiBold.ttf");
        string bold = Path.Combine(assetsRoot, "Fonts", "Fredoka-Bold.ttf");
        if (!File.Exists(regular))
        {
            log.Warning("Font file missing: the built-in font stands in.");
            var f = RL.GetFontDefault();
            for (int i = 0; i < Sizes.Length; i++) _regular[i] = _bold[i] = f;
            return;
        }
        if (!File.Exists(bold)) bold = regular;
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = Load(regular, Sizes[i], cps);
            _bold[i] = Load(bold, Sizes[i], cps);
        }
        _loaded = true;
    }

    private static Font Load(string path, int size, int[] cps)
    {
        var font = RL.LoadFontEx(path, size, cps, cps.Length);
        var tex = font.Texture;
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        return font;
    }

    public Font Pick(float px, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= px * 0.9f) return set[i];
        return set[^1];
    }

    /// <summary>
    /// The advance of one character at a pixel size (what layout measures with). Always read from the largest
    /// raster, so every size measures in exact proportion and drawing matches layout.
    /// </summary>
    public float Advance(int codepoint, float px, bool bold)
    {
        var font = (bold ? _bold : _regular)[^1];
        int index = RL.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        float scale = px / font.BaseSize;
        return (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width) * scale;
    }

    /// <summary>The width of one line of text at a pixel size.</summary>
    public float LineWidth(ReadOnlySpan<char> text, float px, bool bold)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(cp, px, bold);
        }
        return w;
    }

    /// <summary>Draws one codepoint with its top-left at <paramref name="pos"/>.</summary>
    public void DrawGlyph(int codepoint, Vector2 pos, float px, bool bold, Color color)
    {
        if (codepoint == ' ') return;
        RL.DrawTextCodepoint(Pick(px, bold), codepoint, pos, px, color);
    }

    /// <summary>
    /// Draws a line with an outline (drawn as offset copies round the text) and a soft drop shadow, so it reads
    /// over the busy battlefield.
    /// </summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 pos, float px, bool bold, Color color, float outline, Color outlineColor)
    {
        if (outline > 0.1f)
        {
            var shadow = new Color(outlineColor.R, outlineColor.G, outlineColor.B, (byte)(outlineColor.A * 0.45f));
            DrawRun(text, pos + new Vector2(0, outline * 1.6f), px, bold, shadow);
            const int steps = 8;
            for (int k = 0; k < steps; k++)
            {
                float a = MathF.Tau * k / steps;
                DrawRun(text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, px, bold, outlineColor);
            }
        }
        DrawRun(text, pos, px, bold, color);
    }

    private void DrawRun(ReadOnlySpan<char> text, Vector2 pos, float px, bool bold, Color color)
    {
        float x = pos.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            DrawGlyph(cp, new Vector2(x, pos.Y), px, bold, color);
            x += Advance(cp, px, bold);
        }
    }

    public void Dispose()
    {
        if (!_loaded) return;
        foreach (var f in _regular) RL.UnloadFont(f);
        foreach (var f in _bold) RL.UnloadFont(f);
    }
}
