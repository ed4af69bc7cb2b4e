/*
 * Drives the tutorial's step panels one at a time inside a full MainScene. Each test builds its
 * own scene, fetches a panel from the shared TutorialManager, switches the panel's scene object
 * on, calls its show, hide, placement or blink operation, and then waits for the animation to end.
 * The checks read what a player would see (alpha, scale, positions, active hands) along with the
 * panel's own counters. The potion and speed steps also stop game time through TimeScaleOwner,
 * with the manager rather than the panel as the holder.
 */
using System.Numerics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.Tutorial;

namespace Gravenhold.Game.Tests.Tutorial;

/// <summary>The step panels' own operations, driven directly in the real scene (the tutorial over, so no step shows by itself).</summary>
public sealed class TutorialPanelTests
{
    /// <summary>
    /// Looked up again on each use, so a test must have built its MainScene before touching it.
    /// </summary>
    private static TutorialManager Tutorial => TutorialManager.Instance!;

    [Fact]
    public void The_heroes_screen_sub_steps_in_a_row_show_each_hand_and_leave_the_counter_at_two_with_the_step_complete()
    {
        using var s = new MainScene();
        var c = Tutorial.m_TutorialChooseHero!;
        c.SceneObject.SetActive(true);
        c.ShowStep1();
        Assert.True(c.m_Hand1!.ActiveSelf);
        Assert.False(c.m_Hand2!.ActiveSelf);
        c.ShowStep2();
        Assert.True(c.m_Hand2.ActiveSelf);
        c.ShowStep3();
        Assert.True(c.m_Hand3!.ActiveSelf);
        // The counter trails the visible sub-step: it reads 0 after a reset and 2 with the third
        // sub-step showing, and at 2 the step counts as complete.
        Assert.Equal(2, c.GetCurrentStep());
        Assert.True(c.IsComplete());
        s.Wait(0.5);
        Assert.Same(c.m_UnmaskButtonStep3, c.ActiveHole);

        c.ResetStep();
        Assert.Equal(0, c.GetCurrentStep());
        Assert.False(c.IsComplete());
    }

    /// <summary>
    /// The index is one-based. The last two rows cover values out of range: 0 and 7 both hide the
    /// third sub-step, just as 3 does.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(0, 3)]
    [InlineData(7, 3)]
    public void Hiding_a_heroes_screen_sub_step_by_index_blows_up_its_button_and_hides_its_group(int index, int hidden)
    {
        using var s = new MainScene();
        var c = Tutorial.m_TutorialChooseHero!;
        c.SceneObject.SetActive(true);
        c.ShowStep1();
        c.ShowStep2();
        c.ShowStep3();
        s.Wait(0.5);
        c.HideStepByIndex(index);
        s.Wait(0.5);
        var buttons = new[] { c.m_Button1!, c.m_Button2!, c.m_Button3! };
        var groups = new[] { c.m_Step1!, c.m_Step2!, c.m_Step3! };
        for (int i = 0; i < 3; i++)
        {
            // Turns the one-based expectation into the loop's zero-based one: index 7 gives hidden
            // 3, so only i = 2 must have its button at scale 100 and its group at alpha 0, while
            // the other two stay at 1.
            bool isHidden = i + 1 == hidden;
            Assert.Equal(isHidden ? 100f : 1f, buttons[i].LocalScale.X, 3);
            Assert.Equal(isHidden ? 0f : 1f, groups[i].Alpha, 3);
            Assert.Equal(!isHidden, groups[i].BlocksRaycasts);
        }
    }

    [Fact]
    public void The_castle_skill_panel_fades_from_sub_step_to_sub_step_and_shows_its_first_only_once()
    {
        using var s = new MainScene();
        var c = Tutorial.m_TutorialCastleSkill!;
        c.SceneObject.SetActive(true);
        c.ResetLook();
        c.ShowTutorialUpgradeCastleSkill();
        s.Wait(0.5);
        Assert.True(c.isShowUsingSkillStep1Done);
        Assert.Equal(1, c.CurrentSubStep);
        c.ShowStep2();
        // While one sub-step fades into the next the counter reads 0, so no sub-step counts as
        // current until the fade has ended.
        Assert.Equal(0, c.CurrentSubStep);
        s.Wait(0.8);
        Assert.Equal(2, c.CurrentSubStep);
        Assert.Equal(0f, c.m_Step1!.Alpha);
        c.ShowStep3();
        s.Wait(0.8);
        Assert.Equal(3, c.CurrentSubStep);

        // A second first sub-step while the scene lives does nothing; the rewind is what brings it back.
        c.ShowTutorialUpgradeCastleSkill();
        // As long as the first showing needed, so a restart would have had time to appear.
        s.Wait(0.5);
        Assert.Equal(3, c.CurrentSubStep);
        c.RewindToStep1();
        Assert.Equal(1, c.CurrentSubStep);
    }

    /// <summary>
    /// The second value is when the pause is due. The test looks 0.1 s before and 0.1 s after it:
    /// at 0.4 s and 0.6 s for the potions, at 0.7 s and 0.9 s for the speed step.
    /// </summary>
    public static TheoryData<string, double, bool> PausingSteps => new()
    {
        // Fade 0.1 s and slide 0.2 s, then the step's own wait before the pause; whether the pause brings the hand.
        { "UsingHP", 0.5, true },
        { "UsingMP", 0.5, true },
        { "UsingSpeed", 0.8, false },
    };

    [Theory]
    [MemberData(nameof(PausingSteps))]
    public void A_potion_or_speed_step_pauses_the_battle_after_its_text_and_keeps_the_text_while_paused(string step, double pauseAt, bool hand)
    {
        using var s = new MainScene();
        s.StartBattle();
        TutorialBase panel = step switch
        {
            "UsingHP" => Tutorial.m_TutorialUsingHP!,
            "UsingMP" => Tutorial.m_TutorialUsingMP!,
            _ => Tutorial.m_TutorialUsingSpeed!,
        };
        panel.SceneObject.SetActive(true);
        panel.ResetLook();
        switch (panel)
        {
            case TutorialUsingHP hp: hp.ShowTutorialUsingHP(); break;
            case TutorialUsingMP mp: mp.ShowTutorialUsingMP(); break;
            case TutorialUsingSpeed sp: sp.ShowTutorialUsingSpeedStep1(); break;
        }
        s.Wait(pauseAt - 0.1);
        Assert.NotEqual(0f, s.World.Time.TimeScale);
        // The health and mana steps show their hand with the pause; the speed step's comes with its icon's zoom.
        if (hand) Assert.False(panel.m_HandGuide!.ActiveSelf);
        s.Wait(0.2);
        Assert.Equal(0f, s.World.Time.TimeScale);
        Assert.True(panel.m_HandGuide!.ActiveSelf);
        // The hold is registered under the manager, so the release at the end must name the
        // manager too.
        Assert.True(TimeScaleOwner.For(s.World).IsHeldBy(Tutorial));
        var text = panel switch
        {
            TutorialUsingHP hp => hp.m_ContentCavansGroup!,
            TutorialUsingMP mp => mp.m_ContentCavansGroup!,
            _ => ((TutorialUsingSpeed)panel).m_ContentCavansGroup!,
        };
        // A long wait at time scale 0 shows that the text does not fade out while the battle is
        // paused.
        s.Wait(5);
        Assert.Equal(1f, text.Alpha);
        TimeScaleOwner.For(s.World).Release(Tutorial);
    }

    [Fact]
    public void The_placement_operations_move_the_highlight_arrow_and_hand_and_the_start_battle_panel_moves_its_hole()
    {
        using var s = new MainScene();
        var castle = Tutorial.m_TutorialUpgradeCastle!;
        castle.SceneObject.SetActive(true);
        // The three values go to the button, the arrow and the hand in that order. This call sets
        // only X and the next only Y, so the two together give (12, -7), (34, 8) and (56, 9).
        castle.SetPositionButton_ArrowWithX(12f, 34f, 56f);
        castle.SetPositionButton_ArrowWithY(-7f, 8f, 9f, quick: true);
        s.Wait(0.3);
        Assert.Equal(new Vector2(12f, -7f), castle.m_IconButton!.AnchoredPosition);
        Assert.Equal(new Vector2(34f, 8f), castle.m_IconArrow!.AnchoredPosition);
        Assert.Equal(new Vector2(56f, 9f), castle.m_HandGuide!.Rect().AnchoredPosition);
        Assert.Equal(1.77f, castle.GetRatio());

        var start = Tutorial.m_TutorialStartBattle!;
        // Read before the move, because on this panel the first value shifts the hole's offset and
        // the arrow has to stay at the height it had.
        float arrowY = start.m_IconArrow!.AnchoredPosition.Y;
        start.SetPositionButton_ArrowWithY(20f, 0f, 3f);
        s.Wait(0.3);
        Assert.Equal(20f, start.m_UnmaskButton!.offset.Y);
        Assert.Equal(arrowY, start.m_IconArrow.AnchoredPosition.Y);
    }

    [Fact]
    public void A_blink_flips_its_image_after_the_first_delay_and_stopping_a_panel_that_does_not_blink_changes_nothing()
    {
        using var s = new MainScene();
        var panel = Tutorial.m_TutorialBuyHero!;
        panel.SceneObject.SetActive(true);
        // Stopping comes first, on a panel that is not blinking, and must leave the image switched
        // on.
        panel.KillAnimation();
        Assert.False(panel.isBlinking);
        var image = panel.m_ImageToBlink!;
        Assert.True(image.Enabled);
        panel.StartBlink();
        // The looks at 0.6 s, 0.8 s and 1.5 s bracket the flips: off between the first two, on
        // again between the last two.
        s.Wait(0.6);
        Assert.True(image.Enabled);
        s.Wait(0.2);
        Assert.False(image.Enabled);
        s.Wait(0.7);
        Assert.True(image.Enabled);
        panel.KillAnimation();
        s.Wait(1.5);
        Assert.True(image.Enabled);
    }
}
