using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum SelectableTransition
{
    None,

    /// <summary>The target graphic is tinted by the state's colour of <see cref="Selectable.Colors"/>.</summary>
    ColorTint,
}

/// <summary>The tints of a colour transition, multiplied with the target graphic's own colour.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// The base of the controls (button, toggle, slider): interactable flag, pressed and hovered state for the drawer
/// and press effects, and an optional colour tint of a target graphic. A control reacts only while it is
/// interactable and every canvas group above lets it (see <see cref="IsInteractable"/>).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;

    /// <summary>The graphic a colour transition tints (usually the control's own image).</summary>
    public Graphic? TargetGraphic;

    public SelectableTransition Transition = SelectableTransition.ColorTint;

    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>The pointer went down on this control and is not up yet.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The pointer is over this control.</summary>
    public bool IsHovered { get; private set; }

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled :
        IsPressed ? SelectionState.Pressed :
        IsHovered ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>The tint for the current state (white without a colour transition).</summary>
    public Color CurrentTint => Transition != SelectableTransition.ColorTint ? Color.White : State switch
    {
        SelectionState.Disabled => Colors.Disabled,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Highlighted => Colors.Highlighted,
        _ => Colors.Normal,
    };

    /// <summary>Interactable itself and under canvas groups that are all interactable.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.StateOf(Transform).Interactable;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    protected internal override void OnEnable()
    {
        if (TargetGraphic == null) TargetGraphic = GetComponent<Graphic>();
        if (TargetGraphic != null) TargetGraphic.TintedBy = this;
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        if (TargetGraphic != null && ReferenceEquals(TargetGraphic.TintedBy, this)) TargetGraphic.TintedBy = null;
    }
}

/// <summary>
/// A button. <see cref="OnClick"/> runs on a click (press and release on it without a drag) while the button is
/// interactable, during the interface's pointer pass at the start of the frame.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [NonSerialized] private readonly UiEvent _onClick = new();

    public UiEvent OnClick => _onClick;

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button from code: the listeners run when it is active and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }

    protected internal override void OnCloned(Component original, CloneMap map) =>
        _onClick.CopyPersistentFrom(((Button)original)._onClick, map);
}
