using System.Numerics;
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.UI;

/// <summary>
/// The pointer as the interface sees it during one event. Positions are window pixels from the top-left. The
/// same instance is handed to every handler and reused from event to event: copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The pointer's movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement (y positive away from the player).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object that took the current press (its down or click handler); null when none.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object the current press landed on, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives the drag events of the current press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer now.</summary>
    public SceneObject? PointerCurrent { get; internal set; }

    /// <summary>The object that last received an enter event and no exit.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>A drag began during the current press.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The release may still click (no drag happened since the press).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Real time in seconds when the current press began.</summary>
    public double PressTime { get; internal set; }

    /// <summary>True once a handler used the event; the other components of that object then do not receive it.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>A press and release on the same handler without a drag between them.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>The pointer moved past the drag threshold while pressed.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Each frame the pointer moves during a drag.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>A drag ended over this object.</summary>
public interface IDropHandler { void OnDrop(PointerEventData e); }

/// <summary>The wheel turned over this object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
