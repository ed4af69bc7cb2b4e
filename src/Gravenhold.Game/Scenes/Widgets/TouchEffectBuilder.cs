using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Widgets;

/// <summary>
/// The puff wherever the screen is touched, on a canvas above everything:
/// <code>
/// TouchEffectCanvas (UITouchEffect)
///   TouchPuff (UiParticleBurst)
///     Dot0 ... Dot7              hidden until a press
/// </code>
/// </summary>
public static class TouchEffectBuilder
{
    public const int SortOrder = 200;

    public static UITouchEffect Build(Scene scene)
    {
        var canvas = UiObject.CreateCanvas("TouchEffectCanvas", SortOrder);
        var puff = UiKit.Node(canvas, "TouchPuff", UiPlace.Center(Vector2.Zero, Vector2.Zero));
        var dots = new List<Image>();
        for (int i = 0; i < 8; i++)
        {
            var dot = UiKit.Icon(puff, "Dot" + i, "circle", UiPlace.Center(Vector2.Zero, new Vector2(14f, 14f)));
            dot.Color = i % 2 == 0 ? Color.White : UiKit.Gold;
            dot.SceneObject.SetActive(false);
            dots.Add(dot);
        }
        var burst = puff.Add<UiParticleBurst>(b => b.dots = dots);
        var effect = canvas.Add<UITouchEffect>(t => t.touchEffect = burst);
        scene.Add(canvas);
        return effect;
    }
}
