using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Scenes.Widgets;

namespace Gravenhold.Game.Scenes.Dev;

/// <summary>What every development scene has: a camera and a sun, a canvas with a title and its keys, and the Reset button.</summary>
public static class DevSceneKit
{
    public static readonly Color Backdrop = Color.FromBytes(0x2b, 0x33, 0x45);

    public static Camera Camera(Scene scene, Vector3 position, Vector3 lookAt, float fieldOfView = 40f)
    {
        var obj = scene.Create("Main Camera");
        obj.Tag = Engine.Rendering.Camera.MainCameraTag;
        var camera = obj.Add<Camera>(c =>
        {
            c.FieldOfView = fieldOfView;
            c.NearClip = 0.3f;
            c.FarClip = 200f;
            c.ClearColor = Backdrop;
        });
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        var sun = scene.Create("Sun");
        sun.Add<Light>(l =>
        {
            l.Intensity = 1.05f;
            l.Color = new Color(1f, 0.96f, 0.9f);
            l.Ambient = 0.45f;
        });
        sun.Transform.Rotation = MathX.Euler(55f, 150f, 0f);
        return camera;
    }

    /// <summary>The scene's canvas (1280 x 720 reference, grown to the window) with its title and key help at the top-left.</summary>
    public static SceneObject Canvas(Scene scene, string title, string help, out Text status)
    {
        var canvas = scene.Add(UiObject.CreateCanvas("DevCanvas"));
        if (canvas.GetComponent<Canvas>() is { } c)
        {
            c.ReferenceResolution = new Vector2(1280f, 720f);
            c.ScaleMode = CanvasScaleMode.Expand;
        }
        var topLeft = new Vector2(0f, 1f);
        UiKit.Label(canvas, "Title", title, 34f, Color.White, UiPlace.TopLeft(new Vector2(24f, -16f), new Vector2(900f, 44f)), outline: true,
            align: TextAnchor.UpperLeft).SceneObject.Rect().Pivot = topLeft;
        UiKit.Label(canvas, "Help", help, 22f, UiKit.CreamDeep, UiPlace.TopLeft(new Vector2(24f, -64f), new Vector2(1000f, 30f)), outline: true,
            align: TextAnchor.UpperLeft).SceneObject.Rect().Pivot = topLeft;
        status = UiKit.Label(canvas, "Status", "", 24f, UiKit.Gold, UiPlace.TopLeft(new Vector2(24f, -98f), new Vector2(1000f, 32f)),
            outline: true, align: TextAnchor.UpperLeft);
        status.SceneObject.Rect().Pivot = topLeft;
        return canvas;
    }

    /// <summary>
    /// The Reset button: 50 x 50 window pixels at the top-right corner, on a canvas of its own above the scene's
    /// (one canvas unit a pixel), so it keeps its size and place at any window size.
    /// </summary>
    public static ReloadCurrentLevel ResetButton(Scene scene)
    {
        var canvas = scene.Add(UiObject.CreateCanvas("ResetCanvas", sortOrder: 100));
        if (canvas.GetComponent<Canvas>() is { } c) c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var reload = canvas.Add<ReloadCurrentLevel>();
        var size = new Vector2(ReloadCurrentLevel.Size, ReloadCurrentLevel.Size);
        var button = UiKit.Button(canvas, "Reset", UiPlace.TopRight(Vector2.Zero, size).PivotOnAnchor(), UiKit.Red, null, ReloadCurrentLevel.Label);
        button.OnClick.AddPersistentListener(reload, static r => r.Reload());
        return reload;
    }
}
