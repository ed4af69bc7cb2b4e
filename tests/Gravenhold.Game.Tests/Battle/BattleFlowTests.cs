using System.Numerics;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;
using static Gravenhold.Game.Battle.GameManager;

namespace Gravenhold.Game.Tests.Battle;

public sealed class BattleFlowTests
{
    // One wave, a grunt on each lane, and 40 gold for the win.
    private const string ThreeGrunts = """
        {"waves":[{"Lane_1":[{"Monsters":[0],"StartDelay":0}],"Lane_2":[{"Monsters":[0],"StartDelay":0.5}],
                   "Lane_3":[{"Monsters":[0],"StartDelay":1}],"duration":5,"rewarded":[[0,40]]}]}
        """;

    // Endless mode only ends when something stops its spawner: here an enemy castle among the grunts.
    /// <summary>Starts a battle of the mode on the fixture level, whatever level the mode asks for.</summary>
    private static void Start(BattleField f, GameMode mode, string level)
    {
        f.Spawner.levelTexts = _ => level;
        switch (mode)
        {
            case GameMode.DEFEND: f.Gm.StartBattle(); break;
            case GameMode.ATTACK: f.Gm.StartAttackBattle(); break;
            case GameMode.ENDLESSS: f.Gm.StartEndlessBattle(); break;
            case GameMode.BOSS: f.Gm.StartBossBattle(2); break;
        }
    }

    [Fact]
    public void A_level_read_again_gives_the_same_waves_totals_and_rewards_as_its_first_reading()
    {
        using var f = new BattleField(wave: 3);
        const string WithoutRewards = """
            {"waves":[{"Lane_1":[{"Monsters":[1,0],"StartDelay":0.25}],"Lane_2":[],"Lane_3":[{"Monsters":[2],"StartDelay":1}],
                       "duration":7,"boss":1},
                      {"Lane_1":[],"Lane_2":[{"Monsters":[0,0,0],"StartDelay":2}],"Lane_3":[],"duration":3}]}
            """;
        string current = ThreeGrunts;
        f.Spawner.levelTexts = _ => current;
        string Read(string level)
        {
            current = level;
            f.Spawner.ReadJsonData(3);
            var s = f.Spawner;
            return Engine.Json.JsonRecord.ToJson(s.listWaveInfo) + " " + s._curWaveTotalInfo + " " + s._monsterCount + " " +
                   Engine.Json.JsonRecord.ToJson(s.rewardItemIds);
        }

        // A level without rewards keeps the rewards of the one read before it, read again or not.
        var first = new[] { Read(ThreeGrunts), Read(WithoutRewards), Read(ThreeGrunts) };
        var again = new[] { Read(ThreeGrunts), Read(WithoutRewards), Read(WithoutRewards), Read(ThreeGrunts) };
        Assert.Equal([first[0], first[1], first[1], first[2]], again);
        Assert.NotEqual(first[0], first[1]);
        Assert.Contains("\"boss\":1", first[1]);
    }

    [Fact]
    public void A_chest_reward_adds_one_chest_of_its_kind_whatever_the_count()
    {
        using var f = new BattleField(wave: 3);
        int before = f.Player.chests[1].number;
        long gold = f.Player.Gold;
        f.Gm.CreditRewards([new Int2(4, 2), new Int2(0, 25)]);
        Assert.Equal(before + 1, f.Player.chests[1].number);
        Assert.Equal(gold + 25, f.Player.Gold);
    }

    [Theory]
    [InlineData(GameMode.DEFEND)]
    [InlineData(GameMode.ATTACK)]
    [InlineData(GameMode.BOSS)]
    public void A_victory_raises_and_saves_the_wave_in_every_mode_with_the_rewards_credited_at_once(GameMode mode)
    {
        using var f = new BattleField(wave: 3);
        // The top speed holds only while a bought speed boost runs.
        Gravenhold.Game.Foundation.Utilities.Utils.SpeedTimeValue = f.Game.Now.AddHours(1);
        f.Gm.SetTimeScale(2f);
        long gold = f.Player.Gold;
        Start(f, mode, ThreeGrunts);
        Assert.True(f.Gm.isPlaying);
        Assert.Equal(mode, f.Gm.currentGameMode);
        Assert.Equal(2f, f.Game.World.Time.TimeScale);

        Assert.True(f.Until(() => f.Registry.enemyList.Count > 0, 5));
        float z = f.Registry.enemyList[0].Transform.Position.Z;
        Assert.InRange(z, -20f, mode == GameMode.ATTACK ? 6.01f : 16.01f);

        Assert.True(f.KillUntilOver());
        Assert.Equal(4, f.Player.Wave);
        Assert.Equal(4, f.SavedWave);
        // The win's rewards (those of the level read last) and every kill, its body gone or still falling, are in
        // the record the moment the win is saved.
        long rewards = f.Spawner.rewardItemIds.Where(r => r.x == 0).Sum(r => r.y);
        long atWin = f.Player.Gold;
        Assert.True(atWin > gold + rewards, $"the kills were not paid with the win: {atWin} against {gold} + {rewards}");
        Assert.False(f.Game.Store.HasPendingChanges);
        // The level read: the campaign's wave, the colony, the boss level. (An endless run is never won: it ends
        // when the player's castle falls.)
        int level = mode switch { GameMode.DEFEND => 3, GameMode.ATTACK => Game.Economy.WorldMapManager.selectedColonyId, _ => 2 };
        Assert.Equal(level, f.Spawner._playerWave);
        Assert.Equal(1f, f.Game.World.Time.TimeScale);
        Assert.Equal(2f, f.Game.Store.GetFloat(Constant.GAME_SPEED, 1f));

        // The victory panel presents them; its Continue puts the field back.
        var victory = Gravenhold.Game.UI.Home.MainMenuUI.instance!.victoryPanel!;
        Assert.True(f.Until(() => victory.IsContinueShown, 10));
        victory.OnClickContinue();
        Assert.True(f.Until(() => !f.Registry.SceneObject.ActiveSelf, 10));
        Assert.False(f.Spawner.SceneObject.ActiveSelf);
        Assert.Empty(f.Pools.enemyPool.SelectMany(p => p.outPoolObjs));
        // The bodies that went after the win paid nothing more.
        Assert.Equal(atWin, f.Player.Gold);
    }

    [Theory]
    [InlineData(GameMode.DEFEND)]
    [InlineData(GameMode.ENDLESSS)]
    public void A_defeat_saves_nothing_but_the_endless_best_and_clears_the_field_after_the_banner(GameMode mode)
    {
        using var f = new BattleField(wave: 3);
        long gold = f.Player.Gold;
        Start(f, mode, ThreeGrunts);
        Assert.True(f.Until(() => f.Registry.enemyList.Count == 3, 5));
        f.Registry.enemyList[0].ReceiveDamage(7, false);

        f.Castle.ReceiveDamage(f.Castle.GetCurHP());
        Assert.False(f.Gm.isPlaying);
        Assert.Equal(3, f.Player.Wave);
        Assert.Equal(3, f.SavedWave);
        Assert.Equal(gold, f.Player.Gold);
        string best = f.Game.Store.GetString(Constant.PLAYER_ENDLESS_HIGHEST_DMG, "none");
        Assert.Equal(mode == GameMode.ENDLESSS ? "7" : "none", best);

        // The banner runs for 2.3 s while the field keeps going (endless spawning too); then the enemies are taken away.
        f.Seconds(1.5);
        Assert.True(f.Registry.enemyList.Count >= 3);
        Assert.True(f.Gm.lose!.ActiveSelf);
        f.Seconds(1.0);
        Assert.Empty(f.Registry.enemyList);
        Assert.False(f.Gm.lose.ActiveSelf);
        Assert.False(f.Registry.SceneObject.ActiveSelf);
        Assert.DoesNotContain(f.Pools.enemyPool.SelectMany(p => p.outPoolObjs), o => o.ActiveSelf);
    }

    [Fact]
    public void The_spawner_sends_each_lanes_groups_after_their_delays_and_the_waves_after_their_durations()
    {
        // Wave 1 (6 s): lane 0 sends one at 1 s, two 2 s later, and a third group 9 s later that the wave's end drops;
        // lanes 1 and 2 send one each at 0 and 0.5 s. Wave 2 (20 s, the last) starts at 6 s and stops spawning as
        // soon as its lanes are done, at 8 s.
        const string level = """
            {"waves":[
              {"Lane_1":[{"Monsters":[0],"StartDelay":1},{"Monsters":[0,0],"StartDelay":2},{"Monsters":[0],"StartDelay":9}],
               "Lane_2":[{"Monsters":[0],"StartDelay":0}],"Lane_3":[{"Monsters":[0],"StartDelay":0.5}],"duration":6},
              {"Lane_1":[{"Monsters":[0],"StartDelay":1}],"Lane_2":[{"Monsters":[0],"StartDelay":2}],
               "Lane_3":[{"Monsters":[0],"StartDelay":0.5}],"duration":20,"rewarded":[[0,10]]}]}
            """;
        using var f = new BattleField();
        Start(f, GameMode.DEFEND, level);
        Assert.Equal(9, f.Spawner._monsterCount);

        var spawns = new List<(double time, float x)>();
        double start = f.Now;
        double? stopped = null;
        int seen = 0;
        while (f.Now - start < 12)
        {
            f.Tick();
            int count = f.Spawner._curMonsterCount;
            var live = f.Registry.enemyList;
            for (int k = count - seen; k > 0; k--) spawns.Add((f.Now - start, live[^k].startPos.X));
            seen = count;
            if (stopped == null && f.Spawner.isStopSpawn) stopped = f.Now - start;
        }

        (double time, float x)[] expected =
        [
            (0.0, -0.5f), (0.5, 2.5f), (1.0, -3.5f), (3.0, -3.5f), (3.0, -0.5f),
            (6.5, 2.5f), (7.0, -3.5f), (8.0, -0.5f),
        ];
        Assert.Equal(expected.Length, spawns.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.InRange(spawns[i].time, expected[i].time - 0.001, expected[i].time + 0.07);
            Assert.Equal(expected[i].x, spawns[i].x, 3);
        }
        Assert.NotNull(stopped);
        Assert.InRange(stopped!.Value, 8.0, 8.1);
    }

    [Theory]
    [InlineData(GameMode.ATTACK)]
    [InlineData(GameMode.BOSS)]
    public void A_world_map_or_boss_level_that_is_missing_is_given_up_not_won(GameMode mode)
    {
        using var f = new BattleField(wave: 3);
        if (mode == GameMode.ATTACK)
        {
            Game.Economy.WorldMapManager.selectedColonyId = 999;
            f.Gm.StartAttackBattle();
        }
        else f.Gm.StartBossBattle(999);
        Assert.False(f.Gm.isPlaying);
        Assert.Equal(3, f.SavedWave);
        Assert.True(f.Game.LoggedError("No level to play"));
    }

    [Fact]
    public void A_missing_campaign_level_falls_back_to_a_level_from_20_to_59_and_scales_by_the_wave_asked_for()
    {
        using var f = new BattleField(wave: 100);
        f.Gm.StartBattle();
        Assert.Equal(100, f.Spawner._playerWave);
        Assert.InRange(f.Spawner._realWave, 20, 59);
        Assert.NotEmpty(f.Spawner.listWaveInfo);

        var row = ConfigManager.instance!.multiplyIndexList[99];
        Assert.Equal((row[0], row[1], row[2]), f.Spawner.Multipliers());

        // With a table shorter than the wave, the level's own formula runs on the level actually played.
        ConfigManager.instance.multiplyIndexList.RemoveRange(50, ConfigManager.instance.multiplyIndexList.Count - 50);
        var info = f.Spawner._curWaveTotalInfo;
        Assert.Equal(EnemySpawner.FormulaMultipliers(f.Spawner._realWave, info.X, info.Y, info.Z), f.Spawner.Multipliers());
    }

    [Fact]
    public void The_level_formula_scales_health_damage_and_gold_as_in_the_worked_example()
    {
        var (hp, dmg, gold) = EnemySpawner.FormulaMultipliers(45, 40, 800, 60);
        Assert.Equal(402.6667f, dmg, 3);
        Assert.Equal(0.75f, hp, 3);
        Assert.Equal(201.7083f, gold, 3);

        using var f = new BattleField(wave: 45);
        ConfigManager.instance!.multiplyIndexList.Clear();
        f.Spawner.listEnemy.Add(new MonsterScriptableObject
        {
            enemyPoolId = 0,
            health = 200,
            damage = 2,
            walkSpeed = 1f,
            attackRange = 1f,
            scaleRate = 1f,
            isOnLand = true,
            itemInfo = [new Int2(0, 4), new Int2(1, 1)],
        });
        f.Spawner._playerWave = f.Spawner._realWave = 45;
        f.Spawner._curWaveTotalInfo = new Vector4(40, 800, 60, 0);
        f.Spawner.SpawnEnemy([f.Spawner.listEnemy.Count - 1], 1);
        var e = f.Registry.enemyList[^1];
        Assert.Equal(350, e.Health);
        Assert.Equal(807, e.Damage);
        Assert.Equal([new Int2(0, 810), new Int2(1, 1)], e.rewardeds);
    }

    [Fact]
    public void A_pooled_enemy_serving_monsters_with_different_drop_counts_carries_each_lifes_own_drops()
    {
        using var f = new BattleField();
        ConfigManager.instance!.multiplyIndexList.Clear();
        f.Spawner._playerWave = f.Spawner._realWave = 1;
        int Add(params Int2[] drops)
        {
            f.Spawner.listEnemy.Add(new MonsterScriptableObject
            {
                enemyPoolId = 0,
                health = 100,
                damage = 1,
                walkSpeed = 1f,
                attackRange = 1f,
                scaleRate = 1f,
                isOnLand = true,
                itemInfo = drops,
            });
            return f.Spawner.listEnemy.Count - 1;
        }
        int two = Add(new Int2(3, 1), new Int2(4, 2)), one = Add(new Int2(5, 7));
        var pool = f.Pools.enemyPool[0];

        Enemy Life(int id)
        {
            f.Spawner.SpawnEnemy([id], 1);
            var e = f.Registry.enemyList[^1];
            f.Registry.enemyList.Remove(e);
            pool.ReturnObject(e.SceneObject);
            return e;
        }
        var first = Life(two);
        var firstDrops = first.rewardeds;
        Assert.Equal([new Int2(3, 1), new Int2(4, 2)], firstDrops);
        // The same clone comes back from the pool as a monster of one drop, then as one of two again.
        var second = Life(one);
        Assert.Same(first, second);
        Assert.Equal([new Int2(5, 7)], second.rewardeds);
        Assert.Equal([new Int2(3, 1), new Int2(4, 2)], firstDrops);
        var third = Life(two);
        Assert.Same(firstDrops, third.rewardeds);
        Assert.Equal([new Int2(3, 1), new Int2(4, 2)], third.rewardeds);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(2, 0, 1, 0, 1, 0, 0, 0, 0)]
    [InlineData(3, 1, 1, 1, 1, 0, 0, 0, 0)]
    [InlineData(4, 1, 1, 1, 1, 0, 1, 0, 0)]
    [InlineData(10, 1, 1, 1, 1, 0, 1, 0, 1)]
    [InlineData(15, 1, 1, 1, 1, 1, 1, 0, 1)]
    [InlineData(20, 1, 1, 1, 1, 1, 1, 1, 1)]
    public void The_wave_unlocks_the_home_features(int wave, params int[] expected)
    {
        using var f = new BattleField(wave);
        var screens = new FeatureScreens();
        f.Gm.screens = screens;
        f.Gm.ActiveFeatureButton();
        Assert.Equal(expected, screens.Features);
    }

    [Fact]
    public void A_shake_while_the_camera_travels_and_a_light_change_while_one_runs_are_dropped()
    {
        using var f = new BattleField();
        var gm = f.Gm;
        var cam = gm.mainCam!.Transform;
        gm.OnClickView_2();
        Assert.True(gm.IsCameraBusy());
        gm.ShakeCam(1f, 0.3f);
        f.Seconds(1.05);
        Assert.False(gm.IsCameraBusy());
        Assert.True(Vector3.Distance(gm.view_2!.Position, cam.Position) < 1e-3f);

        gm.ShakeCam(0.5f, 0.4f);
        Assert.True(gm.IsCameraBusy());
        f.Seconds(0.2);
        Assert.True(Vector3.Distance(gm.view_2.Position, cam.Position) > 0.1f);
        f.Seconds(0.25);
        Assert.False(gm.IsCameraBusy());
        Assert.True(Vector3.Distance(gm.view_2.Position, cam.Position) < 1e-3f);

        var light = gm.gameLight!;
        light.Intensity = 1f;
        gm.ChangeLight(0f, 0.5f);
        gm.ChangeLight(2f, 0.5f);
        f.Seconds(0.6);
        Assert.Equal(0f, light.Intensity, 3);

        Assert.Null(gm.GetIcon(null));
        Assert.Equal("<sprite name=\"gold\"> ", gm.GetIcon("gold"));
    }

    private sealed class FeatureScreens : BattleScreens
    {
        public int[] Features = [];

        public override void ShowFeatureButtons(int inventory, int archer, int playerSkill, int castle, int worldMap,
            int treasure, int fightBoss, int endless) =>
            Features = [inventory, archer, playerSkill, castle, worldMap, treasure, fightBoss, endless];
    }

    /// <summary>
    /// The home screen puts the light out now and then; the battle after it is lit as every battle is, whether the
    /// light went out long ago or is still going out when the battle starts.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(2.0)]
    public void A_battle_starts_in_its_own_light_after_the_home_screen_put_it_out(double dimmedFor)
    {
        using var f = new BattleField();
        var light = f.Gm.gameLight!;
        f.Gm.ChangeLight(0f, 0.5f);
        f.Seconds(dimmedFor);
        Assert.True(light.Intensity < GameManager.BattleLight);
        f.Gm.StartBattle();
        f.Seconds(1.1);
        Assert.Equal(GameManager.BattleLight, light.Intensity, 3);
    }

    /// <summary>The wave bar names the level: the campaign's wave, or a colony by its title (colony 0 is no "Wave 0").</summary>
    [Theory]
    [InlineData(GameMode.DEFEND, 0, "Wave 3")]
    [InlineData(GameMode.ATTACK, 0, "Millbrook")]
    [InlineData(GameMode.ATTACK, 2, "Greywatch")]
    public void The_wave_bar_names_a_campaign_wave_by_its_number_and_a_colony_by_its_title(GameMode mode, int colony, string caption)
    {
        using var f = new BattleField(wave: 3);
        Game.Economy.WorldMapManager.selectedColonyId = colony;
        Start(f, mode, ThreeGrunts);
        var bar = Game.UI.Framework.HealthBossInGameUI.instance!;
        Assert.True(bar.SceneObject.ActiveInHierarchy);
        Assert.Equal(caption, bar.m_WaveText!.Value);
    }
}
