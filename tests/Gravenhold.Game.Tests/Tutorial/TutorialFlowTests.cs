/*
 * Plays the tutorial through the whole main scene, with real taps, and checks how its steps follow
 * one another. Two values are compared throughout: the step name in the store, from which a
 * restart resumes, and shownState, the step on the screen, which is null while a step waits for
 * its conditions. Most tests seed the store with a step, a wave and some gold, wait for the step's
 * hole, tap it and read the store again. Battle steps also stop time, so those tests check that
 * the pause is taken and given back. One long test lets the autoplay driver go through the steps
 * and then balances the gold.
 */
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.Tutorial;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Tests.Tutorial;

public sealed class TutorialFlowTests
{
    /// <summary>
    /// Looked up at each use and not kept, because a test may build a second scene and the static
    /// instance has to be the current one.
    /// </summary>
    private static TutorialManager Tutorial => TutorialManager.Instance!;

    /// <summary>
    /// Reads the store and not the manager, so the asserts see what a restart would load.
    /// </summary>
    private static string Stored(MainScene s) => s.Game.Store.GetString(Constant.TUTORIAL_STATE, "");

    /// <summary>Waits for the step's hole (and, when asked, for the step's pause), then taps its middle.</summary>
    private static void TapHole(MainScene s, bool paused = false)
    {
        // A battle step can have its hole before time has stopped; with paused set, the tap waits
        // for both.
        Assert.True(s.Until(() => Tutorial.ActiveHole != null && (!paused || s.World.Time.TimeScale == 0f), 20), "no hole showed");
        s.Wait(0.5);
        // The hole's centre follows its target's position, so the layout is brought up to date
        // before the tap is aimed.
        s.World.Ui.ForceLayout();
        s.Game.Host.Tap(Tutorial.ActiveHole!.Center);
        s.Tick();
    }

    [Fact]
    public void A_first_run_greets_the_player_and_one_click_on_the_battle_button_under_the_speech_starts_the_battle()
    {
        // No state is seeded, so the tutorial begins at its first step.
        using var s = new MainScene(tutorialDone: false);
        Assert.True(s.Until(() => Tutorial.IsSpeechShown, 20), "the guide did not speak");
        Assert.Equal("Let's Battle!!!", Tutorial.m_TutorialShowCharacterNotice!.m_ContentTutorial!.Value);
        Assert.Equal(TutorialState.FirstTime, Tutorial.shownState);

        // The guide still speaks: the click on the highlighted button reaches it, starts the battle and ends the speech.
        s.World.Ui.ForceLayout();
        var battle = RectUtility.GetScreenCenter(s.Modal.m_ButtonBattle!.SceneObject.Rect());
        // The hit object is followed up to its parent Button, because the ray may land on a child
        // such as the label. This proves that neither the speech nor the overlay takes the click.
        Assert.Same(s.Modal.m_ButtonBattle!.SceneObject, s.World.Ui.RaycastAt(battle)?.GetComponentInParent<Button>()?.SceneObject);
        s.Game.Host.Tap(battle);
        s.Tick();
        Assert.True(s.Gm.isPlaying, "the click on the battle button started no battle");
        // The next step is stored as soon as the battle starts, before its own hole has shown.
        Assert.Equal("UsingSkill", Stored(s));
        // The speech takes time to hide, so it is not yet gone right after the click.
        s.Wait(1.2);
        Assert.False(Tutorial.IsSpeechShown);

        TapHole(s, paused: true);
        Assert.Equal("UsingSkillStep2", Stored(s));
        // The two halves of the skill step share one pause: time must still stand after the first
        // tap, or the battle would run on while the player picks the target.
        Assert.Equal(0f, s.World.Time.TimeScale);
        TapHole(s);
        Assert.Equal("UpgradeCastle", Stored(s));
        // Asks for the tutorial's own hold and not for the time scale, which other owners can also
        // set.
        Assert.False(TimeScaleOwner.For(s.World).IsHeldBy(Tutorial));
    }

    /// <summary>
    /// The second half needs the skill chosen in the first, and that choice is not stored, so both
    /// names must resume at UsingSkill.
    /// </summary>
    [Theory]
    [InlineData("UsingSkillStep2")]
    [InlineData("UsingSkill")]
    public void A_skill_step_saved_half_way_resumes_at_its_first_half_in_the_next_battle(string stored)
    {
        using var s = new MainScene(seed: st => st.SetString(Constant.TUTORIAL_STATE, stored), tutorialDone: false);
        s.Wait(2);
        // At home the step stays out of sight, since it can only be followed in a battle.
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
        // While the paused step is up, the escape key is locked too; the skip has to release that
        // along with the time scale.
        Assert.True(Gravenhold.Game.UI.Framework.BaseScenes.isLockEscape);

        s.Tap(Tutorial.m_ButtonSkip!);
        s.Tick();
        Assert.Equal("EndTutorial", Stored(s));
        Assert.Null(Tutorial.ActiveHole);
        // Compared with 0 and not with 1, because what matters is that time runs, at whatever
        // speed was chosen.
        Assert.NotEqual(0f, s.World.Time.TimeScale);
        Assert.True(s.Modal.m_ButtonPause!.IsInteractable());
        Assert.False(Gravenhold.Game.UI.Framework.BaseScenes.isLockEscape);
        // Some time passes to show that no later step comes up after the skip.
        s.Wait(3);
        Assert.Null(Tutorial.shownState);
    }

    [Fact]
    public void The_upgrade_castle_step_leads_straight_to_the_buy_hero_step_and_each_is_kept_across_a_restart()
    {
        // A directory with a fresh name keeps this run's saves apart from those of other runs,
        // while both scenes below share it.
        string dir = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        // The first scene is disposed before the second opens the same directory, so the second
        // starts only from what was saved.
        using (var s = new MainScene(seed: st =>
               {
                   st.SetString(Constant.TUTORIAL_STATE, "UpgradeCastle");
                   st.SetInt(Constant.PLAYER_CURRENT_WAVE, 3);
                   st.SetInt(Constant.PLAYER_GOLD, 100000);
               }, tutorialDone: false, dataDirectory: dir))
        {
            Assert.True(s.Until(() => Tutorial.shownState == TutorialState.UpgradeCastle, 20));
            // While a home step shows, the other buttons are blocked, so the player can only
            // follow the hole.
            Assert.False(s.Modal.m_ButtonBattle!.IsInteractable());
            TapHole(s);
            Assert.Equal("BuyHero", Stored(s));
            // Read without waiting: the buy-hero step must show at once after the castle level is
            // bought.
            Assert.Equal(TutorialState.BuyHero, Tutorial.shownState);
        }
        // Nothing is seeded here; the step, wave and gold come from the first scene's data.
        using (var again = new MainScene(tutorialDone: false, dataDirectory: dir))
        {
            Assert.True(again.Until(() => Tutorial.shownState == TutorialState.BuyHero, 20));
            BuyTheHero(again);
            Assert.Equal("UsingHP", Stored(again));
            Assert.True(again.Until(() => again.Modal.m_ButtonBattle!.IsInteractable(), 5), "the home buttons stayed limited");
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The buy-hero step through the heroes screen: the slot, the hero, the buy button, the way home. The store then
    /// holds the hero once and the gold less its price, paid once.
    /// </summary>
    private static void BuyTheHero(MainScene s)
    {
        int owned = s.Player.heroes.Count;
        // Gold is read from a freshly loaded player both before and after, so the difference is
        // what was really saved.
        long gold = s.Game.LoadPlayer().Gold;
        string stored = Stored(s);
        TapHole(s);
        // Opening the heroes screen does not move the stored step, so a player who quits here
        // starts again at the slot.
        Assert.Equal(stored, Stored(s));
        Assert.True(s.Until(() => Tutorial.choosing && Tutorial.m_TutorialChooseHero!.GetCurrentStep() == 1, 10), "the heroes screen's sub-steps did not start");
        TapHole(s);
        Assert.Equal(stored, Stored(s));
        // Step 1 points at the hero to pick and step 2 at the buy button; picking alone stores
        // nothing.
        Assert.Equal(2, Tutorial.m_TutorialChooseHero!.GetCurrentStep());
        // Taken before the purchase, because the id and the price are needed for the checks after
        // it.
        var chosen = ((HeroesModal)s.Hub.m_HeroesModal!).m_HeroScrollListUI!.GetCurrentItemSelected()!;
        TapHole(s);
        Assert.Equal(owned + 1, s.Player.heroes.Count);
        Assert.Equal("UsingHP", Stored(s));
        var saved = s.Game.LoadPlayer();
        // Exactly one entry with this id: a purchase handled twice would add the hero again or
        // take the price again.
        Assert.Single(saved.heroes, h => h.id == chosen.itemId);
        Assert.Equal(gold - chosen.m_ItemValue, saved.Gold);
        Assert.True(Tutorial.IsCompleteChooseHero());
        // The step is already stored as done, but one more hole remains to lead the player home.
        TapHole(s);
        Assert.True(s.Until(() => !Tutorial.choosing && s.World.Ui != null && s.Hub.m_HeroesModal!.SceneObject.ActiveInHierarchy == false, 5), "the way home did not close the heroes screen");
        Assert.Null(Tutorial.ActiveHole);
    }

    /// <summary>
    /// ChooseHero is a second stored name for the same step: it shows as BuyHero, and the name in
    /// the store stays as it was until the purchase.
    /// </summary>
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
        // Three things must come back together: the sub-steps end, the stage returns to the slot,
        // and a hole is there to tap.
        Assert.True(s.Until(() => !Tutorial.choosing && Tutorial.buyStage == TutorialManager.BuyStage.Slot && Tutorial.ActiveHole != null, 10));
        Assert.Equal(stored, Stored(s));
        // The whole purchase is run after the detour, to show that leaving early broke nothing in
        // the sequence.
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
        // Waits until the sub-steps have taken over, so the skip is tried inside the heroes screen
        // and not on the slot at home.
        Assert.True(s.Until(() => Tutorial.ActiveHole != null && Tutorial.choosing, 10));
        s.Tap(Tutorial.m_ButtonSkip!);
        s.Tick();
        Assert.Equal("EndTutorial", Stored(s));
        Assert.False(Tutorial.choosing);
        Assert.Null(Tutorial.ActiveHole);
        // The sub-step object must be switched off as well, or it could go on pointing at heroes
        // after the tutorial has ended.
        Assert.False(Tutorial.m_TutorialChooseHero!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_buy_hero_step_waits_at_home_until_the_player_has_the_gold_for_the_cheapest_hero()
    {
        using var s = new MainScene(seed: st =>
        {
            st.SetString(Constant.TUTORIAL_STATE, "BuyHero");
            st.SetInt(Constant.PLAYER_CURRENT_WAVE, 3);
            // 270 is too little for any hero; the 1000 added later brings the gold to 1270, which
            // is enough.
            st.SetInt(Constant.PLAYER_GOLD, 270);
        }, tutorialDone: false);
        s.Wait(3);
        Assert.Null(Tutorial.shownState);
        // A step that waits keeps its place in the store; it is neither passed over nor marked as
        // done.
        Assert.Equal("BuyHero", Stored(s));
        Assert.True(s.Modal.m_ButtonBattle!.IsInteractable(), "a step that waits must leave the home free");

        // A battle's gold later: the step shows, and the purchase goes through.
        s.Player.AddGold(1000, false, false);
        Assert.True(s.Until(() => Tutorial.shownState == TutorialState.BuyHero, 10), "the step did not show once the gold was there");
        BuyTheHero(s);
    }

    [Fact]
    public void The_castle_skill_step_leads_into_the_screen_and_ends_on_the_level_bought()
    {
        using var s = new MainScene(seed: st =>
        {
            st.SetString(Constant.TUTORIAL_STATE, "UpgradeCastleSkill");
            // The step needs a skill point to spend as well as the wave, so both are seeded.
            st.SetInt(Constant.PLAYER_CURRENT_WAVE, 6);
            st.SetInt(Constant.PLAYER_CURRENT_AVAILABLE_SKILL_POINT, 1);
        }, tutorialDone: false);
        Assert.True(s.Until(() => Tutorial.shownState == TutorialState.UpgradeCastleSkill && Tutorial.ActiveHole != null, 20));
        var castle = Tutorial.m_TutorialCastleSkill!;
        Assert.Equal(1, castle.CurrentSubStep);
        TapHole(s);
        Assert.True(s.Hub.m_CastleSkillModal!.SceneObject.ActiveInHierarchy, "the hole's tap did not open the castle skill screen");
        // Opening the screen is only the first of three taps, so the stored step must not move
        // yet.
        Assert.Equal("UpgradeCastleSkill", Stored(s));
        Assert.True(s.Until(() => castle.CurrentSubStep == 2, 5));

        // Left half-way: the first hole again.
        s.Hub.m_CastleSkillModal!.backObj!.DoOff();
        Assert.True(s.Until(() => castle.CurrentSubStep == 1, 5));
        TapHole(s);
        Assert.True(s.Until(() => castle.CurrentSubStep == 2, 5));
        TapHole(s);
        Assert.True(s.Until(() => castle.CurrentSubStep == 3, 5));
        // Picking the skill is not enough either; only the third tap, which spends the point, ends
        // the step.
        Assert.Equal("UpgradeCastleSkill", Stored(s));
        TapHole(s);
        Assert.Equal("EndTutorial", Stored(s));
        Assert.Equal(0, s.Player.available_SkillPoint);
        Assert.Null(Tutorial.ActiveHole);
    }

    [Fact]
    public void A_new_player_who_follows_every_step_ends_the_tutorial_with_a_hero_bought_and_each_purchase_paid_once()
    {
        using var game = new GameWorld();
        Gravenhold.Game.Scenes.GameScenes.Start(game.World);
        // The autoplay follows the tutorial as a player: each step's hole tapped on its real screen, no spending of its own.
        var driver = Gravenhold.Game.DevTools.AutoplayDriver.Attach(game.World, 14);
        // Kept from the first moment the castle reports a cost, because the cost may change once a
        // level has been bought.
        long firstCastleLevel = 0;
        string finished = "";
        // The condition runs again and again until the driver's run asks to quit, and on the way
        // it notes the first cost and the battle in which the tutorial ended. The limit is 60 * 60
        // * 60 = 216,000 ticks.
        Assert.True(game.Host.TickUntil(() =>
        {
            if (firstCastleLevel == 0 && Gravenhold.Game.Heroes.Castle.instance is { } castle && castle.GetUpgradeCost() > 0)
                firstCastleLevel = castle.GetUpgradeCost();
            if (finished == "" && game.Store.GetString(Constant.TUTORIAL_STATE, "") == "EndTutorial") finished = $"battle {driver.played + 1}";
            return game.World.QuitRequested;
        }, 60 * 60 * 60));
        Assert.Null(driver.failure);
        // Still empty if the store never held EndTutorial, so this is the check that the tutorial
        // was completed.
        Assert.NotEqual("", finished);

        var saved = game.LoadPlayer();
        // Heroes 0 and 2 are left out of the count; exactly one other hero must be owned.
        var bought = Assert.Single(saved.heroes, h => h.id is not (0 or 2));
        // The price comes from the hero configuration and not from the driver, so the gold check
        // below has an independent source.
        long price = HeroConfigEntry.Parse(game.World.Resources.LoadText(Gravenhold.Game.UI.Home.MainMenuUI.HeroConfigResource)).Find(e => e.id == bought.id)!.price;
        Assert.True(price > 0);
        // Nothing was bought at home but what the tutorial's steps asked: the castle's first level and the hero.
        Assert.Equal(1, saved.castleLevel);
        // goldAtHome is a net change, so spending is negative: a level at 100 and a hero at price
        // P give -(100 + P).
        Assert.Equal(-(firstCastleLevel + price), driver.goldAtHome);
        // Start, battles and home must add up to the saved gold; a double payment or an unsaved
        // one would break the sum.
        Assert.Equal(saved.Gold, driver.goldAtStart + driver.goldFromBattles + driver.goldAtHome);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: the castle step fails at wave 2 and passes at 3,
    /// and the archer step fails at 1 and passes at 2. Other rows keep the wave and take the gold
    /// away.
    /// </summary>
    [Theory]
    [InlineData("UpgradeCastle", 2, 100000, false)]
    [InlineData("UpgradeCastle", 3, 100000, true)]
    [InlineData("UpgradeCastle", 3, 99, false)] // the first castle level costs 100: the step waits for the gold
    [InlineData("UpgradeArcher", 1, 100000, false)]
    [InlineData("UpgradeArcher", 2, 100000, true)]
    [InlineData("UpgradeArcher", 2, 0, false)]
    [InlineData("BuyHero", 3, 100000, true)]
    [InlineData("BuyHero", 3, 270, false)]
    [InlineData("UpgradeCastleSkill", 5, 100000, false)]
    [InlineData("UsingHP", 4, 100000, false)]
    [InlineData("UsingMP", 5, 100000, false)] // the mana potion is a battle's button
    [InlineData("UsingSpeed", 4, 100000, false)]
    [InlineData("StartBattle", 1, 0, true)]
    [InlineData("EndTutorial", 9, 100000, false)]
    public void At_home_the_gate_lets_a_step_through_only_on_its_waves_and_with_the_gold_it_asks_for(string stored, int wave, int gold, bool shows)
    {
        using var s = new MainScene(seed: st =>
        {
            st.SetString(Constant.TUTORIAL_STATE, stored);
            st.SetInt(Constant.PLAYER_CURRENT_WAVE, wave);
            st.SetLong(Constant.PLAYER_GOLD, gold);
        }, tutorialDone: false);
        // Asks the gate directly, without waiting for a hole to be drawn.
        Assert.Equal(shows, Tutorial.ShouldShow());
    }

    /// <summary>Seeds a battle step at wave 5, with potions of the step's kind at hand.</summary>
    private static MainScene BattleStep(string step, int potions, float speed = 1f) => new(seed: st =>
    {
        st.SetString(Constant.TUTORIAL_STATE, step);
        st.SetInt(Constant.PLAYER_CURRENT_WAVE, 5);
        st.SetFloat(Constant.GAME_SPEED, speed);
    }, tutorialDone: false, prepare: g =>
    {
        // With no potions asked for, the player's items stay as they were loaded.
        if (potions == 0) return;
        var player = g.LoadPlayer();
        // Item id 1 is the health potion and 2 the mana potion; the step's name decides which one
        // is added.
        int id = step == "UsingHP" ? 1 : 2;
        player.items.Add(new Item(id, 900, 1, potions, id == 1 ? Item.ItemType.HP_POTION : Item.ItemType.MP_POTION, null, 900));
        // The item was added to a player object loaded here, so it has to be saved to reach the
        // scene.
        player.SaveItem();
    });

    [Theory]
    [InlineData("UsingHP", 0.95f, 1, false)] // a scratch: the potion would fill nothing a player could see
    [InlineData("UsingHP", 0.8f, 0, false)] // no potion to drink
    [InlineData("UsingHP", 0.8f, 2, true)]
    [InlineData("UsingMP", 0.95f, 1, false)]
    [InlineData("UsingMP", 0.5f, 0, false)]
    [InlineData("UsingMP", 0.5f, 2, true)]
    public void A_potion_step_shows_with_a_potion_at_hand_and_a_bar_low_enough_and_the_potion_fills_the_bar(string step, float left, int potions, bool shows)
    {
        using var s = BattleStep(step, potions);
        s.StartBattle();
        var castle = s.Castle;
        // Takes away the share that should be missing: with left = 0.8 about a fifth of the
        // maximum goes.
        if (step == "UsingHP") castle.ReceiveDamage((int)(castle.GetMaxHP() * (1f - left)));
        else castle.OnReduceMp(castle.GetMaxMP() * (1f - left));
        if (!shows)
        {
            s.Wait(3);
            Assert.Null(Tutorial.shownState);
            // A step whose conditions are not met stays stored and waits for a later chance.
            Assert.Equal(step, Stored(s));
            return;
        }
        // The mana step also waits for the field to fill (more than three enemies).
        Assert.True(s.Until(() => Tutorial.ActiveHole != null, 30), "the step did not show");
        TapHole(s, paused: true);
        Assert.Equal(step == "UsingHP" ? "UsingMP" : "UsingSpeed", Stored(s));
        // The potion must fill the bar to its maximum, not just raise it.
        Assert.Equal(step == "UsingHP" ? castle.GetMaxHP() : castle.GetMaxMP(), step == "UsingHP" ? castle.GetCurHP() : castle.GetMp());
        // One potion is used up in the saved items: with 2 at the start, 1 is left.
        Assert.Equal(potions - 1, s.Game.LoadPlayer().GetItemUseIngame(step == "UsingHP" ? 1 : 2).Sum(i => i.number));
    }

    [Theory]
    [InlineData(1f, 1.5f)]
    [InlineData(1.5f, 1.5f)] // x2 with no boost is the top: a tap would slow the battle, so the step is passed over
    public void The_speed_step_asks_for_more_speed_only_when_a_tap_gives_more(float saved, float after)
    {
        using var s = BattleStep("UsingSpeed", 0, saved);
        s.StartBattle();
        // Only from speed 1 does a hole appear; at 1.5 there is nothing to tap, and the step must
        // move on by itself.
        if (saved == 1f) TapHole(s, paused: true);
        Assert.True(s.Until(() => Stored(s) == "UpgradeCastleSkill", 10));
        Assert.Null(Tutorial.shownState);
        // The chosen speed and the stored one are both checked: 1 goes up to 1.5 by the tap, and
        // 1.5 is left alone.
        Assert.Equal(after, s.Gm.Speed.ChosenSpeed);
        Assert.Equal(after, s.Game.Store.GetFloat(Constant.GAME_SPEED, 0f));
    }

    [Fact]
    public void Skipping_on_the_first_wave_leaves_the_upgrade_cards_hidden_until_the_second()
    {
        using var s = new MainScene(tutorialDone: false);
        // The skip button is awaited until it can be pressed, since a tap before that would do
        // nothing.
        Assert.True(s.Until(() => Tutorial.shownState == TutorialState.FirstTime && Tutorial.m_ButtonSkip!.Interactable, 20));
        s.Tap(Tutorial.m_ButtonSkip!);
        s.Wait(1);
        Assert.Equal("EndTutorial", Stored(s));
        // The cards are hidden by their alpha, so that is what is read here, and not whether the
        // objects are active.
        Assert.Equal(0f, s.Modal.m_ButtonCastle!.Alpha);
        Assert.Equal(0f, s.Modal.m_ButtonArcher!.Alpha);
    }
}
