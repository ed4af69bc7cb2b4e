/*
 * Takes a daily gift early through the sell-items box of a full MainScene. The test seeds the
 * balances, opens the box from the hub, taps the button of the day's currency, then compares the
 * callback count, the balance and which popups are open.
 */
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Tests.UI.Framework;

public sealed class SellItemsModalTests
{
    /// <summary>
    /// Two items fill slots 0 and 1, so slot 2 of the box must be hidden.
    /// </summary>
    private static DailyGift Day(TypeSellReward kind, int value) => new()
    {
        dailyGiftType = DailyGift.DailyGiftType.Item,
        items = [new Int2(0, 1500), new Int2(10, 20)],
        typeVlalueClaimNow = kind,
        valueClaimNow = value,
    };

    /// <summary>
    /// The price is 500: a balance of exactly 500 pays and leaves 0, while 499 stays untouched,
    /// keeps the box open and raises the error popup.
    /// </summary>
    [Theory]
    [InlineData(TypeSellReward.Gold, 500L, 0L, true)]
    [InlineData(TypeSellReward.Gold, 499L, 0L, false)]
    [InlineData(TypeSellReward.Crystal, 0L, 500L, true)]
    [InlineData(TypeSellReward.Crystal, 0L, 499L, false)]
    public void Taking_a_day_early_pays_its_price_once_or_leads_to_the_shop(TypeSellReward kind, long gold, long crystal, bool paid)
    {
        using var w = new MainScene(s =>
        {
            s.SetLong(Constant.PLAYER_GOLD, gold);
            s.SetLong(Constant.PLAYER_CRYSTAL, crystal);
        });
        var box = (SellItemsModal)w.Hub.m_SellItemsModal!;
        int done = 0;
        w.Hub.ShowSellItemsBox(Day(kind, 500), () => done++, null, null, null, null);
        box.ShowCustom(null, null);
        w.Wait(0.4);
        Assert.True(box.lsItemSell[1].item!.ActiveSelf);
        Assert.False(box.lsItemSell[2].item!.ActiveSelf);
        Assert.Equal("1,500", box.lsItemSell[0].txtValue!.Value);
        var button = kind == TypeSellReward.Gold ? box.btnGold! : box.btnCrystal!;
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.False(box.btnNo!.SceneObject.ActiveSelf);
        w.Tap(button);
        w.Wait(0.5);
        Assert.Equal(paid ? 1 : 0, done);
        // One currency is seeded at zero, so the sum equals the balance being spent.
        Assert.Equal(paid ? 0L : gold + crystal, w.Player.Gold + w.Player.Crystal);
        Assert.Equal(!paid, w.IsOpen(w.Hub.m_PopUpError));
        Assert.Equal(!paid, w.IsOpen(box));
    }
}
