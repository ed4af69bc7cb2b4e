using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Services;

/// <summary>
/// The shop's controller, a scene object of the main scene. At scene start it reads the shop configuration and
/// starts the store; it decides when the sale offer shows (its popup and the home sale button), grants a pack once
/// the store reports it bought, runs the video-paid packs one rewarded video at a time until their price in videos
/// is reached, and gives the shop screens the price text of a store pack.
/// <para>A bought pack is the pack of the product the store reports (sale or not, as the purchase was started),
/// and the store learns of the success only once the pack has been granted, so a purchase is never lost between
/// the payment and the grant. Main thread: the store's and the video service's results arrive in the frame loop.</para>
/// </summary>
public sealed class IAPController : Behaviour
{
    public const string MessageTitle = "SHOP";
    public const string CancelledText = "Purchase cancelled. Nothing was bought.";

    private const int RewardIcons = 10;
    private const float RewardSize = 1.5f;

    /// <summary>The thread's world's controller, for callers outside the world's objects; the first one made stays the instance.</summary>
    public static IAPController? Instance => WorldSlot<IAPController>.Current is { IsDestroyed: false } i ? i : null;

#pragma warning disable IDE1006 // the shop's names as its screens read them
    public InappPurchaseDatabase? m_InappPurchaseDatabase;
    public InappPurchaseSaleDatabase? m_InappPurchaseSaleDatabase;

    /// <summary>The custom sale offer is on.</summary>
    public bool m_On_Sale_Inapp_Custom;

    /// <summary>The automatic sale offer is on.</summary>
    public bool m_On_Auto_Sale_Inapp = true;

    /// <summary>The pack being bought was chosen in the sale popup.</summary>
    [NonSerialized] public bool m_SaleInapp;

    /// <summary>The store product id of the pack being bought; empty when none is.</summary>
    [NonSerialized] public string IDIAP_ClickBuy = "";

    /// <summary>The video-paid pack whose video is showing.</summary>
    [NonSerialized] public InfoPackInapp? infoIAPVideo;

    /// <summary>The shop tile's callback, run right after a video has been asked for.</summary>
    [NonSerialized] public Action? callShowDone;
#pragma warning restore IDE1006

    /// <summary>The home screen; by default the one registered with the world's services when it woke.</summary>
    [NonSerialized] public IShopHost? host;

    private IShopHost? Host => host ?? Clients.ShopHost;

    /// <summary>Raised when a finished video has been counted toward a video-paid pack (granted or not).</summary>
    [NonSerialized] public Action? VideoPackCounted;

    [NonSerialized] private IStoreClient? _store;
    [NonSerialized] private bool _started;

    private ServiceClients Clients => ServiceClients.For(World);

    /// <summary>The store this controller started (the world's store client).</summary>
    public IStoreClient Store => _store ??= Clients.Store;

    public InappPurchaseDatabase Packs => m_InappPurchaseDatabase ??= InappPurchaseDatabase.LoadBuiltIn(World.Resources, Log);

    public InappPurchaseSaleDatabase SalePacks => m_InappPurchaseSaleDatabase ??= InappPurchaseSaleDatabase.LoadBuiltIn(World.Resources, Log);

    protected override void Awake()
    {
        if (WorldSlot<IAPController>.In(World) is { IsDestroyed: false } current && current != this) return;
        WorldSlot<IAPController>.Set(World, this);
    }

    protected override void OnDestroy()
    {
        if (_store != null) _store.PurchaseFailed -= OnPurchaseFailed;
        WorldSlot<IAPController>.Release(WorldOrNull, this);
    }

    // ---------------------------------------------------------------- start

    /// <summary>The controller's start step, called once by the battle controller at scene start: the configuration, then the store.</summary>
    public void Init()
    {
        GetDataShopConfig();
        if (_started) return;
        _started = true;
        var store = Store;
        store.PurchaseFailed += OnPurchaseFailed;
        store.Initialize(StoreProducts(), ProcessPurchase, started =>
        {
            if (started || !m_On_Sale_Inapp_Custom) ShowSaleShopModalInit();
            if (!started) Log.Warning("The store did not start; store packs cannot be bought.");
        });
    }

    /// <summary>
    /// A remote fetch has completed: once the shop has started, its configuration is read again, so values that
    /// arrived after the scene's start take effect, the store learns the store packs now listed, and the sale offer
    /// at start is looked at again.
    /// </summary>
    public void OnRemoteConfigFetched()
    {
        if (!_started) return;
        GetDataShopConfig();
        // The store was started with the packs known then; packs the fetch added or made store packs, and their
        // prices, are sold from now on.
        if (Store.IsInitialized) Store.UpdateProducts(StoreProducts());
        if (Store.IsInitialized || !m_On_Sale_Inapp_Custom) ShowSaleShopModalInit();
    }

    /// <summary>The store products of the store packs now listed: id, name and price text.</summary>
    private List<StoreProduct> StoreProducts() => Packs.m_InappList
        .Where(p => !string.IsNullOrEmpty(p.m_InappID))
        .Select(p => new StoreProduct(p.ID, p.m_Name, p.m_CostBase))
        .ToList();

    /// <summary>Reads the shop configuration in five guarded steps; a failed step is logged and the next one runs.</summary>
    public void GetDataShopConfig()
    {
        Guarded(Constant.REMOTE_CONFIG_ON_SALE_SHOP_IAP_CUSTOM, () => m_On_Sale_Inapp_Custom = OrveltRemoteConfig.GetBoolConfig(Constant.REMOTE_CONFIG_ON_SALE_SHOP_IAP_CUSTOM, false));
        Guarded(Constant.REMOTE_CONFIG_SALE_SHOP_IAP_CUSTOM, () => SalePacks.m_IDSaleInapp = OrveltRemoteConfig.GetStringConfig(Constant.REMOTE_CONFIG_SALE_SHOP_IAP_CUSTOM));
        Guarded(Constant.REMOTE_CONFIG_ON_AUTO_SALE_SHOP_IAP, () => m_On_Auto_Sale_Inapp = OrveltRemoteConfig.GetBoolConfig(Constant.REMOTE_CONFIG_ON_AUTO_SALE_SHOP_IAP, true));
        Guarded(Constant.REMOTE_CONFIG_SHOP_IAP, () =>
        {
            var text = OrveltRemoteConfig.GetStringConfig(Constant.REMOTE_CONFIG_SHOP_IAP);
            if (!string.IsNullOrEmpty(text)) Packs.GetData(text, this.Game.Manager?.itemDatabase);
        });
        Guarded(Constant.REMOTE_CONFIG_SALE_SHOP_IAP, () =>
        {
            var text = OrveltRemoteConfig.GetStringConfig(Constant.REMOTE_CONFIG_SALE_SHOP_IAP);
            if (!string.IsNullOrEmpty(text)) SalePacks.GetData(text, this.Game.Manager?.itemDatabase);
        });
    }

    private void Guarded(string key, Action read)
    {
        try
        {
            read();
        }
        catch (Exception e)
        {
            Log.Error("Error get remote config " + key + ": " + e.Message);
        }
    }

    // ---------------------------------------------------------------- prices and buying

    /// <summary>The store's price text of a store pack when the store offers it; otherwise the pack's own price text (empty for no pack).</summary>
    public string GetPrice(string shortID)
    {
        var pack = Packs.GetInfoIAP(shortID);
        var price = Store.IsInitialized ? Store.GetLocalizedPrice(ShopPacks.ProductId(shortID)) : null;
        return !string.IsNullOrEmpty(price) ? price : pack?.m_CostBase ?? "";
    }

    /// <summary>Starts the store purchase of the store pack <paramref name="shortID"/>; nothing for an id the store packs lack.</summary>
    public void BuyItem(string shortID, bool saleInapp)
    {
        m_SaleInapp = saleInapp;
        var pack = Packs.GetInfoIAP(shortID);
        if (pack == null)
        {
            Log.Warning($"No store pack \"{shortID}\" to buy.");
            return;
        }
        IDIAP_ClickBuy = pack.ID;
        AnalyticsEvents.LogPurchaseIAP(IDIAP_ClickBuy, saleInapp);
        Store.InitiatePurchase(IDIAP_ClickBuy, saleInapp);
    }

    /// <summary>The store's handler of a completed purchase: grants the pack, then true; false leaves the purchase pending in the store.</summary>
    public bool ProcessPurchase(StorePurchase purchase) => ProcessEventSuccess(purchase.ProductId, purchase.IsSale);

    /// <summary>
    /// Grants the pack of <paramref name="productId"/>: the sale pack of its short id when it was bought from the sale
    /// popup (a sale pack no longer listed gives the store pack of the same id), else the store pack. True once
    /// granted; false when there is no pack to grant or the grant threw, which the store keeps pending.
    /// </summary>
    public bool ProcessEventSuccess(string productId, bool isSale)
    {
        string shortId = ShopPacks.ShortId(productId);
        bool chosen = productId == IDIAP_ClickBuy;
        try
        {
            var player = this.Game.Manager?.GetCurrentPlayerData();
            if (player == null)
            {
                Log.Warning($"The purchase of {productId} waits: no progress is loaded.");
                return false;
            }
            // What a pack gives commits as one, with the store's record of the purchase when the store settles it.
            using var commit = player.OneCommit();
            bool granted = false;
            if (isSale)
            {
                Host?.HideSaleShop();
                var sale = SalePacks.GetInfo(shortId);
                if (sale != null)
                {
                    if (GrantPairs(sale.items, player) > 0) Host?.PlayRewardEffect(sale.items, Host.GetTFSaleShop(), RewardIcons, RewardSize);
                    sale.m_IsBuyed = true;
                    granted = true;
                }
                else
                {
                    Log.Warning($"No sale pack \"{shortId}\"; the store pack of that id is granted.");
                }
            }
            if (!granted)
            {
                var pack = Packs.GetInfoIAP(shortId);
                if (pack == null)
                {
                    Log.Error($"No store pack for the bought product {productId}; it stays pending.");
                    return false;
                }
                if (pack.m_IsSkillEndless)
                {
                    Host?.BuySkillEndlessSucsess();
                }
                else if (GrantPairs(pack.items, player) > 0)
                {
                    Host?.PlayRewardEffect(pack.items, Host.GetShopItemTransform(pack.m_TypeProduct, pack.m_InappID), RewardIcons, RewardSize);
                }
            }
            AnalyticsEvents.LogPurchaseSuccessed(productId, isSale);
            if (chosen) IDIAP_ClickBuy = "";
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"The grant of {productId} failed: {e}");
            return false;
        }
    }

    /// <summary>Grants reward pairs for a store purchase: gold and crystals wait for the reward effect to reach the header.</summary>
    private int GrantPairs(List<Int2> pairs, PlayerData player)
    {
        foreach (var pair in pairs)
        {
            switch (pair.x)
            {
                case 0:
                    player.AddGold(pair.y, true, false);
                    break;
                case 10:
                    player.AddCrystal(pair.y, true);
                    break;
                default:
                    this.Game.Manager?.AddItem(pair);
                    break;
            }
        }
        return pairs.Count;
    }

    /// <summary>
    /// A purchase that did not complete. One bought from the sale popup makes its pack the automatic offer and starts
    /// that offer over; the player is told, and the failure is reported.
    /// </summary>
    private void OnPurchaseFailed(string productId, PurchaseFailureReason reason)
    {
        bool isSale = m_SaleInapp && IDIAP_ClickBuy.Length > 0;
        if (isSale)
        {
            var sales = SalePacks;
            string shortId = ShopPacks.ShortId(IDIAP_ClickBuy);
            if (shortId != sales.m_InappIDSale)
            {
                sales.m_InappIDSale = shortId;
                sales.GetInfoIAPSale()?.ResetSaleShopFull();
            }
            else
            {
                sales.GetInfoIAPSale()?.ResetSaleShop();
            }
            Host?.SetIconSale();
        }
        AnalyticsEvents.LogPurchaseFailed(productId, "SHOP-" + reason.ToString(), isSale);
        if (productId == IDIAP_ClickBuy) IDIAP_ClickBuy = "";
        Host?.ShowMessage(FailureText(reason), MessageTitle);
    }

    /// <summary>What the player reads when a purchase did not complete.</summary>
    public static string FailureText(PurchaseFailureReason reason) => reason switch
    {
        PurchaseFailureReason.UserCancelled => CancelledText,
        PurchaseFailureReason.PaymentDeclined => "The payment was declined. Nothing was bought.",
        PurchaseFailureReason.PurchasingUnavailable => "The store is not available. Nothing was bought.",
        PurchaseFailureReason.ProductUnavailable => "This pack is not on sale. Nothing was bought.",
        PurchaseFailureReason.ExistingPurchasePending => "A purchase is already in progress.",
        _ => "The purchase failed. Nothing was bought.",
    };

    // ---------------------------------------------------------------- the sale offer

    /// <summary>The sale pack now on offer: the custom one when it is on, else the automatic one when that is on, else none.</summary>
    public InfoPackInappSale? CurrentSalePack =>
        m_On_Sale_Inapp_Custom ? SalePacks.GetInfoIAPSaleCustom() : m_On_Auto_Sale_Inapp ? SalePacks.GetInfoIAPSale() : null;

    /// <summary>After a battle and after the shop has closed: the sale popup when due, and the home sale button.</summary>
    public void ShowSaleShopModal() => ShowSale(quietButton: false);

    /// <summary>Once at start: the same, with a button that counts nothing.</summary>
    public void ShowSaleShopModalInit() => ShowSale(quietButton: true);

    public void HideSaleShopModal() => Host?.HideSaleShop();

    private void ShowSale(bool quietButton)
    {
        var gm = this.Game.Manager;
        if (gm is { isPlaying: true }) return;
        int wave = gm?.GetCurrentPlayerData()?.Wave ?? 1;
        if (wave <= 7) return;
        var sales = SalePacks;
        bool button;
        if (m_On_Sale_Inapp_Custom)
        {
            if (sales.CheckShowPopupPackSaleCustom() && (Host?.CanOpenSalePopup ?? false)) Host!.ShowSaleShopModal();
            button = sales.CheckShowIconPackSaleCustom();
        }
        else if (!m_On_Auto_Sale_Inapp)
        {
            return;
        }
        else
        {
            if (sales.CheckShowPopupPackSale() && (Host?.CanOpenSalePopup ?? false)) Host!.ShowSaleShopModal();
            button = sales.CheckShowIconPackSale();
        }
        if (!button) Host?.ActiveSale(false);
        else if (quietButton) Host?.ShowIconSaleModalInit();
        else Host?.ShowIconSaleModal();
    }

    // ---------------------------------------------------------------- video-paid packs

    /// <summary>The tile of a video-paid pack: its next video, with <paramref name="callShowDone"/> run right after the video is asked for.</summary>
    public void BuyProductNotInapp(string shortID, Action? callShowDone)
    {
        this.callShowDone = callShowDone;
        var pack = Packs.GetInfoNotIAP(shortID);
        if (pack == null || pack.m_TypeBuy != TypeBuy.VIDEO) return;
        infoIAPVideo = pack;
        ShowAds(shortID);
    }

    /// <summary>The placement of a video-paid pack's video: "SHOP" and the short id in upper case.</summary>
    public static string Placement(string shortID) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}", Constant.SHOP, shortID.ToUpperInvariant());

    public void ShowAds(string shortID)
    {
        var placement = Placement(shortID);
        AnalyticsEvents.LogClickVideo(placement);
        if (!InternetReachability.IsReachable)
        {
            AnalyticsEvents.LogNoInternet(placement);
            Host?.ShowMessage(StringConstant.s_NoInternet, "");
            return;
        }
        var ads = this.Game.Ads;
        if (ads == null || ads.IsDestroyed || !ads.IsReady())
        {
            Host?.ShowMessage(StringConstant.s_LetTryAgain, StringConstant.s_U_LoadingVideo);
            AnalyticsEvents.LogNoVideo(placement);
            return;
        }
        ads.Show(null, HandleShowResult, placement);
        callShowDone?.Invoke();
    }

    /// <summary>
    /// A video-paid pack's video came back: a finished one counts toward the pack and grants it at its price, the
    /// count starting again from 0. A result with no pack waiting (a second hand-back of one video) counts nothing.
    /// </summary>
    public void HandleShowResult(ShowResult result)
    {
        Host?.HideWaiting();
        switch (result)
        {
            case ShowResult.Failed:
                AnalyticsEvents.LogFailedVideoReward(Constant.SHOP);
                Host?.ShowMessage(StringConstant.s_LetTryAgain, StringConstant.s_U_LoadingVideo);
                return;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                return;
        }
        Log.Info("The ad was successfully shown.");
        AnalyticsEvents.LogCompletedVideoReward(Constant.SHOP);
        var pack = infoIAPVideo;
        infoIAPVideo = null;
        if (pack == null) return;
        pack.AddVideo(() => GetRewardIap(pack));
        VideoPackCounted?.Invoke();
    }

    /// <summary>Grants a video-paid pack at once (gold and crystals straight into the header), then its reward effect.</summary>
    public void GetRewardIap(InfoPackInapp? pack)
    {
        if (pack == null || pack.m_Price <= 0) return;
        if (pack.m_IsSkillEndless)
        {
            Host?.BuySkillEndlessSucsess();
            return;
        }
        if (pack.items.Count == 0) return;
        foreach (var pair in pack.items) this.Game.Manager?.AddItem(pair);
        Host?.PlayRewardEffect(pack.items, Host.GetShopItemTransform(pack.m_TypeProduct, pack.m_InappID), RewardIcons, RewardSize);
    }
}
