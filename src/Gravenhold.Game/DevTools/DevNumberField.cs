using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// A small typed-number box of the developer panel: a tap gives it the keyboard, the top-row digit keys type into
/// it and Backspace takes the last digit back. One box of a panel has the keyboard at a time.
/// </summary>
public sealed class DevNumberField : Behaviour, IPointerClickHandler
{
    private const int MaxDigits = 10;
    private static readonly Color Idle = new(1f, 1f, 1f, 0.9f);
    private static readonly Color Focused = new(1f, 0.93f, 0.55f, 1f);

    /// <summary>The label that shows what was typed.</summary>
    public Text? label;
    public Image? background;

    private string _text = "";

    /// <summary>The typed text; setting it also shows it.</summary>
    public string text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            if (label != null) label.Value = _text;
        }
    }

    public bool HasFocus { get; private set; }

    public void OnPointerClick(PointerEventData e) => Focus();

    /// <summary>Takes the keyboard from every other box under the same parent panel.</summary>
    public void Focus()
    {
        var root = Transform.Parent?.SceneObject;
        if (root != null)
            foreach (var other in root.GetComponentsInChildren<DevNumberField>(includeInactive: true))
                if (other != this) other.SetFocus(false);
        SetFocus(true);
    }

    public void SetFocus(bool on)
    {
        HasFocus = on;
        if (background != null) background.Color = on ? Focused : Idle;
    }

    protected override void Update()
    {
        if (!HasFocus) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0) text = _text[..^1];
        for (var k = Key.D0; k <= Key.D9; k++)
            if (input.GetKeyDown(k) && _text.Length < MaxDigits) text = _text + (char)('0' + (k - Key.D0));
    }
}
