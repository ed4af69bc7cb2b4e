using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tutorial;
using Gravenhold.Game.UI.Battle;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// The home and battle panels. Home and battle share one canvas: switching between them fades three panel groups
/// (the home content with the header and side buttons, the bottom bar, the battle panel), never a scene change.
/// This class owns what those panels show: the currency counters and their counting effect, the player level and
/// experience bar, the castle and archer upgrade buttons with their price, level, arrow and tint, the feature
/// buttons that fade in as the wave grows, the badge dots and the tutorial's gating of the buttons.
/// <para>Main thread only. The panel fades, the experience bar, the auto-battle button and the castle and
/// inventory dots run on game time; the counters, the feature-button fades and the daily dot on real time.</para>
/// </summary>
public class MainMenuModal : Modal, ICurrencyCounters
{
    /// <summary>The button tint when the player cannot afford an upgrade.</summary>
    public static readonly Color UnaffordableTint = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>An upgrade card's price tag: green while the player can pay, slate grey while not.</summary>
    public static readonly Color PriceTagColor = Color.FromBytes(0x52, 0xc4, 0x3c);
    public static readonly Color UnaffordablePriceTag = Color.FromBytes(0x8a, 0x8f, 0x98);

    // ---------------------------------------------------------------- texts
    public Text? m_CoinTxt;
    public Text? m_CrystalTxt;
    public Text? m_UpgradeCastleTxt;
    public Text? m_UpgradeArcherTxt;
    public Text? m_UpgradeCastleLevelTxt;
    public Text? m_UpgradeArcherLevelTxt;
    public Text? m_PlayerLvTxt;
    public Text? m_ExpTxt;
    public Text? m_TextDate;

    /// <summary>The month above the day on the calendar button's leaf.</summary>
    public Text? m_TextMonth;

    /// <summary>The price tags of the two upgrade cards (green while the player can pay).</summary>
    public Image? m_PriceTagArcher;
    public Image? m_PriceTagCastle;
    public Text? m_IsAutoPlay;
    public Text? m_TimeResetSale;
    public Image? expBarImg;

    // ---------------------------------------------------------------- the three panels
    public SceneObject? m_ContentPanel;
    public SceneObject? m_BottomPanel;
    public SceneObject? m_IngamePanel;
    [NonSerialized] public CanvasGroup? m_ContentPanel_canvasG;
    [NonSerialized] public CanvasGroup? m_BottomPanel_canvasG;
    [NonSerialized] public CanvasGroup? m_IngamePanel_canvasG;

    // ---------------------------------------------------------------- feature button groups
    public CanvasGroup? m_ButtonSkill;
    public CanvasGroup? m_ButtonInventory;
    public CanvasGroup? m_ButtonArcher;
    public CanvasGroup? m_ButtonCastle;
    public CanvasGroup? m_ButtonDailyGift;
    public CanvasGroup? m_ButtonFreeGift;
    public CanvasGroup? m_ButtonRanking;
    public CanvasGroup? m_ButtonWorldMap;
    public CanvasGroup? m_ButtonTreasureBox;

    /// <summary>The chest button's badge, on while a free chest waits.</summary>
    public SceneObject? m_DotTreasure;
    public CanvasGroup? m_ButtonFightBossCanvasGroup;
    public CanvasGroup? m_ButtonEndlessCanvasGroup;
    public CanvasGroup? m_ButtonAutoPlayCanvasGroup;

    // ---------------------------------------------------------------- buttons and objects
    public Button? m_ButtonBuyGold;
    public Button? m_ButtonBuyCrystal;
    public Button? m_ButtonUpgradeCastle;
    public Button? m_ButtonUpgradeArcher;
    public Button? m_ButtonBattle;
    public Button? m_ButtonCastleSkill;
    public Button? m_ButtonCastleInventory;
    public Button? m_ButtonPause;
    public Button? m_ButtonStarterPack;
    public Button? m_ButtonLucky;
    public Button? m_ButtonSale;
    public SceneObject? m_ButtonSetting;
    public SceneObject? m_ButtonPauseObj;
    public SceneObject? m_ObjectButtonLucky;
    public SceneObject? m_ObjectButtonStarterPack;
    public SceneObject? m_ObjectButtonHonor;
    public SceneObject? m_ObjectButtonSale;
    public SceneObject? m_ArrowCastle;
    public SceneObject? m_ArrowArcher;

    // ---------------------------------------------------------------- badge dots
    public CanvasGroup? m_DotCastleSkill;
    public CanvasGroup? m_DotInventory;
    public CanvasGroup? m_DotDaily;
    public RectTransform? m_RectTransformCastleSkill;
    public RectTransform? m_RectTransformInventory;
    public RectTransform? m_RectTransformDaily;

    public UIButtonInGameManager? m_UIButtonInGameManager;

    /// <summary>The waves from which the battle panel shows the health potion, the mana potion and the speed button.</summary>
    public int m_LevelUnlockHP = 3;
    public int m_LevelUnlockMP = 3;
    public int m_LevelUnlockSpeed = 3;

    /// <summary>The header's icons the fly-up effects aim at.</summary>
    public Image? m_IconGem;
    public Image? m_IconGold;
    public Image? m_IconButtonInventory;
    public Image? m_IconSale;
    public string[] m_ListIconSale = [];

    /// <summary>The button whose interactivity the tutorial's header gating also takes (under <see cref="m_ButtonSetting"/>).</summary>
    [NonSerialized] private Button? _settingButton;

    Transform? ICurrencyCounters.GoldIcon => m_IconGold?.Transform;
    Transform? ICurrencyCounters.GemIcon => m_IconGem?.Transform;

    private PlayerData? Player => this.Game.Manager?.GetCurrentPlayerData();

    protected override void Awake()
    {
        // The builder wires the panel objects; their groups are read once, before anything can fade them.
        m_ContentPanel_canvasG = m_ContentPanel?.GetComponent<CanvasGroup>();
        m_BottomPanel_canvasG = m_BottomPanel?.GetComponent<CanvasGroup>();
        m_IngamePanel_canvasG = m_IngamePanel?.GetComponent<CanvasGroup>();
        _settingButton = m_ButtonSetting?.GetComponent<Button>() ?? m_ButtonSetting?.GetComponentInChildren<Button>(includeInactive: true);
    }

    /// <summary>The battle panel's buttons keep the progress record (called once when the main scene starts).</summary>
    public void InitializedData() => m_UIButtonInGameManager?.InitializeData();

    /// <summary>The potion and speed buttons read the player's potions (called after each battle start).</summary>
    public void InitUseItemInGame() => m_UIButtonInGameManager?.Init();

    // ---------------------------------------------------------------- home and battle views

    /// <summary>
    /// Switches between the home view (<paramref name="isShow"/>) and the battle view. With a fade the groups fade
    /// over 0.5 s of game time, the incoming one after <paramref name="delay"/>; <paramref name="callDone"/> runs
    /// when the home view's bottom bar has faded in (only with a fade).
    /// </summary>
    public void ShowOrHidePlayGame(bool isShow, bool isFade, float delay, Action? callDone)
    {
        var content = m_ContentPanel_canvasG;
        var bottom = m_BottomPanel_canvasG;
        var ingame = m_IngamePanel_canvasG;
        if (!isShow)
        {
            PutHeaderAway();
            if (isFade)
            {
                FadeGroup(content, 0f, 0.5f, 0f, null);
                FadeGroup(bottom, 0f, 0.5f, 0f, null);
                FadeGroup(ingame, 1f, 0.5f, delay, () => SetInteractiveButtonSetting(false));
            }
            else
            {
                SetGroup(content, 0f, false);
                SetGroup(bottom, 0f, false);
                SetGroup(ingame, 1f, true);
            }
            DisableButtonBattle(false);
            DisableShopButton(false);
            m_ButtonSetting?.SetActive(false);
            m_ButtonPauseObj?.SetActive(true);
            return;
        }

        if (isFade)
        {
            var fadeIn = FadeGroup(content, 1f, 0.5f, delay, null);
            if (fadeIn != null) fadeIn.OnStart(BringHeaderBack);
            else BringHeaderBack();
            FadeGroup(bottom, 1f, 0.5f, delay, () =>
            {
                SetInteractiveButtonSetting(true);
                callDone?.Invoke();
            });
            if (ingame != null)
            {
                ingame.KillTweens();
                ingame.FadeToAgain(0f, 0.5f);
            }
        }
        else
        {
            SetGroup(content, 1f, true);
            BringHeaderBack();
            SetGroup(bottom, 1f, true);
            if (ingame != null)
            {
                ingame.KillTweens();
                ingame.Alpha = 0f;
            }
        }
        if (ingame != null)
        {
            ingame.Interactable = false;
            ingame.BlocksRaycasts = false;
        }
        DisableButtonBattle(true);
        DisableShopButton(true);
        if (this.Game.Manager is not { isAutoPlay: true }) IAPController.Instance?.ShowSaleShopModal();
        ShowRewardVideo();
        m_ButtonSetting?.SetActive(true);
        m_ButtonPauseObj?.SetActive(false);
    }

    /// <summary>
    /// True from the moment the battle view is asked for until the home content starts fading in again: the header
    /// is out of sight, so it keeps showing what it showed and writes nothing; when it comes back it counts up from
    /// there to what the store holds.
    /// </summary>
    [NonSerialized] private bool _headerAway;

    private void PutHeaderAway() => _headerAway = true;

    /// <summary>The home content starts fading in (game time): the counters count from what they show to the totals (real time).</summary>
    private void BringHeaderBack()
    {
        _headerAway = false;
        var player = Player;
        if (player == null) return;
        if (_countedGold != player.Gold) SetEffectCoinValue();
        if (_countedCrystal != player.Crystal) SetEffectCrystalValue();
    }

    /// <summary>True when the home view is up and usable: content and bottom bar shown and interactable.</summary>
    public bool IsHomeShown =>
        m_ContentPanel_canvasG is { Alpha: 1f, Interactable: true } && m_BottomPanel_canvasG is { Alpha: 1f, Interactable: true };

    /// <summary>True when the battle panel is fully shown and interactable.</summary>
    public bool IsBattleShown => m_IngamePanel_canvasG is { Alpha: 1f, Interactable: true };

    /// <summary>Fades a panel group on game time; it takes the pointer again only once faded in, and stops as it fades out.</summary>
    private static Tween? FadeGroup(CanvasGroup? group, float alpha, float duration, float delay, Action? done)
    {
        if (group == null)
        {
            done?.Invoke();
            return null;
        }
        group.KillTweens();
        bool on = alpha > 0f;
        return group.FadeToAgain(alpha, duration).SetDelay(delay).OnComplete(() =>
        {
            group.Interactable = on;
            group.BlocksRaycasts = on;
            done?.Invoke();
        });
    }

    private static void SetGroup(CanvasGroup? group, float alpha, bool on)
    {
        if (group == null) return;
        group.KillTweens();
        group.Alpha = alpha;
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }

    // ---------------------------------------------------------------- the progress record

    /// <summary>
    /// Shows <paramref name="player"/>'s changes from now on: the header's gold and crystals, the level and its
    /// bar, the level-up dot, the upgrade arrows and the fly-up amount. The battle controller hands each new record
    /// over before loading it.
    /// </summary>
    public void Listen(PlayerData player)
    {
        player.Changed -= OnPlayerChanged;
        player.Changed += OnPlayerChanged;
    }

    private void OnPlayerChanged(PlayerData player, PlayerData.Change change, long amount)
    {
        if (IsDestroyed) return;
        switch (change)
        {
            case PlayerData.Change.Gold:
                ShowArrowLevelUpArcher(player.Gold);
                ShowArrowLevelUpCastle(player.Gold);
                SetCoinValue(player.Gold);
                break;
            case PlayerData.Change.GoldCounted:
                ShowArrowLevelUpArcher(player.Gold);
                ShowArrowLevelUpCastle(player.Gold);
                break;
            case PlayerData.Change.CrystalShown:
                SetCrystalValue(player.Crystal);
                break;
            case PlayerData.Change.GoldFlyUp:
                ShowFlyUpGold(amount);
                break;
            case PlayerData.Change.Level:
                SetPlayerLevelValue(player.PlayerLv);
                break;
            case PlayerData.Change.Experience:
                SetExpValue(player.ExpFraction);
                break;
            case PlayerData.Change.LevelUp:
                CastleDotAnimation(true);
                break;
        }
    }

    /// <summary>Where the fly-up amount starts from the gold icon's centre, in canvas units (it then rises 40).</summary>
    private static readonly Vector3 FlyUpBelowCounter = new(56f, -104f, 0f);

    /// <summary>The "+amount" text that rises under the header's gold counter; it hides itself after 1.5 s.</summary>
    public void ShowFlyUpGold(long value)
    {
        var hub = this.Game.Home;
        if (hub == null) return;
        var icon = m_IconGold;
        // Below the counter and a little right of its icon, rising toward it: the amount never covers the
        // counter's own digits, which count at the same moment.
        Vector3? start = icon == null ? null : hub.Transform.TransformPoint(hub.Transform.InverseTransformPoint(icon.Transform.Position) + FlyUpBelowCounter);
        string text = value > 0 ? "+" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
        FlyUpLabel.Show(this.Game.Pools, hub.Transform, start, 0.7f, 1.5f, icon?.Sprite, text);
    }

    // ---------------------------------------------------------------- header and counters

    // The amounts the counters show now; the counting effects run from them. The screen keeps them itself.
    [NonSerialized] private long _countedGold = -1;
    [NonSerialized] private long _countedCrystal = -1;
    [NonSerialized] private readonly CountedText _goldShown = new();
    [NonSerialized] private readonly CountedText _crystalShown = new();

    /// <summary>
    /// A counter's text, made only when the counted amount reads differently: a count eases out, so most of its
    /// frames show the amount the frame before showed.
    /// </summary>
    private sealed class CountedText
    {
        private long _amount;
        private string? _text;

        public void Show(Text label, long amount)
        {
            if (_text != null && amount == _amount && ReferenceEquals(label.Value, _text)) return;
            _amount = amount;
            label.Value = _text = StringUtils.FormatNumber(amount);
        }
    }

    /// <summary>
    /// The gold counter shows <paramref name="_coin"/> at once, ending a count that runs (it would go on past it).
    /// Nothing while the header is away in the battle view.
    /// </summary>
    public virtual void SetCoinValue(long _coin)
    {
        if (_headerAway) return;
        _countedGold = _coin;
        if (m_CoinTxt == null) return;
        World.Tweens.Kill(m_CoinTxt);
        m_CoinTxt.Value = StringUtils.FormatNumber(_coin);
    }

    /// <summary>The crystal counter shows <paramref name="_crystal"/> at once, as <see cref="SetCoinValue"/> does the gold.</summary>
    public virtual void SetCrystalValue(long _crystal)
    {
        if (_headerAway) return;
        _countedCrystal = _crystal;
        if (m_CrystalTxt == null) return;
        World.Tweens.Kill(m_CrystalTxt);
        m_CrystalTxt.Value = StringUtils.FormatNumber(_crystal);
    }

    /// <summary>
    /// The gold counter counts from the shown amount to the player's gold over 1 s of real time; while the header is
    /// away it waits, and counts when the header comes back.
    /// </summary>
    public void SetEffectCoinValue()
    {
        var player = Player;
        if (player == null || m_CoinTxt == null || _headerAway) return;
        var label = m_CoinTxt;
        World.Tweens.Kill(label);
        World.Tweens.Count(label, _countedGold >= 0 ? _countedGold : player.GoldFake, player.Gold, 1f, v =>
        {
            _countedGold = v;
            _goldShown.Show(label, v);
        }).SetEase(Ease.OutExpo).SetRealTime();
    }

    /// <summary>The crystal counter counts from the shown amount to the player's crystals over 1 s of real time, as the gold's does.</summary>
    public void SetEffectCrystalValue()
    {
        var player = Player;
        if (player == null || m_CrystalTxt == null || _headerAway) return;
        var label = m_CrystalTxt;
        World.Tweens.Kill(label);
        World.Tweens.Count(label, _countedCrystal >= 0 ? _countedCrystal : player.CrystalFake, player.Crystal, 1f, v =>
        {
            _countedCrystal = v;
            _crystalShown.Show(label, v);
        }).SetEase(Ease.OutExpo).SetRealTime();
    }

    public virtual void SetPlayerLevelValue(float _lv)
    {
        if (m_PlayerLvTxt != null) m_PlayerLvTxt.Value = "Lv " + StringUtils.FormatNumber(_lv);
    }

    /// <summary>The experience bar's fill, 0 to 1, tweened over 0.3 s of game time, and its percentage.</summary>
    public virtual void SetExpValue(float _amount)
    {
        if (expBarImg != null)
        {
            var bar = expBarImg;
            bar.CompleteTweens();
            _expFillGet ??= () => expBarImg!.FillAmount;
            _expFillSet ??= v => expBarImg!.FillAmount = v;
            _expFill = TweenEngine.Of(bar).Again(_expFill, bar, _expFillGet, _expFillSet, _amount, 0.3f);
        }
        _expShown = _amount;
        m_ExpTxt?.SetValueLater(_expLabel ??= ExpLabel);
    }

    // Every kill's experience moves the bar: its one fill tween runs again, and its label is made only when shown.
    [NonSerialized] private Tween<float>? _expFill;
    [NonSerialized] private Func<float>? _expFillGet;
    [NonSerialized] private Action<float>? _expFillSet;
    [NonSerialized] private Func<string>? _expLabel;
    [NonSerialized] private float _expShown;

    private string ExpLabel() => (_expShown * 100f).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    public void SetUpgradeArcherValue(float _value) => SetPrice(m_UpgradeArcherTxt, _value);

    public void SetUpgradeArcherValue(string _value)
    {
        if (m_UpgradeArcherTxt != null) m_UpgradeArcherTxt.Value = _value;
    }

    public void SetUpgradCastleValue(float _value) => SetPrice(m_UpgradeCastleTxt, _value);

    public void SetUpgradCastleValue(string _value)
    {
        if (m_UpgradeCastleTxt != null) m_UpgradeCastleTxt.Value = _value;
    }

    public void SetUpgradeArcherLevel(int _lv)
    {
        if (m_UpgradeArcherLevelTxt != null) m_UpgradeArcherLevelTxt.Value = "lv " + _lv.ToString(CultureInfo.InvariantCulture);
    }

    public void SetUpgradeCastleLevel(int _lv)
    {
        if (m_UpgradeCastleLevelTxt != null) m_UpgradeCastleLevelTxt.Value = "lv " + _lv.ToString(CultureInfo.InvariantCulture);
    }

    private void SetPrice(Text? label, float value)
    {
        if (label == null) return;
        label.Value = (this.Game.Manager?.GetIcon("0") ?? "") + StringUtils.FormatNumber(value);
    }

    /// <summary>The calendar button shows today's day of the month, under the month's short name.</summary>
    public void ShowDate()
    {
        var today = TrustedClock.Current.Now;
        if (m_TextDate != null) m_TextDate.Value = today.Day.ToString(CultureInfo.InvariantCulture);
        if (m_TextMonth != null) m_TextMonth.Value = today.ToString("MMM", CultureInfo.InvariantCulture).ToUpperInvariant();
    }

    public void ShowAutoPlay(bool isAuto)
    {
        if (m_IsAutoPlay != null) m_IsAutoPlay.Value = isAuto ? "True" : "False";
    }

    public void SetHealthCount(int _count) => m_UIButtonInGameManager?.SetHealthCount(_count);

    public void SetMpCount(int _count) => m_UIButtonInGameManager?.SetMpCount(_count);

    // ---------------------------------------------------------------- buttons

    /// <summary>
    /// Shows (alpha 1) or hides (0) a feature button: it is usable exactly when shown, at once, and its alpha fades
    /// over <paramref name="delay"/> + 0.2 s of real time.
    /// </summary>
    public void EnableInteracableCanvasGroup(CanvasGroup? group, int alpha, float delay)
    {
        if (group == null) return;
        bool on = alpha == 1;
        group.BlocksRaycasts = on;
        group.Interactable = on;
        group.KillTweens();
        group.FadeToAgain(alpha, delay + 0.2f).SetRealTime();
    }

    public void EnableInventory(int alpha) => EnableInteracableCanvasGroup(m_ButtonInventory, alpha, 0f);
    public void EnableCastleSkilll(int alpha) => EnableInteracableCanvasGroup(m_ButtonSkill, alpha, 0f);
    public void EnableButtonArcher(int alpha) => EnableInteracableCanvasGroup(m_ButtonArcher, alpha, 0f);
    public void EnableButtonCastle(int alpha) => EnableInteracableCanvasGroup(m_ButtonCastle, alpha, 0f);
    public void EnableButtonFightBoss(int alpha) => EnableInteracableCanvasGroup(m_ButtonFightBossCanvasGroup, alpha, 0f);
    public void EnableButtonEndlessMode(int alpha) => EnableInteracableCanvasGroup(m_ButtonEndlessCanvasGroup, alpha, 0f);
    public void EnableButtonDailyGift(int alpha) => EnableInteracableCanvasGroup(m_ButtonDailyGift, alpha, 0f);
    public void EnableButtonFreeGift(int alpha) => EnableInteracableCanvasGroup(m_ButtonFreeGift, alpha, 0f);
    public void EnableButtonRanking(int alpha) => EnableInteracableCanvasGroup(m_ButtonRanking, alpha, 0f);
    public void EnableButtonWorldMap(int alpha) => EnableInteracableCanvasGroup(m_ButtonWorldMap, alpha, 0f);
    public void EnableButtonTreasureBox(int alpha) => EnableInteracableCanvasGroup(m_ButtonTreasureBox, alpha, 0f);

    public float GetCastleSkillCanvasGroupAlpha() => m_ButtonSkill?.Alpha ?? 0f;

    public void EnableButtonHP(int _wave) => m_UIButtonInGameManager?.ShowButtonHealth(_wave >= m_LevelUnlockHP ? 1 : 0);

    public void EnableButtonMP(int _wave) => m_UIButtonInGameManager?.ShowButtonMP(_wave >= m_LevelUnlockMP ? 1 : 0);

    public void EnableButtonSpeed(int _wave) => m_UIButtonInGameManager?.ShowButtonSpeed(_wave >= m_LevelUnlockSpeed ? 1 : 0);

    // The auto-battle button's switch-off when its fade ends, made once.
    [NonSerialized] private Action? _autoBattleOff;

    /// <summary>
    /// Active: the auto-battle button is shown and usable, then fades out over 0.5 s after <paramref name="delay"/>
    /// seconds of game time and is switched off. Inactive: its tweens complete and it stops taking the pointer.
    /// </summary>
    public void EnableButtonAutoBattle(bool isActive, float delay)
    {
        var group = m_ButtonAutoPlayCanvasGroup;
        if (group == null) return;
        if (isActive)
        {
            group.KillTweens();
            group.Alpha = 1f;
            group.Interactable = true;
            group.BlocksRaycasts = true;
            group.FadeToAgain(0f, 0.5f).SetDelay(delay).OnComplete(_autoBattleOff ??= () => EnableButtonAutoBattle(false, 0f));
            return;
        }
        group.CompleteTweens();
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    public void DisableButtonBattle(bool isEnable) => SetInteractable(m_ButtonBattle, isEnable);

    public void DisableShopButton(bool isEnable)
    {
        SetInteractable(m_ButtonBuyGold, isEnable);
        SetInteractable(m_ButtonBuyCrystal, isEnable);
    }

    public void DisableHeaderButton(bool isEnable)
    {
        DisableShopButton(isEnable);
        SetInteractable(_settingButton, isEnable);
    }

    /// <summary>The settings button usable exactly when <paramref name="isShow"/>, the pause button the other way.</summary>
    public void SetInteractiveButtonSetting(bool isShow)
    {
        SetInteractable(_settingButton, isShow);
        SetInteractable(m_ButtonPause, !isShow);
    }

    /// <summary>The pause button's interactivity (the battle controller and the tutorial toggle it).</summary>
    public void ButtonEnableInteractive(bool isEnable) => SetInteractable(m_ButtonPause, isEnable);

    /// <summary>The boss-fight and endless buttons take <paramref name="isEnable"/> only where their group is fully shown.</summary>
    public void DisableFightBossAndEndlessMode(bool isEnable)
    {
        foreach (var group in new[] { m_ButtonFightBossCanvasGroup, m_ButtonEndlessCanvasGroup })
        {
            if (group == null || group.Alpha != 1f) continue;
            SetInteractable(group.GetComponentInChildren<Button>(includeInactive: true), isEnable);
        }
    }

    /// <summary>The pause button and the three battle buttons usable again (after the tutorial's potion and speed steps).</summary>
    public void EnableButtonInGame()
    {
        ButtonEnableInteractive(true);
        m_UIButtonInGameManager?.DisableButtonUsingMP(true);
        m_UIButtonInGameManager?.DisableButtonUsingSpeed(true);
        m_UIButtonInGameManager?.DisableButtonUsingHP(true);
    }

    public void SetActiveCastleSkill(bool isEnable) => SetInteractable(m_ButtonCastleSkill, isEnable);

    public void ActiveLuckeySpin(bool isActive) => m_ObjectButtonLucky?.SetActive(isActive);

    public void ActiveHonor(bool isActive) => m_ObjectButtonHonor?.SetActive(isActive);

    /// <summary>The archer arrow shows when the player can pay the next archer level; the button greys when not.</summary>
    public virtual void ShowArrowLevelUpArcher(long _gold)
    {
        var archers = this.Game.Archers;
        var player = Player;
        if (archers == null || player == null) return;
        float price = archers.CalculateUpgradeMoney();
        bool atCap = player.archerLevel >= Constant.LEVEL_ARCHER_MAX;
        m_ArrowArcher?.SetActive(price <= _gold && !atCap);
        Tint(m_ButtonUpgradeArcher, m_PriceTagArcher, _gold >= price || atCap);
    }

    /// <summary>The castle arrow shows when the player can pay the next castle level; the button greys when not.</summary>
    public virtual void ShowArrowLevelUpCastle(long _gold)
    {
        var castle = this.Game.Castle;
        var player = Player;
        if (castle == null || player == null) return;
        long price = castle.GetUpgradeCost();
        bool atCap = player.castleLevel >= Constant.LEVEL_CASTILE_MAX;
        m_ArrowCastle?.SetActive(price <= _gold && !atCap);
        Tint(m_ButtonUpgradeCastle, m_PriceTagCastle, _gold >= price || atCap);
    }

    /// <summary>
    /// The button's normal tint, which multiplies its image's own colour: white, or grey when unaffordable; its
    /// price tag turns from green to slate with it, so that nothing on the card still says "buy".
    /// </summary>
    private static void Tint(Button? button, Image? priceTag, bool white)
    {
        if (button == null) return;
        var tint = white ? Color.White : UnaffordableTint;
        button.Colors = button.Colors with { Normal = tint, Highlighted = tint };
        if (priceTag != null) priceTag.Color = white ? PriceTagColor : UnaffordablePriceTag;
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button != null) button.Interactable = on;
    }

    // ---------------------------------------------------------------- tutorial gating

    /// <summary>The header, upgrade, castle-skill, inventory, boss, endless and battle buttons and the daily gift all at once.</summary>
    public void EnableAllButtonForTutorial(bool isEnable)
    {
        DisableHeaderButton(isEnable);
        SetInteractable(m_ButtonUpgradeArcher, isEnable);
        SetInteractable(m_ButtonUpgradeCastle, isEnable);
        SetInteractable(m_ButtonCastleSkill, isEnable);
        SetInteractable(m_ButtonCastleInventory, isEnable);
        DisableFightBossAndEndlessMode(isEnable);
        DisableButtonBattle(isEnable);
        EnableButtonDailyGift(isEnable ? 1 : 0);
    }

    /// <summary>Locks the buttons a tutorial step must keep the player away from; the header is locked in every step.</summary>
    public void DisableButtonForTutorialByState(TutorialState state)
    {
        DisableHeaderButton(false);
        switch (state)
        {
            case TutorialState.FirstTime:
            case TutorialState.StartBattle:
                if (state == TutorialState.StartBattle) Log.Info("StartBattle");
                LockHomeButtons(archer: true, castle: true, castleSkill: true);
                break;
            case TutorialState.BuyHero:
                LockHomeButtons(archer: true, castle: true, castleSkill: true);
                DisableButtonBattle(false);
                break;
            case TutorialState.UpgradeArcher:
                Log.Info("UPGRADE ARCHER");
                LockHomeButtons(archer: false, castle: true, castleSkill: true);
                DisableButtonBattle(false);
                break;
            case TutorialState.UpgradeCastle:
                LockHomeButtons(archer: true, castle: false, castleSkill: true);
                DisableButtonBattle(false);
                break;
            case TutorialState.UpgradeCastleSkill:
                LockHomeButtons(archer: true, castle: true, castleSkill: false);
                DisableButtonBattle(false);
                SetActiveCastleSkill(true);
                break;
            case TutorialState.UsingHP:
                ButtonEnableInteractive(false);
                m_UIButtonInGameManager?.DisableButtonUsingMP(false);
                m_UIButtonInGameManager?.DisableButtonUsingSpeed(false);
                break;
            case TutorialState.UsingMP:
                ButtonEnableInteractive(false);
                m_UIButtonInGameManager?.DisableButtonUsingHP(false);
                m_UIButtonInGameManager?.DisableButtonUsingSpeed(false);
                break;
            case TutorialState.UsingSpeed:
                ButtonEnableInteractive(false);
                m_UIButtonInGameManager?.DisableButtonUsingMP(false);
                m_UIButtonInGameManager?.DisableButtonUsingHP(false);
                break;
        }
    }

    /// <summary>The home buttons a tutorial step locks (the named upgrades when asked), boss and endless, and the daily gift.</summary>
    private void LockHomeButtons(bool archer, bool castle, bool castleSkill)
    {
        if (archer) SetInteractable(m_ButtonUpgradeArcher, false);
        if (castle) SetInteractable(m_ButtonUpgradeCastle, false);
        if (castleSkill) SetInteractable(m_ButtonCastleSkill, false);
        SetInteractable(m_ButtonCastleInventory, false);
        DisableFightBossAndEndlessMode(false);
        EnableButtonDailyGift(0);
    }

    /// <summary>Deletes every saved key (a tester's button).</summary>
    public void ClearDataForTester() => this.Game.Manager?.GetCurrentPlayerData()?.DeleteEverySavedKey();

    // ---------------------------------------------------------------- badge dots

    /// <summary>The castle-skill button's dot: fades in over 0.7 s and the button bounces without end; stopped, it fades out.</summary>
    public virtual void CastleDotAnimation(bool isRunning) => DotAnimation(m_DotCastleSkill, m_RectTransformCastleSkill, isRunning, 0.7f, false);

    public void InventoryDotAnimation(bool isRunning) => DotAnimation(m_DotInventory, m_RectTransformInventory, isRunning, 0.3f, false);

    public void DailyDotAnimation(bool isRunning) => DotAnimation(m_DotDaily, m_RectTransformDaily, isRunning, 0.7f, true);

    /// <summary>A button's bounce: one tween, run again each time its dot shows, through accessors made once.</summary>
    private sealed class Bounce(RectTransform rect)
    {
        public readonly Func<float> Height = () => rect.LocalScale.Y;
        public readonly Action<float> SetHeight = v => rect.LocalScale = rect.LocalScale with { Y = v };
        public Tween<float>? Tween;
    }

    private readonly Dictionary<RectTransform, Bounce> _bounces = new();

    private void DotAnimation(CanvasGroup? dot, RectTransform? rect, bool running, float fadeIn, bool realTime)
    {
        if (running)
        {
            if (dot == null) return;
            dot.KillTweens();
            dot.FadeTo(1f, fadeIn).SetRealTime(realTime).OnComplete(() =>
            {
                if (rect == null) return;
                rect.KillTweens();
                rect.LocalScale = new Vector3(rect.LocalScale.X, 0.85f, rect.LocalScale.Z);
                if (!_bounces.TryGetValue(rect, out var bounce)) _bounces[rect] = bounce = new Bounce(rect);
                bounce.Tween = TweenEngine.Of(rect).Again(bounce.Tween, rect, bounce.Height, bounce.SetHeight, 1f, 0.7f);
                bounce.Tween.SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo).SetRealTime(realTime);
            });
            return;
        }
        if (dot != null)
        {
            dot.CompleteTweens();
            dot.FadeTo(0f, 0.2f).SetRealTime(realTime);
        }
        if (rect != null)
        {
            rect.KillTweens();
            rect.LocalScale = Vector3.One;
        }
    }

    // ---------------------------------------------------------------- the sale button

    /// <summary>Shows or hides the home sale button; shown, it takes the current offer's icon and countdown.</summary>
    public void ActiveSale(bool isActive)
    {
        m_ObjectButtonSale?.SetActive(isActive);
        if (isActive) SetIconSale();
    }

    /// <summary>The current offer's icon, and the time left until it ends.</summary>
    public void SetIconSale()
    {
        var offer = IAPController.Instance?.CurrentSalePack;
        if (offer == null) return;
        if (m_IconSale != null) m_IconSale.Sprite = GetIcon(offer);
        if (m_TimeResetSale != null) m_TimeResetSale.Value = TimeHelper.ShowTimeHourCountDown(TimeHelper.CaculateTime(TrustedClock.Current.Now, offer.EndTime));
    }

    /// <summary>The sale button's sprite for an offer, by its kind (and, for potions, its pack).</summary>
    public string? GetIcon(InfoPackInappSale offer)
    {
        int index = offer.m_TypeProduct switch
        {
            TypeItem.GOLD => 2,
            TypeItem.CRYSTAL => 1,
            TypeItem.AUTO => 3,
            TypeItem.SPEED => 4,
            TypeItem.MP_HP => offer.m_InappID switch
            {
                "item1" => 5,
                "item2" => 6,
                _ => 7,
            },
            _ => 0,
        };
        return index < m_ListIconSale.Length ? m_ListIconSale[index] : null;
    }

    /// <summary>
    /// The sale button's countdown, once a second: nothing in a battle, below wave 8, without an offer or when the
    /// offer may not show its button; the time left while the offer runs, and when it has run out the button hides
    /// and the countdown reads zero.
    /// </summary>
    public void AutoTimeResetSale()
    {
        if (this.Game.Manager is { isPlaying: true }) return;
        if ((Player?.Wave ?? 1) < 8) return;
        var offer = IAPController.Instance?.CurrentSalePack;
        if (offer == null) return;
        var now = TrustedClock.Current.Now;
        var end = offer.EndTime;
        if (now < end)
        {
            if (!offer.CheckShowIcon()) return;
            if (m_TimeResetSale != null) m_TimeResetSale.Value = TimeHelper.ShowTimeHourCountDown(TimeHelper.CaculateTime(now, end));
            return;
        }
        // Run out: the button goes with its countdown at zero.
        m_ObjectButtonSale?.SetActive(false);
        if (m_TimeResetSale != null) m_TimeResetSale.Value = TimeHelper.ShowTimeHourCountDown(0);
    }

    // ---------------------------------------------------------------- the reward-video offer

    /// <summary>
    /// After the tutorial, with a video ready, the gold-for-video offer opens; never in auto battle, whose home shows
    /// only between two battles under the battle's controls (the next battle would close the offer at once).
    /// </summary>
    public void ShowRewardVideo()
    {
        if (GetCurrentTutorialState() != "EndTutorial") return;
        if (this.Game.Manager is { isAutoPlay: true }) return;
        if (this.Game.Ads is not { } ads || !ads.IsReady()) return;
        var hub = this.Game.Home;
        hub?.ShowRewardedVideo(hub.CalculateMoneyRerawd());
    }

    /// <summary>The stored tutorial step; a missing key is a first run (empty), as for every other reader.</summary>
    public string GetCurrentTutorialState() => TutorialProgress.For(World).State;
}
