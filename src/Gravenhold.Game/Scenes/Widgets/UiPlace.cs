using System.Numerics;

namespace Gravenhold.Game.Scenes.Widgets;

/// <summary>
/// Where an interface object sits in its parent, in pixels of the 1280x720 reference: the point of the parent it
/// hangs from (<see cref="Anchor"/>, 0..1 from the parent's bottom-left), the offset of its own
/// <see cref="Pivot"/> from that point, its size, and the pivot (0..1 of its own size; the middle unless said).
/// The named constructors give the anchors the screens use most; <see cref="PivotOnAnchor"/> and
/// <see cref="WithPivot"/> move the pivot.
/// </summary>
public readonly record struct UiPlace(Vector2 Anchor, Vector2 Offset, Vector2 Size, Vector2 Pivot)
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Hung from any point of the parent, pivot in the middle.</summary>
    public static UiPlace At(Vector2 anchor, Vector2 offset, Vector2 size) => new(anchor, offset, size, Middle);

    public static UiPlace Center(Vector2 offset, Vector2 size) => At(Middle, offset, size);

    public static UiPlace Top(Vector2 offset, Vector2 size) => At(new Vector2(0.5f, 1f), offset, size);

    public static UiPlace Bottom(Vector2 offset, Vector2 size) => At(new Vector2(0.5f, 0f), offset, size);

    public static UiPlace Left(Vector2 offset, Vector2 size) => At(new Vector2(0f, 0.5f), offset, size);

    public static UiPlace Right(Vector2 offset, Vector2 size) => At(new Vector2(1f, 0.5f), offset, size);

    public static UiPlace TopLeft(Vector2 offset, Vector2 size) => At(new Vector2(0f, 1f), offset, size);

    public static UiPlace TopRight(Vector2 offset, Vector2 size) => At(new Vector2(1f, 1f), offset, size);

    public static UiPlace BottomLeft(Vector2 offset, Vector2 size) => At(Vector2.Zero, offset, size);

    public static UiPlace BottomRight(Vector2 offset, Vector2 size) => At(new Vector2(1f, 0f), offset, size);

    /// <summary>
    /// The same place with the pivot on the anchor: the object's own corner or edge (the one named by the anchor)
    /// sits at the parent's, the offset measured between the two; a corner button or a strip along an edge.
    /// </summary>
    public UiPlace PivotOnAnchor() => this with { Pivot = Anchor };

    /// <summary>The same place with another pivot.</summary>
    public UiPlace WithPivot(Vector2 pivot) => this with { Pivot = pivot };
}
