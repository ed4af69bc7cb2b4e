using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Economy;

/// <summary>
/// The sale-offer popup: one sale pack in the shop tile's layout, at the price of the store pack of the same id,
/// with its discount, its rewards and a buy button that buys it as a sale. It is filled each time it opens.
/// </summary>
public sealed class SaleShopModal : BaseBox
{
    public Text? m_ItemName;
    public Image? m_ItemIcon;
    public CanvasGroup? m_BestValueCanvasGroup;
    public CanvasGroup? m_DiscountCanvasGroup;
    public Text? m_DiscountValue;
    public Text? m_Price;
    public ButtonWithPrice? m_PriceButton;
    public Text? m_Description;
    public ShopItemBonusManagerUI? m_ShopItemBonusManagerUI;
    public Button? m_ButtonBuy;

    /// <summary>The time left of the offer.</summary>
    public Text? m_TimeLeft;

    public string[] m_IconHot = [];
    public string[] m_IconCrystal = [];
    public string[] m_IconGold = [];
    public string[] m_IconAuto = [];
    public string[] m_IconSpeed = [];
    public string[] m_IconItem = [];

    [NonSerialized] public InfoPackInappSale? m_ItemData;

    [NonSerialized] private float _tick;

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    /// <summary>Fills the popup before it appears: the offer's pack (the one shown last time when no offer is on).</summary>
    public override void ActionBeforeDoAppear()
    {
        base.ActionBeforeDoAppear();
        Fill();
    }

    public void Fill()
    {
        var controller = IAPController.Instance;
        if (controller == null) return;
        InfoPackInappSale? pack = m_ItemData;
        if (controller.m_On_Sale_Inapp_Custom) pack = controller.SalePacks.GetInfoIAPSaleCustom();
        else if (controller.m_On_Auto_Sale_Inapp) pack = controller.SalePacks.GetInfoIAPSale();
        pack ??= m_ItemData;
        if (pack == null) return;
        m_ItemData = pack;
        if (m_ItemName != null) m_ItemName.Value = pack.m_Name;
        if (m_Description != null) m_Description.Value = pack.m_Description;
        if (m_ItemIcon != null && GetIcon() is { } icon) m_ItemIcon.Sprite = icon;
        if (m_BestValueCanvasGroup != null) m_BestValueCanvasGroup.Alpha = pack.m_BestValue ? 1f : 0f;
        if (m_DiscountCanvasGroup != null) m_DiscountCanvasGroup.Alpha = pack.m_HaveSale ? 1f : 0f;
        if (pack.m_HaveSale && m_DiscountValue != null) m_DiscountValue.Value = ShopItemUI.DiscountText(pack.m_DiscountPercent);
        var price = controller.GetPrice(pack.m_InappID);
        if (m_PriceButton != null) m_PriceButton.SetTextValue(price);
        else if (m_Price != null) m_Price.Value = price;
        if (m_ButtonBuy != null)
        {
            m_ButtonBuy.OnClick.RemoveAllListeners();
            m_ButtonBuy.OnClick.AddListener(BuyItem);
        }
        m_ShopItemBonusManagerUI?.HideItems();
        m_ShopItemBonusManagerUI?.Initialized(pack.items);
        RefreshTimeLeft();
    }

    /// <summary>The pack's picture: its kind's list at the pack's place within the kind; none for the endless skills or past the list.</summary>
    public string? GetIcon()
    {
        var pack = m_ItemData;
        if (pack == null) return null;
        string[] list = pack.m_TypeProduct switch
        {
            TypeItem.HOT => m_IconHot,
            TypeItem.CRYSTAL => m_IconCrystal,
            TypeItem.GOLD => m_IconGold,
            TypeItem.AUTO => m_IconAuto,
            TypeItem.SPEED => m_IconSpeed,
            TypeItem.MP_HP => m_IconItem,
            _ => [],
        };
        int index = ShopUIManager.ShopItemIndex(pack.m_TypeProduct, pack.m_InappID);
        if (index < 0 || list.Length == 0) return null;
        return list[Math.Min(index, list.Length - 1)];
    }

    /// <summary>Buys the sale pack through the store as a sale, then sends the click event.</summary>
    public void BuyItem()
    {
        var pack = m_ItemData;
        if (pack == null) return;
        this.Game.Manager?.audioManager?.NormalButtonClick();
        IAPController.Instance?.BuyItem(pack.m_InappID, true);
        AnalyticsEvents.LogClickIAP(pack.m_InappID, true);
    }

    public Transform GetItemTransform() => Transform;

    /// <summary>The countdown under the price, once a second of real time while the popup is open.</summary>
    protected override void Update()
    {
        _tick += Time.UnscaledDeltaTime;
        if (_tick < 1f) return;
        _tick = 0f;
        RefreshTimeLeft();
    }

    private void RefreshTimeLeft()
    {
        if (m_TimeLeft == null || m_ItemData == null) return;
        long seconds = TimeHelper.CaculateTime(TrustedClock.Current.Now, m_ItemData.EndTime);
        if (m_ItemData.EndTime <= TrustedClock.Current.Now) seconds = 0;
        m_TimeLeft.Value = "Ends in " + TimeHelper.ShowTimeHourCountDown(seconds);
    }
}
