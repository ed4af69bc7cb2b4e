using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Battle;

/// <summary>
/// One potion button of the battle panel: its count label and a cooldown overlay with the seconds left. A tap runs
/// the manager's action; a use starts a cooldown of game time (it stands still while the game is paused and runs
/// faster at higher battle speeds), during which the button takes no taps.
/// </summary>
public sealed class UIButtonInGame : Behaviour
{
    /// <summary>The cooldown overlay (filled), running from 1 down to 0.</summary>
    public Image? m_Shadow;
    public Text? m_Count;
    public Text? m_CountDownTime;
    public int m_Type;
    public CanvasGroup? m_CanvasGroup;

    /// <summary>The button the player taps.</summary>
    public Button? m_Button;

    [NonSerialized] public Action? m_UseButtonEvent;
    [NonSerialized] public float m_MaxTime;
    [NonSerialized] public float m_CurrentTime;
    [NonSerialized] public bool m_IsCountDown;
    [NonSerialized] public int m_ItemCount;
    [NonSerialized] public bool m_IsCountItem = true;

    protected override void Awake() => m_Button ??= GetComponent<Button>();

    /// <summary>The click handler: marks the cooldown as wanted, then runs the manager's action.</summary>
    public void UseItem()
    {
        m_IsCountDown = true;
        m_UseButtonEvent?.Invoke();
    }

    /// <summary>Starts the cooldown display and takes one from the count; nothing when the count is empty.</summary>
    public void SetUseItem(bool _isCD)
    {
        if (m_IsCountItem && m_ItemCount <= 0) return;
        m_IsCountDown = _isCD;
        if (m_Shadow != null && !m_Shadow.SceneObject.ActiveSelf)
        {
            ShowOrHideShadowCountDown(true);
            if (m_Button != null) m_Button.Interactable = false;
            m_Shadow.FillAmount = 1f;
        }
        if (m_IsCountItem)
        {
            m_ItemCount = Math.Max(m_ItemCount - 1, 0);
            SetCount(m_ItemCount);
        }
    }

    /// <summary>The tint of a potion button with none left: a tap still only clicks, but the player sees it is empty.</summary>
    public static readonly Color EmptyTint = new(0.55f, 0.55f, 0.55f, 1f);

    /// <summary>The count label: "99" above 98. A count of 0 greys the button.</summary>
    public void SetCount(int _count)
    {
        if (m_Count != null) m_Count.Value = _count > 98 ? "99" : _count.ToString(CultureInfo.InvariantCulture);
        if (m_Button != null)
        {
            var tint = _count > 0 ? Color.White : EmptyTint;
            m_Button.Colors = m_Button.Colors with { Normal = tint, Highlighted = tint };
        }
    }

    public void SetCountDownTime(string _value)
    {
        if (m_CountDownTime != null) m_CountDownTime.Value = _value;
    }

    public void SetCountDownTime(float _time)
    {
        m_MaxTime = _time;
        m_CurrentTime = _time;
    }

    public void ShowOrHideShadowCountDown(bool _isActive)
    {
        m_Shadow?.SceneObject.SetActive(_isActive);
        m_CountDownTime?.SceneObject.SetActive(_isActive);
    }

    /// <summary>The button's set-up with a count, whether it counts, the cooldown flag and its action.</summary>
    public void Initialize(int _count, bool _isCountDown, Action? _action, bool _isCountNumber)
    {
        m_IsCountItem = _isCountNumber;
        if (_isCountNumber) SetCount(_count);
        m_ItemCount = _count;
        ShowOrHideShadowCountDown(false);
        m_UseButtonEvent = _action;
        m_IsCountDown = _isCountDown;
    }

    /// <summary>Fades the button in (1) or out (0) over 0.3 s; it takes the pointer exactly when shown.</summary>
    public void EnableObject(int _alpha)
    {
        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.KillTweens();
            m_CanvasGroup.FadeToAgain(_alpha, 0.3f);
            m_CanvasGroup.Interactable = _alpha == 1;
            m_CanvasGroup.BlocksRaycasts = _alpha == 1;
        }
        if (m_Button != null) m_Button.Interactable = true;
    }

    /// <summary>Turns the button's input on or off without hiding it.</summary>
    public void DisableButton(bool isShow)
    {
        if (m_CanvasGroup == null) return;
        m_CanvasGroup.Interactable = isShow;
        m_CanvasGroup.BlocksRaycasts = isShow;
    }

    public int GetItemType() => m_Type;

    /// <summary>Each frame while cooling: the overlay unwinds by the game's frame time and the seconds count down.</summary>
    protected override void Update()
    {
        if (!m_IsCountDown || m_Shadow == null || m_Shadow.FillAmount <= 0f || (m_IsCountItem && m_ItemCount < 0)) return;
        float dt = Time.DeltaTime;
        if (m_MaxTime > 0f) m_Shadow.FillAmount -= dt / m_MaxTime;
        m_CurrentTime -= dt;
        if (m_CurrentTime <= 0f)
        {
            m_IsCountDown = false;
            m_CurrentTime = 0f;
            ShowOrHideShadowCountDown(false);
            m_Shadow.FillAmount = 1f;
            if (m_Button != null) m_Button.Interactable = true;
        }
        ShowCountDown(m_CurrentTime);
    }

    /// <summary>The whole seconds left, written into the label only when they read differently from what it shows.</summary>
    private void ShowCountDown(float seconds)
    {
        if (m_CountDownTime == null) return;
        Span<char> digits = stackalloc char[16];
        if (!seconds.TryFormat(digits, out int n, "0", CultureInfo.InvariantCulture))
        {
            SetCountDownTime(seconds.ToString("0", CultureInfo.InvariantCulture));
            return;
        }
        if (!digits[..n].SequenceEqual(m_CountDownTime.Value)) m_CountDownTime.Value = new string(digits[..n]);
    }
}
