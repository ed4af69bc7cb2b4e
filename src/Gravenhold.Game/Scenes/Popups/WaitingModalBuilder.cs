using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Popups;

/// <summary>
/// The overlay shown while a video or a purchase is pending, above every popup (its own sorting):
/// <code>
/// WaitingModal (canvas above the others)    inactive
///   Dimmer                                  catches every tap
///   Spinner                                 turning clock, real time
/// </code>
/// </summary>
public static class WaitingModalBuilder
{
    public const int SortOrder = 90;

    public static WaitingModal Build(Transform canvas)
    {
        var root = UiObject.Create("WaitingModal");
        root.Rect().Stretch();
        root.Add<Canvas>(c =>
        {
            c.OverrideSorting = true;
            c.SortOrder = SortOrder;
        });
        UiKit.Dimmer(root, new Color(0.08f, 0.04f, 0.12f, 0.5f));
        var ring = UiKit.Panel(root, "Spinner", UiPlace.Center(Vector2.Zero, new Vector2(120f, 120f)), UiKit.Plum.WithAlpha(0.9f), shine: false);
        foreach (var image in ring.GetComponentsInChildren<Image>(includeInactive: true))
        {
            image.Sprite = "circle";
            image.Type = ImageType.Simple;
        }
        var clock = UiKit.Icon(ring, "Clock", "clock", UiPlace.Center(Vector2.Zero, new Vector2(72f, 72f)));
        clock.SceneObject.Add<UiSpinner>();
        var modal = root.Add<WaitingModal>();
        root.SetActive(false);
        root.Transform.SetParent(canvas, worldPositionStays: false);
        return modal;
    }
}
