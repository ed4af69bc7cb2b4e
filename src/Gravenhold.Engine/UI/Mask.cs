using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.UI;

/// <summary>
/// Clips the object's children to its rectangle: they are drawn only inside it (the drawer reads the clip
/// rectangle of each item) and the pointer hits them only inside it. Clip rectangles of nested masks intersect.
/// </summary>
public class RectMask : Component
{
    protected internal override void OnEnable()
    {
        if (Transform is RectTransform rt) rt.Clipper = this;
    }

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt.Clipper, this)) rt.Clipper = null;
    }
}

/// <summary>
/// A mask shaped by the object's own graphic, clipped here to the graphic's rectangle, and optionally hiding that
/// graphic (it still takes the pointer).
/// </summary>
public sealed class Mask : RectMask
{
    /// <summary>False: the mask's own graphic is not drawn.</summary>
    public bool ShowMaskGraphic = true;
}
