/*
 * Checks the guide's speech panel, built on a bare canvas inside a GameWorld. A speech is a list
 * of pages: ShowCharacterNotice puts up the first, each Close acts as a tap that turns the page,
 * and a Close on the last page hides the panel. Showing and hiding take time, so the tests advance
 * the host by 1.1 before they read IsShow, while the page text is read at once.
 */
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Tutorial;
using Gravenhold.Game.Tutorial;

namespace Gravenhold.Game.Tests.Tutorial;

public sealed class SpeechPanelTests : IDisposable
{
    private readonly GameWorld _game = new();
    private readonly TutorialShowCharacterNotice _panel;
    /// <summary>
    /// Goes up when a show finishes and again when a hide finishes, so one full speech leaves it at
    /// 2.
    /// </summary>
    private int _completions;

    public SpeechPanelTests()
    {
        var canvas = _game.Scene.Add(UiObject.CreateCanvas("UICanvas"));
        _panel = SpeechPanelBuilder.Build(canvas);
        _panel.m_AllActionComplete.AddListener(() => _completions++);
        _game.Host.Tick();
    }

    public void Dispose() => _game.Dispose();

    private string Page => _panel.m_ContentTutorial!.Value;

    [Fact]
    public void A_one_page_speech_appears_and_hides_on_the_first_tap_with_a_completion_after_each()
    {
        var pages = new List<string> { "Let's Battle!!!" };
        _panel.ShowCharacterNotice(pages);
        Assert.Equal("Let's Battle!!!", Page);
        _game.Host.Advance(1.1);
        Assert.True(_panel.IsShow());
        Assert.Equal(1, _completions);

        _panel.Close();
        _game.Host.Advance(1.1);
        Assert.False(_panel.IsShow());
        Assert.Equal(2, _completions);
        Assert.True(_panel.IsShowAllTextDone());
    }

    [Fact]
    public void Taps_turn_the_pages_and_the_last_tap_hides()
    {
        _panel.ShowCharacterNotice(new List<string> { "one", "two", "three" });
        _game.Host.Advance(1.1);
        _panel.Close();
        Assert.Equal("two", Page);
        _panel.Close();
        Assert.Equal("three", Page);
        _panel.Close();
        _game.Host.Advance(1.1);
        Assert.False(_panel.IsShow());
    }

    [Fact]
    public void A_speech_skipped_midway_leaves_the_next_one_on_its_first_page()
    {
        _panel.ShowCharacterNotice(new List<string> { "a", "b", "c" });
        _game.Host.Advance(1.1);
        _panel.Close();
        // Skipped while page "b" is up: the next speech must open on "x", so the page position may
        // not carry over.
        _panel.CloseBySkip();
        _game.Host.Advance(1.1);
        _panel.ShowCharacterNotice(new List<string> { "x", "y" });
        Assert.Equal("x", Page);
        _panel.Close();
        Assert.Equal("y", Page);
    }

    [Fact]
    public void An_empty_or_missing_speech_shows_nothing()
    {
        _panel.ShowCharacterNotice(null);
        _panel.ShowCharacterNotice(new List<string>());
        _game.Host.Advance(1.1);
        Assert.False(_panel.IsShow());
        Assert.False(_panel.IsComplete());
        Assert.Equal(0, _completions);
    }

    [Theory]
    [InlineData(1920, 1080, -86f)]
    [InlineData(2048, 1536, -206f)]
    [InlineData(1280, 800, -126f)]
    [InlineData(1500, 1000, -154f)]
    public void The_guide_rests_by_the_screen_shape(float w, float h, float y)
    {
        // The ratio is cut to two decimals before the lookup: 1920/1080 = 1.777 becomes 1.77, and
        // 2048/1536 = 1.333 becomes 1.33.
        float ratio = Gravenhold.Game.UI.Framework.ScreenRatioConstants.Truncate(w / h, 2);
        Assert.Equal(y, TutorialShowCharacterNotice.RestingY(ratio));
    }
}
