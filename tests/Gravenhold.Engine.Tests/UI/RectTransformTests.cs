using System.Numerics;
using Gravenhold.Engine.UI;

namespace Gravenhold.Engine.Tests.UI;

public class RectTransformTests
{
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    // A box in the top-right corner, and a band over the lower half with 10-unit insets, at several window sizes.
    [Theory]
    [InlineData(1280, 720, 0f, 1070f, 20f, 200f, 100f, 10f, 370f, 1260f, 340f)]
    [InlineData(1920, 1080, 0f, 1605f, 30f, 300f, 150f, 15f, 555f, 1890f, 510f)]
    [InlineData(2560, 1080, 1f, 2245f, 30f, 300f, 150f, 15f, 555f, 2530f, 510f)]
    public void Anchors_pivot_and_size_give_the_window_rectangle(int w, int h, float match,
        float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh)
    {
        using var f = new UiFixture(match);
        var corner = UiObject.Create("Corner", f.CanvasObject.Transform);
        corner.Rect().Place(Vector2.One, Vector2.One, new Vector2(-10f, -20f), new Vector2(200f, 100f), pivot: Vector2.One);
        corner.Add<Image>();
        var band = UiObject.Create("Band", f.CanvasObject.Transform);
        band.Rect().SetAnchors(Vector2.Zero, new Vector2(1f, 0.5f));
        band.Rect().OffsetMin = new Vector2(10f, 10f);
        band.Rect().OffsetMax = new Vector2(-10f, -10f);
        band.Add<Text>(t => t.Value = "band");

        var items = f.World.Ui.BuildDrawList(new Vector2(w, h));

        Assert.Equal(2, items.Count);
        AssertRect(new UiRect(ax, ay, aw, ah), items[0].Bounds);
        AssertRect(new UiRect(bx, by, bw, bh), items[1].Bounds);
        AssertRect(new UiRect(ax, ay, aw, ah), RectUtility.GetScreenRect(corner.Rect()));
        Assert.Equal(match == 0f ? w / 1280f : h / 720f, f.Canvas.ScaleFactor, 3);
        Assert.Equal(new Vector2(10f, 10f), band.Rect().OffsetMin);
        Assert.Equal(new Vector2(-10f, -10f), band.Rect().OffsetMax);
    }

    [Fact]
    public void Positions_copy_between_parents_and_reparenting_keeps_world_or_anchored_placement()
    {
        using var f = new UiFixture();
        var header = f.Box("Header", null, new Vector2(0f, 1f), new Vector2(300f, 80f), new Vector2(200f, -60f));
        var cell = f.Box("Cell", header.Transform, new Vector2(1f, 0.5f), new Vector2(40f, 40f), new Vector2(-30f, 0f));
        var panel = f.Box("Panel", null, new Vector2(0.5f), new Vector2(400f, 400f), new Vector2(100f, -50f));
        var icon = f.Box("Icon", panel.Transform, new Vector2(0.5f), new Vector2(20f, 20f));

        // A world-position copy (what a flying reward does) puts the icon's centre on the cell's.
        icon.Transform.Position = cell.Transform.Position;
        Assert.Equal(RectUtility.GetScreenCenter(cell.Rect()), RectUtility.GetScreenCenter(icon.Rect()));
        Assert.Equal(icon.Rect().LocalPosition.X, icon.Rect().AnchoredPosition.X, 3);

        // Reparenting that keeps the world placement leaves the icon where it shows.
        var before = RectUtility.GetScreenCenter(icon.Rect());
        icon.Transform.SetParent(header.Transform, worldPositionStays: true);
        Assert.Equal(before.X, RectUtility.GetScreenCenter(icon.Rect()).X, 3);
        Assert.Equal(before.Y, RectUtility.GetScreenCenter(icon.Rect()).Y, 3);

        // Reparenting without it keeps the anchored placement: centred in the new parent.
        icon.Rect().AnchoredPosition = Vector2.Zero;
        icon.Transform.SetParent(panel.Transform, worldPositionStays: false);
        Assert.Equal(Vector2.Zero, icon.Rect().AnchoredPosition);
        Assert.Equal(RectUtility.GetScreenCenter(panel.Rect()), RectUtility.GetScreenCenter(icon.Rect()));

        // A parent that grows keeps its children's anchored positions and moves them with its anchors.
        cell.Rect().AnchoredPosition = new Vector2(-30f, 0f);
        header.Rect().SizeDelta = new Vector2(500f, 80f);
        Assert.Equal(new Vector2(-30f, 0f), cell.Rect().AnchoredPosition);
        Assert.Equal(new UiRect(200f + 250f - 30f - 20f, 60f - 20f, 40f, 40f), RectUtility.GetScreenRect(cell.Rect()));
    }

    [Fact]
    public void Window_canvas_and_world_points_convert_both_ways()
    {
        using var f = new UiFixture();
        var camObj = f.T.Scene.Create("Camera");
        camObj.Tag = Gravenhold.Engine.Rendering.Camera.MainCameraTag;
        var cam = camObj.Add<Gravenhold.Engine.Rendering.Camera>();
        f.World.Input.ScreenSize = new Vector2(1920f, 1080f);
        f.World.Ui.ForceLayout();

        Assert.Equal(new Vector2(640f, 360f), f.Canvas.ScreenToCanvas(new Vector2(960f, 540f)));
        Assert.Equal(new Vector2(0f, 1080f), f.Canvas.CanvasToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(1920f, 0f), f.Canvas.CanvasToScreen(new Vector2(1280f, 720f)));

        // A coin springs from a unit in the 3D world: it starts where the unit shows on the window.
        var unitPoint = new Vector3(2f, 1f, 10f);
        var onWindow = cam.WorldToScreenPoint(unitPoint);
        var coin = f.Box("Coin", null, new Vector2(0.5f), new Vector2(30f, 30f));
        coin.Transform.Position = RectUtility.WorldToCanvasPosition(unitPoint, cam, f.Canvas)!.Value;
        var centre = RectUtility.GetScreenCenter(coin.Rect());
        Assert.Equal(onWindow.X, centre.X, 2);
        Assert.Equal(onWindow.Y, centre.Y, 2);
        Assert.Null(RectUtility.WorldToCanvasPosition(new Vector3(0f, 0f, -5f), cam, f.Canvas));

        // A window point in the coin's own space, and whether it is inside.
        Assert.True(RectUtility.ScreenPointToLocalPoint(coin.Rect(), centre + new Vector2(15f, -15f), out var local));
        Assert.Equal(10f, local.X, 3); // 15 pixels at 1.5 pixels per unit, y up
        Assert.Equal(10f, local.Y, 3);
        Assert.True(RectUtility.ContainsScreenPoint(coin.Rect(), centre + new Vector2(22f, 0f)));
        Assert.False(RectUtility.ContainsScreenPoint(coin.Rect(), centre + new Vector2(23f, 0f)));
    }
}
