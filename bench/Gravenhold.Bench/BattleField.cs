using System.Numerics;
using Gravenhold.Engine.Hosting;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Bench;

/// <summary>
/// The main scene in a battle with a full team against a field kept at a number of enemies: the first field is
/// spread over the lanes, so the measured frames see it whole at once, and each <see cref="Frame"/> replaces the
/// enemies killed at their lane's start before it ticks the world. The castle is hit but cannot fall.
/// </summary>
public sealed class BattleField
{
    private readonly HeadlessHost _host;
    private readonly int _enemies;
    // The kinds on the field, in the same proportions of a late level as the headless battle lines.
    private readonly int[][] _kinds = new[] { 0, 0, 0, 11, 11, 2, 3, 3, 5, 7, 1, 4 }.Select(k => new[] { k }).ToArray();

    public BattleField(HeadlessHost host, int enemies, (int slot, int form)[]? team = null)
    {
        _host = host;
        _enemies = enemies;
        var world = host.World;
        RealBattle.StoreFullTeam(world, team);
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.MainGame);
        host.Tick(2);

        Game = GameManager.instance!;
        Game.StartBattle();
        HeroesManager.instance?.SetAllHeroesAutoPlay();
        Spawner = Game.enemySpawner!;
        Registry = Game.enemyManager!;
        if (Castle.instance?.healthSystem is { } castleHealth)
        {
            castleHealth.healthAmountMax = 1e12f;
            castleHealth.healthAmount = 1e12f;
        }
        var rnd = new Random(3);
        for (int i = 0; i < enemies; i++)
        {
            Spawner.SpawnEnemy(_kinds[i % _kinds.Length], i % 3);
            var e = Registry.enemyList[^1];
            e.Transform.Position = new Vector3(-5f + (float)rnd.NextDouble() * 10f, e.Transform.Position.Y, 6f + (float)rnd.NextDouble() * 30f);
        }
    }

    public GameManager Game { get; }

    public EnemySpawner Spawner { get; }

    public EnemyManager Registry { get; }

    /// <summary>Enemies spawned so far to replace those killed.</summary>
    public int Replaced { get; private set; }

    public void Frame()
    {
        for (int missing = _enemies - Registry.enemyList.Count; missing > 0; missing--, Replaced++)
            Spawner.SpawnEnemy(_kinds[Replaced % _kinds.Length], Replaced % 3);
        _host.Tick();
    }
}
