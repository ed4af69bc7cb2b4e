using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.Tutorial;

namespace Gravenhold.Game.Tests.Tutorial;

public sealed class TutorialFlowTests
{
    private static TutorialManager Tutorial => TutorialManager.Instance!;

    private static string Stored(MainScene s) => s.Game.Store.GetString(Constant.TUTORIAL_STATE, "");

    /// <summary>Waits for the step's hole (and, when asked, for the step's pause), then taps its middle.</summary>
    private static void TapHole(MainScene s, bool paused = false)
    {
        Assert.True(s.Until(() => Tutorial.ActiveHole != null && (!paused || s.World.Time.TimeScale == 0f), 20), "no hole showed");
        s.Wait(0.5);
        s.World.Ui.ForceLayout();
        s.Game.Host.Tap(Tutorial.ActiveHole!.Center);
        s.Tick();
    }

    [Fact]
    public void A_first_run_greets_the_player_and_leads_from_the_battle_button_through_the_skill_step()
    {
        using var s = new MainScene(tutorialDone: false);
        Assert.True(s.Until(() => Tutorial.IsSpeechShown, 20), "the guide did not speak");
        Assert.Equal("Let's Battle!!!", Tutorial.m_TutorialShowCharacterNotice!.m_ContentTutorial!.Value);
        Assert.Equal(TutorialState.FirstTime, Tutorial.shownState);
        s.Game.Host.Tap(s.World.Ui.ScreenSize * 0.5f);
        s.Wait(1.2);
        Assert.False(Tutorial.IsSpeechShown);

        TapHole(s);
        Assert.True(s.Gm.isPlaying, "the hole over the battle button started no battle");
        Assert.Equal("UsingSkill", Stored(s));

        TapHole(s, paused: true);
        Assert.Equal("UsingSkillStep2", Stored(s));
        Assert.Equal(0f, s.World.Time.TimeScale);
        TapHole(s);
        Assert.Equal("UpgradeCastle", Stored(s));
        Assert.False(TimeScaleOwner.For(s.World).IsHeldBy(Tutorial));
    }

    [Theory]
    [InlineData("UsingSkillStep2")]
    [InlineData("UsingSkill")]
    public void A_skill_step_saved_half_way_resumes_at_its_first_half_in_the_next_battle(string stored)
    {
        using var s = new MainScene(seed: st => st.SetString(Constant.TUTORIAL_STATE, stored), tutorialDone: false);
        s.Wait(2);
        Assert.Null(Tutorial.shownState);
        s.StartBattle();
        Assert.True(s.Until(() => Tutorial.shownState == TutorialState.UsingSkill, 20));
        TapHole(s, paused: true);
        Assert.Equal("UsingSkillStep2", Stored(s));
    }

    [Fact]
    public void Skipping_a_paused_step_closes_it_gives_the_speed_back_and_frees_the_pause_button()
    {
        using var s = new MainScene(seed: st => st.SetString(Constant.TUTORIAL_STATE, "UsingSkill"), tutorialDone: false);
        s.StartBattle();
        Assert.True(s.Until(() => Tutorial.ActiveHole != null && s.World.Time.TimeScale == 0f, 20));
        Assert.True(Gravenhold.Game.UI.Framework.BaseScenes.isLockEscape);

        s.Tap(Tutorial.m_ButtonSkip!);
        s.Tick();
        Assert.Equal("EndTutorial", Stored(s));
        Assert.Null(Tutorial.ActiveHole);
        Assert.NotEqual(0f, s.World.Time.TimeScale);
        Assert.True(s.Modal.m_ButtonPause!.IsInteractable());
        Assert.False(Gravenhold.Game.UI.Framework.BaseScenes.isLockEscape);
        s.Wait(3);
        Assert.Null(Tutorial.shownState);
    }

    [Fact]
    public void The_upgrade_castle_step_leads_straight_to_the_buy_hero_step_and_each_is_kept_across_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        using (var s = new MainScene(seed: st =>
               {
                   st.SetString(Constant.TUTORIAL_STATE, "UpgradeCastle");
                   st.SetInt(Constant.PLAYER_CURRENT_WAVE, 3);
                   st.SetInt(Constant.PLAYER_GOLD, 100000);
               }, tutorialDone: false, dataDirectory: dir))
        {
            Assert.True(s.Until(() => Tutorial.shownState == TutorialState.UpgradeCastle, 20));
            Assert.False(s.Modal.m_ButtonBattle!.IsInteractable());
            TapHole(s);
            Assert.Equal("BuyHero", Stored(s));
            Assert.Equal(TutorialState.BuyHero, Tutorial.shownState);
        }
        using (var again = new MainScene(tutorialDone: false, dataDirectory: dir))
        {
            Assert.True(again.Until(() => Tutorial.shownState == TutorialState.BuyHero, 20));
            BuyTheHero(again);
            Assert.Equal("UsingHP", Stored(again));
            Assert.True(again.Until(() => again.Modal.m_ButtonBattle!.IsInteractable(), 5), "the home buttons stayed limited");
        }
        Directory.Delete(dir, true);
    }

    /// <summary>The buy-hero step through the heroes screen: the slot, the hero, the buy button, the way home.</summary>
    private static void BuyTheHero(MainScene s)
    {
        int owned = s.Player.heroes.Count;
        string stored = Stored(s);
        TapHole(s);
        Assert.Equal(stored, Stored(s));
        Assert.True(s.Until(() => Tutorial.choosing && Tutorial.m_TutorialChooseHero!.GetCurrentStep() == 1, 10), "the heroes screen's sub-steps did not start");
        TapHole(s);
        Assert.Equal(stored, Stored(s));
        Assert.Equal(2, Tutorial.m_TutorialChooseHero!.GetCurrentStep());
        TapHole(s);
        Assert.Equal(owned + 1, s.Player.heroes.Count);
        Assert.Equal("UsingHP", Stored(s));
        Assert.True(Tutorial.IsCompleteChooseHero());
        TapHole(s);
        Assert.True(s.Until(() => !Tutorial.choosing && s.World.Ui != null && s.Hub.m_HeroesModal!.SceneObject.ActiveInHierarchy == false, 5), "the way home did not close the heroes screen");
        Assert.Null(Tutorial.ActiveHole);
    }

    [Theory]
    [InlineData("BuyHero")]
    [InlineData("ChooseHero")]
    public void The_buy_hero_step_ends_on_the_purchase_and_not_on_the_slot_and_a_screen_left_early_shows_the_slot_again(string stored)
    {
        using var s = new MainScene(seed: st =>
        {
            st.SetString(Constant.TUTORIAL_STATE, stored);
            st.SetInt(Constant.PLAYER_CURRENT_WAVE, 3);
            st.SetInt(Constant.PLAYER_GOLD, 100000);
        }, tutorialDone: false);
        Assert.True(s.Until(() => Tutorial.shownState == TutorialState.BuyHero, 20));
        TapHole(s);
        Assert.True(s.Until(() => Tutorial.choosing, 10));
        Assert.Equal(stored, Stored(s));
        // Leaving the screen before buying goes back to the slot's hole.
        s.Hub.m_HeroesModal!.backObj!.DoOff();
        Assert.True(s.Until(() => !Tutorial.choosing && Tutorial.buyStage == TutorialManager.BuyStage.Slot && Tutorial.ActiveHole != null, 10));
        Assert.Equal(stored, Stored(s));
        BuyTheHero(s);
    }

    [Fact]
    public void Skipping_inside_the_heroes_screen_ends_the_tutorial_with_no_sub_step_left_and_the_slots_free()
    {
        using var s = new MainScene(seed: st =>
        {
            st.SetString(Constant.TUTORIAL_STATE, "BuyHero");
            st.SetInt(Constant.PLAYER_CURRENT_WAVE, 3);
            st.SetInt(Constant.PLAYER_GOLD, 100000);
        }, tutorialDone: false);
        Assert.True(s.Until(() => Tutorial.shownState == TutorialState.BuyHero, 20));
        TapHole(s);
        Assert.True(s.Until(() => Tutorial.ActiveHole != null && Tutorial.choosing, 10));
        s.Tap(Tutorial.m_ButtonSkip!);
        s.Tick();
        Assert.Equal("EndTutorial", Stored(s));
        Assert.False(Tutorial.choosing);
        Assert.Null(Tutorial.ActiveHole);
        Assert.False(Tutorial.m_TutorialChooseHero!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_buy_hero_step_the_player_cannot_afford_is_passed_over_once_the_heroes_screen_shows_the_price()
    {
        using var s = new MainScene(seed: st =>
        {
            st.SetString(Constant.TUTORIAL_STATE, "BuyHero");
            st.SetInt(Constant.PLAYER_CURRENT_WAVE, 3);
            st.SetInt(Constant.PLAYER_GOLD, 10);
        }, tutorialDone: false);
        Assert.True(s.Until(() => Tutorial.shownState == TutorialState.BuyHero, 20));
        int owned = s.Player.heroes.Count;
        TapHole(s);
        Assert.True(s.Until(() => Stored(s) == "UsingHP", 10));
        Assert.Equal(owned, s.Player.heroes.Count);
        Assert.False(Tutorial.choosing);
    }

    [Fact]
    public void The_castle_skill_step_leads_into_the_screen_and_ends_on_the_level_bought()
    {
        using var s = new MainScene(seed: st =>
        {
            st.SetString(Constant.TUTORIAL_STATE, "UpgradeCastleSkill");
            st.SetInt(Constant.PLAYER_CURRENT_WAVE, 6);
            st.SetInt(Constant.PLAYER_CURRENT_AVAILABLE_SKILL_POINT, 1);
        }, tutorialDone: false);
        Assert.True(s.Until(() => Tutorial.shownState == TutorialState.UpgradeCastleSkill && Tutorial.ActiveHole != null, 20));
        var castle = Tutorial.m_TutorialCastleSkill!;
        Assert.Equal(1, castle.CurrentSubStep);
        TapHole(s);
        Assert.True(s.Hub.m_CastleSkillModal!.SceneObject.ActiveInHierarchy, "the hole's tap did not open the castle skill screen");
        Assert.Equal("UpgradeCastleSkill", Stored(s));
        Assert.True(s.Until(() => castle.CurrentSubStep == 2, 5));

        // Left half-way: the first hole again.
        s.Hub.m_CastleSkillModal!.backObj!.DoOff();
        Assert.True(s.Until(() => castle.CurrentSubStep == 1, 5));
        TapHole(s);
        Assert.True(s.Until(() => castle.CurrentSubStep == 2, 5));
        TapHole(s);
        Assert.True(s.Until(() => castle.CurrentSubStep == 3, 5));
        Assert.Equal("UpgradeCastleSkill", Stored(s));
        TapHole(s);
        Assert.Equal("EndTutorial", Stored(s));
        Assert.Equal(0, s.Player.available_SkillPoint);
        Assert.Null(Tutorial.ActiveHole);
    }

    [Fact]
    public void A_new_players_autoplay_follows_every_step_to_the_end_of_the_tutorial()
    {
        using var game = new GameWorld();
        var seen = new List<string>();
        game.Log.Logged += e => { if (e.Message == "TutorialBuyHero") seen.Add(e.Message); };
        Gravenhold.Game.Scenes.GameScenes.Start(game.World);
        var driver = Gravenhold.Game.UI.Home.AutoplayDriver.Attach(game.World, 5);
        Assert.True(game.Host.TickUntil(() => game.World.QuitRequested, 60 * 60 * 30));
        Assert.Null(driver.failure);
        Assert.Equal(5, driver.played);
        Assert.Equal("EndTutorial", game.Store.GetString(Constant.TUTORIAL_STATE, ""));
        Assert.Single(seen);
    }

    [Theory]
    [InlineData("UpgradeCastle", 2, false)]
    [InlineData("UpgradeCastle", 3, true)]
    [InlineData("UpgradeArcher", 1, false)]
    [InlineData("UpgradeArcher", 2, true)]
    [InlineData("UpgradeCastleSkill", 5, false)]
    [InlineData("UsingHP", 4, false)]
    [InlineData("UsingSpeed", 4, false)]
    [InlineData("StartBattle", 1, true)]
    [InlineData("EndTutorial", 9, false)]
    public void At_home_the_gate_lets_a_step_through_only_on_its_waves(string stored, int wave, bool shows)
    {
        using var s = new MainScene(seed: st =>
        {
            st.SetString(Constant.TUTORIAL_STATE, stored);
            st.SetInt(Constant.PLAYER_CURRENT_WAVE, wave);
        }, tutorialDone: false);
        Assert.Equal(shows, Tutorial.ShouldShow());
    }
}
