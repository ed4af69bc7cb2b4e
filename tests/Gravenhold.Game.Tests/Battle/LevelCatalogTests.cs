/*
 * Checks the level catalog against the game's own assets, then plays boss levels through the
 * autoplay driver. The catalog test reads the levels from a BattleField's resources and follows
 * boss and monster ids into that field's enemy pools. The autoplay test builds a full GameWorld,
 * starts its scenes before attaching the driver, and ticks the host until the battle and then the
 * boss appear.
 */
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Battle;

public sealed class LevelCatalogTests
{
    [Fact]
    public void The_catalog_lists_every_level_once_with_its_monsters_and_every_monster_has_its_enemy()
    {
        using var f = new BattleField();
        var levels = LevelCatalog.All(f.Game.World.Resources);
        Assert.Equal(levels.Count, levels.Select(l => l.Key).Distinct().Count());
        Assert.Contains(levels, l => l.ToString() == "level BOSS:1 name=\"Venom Queen\" enemies=14");
        Assert.Contains(levels, l => l.ToString().StartsWith("level BOSS:2 name=\"Fire Dragon\" enemies=", StringComparison.Ordinal));
        Assert.Single(levels, l => l.Mode == GameManager.GameMode.ENDLESSS && l.Key == "ENDLESSS");
        Assert.All(levels, l => Assert.True(l.Enemies > 0, l.Key));

        // Every boss the chooser lists has its level, and every monster of every level comes from a pool with an enemy in it.
        var bosses = f.Game.World.Resources.LoadAsset<BossFightDatabase>(LevelCatalog.BossList)!;
        // Mode and id are matched together, so a level of another mode with the same number does
        // not count.
        Assert.All(bosses.ListLevel, b => Assert.Contains(levels, l => l.Mode == GameManager.GameMode.BOSS && l.Id == b.IDLevel));
        // IDBoss indexes the pools directly, while a monster id below goes through its listEnemy
        // entry to enemyPoolId.
        Assert.All(bosses.ListLevel, b => Assert.NotNull(f.Pools.enemyPool[b.IDBoss].templateObject!.GetComponent<Enemy>()));
        for (int id = 0; id < f.Spawner.listEnemy.Count; id++)
        {
            var pool = f.Pools.enemyPool[f.Spawner.listEnemy[id].enemyPoolId];
            var template = pool.templateObject;
            // A missing template fails too, because both null-conditional lookups then give null.
            Assert.True(template?.GetComponent<Enemy>() != null || template?.GetComponent<SpiderEgg>() != null, $"monster {id}");
        }
    }

    [Theory]
    [InlineData(1, typeof(BossSpiderVenom))]
    [InlineData(2, typeof(DragonFire))]
    public void The_autoplay_starts_a_boss_level_from_the_home_screen_and_reports_it(int boss, Type kind)
    {
        using var game = new GameWorld();
        GameScenes.Start(game.World);
        var driver = AutoplayDriver.Attach(game.World, 1, _ => { }, level: AutoplayLevel.Parse("BOSS:" + boss));
        Assert.True(game.Host.TickUntil(() => GameManager.instance is { isPlaying: true }, 60 * 20));
        var gm = GameManager.instance!;
        Assert.Equal(GameManager.GameMode.BOSS, gm.currentGameMode);
        Assert.Equal(boss, gm.levelBossFight);
        // The exact type is compared, so a subclass of the expected boss would not pass.
        Assert.True(game.Host.TickUntil(() => gm.enemyManager!.enemyList.Any(e => e.GetType() == kind), 60 * 30));
        Assert.Equal(1, game.Store.GetInt(Constant.PLAYER_CURRENT_WAVE, 1));
        _ = driver;
    }
}
