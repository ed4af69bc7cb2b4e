using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Foundation.Utilities;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.UI.Battle;

/// <summary>
/// Auto battle: campaign battles replayed one after another, each paid with gold (the wave × 5,000) or covered by
/// bought auto-battle time. The popup asks for the start (the battle stands still meanwhile) and, between two
/// battles, runs a countdown of game time at whose end the next battle is paid for and started. Closing it any other
/// way (cancel, close, back key) ends auto battle. The game's speed is only ever held through the time-scale owner,
/// so however auto battle stops, releasing that hold gives the player's speed back.
/// </summary>
public sealed class AutoBattleModal : BaseBox
{
    public CanvasGroup? m_CanvasGroupButtonStart;
    public CanvasGroup? m_CanvasGroupButtonCancel;
    public CanvasGroup? m_CanvasGroupCoin;
    public CanvasGroup? m_CanvasGroupTime;
    public CanvasGroup? m_CanvasGroupCountDownTime;
    public Image? innerBar;
    public Text? m_CoinValue;
    public Text? m_TimeValue;
    public Button? m_btnExit;

    /// <summary>Seconds of game time between two battles.</summary>
    public float m_TimeDelayExit = 5f;

    /// <summary>True: battles are paid with gold; false: bought auto-battle time covers them.</summary>
    [NonSerialized] public bool m_Type = true;

    /// <summary>The popup closes because auto battle starts or goes on.</summary>
    [NonSerialized] public bool isStartAuto;

    /// <summary>Run when auto battle starts (the heroes cast by themselves).</summary>
    [NonSerialized] public Action? callStartAutoBattle;

    /// <summary>Paid restarts after a loss in gold mode: the fourth loss in a row ends auto battle.</summary>
    [NonSerialized] public int m_CoutLose = 1;

    /// <summary>Gold per battle for each wave.</summary>
    public const long GoldPerWave = 5_000;

    [NonSerialized] private Tween? _countdown;
    [NonSerialized] private bool _afterLoss;
    [NonSerialized] private float _fill;

    private MainMenuUI? Hub => this.Game.Home;
    private GameManager? Gm => this.Game.Manager;
    private PlayerData? Player => Gm?.GetCurrentPlayerData();

    public bool GetAutoGold() => m_Type;

    public long GetGoldAutoBattle() => (Player?.Wave ?? 1) * GoldPerWave;

    /// <summary>Seconds of bought auto-battle time left; none once the expiry is reached.</summary>
    public static long RemainingTime()
    {
        // The expiry is read before now: a boost never bought reads as ending now, which must not count as time left.
        var end = Utils.AutoTimeValue;
        var now = TrustedClock.Current.Now;
        return now < end ? TimeHelper.CaculateTime(now, end) : 0;
    }

    public static bool HasTimeLeft()
    {
        var end = Utils.AutoTimeValue;
        return TrustedClock.Current.Now < end;
    }

    private bool HasGold() => (Player?.Gold ?? 0) >= GetGoldAutoBattle();

    // ---------------------------------------------------------------- the start

    /// <summary>The start popup: the battle stands still; without bought time it shows the price and offers the shop.</summary>
    public void ShowStartAutoBattle()
    {
        Show();
        TimeScaleOwner.For(World).Hold(this);
        SetGroup(m_CanvasGroupButtonCancel, false);
        SetGroup(m_CanvasGroupCountDownTime, false);
        SetGroup(m_CanvasGroupButtonStart, true);
        m_Type = !HasTimeLeft();
        ChangeViewType(m_Type);
        if (m_Type) ShowShop();
    }

    /// <summary>The price view in gold mode, the time left in time mode.</summary>
    public void ChangeViewType(bool isType)
    {
        SetGroup(m_CanvasGroupCoin, isType);
        SetGroup(m_CanvasGroupTime, !isType);
        if (isType)
        {
            if (m_CoinValue != null) m_CoinValue.Value = (Gm?.GetIcon("0") ?? "") + StringUtils.FormatNumber(GetGoldAutoBattle());
        }
        else RefreshTime();
    }

    /// <summary>The popup's toggle between gold and time.</summary>
    public void ChangeType()
    {
        m_Type = !m_Type;
        ChangeViewType(m_Type);
    }

    /// <summary>The shop on its auto-battle tab; the countdown waits while it is open.</summary>
    public void ShowShop()
    {
        _countdown?.Pause();
        Hub?.OnOpenShopModal(3, null, () =>
        {
            _countdown?.Resume();
            RefreshTime();
            Hub?.m_MainMenuModal?.m_UIButtonInGameManager?.RefeshUI();
        });
    }

    /// <summary>The cancel button: the popup closes as the back key would close it, and nothing is paid or started.</summary>
    public void Cancel() => backObj?.DoOff();

    /// <summary>The start button: pays the first battle (or checks the time left) and lets the battle run by itself.</summary>
    public void StartUseAutoBattle()
    {
        var gm = Gm;
        if (m_Type)
        {
            if (!HasGold())
            {
                Hub?.ShowNotGold(10, null, null, true);
                return;
            }
            Player?.AddGold(-GetGoldAutoBattle(), false, true);
        }
        else if (!HasTimeLeft())
        {
            ShowShop();
            return;
        }
        if (gm != null) gm.isAutoPlay = true;
        isStartAuto = true;
        TimeScaleOwner.For(World).Release(this);
        callStartAutoBattle?.Invoke();
        backObj?.DoOff();
    }

    /// <summary>
    /// The battle panel's stop while auto battle runs: it is off at once, the heroes cast only when told, the
    /// battle goes on by hand and no next battle follows. The battle already paid for is not refunded.
    /// </summary>
    public void StopRunning()
    {
        if (Gm is not { isAutoPlay: true } gm) return;
        gm.audioManager?.NormalButtonClick();
        gm.isAutoPlay = false;
        this.Game.Heroes?.SetAllHeroesAutoPlay();
    }

    // ---------------------------------------------------------------- between battles

    /// <summary>After a battle auto battle goes on: checks the payment, then the countdown (or the stop).</summary>
    public void ShowWinAutoBattleModal()
    {
        m_CoutLose = 0;
        if (StopForShortage()) return;
        ShowCountdown(afterLoss: false);
    }

    public void ShowLoseAutoBattleModal()
    {
        if (m_Type && m_CoutLose > 2)
        {
            m_CoutLose = 0;
            Stop(StringConstant.s_NotiAutoBattleLose);
            return;
        }
        if (StopForShortage()) return;
        ShowCountdown(afterLoss: true);
    }

    /// <summary>True when the next battle cannot be paid: auto battle ends with a message, nothing is charged.</summary>
    private bool StopForShortage()
    {
        if (!m_Type && !HasTimeLeft())
        {
            Stop(StringConstant.s_NotEnoughAutoBattleTime);
            return true;
        }
        if (m_Type && !HasGold())
        {
            Stop(StringConstant.s_NotEnoughAutoBattleGold);
            return true;
        }
        return false;
    }

    private void Stop(string message)
    {
        if (Gm is { } gm) gm.isAutoPlay = false;
        TimeScaleOwner.For(World).Release(this);
        Hub?.ShowConfirmBox(message, null, StringConstant.s_U_AutoBattle);
    }

    public void ShowWinGameAutoBattle() => ShowCountdown(afterLoss: false);

    public void ShowLoseGameAutoBattle() => ShowCountdown(afterLoss: true);

    private void ShowCountdown(bool afterLoss)
    {
        _afterLoss = afterLoss;
        Show();
        SetGroup(m_CanvasGroupButtonCancel, true);
        SetGroup(m_CanvasGroupCountDownTime, true);
        SetGroup(m_CanvasGroupButtonStart, false);
        ChangeViewType(m_Type);
        KillCountdown();
        _fill = 1f;
        if (innerBar != null) innerBar.FillAmount = 1f;
        _countdown = World.Tweens.To(this, () => _fill, v =>
            {
                _fill = v;
                if (innerBar != null) innerBar.FillAmount = v;
            }, 0f, m_TimeDelayExit)
            .SetEase(Ease.Linear).OnComplete(EndCountdown);
    }

    /// <summary>What is left of the countdown, from 1 down to 0.</summary>
    public float CountdownFill => _fill;

    /// <summary>The countdown ran out: the next battle is paid for and starts, or auto battle stops short.</summary>
    private void EndCountdown()
    {
        _countdown = null;
        var gm = Gm;
        bool defend = gm is { currentGameMode: GameManager.GameMode.DEFEND };
        if (m_Type)
        {
            if (!HasGold()) Stop(StringConstant.s_NotEnoughAutoBattleGold);
            else
            {
                Player?.AddGold(-GetGoldAutoBattle(), false, true);
                if (defend)
                {
                    isStartAuto = true;
                    Hub?.StartBattle();
                    if (_afterLoss) m_CoutLose += 1;
                }
            }
        }
        else if (!HasTimeLeft()) Stop(StringConstant.s_NotEnoughAutoBattleTime);
        else if (defend)
        {
            if (_afterLoss) m_CoutLose = 0;
            isStartAuto = true;
            Hub?.StartBattle();
        }
        KillCountdown();
        backObj?.DoOff();
    }

    /// <summary>Closes the popup after <paramref name="closeTime"/> seconds of game time.</summary>
    public void AutoHide(float closeTime) => World.Scheduler.After(closeTime, () => backObj?.DoOff(), owner: this);

    private void KillCountdown()
    {
        _countdown?.Kill();
        _countdown = null;
    }

    private void RefreshTime()
    {
        if (m_TimeValue != null) m_TimeValue.Value = TimeHelper.ShowTimeHourCountDown(RemainingTime());
    }

    private static void SetGroup(CanvasGroup? group, bool shown)
    {
        if (group == null) return;
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }

    // ---------------------------------------------------------------- hooks

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
        isStartAuto = false;
    }

    public override void ActionBeforeDoAppear()
    {
        base.ActionBeforeDoAppear();
        if (m_btnExit != null) m_btnExit.Interactable = true;
    }

    public override void ActionBeforeDoOff()
    {
        base.ActionBeforeDoOff();
        KillCountdown();
        if (m_btnExit != null) m_btnExit.Interactable = false;
        if (m_CanvasGroupButtonCancel != null) m_CanvasGroupButtonCancel.Interactable = false;
        if (m_CanvasGroupButtonStart != null) m_CanvasGroupButtonStart.Interactable = false;
    }

    /// <summary>Closed other than by a start: auto battle ends; the game runs at the player's speed again.</summary>
    public override void ActionLateDoOff()
    {
        base.ActionLateDoOff();
        if (!isStartAuto && Gm is { } gm) gm.isAutoPlay = false;
        TimeScaleOwner.For(World).Release(this);
    }

    /// <summary>Hidden without its close (a scene change, a quit): the hold never outlives the popup.</summary>
    public override void OnDeactivated()
    {
        base.OnDeactivated();
        KillCountdown();
        if (WorldOrNull is { } world) TimeScaleOwner.For(world).Release(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (WorldOrNull is { } world) TimeScaleOwner.For(world).Release(this);
    }

    /// <summary>While the time view is fully shown, its countdown follows the clock.</summary>
    protected override void Update()
    {
        if (m_CanvasGroupTime is { Alpha: 1f }) RefreshTime();
    }
}
