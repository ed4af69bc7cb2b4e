/*
 * Checks rich-text parsing, per-character opacity, layout and deferred values of the Text
 * component. The parsing, opacity and deferred-value tests need no world; the layout test uses
 * UiFixture and a measurer with fixed character sizes, so widths and line breaks can be worked out
 * by hand. Describe turns parsed runs into short strings that make a whole parse comparable at
 * once.
 */
using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;

namespace Gravenhold.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void Rich_text_reads_sprites_colours_bold_italic_and_sizes_into_runs()
    {
        // Covers the awkward input too: a lone "<" and the unknown <u> tag stay as text, the
        // unmatched </b> vanishes, and the colour left open at the end still applies to "c". A
        // colour given without alpha comes out with FF.
        var runs = RichText.Parse(
            "<sprite name=\"11\"> +1:00:00\n<b> <color=red> Require Level 5</color></b>" +
            "<i><size=20>(<color=#00ADFF>01</color> point)</size></i> a<3 <u>x</u></b><color=#1FA92A80>c");

        Assert.Equal(
            new[]
            {
                "sprite 11", "' +1:00:00\n'", "' ' b", "' Require Level 5' b red", "'(' i 20", "'01' i 20 #00ADFFFF",
                "' point)' i 20", "' a<3 <u>x</u>'", "'c' #1FA92A80",
            },
            runs.Select(Describe));
    }

    private static string Describe(TextRun r)
    {
        var parts = new List<string> { r.Sprite != null ? "sprite " + r.Sprite : $"'{r.Text}'" };
        if (r.Bold) parts.Add("b");
        if (r.Italic) parts.Add("i");
        // A size of 0 means the run sets none of its own. The invariant culture keeps the output
        // the same on every machine.
        if (r.Size > 0f) parts.Add(r.Size.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (r.HasColor) parts.Add(r.Color == new Color(1f, 0f, 0f) ? "red" : r.Color.ToHtml());
        return string.Join(" ", parts);
    }

    [Fact]
    public void Characters_take_their_own_opacity_until_cleared()
    {
        var text = new Text { Value = "Hello" };
        Assert.False(text.HasCharacterAlpha);
        text.SetCharacterAlpha(3, 0.25f);
        // An opacity of 2 is limited to 1 and the negative index is ignored. Reading index 5, past
        // the end of "Hello", also gives 1.
        text.SetCharacterAlpha(4, 2f);
        text.SetCharacterAlpha(-1, 0f);
        Assert.True(text.HasCharacterAlpha);
        Assert.Equal(new[] { 1f, 1f, 1f, 0.25f, 1f, 1f }, Enumerable.Range(0, 6).Select(text.CharacterAlphaAt));
        text.ClearCharacterAlpha();
        Assert.Equal(1f, text.CharacterAlphaAt(3));
    }

    [Fact]
    public void Text_wraps_aligns_shrinks_to_fit_and_reveals_characters()
    {
        using var f = new UiFixture();
        // The headless measurer: each character is half the font size wide, a line 1.2 font sizes tall.
        var obj = UiObject.Create("Label", f.CanvasObject.Transform);
        obj.Rect().SizeDelta = new Vector2(100f, 60f);
        var text = obj.Add<Text>(t =>
        {
            t.FontSize = 20f;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Value = "aaaa bb <sprite=7>cc";
        });

        // "aaaa bb" is 70 wide; "<sprite>cc" (20 + 20) goes to the second line; each line is 24 tall.
        var g = text.Glyphs;
        Assert.Equal(new[] { "aaaa bb", "", "cc" }, g.Select(r => r.Text));
        Assert.Equal("7", g[1].Sprite);
        Assert.Equal(15f, g[0].X, 3); // (100 - 70) / 2
        Assert.Equal(6f, g[0].Y, 3);  // (60 - 48) / 2
        Assert.Equal(30f, g[1].X, 3); // (100 - 40) / 2
        Assert.Equal(30f, g[1].Y, 3);
        Assert.Equal(new Vector2(120f, 48f), text.PreferredSize); // one line 120 wide; wrapped to 100, two lines
        // Seven characters in "aaaa bb", one for the sprite and two in "cc"; the space at the line
        // break is not counted.
        Assert.Equal(10, text.CharacterCount);

        text.MaxVisibleCharacters = 8;
        // The limit of 8 is spent in reading order: seven on the first run, one on the sprite,
        // none left for "cc". The glyph list read earlier still serves, since revealing does not
        // move anything.
        Assert.Equal(new[] { 7, 1, 0 }, g.Select(r => text.VisibleCharsOf(r)));

        // Best fit in a 40-tall box: two lines of 24 (and of 20.4 at size 17) do not fit; at 16 the text is one line 96 wide.
        obj.Rect().SizeDelta = new Vector2(100f, 40f);
        text.BestFit = true;
        text.MinFontSize = 8f;
        // The single line is 120 wide at size 20, so 102 at 17, which still wraps, and 96 at 16,
        // which fits the width of 100.
        Assert.Equal(16f, text.ResolvedFontSize, 3);
        Assert.Equal(new Vector2(96f, 19.2f), text.TextSize);

        // The draw item maps glyph boxes to window pixels at the canvas scale.
        var item = Assert.Single(f.World.Ui.BuildDrawList(new Vector2(1920f, 1080f)));
        Assert.Equal(1.5f, item.PixelsPerUnit, 3);
        var first = text.Glyphs[0];
        // The 100 x 40 box is 150 x 60 pixels at scale 1.5, so its top-left corner is 75 left of
        // and 30 above the window's centre. The glyph's offset is scaled the same way.
        Assert.Equal(new Vector2(960f - 75f + first.X * 1.5f, 540f - 30f + first.Y * 1.5f), item.TopLeftOffsetToScreen(new Vector2(first.X, first.Y)));
    }

    [Fact]
    public void A_text_set_for_later_is_made_once_when_read_or_laid_out_and_a_plain_value_replaces_it()
    {
        int made = 0;
        int hp = 300;
        var text = new Text { Value = "old" };
        text.SetValueLater(() => { made++; return hp + "/1000"; });
        // Replaces the first pending callback, which must never run; made would otherwise reach 2.
        text.SetValueLater(() => { made++; return hp + "/1000"; });
        hp = 250;
        Assert.Equal(0, made);
        // The first read runs the callback, which sees hp as it is now, 250, not 300 as when it
        // was set. Reading Value next reuses the result.
        Assert.Equal("250/1000", text.Runs[0].Text);
        Assert.Equal("250/1000", text.Value);
        Assert.Equal(1, made);

        text.SetValueLater(() => { made++; return "later"; });
        // Assigning a plain value drops the pending callback, so made stays at 1.
        text.Value = "now";
        Assert.Equal("now", text.Value);
        Assert.Equal(1, made);
    }
}
