using System.Numerics;
using Gravenhold.Engine.Raylib;
using Raylib_cs;

namespace Gravenhold.Engine.Tests.Rendering;

/// <summary>
/// The fonts' three rasters, built by hand as a small page: each holds 'A', '?' and 'é', except the largest, which
/// keeps no pixels for 'é' (only its measures), as the game's largest raster keeps none for accented letters.
/// Each glyph has a place of its own on the page, so a quad's texture rectangle tells which raster drew it.
/// </summary>
public class FontSetTests
{
    private const float Pad = 1f;
    private const float Page = 1024f;
    private static readonly int[] Sizes = [24, 48, 96];
    private static readonly int[] Codepoints = ['A', '?', 'é'];

    // What a font reader gives: whole-pixel advances, so the sizes' advances are not in exact proportion.
    private static float AdvanceOf(int codepoint, int size) => MathF.Floor(size * (codepoint == 'é' ? 0.53f : 0.61f));

    private static Rectangle PlaceOf(int raster, int glyph) =>
        new(10 + glyph * 110, 10 + raster * 110, Sizes[raster] * 0.6f, Sizes[raster] * 0.75f);

    private static FontSet Fonts()
    {
        var tables = new FontSet.GlyphTable[Sizes.Length];
        for (int r = 0; r < Sizes.Length; r++)
        {
            var t = new FontSet.GlyphTable(Sizes[r], Pad, Codepoints.Length)
            {
                Texture = new Texture2D { Id = 7, Width = (int)Page, Height = (int)Page },
            };
            for (int g = 0; g < Codepoints.Length; g++)
            {
                int cp = Codepoints[g];
                bool held = r < Sizes.Length - 1 || cp != 'é';
                t.Set(g, cp, PlaceOf(r, g), new Vector2(Sizes[r] * 0.05f, Sizes[r] * 0.2f), AdvanceOf(cp, Sizes[r]), held);
            }
            tables[r] = t;
        }
        return new FontSet(tables, tables);
    }

    [Theory]
    [InlineData('A', 20f, 0, 0)]
    [InlineData('A', 40f, 1, 0)]
    [InlineData('A', 72f, 2, 0)]
    [InlineData('A', 260f, 2, 0)]
    [InlineData('é', 20f, 0, 2)]
    [InlineData('é', 40f, 1, 2)]
    [InlineData('é', 72f, 1, 2)]
    [InlineData('é', 260f, 1, 2)]
    [InlineData('∞', 72f, 2, 1)]
    public void A_glyph_comes_from_the_nearest_raster_holding_it_and_is_drawn_at_the_size_asked(int codepoint, float px, int raster, int glyph)
    {
        var q = Fonts().Place(codepoint, new Vector2(100f, 50f), px, bold: false, Vector2.UnitX, Vector2.UnitY);

        var place = PlaceOf(raster, glyph);
        Assert.Equal(7u, q.Texture);
        Assert.Equal((place.X - Pad) / Page, q.U0, 5);
        Assert.Equal((place.Y - Pad) / Page, q.V0, 5);
        Assert.Equal((place.X + place.Width + Pad) / Page, q.U1, 5);
        // Whichever raster draws it, the letter has the size and place of the text's own size.
        float k = px / Sizes[raster];
        Assert.Equal(100f + (Sizes[raster] * 0.05f - Pad) * k, q.A.X, 3);
        Assert.Equal(50f + (Sizes[raster] * 0.2f - Pad) * k, q.A.Y, 3);
        Assert.Equal(px * 0.75f + 2f * Pad * k, q.B.Y - q.A.Y, 3);
        Assert.Equal(px * 0.6f + 2f * Pad * k, q.D.X - q.A.X, 3);
    }

    [Fact]
    public void A_line_measures_in_exact_proportion_to_its_size_whichever_raster_draws_its_letters()
    {
        var fonts = Fonts();
        float perPixel = fonts.LineWidth("AéA", 96f, bold: false) / 96f;

        foreach (float px in new[] { 12f, 20f, 40f, 53f, 54f, 72f, 260f })
        {
            Assert.Equal(perPixel * px, fonts.LineWidth("AéA", px, bold: false), 3);
            Assert.Equal(AdvanceOf('é', 96) * px / 96f, fonts.Advance('é', px, bold: false), 3);
        }
    }
}
