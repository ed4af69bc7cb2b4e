using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Scenes.Economy;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Scenes.Home;

/// <summary>
/// The single-reward popup, on the dimmed screen:
/// <code>
/// RewardsModal
///   Dimmer
///   Panel
///     Caption         what the prize is, in words (txtCaption)
///     Item            floats up and fades (objItem)
///       Glow          imgEffect
///       Icon          iconItem
///       Value         txtValue
/// </code>
/// </summary>
public static class RewardsModalBuilder
{
    public static RewardsModal Build(Transform canvas) =>
        RewardOverlayBuilder.Build<RewardsModal>(canvas, "RewardsModal", null, static (panel, box) =>
        {
            var item = UiKit.Node(panel, "Item", UiPlace.Center(Vector2.Zero, new Vector2(260f, 260f)));
            var glow = UiKit.Icon(item, "Glow", "glow", UiPlace.Center(Vector2.Zero, new Vector2(360f, 360f)));
            glow.Color = UiKit.Gold.WithAlpha(0.85f);
            var icon = UiKit.Icon(item, "Icon", "", UiPlace.Center(new Vector2(0f, 20f), new Vector2(150f, 150f)));
            var value = UiKit.Label(item, "Value", "", 44f, Color.White, UiPlace.Center(new Vector2(0f, -90f), new Vector2(320f, 60f)),
                outline: true);
            box.objItem = item;
            box.imgEffect = glow;
            box.iconItem = icon;
            box.txtValue = value;
            box.txtCaption = UiKit.Label(panel, "Caption", "", 40f, Color.White, UiPlace.Center(new Vector2(0f, 200f), new Vector2(900f, 56f)),
                outline: true);
        });
}
