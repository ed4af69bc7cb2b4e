using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.UI.Economy;

/// <summary>The shop's tabs: the index of a tab and the prefix of the pack ids its tiles show.</summary>
public enum TypeIap
{
    hot = 0,
    crystal = 1,
    gold = 2,
    auto = 3,
    speed = 4,
    item = 5,
}

/// <summary>
/// The shop popup: six tabs of pack tiles, opened by the home hub on a given tab. Closing it fades the tab contents
/// out and lets the shop's controller decide whether the sale offer shows.
/// </summary>
public sealed class ShopModal : BaseBox, IShopModal
{
    public ShopUIManager? m_ShopUIManager;

    [NonSerialized] public Action? callShow;
    [NonSerialized] public Action? callClose;

    /// <summary>Opens the shop on tab <paramref name="_param"/>, hides the home heroes until it has closed, and keeps the two actions.</summary>
    public void ShowWithParams(int _param, Action? callShow, Action? callClose)
    {
        Show();
        Initialize(_param);
        this.Game.Home?.ActiveHero(this);
        this.callShow = callShow;
        this.callClose = callClose;
    }

    public void Initialize(int index) => m_ShopUIManager?.Initialized(index);

    public void OpenShopWithIndex(int index) => Initialize(index);

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    public override void ActionLateDoAppear()
    {
        base.ActionLateDoAppear();
        callShow?.Invoke();
    }

    public override void ActionLateDoOff()
    {
        base.ActionLateDoOff();
        if (mainPanel != null)
        {
            callClose?.Invoke();
            m_ShopUIManager?.DeActiveAllCanvasGroup();
        }
        IAPController.Instance?.ShowSaleShopModal();
    }

    /// <summary>The close button.</summary>
    public void OnCloseShopModal() => backObj?.DoOff();

    public Transform? GetCurrentItemTransform(TypeItem typeBuy, string id) => m_ShopUIManager?.GetCurrentItemTransform(typeBuy, id);
}

/// <summary>
/// The shop's tabs and tiles. Opening on a tab or touching one fills that tab's tiles from the pack data; a tab's
/// content slides in from one and a half screen widths to the right in 0.2 s and then fades in over 0.3 s. Each
/// touch locks the tab buttons for 0.2 s. Everything runs on real time, so it works while the game is paused.
/// </summary>
public sealed class ShopUIManager : Behaviour, IUIToggleGroup
{
    public CanvasGroup? m_ContentTabHot;
    public CanvasGroup? m_ContentTabCrystal;
    public CanvasGroup? m_ContentTabGold;
    public CanvasGroup? m_ContentTabAuto;
    public CanvasGroup? m_ContentTabSpeed;
    public CanvasGroup? m_ContentTabItem;
    public List<ShopItemUI> m_ContentHot = new();
    public List<ShopItemUI> m_ContentCrystal = new();
    public List<ShopItemUI> m_ContentGold = new();
    public List<ShopItemUI> m_ContentAuto = new();
    public List<ShopItemUI> m_ContentSpeed = new();
    public List<ShopItemUI> m_ContentItem = new();

    /// <summary>The tab backgrounds: idle and selected.</summary>
    public string? tabIdle;
    public string? tabSelected;

    /// <summary>The tab buttons in tab order (the builder places them; a tab that starts adds itself when missing).</summary>
    public List<UIToggleButton> m_UIToggleButtons = new();

    [NonSerialized] public UIToggleButton? m_SelectedButton;

    /// <summary>Seconds of real time the tab buttons stay locked after a touch.</summary>
    public float m_IntervalTime = 0.2f;

    [NonSerialized] public InappPurchaseDatabase? m_CurrentShop;

    /// <summary>The screen width the contents slide in from (one and a half of it to the right).</summary>
    public float m_ScreenWidth = 1280f;

    [NonSerialized] private ScheduledCall? _unlock;

    [NonSerialized] private Action? _onVideoCounted;
    [NonSerialized] private IAPController? _controller;

    /// <summary>The tab shown now.</summary>
    public int CurrentTab { get; private set; }

    protected override void OnEnable()
    {
        _controller = IAPController.Instance;
        if (_controller == null) return;
        _onVideoCounted ??= RefreshVideoTiles;
        _controller.VideoPackCounted += _onVideoCounted;
    }

    protected override void OnDisable()
    {
        if (_controller != null && _onVideoCounted != null) _controller.VideoPackCounted -= _onVideoCounted;
        _controller = null;
    }

    [NonSerialized] private float _sinceCheck;

    /// <summary>
    /// Once a second of real time while the shop is open, the shown video packs look at their gate again, so a
    /// "Free" button comes back on as soon as a video has loaded or the cool-down has passed.
    /// </summary>
    protected override void Update()
    {
        _sinceCheck += Time.UnscaledDeltaTime;
        if (_sinceCheck < 1f) return;
        _sinceCheck = 0f;
        foreach (var tile in TilesOf(CurrentTab)) tile.RefreshButton();
    }

    /// <summary>The shown tab's video packs show their counts again.</summary>
    private void RefreshVideoTiles()
    {
        foreach (var tile in TilesOf(CurrentTab)) tile.RefreshAfterVideo();
    }

    public CanvasGroup? ContentOf(int index) => index switch
    {
        1 => m_ContentTabCrystal,
        2 => m_ContentTabGold,
        3 => m_ContentTabAuto,
        4 => m_ContentTabSpeed,
        5 => m_ContentTabItem,
        _ => m_ContentTabHot,
    };

    public List<ShopItemUI> TilesOf(int index) => index switch
    {
        1 => m_ContentCrystal,
        2 => m_ContentGold,
        3 => m_ContentAuto,
        4 => m_ContentSpeed,
        5 => m_ContentItem,
        _ => m_ContentHot,
    };

    private static int Normalise(int index) => index is >= 0 and <= 5 ? index : 0;

    /// <summary>Opens on tab <paramref name="index"/> (any other index is the first tab): its button selected, its content in, its tiles filled.</summary>
    public void Initialized(int index)
    {
        index = Normalise(index);
        var data = IAPController.Instance?.Packs;
        if (index < m_UIToggleButtons.Count) m_SelectedButton = m_UIToggleButtons[index];
        ResetTabs();
        SelectLook(m_SelectedButton);
        DeActiveAllCanvasGroup();
        CurrentTab = index;
        DoAlpha(ContentOf(index), 1);
        InitItemWithIndex(index, data);
        m_CurrentShop = data;
    }

    public void Subscrice(UIToggleButton toggleButton)
    {
        m_UIToggleButtons ??= new List<UIToggleButton>();
        if (!m_UIToggleButtons.Contains(toggleButton)) m_UIToggleButtons.Add(toggleButton);
    }

    /// <summary>A tab button was touched: the contents go, the new tab is selected, the tabs lock for a moment, and its content comes in filled.</summary>
    public void OnTabSelected(UIToggleButton toggleButton)
    {
        DeActiveAllCanvasGroup();
        m_SelectedButton?.DeSelected();
        m_SelectedButton = toggleButton;
        toggleButton.Selected();
        SpamButton();
        DeActiveAllCanvasGroup();
        ResetTabs();
        SelectLook(toggleButton);
        SwitchTab(m_UIToggleButtons.IndexOf(toggleButton));
    }

    public void OnTabExit(UIToggleButton toggleButton) => ResetTabs();

    /// <summary>Every tab but the selected one gets the idle look.</summary>
    public void ResetTabs()
    {
        foreach (var button in m_UIToggleButtons)
        {
            if (button == null || ReferenceEquals(button, m_SelectedButton)) continue;
            if (button.m_Backgroud != null) button.m_Backgroud.Sprite = tabIdle;
            button.ChangeTextColor(button.m_TabUnSelectColor);
            button.ChangeMaterial(button.m_TabUnSelectMaterial);
        }
    }

    private void SelectLook(UIToggleButton? button)
    {
        if (button == null) return;
        if (button.m_Backgroud != null) button.m_Backgroud.Sprite = tabSelected;
        button.ChangeTextColor(button.m_TabSelectColor);
        button.ChangeMaterial(button.m_TabSelectMaterial);
    }

    public void SwitchTab(int index)
    {
        index = Normalise(index);
        CurrentTab = index;
        DoAlpha(ContentOf(index), 1);
        InitItemWithIndex(index, m_CurrentShop ?? IAPController.Instance?.Packs);
    }

    /// <summary>Each tile k of the tab shows the pack named by the tab and k + 1 (store packs first, then video packs).</summary>
    public void InitItemWithIndex(int index, InappPurchaseDatabase? _shop)
    {
        var tiles = TilesOf(index);
        string prefix = ((TypeIap)Normalise(index)).ToString();
        for (int k = 0; k < tiles.Count; k++)
        {
            var pack = _shop?.GetInfo(prefix + (k + 1).ToString(CultureInfo.InvariantCulture));
            tiles[k].Initialized(pack, k);
        }
    }

    public void DeActiveAllCanvasGroup()
    {
        for (int i = 0; i <= 5; i++) DoAlpha(ContentOf(i), 0);
    }

    /// <summary>
    /// Alpha 1: the content jumps to one and a half screen widths to the right, slides home in 0.2 s, then fades in
    /// over 0.3 s, taking touches at once. Any other alpha: it fades there over 0.3 s and stops taking touches.
    /// </summary>
    public void DoAlpha(CanvasGroup? _canvas, int alpha)
    {
        if (_canvas == null) return;
        var rect = _canvas.SceneObject.Rect();
        if (alpha == 1)
        {
            rect.CompleteTweens();
            rect.LocalPosition = new Vector3(m_ScreenWidth * 1.5f, 0f, 0f);
            rect.AnchoredMoveTo(Vector2.Zero, 0.2f).SetRealTime().OnComplete(() =>
            {
                _canvas.CompleteTweens();
                _canvas.FadeTo(1f, 0.3f).SetRealTime();
            });
            _canvas.Interactable = true;
            _canvas.BlocksRaycasts = true;
            return;
        }
        _canvas.CompleteTweens();
        _canvas.FadeTo(alpha, 0.3f).SetRealTime();
        _canvas.Interactable = false;
        _canvas.BlocksRaycasts = false;
    }

    /// <summary>The tab lock: every tab button off at once, on again after <see cref="m_IntervalTime"/> real seconds.</summary>
    public void SpamButton()
    {
        DisableAllButton(false);
        _unlock?.Cancel();
        _unlock = World.Scheduler.After(m_IntervalTime, () => DisableAllButton(true), realTime: true, owner: this);
    }

    public void AntiSpamButton() => SpamButton();

    /// <summary>True enables every tab button, false disables them.</summary>
    public void DisableAllButton(bool isDisable)
    {
        foreach (var button in m_UIToggleButtons)
            if (button != null) button.Enabled = isDisable;
    }

    /// <summary>The tile of a pack by its kind and short id; a short id none of the kind's tiles is named by gives the kind's first tile.</summary>
    public Transform? GetCurrentItemTransform(TypeItem typeBuy, string id)
    {
        if (typeBuy == TypeItem.SKILL_ENDLESS) return null;
        int tab = typeBuy switch
        {
            TypeItem.CRYSTAL => 1,
            TypeItem.GOLD => 2,
            TypeItem.AUTO => 3,
            TypeItem.SPEED => 4,
            TypeItem.MP_HP => 5,
            _ => 0,
        };
        var tiles = TilesOf(tab);
        int index = ShopItemIndex(typeBuy, id);
        if (index >= tiles.Count) index = 0;
        return index < tiles.Count ? tiles[index].GetItemTransform() : null;
    }

    /// <summary>
    /// A pack's place within its kind: "gold1" 0, "gold2" 1 ... by the kind's named ids; any other id one past
    /// them (the caller decides what that means); -1 for the endless skills.
    /// </summary>
    public static int ShopItemIndex(TypeItem kind, string? id)
    {
        (string prefix, int count) = kind switch
        {
            TypeItem.HOT => ("hot", 4),
            TypeItem.CRYSTAL => ("crystal", 4),
            TypeItem.GOLD => ("gold", 4),
            TypeItem.AUTO => ("auto", 3),
            TypeItem.SPEED => ("speed", 3),
            TypeItem.MP_HP => ("item", 2),
            _ => ("", -1),
        };
        if (count < 0) return -1;
        for (int k = 1; k <= count; k++)
            if (id == prefix + k.ToString(CultureInfo.InvariantCulture)) return k - 1;
        return count;
    }
}

/// <summary>
/// One tile of the shop: a pack's name, icon, badges, rewards and buy button. A store pack's button buys it through
/// the store at the store's price; a video pack's button ("Free") asks for the pack's next video and is usable
/// only while the shop's video gate is ready.
/// </summary>
public sealed class ShopItemUI : Behaviour
{
    public const string FreeText = "Free";

    public Text? m_ItemName;
    public Image? m_ItemIcon;
    public CanvasGroup? m_BestValueCanvasGroup;
    public CanvasGroup? m_DiscountCanvasGroup;
    public Text? m_DiscountValue;
    public Text? m_Price;
    public ShopItemBonusManagerUI? m_ShopItemBonusManagerUI;

    /// <summary>The tile's pictures, by the tile's position in its tab.</summary>
    public string[] m_Icon = [];

    public Button? m_ButtonBuy;

    /// <summary>The price button around <see cref="m_ButtonBuy"/>, when the tile has one.</summary>
    public ButtonWithPrice? m_PriceButton;

    /// <summary>The video mark of a video-paid pack, and what it shows instead for a store pack.</summary>
    public Image? iconAds;

    /// <summary>A video pack's progress ("1/3 videos").</summary>
    public Text? m_VideoProgress;

    /// <summary>Why a video pack's button is greyed, above its progress; empty while it is usable.</summary>
    public Text? m_VideoWait;

    [NonSerialized] public InfoPackInapp? m_ItemData;
    [NonSerialized] private ScreenVideoGate? _gate;

#pragma warning disable IDE1006
    /// <summary>The shop's video gate (shared keys: one count for every video pack of the shop).</summary>
    public ScreenVideoGate Gate => _gate ??= new ScreenVideoGate(VideoGateSettings.Shop, ServiceClients.For(World));

    public int m_Max_Watch_Video => Gate.m_Max_Watch_Video;
    public float m_Time_Delay_Watch_video => Gate.m_Time_Delay_Watch_video;
#pragma warning restore IDE1006

    /// <summary>Fills the tile with <paramref name="itemData"/> at position <paramref name="index"/>; no pack leaves the tile as it was.</summary>
    public void Initialized(InfoPackInapp? itemData, int index)
    {
        Gate.Refresh();
        if (itemData == null) return;
        m_ItemData = itemData;
        if (m_ItemName != null) m_ItemName.Value = itemData.m_Name;
        if (m_ItemIcon != null && index >= 0 && index < m_Icon.Length) m_ItemIcon.Sprite = m_Icon[index];
        if (m_BestValueCanvasGroup != null) m_BestValueCanvasGroup.Alpha = itemData.m_BestValue ? 1f : 0f;
        if (m_DiscountCanvasGroup != null) m_DiscountCanvasGroup.Alpha = itemData.m_HaveSale ? 1f : 0f;
        if (itemData.m_HaveSale && m_DiscountValue != null) m_DiscountValue.Value = DiscountText(itemData.m_DiscountPercent);

        var button = m_ButtonBuy;
        button?.OnClick.RemoveAllListeners();
        if (itemData.m_TypeBuy == TypeBuy.IAP)
        {
            SetPriceText(IAPController.Instance?.GetPrice(itemData.m_InappID) ?? itemData.m_CostBase);
            if (button != null)
            {
                button.Interactable = true;
                button.OnClick.AddListener(BuyItem);
            }
            if (iconAds != null) iconAds.SceneObject.SetActive(false);
            if (m_VideoProgress != null) m_VideoProgress.Value = "";
            if (m_VideoWait != null) m_VideoWait.Value = "";
        }
        else
        {
            SetPriceText(FreeText);
            if (button != null)
            {
                button.Interactable = Gate.IsReadyAds();
                button.OnClick.AddListener(ShowVideoItem);
            }
            if (iconAds != null) iconAds.SceneObject.SetActive(true);
            RefreshVideoProgress();
            RefreshButton();
        }
        m_ShopItemBonusManagerUI?.Initialized(itemData.items);
    }

    /// <summary>The discount as a percentage: 0.3 gives "30%".</summary>
    public static string DiscountText(float fraction) => Math.Round(fraction * 100.0, 4).ToString("G", CultureInfo.InvariantCulture) + "%";

    private void SetPriceText(string text)
    {
        if (m_PriceButton != null) m_PriceButton.SetTextValue(text);
        else if (m_Price != null) m_Price.Value = text;
    }

    private void RefreshVideoProgress()
    {
        if (m_VideoProgress == null || m_ItemData is not { m_TypeBuy: TypeBuy.VIDEO }) return;
        int price = Math.Max(1, m_ItemData.m_Price);
        m_VideoProgress.Value = m_ItemData.m_AmoutVideo.ToString(CultureInfo.InvariantCulture) + "/" +
            price.ToString(CultureInfo.InvariantCulture) + (price == 1 ? " video" : " videos");
    }

    /// <summary>A store pack's button: the store purchase, then the click event.</summary>
    public void BuyItem()
    {
        var pack = m_ItemData;
        if (pack == null) return;
        this.Game.Manager?.audioManager?.NormalButtonClick();
        IAPController.Instance?.BuyItem(pack.m_InappID, false);
        AnalyticsEvents.LogClickIAP(pack.m_InappID, false);
    }

    /// <summary>A video pack's button: its next video; once asked for, the shop's gate records it and the button waits out the cool-down.</summary>
    public void ShowVideoItem()
    {
        var pack = m_ItemData;
        if (pack == null) return;
        this.Game.Manager?.audioManager?.NormalButtonClick();
        IAPController.Instance?.BuyProductNotInapp(pack.m_InappID, () =>
        {
            Gate.RecordVideo();
            if (m_ButtonBuy != null) m_ButtonBuy.Interactable = Gate.IsReadyAds();
        });
    }

    /// <summary>
    /// Shows a video pack's count again (the shop calls it on every tile of the tab when a video has come back); a
    /// store pack's tile has no count and keeps its price.
    /// </summary>
    public void RefreshAfterVideo()
    {
        if (m_ItemData is not { m_TypeBuy: TypeBuy.VIDEO }) return;
        RefreshVideoProgress();
        RefreshButton();
    }

    /// <summary>
    /// A video pack's button is usable exactly while the shop's video gate is ready; while it is not, the tile says
    /// why (the wait after a video, shared by every screen's videos, today's cap, or a video still loading).
    /// </summary>
    public void RefreshButton()
    {
        if (m_ItemData is not { m_TypeBuy: TypeBuy.VIDEO } || m_ButtonBuy == null)
        {
            if (m_VideoWait != null) m_VideoWait.Value = "";
            return;
        }
        bool ready = Gate.IsReadyAds();
        m_ButtonBuy.Interactable = ready;
        if (m_VideoWait != null) m_VideoWait.Value = ready ? "" : Gate.WaitReason();
    }

    public Transform GetItemTransform() => Transform;
}

/// <summary>A tile's reward rows: row i shows reward i.</summary>
public sealed class ShopItemBonusManagerUI : Behaviour
{
    public List<ShopItemBonusUI> m_ShopItemBonusUI = new();

    public void HideItems()
    {
        foreach (var row in m_ShopItemBonusUI) row.HideItem();
    }

    /// <summary>Row i fades in with reward i; rows beyond the rewards hide.</summary>
    public void Initialized(List<Int2> lsItems)
    {
        for (int i = 0; i < m_ShopItemBonusUI.Count; i++)
        {
            if (i < lsItems.Count) m_ShopItemBonusUI[i].Initialized(lsItems[i].x, lsItems[i].y);
            else m_ShopItemBonusUI[i].HideItem();
        }
    }
}

/// <summary>One reward row: it fades in over 0.5 s (real time), then its content shows the reward.</summary>
public sealed class ShopItemBonusUI : Behaviour
{
    public CanvasGroup? m_CanvasGroup;
    public ShopItemBonusContentUI? m_ShopItemBonusContent;

    public void Initialized(int id, int value)
    {
        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.KillTweens();
            m_CanvasGroup.FadeTo(1f, 0.5f).SetRealTime();
        }
        m_ShopItemBonusContent?.InitializedItem(id, value);
    }

    public void HideItem() => DoAlpha(0);

    public void DoAlpha(int alpha)
    {
        if (m_CanvasGroup == null) return;
        m_CanvasGroup.KillTweens();
        m_CanvasGroup.Alpha = alpha;
    }
}

/// <summary>A reward row's content: the item's inline icon and the amount (time boosts in words).</summary>
public sealed class ShopItemBonusContentUI : Behaviour
{
    public CanvasGroup? m_CanvasGroup;
    public Text? m_Value;

    public void InitializedItem(int id, int value)
    {
        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.KillTweens();
            m_CanvasGroup.Alpha = 0f;
            m_CanvasGroup.FadeTo(1f, 0.5f).SetRealTime();
        }
        if (value <= 0 || m_Value == null) return;
        m_Value.Value = ConvertValue(id, value);
    }

    public void DoAlpha(int alpha)
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = alpha;
    }

    /// <summary>The row's text: the item's icon, then seconds in words for the time boosts (11, 12) or the grouped amount.</summary>
    public string ConvertValue(int id, int value)
    {
        var icon = this.Game.Manager?.GetIcon(id.ToString(CultureInfo.InvariantCulture)) ??
            string.Format(CultureInfo.InvariantCulture, "<sprite name=\"{0}\"> ", id);
        return icon + (id is 11 or 12 ? TimeHelper.ShowTimeHour(value) : StringUtils.FormatNumber(value));
    }
}
