using Gravenhold.Engine.Raylib;
using Gravenhold.Engine.UI;
using Recording = Gravenhold.Engine.Raylib.UiDrawer.Recording;

namespace Gravenhold.Engine.Tests.Rendering;

/// <summary>
/// The kept interface texture is drawn again only where a graphic's drawing changed: between two frames' recordings
/// of one graphic, the box round the triangles and quads that differ, or all of it when its runs or clip differ.
/// </summary>
public class InterfaceChangeTests
{
    private const uint Atlas = 7;

    /// <summary>A recording of one graphic: runs of (texture, triangles?, points as x, y pairs), colour white.</summary>
    private static Recording Record(UiRect? clip, params (uint Texture, bool Triangles, float[] Points)[] runs)
    {
        var r = new Recording();
        r.Items[0] = new UiDrawer.Recorded { FirstGroup = 0, HasClip = clip != null, Clip = clip ?? default };
        foreach (var (texture, triangles, points) in runs)
        {
            r.Groups[r.GroupCount++] = new UiDrawer.Group { Texture = texture, Triangles = triangles, First = r.VertexCount, Count = points.Length / 2 };
            for (int k = 0; k < points.Length; k += 2)
                r.Vertices[r.VertexCount++] = new UiDrawer.UiVertex { X = points[k], Y = points[k + 1], U = points[k] / 100f, V = points[k + 1] / 100f, Rgba = 0xFFFFFFFF };
        }
        r.Items[0].EndGroup = r.GroupCount;
        r.ItemCount = 1;
        return r;
    }

    // A square cooldown at (100..196, 400..496) swept as a fan from its centre: two whole triangles, and a third
    // whose far corner runs along the bottom edge.
    private static float[] Fan(float endX) => [148, 448, 148, 400, 196, 400, 148, 448, 196, 400, 196, 496, 148, 448, 196, 496, endX, 496];

    private static readonly float[] Square = [0, 0, 0, 20, 20, 20, 20, 0];

    [Fact]
    public void Only_the_triangles_and_quads_that_differ_are_drawn_again()
    {
        // The sweep's end moves from x 180 to 160: only the fan's last triangle, as it was and as it is.
        var before = Record(null, (Atlas, true, Fan(180)));
        var after = Record(null, (Atlas, true, Fan(160)));
        Assert.True(UiDrawer.ChangedArea(before, before.Items[0], after, after.Items[0], out var area));
        Assert.Equal(new UiDrawer.Area(148, 448, 196, 496), area);

        // A label of two glyphs whose second one changes colour: that quad alone.
        float[] glyphs = [0, 0, 0, 10, 8, 10, 8, 0, 10, 0, 10, 10, 18, 10, 18, 0];
        before = Record(null, (Atlas, false, glyphs));
        after = Record(null, (Atlas, false, glyphs));
        for (int v = 4; v < 8; v++) after.Vertices[v].Rgba = 0xFF0000FF;
        Assert.True(UiDrawer.ChangedArea(before, before.Items[0], after, after.Items[0], out area));
        Assert.Equal(new UiDrawer.Area(10, 0, 18, 10), area);

        // The same drawing: nothing to draw again.
        Assert.True(UiDrawer.ChangedArea(before, before.Items[0], before, before.Items[0], out area));
        Assert.True(area.IsEmpty);

        // Within a clip, the change is cut to it.
        var clip = new UiRect(150, 450, 20, 20);
        before = Record(clip, (Atlas, true, Fan(180)));
        after = Record(clip, (Atlas, true, Fan(160)));
        Assert.True(UiDrawer.ChangedArea(before, before.Items[0], after, after.Items[0], out area));
        Assert.Equal(new UiDrawer.Area(150, 450, 170, 470), area);
    }

    // The recordings are the renderer's own types, so the cases are named here and looked up by name.
    private static readonly Dictionary<string, (Recording Before, Recording After)> Changes = new()
    {
        // The sweep passes a corner: the fan gains a triangle, and every one after it moves along.
        ["a triangle more"] = (Record(null, (Atlas, true, Fan(180))), Record(null, (Atlas, true, [.. Fan(100), 148, 448, 100, 496, 100, 480]))),
        ["another texture"] = (Record(null, (Atlas, false, Square)), Record(null, (Atlas + 1, false, Square))),
        ["quads become triangles"] = (Record(null, (Atlas, false, Square)), Record(null, (Atlas, true, [0, 0, 0, 20, 20, 20, 0, 0, 20, 20, 20, 0]))),
        ["a run more"] = (Record(null, (Atlas, false, Square)), Record(null, (Atlas, false, Square), (Atlas + 1, false, Square))),
        ["another clip"] = (Record(new UiRect(0, 0, 10, 10), (Atlas, false, Square)), Record(new UiRect(0, 0, 12, 10), (Atlas, false, Square))),
        ["a clip taken away"] = (Record(new UiRect(0, 0, 10, 10), (Atlas, false, Square)), Record(null, (Atlas, false, Square))),
    };

    public static TheoryData<string> Redrawn => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(Redrawn))]
    public void A_graphic_drawn_with_other_runs_or_clip_is_drawn_again_whole(string change)
    {
        var (before, after) = Changes[change];
        Assert.False(UiDrawer.ChangedArea(before, before.Items[0], after, after.Items[0], out _), change);
    }
}
