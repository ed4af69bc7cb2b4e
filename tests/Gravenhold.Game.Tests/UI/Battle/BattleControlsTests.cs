/*
 * Works the controls of a running battle in a full MainScene: potion buttons, the speed button,
 * the pause with its back key, and the skill buttons. Tests start a battle at wave 3, press the
 * controls through taps, queued pointer moves or the back key, and compare what the buttons show
 * with the castle, the heroes and the store. Game time runs through all of it: the chosen speed
 * scales cooldowns, while a pause or a skill waiting for its target brings time to a stop.
 * AimingRangerInBattle and ScreenOf prepare the aimed-skill tests, which need a hero that aims and
 * a point on the field turned into a screen position.
 */
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation.Utilities;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Battle;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.UI.Battle;

public sealed class BattleControlsTests
{
    private static void Wave3(Engine.Storage.KeyValueStore s) => s.SetInt(Constant.PLAYER_CURRENT_WAVE, 3);

    private static Button ButtonOf(UIButtonSpeedInGame speed) => speed.SceneObject.GetComponentInChildren<Button>()!;

    [Fact]
    public void A_potion_heals_the_castle_takes_one_from_the_last_stack_saves_and_cools_down_for_ten_seconds_of_game_time()
    {
        using var w = new MainScene(Wave3);
        // Two stacks of one and three potions. The button shows their sum, 4, and one use must
        // leave [1, 2], because it takes from the last stack.
        w.Player.items.Add(new Item(1, 900, 1, 1, Item.ItemType.HP_POTION, null, 900));
        w.Player.items.Add(new Item(1, 901, 1, 3, Item.ItemType.HP_POTION, null, 901));
        w.Player.SaveItem();
        var hp = w.Buttons.m_ButtonHealth!;

        // Outside a battle the potion does nothing.
        w.Buttons.UseHealthItem();
        Assert.Equal(4, w.Player.GetItemUseIngame(1).Sum(i => i.number));

        w.StartBattle();
        Assert.Equal("4", hp.m_Count!.Value);
        // At full health nothing is spent and no cooldown starts.
        w.Tap(hp.m_Button!);
        Assert.Equal("4", hp.m_Count.Value);
        Assert.True(hp.m_Button!.Interactable);

        // Damage comes first because a potion is refused at full health. Half of the maximum is
        // missing, and one potion restores all of it.
        w.Castle.ReceiveDamage(w.Castle.GetMaxHP() / 2);
        w.Tap(hp.m_Button);
        Assert.Equal(w.Castle.GetMaxHP(), w.Castle.GetCurHP());
        Assert.Equal("3", hp.m_Count.Value);
        // Reads the player from the store again, so the use must have been saved by now and not
        // only applied in memory.
        Assert.Equal([1, 2], w.Game.LoadPlayer().GetItemUseIngame(1).Select(i => i.number));
        Assert.False(hp.m_Button.Interactable);
        Assert.True(hp.m_Shadow!.SceneObject.ActiveSelf);
        // The cooldown's label counts whole seconds; a frame that leaves them as they read writes no new text.
        w.Wait(0.1);
        var shown = hp.m_CountDownTime!.Value;
        // The label goes to the nearest second: with about 9.9 s and 9.8 s left it reads 10, and
        // with about 9.4 s left it reads 9.
        Assert.Equal("10", shown);
        w.Wait(0.1);
        // Compares the string object and not just its text, so writing an equal string again would
        // fail.
        Assert.Same(shown, hp.m_CountDownTime.Value);
        w.Wait(0.4);
        Assert.Equal("9", hp.m_CountDownTime.Value);

        // At x2 the 10 s of game time pass in 6.7 real seconds.
        w.Tap(ButtonOf(w.Buttons.m_ButtonSpeed!));
        Assert.Equal(1.5f, w.World.Time.TimeScale);
        // About 0.6 s passed at normal speed, leaving 9.4 s of game time. At 1.5 that takes about
        // 6.3 real seconds, so the button is still off after 6.2 s and on again after 6.8 s.
        w.Wait(6.2);
        Assert.False(hp.m_Button.Interactable);
        w.Wait(0.6);
        Assert.True(hp.m_Button.Interactable);
        Assert.False(hp.m_Shadow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_speed_cycles_through_one_one_and_a_half_and_two_only_with_a_boost_and_is_saved_for_the_next_battle()
    {
        // A saved x3 with the boost gone: the battle starts at x3 and drops to x2 at once.
        using var w = new MainScene(s =>
        {
            Wave3(s);
            // The labels differ from the time scales behind them: x2 runs at 1.5 and x3 at 2.
            s.SetFloat(Constant.GAME_SPEED, 2f);
        });
        var speed = w.Buttons.m_ButtonSpeed!;
        var button = ButtonOf(speed);
        w.StartBattle();
        Assert.Equal(1.5f, w.World.Time.TimeScale);
        Assert.Equal(1.5f, w.Game.Store.GetFloat(Constant.GAME_SPEED));
        Assert.Equal("x2", speed.m_TimeLevel!.Value);

        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            w.Tap(button);
            seen.Add(w.World.Time.TimeScale);
            Assert.Equal(w.World.Time.TimeScale, w.Game.Store.GetFloat(Constant.GAME_SPEED));
        }
        // Starting from 1.5 without a boost, the taps go back and forth between 1 and 1.5 and
        // never reach 2.
        Assert.Equal([1f, 1.5f, 1f], seen);

        // With an hour of boost bought, x3 joins the cycle and shows the time left.
        Utils.SpeedTimeValue = w.Game.Now.AddHours(1);
        seen.Clear();
        for (int i = 0; i < 3; i++)
        {
            w.Tap(button);
            seen.Add(w.World.Time.TimeScale);
        }
        // From 1 the cycle now runs 1.5, 2 and back to 1, so the two taps after this one end at
        // x3.
        Assert.Equal([1.5f, 2f, 1f], seen);
        w.Tap(button);
        w.Tap(button);
        Assert.Equal("x3", speed.m_TimeLevel.Value);
        Assert.Equal("01:00:00", speed.m_CountDownTime!.Value);

        // The boost runs out during the battle: back to x2, and x2 is what the next battle starts at.
        w.Game.Clock.UtcNow = w.Game.Clock.UtcNow.AddHours(2);
        w.Tick(2);
        Assert.Equal(1.5f, w.World.Time.TimeScale);
        Assert.Equal("x2", speed.m_TimeLevel.Value);
        Assert.Equal(1.5f, w.Game.Store.GetFloat(Constant.GAME_SPEED));
    }

    // The speed has one copy, the time-scale owner's: a battle start, a hold or a restart must neither reset it nor
    // leave the button showing another.
    [Theory]
    [InlineData(0, false, 1f)]
    [InlineData(1, false, 1.5f)]
    [InlineData(2, false, 1f)]
    [InlineData(2, true, 2f)]
    public void The_chosen_speed_survives_battle_starts_holds_and_a_restart_and_the_button_shows_it(int taps, bool boost, float chosen)
    {
        // Both scenes must read the same saved data, so they share a folder. The fresh name keeps
        // other test runs out of it.
        var folder = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // This scene has its own block so that it is disposed before the second one opens the
            // same folder.
            using (var w = new MainScene(Wave3, dataDirectory: folder))
            {
                if (boost) Utils.SpeedTimeValue = w.Game.Now.AddHours(5);
                w.StartBattle();
                for (int i = 0; i < taps; i++) w.Tap(ButtonOf(w.Buttons.m_ButtonSpeed!));
                AssertChosen(w, chosen);

                // A hold belongs to the object that took it, so the release has to pass the same
                // one. The hold sets the time scale to 0 and must leave the chosen speed as it
                // was.
                var holder = new object();
                w.Gm.Speed.Hold(holder);
                Assert.Equal(0f, w.World.Time.TimeScale);
                w.Gm.Speed.Release(holder);
                AssertChosen(w, chosen);

                w.ClearTheField();
                Assert.True(w.Until(() => w.Victory.IsContinueShown, 20), "the victory panel kept its buttons hidden");
                w.Victory.OnClickContinue();
                w.Wait(3);
                Assert.True(w.Modal.IsHomeShown);
                // The home screen runs at normal speed whatever was chosen, so the choice has to
                // be kept apart from the time scale in force.
                Assert.Equal(1f, w.World.Time.TimeScale);
                // Back home a popup of the new wave may be up: it is closed first.
                for (int i = 0; i < 3 && BaseScenes.Count > 0; i++)
                {
                    w.PressBack();
                    w.Wait(0.6);
                }

                w.StartBattle();
                AssertChosen(w, chosen);
            }
            // Gets no seed: the wave and the speed can come only from what the first scene left in
            // the folder.
            using (var again = new MainScene(dataDirectory: folder))
            {
                // Asked before any battle starts, so this is the remembered choice and not the
                // effect of a battle start.
                Assert.Equal(chosen, again.Gm.GetTimeScale());
                again.StartBattle();
                AssertChosen(again, chosen);
            }
        }
        finally
        {
            // A file still in use must not fail a test that has otherwise passed, so a failed
            // clean-up is ignored.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }

        // The same speed is checked in three places: the running time scale, the store and the
        // button's label. The default of 1 covers a store in which no speed was ever written.
        static void AssertChosen(MainScene w, float speed)
        {
            Assert.Equal(speed, w.World.Time.TimeScale);
            Assert.Equal(speed, w.Game.Store.GetFloat(Constant.GAME_SPEED, 1f));
            Assert.Equal(UIButtonSpeedInGame.Label(speed), w.Buttons.m_ButtonSpeed!.m_TimeLevel!.Value);
        }
    }

    [Fact]
    public void In_battle_the_back_key_waits_for_the_camera_then_pauses_and_the_battle_stands_still_until_the_pause_closes()
    {
        using var w = new MainScene(s =>
        {
            Wave3(s);
            s.SetFloat(Constant.GAME_SPEED, 1.5f);
        });
        // Taps the battle button itself instead of calling StartBattle, because the test needs the
        // moment when the camera is still moving.
        w.Tap(w.Modal.m_ButtonBattle!);
        Assert.True(w.Gm.IsCameraBusy());
        w.PressBack();
        Assert.Equal(0, BaseScenes.Count);

        // Lets the camera finish its move; from then on the back key opens the pause.
        w.Wait(1.1);
        w.PressBack();
        Assert.True(w.IsOpen(w.Hub.m_PauseModal));
        Assert.Equal(0f, w.World.Time.TimeScale);
        // A second press during the appear tween is ignored.
        w.PressBack();
        w.Wait(0.3);
        Assert.True(w.IsOpen(w.Hub.m_PauseModal));

        // A skill's mask stands still while the battle is paused.
        var skill = w.Buttons.skillBtnParent!.Children.Select(c => c.SceneObject.GetComponent<UIButtonSkill>()!)
            .First(b => b.SceneObject.ActiveSelf);
        // Called directly while the game is paused. The mask begins full and must still be full a
        // real second later, since the cooldown counts game time.
        skill.UsingSkill();
        w.Wait(1);
        Assert.Equal(1f, skill.cooldownMask!.FillAmount, 3);

        // Grown in, the pause closes on the key and the battle goes on at its speed.
        w.PressBack();
        w.Wait(0.3);
        Assert.False(w.IsOpen(w.Hub.m_PauseModal));
        Assert.Equal(1.5f, w.World.Time.TimeScale);
        w.Wait(0.5);
        Assert.True(skill.cooldownMask.FillAmount < 1f, $"mask {skill.cooldownMask.FillAmount} timer {skill._timer} of {skill.cooldownTime}");

        // Quit from the pause: auto battle ends and the battle is lost once the popup has closed.
        w.Gm.isAutoPlay = true;
        w.Tap(w.Modal.m_ButtonPause!);
        w.Wait(0.3);
        w.Tap(w.Hub.m_PauseModal!.SceneObject.Transform.Find("Panel/QuitButton")!.SceneObject.GetComponent<Button>()!);
        w.Wait(0.3);
        Assert.False(w.Gm.isAutoPlay);
        Assert.False(w.Gm.isPlaying);
        Assert.True(w.Gm.lose!.ActiveSelf);
        Assert.Equal(1f, w.World.Time.TimeScale);
    }

    [Fact]
    public void Each_skill_button_shows_its_heros_avatar_and_mana_cost_and_greys_while_the_castle_cannot_pay()
    {
        using var w = new MainScene(Wave3);
        w.StartBattle();
        var roster = Gravenhold.Game.Heroes.HeroesManager.instance!;
        var shown = w.Buttons.skillBtnParent!.Children.Select(c => c.SceneObject.GetComponent<UIButtonSkill>()!)
            .Where(b => b.SceneObject.ActiveSelf).ToList();
        Assert.NotEmpty(shown);
        foreach (var button in shown)
        {
            // Finds the hero by the button it holds. Single also fails the test if two heroes
            // share one button or none owns it.
            var hero = roster.GetComponentsInChildren<Gravenhold.Game.Heroes.Hero>(includeInactive: true).Single(h => ReferenceEquals(h.btnSkill, button));
            // The hero's model is named after its id, which leads to the player's entry and from
            // there to the database record with the avatar.
            var def = w.Gm.heroDatabase!.GetDataHero(w.Player.heroes.First(o => hero.SceneObject.Name == "Hero_" + o.id).id)!;
            Assert.Equal(def.avatar, button.icon!.Sprite);
            Assert.StartsWith("hero_", button.icon.Sprite);
            // The mana cost is shown rounded up, so a cost of 7.2 would read 8 and the player is
            // never shown less than is needed.
            Assert.Equal(((int)MathF.Ceiling(hero.activeManaCost)).ToString(System.Globalization.CultureInfo.InvariantCulture),
                button.manaCostText!.Value);
        }
        // Heroes of different callings do not share one picture.
        Assert.Equal(shown.Count, shown.Select(b => b.icon!.Sprite).Distinct().Count());

        w.Tick();
        Assert.All(shown, b => Assert.Equal(Engine.Mathematics.Color.White, b.icon!.Color));
        // Takes away the whole maximum, so no skill can be paid for. The button's tint follows on
        // a later frame, hence the ticks before the check.
        w.Castle.OnReduceMp(w.Castle.GetMaxMP());
        w.Tick(2);
        Assert.All(shown, b => Assert.Equal(UIButtonSkill.ShortOfManaTint, b.icon!.Color));
    }

    [Fact]
    public void A_potion_button_with_none_left_is_greyed()
    {
        using var w = new MainScene(Wave3);
        // Removes the mana potions so that button starts empty, while the health button gets
        // exactly one. Both looks can then be compared in the same battle, and the last use turns
        // the health button grey too.
        w.Player.items.RemoveAll(i => i.itemId == 2);
        w.Player.items.Add(new Item(1, 900, 1, 1, Item.ItemType.HP_POTION, null, 900));
        w.Player.SaveItem();
        w.StartBattle();
        var hp = w.Buttons.m_ButtonHealth!;
        var mp = w.Buttons.m_ButtonMP!;
        Assert.Equal(Engine.Mathematics.Color.White, hp.m_Button!.Colors.Normal);
        Assert.Equal(UIButtonInGame.EmptyTint, mp.m_Button!.Colors.Normal);

        w.Castle.ReceiveDamage(w.Castle.GetMaxHP() / 2);
        w.Tap(hp.m_Button);
        Assert.Equal("0", hp.m_Count!.Value);
        Assert.Equal(UIButtonInGame.EmptyTint, hp.m_Button.Colors.Normal);
    }

    /// <summary>The ranger, who aims its hail of arrows on the map, in the first slot, in a battle with its skill ready.</summary>
    private static Gravenhold.Game.Heroes.Hero AimingRangerInBattle(MainScene w)
    {
        var roster = Gravenhold.Game.Heroes.HeroesManager.instance!;
        // Any entry for this hero or this slot is removed before the new one is added, so neither
        // can appear twice. The roster reads these lists in LoadHeroesData, which therefore comes
        // after all the changes.
        w.Player.heroes.RemoveAll(h => h.id == 1);
        w.Player.heroes.Add(new HeroData { id = 1, level = 1, type = 0 });
        w.Player.slotHeroInfos.RemoveAll(s => s.id == 0);
        w.Player.slotHeroInfos.Add(new SlotHeroData { id = 0, heroId = 1, originalHeroId = 0 });
        // The archer it replaces leaves the slot, as a swap on the heroes screen parks it.
        roster.GetModel(0)!.Transform.Position = Gravenhold.Game.Heroes.PositionHeroManager.ParkPosition;
        roster.LoadHeroesData();
        w.StartBattle();
        var hero = roster.GetComponentsInChildren<Gravenhold.Game.Heroes.Hero>(includeInactive: true)
            .First(h => h.btnSkill != null && h.curSkillType == Gravenhold.Game.Heroes.Hero.SkillType.POSITION_ON_MAP);
        // The cooldown counter runs up to its limit, so setting it to the limit makes the skill
        // ready at once.
        hero._currentActCds = hero.activeSkillCooldowns;
        // The tests take the button's position on screen, so the layout has to be settled before
        // they read it.
        w.World.Ui.ForceLayout();
        return hero;
    }

    /// <summary>
    /// Turns a point in the battle world into the screen position a finger would touch; the depth
    /// is dropped.
    /// </summary>
    private static System.Numerics.Vector2 ScreenOf(MainScene w, System.Numerics.Vector3 point)
    {
        var s3 = w.Gm.mainCam!.WorldToScreenPoint(point);
        return new System.Numerics.Vector2(s3.X, s3.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_aimed_skill_waits_after_a_tap_on_its_button_and_casts_where_a_drag_from_it_ends(bool drag)
    {
        using var w = new MainScene(Wave3);
        var hero = AimingRangerInBattle(w);
        var button = (UIButtonSkill)hero.btnSkill!;
        // Speed and mana are read before the input, so the test can show that waiting for the aim
        // costs nothing and that the speed returns after the cast.
        float speed = w.World.Time.TimeScale;
        float mana = w.Castle.GetMp();
        var onButton = RectUtility.GetScreenCenter(button.SceneObject.Rect());
        var ground = new System.Numerics.Vector3(-1f, 0f, 4f);
        var onField = ScreenOf(w, ground);
        var input = w.World.Input;

        if (drag)
        {
            // One drag in four events: press on the button, move halfway, reach the field still
            // pressed, and let go there. The four ticks let the queued events be played.
            input.QueuePointer(onButton, true);
            input.QueuePointer((onButton + onField) * 0.5f, true);
            input.QueuePointer(onField, true);
            input.QueuePointer(onField, false);
            w.Tick(4);
        }
        else
        {
            w.Game.Host.Tap(onButton);
            // The tap only asked: the marker waits, the battle stands still and nothing is paid.
            w.Tick(10);
            Assert.True(hero._isWaitSelectCast);
            Assert.False(hero._isSkilling);
            Assert.Equal(0f, w.World.Time.TimeScale);
            Assert.True(hero.skillDirection!.ActiveSelf);
            Assert.Equal(mana, w.Castle.GetMp());
            // The second tap gives the target, so the cast starts and time runs again.
            w.Game.Host.Tap(onField);
        }
        Assert.True(hero._isSkilling);
        Assert.False(hero._isWaitSelectCast);
        Assert.Equal(speed, w.World.Time.TimeScale);
        // A tolerance of 0.3 allows for the way from world to screen and back. Height is not
        // compared.
        Assert.Equal(ground.X, hero._posToCastSkill.X, 0.3f);
        Assert.Equal(ground.Z, hero._posToCastSkill.Z, 0.3f);
    }

    [Fact]
    public void A_tap_on_an_aiming_hero_asks_for_the_aim_as_its_button_does()
    {
        using var w = new MainScene(Wave3);
        var hero = AimingRangerInBattle(w);
        float speed = w.World.Time.TimeScale;
        float mana = w.Castle.GetMp();
        // Aims 0.9 above the hero's position, so that the tap lands on the body and not at the
        // feet.
        var onHero = ScreenOf(w, hero.Transform.Position + new System.Numerics.Vector3(0f, 0.9f, 0f));

        w.Game.Host.Tap(onHero);
        w.Tick(10);
        Assert.True(hero._isWaitSelectCast);
        Assert.False(hero._isSkilling);
        Assert.Equal(0f, w.World.Time.TimeScale);
        Assert.Equal(mana, w.Castle.GetMp());

        var ground = new System.Numerics.Vector3(1f, 0f, 5f);
        w.Game.Host.Tap(ScreenOf(w, ground));
        Assert.True(hero._isSkilling);
        Assert.Equal(speed, w.World.Time.TimeScale);
        Assert.Equal(ground.X, hero._posToCastSkill.X, 0.3f);
        Assert.Equal(ground.Z, hero._posToCastSkill.Z, 0.3f);
    }

    /// <summary>
    /// Taps on an aimed skill's button that cannot lead to a marker placed by hand: in auto battle (where only the
    /// hero aims) and between the last kill and the victory panel (where the battle is over). Neither may stop time:
    /// the battle runs on and the victory panel comes.
    /// </summary>
    [Theory]
    [InlineData("auto battle")]
    [InlineData("after the last kill")]
    public void A_tap_on_an_aimed_skill_that_nobody_can_aim_never_stops_the_game(string when)
    {
        using var w = new MainScene(Wave3);
        var hero = AimingRangerInBattle(w);
        var button = (UIButtonSkill)hero.btnSkill!;
        if (when == "auto battle")
        {
            // The flag alone is not enough for this case: the heroes are also told to use their
            // skills by themselves.
            w.Gm.isAutoPlay = true;
            Gravenhold.Game.Heroes.HeroesManager.instance!.SetAllHeroesAutoPlay();
        }
        else
        {
            w.ClearTheField();
            Assert.False(w.Gm.isPlaying);
        }
        // The button has to be on screen still; otherwise the tap would pass this test by reaching
        // nothing.
        Assert.True(button.SceneObject.ActiveInHierarchy);
        double before = w.World.Time.Time;

        w.Tap(button);
        w.Tick(10);
        Assert.False(hero._isWaitSelectCast);
        Assert.False(hero.skillDirection!.ActiveSelf);
        Assert.False(w.Gm.Speed.IsHeld);
        // The button must do more than refuse the aim: game time has to have moved on during the
        // ten ticks.
        Assert.True(w.World.Time.Time > before, "game time stands still");

        if (when == "after the last kill")
        {
            w.Wait(2.2);
            Assert.Equal(1f, w.Victory.GetCanvasGroupAlpha());
        }
    }

    [Fact]
    public void Seven_heroes_get_seven_buttons_and_each_button_casts_its_own_hero()
    {
        using var w = new MainScene(s =>
        {
            Wave3(s);
            s.SetInt(Constant.PLAYER_CASTLE_LEVEL, 20);
        });
        var roster = Gravenhold.Game.Heroes.HeroesManager.instance!;
        // Slot and form: five on the castle (two of them aim on the map), two on the field.
        (int slot, int form)[] team = [(0, 0), (1, 31), (2, 7), (3, 14), (5, 19), (4, 2), (9, 10)];
        // Parks all the models first, so none of the earlier team is left standing in a slot when
        // the new team is loaded.
        foreach (var model in roster.GetComponentsInChildren<Gravenhold.Game.Heroes.Hero>(includeInactive: true))
            model.Transform.Position = Gravenhold.Game.Heroes.PositionHeroManager.ParkPosition;
        w.Player.heroes.Clear();
        w.Player.slotHeroInfos.Clear();
        foreach (var (slot, form) in team)
        {
            w.Player.heroes.Add(new HeroData { id = form, level = 1, type = 0 });
            w.Player.slotHeroInfos.Add(new SlotHeroData { id = slot, heroId = form, originalHeroId = form });
        }
        roster.LoadHeroesData();
        w.StartBattle();

        // The panel has a button for every active skill that a hero in each team slot can have.
        int mostActive = w.Gm.heroDatabase!.ListHero.Max(d => d!.skills.Count(k => k != null && k.type != Gravenhold.Game.Heroes.Hero.SkillType.PASSIVE));
        Assert.True(w.Buttons.skillBtnParent!.ChildCount >= w.Gm.heroSlotParent!.ChildCount * mostActive);
        var buttons = w.Buttons.skillBtnParent.Children.Select(c => c.SceneObject.GetComponent<UIButtonSkill>()!)
            .Where(b => b.SceneObject.ActiveSelf).ToList();
        Assert.Equal(team.Length, buttons.Count);
        var heroes = team.Select(t => roster.GetModel(t.form)!).ToList();
        // Compares order as well as content: the buttons follow the order of the team list, in
        // which slot 5 comes before slot 4, and not the slot numbers.
        Assert.Equal(heroes.Select(h => h.btnSkill), buttons);

        foreach (var (button, hero) in buttons.Zip(heroes))
        {
            // Each round makes all the heroes ready and fills the mana again, because the casts
            // before it have used up some of both.
            foreach (var h in heroes) h._currentActCds = h.activeSkillCooldowns;
            w.Castle.OnIncreaseMp(w.Castle.GetMaxMP());
            // Heroes from earlier rounds may still be casting, so the others are compared with
            // their state just before the tap and not with idle.
            var before = heroes.Where(h => h != hero).Select(h => (h._isSkilling, h._isWaitSelectCast)).ToList();
            w.Tap(button);
            Assert.True(hero._isSkilling || hero._isWaitSelectCast, $"{hero.Name}'s button did not cast it");
            Assert.Equal(before, heroes.Where(h => h != hero).Select(h => (h._isSkilling, h._isWaitSelectCast)));
            // A hero waiting for its target keeps the battle standing still, so the aim is dropped
            // before the next button is tried.
            if (hero._isWaitSelectCast) hero.CancelAim();
        }
    }
}
