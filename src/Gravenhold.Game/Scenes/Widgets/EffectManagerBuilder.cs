using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Widgets;

/// <summary>
/// The reward presentation effect, drawn above the popups so that coins fly out of a popup into the header:
/// <code>
/// EffectManager (canvas above the popups)
///   Coin0 ... Coin9              the currency icons, hidden at scale 0
///   RewardLabel                  label template, inactive: Icon (child 0), Text (child 1)
/// </code>
/// </summary>
public static class EffectManagerBuilder
{
    public const int SortOrder = 80;

    public static EffectManager Build(Transform canvas, int icons = 10)
    {
        var root = UiObject.Create("EffectManager");
        root.Rect().Place(UiKit.Center, UiKit.Center, Vector2.Zero, Vector2.Zero);
        root.Add<Canvas>(c =>
        {
            c.OverrideSorting = true;
            c.SortOrder = SortOrder;
        });
        var list = new List<Transform>();
        for (int i = 0; i < icons; i++)
        {
            var coin = UiKit.Icon(root, "Coin" + i, "gold", UiPlace.Center(Vector2.Zero, new Vector2(56f, 56f)));
            coin.Transform.LocalScale = Vector3.Zero;
            coin.SceneObject.SetActive(false);
            list.Add(coin.Transform);
        }

        var label = UiKit.Node(root, "RewardLabel", UiPlace.Center(Vector2.Zero, new Vector2(320f, 64f)));
        UiKit.Icon(label, "Icon", "gold", UiPlace.Center(new Vector2(-120f, 0f), new Vector2(52f, 52f)));
        var text = UiKit.Label(label, "Text", "", 42f, Color.White, UiPlace.Center(Vector2.Zero, new Vector2(320f, 64f)), outline: true);
        text.BestFit = false;
        label.SetActive(false);

        var effect = root.Add<EffectManager>(e =>
        {
            e.lsItemEffect = list;
            e.itemObject = label;
        });
        root.Transform.SetParent(canvas, worldPositionStays: false);
        return effect;
    }
}
