using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Dev;

/// <summary>
/// The popup harness: four test popups of growing size and opening time, stepped across the screen, under one canvas, the harness that opens
/// them with the keys 1 to 4 and closes them all with Delete, and the back stack (Escape closes the top one).
/// </summary>
public static class PopupHarnessScene
{
    public const int PopupCount = 4;

    public static void Build(Scene scene)
    {
        scene.Create("BaseScenes").Add<BaseScenes>();
        DevSceneKit.Camera(scene, new Vector3(0f, 2f, -10f), Vector3.Zero);
        var canvas = DevSceneKit.Canvas(scene, "Popup harness",
            "1-4: open popup 1-4 (on top of each other)   Delete: close them all   Escape: close the top one", out var status);
        var context = canvas.Add<Context>();
        for (int i = 0; i < PopupCount; i++)
        {
            int n = i + 1;
            var size = new Vector2(460f + 30f * i, 260f + 20f * i);
            var box = PopupShellBuilder.Build<Popup_1>(canvas.Transform, "Popup_" + n, size, "Popup " + n, (shell, _) =>
            {
                UiKit.Label(shell.Panel, "Body", $"Test popup {n}\nopens and closes in {0.25f + 0.1f * i:0.00} s", 30f, UiKit.Ink,
                    UiPlace.Center(new Vector2(0f, -16f), new Vector2(size.X - 80f, size.Y - 120f)), wrap: true);
                // Stepped down and to the right, so that the ones underneath still show.
                shell.Panel.Rect().AnchoredPosition = new Vector2(-240f + 160f * i, 30f - 60f * i);
            });
            // Each opens a little slower than the one before; its entry takes the same time to close.
            box.timeAnim = 0.25f + 0.1f * i;
            context.baseBoxes.Add(box);
        }
        canvas.Add<PopupStackStatus>().status = status;
        DevSceneKit.ResetButton(scene);
    }
}

/// <summary>Writes which test popups the back stack holds, bottom first.</summary>
public sealed class PopupStackStatus : Behaviour
{
    public Text? status;

    protected override void LateUpdate()
    {
        if (status == null) return;
        var open = BaseScenes.Entries.Select(e => e.SceneObject.Name.Replace('_', ' ')).ToArray();
        string text = open.Length == 0 ? "No popup open" : "Open: " + string.Join(", ", open);
        if (status.Value != text) status.Value = text;
    }
}
