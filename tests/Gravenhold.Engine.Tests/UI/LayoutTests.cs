/*
 * Checks the vertical, horizontal and grid layout groups, and the fitter that sizes their content,
 * by comparing exact window rectangles. Each test builds a container with children of known size,
 * lets layout run through a host tick or ForceLayout, and then reads the results. Positions read
 * before either of those would not show the new layout. Helpers build the sized children and the
 * content strip at the top of a panel that two of the tests share.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Makes a child whose own size serves as its size in layout unless the group takes control of
    /// it, as the horizontal and grid groups do here.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, float w, float h)
    {
        var c = UiObject.Create(name, parent.Transform);
        c.Rect().SizeDelta = new Vector2(w, h);
        c.Add<Image>();
        return c;
    }

    private static SceneObject Content(UiFixture f)
    {
        // A 300 x 400 panel in the middle of the window (x 490..790, y 160..560); content along its top edge.
        var panel = f.Box("Panel", null, new Vector2(0.5f), new Vector2(300f, 400f));
        var content = UiObject.Create("Content", panel.Transform);
        // Anchored across the full width of the panel's top edge, with the pivot on that edge.
        // When the fitter changes the height, the content grows downwards and the first row stays
        // in place.
        content.Rect().Place(new Vector2(0f, 1f), Vector2.One, Vector2.Zero, new Vector2(0f, 10f), pivot: new Vector2(0.5f, 1f));
        return content;
    }

    [Fact]
    public void Vertical_group_stacks_active_children_and_the_fitter_sizes_the_content()
    {
        using var f = new UiFixture();
        var content = Content(f);
        content.Add<VerticalLayoutGroup>(g =>
        {
            g.Padding = new Padding(10f, 10f, 20f, 20f);
            g.Spacing = 5f;
            g.ChildAlignment = TextAnchor.UpperCenter;
        });
        content.Add<ContentSizeFitter>(c => c.VerticalFit = FitMode.PreferredSize);
        var a = Child(content, "A", 100f, 50f);
        var hidden = Child(content, "Hidden", 100f, 999f);
        hidden.SetActive(false);
        var b = Child(content, "B", 100f, 30f);
        var c = Child(content, "C", 100f, 30f);
        f.T.Host.Tick();

        // 20 + 50 + 5 + 30 + 5 + 30 + 20 = 160. The inactive child adds neither its 999 nor a gap.
        Assert.Equal(160f, content.Rect().Rect.Height, 3);
        // Rows start at 160 + 20 = 180, and each follows the last by its height plus 5. Across, a
        // width of 100 is centred in the panel: 490 + 100 = 590.
        Assert.Equal(new UiRect(590f, 180f, 100f, 50f), RectUtility.GetScreenRect(a.Rect()));
        Assert.Equal(new UiRect(590f, 235f, 100f, 30f), RectUtility.GetScreenRect(b.Rect()));
        Assert.Equal(new UiRect(590f, 270f, 100f, 30f), RectUtility.GetScreenRect(c.Rect()));

        hidden.Rect().SizeDelta = new Vector2(100f, 10f);
        // Activating the child adds its 10 and one more gap of 5, so the content grows to 175 and
        // B moves from 235 to 250.
        hidden.SetActive(true);
        f.T.Host.Tick();
        Assert.Equal(175f, content.Rect().Rect.Height, 3);
        Assert.Equal(250f, RectUtility.GetScreenRect(b.Rect()).Y, 3);

        // Two rows of the same size swap places.
        c.Transform.SetSiblingIndex(2);
        f.T.Host.Tick();
        Assert.Equal(250f, RectUtility.GetScreenRect(c.Rect()).Y, 3);
        Assert.Equal(285f, RectUtility.GetScreenRect(b.Rect()).Y, 3);
    }

    [Fact]
    public void Horizontal_group_sizes_children_from_preferred_and_flexible_widths()
    {
        using var f = new UiFixture();
        var row = f.Box("Row", null, new Vector2(0.5f), new Vector2(400f, 60f));
        row.Add<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 10f;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandHeight = true;
        });
        float[] preferred = [50f, 50f, 100f];
        float[] flexible = [0f, 1f, 3f];
        var cells = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var cell = Child(row, "Cell" + i, 10f, 10f);
            // A for loop has a single variable that its lambdas share, so the copy gives each cell
            // an index of its own.
            int k = i;
            cell.Add<LayoutElement>(e =>
            {
                e.PreferredWidth = preferred[k];
                e.FlexibleWidth = flexible[k];
            });
            cells.Add(cell);
        }
        f.World.Ui.ForceLayout();

        // 380 of room, 200 preferred: the other 180 go 0 : 45 : 135.
        Assert.Equal(new[] { 50f, 95f, 235f }, cells.Select(c => c.Rect().Rect.Width));
        // The row's left edge is at 440; each cell starts after the previous width and a gap of
        // 10: 440 + 50 + 10 = 500, then 500 + 95 + 10 = 605.
        Assert.Equal(new[] { 440f, 500f, 605f }, cells.Select(c => RectUtility.GetScreenRect(c.Rect()).X));
        // The children were made 10 high; controlling and expanding the height stretches them to
        // the row's 60.
        Assert.All(cells, c => Assert.Equal(60f, c.Rect().Rect.Height, 3));
    }

    [Fact]
    public void Grid_fills_rows_of_the_fixed_column_count()
    {
        using var f = new UiFixture();
        var content = Content(f);
        content.Add<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(80f, 80f);
            g.CellSpacing = new Vector2(10f, 10f);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
            g.ChildAlignment = TextAnchor.UpperCenter;
        });
        content.Add<ContentSizeFitter>(c => c.VerticalFit = FitMode.PreferredSize);
        var items = Enumerable.Range(0, 5).Select(i => Child(content, "Item" + i, 10f, 10f)).ToList();
        f.World.Ui.ForceLayout();

        // Five items in three columns make two rows: 80 + 10 + 80 = 170.
        Assert.Equal(170f, content.Rect().Rect.Height, 3);
        // Three columns 260 wide, centred in 300: from x 510.
        Assert.Equal(
            new[] { (510f, 160f), (600f, 160f), (690f, 160f), (510f, 250f), (600f, 250f) },
            items.Select(i => (RectUtility.GetScreenRect(i.Rect()).X, RectUtility.GetScreenRect(i.Rect()).Y)));
        // The cell size replaces the 10 by 10 the children were made with.
        Assert.All(items, i => Assert.Equal(new Vector2(80f, 80f), i.Rect().Size));
    }
}
