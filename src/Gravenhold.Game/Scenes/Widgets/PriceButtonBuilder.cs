using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Widgets;

/// <summary>
/// The price button of the hero and item screens:
/// <code>
/// Name (Button, ButtonWithPrice)
///   Shadow, Face            the rounded card
///   Caption                 optional, above the price ("LEVEL UP", "BUY")
///   Currency                the currency icon (gold, crystal)
///   Cost                    the price text, with its inline icon when the caller gives one
/// </code>
/// </summary>
public static class PriceButtonBuilder
{
    public static readonly string[] CurrencyIcons = ["gold", "crystal"];

    public static ButtonWithPrice Build(SceneObject parent, string name, UiPlace place, Color color, string? caption = null,
        bool currencyIcon = true)
    {
        var obj = UiKit.Node(parent, name, place);
        var size = place.Size;
        var face = UiKit.Card(obj, color);
        var button = obj.Add<Button>(b => b.TargetGraphic = face);
        float h = size.Y;
        float costY = 0f;
        if (caption != null)
        {
            UiKit.Label(obj, "Caption", caption, MathF.Min(26f, h * 0.3f), Color.White, UiPlace.Top(new Vector2(0f, -h * 0.24f),
                new Vector2(size.X - 16f, h * 0.4f)), outline: true);
            costY = -h * 0.18f;
        }
        // A button whose price text carries its own inline currency sprite shows no separate icon.
        var icon = currencyIcon
            ? UiKit.Icon(obj, "Currency", CurrencyIcons[0], UiPlace.Left(new Vector2(h * 0.36f + 6f, costY), new Vector2(h * 0.46f, h * 0.46f)))
            : null;
        float left = currencyIcon ? h * 0.3f : 0f;
        var cost = UiKit.Label(obj, "Cost", "0", MathF.Min(32f, h * (caption != null ? 0.32f : 0.44f)), Color.White,
            UiPlace.Center(new Vector2(left, costY), new Vector2(size.X - (currencyIcon ? h * 0.7f : 0f) - 20f, h * 0.5f)), outline: true);
        return obj.Add<ButtonWithPrice>(p =>
        {
            p.m_Cost = cost;
            p.m_IconType = icon;
            p.m_ListIconType = CurrencyIcons;
            p.m_Button = button;
        });
    }
}
