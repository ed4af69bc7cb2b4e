using System.Numerics;
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.UI;

/// <summary>Shorthands for building interface trees in scene builders.</summary>
public static class UiObject
{
    /// <summary>A new interface object (with a <see cref="RectTransform"/>), under <paramref name="parent"/> when given.</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, new RectTransform());
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    /// <summary>A detached canvas object (add it to a scene or parent it), screen space unless told otherwise.</summary>
    public static SceneObject CreateCanvas(string name, int sortOrder = 0, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        var obj = Create(name);
        obj.Add<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.RenderMode = mode;
        });
        return obj;
    }

    /// <summary>Adds a new interface child object under this one and returns it.</summary>
    public static SceneObject AddUiChild(this SceneObject parent, string name) => Create(name, parent.Transform);

    /// <summary>This object's rect transform (it must have been made as an interface object).</summary>
    public static RectTransform Rect(this SceneObject obj) => obj.Transform as RectTransform
        ?? throw new InvalidOperationException($"'{obj.Name}' is not an interface object (it has no RectTransform).");

    /// <summary>Anchors, pivot, size and anchored position in one call (a builder shorthand).</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition,
        Vector2 sizeDelta, Vector2? pivot = null)
    {
        rt.SetAnchors(anchorMin, anchorMax);
        if (pivot is { } p) rt.Pivot = p;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }
}
