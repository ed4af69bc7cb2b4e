using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Widgets;

/// <summary>
/// A swipe-paged strip with page dots (the daily calendar's days):
/// <code>
/// PagedView (ScrollViewCustom, clipped)
///   Strip                        objectsParent: the pages go here (<see cref="AddPage"/>)
///   Dots                         positionIndicatorsParent
///     DotTemplate                indicatorPrefabRef, inactive
/// </code>
/// The owner adds its pages, then calls <see cref="ScrollViewCustom.Init"/>.
/// </summary>
public static class ScrollViewCustomBuilder
{
    public static ScrollViewCustom Build(SceneObject parent, Vector2 anchor, Vector2 pos, Vector2 size, float pageSpacing)
    {
        var view = UiKit.Node(parent, "PagedView", UiPlace.At(anchor, pos, size));
        view.Add<Image>(i => i.Color = Color.Clear);
        view.Add<RectMask>();
        var strip = UiKit.Node(view, "Strip", UiPlace.Center(Vector2.Zero, size));
        var dots = UiKit.Node(parent, "Dots", UiPlace.At(anchor, pos - new Vector2(0f, size.Y * 0.5f + 28f), new Vector2(size.X, 30f)));
        var dot = UiKit.Node(dots, "DotTemplate", UiPlace.Center(Vector2.Zero, new Vector2(20f, 20f)));
        dot.Add<Image>(i =>
        {
            i.Sprite = "circle";
            i.Color = UiKit.Orange;
            i.RaycastTarget = false;
        });
        dot.SetActive(false);
        return view.Add<ScrollViewCustom>(s =>
        {
            s.objectsParent = strip.Transform;
            s.positionIndicatorsParent = dots.Transform;
            s.indicatorPrefabRef = dot;
            s.twoObjectsDistance = pageSpacing;
            s.distanceBetweenIndicators = 30f;
            s.minDistanceToScroll = 60f;
            s.blankSpriteRef = "circle";
            s.SelectedSpriteRef = "star";
        });
    }

    /// <summary>A new page of the strip, listed in the view's pages.</summary>
    public static SceneObject AddPage(ScrollViewCustom view, string name, Vector2 size)
    {
        var page = UiKit.Node(view.objectsParent!.SceneObject, name, UiPlace.Center(Vector2.Zero, size));
        view.objects.Add(page.Transform);
        return page;
    }
}
