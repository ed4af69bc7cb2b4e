using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Scenes.Widgets;

namespace Gravenhold.Game.Scenes.Dev;

/// <summary>
/// A target button that counts its clicks, and a second button whose test behaviour clicks the target from code;
/// the Reset button builds the scene again with the count back at 0.
/// </summary>
public static class TestButtonScene
{
    public static void Build(Scene scene)
    {
        DevSceneKit.Camera(scene, new Vector3(0f, 2f, -10f), Vector3.Zero);
        var canvas = DevSceneKit.Canvas(scene, "Test button",
            "Tap the target, or tap TestButton to click it from code   Reset (top right): build the scene again", out var status);
        var target = UiKit.Button(canvas, "Target", UiPlace.Center(new Vector2(-200f, -40f), new Vector2(300f, 160f)), UiKit.Blue, null, "Target",
            out _);
        var counter = target.SceneObject.Add<ClickCounter>();
        counter.status = status;
        target.OnClick.AddPersistentListener(counter, static c => c.Count());

        var tester = UiKit.Button(canvas, "TestButton", UiPlace.Center(new Vector2(200f, -40f), new Vector2(300f, 160f)), UiKit.Green, null,
            "TestButton", out _);
        var test = tester.SceneObject.Add<TestButton>();
        test.button = target;
        tester.OnClick.AddPersistentListener(test, static t => t.OnClick());
        DevSceneKit.ResetButton(scene);
    }
}

/// <summary>Counts the clicks of the button it sits on and writes the count.</summary>
public sealed class ClickCounter : Behaviour
{
    public Text? status;
    public int clicks;

    protected override void Start() => Write();

    public void Count()
    {
        clicks++;
        Write();
    }

    private void Write()
    {
        if (status != null) status.Value = string.Create(CultureInfo.InvariantCulture, $"Target clicked {clicks} {(clicks == 1 ? "time" : "times")}");
    }
}
