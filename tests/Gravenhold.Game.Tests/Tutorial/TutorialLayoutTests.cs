/*
 * Measures the tutorial's overlay against the real screens at several window shapes. Scene seeds a
 * step and sets the window size, Settle waits until the step's hole is up and the layout is
 * current, and AssertClear then compares rectangles in screen space. Each test takes a screen
 * through the steps that can be shown on it, tapping holes where a later step lies behind an
 * earlier one. AssertClear must come after Settle, because it reads the active hole and positions
 * that are still changing before that.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.Tutorial;

namespace Gravenhold.Game.Tests.Tutorial;

/// <summary>
/// Where the tutorial draws over the screens its steps show on, at the window shapes a player uses: the skip
/// button covers no control, and a step's touch mark leaves the texts of the control it points at readable.
/// </summary>
public sealed class TutorialLayoutTests
{
    private static TutorialManager Tutorial => TutorialManager.Instance!;

    /// <summary>
    /// From wide to square: 16:9, 4:3, 1:1 and about 2.37:1.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 800, 600 }, { 720, 720 }, { 2560, 1080 } };

    private static MainScene Scene(int width, int height, string step, int wave, Action<Engine.Storage.KeyValueStore>? more = null)
    {
        var s = new MainScene(seed: st =>
        {
            st.SetString(Constant.TUTORIAL_STATE, step);
            st.SetInt(Constant.PLAYER_CURRENT_WAVE, wave);
            st.SetLong(Constant.PLAYER_GOLD, 100_000);
            // Runs last, so a caller can add to the seeds above or replace them.
            more?.Invoke(st);
        }, tutorialDone: false);
        // The size changes after the scene was built, so some time has to pass for the screens to
        // follow it.
        s.World.Input.ScreenSize = new Vector2(width, height);
        s.Wait(0.5);
        return s;
    }

    private static void Settle(MainScene s, Func<bool> shown)
    {
        Assert.True(s.Until(() => shown() && Tutorial.ActiveHole != null, 30), "the step did not show");
        // The step has only just appeared here; the wait and the forced layout keep the check from
        // measuring it on its first frame.
        s.Wait(0.6);
        s.World.Ui.ForceLayout();
    }

    private static bool Visible(Transform t)
    {
        // Starts at the object itself and climbs to the root, since one inactive or transparent
        // ancestor is enough to hide it. A group with alpha up to 0.01 counts as transparent.
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (!p.SceneObject.ActiveSelf) return false;
            if (p.SceneObject.GetComponent<CanvasGroup>() is { Alpha: <= 0.01f }) return false;
        }
        return true;
    }

    /// <summary>
    /// Checks the screen as it stands: the skip button overlaps no visible control outside the tutorial, and the
    /// touch mark of the step's hole covers none of its control's letters.
    /// </summary>
    private static void AssertClear(MainScene s, string where)
    {
        // Collects every overlap before failing, so one run names all the controls in the way at
        // this size.
        var problems = new List<string>();
        var skip = RectUtility.GetScreenRect(Tutorial.m_ButtonSkip!.SceneObject.Rect());
        var tutorial = Tutorial.Transform;
        var controls = new List<(string Name, UiRect Rect)>();
        void Walk(Transform t)
        {
            // Leaves out the tutorial's own branch, where the skip button would otherwise be found
            // covering itself, and branches that are switched off.
            if (ReferenceEquals(t, tutorial) || !t.SceneObject.ActiveSelf) return;
            var obj = t.SceneObject;
            // Skill buttons are looked for by their interface as well, so one that is not a
            // Selectable is still checked.
            if ((obj.GetComponent<Selectable>() != null || obj.GetComponent<ISkillButton>() != null) && t is RectTransform rt && Visible(t))
                controls.Add((obj.Name, RectUtility.GetScreenRect(rt)));
            foreach (var child in t.Children) Walk(child);
        }
        Walk(s.Gm.uiCanvas!);
        foreach (var (name, r) in controls)
        {
            // The shared area runs from the larger of the minimums to the smaller of the maximums:
            // a control at x 100 to 200 and a skip button at 180 to 260 share 180 to 200, a width
            // of 20. It counts only if both sides exceed 1.5, so edges that merely touch pass.
            var o = UiRect.FromMinMax(Vector2.Max(r.Min, skip.Min), Vector2.Min(r.Max, skip.Max));
            if (o.Width > 1.5f && o.Height > 1.5f) problems.Add($"the skip button covers {name} by {o.Width:0}x{o.Height:0}");
        }

        var hole = Tutorial.ActiveHole!;
        // Only the "Hand" child of the mark is measured; the letters of the hole's target are then
        // tested against its rectangle.
        var mark = (RectTransform)hole.tapMark!.Transform.Find("Hand")!;
        var ring = RectUtility.GetScreenRect(mark);
        foreach (var text in hole.target!.SceneObject.GetComponentsInChildren<Text>())
        {
            if (string.IsNullOrEmpty(text.Value)) continue;
            var box = RectUtility.GetScreenRect(text.SceneObject.Rect());
            // Turns the text's own units into screen units: a label 200 wide drawn 100 wide gives
            // 0.5. The lower bound of 1 avoids a division by zero, and the same factor is used for
            // the height.
            float k = box.Width / MathF.Max(1f, text.SceneObject.Rect().Rect.Width);
            foreach (var run in text.Glyphs)
            {
                // The middle of the run stands for the whole of it: with x 40, width 20 and a
                // factor of 0.5 it lies 25 from the left edge of the box. A mark that only touches
                // a letter's side is therefore accepted.
                var middle = new Vector2(box.XMin + (run.X + run.Width * 0.5f) * k, box.YMin + (run.Y + run.Height * 0.5f) * k);
                if (ring.Contains(middle)) problems.Add($"the touch mark at {ring} covers \"{run.Text}\" of {text.SceneObject.Name} on {hole.target.SceneObject.Name}");
            }
        }
        Assert.True(problems.Count == 0, where + ":\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void At_home_the_skip_and_the_touch_marks_keep_clear(int width, int height)
    {
        // An empty state on wave 1 brings up the first step.
        using (var s = Scene(width, height, "", 1))
        {
            Settle(s, () => Tutorial.shownState == TutorialState.FirstTime);
            AssertClear(s, $"first step at {width}x{height}");
        }
        using (var s = Scene(width, height, "UpgradeCastle", 3))
        {
            Settle(s, () => Tutorial.shownState == TutorialState.UpgradeCastle);
            AssertClear(s, $"castle step at {width}x{height}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void In_battle_the_skip_and_the_touch_marks_keep_clear(int width, int height)
    {
        using (var s = Scene(width, height, "UsingSkill", 5))
        {
            s.StartBattle();
            // Waits for the pause as well as the hole, so the battle stands still while its
            // controls are measured.
            Settle(s, () => s.World.Time.TimeScale == 0f);
            AssertClear(s, $"skill step at {width}x{height}");
        }
        using (var s = Scene(width, height, "UsingSpeed", 5))
        {
            s.StartBattle();
            Settle(s, () => s.World.Time.TimeScale == 0f);
            AssertClear(s, $"speed step at {width}x{height}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void In_the_heroes_and_castle_skill_screens_the_skip_and_the_touch_marks_keep_clear(int width, int height)
    {
        using (var s = Scene(width, height, "BuyHero", 3))
        {
            Settle(s, () => Tutorial.shownState == TutorialState.BuyHero);
            s.Game.Host.Tap(Tutorial.ActiveHole!.Center);
            // The old hole may still be up right after the tap, so the wait names the sub-step it
            // expects and not just any hole.
            Settle(s, () => Tutorial.choosing && Tutorial.m_TutorialChooseHero!.GetCurrentStep() == 1);
            AssertClear(s, $"the hero to buy at {width}x{height}");
            s.Game.Host.Tap(Tutorial.ActiveHole!.Center);
            Settle(s, () => Tutorial.m_TutorialChooseHero!.GetCurrentStep() == 2);
            AssertClear(s, $"the buy button at {width}x{height}");
        }
        // The skill point is needed for this step to show, so it is added through the extra seed.
        using (var s = Scene(width, height, "UpgradeCastleSkill", 6, st => st.SetInt(Constant.PLAYER_CURRENT_AVAILABLE_SKILL_POINT, 1)))
        {
            Settle(s, () => Tutorial.m_TutorialCastleSkill!.CurrentSubStep == 1);
            s.Game.Host.Tap(Tutorial.ActiveHole!.Center);
            Settle(s, () => Tutorial.m_TutorialCastleSkill!.CurrentSubStep == 2);
            AssertClear(s, $"the castle skill to pick at {width}x{height}");
        }
    }
}
