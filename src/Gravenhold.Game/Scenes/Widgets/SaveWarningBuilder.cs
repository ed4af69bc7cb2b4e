using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Widgets;

/// <summary>
/// The not-saving strip: a red band under the top header (clear of the counters there and of the battle's wave
/// bar), drawn above everything and hidden at first.
/// </summary>
public static class SaveWarningBuilder
{
    public static SaveWarning Build(Transform canvas)
    {
        var holder = UiObject.Create("SaveWarning");
        holder.Rect().Stretch();
        holder.Transform.SetParent(canvas, worldPositionStays: false);
        var strip = UiKit.Panel(holder, "Strip", UiPlace.Top(new Vector2(0f, -100f), new Vector2(640f, 34f))
            .PivotOnAnchor(), UiKit.Red, shine: false);
        foreach (var image in strip.GetComponentsInChildren<Image>(includeInactive: true)) image.RaycastTarget = false;
        UiKit.Label(strip, "Text", SaveWarning.Message, 20f, Engine.Mathematics.Color.White, UiPlace.Center(Vector2.Zero, new Vector2(620f, 30f)),
            outline: true);
        strip.SetActive(false);
        return holder.Add<SaveWarning>(w => w.strip = strip);
    }
}
