using Gravenhold.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Engine.Tests.Rendering;

public unsafe class FontRastersTests
{
    private static string AssetsRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gravenhold.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "assets");
    }

    /// <summary>
    /// Each glyph read ahead goes into the atlas as the very pixels the font's own page gave for its rectangle
    /// widened by the one-pixel rim (the page as a font's loading packs it, taken on the CPU: its trip through the
    /// GPU and back is lossless), the space and the glyphs of every size and face included.
    /// </summary>
    [Fact]
    public void A_glyph_read_ahead_is_packed_with_the_pixels_of_the_font_page_it_replaces()
    {
        using var rasters = FontRasters.Start(AssetsRoot());
        var (regular, bold) = rasters.Take();
        Assert.NotNull(regular);
        Assert.NotNull(bold);
        using var atlas = new TextureAtlas();
        foreach (var raster in regular.Concat(bold))
        {
            Rectangle* recs = null;
            // The page a font's loading packs: four pixels of padding round each glyph, coverage as white's opacity.
            var page = RL.GenImageFontAtlas(raster.Glyphs, &recs, raster.Count, raster.Size, 4, 0);
            RL.ImageFormat(ref page, PixelFormat.UncompressedGrayAlpha);
            try
            {
                for (int i = 0; i < raster.Count; i++)
                {
                    var g = raster.Glyphs[i];
                    var r = recs[i];
                    int before = atlas.Add(page, new Rectangle(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2));
                    int now = atlas.AddCoverage(g.Image.Width, g.Image.Height, (byte*)g.Image.Data, 1);
                    var want = atlas.PendingPixels(before, out int ww, out int wh);
                    var got = atlas.PendingPixels(now, out int gw, out int gh);
                    Assert.Equal((ww, wh), (gw, gh));
                    Assert.True(want.SequenceEqual(got), $"glyph {g.Value} at {raster.Size} px differs");
                }
            }
            finally
            {
                RL.UnloadImage(page);
                RL.MemFree(recs);
            }
        }
    }
}
