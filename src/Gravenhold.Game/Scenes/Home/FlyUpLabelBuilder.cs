using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Scenes.Home;

/// <summary>
/// The template of the header's fly-up amount (the object pool's label entry), the way the progress record fills it:
/// <code>
/// FlyUpAmount (HideAfterTime, FlyUpLabel)
///   Text                 child 0: "+" and the amount, bold and outlined
///   Icon                 the picture of what was paid or gained, right of the amount
/// </code>
/// </summary>
public static class FlyUpLabelBuilder
{
    public static SceneObject Build()
    {
        var root = UiObject.Create("FlyUpAmount");
        root.Rect().Place(UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(180f, 48f));
        var text = UiKit.Label(root, "Text", "", 32f, Color.White, UiPlace.Center(new Vector2(-20f, 0f), new Vector2(140f, 48f)), outline: true);
        text.BestFit = false;
        UiKit.Icon(root, "Icon", "gold", UiPlace.Center(new Vector2(70f, 0f), new Vector2(38f, 38f)));
        root.Add<HideAfterTime>(h => h.time = 1.5f);
        root.Add<FlyUpLabel>(f => f.label = text);
        return root;
    }
}
