using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// One texture holding every interface picture and every glyph of the fonts. With one texture the flat drawing
/// never changes texture, so it needs few draw calls (each costs much on a software renderer). Pictures are handed
/// in before <see cref="Finish"/>, which packs them tallest first in shelves onto a page just tall enough for them,
/// uploads it and frees every copy kept on the CPU; each picture's place is read by its handle afterwards.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    /// <summary>The page's width; its height is what the pictures need.</summary>
    public const int PageWidth = 2048;

    private const int Gap = 1;
    // The copies live in native memory, so that none of them stays behind in the managed heap once freed.
    private readonly List<(int Width, int Height, nint Pixels)> _pending = new();
    private Rectangle[] _places = [];
    private bool _finished;

    public TextureAtlas()
    {
        // A small white block for untextured drawing (its centre is sampled, away from the edges).
        Span<uint> white = stackalloc uint[8 * 8];
        white.Fill(0xFFFFFFFFu);
        _white = Add(8, 8, white);
    }

    private readonly int _white;

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>The centre of the white block (valid once finished).</summary>
    public Rectangle WhiteRect
    {
        get
        {
            var r = this[_white];
            return new Rectangle(r.X + 3, r.Y + 3, 2, 2);
        }
    }

    /// <summary>The page, once finished.</summary>
    public Texture2D Texture { get; private set; }

    /// <summary>Where the picture of <paramref name="handle"/> went (once finished).</summary>
    public Rectangle this[int handle] => _finished ? _places[handle] : throw new InvalidOperationException("The atlas is not packed yet.");

    /// <summary>Keeps a copy of an image (any format) for the page and returns its handle.</summary>
    public int Add(Image image) => Add(image, new Rectangle(0, 0, image.Width, image.Height));

    /// <summary>Keeps a copy of one region of an image (any format) for the page and returns its handle.</summary>
    public int Add(Image image, Rectangle region)
    {
        var img = RL.ImageFromImage(image, region);
        RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int handle = Add(img.Width, img.Height, new ReadOnlySpan<uint>(img.Data, img.Width * img.Height));
        RL.UnloadImage(img);
        return handle;
    }

    /// <summary>Keeps RGBA pixels (one 32-bit value each, red in the lowest byte, rows top first) and returns their handle.</summary>
    public int Add(int width, int height, ReadOnlySpan<uint> pixels)
    {
        if (pixels.Length < width * height) throw new ArgumentException("The picture has no pixels.", nameof(pixels));
        var copy = Reserve(width, height);
        pixels[..(width * height)].CopyTo(new Span<uint>(copy, width * height));
        return _pending.Count - 1;
    }

    /// <summary>
    /// Keeps a glyph's coverage (one byte a pixel, rows top first, as the font reader makes it) as white of that
    /// opacity inside a clear rim of <paramref name="rim"/> pixels, and returns its handle: the same pixels a font's
    /// own page gives for the glyph's rectangle widened by the rim.
    /// </summary>
    public int AddCoverage(int width, int height, byte* coverage, int rim)
    {
        int w = width + 2 * rim, h = height + 2 * rim;
        var copy = Reserve(w, h);
        new Span<uint>(copy, w * h).Fill(0x00FFFFFFu);
        if (coverage != null)
            for (int y = 0; y < height; y++)
            {
                var row = copy + (y + rim) * w + rim;
                for (int x = 0; x < width; x++) row[x] = 0x00FFFFFFu | (uint)coverage[y * width + x] << 24;
            }
        return _pending.Count - 1;
    }

    /// <summary>A kept copy not yet packed, as its pixels (for the tests).</summary>
    internal ReadOnlySpan<uint> PendingPixels(int handle, out int width, out int height)
    {
        var (w, h, pixels) = _pending[handle];
        width = w;
        height = h;
        return new ReadOnlySpan<uint>((void*)pixels, w * h);
    }

    private uint* Reserve(int width, int height)
    {
        if (_finished) throw new InvalidOperationException("The atlas is already on the GPU.");
        if (width <= 0 || height <= 0) throw new ArgumentException("The picture has no pixels.", nameof(width));
        if (width + 2 * Gap > PageWidth) throw new InvalidOperationException($"The atlas is too narrow for {width}x{height}.");
        var copy = (uint*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(width * height), 4);
        _pending.Add((width, height, (nint)copy));
        return copy;
    }

    /// <summary>Packs the page, uploads it and lets go of the copies.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        var order = new int[_pending.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Tallest first (then widest), so each shelf holds pictures of about its own height.
        Array.Sort(order, (a, b) =>
        {
            int c = _pending[b].Height.CompareTo(_pending[a].Height);
            return c != 0 ? c : _pending[b].Width.CompareTo(_pending[a].Width);
        });
        _places = new Rectangle[_pending.Count];
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (int i in order)
        {
            var (w, h, _) = _pending[i];
            if (x + w + Gap > PageWidth)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            _places[i] = new Rectangle(x, y, w, h);
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = y + rowHeight + Gap;
        var page = RL.GenImageColor(PageWidth, height, new Color(0, 0, 0, 0));
        var dst = (uint*)page.Data;
        for (int i = 0; i < _pending.Count; i++)
        {
            var (w, h, pixels) = _pending[i];
            var r = _places[i];
            var src = (uint*)pixels;
            for (int row = 0; row < h; row++)
                Buffer.MemoryCopy(src + row * w, dst + ((int)r.Y + row) * PageWidth + (int)r.X, (long)w * 4, (long)w * 4);
            System.Runtime.InteropServices.NativeMemory.Free(src);
        }
        _pending.Clear();
        _pending.TrimExcess();
        Texture = RL.LoadTextureFromImage(page);
        RL.SetTextureFilter(Texture, TextureFilter.Bilinear);
        RL.UnloadImage(page);
    }

    public void Dispose()
    {
        if (_finished) RL.UnloadTexture(Texture);
        foreach (var p in _pending) System.Runtime.InteropServices.NativeMemory.Free((void*)p.Pixels);
        _pending.Clear();
    }
}
