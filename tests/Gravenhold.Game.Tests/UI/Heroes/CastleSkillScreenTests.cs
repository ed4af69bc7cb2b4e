/*
 * Runs the castle skill modal inside a full MainScene and checks both what it shows and what it
 * stores. Home seeds the player's level and points, lets a test edit the skill definitions, and
 * opens the modal; the small helpers then look up cells, button and caption afresh on each call.
 * Tests tap the level-up button or a cell and compare labels, the player's data and the store. The
 * skill definitions come from the static CastleSkillManager.instance, so edits to them must wait
 * until the scene exists. The description theory calls a static method and needs no scene.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Tests.UI.Heroes;

/// <summary>The castle skill screen in the running game: points spent on levels, and the refusals it punches.</summary>
public sealed class CastleSkillScreenTests
{
    /// <summary>
    /// The order matters: the store is seeded while the scene is being built, the skill edits need
    /// the manager that the scene has created, and the modal opens last so that its cells show the
    /// edited costs and caps. The caller owns the returned scene and disposes it.
    /// </summary>
    private static MainScene Home(int level, int points, Action<CastleSkillManager>? skills = null)
    {
        var w = new MainScene(s =>
        {
            s.SetInt(Constant.PLAYER_LEVEL, level);
            s.SetInt(Constant.PLAYER_CURRENT_AVAILABLE_SKILL_POINT, points);
        });
        skills?.Invoke(CastleSkillManager.instance!);
        w.Hub.ShowCastleSkillModal();
        w.Wait(0.6);
        Assert.True(w.IsOpen(Screen(w)));
        return w;
    }

    private static CastleSkillModal Screen(MainScene w) => (CastleSkillModal)w.Hub.m_CastleSkillModal!;

    private static CastleSkillElement Cell(MainScene w, int i) => Screen(w).m_ListCastleElement[i];

    private static Button LevelUp(MainScene w) => Screen(w).levelUpBtn!.GetComponent<Button>()!;

    private static string Caption(MainScene w) => Screen(w).levelUpBtn!.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Reads the scale three ticks after the call, while the punch is still deforming the
    /// component, so call it straight after the tap. A scale of exactly one counts as no punch.
    /// </summary>
    private static bool Punched(Component c, MainScene w)
    {
        w.Tick(3);
        return c.Transform.LocalScale != Vector3.One;
    }

    [Fact]
    public void Without_points_the_counter_reads_00_and_a_tap_punches_it_and_spends_nothing()
    {
        using var w = Home(level: 5, points: 0);
        var screen = Screen(w);
        Assert.Equal("00", screen.availablePointText!.Value);
        Assert.Equal(CastleSkillManager.instance!.skills.Length, screen.m_ListCastleElement.Count);
        // The first cell is selected on opening, which is why the tests can tap the level-up
        // button without choosing a skill.
        Assert.Same(Cell(w, 0), screen._curSkillSelected);
        Assert.True(Cell(w, 0).iconSelect!.ActiveSelf);
        Assert.Equal(CastleSkillModal.UpSkill, Caption(w));

        w.Tap(LevelUp(w));
        Assert.True(Punched(screen.availablePointText, w));
        Assert.Equal(0, Cell(w, 0).curLv);
        Assert.Equal(0, w.Player.GetCurrentSkillPoint(0));
    }

    [Fact]
    public void A_level_costs_its_points_raises_the_level_and_rebuilds_the_description()
    {
        // A cost of 2 against 3 points allows exactly one level: 3 - 2 leaves 1, which is too
        // little for a second.
        using var w = Home(level: 5, points: 3, skills: s => s.skills[0].cost = 2);
        var screen = Screen(w);
        // At level 0 there is no level heading, so the description is the first line, and its mark
        // is left without a number: "+ (50 per level)".
        Assert.Equal("Thicker walls: castle health + (50 per level)", screen.desTxt!.Value.Split('\n')[0]);

        w.Tap(LevelUp(w));
        Assert.Equal("01", screen.availablePointText!.Value);
        Assert.Equal(1, w.Player.available_SkillPoint);
        // The label, the live player and the store are checked separately, since a spent point has
        // to reach all three.
        Assert.Equal(1, w.Game.Store.GetInt(Constant.PLAYER_CURRENT_AVAILABLE_SKILL_POINT));
        Assert.Equal(1, w.Player.GetCurrentSkillPoint(0));
        Assert.Equal("1", Cell(w, 0).lvText!.Value);
        Assert.True(Cell(w, 0).lvText!.SceneObject.ActiveSelf);
        // At level 1 the heading appears, the value 50 fills the gap after the plus, and the cost
        // of 2 is padded to "02".
        Assert.Equal("<b><color=#1FA92A>Level 1</color></b>\nThicker walls: castle health +50 (50 per level)\n" +
            "<i><size=20>(<color=#00ADFF>02</color> point per level)</size></i>", screen.desTxt.Value);

        // One point left for a cost of two.
        w.Tap(LevelUp(w));
        Assert.True(Punched(screen.availablePointText, w));
        Assert.Equal(1, w.Player.GetCurrentSkillPoint(0));
        Assert.Equal(1, w.Player.available_SkillPoint);
    }

    [Fact]
    public void The_last_level_turns_the_cell_to_Max_and_the_button_to_MAX()
    {
        // Five points for a cap of two levels leave 5 - 2 = 3, so the button is disabled by the
        // cap and not by a lack of points.
        using var w = Home(level: 5, points: 5, skills: s => s.skills[0].maxPoint = 2);
        w.Tap(LevelUp(w));
        w.Tap(LevelUp(w));
        Assert.Equal("Max", Cell(w, 0).lvText!.Value);
        Assert.Equal(CastleSkillModal.MaxSkill, Caption(w));
        Assert.False(LevelUp(w).Interactable);
        Assert.Equal(3, w.Player.available_SkillPoint);

        // Reopened, the maxed skill still says so.
        w.PressBack();
        w.Wait(0.6);
        w.Hub.ShowCastleSkillModal();
        w.Wait(0.6);
        Assert.Equal("Max", Cell(w, 0).lvText!.Value);
        Assert.Equal(CastleSkillModal.MaxSkill, Caption(w));
    }

    [Fact]
    public void A_skill_above_the_player_level_is_locked_and_asks_for_its_level()
    {
        using var w = Home(level: 5, points: 5);
        // First throws when no skill needs more than level 5, so this test depends on the skill
        // data holding one.
        var locked = Screen(w).m_ListCastleElement.First(c => c.unlockLv > 5);
        Assert.True(locked.iconLock!.ActiveSelf);
        w.Tap(locked);
        Assert.Same(locked, Screen(w)._curSkillSelected);
        // The button is hidden here, whereas at the last level it stays visible but not
        // interactable.
        Assert.False(Screen(w).levelUpBtn!.ActiveSelf);
        Assert.EndsWith($"\n<b> <color=red> Require Level {locked.unlockLv}</color></b>", Screen(w).desTxt!.Value);
        Assert.DoesNotContain("point per level", Screen(w).desTxt!.Value);
        Assert.True(locked.iconSelect!.ActiveSelf);
        Assert.False(Cell(w, 0).iconSelect!.ActiveSelf);

        // Spending on it is refused even with points.
        Screen(w).OnClickLevelUp();
        // The handler was called directly because a hidden button cannot be tapped; the refusal
        // must therefore sit in the handler itself.
        Assert.Equal(0, locked.curLv);
        Assert.Equal(5, w.Player.available_SkillPoint);
    }

    /// <summary>
    /// The "|" marks where a value goes: 10 prints without decimals and 12.75 keeps them. A locked
    /// skill gets the bare description, without heading or cost line. Null values at level 0 just
    /// remove the mark, and a text without a mark drops its value.
    /// </summary>
    [Theory]
    [InlineData("Crit +|%", new[] { 10f }, 2, true, 1, "<b><color=#1FA92A>Level 2</color></b>\nCrit +10%\n<i><size=20>(<color=#00ADFF>01</color> point per level)</size></i>")]
    [InlineData("Crit +|%", new[] { 12.75f }, 3, false, 1, "Crit +12.75%")]
    [InlineData("Crit +|%", null, 0, true, 1, "Crit +%")]
    [InlineData("Plain text", new[] { 0.5f }, 1, true, 3, "<b><color=#1FA92A>Level 1</color></b>\nPlain text\n<i><size=20>(<color=#00ADFF>03</color> point per level)</size></i>")]
    public void The_description_puts_the_values_where_the_marks_are(string description, float[]? values, int level, bool unlocked, int cost, string expected) =>
        Assert.Equal(expected, CastleSkillModal.Describe(description, values, level, unlocked, cost));
    // Every skill fits the one page, but the view pages: its counter reads the page shown of the pages it holds and
    // follows a turn of the page, and a swipe over the one page leaves it where it is.
    [Fact]
    public void The_skills_page_counter_follows_the_paged_view()
    {
        using var w = Home(level: 5, points: 0);
        var counter = Screen(w).SceneObject.GetComponentInChildren<CastleSkillPaginationManager>()!;
        var snap = counter.m_ScrollSnap!;
        Assert.Same(Screen(w).pageTrans[0].Parent, snap.Content);
        Assert.Equal("1/1", counter.m_PagnationNumber!.Value);

        var grid = UiGeometry.Screen(snap);
        var input = w.World.Input;
        input.QueuePointer(grid.Center, true);
        w.Tick();
        // Drags left from the centre in nine steps, reaching 0.4 of the grid's width at f = 9, and
        // the release below happens at that same point.
        for (int f = 1; f <= 9; f++)
        {
            input.SetPointer(grid.Center - new Vector2(grid.Width * 0.4f * f / 9f, 0f), true);
            w.Tick();
        }
        input.QueuePointer(grid.Center - new Vector2(grid.Width * 0.4f, 0f), false);
        w.Wait(0.5);
        Assert.Equal(0, counter.CurrentPage);
        Assert.Equal("1/1", counter.m_PagnationNumber.Value);
        // The drag started over the cells, so this also proves that it did not count as a tap on
        // one of them.
        Assert.Same(Cell(w, 0), Screen(w)._curSkillSelected);

        // A second page, as more skills would need: the counter counts it and follows the turn to it.
        var second = UiObject.Create("Page2", snap.Content!);
        // The new page copies the first one's size and sits one page width to its right, where the
        // paged view expects to turn to.
        second.Rect().SizeDelta = Screen(w).pageTrans[0].SceneObject.Rect().SizeDelta;
        second.Rect().AnchoredPosition = new Vector2(second.Rect().SizeDelta.X, 0f);
        // The page was added by hand, so the counter is refreshed by hand too. Page indexes start
        // at 0 while the text starts at 1: index 1 of two pages reads "2/2".
        counter.SetToggleGraphics(counter.CurrentPage);
        Assert.Equal("1/2", counter.m_PagnationNumber.Value);
        counter.GoToScreen(1);
        w.Wait(0.5);
        Assert.Equal("2/2", counter.m_PagnationNumber.Value);
        Assert.Equal(1, counter.CurrentPage);
    }
}
