/*
 * Checks what the interface hands to the renderer: the order, clipping, bounds, colours and fill
 * shapes of the draw list, and the projection of a world-space canvas. The tests build small trees
 * with UiFixture, call BuildDrawList and inspect the items it returns. Screen positions are window
 * pixels with y growing downwards, while anchored positions and normalized fill coordinates grow
 * upwards. The raycast checks use the same tree, so that what is clipped away is also out of the
 * pointer's reach.
 */
using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Joins the graphics' names in draw order, back to front, so that a whole list can be compared
    /// as one string.
    /// </summary>
    private static string Names(IReadOnlyList<UiDrawItem> items) => string.Join(" ", items.Select(i => i.Graphic.Name));

    [Fact]
    public void Draw_order_follows_sort_order_and_the_tree_and_masks_clip()
    {
        using var f = new UiFixture();
        var popupCanvas = f.T.Scene.Add(UiObject.CreateCanvas("Popups", sortOrder: 5));
        var dim = UiObject.Create("Dim", popupCanvas.Transform);
        dim.Rect().Stretch();
        dim.Add<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.5f));

        var list = f.Box("List", null, new Vector2(0.5f), new Vector2(200f, 100f));
        list.Add<Mask>(m => m.ShowMaskGraphic = false);
        // The mask covers y 310 to 410 on the window. This child is raised by 40 and spans 270 to
        // 370, so it is partly clipped, while the next one lies wholly above the mask and gets no
        // draw item.
        var inside = f.Box("Inside", list.Transform, new Vector2(0.5f), new Vector2(100f, 100f), new Vector2(0f, 40f));
        f.Box("Outside", list.Transform, new Vector2(0.5f), new Vector2(50f, 50f), new Vector2(0f, 200f));
        var header = f.Box("Header", null, new Vector2(0.5f, 1f), new Vector2(1280f, 80f), new Vector2(0f, -40f));
        f.Box("Gold", header.Transform, new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(50f, 0f));
        var hub = UiObject.Create("HubCanvas", header.Transform);
        // With its own sorting, the nested canvas leaves its parent's place in the order: 10 puts
        // the badge above the popup at 5, although it sits inside the header.
        hub.Add<Canvas>(c => { c.OverrideSorting = true; c.SortOrder = 10; });
        f.Box("Badge", hub.Transform, new Vector2(0.5f), new Vector2(10f, 10f));

        var items = f.World.Ui.BuildDrawList();

        // "List" is missing because its mask hides its own graphic, and "Outside" because nothing
        // of it is left after clipping.
        Assert.Equal("Inside Header Gold Dim Badge", Names(items));
        var insideItem = items[0];
        Assert.True(insideItem.HasClip);
        // The clip rectangle is the mask's area, whereas the bounds below stay those of the whole
        // unclipped child.
        Assert.Equal(new UiRect(540f, 310f, 200f, 100f), insideItem.ClipRect);
        Assert.Equal(new UiRect(590f, 270f, 100f, 100f), insideItem.Bounds);
        Assert.False(items[1].HasClip);
        Assert.Equal(0.5f, items[3].Color.A, 3);

        // The pointer goes to the topmost canvas first: the dimmer takes a tap anywhere.
        Assert.Same(dim, f.World.Ui.RaycastAt(RectUtility.GetScreenCenter(inside.Rect())));
        // With the popup inactive, the same point reaches the masked child, as (640, 320) lies in
        // its visible part.
        popupCanvas.SetActive(false);
        Assert.Same(inside, f.World.Ui.RaycastAt(RectUtility.GetScreenCenter(inside.Rect())));
        Assert.Null(f.World.Ui.RaycastAt(new Vector2(640f, 290f))); // the hidden part of "Inside"
    }

    [Fact]
    public void Interface_tweens_on_real_time_run_while_the_game_is_paused()
    {
        using var f = new UiFixture();
        var panel = f.Box("Panel", null, new Vector2(0.5f), new Vector2(300f, 300f));
        var group = panel.Add<CanvasGroup>();
        group.Alpha = 0f;
        var bar = f.Box("Bar", panel.Transform, new Vector2(0.5f), new Vector2(100f, 20f)).GetComponent<Image>()!;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        f.World.Time.TimeScale = 0f;

        group.FadeTo(1f, 0.2f).SetRealTime();
        bar.FillTo(0.25f, 0.2f).SetRealTime();
        panel.Rect().AnchoredMoveTo(new Vector2(0f, 100f), 0.2f).SetRealTime();
        bar.FadeTo(0.5f, 0.2f); // on game time: held by the pause
        // Runs a little past the 0.2 seconds, so the three real-time tweens finish while the one
        // on game time has not moved.
        f.T.Host.Advance(0.25);

        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(0.25f, bar.FillAmount, 3);
        Assert.Equal(new Vector2(0f, 100f), panel.Rect().AnchoredPosition);
        Assert.Equal(1f, bar.Color.A, 3);
        var item = Assert.Single(f.World.Ui.BuildDrawList(), i => i.Graphic == bar);
        Assert.Equal(new UiRect(0f, 0f, 0.25f, 1f), item.Image!.GetFillBounds());
        // Normalized x 0.25 is 590 + 0.25 * 100 = 615. Normalized y 0 is the lower edge, which is
        // 270 on the window because the panel moved up by 100 from its centre at 360.
        Assert.Equal(new Vector2(615f, 270f), item.NormalizedToScreen(new Vector2(0.25f, 0f))); // the bar spans x 590..690, y 250..270
    }

    /// <summary>
    /// Points are normalized with y upwards: the centre, the middle of the origin edge, each corner
    /// passed, then the point where the sweep stops. A quarter from the top clockwise passes the
    /// corner (1, 1) and stops at (1, 0.5).
    /// </summary>
    [Theory]
    [InlineData(0.25f, Radial360FillOrigin.Top, true, "0.5,0.5 0.5,1 1,1 1,0.5")]
    [InlineData(0.25f, Radial360FillOrigin.Top, false, "0.5,0.5 0.5,1 0,1 0,0.5")]
    [InlineData(0.5f, Radial360FillOrigin.Bottom, true, "0.5,0.5 0.5,0 0,0 0,1 0.5,1")]
    [InlineData(1f, Radial360FillOrigin.Right, true, "0.5,0.5 1,0.5 1,0 0,0 0,1 1,1 1,0.5")]
    [InlineData(0f, Radial360FillOrigin.Top, true, "")]
    public void Radial_fill_polygon_runs_from_the_origin_edge(float amount, Radial360FillOrigin origin, bool clockwise, string expected)
    {
        // Seven is what a full circle needs: centre, start, four corners and end. The method
        // returns how many it wrote, and only that part of the span is read.
        Span<Vector2> points = stackalloc Vector2[7];
        int n = Image.RadialFillPolygon(amount, origin, clockwise, points);
        // Rounding hides small errors in the computed points, and the invariant format keeps a
        // decimal comma of the machine's culture out of the text.
        var text = string.Join(" ", points[..n].ToArray().Select(p =>
            FormattableString.Invariant($"{MathF.Round(p.X, 3)},{MathF.Round(p.Y, 3)}")));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void World_space_bar_is_projected_through_the_camera()
    {
        using var f = new UiFixture();
        var camObj = f.T.Scene.Create("Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Add<Camera>();
        var unit = f.T.Scene.Create("Enemy");
        unit.Transform.Position = new Vector3(0f, 0f, 10f);
        var barCanvas = UiObject.CreateCanvas("HeadBar", mode: CanvasRenderMode.WorldSpace);
        barCanvas.Rect().SizeDelta = new Vector2(100f, 18f);
        // At this scale the canvas measures 1 by 0.18 world units.
        barCanvas.Transform.LocalScale = new Vector3(0.01f);
        // Keeps the local values when the parent changes, so the small scale set above survives
        // and the offset below is relative to the unit.
        barCanvas.Transform.SetParent(unit.Transform, worldPositionStays: false);
        barCanvas.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var fill = UiObject.Create("Fill", barCanvas.Transform);
        fill.Rect().Stretch();
        fill.Add<Image>(i => i.Color = Color.Red);

        var items = f.World.Ui.BuildDrawList();

        var item = Assert.Single(items);
        Assert.True(item.IsWorldSpace);
        Assert.Equal(10f, item.Depth, 3);
        // The unit at z 10 and the offset of 2 put the bar's centre at (0, 2, 10), so the item
        // must agree with what the camera makes of that point.
        var expectedCentre = f.T.Scene.Find("Camera")!.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(0f, 2f, 10f));
        Assert.Equal(expectedCentre.X, item.Center.X, 2);
        Assert.Equal(expectedCentre.Y, item.Center.Y, 2);
        // The canvas is 100 by 18, a ratio of about 5.6, which the projection has to preserve
        // roughly.
        Assert.True(item.Size.X > item.Size.Y * 5f);
    }
}
