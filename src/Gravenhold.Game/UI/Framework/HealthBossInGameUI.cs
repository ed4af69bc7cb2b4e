using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// The bar at the top of the battle view: the level's wave progress captioned "Wave " and the level, and once a
/// boss enters, that boss's health captioned "BOSS" with the boss icon. While it shows a boss only boss updates
/// may change it; a new level returns it to wave progress. The battle flow decides what it shows.
/// </summary>
public sealed class HealthBossInGameUI : Behaviour
{
    /// <summary>The thread's world's HealthBossInGameUI, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static HealthBossInGameUI? instance => WorldSlot<HealthBossInGameUI>.Current;

    /// <summary>The filled bar; its fill is the shown fraction.</summary>
    public Image? m_HealthBoss;

    /// <summary>The boss icon, shown at alpha 1 and hidden at 0.</summary>
    public CanvasGroup? m_IconBoss;

    public Text? m_WaveText;

    [NonSerialized] public bool _isBossShow;

    // The bar's own colour, which the boss tint returns to (a white tint over a coloured bar).
    [NonSerialized] private Color _restColor = Color.White;

    /// <summary>True while the bar shows a boss's health.</summary>
    public bool IsBossShow => _isBossShow;

    protected override void Awake()
    {
        if (WorldSlot<HealthBossInGameUI>.In(World) is not { IsDestroyed: false }) WorldSlot<HealthBossInGameUI>.Set(World, this);
        if (m_HealthBoss != null) _restColor = m_HealthBoss.Color;
    }

    protected override void OnDestroy()
    {
        WorldSlot<HealthBossInGameUI>.Release(WorldOrNull, this);
    }

    /// <summary>A new level: wave progress at <paramref name="_fillAmount"/>, the caption, the boss icon when the level has a boss.</summary>
    public void Initialized(float _fillAmount, string _contentValue, bool _isBoss)
    {
        _isBossShow = false;
        SetFillAmountItem(_fillAmount, false, 0f, false);
        SetContentText(_contentValue);
        EnableIconBoos(_isBoss ? 1 : 0);
    }

    /// <summary>
    /// Sets the fill, at once or tweened over 0.3 s after <paramref name="_delay"/> (a running fill completes first).
    /// A wave update while a boss is shown is ignored.
    /// </summary>
    public void SetFillAmountItem(float _fillAmount, bool _doFill, float _delay, bool _isBoss)
    {
        if (_isBossShow && !_isBoss) return;
        _isBossShow = _isBoss;
        if (m_HealthBoss == null) return;
        if (!_doFill)
        {
            m_HealthBoss.FillAmount = _fillAmount;
            return;
        }
        var bar = m_HealthBoss;
        bar.CompleteTweens();
        if (!ReferenceEquals(_fillOf, bar))
        {
            _fillOf = bar;
            (_fillGet, _fillSet) = FillAccess(bar);
            _fill = null;
        }
        _fill = TweenEngine.Of(bar).Again(_fill, bar, _fillGet!, _fillSet!, _fillAmount, 0.3f).SetDelay(_delay);
    }

    // The bar moves on every spawn: its one fill tween is run again, through accessors made once.
    [NonSerialized] private Image? _fillOf;
    [NonSerialized] private Func<float>? _fillGet;
    [NonSerialized] private Action<float>? _fillSet;
    [NonSerialized] private Tween<float>? _fill;

    private static (Func<float>, Action<float>) FillAccess(Image bar) => (() => bar.FillAmount, v => bar.FillAmount = v);

    public void SetContentText(string _value)
    {
        if (m_WaveText != null) m_WaveText.Value = _value;
    }

    public void EnableIconBoos(int _alpha)
    {
        if (m_IconBoss != null) m_IconBoss.Alpha = _alpha;
    }

    /// <summary>Tweens the bar's colour over 0.3 s (the boss's magenta).</summary>
    public void ChangeColor(Color _color)
    {
        var bar = m_HealthBoss;
        if (bar == null) return;
        bar.CompleteTweens();
        // Its last change was just completed: it runs again (a boss's bar changes colour at every hit taken).
        if (_colorFor != bar)
        {
            _colorFor = bar;
            _barColor = () => bar.Color;
            _setBarColor = c => bar.Color = c;
        }
        _recolor = TweenEngine.Of(bar).Again(_recolor, bar, _barColor!, _setBarColor!, _color, 0.3f);
    }

    [NonSerialized] private Image? _colorFor;
    [NonSerialized] private Func<Color>? _barColor;
    [NonSerialized] private Action<Color>? _setBarColor;
    [NonSerialized] private Tween<Color>? _recolor;

    /// <summary>Tweens the bar back to its own colour.</summary>
    public void ResetColor() => ChangeColor(_restColor);

    public void StartCountDown(float _normalized)
    {
        if (m_HealthBoss == null) return;
        m_HealthBoss.CompleteTweens();
        m_HealthBoss.FillTo(_normalized, 0.3f);
        if (_normalized > 0f) return;
        m_HealthBoss.CompleteTweens();
        m_HealthBoss.FillTo(0f, 0.3f);
    }
}
