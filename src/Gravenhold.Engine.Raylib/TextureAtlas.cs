using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// One large texture holding every interface picture and every glyph of the fonts, packed in shelves. With one
/// texture the flat drawing never changes texture, so it needs few draw calls (each costs much on a software
/// renderer). Pictures are added as images before <see cref="Finish"/>, which uploads the whole page.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    private const int Gap = 2;
    private Image _page;
    private int _x = Gap, _y = Gap, _rowHeight;
    private bool _finished;

    public TextureAtlas(int width = 4096, int height = 2048)
    {
        _page = RL.GenImageColor(width, height, new Color(0, 0, 0, 0));
        Width = width;
        Height = height;
        // A small white block for untextured drawing (its centre is sampled, away from the edges).
        var white = RL.GenImageColor(8, 8, Color.White);
        var r = Add(white);
        RL.UnloadImage(white);
        WhiteRect = new Rectangle(r.X + 3, r.Y + 3, 2, 2);
    }

    public int Width { get; }

    public int Height { get; }

    public Rectangle WhiteRect { get; }

    /// <summary>The page, once finished.</summary>
    public Texture2D Texture { get; private set; }

    /// <summary>Copies an image into the page and returns where it went; an image that no longer fits is refused.</summary>
    public Rectangle Add(Image image)
    {
        if (_finished) throw new InvalidOperationException("The atlas is already on the GPU.");
        var img = RL.ImageCopy(image);
        RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int w = img.Width, h = img.Height;
        if (_x + w + Gap > Width)
        {
            _x = Gap;
            _y += _rowHeight + Gap;
            _rowHeight = 0;
        }
        if (_y + h + Gap > Height || w + 2 * Gap > Width)
        {
            RL.UnloadImage(img);
            throw new InvalidOperationException($"The atlas is full ({w}x{h} does not fit).");
        }
        var src = (uint*)img.Data;
        var dst = (uint*)_page.Data;
        for (int row = 0; row < h; row++)
            Buffer.MemoryCopy(src + row * w, dst + (_y + row) * Width + _x, (long)w * 4, (long)w * 4);
        var rect = new Rectangle(_x, _y, w, h);
        _x += w + Gap;
        _rowHeight = Math.Max(_rowHeight, h);
        RL.UnloadImage(img);
        return rect;
    }

    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        // Only the rows in use go to the GPU (every coordinate is taken from the texture's own size).
        int used = Math.Min(Height, _y + _rowHeight + Gap);
        if (used < Height) RL.ImageCrop(ref _page, new Rectangle(0, 0, Width, used));
        Texture = RL.LoadTextureFromImage(_page);
        RL.SetTextureFilter(Texture, TextureFilter.Bilinear);
        RL.UnloadImage(_page);
    }

    public void Dispose()
    {
        if (_finished) RL.UnloadTexture(Texture);
        else RL.UnloadImage(_page);
    }
}
