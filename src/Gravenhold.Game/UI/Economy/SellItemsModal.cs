/*
 * Offers a calendar day's gift ahead of time for gold, crystals or a watched video.
 * ShowCustomDaily fills the rows or the hero, binds the one button that fits the day's claim type
 * and stores the caller's actions; ShowCustom opens the box. A gold or crystal click goes through
 * Sell, a video click through ShowAds and then HandleShowResult. Both paths end by running
 * callSellDone, which stands for handing over the gift, and closing through backObj. The stored
 * actions and the bound price belong to the latest fill, so the box has to be filled again for
 * each day.
 */
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Economy;

/// <summary>One reward row of the early-claim box.</summary>
public sealed class ItemSell
{
    public SceneObject? item;
    public Image? imgIcon;
    public Text? txtValue;
    public Image? imgValue;
    public SceneObject? effect;
}

/// <summary>
/// The early-claim box of a calendar day: the day's gift (its rewards or its hero) and one way to take it now,
/// for gold, for crystals or by watching a video. Paying takes the price and hands over to the caller's action;
/// short of currency the not-enough popup leads to the shop.
/// </summary>
public sealed class SellItemsModal : BaseBox
{
    public SceneObject? hero;
    public SceneObject? items;
    public Image? avaHero;
    public Text? txtNameHero;
    /// <summary>
    /// Rows pair with the day's rewards by index, so their order here is the order in which rewards
    /// are shown.
    /// </summary>
    public List<ItemSell> lsItemSell = new();
    public Button? btnNo;
    public Button? btnCrystal;
    public Button? btnGold;
    public Button? btnVideo;
    public Text? txtValueCrystal;
    public Text? txtValueGold;
    public string spCrystalReward = "crystal";
    public string spGoldReward = "gold";

    /// <summary>
    /// Read when a purchase or video completes, not captured when the buttons are bound, so the
    /// latest fill decides what runs.
    /// </summary>
    [NonSerialized] public Action? callSellDone;
    [NonSerialized] public Action? callOpenShop;
    [NonSerialized] public Action? callCloseShop;

    protected override void OnStart()
    {
        base.OnStart();
        // Sell and HandleShowResult close the box through backObj, so it is given this box's own
        // animation time.
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    /// <summary>Fills the box for a day and keeps the three actions; it does not open the box.</summary>
    public void ShowCustomDaily(DailyGift dailyItem, Action? _callSellDone, Action? _callOpenShop, Action? _callCloseShop)
    {
        var gm = this.Game.Manager;
        if (dailyItem.dailyGiftType == DailyGift.DailyGiftType.Item)
        {
            hero?.SetActive(false);
            items?.SetActive(true);
            for (int i = 0; i < lsItemSell.Count; i++)
            {
                var row = lsItemSell[i];
                // Rows past the last reward are switched off: with five rows and three rewards,
                // rows 3 and 4 are hidden. Filling sets both states, so a row hidden for one day
                // comes back for a longer one.
                bool shown = i < dailyItem.items.Count;
                row.item?.SetActive(shown);
                if (!shown) continue;
                var reward = dailyItem.items[i];
                // Ids 0 and 10 are gold and crystals and take this box's own sprites; other ids
                // use the item's icon, or an empty name when the manager doesn't know them.
                string icon = reward.x switch
                {
                    0 => spGoldReward,
                    10 => spCrystalReward,
                    _ => gm?.GetItem(reward.x)?.icon ?? "",
                };
                if (row.imgIcon != null) row.imgIcon.Sprite = icon;
                if (row.txtValue != null) row.txtValue.Value = StringUtils.FormatNumber((long)reward.y);
                if (row.imgValue != null && gm?.GetItem(reward.x) is { } def) row.imgValue.Sprite = def.icon;
            }
        }
        else
        {
            hero?.SetActive(true);
            items?.SetActive(false);
            var def = gm?.GetHero(dailyItem.heroID);
            if (avaHero != null && def != null) avaHero.Sprite = def.avatar;
            if (txtNameHero != null) txtNameHero.Value = def?.heroName ?? "";
        }

        // The click handlers capture this copy, so the price charged is the one labelled at fill
        // time.
        long value = dailyItem.valueClaimNow;
        switch (dailyItem.typeVlalueClaimNow)
        {
            case TypeSellReward.Gold:
                ShowOnly(btnGold);
                Bind(btnGold, txtValueGold, value, () => SellGold(value));
                break;
            case TypeSellReward.Crystal:
                ShowOnly(btnCrystal);
                Bind(btnCrystal, txtValueCrystal, value, () => SellCrystal(value));
                break;
            case TypeSellReward.Video:
                btnNo?.SceneObject.SetActive(false);
                btnCrystal?.SceneObject.SetActive(false);
                btnGold?.SceneObject.SetActive(false);
                btnVideo?.SceneObject.SetActive(true);
                if (btnVideo != null)
                {
                    btnVideo.OnClick.RemoveAllListeners();
                    btnVideo.OnClick.AddListener(ShowAds);
                }
                // Without internet or a ready video, the day is sold for crystals instead, at the
                // same number: a value of 50 becomes a price of 50 crystals. This is decided once
                // per fill, so ShowAds checks both conditions again on the click.
                if (!(InternetReachability.IsReachable && this.Game.Ads is { } ads && ads.IsReady()))
                {
                    btnVideo?.SceneObject.SetActive(false);
                    btnCrystal?.SceneObject.SetActive(true);
                    Bind(btnCrystal, txtValueCrystal, value, () => SellCrystal(value));
                }
                break;
        }
        callSellDone = _callSellDone;
        callOpenShop = _callOpenShop;
        callCloseShop = _callCloseShop;
    }

    public void ShowCustom(Action? callShow, Action? callClose)
    {
        // Runs before the box opens, so a caller can fill it here.
        callShow?.Invoke();
        Show();
    }

    public void SellGold(long value) => Sell(value, crystal: false);

    public void SellCrystal(long value) => Sell(value, crystal: true);

    private void Sell(long value, bool crystal)
    {
        var player = this.Game.Manager?.GetCurrentPlayerData();
        var hub = this.Game.Home;
        if (player == null) return;
        long have = crystal ? player.Crystal : player.Gold;
        // Holding exactly the price is enough: at a price of 100, 100 goes on to pay and 99 brings
        // up the popup. That branch returns without closing, so the box is still there after the
        // shop.
        if (have < value)
        {
            Action onShow = () =>
            {
                ActiveEffect(false);
                callOpenShop?.Invoke();
            };
            Action onClose = () =>
            {
                ActiveEffect(true);
                callCloseShop?.Invoke();
            };
            if (crystal) hub?.ShowNotCrystal(5, onShow, onClose);
            else hub?.ShowNotGold(5, onShow, onClose);
            return;
        }
        // The price and what it buys commit as one.
        if (!player.PayFor(value, crystal, () => callSellDone?.Invoke())) return;
        // Reached only once PayFor has succeeded; a refused payment leaves the box open.
        backObj?.DoOff();
    }

    public void ShowAds()
    {
        string place = Constant.SELL_ITEM;
        AnalyticsEvents.LogClickVideo(place);
        var hub = this.Game.Home;
        if (!InternetReachability.IsReachable)
        {
            AnalyticsEvents.LogNoInternet(place);
            hub?.ShowConfirmBox(StringConstant.s_NoInternet, null, "");
            return;
        }
        var ads = this.Game.Ads;
        if (ads == null || !ads.IsReady())
        {
            hub?.ShowConfirmBox(StringConstant.s_LetTryAgain, null, StringConstant.s_U_LoadingVideo);
            AnalyticsEvents.LogNoVideo(place);
            return;
        }
        // No waiting callback is passed, so HandleShowResult has no overlay to hide.
        ads.Show(null, HandleShowResult, place);
    }

    public void HandleShowResult(ShowResult result)
    {
        // Only a finished video hands over the gift and closes the box; after a failed or skipped
        // one it stays open for another try.
        switch (result)
        {
            case ShowResult.Failed:
                AnalyticsEvents.LogFailedVideoReward(Constant.SELL_ITEM);
                this.Game.Home?.ShowConfirmBox(StringConstant.s_LetTryAgain, null, StringConstant.s_U_LoadingVideo);
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                break;
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                AnalyticsEvents.LogCompletedVideoReward(Constant.SELL_ITEM);
                callSellDone?.Invoke();
                backObj?.DoOff();
                break;
        }
    }

    /// <summary>Each row's effect and icon shown or hidden (hidden while the not-enough popup covers them).</summary>
    public void ActiveEffect(bool isActive)
    {
        foreach (var row in lsItemSell)
        {
            row.effect?.SetActive(isActive);
            row.imgIcon?.SceneObject.SetActive(isActive);
        }
    }

    private void ShowOnly(Button? shown)
    {
        // Passing null hides all four buttons, because no existing button matches it.
        foreach (var b in new[] { btnNo, btnCrystal, btnGold, btnVideo })
            b?.SceneObject.SetActive(ReferenceEquals(b, shown));
    }

    private static void Bind(Button? button, Text? label, long value, Action action)
    {
        if (label != null) label.Value = StringUtils.FormatNumber(value);
        if (button == null) return;
        // The box is refilled for different days, and a leftover handler would charge the earlier
        // price too: after fills at 100 and 200, one click would try to sell twice.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
