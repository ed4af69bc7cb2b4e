/*
 * Runs the autoplay driver through whole games and checks its results, its report lines and what
 * the store holds afterwards. A typical test seeds and flushes the store, starts the scenes,
 * attaches the driver with a number of battles and ticks the host until the driver asks the world
 * to quit. The seeding has to come first, because the game starts from the stored progress. A null
 * failure means the run ended as intended; otherwise the text says what stopped it. The last
 * theory checks only how a level is parsed from text.
 */
using Gravenhold.Game.Data;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;
using GameMode = Gravenhold.Game.Battle.GameManager.GameMode;

namespace Gravenhold.Game.Tests.DevTools;

public sealed class AutoplayDriverTests
{
    [Fact]
    public void A_newcomer_plays_battle_after_battle_from_the_home_screen_through_the_battle_button_and_continue()
    {
        using var game = new GameWorld();
        var lines = new List<string>();
        GameScenes.Start(game.World);
        var driver = AutoplayDriver.Attach(game.World, 2, lines.Add);

        // The run must ask to quit by itself within 36,000 ticks; the limit turns a hung run into
        // a failed test.
        Assert.True(game.Host.TickUntil(() => game.World.QuitRequested, 60 * 60 * 10));
        Assert.Null(driver.failure);
        Assert.Equal(2, driver.played);
        Assert.All(driver.results, r => Assert.True(r.Won));
        Assert.Equal([1, 2], driver.results.Select(r => r.Level));
        // A new player starts at wave 1, so two wins leave wave 3 stored.
        Assert.Equal(3, game.Store.GetInt(Constant.PLAYER_CURRENT_WAVE, 1));
        // Each battle went home through Continue and paid at least its reward.
        Assert.True(MainMenuUI.instance!.m_MainMenuModal!.IsHomeShown);
        Assert.All(driver.results, r => Assert.True(r.Gold >= 85));
        Assert.StartsWith("battle 1 mode=DEFEND level=1 result=win", lines[0]);
    }

    [Fact]
    public void A_run_told_a_wave_stops_home_once_the_saved_wave_reaches_it_and_each_line_counts_the_battles_crystals()
    {
        using var game = new GameWorld();
        game.Store.SetString(Constant.TUTORIAL_STATE, "EndTutorial");
        game.Store.SetInt(Constant.PLAYER_CURRENT_WAVE, 4);
        game.Store.Flush();
        var lines = new List<string>();
        GameScenes.Start(game.World);
        // Ten battles are allowed, but from wave 4 two wins reach wave 6, so the run must stop
        // after the second.
        var driver = AutoplayDriver.Attach(game.World, 10, lines.Add, untilWave: 6);

        Assert.True(game.Host.TickUntil(() => game.World.QuitRequested, 60 * 60 * 10));
        Assert.Null(driver.failure);
        Assert.True(driver.reachedWave);
        Assert.Equal(2, driver.played);
        Assert.Equal(6, game.Store.GetInt(Constant.PLAYER_CURRENT_WAVE, 1));
        // Wave 5 rewards crystals: the lines hold what their battles gave, and they add up to the store.
        var crystals = driver.results.Select(r => r.Crystals ?? -1).ToList();
        Assert.True(game.Store.GetLong(Constant.PLAYER_CRYSTAL) > 0);
        // A result without a crystal count was turned into -1, so a missing count spoils this sum
        // instead of passing as zero.
        Assert.Equal(crystals.Sum(), game.Store.GetLong(Constant.PLAYER_CRYSTAL));
        // Index 1 is the second battle, the one fought at wave 5.
        Assert.Contains($" crystals={crystals[1]} ", lines[1]);
    }

    [Fact]
    public void The_spending_player_buys_a_hero_for_an_open_slot_and_each_line_names_the_team()
    {
        using var game = new GameWorld();
        game.Store.SetLong(Constant.PLAYER_GOLD, 900);
        game.Store.SetInt(Constant.PLAYER_CASTLE_LEVEL, 3);
        game.Store.Flush();
        var lines = new List<string>();
        GameScenes.Start(game.World);
        var driver = AutoplayDriver.Attach(game.World, 1, lines.Add, spend: true);

        Assert.True(game.Host.TickUntil(() => game.World.QuitRequested, 60 * 60 * 10));
        Assert.Null(driver.failure);
        // Slot 1 opened at castle level 3 and stood empty: the cheapest far hero was bought and stood there.
        var player = game.LoadPlayer();
        Assert.NotNull(player.GetHeroDataFromId(1));
        Assert.Equal(1, player.GetSlotHeroDataById(1)!.heroId);
        Assert.Contains(" team=0:0:", lines[0]);
        // The commas on both sides place slot 1 with form 1 between other members, so the bought
        // hero took part in the battle and was not merely owned.
        Assert.Contains(",1:1:1,", lines[0]);
    }

    [Fact]
    public void An_autoplay_of_a_colony_fights_it_conquers_it_and_comes_home_through_the_map()
    {
        using var game = new GameWorld();
        var lines = new List<string>();
        GameScenes.Start(game.World);
        var driver = AutoplayDriver.Attach(game.World, 1, lines.Add, level: AutoplayLevel.Parse("ATTACK:1"));

        Assert.True(game.Host.TickUntil(() => game.World.QuitRequested, 60 * 60 * 10));
        Assert.Null(driver.failure);
        Assert.StartsWith("battle 1 mode=ATTACK level=1 result=win", lines[0]);
        // The conquest has to be in the stored text, not only in the battle's result.
        Assert.Contains("{\"id\":1,\"lv\":0,\"isDefeated\":true}", game.Store.GetString(Constant.PLAYER_COLONIS, ""));
        Assert.Equal(0, BaseScenes.Count);
    }

    [Fact]
    public void A_boss_battle_with_hatchlings_counts_every_death_and_never_fewer_enemies_than_kills()
    {
        using var game = new GameWorld();
        GameScenes.Start(game.World);
        var driver = AutoplayDriver.Attach(game.World, 1, level: AutoplayLevel.Parse("BOSS:1"));

        Assert.True(game.Host.TickUntil(() => game.World.QuitRequested, 60 * 60 * 10));
        Assert.Null(driver.failure);
        var battle = Assert.Single(driver.results);
        // Hatchlings join after the battle has begun. If their deaths were counted but they were
        // not, kills would exceed enemies.
        Assert.InRange(battle.Kills, 1, battle.Enemies);
    }

    [Fact]
    public void An_autoplay_of_a_colony_that_does_not_exist_fails_at_once()
    {
        using var game = new GameWorld();
        GameScenes.Start(game.World);
        var driver = AutoplayDriver.Attach(game.World, 1, level: AutoplayLevel.Parse("ATTACK:99"));
        // The limit is a tenth of the usual one, since the run has to fail without fighting a
        // battle.
        Assert.True(game.Host.TickUntil(() => game.World.QuitRequested, 60 * 60));
        Assert.Equal("the world map has no colony 99", driver.failure);
        Assert.Equal(0, driver.played);
    }

    /// <summary>
    /// Each row lends a single hero form to a player with an empty store, so the tutorial runs
    /// alongside the three battles.
    /// </summary>
    [Theory]
    [InlineData(6)] // an aimed skill: the tutorial's skill step waits for the touch on the field
    [InlineData(1)]
    [InlineData(34)] // a crystal machine alone: no skill button for the step to point at
    public void A_new_player_with_a_lent_team_follows_the_tutorial_and_each_line_names_the_team_that_fought(int form)
    {
        using var game = new GameWorld();
        var lines = new List<string>();
        GameScenes.Start(game.World);
        var driver = AutoplayDriver.Attach(game.World, 3, lines.Add, team: [new Gravenhold.Game.Heroes.LentTeam.Request(null, form)]);

        Assert.True(game.Host.TickUntil(() => game.World.QuitRequested, 60 * 60 * 30));
        Assert.Null(driver.failure);
        Assert.Equal(3, driver.played);
        // The pattern runs from "team=" to the end of the line with room for one entry, so the
        // lent form must have fought alone.
        Assert.All(lines, l => Assert.Matches($" team=\\d+:{form}:1$", l));
        // A state that was never stored reads as "", which is among the refused values below, so a
        // tutorial that never began fails too.
        string step = game.Store.GetString(Constant.TUTORIAL_STATE, "");
        // With a skill to cast the step was done; a team without one leaves it for a battle that has one.
        if (form == 34) Assert.Equal("UsingSkill", step);
        else Assert.DoesNotContain(step, new[] { "", "UsingSkill", "UsingSkillStep2" });
    }

    [Fact]
    public void A_battle_that_cannot_end_is_given_up_and_then_the_run_fails_saying_where_it_stood_within_its_frames()
    {
        using var game = new GameWorld();
        game.Store.SetString(Constant.TUTORIAL_STATE, "EndTutorial");
        game.Store.Flush();
        GameScenes.Start(game.World);
        var driver = AutoplayDriver.Attach(game.World, 2);
        // Both limits are cut to 600 frames so that the driver gives up soon enough to be
        // measured.
        driver.maxBattleFrames = 600;
        driver.maxWaitFrames = 600;
        var stuck = new object();
        // The hold must wait until the battle is running; set earlier, it would stop the game
        // before there was a battle to get stuck in.
        Assert.True(game.Host.TickUntil(() => driver.phase == AutoplayDriver.Phase.InBattle, 60 * 60));
        // Something outside the battle holds the game still for good: no game time passes from here on.
        Gravenhold.Game.Battle.TimeScaleOwner.For(game.World).Hold(stuck);

        long before = game.Host.Frames;
        Assert.True(game.Host.TickUntil(() => game.World.QuitRequested, 60 * 60));
        // 600 frames without headway in the battle and 600 more waiting for home make 1,200; the
        // other 100 leave room for the steps between. Host frames are counted because they go on
        // while game time stands still.
        Assert.InRange(game.Host.Frames - before, 1200, 1300);
        Assert.Equal(0, driver.played);
        Assert.StartsWith("battle 1 did not come back home: no headway for 600 frames", driver.failure);
        Assert.Contains("time scale 0", driver.failure);
    }

    [Fact]
    public void The_lines_of_a_run_with_losses_add_up_to_the_gold_the_store_holds_at_the_end()
    {
        using var game = new GameWorld();
        game.Store.SetString(Constant.TUTORIAL_STATE, "EndTutorial");
        game.Store.SetInt(Constant.PLAYER_CURRENT_WAVE, 12);
        game.Store.SetLong(Constant.PLAYER_GOLD, 1000);
        game.Store.Flush();
        GameScenes.Start(game.World);
        var driver = AutoplayDriver.Attach(game.World, 3);

        Assert.True(game.Host.TickUntil(() => game.World.QuitRequested, 60 * 60 * 30));
        Assert.Null(driver.failure);
        // Makes sure that the run really had a loss, without which the sum below would not cover
        // the case.
        Assert.Contains(driver.results, r => !r.Won);
        long stored = game.LoadPlayer().Gold;
        // Battles lost count in the sum too: the 1,000 at the start plus every line's gold must be
        // exactly what is stored.
        Assert.Equal(stored, 1000 + driver.results.Sum(r => r.Gold));
        // No gold is put down to the time at home, so the battle lines alone explain the
        // difference.
        Assert.Equal((1000L, 0L), (driver.goldAtStart, driver.goldAtHome));
    }

    [Fact]
    public void An_endless_line_names_the_level_the_run_reached_and_not_the_campaign_wave()
    {
        using var game = new GameWorld();
        game.Store.SetString(Constant.TUTORIAL_STATE, "EndTutorial");
        // The campaign wave is set to 40 and the level below must lie between 1 and 39, so a line
        // that reported the campaign wave would fail.
        game.Store.SetInt(Constant.PLAYER_CURRENT_WAVE, 40);
        game.Store.Flush();
        GameScenes.Start(game.World);
        var driver = AutoplayDriver.Attach(game.World, 1, level: AutoplayLevel.Parse("ENDLESSS"));

        Assert.True(game.Host.TickUntil(() => game.World.QuitRequested, 60 * 60 * 30));
        var battle = Assert.Single(driver.results);
        Assert.Equal(Gravenhold.Game.Battle.GameManager.instance!.enemySpawner!._playerWave, battle.Level);
        Assert.InRange(battle.Level, 1, 39);
    }

    /// <summary>
    /// A null mode marks text that must be refused. ATTACK needs a level and takes neither a
    /// negative one nor a word; "1:2" is refused because a mode must be given by name, not by
    /// number. "boss:3" shows that case does not matter, and ENDLESSS and DEFEND stand without a
    /// level, which then reads 0.
    /// </summary>
    [Theory]
    [InlineData("ATTACK:2", GameMode.ATTACK, 2)]
    [InlineData("boss:3", GameMode.BOSS, 3)]
    [InlineData("ENDLESSS", GameMode.ENDLESSS, 0)]
    [InlineData("DEFEND", GameMode.DEFEND, 0)]
    [InlineData("ATTACK", null, 0)]
    [InlineData("ATTACK:-1", null, 0)]
    [InlineData("ATTACK:x", null, 0)]
    [InlineData("1:2", null, 0)]
    [InlineData("SIEGE:1", null, 0)]
    public void The_level_flag_names_a_mode_and_its_level(string text, GameMode? mode, int id)
    {
        if (mode == null)
        {
            Assert.Throws<FormatException>(() => AutoplayLevel.Parse(text));
            return;
        }
        Assert.Equal(new AutoplayLevel(mode.Value, id), AutoplayLevel.Parse(text));
    }
}
