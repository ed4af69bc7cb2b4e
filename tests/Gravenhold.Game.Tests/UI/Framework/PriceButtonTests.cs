/*
 * Checks the price button and the treasure button's bob on live widgets. Each test makes its own
 * PopupWorld, drives the widget by direct calls and reads back its label, icon, stored price,
 * colour or position. Frames are ticked just for the bob, since the button's changes show at once.
 */
using System.Numerics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.UI.Framework;

public sealed class PriceButtonTests
{
    private static ButtonWithPrice Button(PopupWorld w) =>
        PriceButtonBuilder.Build(w.CanvasObject, "Price", UiPlace.Center(Vector2.Zero, new Vector2(220f, 80f)), UiKit.Green);

    /// <summary>
    /// The cost is cut to a whole number and held between 0 and long.MaxValue: 0.99 and -50 both
    /// give 0, and 1e30 gives the maximum. The prefix goes into the text but not into the price.
    /// </summary>
    [Theory]
    [InlineData(1234.9, "", "1,234", 1234L)]
    [InlineData(0.0, "", "0", 0L)]
    [InlineData(-50.0, "", "0", 0L)]
    [InlineData(0.99, "", "0", 0L)]
    [InlineData(5000.0, "<sprite name=\"0\"> ", "<sprite name=\"0\"> 5,000", 5000L)]
    [InlineData(1e30, "", "9,223,372,036,854,775,807", long.MaxValue)]
    public void The_cost_is_shown_whole_and_stored_as_the_price(double cost, string prefix, string text, long price)
    {
        using var w = new PopupWorld();
        var b = Button(w);
        b.InitButton(cost, 0, null, prefix);
        Assert.Equal(text, b.m_Cost!.Value);
        Assert.Equal(price, b.GetPrice());
    }

    [Fact]
    public void An_action_replaces_the_listeners_and_no_action_keeps_them()
    {
        using var w = new PopupWorld();
        var b = Button(w);
        var calls = new List<string>();
        b.InitButton(10, 1, () => calls.Add("first"), "");
        Assert.Equal("crystal", b.m_IconType!.Sprite);
        b.InitButton(20, 1, () => calls.Add("second"), "");
        b.m_Button!.Press();
        // With a null action the press still runs "second", while the icon and the price do
        // change.
        b.InitButton(30, 0, null, "");
        b.m_Button.Press();
        Assert.Equal(["second", "second"], calls);
        Assert.Equal("gold", b.m_IconType.Sprite);
        Assert.Equal(30L, b.GetPrice());
    }

    [Fact]
    public void A_text_value_leaves_the_price_and_disabling_greys_the_own_colour()
    {
        using var w = new PopupWorld();
        var b = Button(w);
        b.InitButton(900, 0, null, "");
        b.SetTextValue("MAX");
        Assert.Equal("MAX", b.m_Cost!.Value);
        Assert.Equal(900L, b.GetPrice());
        var face = (Image)b.m_Button!.TargetGraphic!;
        var own = face.Color;
        b.SetEnable(false);
        Assert.False(b.IsEnabled);
        Assert.Equal(own.R * 0.7f, face.Color.R, 3);
        // Disabling twice must not darken twice: red stays at 0.7 of the own colour, not 0.49.
        b.SetEnable(false);
        Assert.Equal(own.R * 0.7f, face.Color.R, 3);
        b.SetEnable(true);
        Assert.Equal(own, face.Color);
    }

    [Fact]
    public void Stopping_the_treasure_bob_returns_the_button_within_a_tenth_of_a_second()
    {
        using var w = new PopupWorld();
        var node = UiKit.Node(w.CanvasObject, "Treasure", UiPlace.Center(new Vector2(40f, 25f), new Vector2(80f, 80f)));
        var bob = node.AddComponent<TreasureBoxButtonAnimateUI>();
        bob.RunAnimation();
        w.Wait(0.3);
        Assert.NotEqual(25f, node.Rect().AnchoredPosition.Y);
        bob.KillAnimation();
        // The wait outlasts the 0.1 s return, so the position can be compared exactly.
        w.Wait(0.12);
        Assert.Equal(new Vector2(40f, 25f), node.Rect().AnchoredPosition);
    }
}
