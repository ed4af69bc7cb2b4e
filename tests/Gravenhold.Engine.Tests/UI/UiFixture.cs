/*
 * Builds the world and canvas that the UI tests share, with helpers to place boxes and buttons and
 * to tap them. The constructor finishes with a forced layout, so rectangles can be read straight
 * away.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Engine.Tests.UI;

/// <summary>A test world with one live screen-space canvas at the reference size.</summary>
public sealed class UiFixture : IDisposable
{
    /// <summary>
    /// A match of 0 scales the canvas by window width, 1 by height.
    /// </summary>
    public UiFixture(float match = 0f)
    {
        T = new TestWorld();
        CanvasObject = T.Scene.Add(UiObject.CreateCanvas("Canvas"));
        Canvas = CanvasObject.GetComponent<Canvas>()!;
        Canvas.MatchWidthOrHeight = match;
        T.World.Ui.ForceLayout();
    }

    public TestWorld T { get; }
    public World World => T.World;
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }

    /// <summary>An image object placed by anchors, size and anchored position.</summary>
    public SceneObject Box(string name, Transform? parent, Vector2 anchor, Vector2 size, Vector2 pos = default)
    {
        var obj = UiObject.Create(name, parent ?? CanvasObject.Transform);
        // The same point serves as both anchors, so the box keeps its size when its parent grows.
        obj.Rect().Place(anchor, anchor, pos, size);
        obj.Add<Image>();
        return obj;
    }

    public Button ButtonAt(string name, Transform? parent, Vector2 pos, Vector2 size)
    {
        var obj = Box(name, parent, new Vector2(0.5f), size, pos);
        return obj.Add<Button>();
    }

    /// <summary>
    /// Taps the window at the object's centre, so whatever covers that point can take the tap
    /// instead.
    /// </summary>
    public void Tap(SceneObject obj) => T.Host.Tap(RectUtility.GetScreenCenter(obj.Rect()));

    public void Dispose() => T.Dispose();
}
