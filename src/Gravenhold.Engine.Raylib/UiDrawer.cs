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
/// <para>The interface is kept drawn in a texture of the window's size and redrawn only where it changed: each
/// frame every graphic's quads are worked out as before but recorded, not sent; a graphic whose quads, textures
/// or clip differ from the last frame's at its place in the list marks the tiles it covered and covers dirty, and
/// only those tiles are cleared and drawn again, from every graphic that reaches them, into the texture. The
/// texture holds its colours multiplied by their coverage, so laid over the world it gives what drawing the
/// graphics there one by one gives; it is laid only over the tiles something covers. Render textures shown in the
/// interface (a hero's turning portrait) are drawn again every frame, since their pixels change without their
/// quads. <see cref="Prepare"/> records and redraws, binding the texture's target, before the frame's own target is
/// bound; <see cref="Draw"/> lays the texture over the frame.</para>
/// </summary>
public sealed class UiDrawer : ITextMeasurer, ISpriteCatalog, IDisposable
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

    /// <summary>
    /// Records this frame's interface and redraws what changed into the kept texture; call before the frame's target
    /// is bound (it binds the texture's). <paramref name="cached"/> false draws nothing ahead: <see cref="Draw"/>
    /// then sends every graphic straight to the frame, as a frame without the texture does.
    /// </summary>
    public void Prepare(World world, int width, int height, bool cached = true)
    {
        var list = world.Ui.BuildDrawList(new Vector2(width, height));
        _pressCentres.Clear();
        (_prev, _cur) = (_cur, _prev);
        _cur.Clear();
        for (int i = 0; i < list.Count; i++) Record(world, list[i]);
        _direct = !cached || !Gl.Available;
        if (_direct) (_width, _height) = (width, height);
        if (_direct) return;
        bool whole = EnsureCache(width, height);
        MarkChanges(whole);
        Redraw();
    }

    /// <summary>Lays the interface over the frame: the kept texture where something covers it, or every graphic when not kept.</summary>
    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        // Flat drawing does not depend on which way its triangles wind.
        Rlgl.DisableBackfaceCulling();
        if (_direct) Replay(_cur, 0, 0, _width, _height, everything: true);
        else Lay();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // ---------------------------------------------------------------- recording

    internal struct UiVertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    /// <summary>A run of vertices drawn with one texture, as quads or as triangles.</summary>
    internal struct Group
    {
        public uint Texture;
        public bool Triangles;
        public int First, Count;
    }

    /// <summary>One graphic's recording: its groups, clip, the pixels its vertices reach and a hash of all of it.</summary>
    internal struct Recorded
    {
        public Graphic Graphic;
        public int FirstGroup, EndGroup;
        public bool HasClip;
        public UiRect Clip;
        public float MinX, MinY, MaxX, MaxY;
        public ulong Hash;
        public bool Live;
    }

    internal sealed class Recording
    {
        public UiVertex[] Vertices = new UiVertex[4096];
        public int VertexCount;
        public Group[] Groups = new Group[512];
        public int GroupCount;
        public Recorded[] Items = new Recorded[256];
        public int ItemCount;

        public void Clear() => VertexCount = GroupCount = ItemCount = 0;
    }

    private Recording _cur = new(), _prev = new();
    private bool _direct = true;
    private int _width, _height;
    private bool _recordingTriangles;
    private uint _recordingTexture;

    private void Record(World world, in UiDrawItem item)
    {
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
        var r = _cur;
        if (r.ItemCount == r.Items.Length) Array.Resize(ref r.Items, r.Items.Length * 2);
        int firstVertex = r.VertexCount;
        ref var rec = ref r.Items[r.ItemCount];
        rec = new Recorded { Graphic = item.Graphic, FirstGroup = r.GroupCount, HasClip = item.HasClip, Clip = item.ClipRect, Live = item.Kind == UiDrawKind.RawImage };
        _recordingTexture = uint.MaxValue;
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
        rec = ref r.Items[r.ItemCount];
        rec.EndGroup = r.GroupCount;
        if (r.VertexCount == firstVertex) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        ulong hash = 14695981039346656037UL;
        for (int v = firstVertex; v < r.VertexCount; v++)
        {
            ref var x = ref r.Vertices[v];
            minX = MathF.Min(minX, x.X);
            maxX = MathF.Max(maxX, x.X);
            minY = MathF.Min(minY, x.Y);
            maxY = MathF.Max(maxY, x.Y);
            hash = Mix(Mix(Mix(Mix(Mix(hash, BitConverter.SingleToUInt32Bits(x.X)), BitConverter.SingleToUInt32Bits(x.Y)),
                BitConverter.SingleToUInt32Bits(x.U)), BitConverter.SingleToUInt32Bits(x.V)), x.Rgba);
        }
        for (int g = rec.FirstGroup; g < rec.EndGroup; g++)
            hash = Mix(Mix(hash, r.Groups[g].Texture), r.Groups[g].Triangles ? 1u : 0u);
        if (rec.HasClip)
        {
            var c = rec.Clip;
            hash = Mix(Mix(Mix(Mix(hash, BitConverter.SingleToUInt32Bits(c.X)), BitConverter.SingleToUInt32Bits(c.Y)),
                BitConverter.SingleToUInt32Bits(c.Width)), BitConverter.SingleToUInt32Bits(c.Height));
            minX = MathF.Max(minX, c.X);
            minY = MathF.Max(minY, c.Y);
            maxX = MathF.Min(maxX, c.X + c.Width);
            maxY = MathF.Min(maxY, c.Y + c.Height);
        }
        (rec.MinX, rec.MinY, rec.MaxX, rec.MaxY, rec.Hash) = (minX, minY, maxX, maxY, hash);
        r.ItemCount++;
    }

    private static ulong Mix(ulong hash, uint value)
    {
        for (int b = 0; b < 4; b++)
        {
            hash ^= (byte)(value >> (b * 8));
            hash *= 1099511628211UL;
        }
        return hash;
    }

    /// <summary>Starts (or goes on with) a run of vertices of <paramref name="texture"/>, for <paramref name="vertices"/> more.</summary>
    private void Begin(uint texture, bool triangles, int vertices)
    {
        var r = _cur;
        if (r.VertexCount + vertices > r.Vertices.Length) Array.Resize(ref r.Vertices, Math.Max(r.Vertices.Length * 2, r.VertexCount + vertices));
        if (_recordingTexture == texture && _recordingTriangles == triangles && r.GroupCount > r.Items[r.ItemCount].FirstGroup) return;
        if (r.GroupCount == r.Groups.Length) Array.Resize(ref r.Groups, r.Groups.Length * 2);
        r.Groups[r.GroupCount++] = new Group { Texture = texture, Triangles = triangles, First = r.VertexCount };
        _recordingTexture = texture;
        _recordingTriangles = triangles;
    }

    private void Vertex(float x, float y, float u, float v, RColor c)
    {
        var r = _cur;
        r.Vertices[r.VertexCount++] = new UiVertex { X = x, Y = y, U = u, V = v, Rgba = (uint)c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24 };
        r.Groups[r.GroupCount - 1].Count++;
    }

    // ---------------------------------------------------------------- the kept texture

    private const int Tile = 32;
    private RenderTexture2D _cache;
    private bool _made;
    private int _cols, _rows;
    private bool[] _dirty = [];
    private bool[] _covered = [];

    /// <summary>Makes the texture for this window size; true when it is new (everything is drawn into it).</summary>
    private bool EnsureCache(int width, int height)
    {
        if (_made && _width == width && _height == height) return false;
        if (_made) RL.UnloadRenderTexture(_cache);
        _width = width;
        _height = height;
        // Colour alone: the interface is drawn in order, with no depth.
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex;
        unsafe
        {
            tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        _cache = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        _made = true;
        _cols = (width + Tile - 1) / Tile;
        _rows = (height + Tile - 1) / Tile;
        _dirty = new bool[_cols * _rows];
        _covered = new bool[_cols * _rows];
        return true;
    }

    /// <summary>
    /// Marks dirty the tiles of every graphic that differs from the last frame's at its place (where it was and
    /// where it is), of every render texture, and all of them when <paramref name="whole"/>; notes the tiles covered.
    /// </summary>
    private void MarkChanges(bool whole)
    {
        Array.Fill(_dirty, whole);
        Array.Clear(_covered);
        int n = _cur.ItemCount, before = _prev.ItemCount;
        for (int i = 0; i < n; i++)
        {
            ref var now = ref _cur.Items[i];
            Mark(_covered, now);
            if (whole) continue;
            bool same = i < before && !now.Live && ReferenceEquals(_prev.Items[i].Graphic, now.Graphic) && _prev.Items[i].Hash == now.Hash;
            if (same) continue;
            // The same graphic drawn with the same runs: only its triangles and quads that moved or changed need
            // their tiles drawn again (a cooldown's sweep changes one triangle of its fan a frame).
            if (i < before && !now.Live && !_prev.Items[i].Live && ReferenceEquals(_prev.Items[i].Graphic, now.Graphic)
                && ChangedArea(_prev, _prev.Items[i], _cur, now, out var area))
            {
                Mark(_dirty, area.MinX, area.MinY, area.MaxX, area.MaxY);
                continue;
            }
            Mark(_dirty, now);
            if (i < before) Mark(_dirty, _prev.Items[i]);
        }
        for (int i = n; i < before; i++) Mark(_dirty, _prev.Items[i]);
    }

    /// <summary>A rectangle of the screen, in pixels from the top-left; empty when the maximum is not past the minimum.</summary>
    internal readonly record struct Area(float MinX, float MinY, float MaxX, float MaxY)
    {
        public bool IsEmpty => MaxX <= MinX || MaxY <= MinY;
    }

    /// <summary>
    /// Where one graphic's drawing differs between two recordings of it: the box round every triangle or quad that
    /// is not the same in both (as it was and as it is), within the graphic's clip. False when the two are not
    /// drawn with the same runs (textures, kinds, counts) or the same clip: then all of it may differ. An empty
    /// area means the two draw the same pixels.
    /// </summary>
    internal static bool ChangedArea(Recording before, in Recorded was, Recording after, in Recorded now, out Area area)
    {
        area = default;
        int groups = now.EndGroup - now.FirstGroup;
        if (was.EndGroup - was.FirstGroup != groups || was.HasClip != now.HasClip) return false;
        if (now.HasClip && !SameRect(was.Clip, now.Clip)) return false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int g = 0; g < groups; g++)
        {
            ref var a = ref before.Groups[was.FirstGroup + g];
            ref var b = ref after.Groups[now.FirstGroup + g];
            if (a.Texture != b.Texture || a.Triangles != b.Triangles || a.Count != b.Count) return false;
            int step = a.Triangles ? 3 : 4;
            for (int k = 0; k + step <= a.Count; k += step)
            {
                bool differs = false;
                for (int v = 0; v < step && !differs; v++)
                {
                    ref var x = ref before.Vertices[a.First + k + v];
                    ref var y = ref after.Vertices[b.First + k + v];
                    differs = x.X != y.X || x.Y != y.Y || x.U != y.U || x.V != y.V || x.Rgba != y.Rgba;
                }
                if (!differs) continue;
                for (int v = 0; v < step; v++)
                {
                    ref var x = ref before.Vertices[a.First + k + v];
                    ref var y = ref after.Vertices[b.First + k + v];
                    minX = MathF.Min(minX, MathF.Min(x.X, y.X));
                    maxX = MathF.Max(maxX, MathF.Max(x.X, y.X));
                    minY = MathF.Min(minY, MathF.Min(x.Y, y.Y));
                    maxY = MathF.Max(maxY, MathF.Max(x.Y, y.Y));
                }
            }
        }
        if (now.HasClip)
        {
            var c = now.Clip;
            minX = MathF.Max(minX, c.X);
            minY = MathF.Max(minY, c.Y);
            maxX = MathF.Min(maxX, c.X + c.Width);
            maxY = MathF.Min(maxY, c.Y + c.Height);
        }
        area = new Area(minX, minY, maxX, maxY);
        return true;
    }

    private void Mark(bool[] tiles, in Recorded r) => Mark(tiles, r.MinX, r.MinY, r.MaxX, r.MaxY);

    private void Mark(bool[] tiles, float minX, float minY, float maxX, float maxY)
    {
        if (maxX <= minX || maxY <= minY) return;
        // A pixel past the quads' edges: filtering reaches that far.
        int c0 = Math.Max(0, (int)MathF.Floor((minX - 1f) / Tile)), c1 = Math.Min(_cols - 1, (int)MathF.Floor((maxX + 1f) / Tile));
        int r0 = Math.Max(0, (int)MathF.Floor((minY - 1f) / Tile)), r1 = Math.Min(_rows - 1, (int)MathF.Floor((maxY + 1f) / Tile));
        for (int y = r0; y <= r1; y++)
            for (int x = c0; x <= c1; x++) tiles[y * _cols + x] = true;
    }

    // Blend factors and equation of OpenGL: what the Raylib layer's custom blend modes take.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>Clears and draws again each run of dirty tiles of a row, into the kept texture, colours multiplied by coverage.</summary>
    private void Redraw()
    {
        bool any = false;
        for (int i = 0; i < _dirty.Length && !any; i++) any = _dirty[i];
        if (!any) return;
        RL.BeginTextureMode(_cache);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        for (int row = 0; row < _rows; row++)
        {
            for (int col = 0; col < _cols; col++)
            {
                if (!_dirty[row * _cols + col]) continue;
                int end = col;
                while (end + 1 < _cols && _dirty[row * _cols + end + 1]) end++;
                int x = col * Tile, y = row * Tile;
                int w = Math.Min(_width, (end + 1) * Tile) - x, h = Math.Min(_height, y + Tile) - y;
                RL.BeginScissorMode(x, y, w, h);
                RL.ClearBackground(new RColor(0, 0, 0, 0));
                Replay(_cur, x, y, w, h, everything: false);
                RL.EndScissorMode();
                col = end;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
    }

    /// <summary>
    /// Sends every recorded graphic that reaches the rectangle (all of them with <paramref name="everything"/>),
    /// each within its clip and the rectangle.
    /// </summary>
    private void Replay(Recording r, int x, int y, int w, int h, bool everything)
    {
        bool scissored = !everything;
        UiRect current = new(x, y, w, h);
        for (int i = 0; i < r.ItemCount; i++)
        {
            ref var it = ref r.Items[i];
            if (!everything && (it.MaxX < x - 1 || it.MinX > x + w + 1 || it.MaxY < y - 1 || it.MinY > y + h + 1)) continue;
            bool clip = it.HasClip || !everything;
            UiRect want = everything ? it.Clip : it.HasClip ? Intersect(it.Clip, new UiRect(x, y, w, h)) : new UiRect(x, y, w, h);
            if (clip != scissored || clip && !SameRect(want, current))
            {
                if (scissored) RL.EndScissorMode();
                scissored = clip;
                current = want;
                if (clip)
                    RL.BeginScissorMode((int)MathF.Floor(want.X), (int)MathF.Floor(want.Y), Math.Max(0, (int)MathF.Ceiling(want.Width)), Math.Max(0, (int)MathF.Ceiling(want.Height)));
            }
            for (int g = it.FirstGroup; g < it.EndGroup; g++) Send(r, r.Groups[g]);
        }
        if (everything)
        {
            if (scissored) RL.EndScissorMode();
        }
        else if (!SameRect(current, new UiRect(x, y, w, h)))
        {
            RL.EndScissorMode();
            RL.BeginScissorMode(x, y, w, h);
        }
    }

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static void Send(Recording r, in Group g)
    {
        int step = g.Triangles ? 3 : 4;
        for (int first = g.First; first < g.First + g.Count; first += step)
        {
            Rlgl.CheckRenderBatchLimit(step);
            Rlgl.Begin(g.Triangles ? DrawMode.Triangles : DrawMode.Quads);
            // Starting a new kind of primitive resets the batch's texture, so the texture is set after it.
            Rlgl.SetTexture(g.Texture);
            for (int k = first; k < first + step; k++)
            {
                ref var v = ref r.Vertices[k];
                Rlgl.Color4ub((byte)v.Rgba, (byte)(v.Rgba >> 8), (byte)(v.Rgba >> 16), (byte)(v.Rgba >> 24));
                Rlgl.TexCoord2f(v.U, v.V);
                Rlgl.Vertex2f(v.X, v.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // Back to quads with a fresh batch, whose draws all start as quads again.
        if (g.Triangles) Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The kept texture over each run of covered tiles of a row, as it was drawn: colours already multiplied by coverage.</summary>
    private void Lay()
    {
        Rlgl.SetBlendFactors(GlOne, GlOneMinusSrcAlpha, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        uint tex = _cache.Texture.Id;
        float tw = _width, th = _height;
        for (int row = 0; row < _rows; row++)
        {
            for (int col = 0; col < _cols; col++)
            {
                if (!_covered[row * _cols + col]) continue;
                int end = col;
                while (end + 1 < _cols && _covered[row * _cols + end + 1]) end++;
                float x0 = col * Tile, y0 = row * Tile, x1 = Math.Min(_width, (end + 1) * Tile), y1 = Math.Min(_height, y0 + Tile);
                // The target's rows are stored from the bottom.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(tex);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 255);
                Rlgl.TexCoord2f(x0 / tw, 1f - y0 / th);
                Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(x0 / tw, 1f - y1 / th);
                Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(x1 / tw, 1f - y1 / th);
                Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(x1 / tw, 1f - y0 / th);
                Rlgl.Vertex2f(x1, y0);
                Rlgl.End();
                Rlgl.SetTexture(0);
                col = end;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Lets the kept texture go.</summary>
    public void Dispose()
    {
        if (_made) RL.UnloadRenderTexture(_cache);
        _made = false;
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
                    Begin(sprite.Texture.Id, triangles: true, 3 * (n - 2));
                    for (int k = 1; k + 1 < n; k++)
                    {
                        Vert(item, sprite, _poly[0], scale, pivot, col);
                        Vert(item, sprite, _poly[k], scale, pivot, col);
                        Vert(item, sprite, _poly[k + 1], scale, pivot, col);
                    }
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
    private void Vert(in UiDrawItem item, in SpriteImage s, Vector2 n, float scale, Vector2 pivot, RColor col)
    {
        var p = At(item, n, scale, pivot);
        float tw = s.Texture.Width, th = s.Texture.Height;
        Vertex(p.X, p.Y, (s.Source.X + n.X * s.Source.Width) / tw, (s.Source.Y + (1f - n.Y) * s.Source.Height) / th, col);
    }

    /// <summary>The part <paramref name="f"/> (0..1, y up) of the item, showing the same part of the sprite.</summary>
    private void QuadUv(in UiDrawItem item, in SpriteImage s, UiRect f, float scale, Vector2 pivot, RColor col)
    {
        var bl = new Vector2(f.X, f.Y);
        var br = new Vector2(f.X + f.Width, f.Y);
        var tr = new Vector2(f.X + f.Width, f.Y + f.Height);
        var tl = new Vector2(f.X, f.Y + f.Height);
        Begin(s.Texture.Id, triangles: false, 4);
        // Counter-clockwise on the screen (y down): top-left, bottom-left, bottom-right, top-right.
        Vert(item, s, tl, scale, pivot, col);
        Vert(item, s, bl, scale, pivot, col);
        Vert(item, s, br, scale, pivot, col);
        Vert(item, s, tr, scale, pivot, col);
    }

    private void DrawSliced(in UiDrawItem item, in SpriteImage s, Vector4 border, float scale, Vector2 pivot, bool fillCenter)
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
                Begin(s.Texture.Id, triangles: false, 4);
                SliceVertex(item, s, xs[i], ys[j + 1], us[i], vs[j + 1], scale, pivot, col);
                SliceVertex(item, s, xs[i], ys[j], us[i], vs[j], scale, pivot, col);
                SliceVertex(item, s, xs[i + 1], ys[j], us[i + 1], vs[j], scale, pivot, col);
                SliceVertex(item, s, xs[i + 1], ys[j + 1], us[i + 1], vs[j + 1], scale, pivot, col);
            }
        }
    }

    private void SliceVertex(in UiDrawItem item, in SpriteImage s, float x, float y, float u, float v, float scale, Vector2 pivot, RColor col)
    {
        var p = At(item, new Vector2(x, y), scale, pivot);
        Vertex(p.X, p.Y, (s.Source.X + u * s.Source.Width) / s.Texture.Width, (s.Source.Y + (1f - v) * s.Source.Height) / s.Texture.Height, col);
    }

    private void DrawRaw(in UiDrawItem item, float scale, Vector2 pivot)
    {
        var raw = item.RawImage!;
        if (raw.Texture == null || item.Color.A < FaintestDrawnAlpha) return;
        var tex = _frame.TextureOf(raw.Texture);
        var uv = raw.UvRect;
        var col = C(item.Color);
        Begin(tex.Id, triangles: false, 4);
        // Render targets are stored bottom-up, so texture v grows with the rectangle's y.
        RawVertex(item, uv, 0, 1, scale, pivot, col);
        RawVertex(item, uv, 0, 0, scale, pivot, col);
        RawVertex(item, uv, 1, 0, scale, pivot, col);
        RawVertex(item, uv, 1, 1, scale, pivot, col);
    }

    private void RawVertex(in UiDrawItem item, UiRect uv, float x, float y, float scale, Vector2 pivot, RColor col)
    {
        var p = At(item, new Vector2(x, y), scale, pivot);
        Vertex(p.X, p.Y, uv.X + x * uv.Width, uv.Y + y * uv.Height, col);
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
                var spriteColor = C(color with { A = color.A * text.CharacterAlphaAt(run.CharStart) });
                float sx = topLeft.X + (w - side) / 2, sy = topLeft.Y + (size - side) / 2;
                float tw = s.Texture.Width, th = s.Texture.Height;
                float u0 = s.Source.X / tw, v0 = s.Source.Y / th, u1 = (s.Source.X + s.Source.Width) / tw, v1 = (s.Source.Y + s.Source.Height) / th;
                Begin(s.Texture.Id, triangles: false, 4);
                Vertex(sx, sy, u0, v0, spriteColor);
                Vertex(sx, sy + side, u0, v1, spriteColor);
                Vertex(sx + side, sy + side, u1, v1, spriteColor);
                Vertex(sx + side, sy, u1, v0, spriteColor);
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
                    if (text.Shadow) Glyph(cp, p + shadowOffset, px, run.Bold, charAlpha < 1f ? Fade(shadowColor, charAlpha) : shadowColor, right, down);
                    if (outline > 0f)
                    {
                        var oc = charAlpha < 1f ? Fade(outlineColor, charAlpha) : outlineColor;
                        for (int k = 0; k < 8; k++)
                        {
                            float a = MathF.Tau * k / 8;
                            Glyph(cp, p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, px, run.Bold, oc, right, down);
                        }
                    }
                    Glyph(cp, p, px, run.Bold, glyphColor, right, down);
                }
                x += _fonts.Advance(cp, px, run.Bold);
                shown++;
            }
        }
    }

    /// <summary>One glyph's quad, as the font places it (see <see cref="FontSet.DrawGlyph(int, Vector2, float, bool, RColor, Vector2, Vector2)"/>).</summary>
    private void Glyph(int codepoint, Vector2 pos, float px, bool bold, RColor color, Vector2 right, Vector2 down)
    {
        if (codepoint == ' ') return;
        var q = _fonts.Place(codepoint, pos, px, bold, right, down);
        Begin(q.Texture, triangles: false, 4);
        Vertex(q.A.X, q.A.Y, q.U0, q.V0, color);
        Vertex(q.B.X, q.B.Y, q.U0, q.V1, color);
        Vertex(q.C.X, q.C.Y, q.U1, q.V1, color);
        Vertex(q.D.X, q.D.Y, q.U1, q.V0, color);
    }
}
