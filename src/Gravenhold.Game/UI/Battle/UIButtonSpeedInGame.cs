using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Foundation.Utilities;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.UI.Battle;

/// <summary>
/// The battle-speed button: each tap cycles the game's time scale through 1, 1.5 and 2 (shown as x1, x2, x3); x3
/// exists only while the player's bought speed boost runs, and falls back to x2 by itself when the boost ends
/// during a battle. The button keeps no speed of its own: it shows the time-scale owner's chosen speed and asks it
/// for the next one, which the owner saves as the next battle's speed.
/// </summary>
public sealed class UIButtonSpeedInGame : Behaviour
{
    /// <summary>The background that pops on each tap; the button does nothing without it.</summary>
    public RectTransform? m_BgItem;
    public CanvasGroup? m_CanvasGroup;

    /// <summary>The boost's time left while at x3.</summary>
    public Text? m_CountDownTime;

    /// <summary>x1, x2 or x3.</summary>
    public Text? m_TimeLevel;
    public Image? m_IconSpeed;
    public string? m_X1_Speed;
    public string? m_X2_Speed;
    public string? m_X3_Speed;

    // The boost seconds last written, so that the label is rebuilt only when it changes.
    [NonSerialized] private long _shownSeconds = -1;

    /// <summary>The speed the player chose, as the time-scale owner holds it.</summary>
    public float Level => TimeScaleOwner.For(World).ChosenSpeed;

    /// <summary>The battle's start: the button shows the chosen speed.</summary>
    public void Init() => Show(Level);

    /// <summary>Chooses <paramref name="_timeScale"/> as the battle speed and shows it.</summary>
    public void SetUI(float _timeScale)
    {
        TimeScaleOwner.For(World).Choose(_timeScale);
        Show(Level);
    }

    private void Show(float level)
    {
        SetTimeLevel(level);
        ChangeIconSpeed(level);
    }

    /// <summary>The click handler: the background pops and the speed moves on.</summary>
    public void ShowItem()
    {
        if (m_BgItem == null) return;
        this.Game.Manager?.audioManager?.NormalButtonClick();
        m_BgItem.SceneObject.SetActive(true);
        m_BgItem.KillTweens();
        m_BgItem.LocalScale = new Vector3(0.5f);
        m_BgItem.ScaleTo(1f, 0.2f);
        NextSpeed();
    }

    /// <summary>One step of the cycle x1 → x2 → x3 (only with a running boost) → x1.</summary>
    public void NextSpeed()
    {
        var now = TrustedClock.Current.Now;
        var end = Utils.SpeedTimeValue;
        float next = NextLevel();
        if (next <= 1.5f) SetBoostLabel("");
        else SetBoostLabel(TimeHelper.ShowTimeHourCountDown(TimeHelper.CaculateTime(now, end)));
        SetUI(next);
    }

    /// <summary>The speed the next tap moves to: half a step up, or back to 1 from the top of the cycle.</summary>
    public float NextLevel()
    {
        float next = Level + 0.5f;
        bool expired = Utils.SpeedTimeValue <= TrustedClock.Current.Now;
        return next > 2f || (next >= 2f && expired) ? 1f : next;
    }

    /// <summary>Bound to the background: it shrinks away.</summary>
    public void CloseItem()
    {
        if (m_BgItem == null) return;
        m_BgItem.ScaleTo(0f, 0.2f);
        m_BgItem.SceneObject.SetActive(false);
    }

    public void SetTimeLevel(float level)
    {
        if (m_TimeLevel != null) m_TimeLevel.Value = Label(level);
    }

    public void ChangeIconSpeed(float level)
    {
        if (m_IconSpeed != null) m_IconSpeed.Sprite = level == 1f ? m_X1_Speed : level == 1.5f ? m_X2_Speed : m_X3_Speed;
    }

    /// <summary>"x1" for 1, "x2" for 1.5 and "x3" for anything else, by exact comparison.</summary>
    public static string Label(float level) => level == 1f ? "x1" : level == 1.5f ? "x2" : "x3";

    /// <summary>At x3: the boost's time left, or zero when it has run out.</summary>
    public void RefeshUI()
    {
        if (Level <= 1.5f) return;
        var now = TrustedClock.Current.Now;
        var end = Utils.SpeedTimeValue;
        SetBoostLabel(TimeHelper.ShowTimeHourCountDown(end > now ? TimeHelper.CaculateTime(now, end) : 0));
    }

    public void EnableObject(int _alpha)
    {
        if (m_CanvasGroup == null) return;
        m_CanvasGroup.KillTweens();
        m_CanvasGroup.FadeToAgain(_alpha, 0.3f);
        m_CanvasGroup.Interactable = _alpha == 1;
        m_CanvasGroup.BlocksRaycasts = _alpha == 1;
    }

    public void DisableButton(bool isShow)
    {
        if (m_CanvasGroup == null) return;
        m_CanvasGroup.Interactable = isShow;
        m_CanvasGroup.BlocksRaycasts = isShow;
    }

    /// <summary>Each frame of a battle at x3: the boost's time left, or the drop to x2 when the boost has ended.</summary>
    protected override void Update()
    {
        if (this.Game.Manager is { isPlaying: false }) return;
        if (Level < 2f) return;
        var now = TrustedClock.Current.Now;
        var end = Utils.SpeedTimeValue;
        if (end > now)
        {
            long seconds = TimeHelper.CaculateTime(now, end);
            if (seconds != _shownSeconds)
            {
                SetBoostLabel(TimeHelper.ShowTimeHourCountDown(seconds));
                _shownSeconds = seconds;
            }
            return;
        }
        SetBoostLabel("");
        SetUI(1.5f);
    }

    private void SetBoostLabel(string text)
    {
        _shownSeconds = -1;
        if (m_CountDownTime != null) m_CountDownTime.Value = text;
    }
}
