/*
 * Follows a sale offer from its start to its end by expiry, purchase or failed purchase, in a
 * scene whose remote configuration switches on the custom gold3 sale. WithGoldSale starts that
 * scene, and at wave eight the popup is already open when it returns, so most tests close it
 * first. OpenAndCloseTheShop is the trigger used to make the popup appear again. Wait plays
 * animations and refreshes without moving Game.Clock, so the hour between popups and the 48 hours
 * of the offer can be checked to the second.
 */
using Gravenhold.Game.Data;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Tests.UI.Economy;

/// <summary>The sale offer in the running game: its popup after the shop and after a battle, and the home sale button.</summary>
public sealed class SaleOfferTests
{
    /// <summary>
    /// The custom offer of the gold sale is on, as remote configuration would switch it on; the scene is returned
    /// once the remote values have arrived and whatever they opened has settled.
    /// </summary>
    private static MainScene WithGoldSale(int wave)
    {
        var w = new MainScene(s => s.SetInt(Constant.PLAYER_CURRENT_WAVE, wave), prepare: g =>
            File.WriteAllText(Path.Combine(g.DataDirectory, LocalRemoteConfigClient.FileName),
                """{"On_Sale_Shop_Custom": true, "Config_Sale_Inapp_Custom": "gold3"}"""));
        // The video service finishes starting only after the remote fetch, so its flag serves as
        // the sign that the sale settings are in.
        Assert.True(w.Until(() => RewardedAds.s_Instance is { IsInitialized: true }), "the remote values did not arrive");
        w.Wait(0.6);
        return w;
    }

    private static SaleShopModal Sale(MainScene w) => (SaleShopModal)w.Hub.m_SaleShopModal!;

    /// <summary>
    /// Reads the static controller of the running scene, and returns the pack's live state: a
    /// variable holding it sees later changes to the counters.
    /// </summary>
    private static InfoPackInappSale Offer() => IAPController.Instance!.CurrentSalePack!;

    private static bool ButtonShown(MainScene w) => w.Modal.m_ObjectButtonSale!.ActiveSelf;

    /// <summary>
    /// Closing the shop is the moment at which the game considers the sale popup, so the second
    /// wait gives it time to open before the caller looks.
    /// </summary>
    private static void OpenAndCloseTheShop(MainScene w)
    {
        w.Hub.OnOpenShopModal(0);
        w.Wait(0.8);
        w.PressBack();
        w.Wait(0.8);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void The_sale_offer_starts_at_wave_eight_with_its_popup_and_button_at_once(int wave, bool shows)
    {
        using var w = WithGoldSale(wave);
        Assert.Equal(shows, w.IsOpen(Sale(w)));
        Assert.Equal(shows, ButtonShown(w));
        Assert.Equal(shows, Offer().m_IsShowed);
        // Below wave eight the other route is tried as well: leaving the shop must neither open
        // the popup nor mark the offer as started.
        if (shows) return;
        OpenAndCloseTheShop(w);
        Assert.False(w.IsOpen(Sale(w)));
        Assert.False(Offer().m_IsShowed);
    }

    [Fact]
    public void The_first_popup_starts_the_offer_and_the_button_at_start_counts_nothing()
    {
        using var w = WithGoldSale(8);
        var offer = Offer();
        Assert.True(w.IsOpen(Sale(w)));
        // Exact equality holds because the clock has stood still since the scene started, in spite
        // of the waits.
        Assert.Equal(w.Game.Now, offer.m_TimeStartShow);
        Assert.Equal(1, offer.m_AmountShowPopup);
        // The button is visible from the start, yet only the popup was counted; the two have
        // separate counters.
        Assert.Equal(0, offer.m_AmountShowIcon);
        Assert.Equal("Gold Sale", Sale(w).m_ItemName!.Value);
        Assert.Equal("$4.99", Sale(w).m_PriceButton!.m_Cost!.Value);
        Assert.Equal("50%", Sale(w).m_DiscountValue!.Value);
        Assert.Equal("gold", Sale(w).m_ItemIcon!.Sprite);
        Assert.Equal("gold", w.Modal.m_IconSale!.Sprite);
        Assert.Equal("48:00:00", w.Modal.m_TimeResetSale!.Value);

        // The sale button opens the popup again without counting it.
        CloseSale(w);
        w.Tap(w.Modal.m_ButtonSale!);
        w.Wait(0.5);
        Assert.True(w.IsOpen(Sale(w)));
        Assert.Equal(1, offer.m_AmountShowPopup);
    }

    /// <summary>
    /// Does nothing when the popup is not open, so it can be called in either state; otherwise it
    /// makes sure that the popup has really gone.
    /// </summary>
    private static void CloseSale(MainScene w)
    {
        if (!w.IsOpen(Sale(w))) return;
        w.PressBack();
        w.Wait(0.8);
        Assert.False(w.IsOpen(Sale(w)));
    }

    [Fact]
    public void The_popup_waits_an_hour_after_its_last_opening_while_the_button_stays()
    {
        using var w = WithGoldSale(8);
        CloseSale(w);

        // The popup opened at second 0 of this clock. At 3599 it must still hold back, and the
        // single second added below reaches the full 3600.
        w.Game.Clock.Advance(TimeSpan.FromSeconds(3599));
        OpenAndCloseTheShop(w);
        Assert.False(w.IsOpen(Sale(w)));
        Assert.True(ButtonShown(w));

        w.Game.Clock.Advance(TimeSpan.FromSeconds(1));
        OpenAndCloseTheShop(w);
        Assert.True(w.IsOpen(Sale(w)));
        Assert.Equal(2, Offer().m_AmountShowPopup);
    }

    [Fact]
    public void The_button_hides_with_its_countdown_at_zero_when_the_offer_runs_out()
    {
        using var w = WithGoldSale(8);
        CloseSale(w);
        // Waiting over a second lets the countdown refresh at least once, and it still reads 48
        // hours because the clock has not moved.
        w.Wait(1.2);
        Assert.Equal("48:00:00", w.Modal.m_TimeResetSale!.Value);

        // 47 hours and 59 minutes off 48 leave one minute. The wait that follows is for the label,
        // which is redrawn about once a second.
        w.Game.Clock.Advance(TimeSpan.FromHours(47) + TimeSpan.FromMinutes(59));
        w.Wait(1.1);
        Assert.True(ButtonShown(w));
        Assert.Equal("00:01:00", w.Modal.m_TimeResetSale.Value);

        w.Game.Clock.Advance(TimeSpan.FromMinutes(1));
        w.Wait(1.1);
        Assert.False(ButtonShown(w));
        Assert.Equal("00:00:00", w.Modal.m_TimeResetSale.Value);
        // An offer that has run out must not be started again by the shop, neither as a popup nor
        // as a button.
        OpenAndCloseTheShop(w);
        Assert.False(w.IsOpen(Sale(w)));
        Assert.False(ButtonShown(w));
    }

    [Fact]
    public void Buying_the_sale_grants_the_sale_pack_ends_the_offer_and_hides_popup_and_button()
    {
        using var w = WithGoldSale(8);
        long gold = w.Player.Gold;
        w.Wait(0.5);
        w.Tap(Sale(w).m_ButtonBuy!);
        var store = (LocalStoreClient)ServiceClients.For(w.World).Store;
        // The confirm panel names the store product, Gold Chest, while the sale popup calls the
        // same offer Gold Sale.
        Assert.Equal("Buy Gold Chest for $4.99?", store.Panel!.question!.Value);
        w.Tap(store.Panel.buyButton!);
        w.Wait(0.8);

        // The sale version of gold3 grants 300,000, twice the 150,000 of the regular pack, so this
        // also proves that the sale pack was the one granted.
        Assert.Equal(gold + 300_000, w.Player.Gold);
        Assert.True(Offer().m_IsBuyed);
        Assert.False(w.IsOpen(Sale(w)));
        Assert.False(ButtonShown(w));
        Assert.Contains(w.Analytics.Events, e => e.Name == "INAPP_SUCCESSED_SALE");
        OpenAndCloseTheShop(w);
        Assert.False(w.IsOpen(Sale(w)));
    }

    [Fact]
    public void A_failed_sale_purchase_makes_it_the_automatic_offer_and_starts_it_over()
    {
        using var w = WithGoldSale(8);
        var store = (LocalStoreClient)ServiceClients.For(w.World).Store;
        w.Wait(0.5);
        w.Tap(Sale(w).m_ButtonBuy!);
        w.Tap(store.Panel!.cancelButton!);

        // Cancelling counts as a failed purchase. The pack is looked up by its id to see its state
        // reset: not shown, with a popup count of 0, so the offer can begin again as if new.
        var sales = IAPController.Instance!.SalePacks;
        Assert.Equal("gold3", sales.m_InappIDSale);
        Assert.False(sales.GetInfo("gold3")!.m_IsShowed);
        Assert.Equal(0, sales.GetInfo("gold3")!.m_AmountShowPopup);
        Assert.Contains(w.Analytics.Events, e => e.Name == "INAPP_FAILD_SALE");
    }
}
