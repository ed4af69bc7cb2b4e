using System.Numerics;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Battle;

/// <summary>The real main scene on a headless host, brought up and ready for a battle.</summary>
public sealed class BattleField : IDisposable
{
    public BattleField(int wave = 1)
    {
        Game = new GameWorld();
        if (wave != 1) Game.Store.SetInt(Constant.PLAYER_CURRENT_WAVE, wave);
        GameScenes.Register(Game.World);
        Game.World.Scenes.Load(GameScenes.MainGame);
        Game.Host.Tick(2);
    }

    public GameWorld Game { get; }
    public GameManager Gm => GameManager.instance!;
    public EnemySpawner Spawner => Gm.enemySpawner!;
    public EnemyManager Registry => Gm.enemyManager!;
    public Castle Castle => Castle.instance!;
    public PlayerData Player => Gm.playerData!;
    public PoolManager Pools => PoolManager.instance!;
    public double Now => Game.World.Time.Time;

    /// <summary>The wave as saved in the store (what a restart would read).</summary>
    public int SavedWave => Game.Store.GetInt(Constant.PLAYER_CURRENT_WAVE, 1);

    public void Tick(int frames = 1) => Game.Host.Tick(frames);

    public void Seconds(double seconds) => Game.Host.Tick((int)Math.Round(seconds * 60));

    /// <summary>Ticks until <paramref name="condition"/> holds; false when it never did within the game seconds given.</summary>
    public bool Until(Func<bool> condition, double maxSeconds = 120) => Game.Host.TickUntil(condition, (int)(maxSeconds * 60));

    /// <summary>Every live enemy takes a blow of its whole health.</summary>
    public void KillLive()
    {
        foreach (var e in Registry.enemyList.ToArray()) e.ReceiveDamage(e.curHealth + 1, false);
    }

    /// <summary>Kills what spawns until the battle is over.</summary>
    public bool KillUntilOver(double maxSeconds = 300) => Until(() =>
    {
        KillLive();
        return !Gm.isPlaying;
    }, maxSeconds);

    /// <summary>
    /// An enemy of monster <paramref name="id"/> placed as the spawner would, at <paramref name="position"/>, outside
    /// any battle unless one runs; nothing moves it until a battle activates the registry.
    /// </summary>
    public Enemy Spawn(int id, Vector3 position, int lane = 1)
    {
        Spawner.SpawnEnemy([id], lane);
        var e = Registry.enemyList[^1];
        e.Transform.Position = position;
        e.startPos = position;
        return e;
    }

    public void Dispose() => Game.Dispose();
}
