using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Json;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Battle;
using Gravenhold.Game.UI.Economy;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// The home screen hub: the single controller that holds every popup and panel of the interface and offers one
/// opening operation per screen, the battle buttons, the castle and archer upgrades, the feature buttons that the
/// wave unlocks, the gold of the home reward-video offer and the hero configuration. Other parts of the game reach
/// popups only through it (<see cref="instance"/>). A popup whose screen is not placed in the scene is skipped: its
/// button then only clicks.
/// <para>Everything runs on the main thread, from button clicks (before the frame's updates), from the battle
/// controller's start and from tween completions.</para>
/// </summary>
public class MainMenuUI : Behaviour, IPopupHost, IWaitingOverlay, IShopHost
{
    /// <summary>The thread's world's MainMenuUI, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static MainMenuUI? instance => WorldSlot<MainMenuUI>.Current;

    public CanvasGroup? m_DefaultPanel;
    [NonSerialized] public CanvasGroup? m_CurrentPanel;

    /// <summary>Played when a battle starts.</summary>
    public AudioClip? m_FightSound;

    // The popups, one instance of each. Screens still to come are held by their base and opened with Show.
    public SettingsModal? m_SettingsModal;
    public ConfirmQuitModal? m_ConfirmQuitModal;
    public UIPopup? m_PopUpError;
    public BaseBox? m_CastleSkillModal;
    public BaseBox? m_HeroesModal;
    public BaseBox? m_InventoryModal;
    public PauseModal? m_PauseModal;
    public BaseBox? m_ShopModal;
    public BaseBox? m_ShowRewardVideoPopupUIModal;
    public BaseBox? m_FreeGiftModal;
    public BaseBox? m_WorldMapModal;
    public VictoryPanel? victoryPanel;
    public BaseBox? chestPanel;
    public BaseBox? openChestPanel;
    public AutoBattleModal? m_AutoBattleModal;
    public BaseBox? m_BossFightModal;
    public BaseBox? m_RewardHeroModal;
    public BaseBox? m_SellItemsModal;
    public ConfirmModal? m_ConfirmModal;
    public BaseBox? m_ClaimRewardsModal;
    public WaitingModal? m_WaitingModal;
    public BaseBox? m_LuckeySpinModal;
    public BaseBox? m_RewardsModal;
    public BaseBox? m_SaleShopModal;
    public BaseBox? m_DailyGiftModal;
    public BaseBox? m_HonorPopup;

    /// <summary>The home and battle panels with the header.</summary>
    public MainMenuModal? m_MainMenuModal;

    /// <summary>The team slot bar; the builder places it, or the slot bar's own instance is taken at start.</summary>
    public HeroSlotManagerUI? m_HeroSlotManagerUI;

    [NonSerialized] public JNode? m_HeroConfigs;
    [NonSerialized] public string jsonConfigHeroes = "";

    public EffectManager? effectManager;
    public Behaviour? endlessUIManager;
    public PositionHeroManager? m_PositionHeroManager;

    /// <summary>The home canvas: blocked while any popup tween runs.</summary>
    public CanvasGroup? m_CanvasGruop;

    /// <summary>The hero configuration's resource (the remote value of the same name replaces it).</summary>
    public const string HeroConfigResource = "Configs/HeroConfigs";

    protected override void Awake()
    {
        if (WorldSlot<MainMenuUI>.In(World) is not { IsDestroyed: false }) WorldSlot<MainMenuUI>.Set(World, this);
        BaseScenes.host = this;
        ServiceClients.For(World).ShopHost ??= this;
    }

    protected override void OnDestroy()
    {
        WorldSlot<MainMenuUI>.Release(WorldOrNull, this);
        if (ReferenceEquals(BaseScenes.host, this)) BaseScenes.host = null;
        var clients = ServiceClients.For(World);
        if (ReferenceEquals(clients.ShopHost, this)) clients.ShopHost = null;
    }

    /// <summary>Wires the header's buttons and gives the video service its waiting overlay.</summary>
    protected override void Start()
    {
        var modal = m_MainMenuModal;
        if (modal != null)
        {
            modal.m_ButtonBuyCrystal?.OnClick.AddListener(OnOpenCrystalShop);
            modal.m_ButtonBuyGold?.OnClick.AddListener(OnOpenGoldShop);
            modal.m_ButtonUpgradeCastle?.OnClick.AddListener(OnUpdateCastle);
            modal.m_ButtonUpgradeArcher?.OnClick.AddListener(OnUpdateArcher);
            modal.m_ButtonLucky?.OnClick.AddListener(OnOpenLuckyWheel);
            modal.m_ButtonSale?.OnClick.AddListener(OnclickShowSaleShopModal);
        }
        if (this.Game.Ads is { } ads) ads.waitingOverlay = this;
        if (m_HeroSlotManagerUI == null && HeroSlotManagerUI.s_InstanceExists) m_HeroSlotManagerUI = this.Game.SlotBar;
    }

    /// <summary>The team slot bar, through which the screens reach the battlefield slots' buttons.</summary>
    public HeroSlotManagerUI? GetHeroSlotManager() => m_HeroSlotManagerUI is { IsDestroyed: false } bar ? bar : null;

    /// <summary>
    /// Fills the early-claim box for a calendar day (its own <c>ShowCustom</c> opens it); the show and close actions
    /// are not passed on. No screen calls it: the calendar takes its days early on its own.
    /// </summary>
    public void ShowSellItemsBox(DailyGift item, Action? callbackDone, Action? callOpenShop, Action? callCloseShop, Action? callShow, Action? callClose)
    {
        if (m_SellItemsModal is SellItemsModal box) box.ShowCustomDaily(item, callbackDone, callOpenShop, callCloseShop);
    }

    /// <summary>
    /// The home screen's part of the main scene's start, run by the battle controller once the progress record is
    /// loaded: the player level and its bar, the upgrade buttons with their caps, the battle panel's record, the
    /// date and the hero configuration (last). The header's gold and crystals come just after, from the slot bar.
    /// </summary>
    public void OnSceneStarted(GameManager gm)
    {
        var player = gm.GetCurrentPlayerData();
        var modal = m_MainMenuModal;
        if (player != null && modal != null)
        {
            modal.SetPlayerLevelValue(player.PlayerLv);
            modal.SetExpValue(player.CurrentExp / PlayerData.GetExpForNextLv(player.PlayerLv + 1));
        }
        InitGift();
        SetUpgradeArcher();
        SetUpgradeCastle();
        modal?.InitializedData();
        modal?.ShowDate();
        LoadConfigLuckeySpin();
        SetMaxLevelCastle();
        SetMaxLevelArcher();
        LoadHeroConfig();
        if (this.Game.Ads is { } ads) ads.waitingOverlay = this;
    }

    private PlayerData? Player => this.Game.Manager?.GetCurrentPlayerData();

    private AudioManager? Audio => this.Game.Manager?.audioManager;

    private int Wave => Player?.Wave ?? 1;

    // The panels' behaviour behind the operations below; made on first use, never copied into a clone.
    [NonSerialized] private HomeUpgradeButtons? _upgrades;
    [NonSerialized] private HomeBattleButtons? _battles;
    [NonSerialized] private HomeSaleOffer? _saleOffer;
    [NonSerialized] private HomeHeroConfig? _heroConfig;

    private HomeUpgradeButtons Upgrades => _upgrades ??= new HomeUpgradeButtons(this);
    private HomeBattleButtons Battles => _battles ??= new HomeBattleButtons(this);
    private HomeSaleOffer SaleOffer => _saleOffer ??= new HomeSaleOffer(this);
    private HomeHeroConfig HeroConfig => _heroConfig ??= new HomeHeroConfig(this);

    // ---------------------------------------------------------------- the popup host

    public CanvasGroup? HomeCanvasGroup => m_CanvasGruop;
    public UIPopup? PopUpError => m_PopUpError;
    public ConfirmModal? ConfirmBox => m_ConfirmModal;
    public ConfirmQuitModal? ConfirmQuitBox => m_ConfirmQuitModal;
    public WaitingModal? WaitingBox => m_WaitingModal;
    Modal? IPopupHost.VictoryPanel => victoryPanel;

    bool IPopupHost.IsBattleRunning => this.Game.Manager is { isPlaying: true };

    bool IPopupHost.IsBattleEnding => this.Game.Manager?.IsBattleEnding() == true;

    void IPopupHost.PlaySound(PopupSound sound)
    {
        var audio = Audio;
        switch (sound)
        {
            case PopupSound.Click: audio?.NormalButtonClick(); break;
            case PopupSound.SpecialClick: audio?.SpecialButtonClick(); break;
            case PopupSound.Close: audio?.CloseBoxButtonClick(); break;
            case PopupSound.Zoom: audio?.SoundButtonClick(3); break;
        }
    }

    ICurrencyCounters? IPopupHost.Counters => m_MainMenuModal as ICurrencyCounters;

    string? IPopupHost.IconOf(string itemId) => this.Game.Manager?.GetIcon(itemId);

    string? IPopupHost.ItemSprite(int itemId) => this.Game.Manager?.GetItem(itemId)?.icon;
    public SceneObject? DefeatBanner => this.Game.Manager?.lose;

    public bool IsCameraBusy() => this.Game.Manager?.IsCameraBusy() ?? false;

    /// <summary>False while the shop, the settings, the claim-rewards or the reward-hero popup is open.</summary>
    public bool IsActiveScroll() => !IsOpen(m_ShopModal) && !IsOpen(m_SettingsModal) && !IsOpen(m_ClaimRewardsModal) && !IsOpen(m_RewardHeroModal);

    /// <summary>The blocking overlay while a video's result is awaited; it lifts itself after <paramref name="seconds"/> real seconds.</summary>
    public void ShowWaiting(float seconds) => m_WaitingModal?.ShowWaiting(seconds);

    public void HideWaiting() => m_WaitingModal?.HideWaiting();

    private static bool IsOpen(Component? box) => box != null && !box.IsDestroyed && box.SceneObject.ActiveInHierarchy;

    // ---------------------------------------------------------------- hero configuration

    /// <summary>The hero configuration text: the remote one when it reads and is in range, the built-in one otherwise.</summary>
    public void GetDataRemoteConfigHeroes() => jsonConfigHeroes = HeroConfig.ReadText();

    /// <summary>
    /// Reads and parses the hero configuration (last of the main scene's start, and again when a fetch brought
    /// remote values); a text already parsed is not parsed again.
    /// </summary>
    public void LoadHeroConfig() => HeroConfig.Load();

    // ---------------------------------------------------------------- opening operations

    private bool IsClaimOrAutoOpen => IsOpen(m_ClaimRewardsModal) || IsOpen(m_AutoBattleModal);

    public void OnOpenGoldShop()
    {
        if (IsClaimOrAutoOpen) return;
        Audio?.NormalButtonClick();
        OnOpenShopModal(2);
    }

    public void OnOpenCrystalShop()
    {
        if (IsClaimOrAutoOpen) return;
        Audio?.NormalButtonClick();
        OnOpenShopModal(1);
    }

    /// <summary>The home screen's shop button: the click, then the shop on its first tab.</summary>
    public void OnClickShop()
    {
        Audio?.NormalButtonClick();
        OnOpenShopModal(0);
    }

    /// <summary>The shop on tab <paramref name="index"/>; refused while it is open.</summary>
    public void OnOpenShopModal(int index, Action? callShow = null, Action? callClose = null)
    {
        if (IsOpen(m_ShopModal)) return;
        if (m_ShopModal is IShopModal shop) shop.ShowWithParams(index, callShow, callClose);
        else m_ShopModal?.Show();
    }

    public void ShowSettingsModal()
    {
        if (IsClaimOrAutoOpen) return;
        Audio?.NormalButtonClick();
        m_SettingsModal?.Show();
    }

    public void OnOpenLuckyWheel()
    {
        if (this.Game.Manager is { isPlaying: true }) return;
        Audio?.NormalButtonClick();
        m_LuckeySpinModal?.Show();
    }

    public void ShowCastleSkillModal()
    {
        Audio?.NormalButtonClick();
        m_CastleSkillModal?.Show();
    }

    public void ShowInventoryModal()
    {
        Audio?.NormalButtonClick();
        m_InventoryModal?.Show();
    }

    /// <summary>The heroes screen (the bottom bar's heroes button).</summary>
    public void ShowHeroesModal()
    {
        if (GetHeroSlotManager() is { } bar)
        {
            bar.OnClickButton(bar.GetHeroByIndex(0)?.heroId ?? -1, 0);
            return;
        }
        Audio?.NormalButtonClick();
        m_HeroesModal?.Show();
    }

    /// <summary>The honor popup (its button shows from wave 8).</summary>
    public void ShowHonorModal()
    {
        Audio?.NormalButtonClick();
        m_HonorPopup?.Show();
    }

    /// <summary>The pause popup: only during a battle, and not while the auto-battle popup is open.</summary>
    public void ShowPauseModal()
    {
        if (this.Game.Manager is not { isPlaying: true } || isActiveAutoBattle()) return;
        Audio?.NormalButtonClick();
        m_PauseModal?.Show();
    }

    public void OpenChestPanel()
    {
        Audio?.NormalButtonClick();
        chestPanel?.Show();
    }

    public void OpenDailyGift(Action? callClose)
    {
        if (m_DailyGiftModal == null) return;
        m_DailyGiftModal.actionCloseBaseLateAnim = callClose;
        m_DailyGiftModal.Show();
    }

    public void OpenDailyGift()
    {
        Audio?.NormalButtonClick();
        if (m_DailyGiftModal is DailyGiftModal calendar) calendar.ShowDaily();
        else m_DailyGiftModal?.Show();
    }

    /// <summary>Prepares the daily calendar (the calendar screen does it once it is placed).</summary>
    public virtual void InitGift() => (m_DailyGiftModal as DailyGiftModal)?.Init();

    /// <summary>Presents a hero the calendar has just added; <paramref name="callDone"/> runs once the popup has closed.</summary>
    public void AddHero(int idHero, SceneObject? hero, Action? callDone)
    {
        if (m_RewardHeroModal is RewardHeroModal popup) popup.InitCustom(idHero, hero, callDone);
        else callDone?.Invoke();
    }

    public void ShowFreeGiftModal() => m_FreeGiftModal?.Show();

    public void ShowWorldMap()
    {
        Audio?.NormalButtonClick();
        m_WorldMapModal?.Show();
    }

    /// <summary>The world map with the popup of the colony fought last (the argument is not used).</summary>
    public void ShowWorldMapAndPopup(int id)
    {
        ShowWorldMap();
        (m_WorldMapModal as WorldMapModal)?.OpenLatestMapPopup();
    }

    public void ShowBossFight()
    {
        Audio?.NormalButtonClick();
        m_BossFightModal?.Show();
    }

    /// <summary>The home sale button: the sale popup, without counting a showing.</summary>
    public void OnclickShowSaleShopModal() => m_SaleShopModal?.Show();

    // ---------------------------------------------------------------- the sale offer

    bool IShopHost.CanOpenSalePopup => BaseScenes.IsCheckShowSale();

    /// <summary>Opens the sale popup; the offer's first showing starts its clock, and every opening is counted.</summary>
    public void ShowSaleShopModal() => SaleOffer.ShowPopup();

    /// <summary>Shows the home sale button; the offer's first showing starts its clock and counts the button.</summary>
    public void ShowIconSaleModal() => SaleOffer.ShowButton();

    /// <summary>Shows the home sale button of an offer already running, counting nothing.</summary>
    public void ShowIconSaleModalInit() => m_MainMenuModal?.ActiveSale(true);

    void IShopHost.ActiveSale(bool isActive) => m_MainMenuModal?.ActiveSale(isActive);

    void IShopHost.SetIconSale() => m_MainMenuModal?.SetIconSale();

    /// <summary>Closes the sale popup if it is open and hides the home sale button.</summary>
    public void HideSaleShop() => SaleOffer.Hide();

    public Transform? GetTFSaleShop() => m_SaleShopModal?.Transform;

    Transform? IShopHost.GetShopItemTransform(TypeItem kind, string shortId) =>
        m_ShopModal is IShopModal shop ? shop.GetCurrentItemTransform(kind, shortId) : null;

    /// <summary>Three more of each endless skill: through the endless panel when it is placed, else straight into the saved counts.</summary>
    public void BuySkillEndlessSucsess()
    {
        if (endlessUIManager is IEndlessSkillShop shop)
        {
            shop.BuySucsess();
            return;
        }
        Player?.AddEndlessSkills(EndlessSkillsPerPurchase);
    }

    /// <summary>How many of each endless skill one purchase brings.</summary>
    public const int EndlessSkillsPerPurchase = 3;

    void IShopHost.ShowMessage(string message, string title) => this.ShowConfirmBox(message, null, title);

    void IShopHost.PlayRewardEffect(IReadOnlyList<Int2> rewards, Transform? from, int icons, float size) =>
        effectManager?.SetEffect(rewards, from, icons, size);

    public void ShowConfirmQuit() => m_ConfirmQuitModal?.Show();

    /// <summary>
    /// The claim dialog on rewards the caller has already credited; <paramref name="callClose"/> runs once after it
    /// has closed.
    /// </summary>
    public void ShowRewards(TypeTreasure typeTreasure, TypeClaim typeClaim, List<Int2> rewardItems, float timeDelay, Action? callClose)
    {
        if (m_ClaimRewardsModal is not ClaimRewardsModal claim) return;
        claim.actionCloseBaseLateAnim = callClose;
        claim.ShowItem(typeTreasure, typeClaim, rewardItems, timeDelay);
    }

    /// <summary>The single-reward popup on a prize the caller has already credited.</summary>
    public void ShowRewardsModal(Int2 itemData, string? spIcon, Action? callClose, string? caption = null) =>
        (m_RewardsModal as RewardsModal)?.ShowItem(itemData, spIcon, callClose, caption);

    /// <summary>Opens the gold-for-video popup (when its own video gate allows) offering <paramref name="value"/> gold.</summary>
    public void ShowRewardedVideo(long value)
    {
        var popup = m_ShowRewardVideoPopupUIModal;
        if (popup == null) return;
        popup.Show();
        if (popup is IRewardVideoPopup offer) offer.ShowRewardVideoPopup(value);
    }

    public void CloseRewardedVideo()
    {
        if (!IsOpen(m_ShowRewardVideoPopupUIModal)) return;
        if (m_ShowRewardVideoPopupUIModal is IRewardVideoPopup offer) offer.CloseShowRewardedVideo();
        else m_ShowRewardVideoPopupUIModal!.backObj?.DoOff();
    }

    /// <summary>Switches the shown panel group: the current one goes, <paramref name="panel"/> comes and is remembered.</summary>
    public void ShowPanel(CanvasGroup? panel)
    {
        m_CurrentPanel?.SceneObject.SetActive(false);
        panel?.SceneObject.SetActive(true);
        m_CurrentPanel = panel;
    }

    public void ShowDefaultPanel() => ShowPanel(m_DefaultPanel);

    // ---------------------------------------------------------------- other services

    /// <summary>
    /// Hides the hero figures of the home screen while <paramref name="box"/> is open; when it closes they come back,
    /// unless the shop, the settings, the quit confirmation or the confirmation box is open then.
    /// </summary>
    public void ActiveHero(BaseBox box)
    {
        var figures = m_PositionHeroManager ?? this.Game.HeroPositions;
        figures?.ActiveHero(false);
        var previous = box.actionCloseBaseLateAnim;
        box.actionCloseBaseLateAnim = () =>
        {
            previous?.Invoke();
            if (IsOpen(m_ShopModal) || IsOpen(m_SettingsModal) || IsOpen(m_ConfirmQuitModal) || IsOpen(m_ConfirmModal)) return;
            (m_PositionHeroManager ?? this.Game.HeroPositions)?.ActiveHero(true);
        };
    }

    public void ActiveEffect(bool isActive) => (m_PositionHeroManager ?? this.Game.HeroPositions)?.ActiveEffect(isActive);

    public bool isActiveAutoBattle() => IsOpen(m_AutoBattleModal);

    public void ButtonClickSoundNormal() => Audio?.NormalButtonClick();

    public void ButtonClickUseGold() => Audio?.UsingGoldButtonClick();

    /// <summary>The lucky spin reads its video gate's settings and its prize list.</summary>
    public virtual void LoadConfigLuckeySpin() => (m_LuckeySpinModal as LuckySpinModal)?.GetDataRemoteConfig();

    // ---------------------------------------------------------------- battle buttons

    /// <summary>The home battle button: a campaign battle at the saved wave.</summary>
    public void StartBattle() => StartAnyBattle(gm => gm.StartBattle());

    /// <summary>The endless-mode button.</summary>
    public void StartBattleEndless() => StartAnyBattle(gm => gm.StartEndlessBattle());

    /// <summary>The endless-mode button on the home screen: an endless battle once its panel is placed, else only the click.</summary>
    public void OnClickEndless() => Battles.OnClickEndless();

    /// <summary>An attack battle on the colony chosen on the world map.</summary>
    public void StartAttackBattle() => StartAnyBattle(gm => gm.StartAttackBattle());

    /// <summary>A boss fight on boss level <paramref name="bossLvId"/> (from the boss-fight chooser).</summary>
    public void StartBossBattle(int bossLvId) => StartAnyBattle(gm => gm.StartBossBattle(bossLvId));

    private void StartAnyBattle(Action<GameManager> start) => Battles.Start(start);

    // ---------------------------------------------------------------- feature buttons

    private void ShowGroup(CanvasGroup? group, int alpha) => m_MainMenuModal?.EnableInteracableCanvasGroup(group, alpha, 0f);

    public void ShowInventoryButton(int alpha) => ShowGroup(m_MainMenuModal?.m_ButtonInventory, alpha);
    public void ShowPlayerSkillButton(int alpha) => ShowGroup(m_MainMenuModal?.m_ButtonSkill, alpha);
    public void ShowArcherButton(int alpha) => ShowGroup(m_MainMenuModal?.m_ButtonArcher, alpha);
    public void ShowCastleButton(int alpha) => ShowGroup(m_MainMenuModal?.m_ButtonCastle, alpha);
    public void ShowFightBossButton(int alpha) => ShowGroup(m_MainMenuModal?.m_ButtonFightBossCanvasGroup, alpha);
    public void ShowEndlessBossButton(int alpha) => ShowGroup(m_MainMenuModal?.m_ButtonEndlessCanvasGroup, alpha);
    public void ShowWorldMapButton(int alpha) => ShowGroup(m_MainMenuModal?.m_ButtonWorldMap, alpha);
    public void ShowTreasureButton(int alpha) => ShowGroup(m_MainMenuModal?.m_ButtonTreasureBox, alpha);

    public void ShowButtonHPInGame(int wave) => m_MainMenuModal?.EnableButtonHP(wave);
    public void ShowButtonMPInGame(int wave) => m_MainMenuModal?.EnableButtonMP(wave);
    public void ShowButtonSpeedInGame(int wave) => m_MainMenuModal?.EnableButtonSpeed(wave);

    /// <summary>The lucky-spin button from wave 8, while a video may be offered for it.</summary>
    public void ShowLuckySpinButton() => m_MainMenuModal?.ActiveLuckeySpin(Wave > 7 && LuckySpinVideoReady());

    /// <summary>Whether the lucky spin's own video gate and the video service both allow a video.</summary>
    protected virtual bool LuckySpinVideoReady() =>
        m_LuckeySpinModal is LuckySpinModal spin ? spin.IsReadyAds() : this.Game.Ads is { } ads && ads.IsReady();

    /// <summary>The honor button from wave 8.</summary>
    public void ShowHonorButton() => m_MainMenuModal?.ActiveHonor(Wave > 7);

    /// <summary>The battle panel's auto-battle button at a campaign battle's start: from wave 7, for its first 10 s.</summary>
    public void ShowAutoBattleButton() => Battles.ShowAutoBattleButton(Wave);

    public void DisableAutoBattleButton() => m_MainMenuModal?.EnableButtonAutoBattle(false, 0f);

    /// <summary>The battle panel's auto-battle button: the start popup, unless a battle's end is showing or auto battle is on.</summary>
    public void ShowStartAutoBattleModal() => Battles.ShowStartAutoBattleModal();

    /// <summary>After a won battle in auto battle: the countdown to the next one, or the stop when it cannot be paid.</summary>
    public void ShowWinAutoBattleModal() => m_AutoBattleModal?.ShowWinAutoBattleModal();

    /// <summary>After a lost battle in auto battle: as after a win, and the fourth loss in a row in gold ends it.</summary>
    public void ShowLoseAutoBattleModal() => m_AutoBattleModal?.ShowLoseAutoBattleModal();

    // ---------------------------------------------------------------- upgrades

    /// <summary>
    /// The castle upgrade button: at the cap only the click and the failure event; short of gold the
    /// not-enough-coin popup (5 s); otherwise the gold is paid, the castle rises a level and the button refreshes.
    /// </summary>
    public void OnUpdateCastle() => Upgrades.OnUpdateCastle();

    /// <summary>The team slot bar re-evaluates the slots the castle level unlocks (once the bar is placed).</summary>
    public virtual void ShowUnlockSlot() => GetHeroSlotManager()?.UpdateUnlockHeroSlot();

    /// <summary>The castle button's arrow, tint, level and price ("MAX" at the cap).</summary>
    public void SetUpgradeCastle() => Upgrades.SetUpgradeCastle();

    public void SetMaxLevelCastle() => Upgrades.SetMaxLevelCastle();

    /// <summary>
    /// The archer upgrade button: at the cap only the click and the failure event; short of gold the
    /// not-enough-coin popup (5 s); otherwise the troops take the gold and rise a level and the button refreshes.
    /// </summary>
    public void OnUpdateArcher() => Upgrades.OnUpdateArcher();

    /// <summary>The archer button's arrow, tint, level and price ("MAX" at the cap).</summary>
    public void SetUpgradeArcher() => Upgrades.SetUpgradeArcher();

    public void SetMaxLevelArcher() => Upgrades.SetMaxLevelArcher();

    public float CalculateUpgradeArcherMoney() => this.Game.Archers?.CalculateUpgradeMoney() ?? 0f;

    // ---------------------------------------------------------------- the home reward-video offer

    /// <summary>The gold of the home reward-video offer, by wave.</summary>
    public long CalculateMoneyRerawd() => MoneyRewardForWave(Wave);

    public static long MoneyRewardForWave(int wave) => wave switch
    {
        < 5 => 500,
        < 10 => 1_000,
        < 15 => 2_000,
        < 20 => 4_000,
        < 30 => 10_000,
        < 40 => 15_000,
        < 50 => 25_000,
        < 60 => wave * 1_000L,
        _ => wave * 1_500L,
    };
}
