using System.Numerics;
using Gravenhold.Engine.Hosting;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Bench;

/// <summary>
/// The main scene in a battle with a full team against a field kept at a number of enemies: started as the player
/// starts it, with every hero on auto play and a castle that cannot fall. The first field is spread over the lanes,
/// so the measured frames see it whole at once, and each <see cref="Frame"/> replaces the enemies killed at their
/// lane's start before it ticks the world.
/// </summary>
public sealed class BattleField
{
    private readonly HeadlessHost _host;
    private readonly int _enemies;
    // The kinds on the field, in the proportions of a late level.
    private readonly int[][] _kinds = new[] { 0, 0, 0, 11, 11, 2, 3, 3, 5, 7, 1, 4 }.Select(k => new[] { k }).ToArray();

    /// <summary>Loads the main scene with a full team (see <see cref="RealBattle.StoreFullTeam"/>) and starts a battle.</summary>
    public BattleField(HeadlessHost host, int enemies, (int slot, int form)[]? team = null)
        : this(host, enemies, LoadMainScene(host, team))
    {
    }

    private BattleField(HeadlessHost host, int enemies, GameManager game)
    {
        _host = host;
        _enemies = enemies;
        Game = game;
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

    /// <summary>The next battle on the main scene already loaded, after the last one's field was put back.</summary>
    public static BattleField Next(HeadlessHost host, int enemies) => new(host, enemies, GameManager.instance!);

    /// <summary>Loads the main scene with the saved progress of a player with a full team (see <see cref="RealBattle.StoreFullTeam"/>).</summary>
    public static GameManager LoadMainScene(HeadlessHost host, (int slot, int form)[]? team = null)
    {
        var world = host.World;
        RealBattle.StoreFullTeam(world, team);
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.MainGame);
        host.Tick(2);
        return GameManager.instance!;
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

    /// <summary>Gives the battle up and ticks until the field is put back, as between two battles of the autoplay.</summary>
    public void GiveUp()
    {
        if (Game.isPlaying) Game.EndBattleLose();
        _host.TickUntil(() => !Registry.SceneObject.ActiveSelf, 60 * 60);
        _host.Tick(30);
    }
}
