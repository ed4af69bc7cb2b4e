using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// A button that shows a price: an optional inline icon before the grouped amount, the currency's icon and one
/// click action. It keeps the whole amount it shows, and the screen that pays reads that stored price back, so
/// a player is always charged what the button said.
/// </summary>
public sealed class ButtonWithPrice : Behaviour
{
    public Text? m_Cost;
    public Image? m_IconType;

    /// <summary>The currency icons by currency index (0 gold, 1 crystal).</summary>
    public string[] m_ListIconType = [];

    public long price;

    /// <summary>The button the click action goes to; taken from the same object when empty.</summary>
    public Button? m_Button;

    private Button? ButtonOf => m_Button ??= GetComponent<Button>();

    /// <summary>
    /// Shows <paramref name="_cost"/> (truncated to a whole number, "0" for nothing or less) after
    /// <paramref name="icon_Cost"/>, stores it as the price, shows currency <paramref name="_type"/>'s icon and, when
    /// an action is given, makes it the button's only run-time listener.
    /// </summary>
    public void InitButton(double _cost, int _type, Action? _action, string? icon_Cost)
    {
        price = _cost > 0 ? Whole(_cost) : 0;
        if (m_Cost != null) m_Cost.Value = (icon_Cost ?? "") + (price > 0 ? StringUtils.FormatNumber(price) : "0");
        if (m_IconType != null && _type >= 0 && _type < m_ListIconType.Length) m_IconType.Sprite = m_ListIconType[_type];
        if (_action == null || ButtonOf is not { } button) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(_action);
    }

    /// <summary>Replaces the cost text only ("MAX"); the stored price stays.</summary>
    public void SetTextValue(string value)
    {
        if (m_Cost != null) m_Cost.Value = value;
    }

    public long GetPrice() => price;

    /// <summary>Its own colour and tappable, or greyed (the colour times 0.7) and not.</summary>
    public void SetEnable(bool isActive)
    {
        if (ButtonOf is not { } button) return;
        button.Interactable = isActive;
        if (button.TargetGraphic is not Image face) return;
        if (_faceColor == null) _faceColor = face.Color;
        var c = _faceColor.Value;
        face.Color = isActive ? c : new Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);
    }

    [NonSerialized] private Color? _faceColor;

    public bool IsEnabled => ButtonOf?.Interactable ?? false;

    /// <summary>A price past the 64-bit range is held at its largest value.</summary>
    private static long Whole(double cost) => cost >= long.MaxValue ? long.MaxValue : (long)cost;
}
