/*
 * Measures the heroes screen in screen coordinates after a real layout pass, and checks its
 * captions and popup titles. The geometry tests open a slot through HeroesScreen, fill the panel
 * under test, force the layout and only then read rectangles, because rectangles read earlier
 * would belong to the previous content. The skill and promotion tests collect their findings in a
 * list that is asserted empty at the end, so one run reports all the clashes instead of stopping
 * at the first.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Tests.UI.Heroes;

/// <summary>The heroes screen laid out with every form's texts: nothing runs into its neighbour, no cell hides an arrow.</summary>
public sealed class HeroesScreenLayoutTests
{
    /// <summary>
    /// Treats each index of ListHero as a form id and drops the ids for which GetHero gives null,
    /// which is why the skill test can write GetHero(form)! without a check.
    /// </summary>
    private static IEnumerable<int> Forms(HeroesScreen h) =>
        Enumerable.Range(0, h.Scene.Gm.heroDatabase!.ListHero.Count).Where(f => h.Scene.Gm.GetHero(f) != null);

    [Fact]
    public void Every_forms_skill_cells_keep_the_name_the_costs_and_the_description_apart()
    {
        using var h = new HeroesScreen();
        h.OpenSlot(0);
        var skills = h.Modal.m_HeroesSkillInforManagerUI!;
        var problems = new List<string>();
        foreach (int form in Forms(h))
        {
            var def = h.Scene.Gm.GetHero(form)!;
            // One panel is refilled for form after form, so the cells of the form before are
            // switched off first and cannot be measured in place of the new ones.
            skills.DeActiveAllItem();
            skills.Initialize(def, 40);
            // No frame is ticked inside the loop, so the new texts get their rectangles through
            // this call.
            h.Scene.World.Ui.ForceLayout();
            foreach (var group in new[] { skills.m_MainSkill!, skills.m_PassiveSkill! })
            {
                // A group this faint is not shown for the form, so whatever its texts still hold
                // is not judged.
                if (group.Alpha < 0.5f) continue;
                var cell = group.GetComponent<ItemHeroSkillUI>()!;
                var texts = new[] { cell.m_SkillName!, cell.m_MPUseValue!, cell.m_CountDown!, cell.m_SkillDes! };
                var boxes = texts.Select(t => (t.SceneObject.Name, UiGeometry.Screen(t))).ToList();
                foreach (var clash in UiGeometry.Overlapping(boxes)) problems.Add($"{def.heroName} '{cell.m_SkillName!.Value}': {clash}");
                // The boxes were compared with each other above; glyphs that also stay inside
                // their own box cannot reach a neighbour's text.
                foreach (var t in texts)
                    if (!UiGeometry.Inside(UiGeometry.Ink(t), UiGeometry.Screen(t)))
                        problems.Add($"{def.heroName}: '{t.Value}' runs out of its {t.SceneObject.Name} box");
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void A_compared_stat_ends_before_its_arrow()
    {
        using var h = new HeroesScreen();
        h.OpenSlot(0);
        var gm = h.Scene.Gm;
        // The archer against its far promotion: every row changes, so every arrow shows.
        h.Modal.ShowAbility(0, gm.GetHero(13), "40", 13);
        h.Modal.ShowIconArrow(gm.GetHero(0), gm.GetHero(13), 0, 40);
        h.Scene.Wait(0.3);
        h.Scene.World.Ui.ForceLayout();
        var rows = h.Modal.m_HeroesAbilityManagerUI!.m_ListItemAbility.Where(r => r.m_IconArrowCanvasGroup!.Alpha > 0.05f).ToList();
        // Without this floor the loop below would pass on an empty list if no arrow had faded in.
        Assert.True(rows.Count >= 3, $"{rows.Count} arrows shown");
        foreach (var row in rows)
        {
            // The drawn glyphs are compared, not the value's box, since a box may reach under the
            // arrow while its text ends well before it.
            var value = UiGeometry.Ink(row.m_AbilityValue!);
            var arrow = UiGeometry.Screen(row.m_IconArrow!);
            Assert.True(value.XMax <= arrow.XMin, $"'{row.m_AbilityValue!.Value}' ends at {value.XMax:0}, its arrow starts at {arrow.XMin:0}");
        }
    }

    public static TheoryData<int> Lines() => new(
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Heroes", "PromotionDatas"), "PROMOTION_HERO_*.json")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["PROMOTION_HERO_".Length..], System.Globalization.CultureInfo.InvariantCulture))
            .Order());

    // Each arrow must stand clear of every cell and point from its parent to its child; each form's name must stay
    // inside the tree and off the other cells and names (a fork's names once ran into the neighbouring cell).
    [Theory]
    [MemberData(nameof(Lines))]
    public void A_promotion_line_draws_each_arrow_between_its_two_cells_and_each_name_clear_of_the_others(int line)
    {
        using var h = new HeroesScreen();
        h.OpenSlot(0);
        var tree = h.Tree;
        h.Modal.ShowPromotionPanel();
        h.Scene.Wait(0.8);
        // The panel was opened for the hero of slot 0, so its tree is cleared before the tested
        // line is drawn. The Single lookups below throw if a form has no cell or more than one.
        tree.ClearAllItem();
        tree.Initialize(line, line, 1, 0);
        h.Scene.World.Ui.ForceLayout();

        var cells = tree.m_HeroesPromotionItemDetailUIs;
        Assert.True(cells.Count >= 2, $"line {line} drew {cells.Count} cells");
        var problems = new List<string>();
        // A node with a negative ParentId is a root, so no arrow leads into it.
        foreach (var node in tree.m_ListPromotionNode.Where(n => n.ParentId >= 0))
        {
            var child = cells.Single(c => c.m_HeroId == node.Id);
            var parent = cells.Single(c => c.m_HeroId == node.ParentId);
            var image = tree.m_ItemsDict[node.Id].m_ItemArrow!.SceneObject.Rect();
            // The picture points down: its tip is the bottom middle, its tail the top middle.
            var tip = RectUtility.LocalToScreenPoint(image, new Vector2(image.Rect.Center.X, image.Rect.YMin));
            var tail = RectUtility.LocalToScreenPoint(image, new Vector2(image.Rect.Center.X, image.Rect.YMax));
            foreach (var cell in cells)
                foreach (var (end, what) in new[] { (tip, "tip"), (tail, "tail") })
                    if (UiGeometry.Screen(cell).Contains(end)) problems.Add($"the {what} of the arrow into {node.Id} lies under the cell of {cell.m_HeroId}");
            var toChild = Vector2.Distance(tip, UiGeometry.Screen(child).Center);
            var fromParent = Vector2.Distance(tail, UiGeometry.Screen(parent).Center);
            // With the parent's centre at height 100, the child's at 300, the tail at 150 and the
            // tip at 250, both distances are 50 against 150 for the opposite end, and the arrow
            // passes. Turned round, they are 150 against 50 and it is reported; equal distances
            // are reported too.
            if (toChild >= Vector2.Distance(tail, UiGeometry.Screen(child).Center) || fromParent >= Vector2.Distance(tip, UiGeometry.Screen(parent).Center))
                problems.Add($"the arrow into {node.Id} does not point from {node.ParentId} to it");
        }
        var panel = UiGeometry.Screen(tree);
        // Each label must end in the form's id after a space, because the filter below compares
        // the last words of the two labels.
        var pieces = cells.Select(c => ($"cell {c.m_HeroId}", UiGeometry.Screen(c)))
            .Concat(cells.Select(c => ($"name of {c.m_HeroId}", UiGeometry.Ink(c.m_Name!)))).ToList();
        foreach (var clash in UiGeometry.Overlapping(pieces))
        {
            // A cell's own name touches its cell by design.
            var parts = clash.Split(" / ");
            // "cell 3 / name of 3" ends in 3 on both sides and is skipped, while "cell 3 / name of
            // 4" is kept as a problem.
            if (parts[0].Split(' ')[^1] == parts[1].Split(' ')[^1]) continue;
            problems.Add(clash);
        }
        foreach (var c in cells)
            if (!UiGeometry.Inside(UiGeometry.Ink(c.m_Name!), panel)) problems.Add($"the name of {c.m_HeroId} leaves the tree");
        Assert.Empty(problems);
    }

    [Fact]
    public void The_tree_explains_a_tapped_form_once_and_leaving_it_gives_the_caption_back_to_the_shown_hero()
    {
        using var h = new HeroesScreen();
        h.Player.GetHeroDataFromId(0)!.level = 20;
        h.OpenSlot(0);
        var caption = h.List.m_HeroDescription!;
        string before = caption.Value;
        Assert.Equal("Archer", before);
        h.Tap(h.Buttons.m_ButtonPromotion!);
        h.Scene.Wait(0.4);
        var tree = h.Tree;
        h.Tap(tree.m_HeroesPromotionItemDetailUIs[1].m_Button!);
        Assert.StartsWith("Promote to Flame Warden", tree.m_HeroDescription!.Value);
        Assert.False(caption.SceneObject.ActiveInHierarchy, "the caption under the model repeats the tree's description");

        h.Tap(h.Scene.Hub.m_HeroesModal!.SceneObject.Transform.FindDeep("BackButton")!.SceneObject.GetComponent<Button>()!);
        h.Scene.Wait(0.8);
        Assert.True(caption.SceneObject.ActiveInHierarchy);
        Assert.Equal(before, caption.Value);
    }

    [Fact]
    public void Every_fixed_popup_title_is_in_capitals()
    {
        using var h = new HeroesScreen();
        var canvas = h.Scene.Gm.uiCanvas!;
        var titles = new List<Text>();
        // Collects the Title directly under each Ribbon, going down the whole canvas, so a popup
        // is covered by its object names without being opened.
        void Walk(Transform t)
        {
            if (t.SceneObject.Name == "Ribbon" && t.Find("Title")?.SceneObject.GetComponent<Text>() is { } title) titles.Add(title);
            foreach (var child in t.Children) Walk(child);
        }
        Walk(canvas);
        // Titles a popup writes when it opens (a colony's name, a settings page) are blank until then.
        var fixedTitles = titles.Where(t => t.Value.Length > 0).ToList();
        // Finding a known title shows that the walk reached the popups; Assert.All alone would
        // pass on an empty list.
        Assert.Contains(fixedTitles, t => t.Value == "HEROES");
        Assert.All(fixedTitles, t => Assert.True(t.Value == t.Value.ToUpperInvariant(), $"'{t.Value}' under {t.Transform.Parent?.Parent?.SceneObject.Name}"));
    }
}
