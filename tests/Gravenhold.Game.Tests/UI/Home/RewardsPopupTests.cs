/*
 * Checks the reward popup's life on the home screen: it shows a prize, floats it away, closes
 * itself, runs the close action once and refreshes the matching counter. The tests credit the
 * player first where a counter matters, because the expected total is read from the player data,
 * then open the popup through the hub and let time pass.
 */
using Gravenhold.Game.Foundation;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Tests.UI.Home;

public sealed class RewardsPopupTests
{
    private static RewardsModal Popup(MainScene w) => (RewardsModal)w.Hub.m_RewardsModal!;

    [Fact]
    public void A_crystal_prize_floats_away_closes_itself_and_brings_the_counter_to_the_stored_total()
    {
        using var w = new MainScene();
        int closed = 0;
        w.Player.AddCrystal(1500, true);
        // The pair holds the sprite number and the amount: 10 and 1500 read as sprite "10"
        // followed by "1,500".
        w.Hub.ShowRewardsModal(new Int2(10, 1500), "crystal", () => closed++);
        var popup = Popup(w);
        Assert.Equal("<sprite name=\"10\"> 1,500", popup.txtValue!.Value);
        Assert.Equal("crystal", popup.iconItem!.Sprite);

        // Appear (0.25 s), then about 3.9 s of floating and fading, then the close (0.25 s).
        w.Wait(3.5);
        // The phases add up to about 4.4 s, so the popup is still open at 3.5 s and gone at 4.8 s.
        Assert.True(w.IsOpen(popup));
        w.Wait(1.3);
        Assert.False(w.IsOpen(popup));
        Assert.Equal(1, closed);
        // The counter that started counting as the prize faded ends on the total too.
        w.Wait(1);
        Assert.Equal(StringUtils.FormatNumber(w.Player.Crystal), w.Modal.m_CrystalTxt!.Value);
    }

    [Fact]
    public void A_potion_prize_touches_no_counter()
    {
        using var w = new MainScene();
        // Marker texts reveal any refresh, even one that would write an unchanged total.
        w.Modal.m_CoinTxt!.Value = "gold as shown";
        w.Modal.m_CrystalTxt!.Value = "crystals as shown";
        w.Hub.ShowRewardsModal(new Int2(1, 2), "potion_hp", null);
        w.Wait(5);
        Assert.False(w.IsOpen(Popup(w)));
        Assert.Equal(("gold as shown", "crystals as shown"), (w.Modal.m_CoinTxt.Value, w.Modal.m_CrystalTxt.Value));
    }

    [Fact]
    public void Closed_early_by_the_back_key_it_runs_the_close_action_once_and_only_the_closing_refresh()
    {
        using var w = new MainScene();
        int closed = 0;
        w.Player.AddGold(250, true, false);
        w.Hub.ShowRewardsModal(new Int2(0, 250), "gold", () => closed++);
        w.Wait(0.5);
        w.PressBack();
        w.Wait(0.5);
        Assert.False(w.IsOpen(Popup(w)));
        Assert.Equal(1, closed);
        Assert.Equal(StringUtils.FormatNumber(w.Player.Gold), w.Modal.m_CoinTxt!.Value);
        // The float's own counting refresh never comes once the popup is gone.
        long shown = w.Player.GoldFake;
        // Five seconds outlast the whole float, so a late refresh or second close would show.
        w.Wait(5);
        Assert.Equal(1, closed);
        Assert.Equal(shown, w.Player.GoldFake);
    }
}
