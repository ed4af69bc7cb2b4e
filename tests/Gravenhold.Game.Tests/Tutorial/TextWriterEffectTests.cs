/*
 * Checks the effect that reveals a label's text paragraph by paragraph. The effect never shortens
 * the text: it rewrites the label with colour tags, so hidden characters stay in the string with
 * zero alpha and the layout does not move as they appear. The tests cover the tag building on its
 * own, then the instant reveal, then the animated reveal driven by host ticks. RestartWithText
 * comes first in each test of a reveal, since it sets the text and hides it again.
 */
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.Tutorial;

public sealed class TextWriterEffectTests : IDisposable
{
    private readonly GameWorld _game = new();
    private readonly TextWriterEffect _writer;
    private readonly Text _label;
    private int _revealed;

    public TextWriterEffectTests()
    {
        var canvas = _game.Scene.Add(UiObject.CreateCanvas("UICanvas"));
        var obj = canvas.AddUiChild("Label");
        // Gives the tags their digits: 1, 0.5 and 0 become FF, 80 and 00, and the last pair of a
        // tag is the alpha.
        _label = obj.Add<Text>(t => t.Color = new Color(1f, 0.5f, 0f));
        _writer = obj.Add<TextWriterEffect>(w => w.text = _label);
        _writer.allRevealed.AddListener(() => _revealed++);
        _game.Host.Tick();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The arguments are text, key, first index, last index and edge width. With key 2 and an edge
    /// of 3, indexes 0 to 2 are plain, 3 to 5 lose 85 of alpha at each character (AB, 56, 01), and
    /// the rest is transparent.
    /// </summary>
    [Theory]
    // Everything hidden: the first character at the faintest alpha, the rest transparent.
    [InlineData("abc", -1f, 0, 0, 1, "<color=#FF8000" + "01>a</color><color=#00000000>bc</color>")]
    // A three-character edge after a whole key: 171, 86, 1.
    [InlineData("abcdefgh", 2f, 0, 7, 3, "abc<color=#FF8000AB>d</color><color=#FF800056>e</color><color=#FF800001>f</color><color=#00000000>gh</color>")]
    // No edge: shown up to the key, the rest hidden.
    [InlineData("ab\ncd", 2f, 0, 2, 0, "ab\n<color=#00000000>cd</color>")]
    // The edge is cut at the paragraph's end.
    [InlineData("abcdef", 2f, 0, 3, 3, "abc<color=#FF8000AB>d</color><color=#00000000>ef</color>")]
    // Nothing left to hide.
    [InlineData("abc", 2f, 0, 2, 0, "abc")]
    public void The_partially_revealed_string_wraps_hidden_and_fading_characters_in_colour_tags(string text, float key, int min, int max, int fade, string expected)
    {
        Assert.Equal(expected, _writer.BuildPartiallyRevealedString(text, key, min, max, fade));
    }

    [Fact]
    public void Paragraphs_are_shown_one_at_a_time_and_the_last_raises_all_revealed()
    {
        _writer.RestartWithText("ab\ncd");
        Assert.Equal("<color=#FF800001>a</color><color=#00000000>b\ncd</color>", _label.Value);

        _writer.ShowNextParagraphWithoutAnimation();
        // The line break counts as revealed with its paragraph: "a", "b" and "\n" make 3.
        Assert.Equal(3, _writer.nRevealedCharacters);
        Assert.Equal("ab\n<color=#00000000>cd</color>", _label.Value);
        Assert.Equal(0, _revealed);

        _writer.ShowNextParagraphWithoutAnimation();
        Assert.True(_writer.IsAllRevealed());
        Assert.Equal("ab\ncd", _label.Value);
        Assert.Equal(1, _revealed);

        _writer.ShowNextParagraphWithoutAnimation();
        // A call with nothing left to show must not raise the event a second time.
        Assert.Equal(1, _revealed);
    }

    [Fact]
    public void Trailing_empty_lines_are_taken_with_the_last_paragraph()
    {
        _writer.RestartWithText("ab\n\n");
        _writer.ShowNextParagraphWithoutAnimation();
        Assert.True(_writer.IsAllRevealed());
        Assert.Equal(1, _revealed);
    }

    /// <summary>
    /// The result is an index: from 3 in "ab\ncd" no break follows, so it is the last character, 4.
    /// A start past the end, 5, gives -1.
    /// </summary>
    [Theory]
    [InlineData("ab\ncd", 0, 2)]
    [InlineData("ab\ncd", 3, 4)]
    [InlineData("ab\ncd", 5, -1)]
    [InlineData("abc", 1, 2)]
    public void The_next_paragraph_end_is_the_next_line_break_or_the_last_character(string text, int from, int expected)
    {
        _writer.RestartWithText(text);
        Assert.Equal(expected, _writer.GetNextParagraphEnd(from));
    }

    [Fact]
    public void The_animated_reveal_slows_to_a_tenth_and_an_instant_show_stops_it()
    {
        _writer.RestartWithText(new string('x', 60));
        _writer.RevealNextParagraphAsync();
        float lowest = float.MaxValue;
        bool slowing = false;
        for (int i = 0; i < 600 && _writer.IsRevealing; i++)
        {
            _game.Host.Tick();
            // The lowest speed is recorded only after full speed was reached, so a slow start
            // cannot pass for the slowing down at the end.
            if (_writer.currentSpeed >= 0.99f * _writer.charsPerSecond) slowing = true;
            if (slowing && _writer.IsRevealing) lowest = MathF.Min(lowest, _writer.currentSpeed);
        }
        Assert.False(_writer.IsRevealing);
        Assert.True(_writer.IsAllRevealed());
        // If full speed was never reached, lowest is still float.MaxValue and the range check
        // fails.
        Assert.InRange(lowest, 0.1f * _writer.charsPerSecond - 0.001f, _writer.charsPerSecond);

        _writer.RestartWithText("one\ntwo");
        _writer.RevealNextParagraphAsync();
        _game.Host.Tick(3);
        _writer.RestartWithText("three");
        // A restart in mid-reveal swaps the text but leaves the animation running; the instant
        // show is what stops it.
        Assert.True(_writer.IsRevealing);
        _writer.ShowEverythingWithoutAnimation();
        Assert.False(_writer.IsRevealing);
        Assert.Equal("three", _label.Value);
    }
}
