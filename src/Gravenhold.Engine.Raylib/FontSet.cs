using System.Numerics;
using Gravenhold.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// The game's typeface at a few raster sizes (regular and bold), picking the nearest larger one for each size so
/// text stays crisp from small labels to titles. Measuring and drawing use the same glyph advances, so the
/// interface's layout matches what is drawn. The largest raster keeps in the atlas only the characters large text
/// shows (the bold titles, banners and numbers: letters, figures and signs); any other character that large is drawn
/// from the next raster that has it, scaled up. Without the font file the built-in font stands in.
/// </summary>
internal sealed unsafe class FontSet
{
    private static readonly int[] Sizes = [24, 48, 96];

    /// <summary>The raster sizes, in pixels, smallest first.</summary>
    internal static int[] RasterSizes => Sizes;
    private const float GlyphRim = 1f;
    private readonly GlyphTable[] _regularGlyphs = new GlyphTable[Sizes.Length];
    private readonly GlyphTable[] _boldGlyphs = new GlyphTable[Sizes.Length];

    /// <summary>
    /// One raster size's glyphs, looked up by codepoint through a table (the font's own lookup walks all glyphs),
    /// with their atlas rectangles, offsets and advances, so that text is drawn as plain textured quads.
    /// </summary>
    internal sealed class GlyphTable
    {
        private const int Direct = 0x2100;
        private readonly short[] _index = new short[Direct];
        private readonly Dictionary<int, int> _others = new();
        private int _fallback;
        private readonly bool[] _held;

        /// <summary>The next smaller raster, which draws what this one does not hold.</summary>
        public GlyphTable? Smaller;
        public Texture2D Texture;
        public readonly float BaseSize;
        public readonly float Padding;
        public readonly Rectangle[] Source;
        public readonly Vector2[] Offset;
        public readonly float[] AdvanceX;
        private readonly int[] _handles;

        /// <summary>
        /// Reads the glyphs and hands each that <paramref name="holds"/> keeps to the atlas from the font's own page,
        /// with a one-pixel clear rim (the page's wider padding would only take room). Every glyph's measures are
        /// kept, held or not.
        /// </summary>
        public GlyphTable(Font font, Image page, TextureAtlas atlas, Func<int, bool>? holds = null)
            : this(font.BaseSize, Math.Min(font.GlyphPadding, GlyphRim), font.GlyphCount)
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                float pad = Padding;
                var region = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                bool held = holds == null || holds(g.Value) || g.Value == '?';
                _handles[i] = held && region.Width >= 1 && region.Height >= 1 ? atlas.Add(page, region) : -1;
                Set(i, g.Value, new Rectangle(0, 0, r.Width, r.Height), new Vector2(g.OffsetX, g.OffsetY), g.AdvanceX != 0 ? g.AdvanceX : r.Width, held);
            }
        }

        /// <summary>
        /// Takes the glyphs as the font reader gave them, handing each that <paramref name="holds"/> keeps to the
        /// atlas with a one-pixel clear rim; every glyph's measures are kept, held or not.
        /// </summary>
        public GlyphTable(FontRasters.Raster raster, TextureAtlas atlas, Func<int, bool>? holds = null)
            : this(raster.Size, GlyphRim, raster.Count)
        {
            for (int i = 0; i < raster.Count; i++)
            {
                var g = raster.Glyphs[i];
                int w = g.Image.Width, h = g.Image.Height;
                bool held = holds == null || holds(g.Value) || g.Value == '?';
                _handles[i] = held ? atlas.AddCoverage(w, h, (byte*)g.Image.Data, (int)GlyphRim) : -1;
                Set(i, g.Value, new Rectangle(0, 0, w, h), new Vector2(g.OffsetX, g.OffsetY), g.AdvanceX != 0 ? g.AdvanceX : w, held);
            }
        }

        /// <summary>A table of <paramref name="count"/> glyphs, each given by <see cref="Set"/>.</summary>
        internal GlyphTable(float baseSize, float padding, int count)
        {
            BaseSize = baseSize;
            Padding = padding;
            Source = new Rectangle[count];
            Offset = new Vector2[count];
            AdvanceX = new float[count];
            _handles = new int[count];
            _held = new bool[count];
            Array.Fill(_index, (short)-1);
        }

        /// <summary>Sets one glyph: its codepoint, its rectangle (in the atlas once complete), offset and advance, and whether its pixels are here.</summary>
        internal void Set(int i, int codepoint, Rectangle source, Vector2 offset, float advance, bool held)
        {
            Source[i] = source;
            Offset[i] = offset;
            AdvanceX[i] = advance;
            _held[i] = held;
            if (codepoint >= 0 && codepoint < Direct) _index[codepoint] = (short)i;
            else _others[codepoint] = i;
            if (codepoint == '?') _fallback = i;
        }

        /// <summary>Whether the glyph at <paramref name="i"/> has its pixels in this raster (else a smaller one draws it).</summary>
        public bool Holds(int i) => _held[i];

        /// <summary>Points every glyph at its place in the finished atlas.</summary>
        public void Complete(TextureAtlas atlas)
        {
            Texture = atlas.Texture;
            var white = atlas.WhiteRect;
            for (int i = 0; i < Source.Length; i++)
            {
                if (!_held[i]) continue;
                if (_handles[i] < 0)
                {
                    Source[i] = white;
                    continue;
                }
                var place = atlas[_handles[i]];
                Source[i] = new Rectangle(place.X + Padding, place.Y + Padding, Source[i].Width, Source[i].Height);
            }
        }

        public int IndexOf(int codepoint)
        {
            if (codepoint >= 0 && codepoint < Direct)
            {
                int i = _index[codepoint];
                return i >= 0 ? i : _fallback;
            }
            return _others.TryGetValue(codepoint, out int k) ? k : _fallback;
        }
    }

    /// <summary>Reads the fonts and packs their glyphs into the atlas; call <see cref="Complete"/> once it is on the GPU.</summary>
    public FontSet(string assetsRoot, Log log, TextureAtlas atlas)
        : this(FontRasters.Start(assetsRoot), log, atlas)
    {
    }

    /// <summary>
    /// Packs the glyphs of fonts read ahead (waiting for their reader if it is not done) into the atlas, then lets
    /// go of them; call <see cref="Complete"/> once the atlas is on the GPU.
    /// </summary>
    public FontSet(FontRasters rasters, Log log, TextureAtlas atlas)
    {
        using (rasters)
        {
            var (regular, bold) = rasters.Take();
            if (regular == null || bold == null)
            {
                log.Warning("Font file missing: the built-in font stands in.");
                var f = RL.GetFontDefault();
                var page = RL.LoadImageFromTexture(f.Texture);
                var table = new GlyphTable(f, page, atlas);
                RL.UnloadImage(page);
                for (int i = 0; i < Sizes.Length; i++)
                {
                    _regularGlyphs[i] = _boldGlyphs[i] = table;
                }
                return;
            }
            for (int i = 0; i < Sizes.Length; i++)
            {
                // The largest raster still reads every character: layout measures every size from its advances.
                bool largest = i == Sizes.Length - 1;
                _regularGlyphs[i] = new GlyphTable(regular[i], atlas, largest ? RegularLargeHolds : null);
                _boldGlyphs[i] = new GlyphTable(bold[i], atlas, largest ? LargeHolds : null);
                if (i > 0)
                {
                    _regularGlyphs[i].Smaller = _regularGlyphs[i - 1];
                    _boldGlyphs[i].Smaller = _boldGlyphs[i - 1];
                }
            }
        }
    }

    /// <summary>Builds the set from finished tables, smallest raster first (each but the smallest may hold only some glyphs).</summary>
    internal FontSet(GlyphTable[] regular, GlyphTable[] bold)
    {
        _regularGlyphs = regular;
        _boldGlyphs = bold;
        for (int i = 1; i < regular.Length; i++)
        {
            regular[i].Smaller ??= regular[i - 1];
            bold[i].Smaller ??= bold[i - 1];
        }
    }

    /// <summary>
    /// What the largest raster keeps in the atlas: the printable ASCII characters, the multiplication sign and the
    /// punctuation and currency signs past Latin-1. The game's own large texts use none of the rest; an accented
    /// letter that large (in a typed name) is scaled up from the middle raster, a little softer, and the atlas is
    /// spared more than half of what that size took.
    /// </summary>
    internal static bool LargeHolds(int codepoint) => codepoint is >= 32 and < 127 or 0xD7 or > 0xFF;

    /// <summary>
    /// What the regular face's largest raster keeps: nothing. Its texts are messages and hints, at most 34 units, so
    /// they reach that raster only on a window more than half as tall again as the layout's 720 rows, where the
    /// middle raster scaled up by a half or so stands in, a little softer.
    /// </summary>
    internal static bool RegularLargeHolds(int codepoint) => false;

    /// <summary>Points every glyph at the finished atlas.</summary>
    public void Complete(TextureAtlas atlas)
    {
        foreach (var t in _regularGlyphs) t.Complete(atlas);
        foreach (var t in _boldGlyphs) t.Complete(atlas);
    }

    private GlyphTable Pick(float px, bool bold)
    {
        var set = bold ? _boldGlyphs : _regularGlyphs;
        for (int i = 0; i < set.Length; i++)
            if (set[i].BaseSize >= px * 0.9f) return set[i];
        return set[^1];
    }

    /// <summary>
    /// The advance of one character at a pixel size (what layout measures with). Always read from the largest
    /// raster, so every size measures in exact proportion and drawing matches layout.
    /// </summary>
    public float Advance(int codepoint, float px, bool bold)
    {
        var table = (bold ? _boldGlyphs : _regularGlyphs)[^1];
        return table.AdvanceX[table.IndexOf(codepoint)] * px / table.BaseSize;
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

    /// <summary>Draws one codepoint with its line's top-left at <paramref name="pos"/>, as one textured quad.</summary>
    public void DrawGlyph(int codepoint, Vector2 pos, float px, bool bold, Color color) =>
        DrawGlyph(codepoint, pos, px, bold, color, Vector2.UnitX, Vector2.UnitY);

    /// <summary>
    /// Draws one glyph with its pen position at <paramref name="pos"/>, its baseline along the unit screen direction
    /// <paramref name="right"/> and its height along <paramref name="down"/> (a turned text turns its letters).
    /// </summary>
    public void DrawGlyph(int codepoint, Vector2 pos, float px, bool bold, Color color, Vector2 right, Vector2 down)
    {
        if (codepoint == ' ') return;
        var q = Place(codepoint, pos, px, bold, right, down);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(q.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(q.U0, q.V0);
        Rlgl.Vertex2f(q.A.X, q.A.Y);
        Rlgl.TexCoord2f(q.U0, q.V1);
        Rlgl.Vertex2f(q.B.X, q.B.Y);
        Rlgl.TexCoord2f(q.U1, q.V1);
        Rlgl.Vertex2f(q.C.X, q.C.Y);
        Rlgl.TexCoord2f(q.U1, q.V0);
        Rlgl.Vertex2f(q.D.X, q.D.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One glyph's quad: its corners from the top-left round by the bottom, and its rectangle in the texture.</summary>
    internal readonly record struct GlyphQuad(uint Texture, Vector2 A, Vector2 B, Vector2 C, Vector2 D, float U0, float V0, float U1, float V1);

    /// <summary>
    /// Where one glyph is drawn and from which pixels: the raster picked for the size, or the next smaller one
    /// holding the glyph, scaled by its own size.
    /// </summary>
    internal GlyphQuad Place(int codepoint, Vector2 pos, float px, bool bold, Vector2 right, Vector2 down)
    {
        var t = Pick(px, bold);
        int i = t.IndexOf(codepoint);
        while (!t.Holds(i) && t.Smaller != null)
        {
            t = t.Smaller;
            i = t.IndexOf(codepoint);
        }
        float k = px / t.BaseSize;
        var src = t.Source[i];
        float pad = t.Padding;
        float lx0 = (t.Offset[i].X - pad) * k, ly0 = (t.Offset[i].Y - pad) * k;
        float lx1 = lx0 + (src.Width + 2f * pad) * k, ly1 = ly0 + (src.Height + 2f * pad) * k;
        float tw = t.Texture.Width, th = t.Texture.Height;
        float u0 = (src.X - pad) / tw, v0 = (src.Y - pad) / th;
        float u1 = (src.X + src.Width + pad) / tw, v1 = (src.Y + src.Height + pad) / th;
        var a = pos + right * lx0 + down * ly0;
        var b = pos + right * lx0 + down * ly1;
        var c = pos + right * lx1 + down * ly1;
        var d = pos + right * lx1 + down * ly0;
        return new GlyphQuad(t.Texture.Id, a, b, c, d, u0, v0, u1, v1);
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
}

/// <summary>
/// The game's two typefaces read at <see cref="FontSet"/>'s raster sizes, each glyph's coverage and measures as the
/// font reader makes them. Reading them needs no window, so it runs on a thread of its own from before the window
/// opens; the renderer takes them when it packs its atlas, and they are let go once packed.
/// </summary>
internal sealed unsafe class FontRasters : IDisposable
{
    /// <summary>One raster size's glyphs, in the order of the codepoints asked for.</summary>
    public readonly struct Raster(int size, GlyphInfo* glyphs, int count)
    {
        public int Size { get; } = size;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public int Count { get; } = count;
    }

    /// <summary>The characters every raster holds: printable ASCII, Latin-1 and a few signs past it.</summary>
    internal static int[] Codepoints()
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange([0x2022, 0x2026, 0x2014, 0x2013, 0x2019, 0x201C, 0x201D, 0x20AC]);
        return codepoints.ToArray();
    }

    private readonly Thread _reader;
    private Raster[]? _regular, _bold;
    private Exception? _failure;
    private bool _taken;

    private FontRasters(string assetsRoot, int[] sizes)
    {
        string regular = Path.Combine(assetsRoot, "Fonts", "Fredoka-SemiBold.ttf");
        string bold = Path.Combine(assetsRoot, "Fonts", "Fredoka-Bold.ttf");
        _reader = new Thread(() =>
        {
            try
            {
                if (!File.Exists(regular)) return;
                if (!File.Exists(bold)) bold = regular;
                var cps = Codepoints();
                _regular = Read(regular, sizes, cps);
                _bold = Read(bold, sizes, cps);
            }
            catch (Exception e)
            {
                _failure = e;
            }
        })
        { IsBackground = true, Name = "Font rasters" };
        _reader.Start();
    }

    /// <summary>Starts reading the game's fonts from <paramref name="assetsRoot"/> at <see cref="FontSet"/>'s sizes.</summary>
    public static FontRasters Start(string assetsRoot) => new(assetsRoot, FontSet.RasterSizes);

    /// <summary>The rasters, smallest first, once read (waits for the reader; its failure is thrown here); nulls without the font files.</summary>
    public (Raster[]? Regular, Raster[]? Bold) Take()
    {
        _reader.Join();
        _taken = true;
        if (_failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_failure);
        return (_regular, _bold);
    }

    private static Raster[] Read(string path, int[] sizes, int[] cps)
    {
        var file = File.ReadAllBytes(path);
        var rasters = new Raster[sizes.Length];
        fixed (byte* data = file)
        fixed (int* codepoints = cps)
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                var glyphs = RL.LoadFontData(data, file.Length, sizes[i], codepoints, cps.Length, FontType.Default);
                if (glyphs == null) throw new InvalidDataException($"The font '{path}' could not be read at {sizes[i]} px.");
                rasters[i] = new Raster(sizes[i], glyphs, cps.Length);
            }
        }
        return rasters;
    }

    /// <summary>Lets go of the glyphs read (waiting for the reader first, if it was never taken from).</summary>
    public void Dispose()
    {
        if (!_taken) _reader.Join();
        Free(_regular);
        Free(_bold);
        _regular = _bold = null;
    }

    private static void Free(Raster[]? rasters)
    {
        if (rasters == null) return;
        foreach (var r in rasters)
            if (r.Glyphs != null) RL.UnloadFontData(r.Glyphs, r.Count);
    }
}
