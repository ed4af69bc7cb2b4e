using System.Numerics;
using Gravenhold.Engine.Hosting;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Bench;

/// <summary>
/// The main scene in a battle with a full team against a field kept at a number of enemies: started from the home
/// screen's battle button as the player starts it (the tutorial long over), with every hero casting by itself and a
/// castle that cannot fall. The first field is spread over the lanes, so the measured frames see it whole at once.
/// Each <see cref="Frame"/> replaces the enemies killed at their lane's start, and when the heroes have killed fewer
/// than <see cref="DeathsPerSecond"/> asks for by then, strikes the first enemy of the live list down (the one the
/// heroes most often go for) with a blow of its own hit points, so that enemies die through the game's own death
/// path at the rate of a real battle however the crowd holds the heroes off; then it ticks the world.
/// </summary>
public sealed class BattleField
{
    private readonly HeadlessHost _host;
    private readonly int _enemies;
    // The kinds on the field, in the proportions of a late level.
    private readonly int[][] _kinds = new[] { 0, 0, 0, 11, 11, 2, 3, 3, 5, 7, 1, 4 }.Select(k => new[] { k }).ToArray();
    private readonly double _start;
    private readonly int _deathsAtStart;
    private bool _committed;

    /// <summary>Loads the main scene with a full team (see <see cref="RealBattle.StoreFullTeam"/>) and starts a battle.</summary>
    public BattleField(HeadlessHost host, int enemies, (int slot, int form)[]? team = null, double deathsPerSecond = 0, bool castleHolds = true)
        : this(host, enemies, LoadMainScene(host, team), deathsPerSecond, castleHolds)
    {
    }

    private BattleField(HeadlessHost host, int enemies, GameManager game, double deathsPerSecond, bool castleHolds)
    {
        _host = host;
        _enemies = enemies;
        Game = game;
        DeathsPerSecond = deathsPerSecond;
        if (MainMenuUI.instance is { } hub) hub.StartBattle();
        else Game.StartBattle();
        // The player lets every hero cast its skills as they come ready.
        if (HeroesManager.instance is { } roster)
            foreach (var hero in roster._listEquipedHeroes) hero.isAutoSkill = true;
        Spawner = Game.enemySpawner!;
        Registry = Game.enemyManager!;
        if (castleHolds && Castle.instance?.healthSystem is { } castleHealth)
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
        _start = host.World.Time.Time;
        _deathsAtStart = Registry.deaths;
        host.World.Store.Committed += () => _committed = true;
    }

    /// <summary>The next battle on the main scene already loaded, after the last one's field was put back.</summary>
    public static BattleField Next(HeadlessHost host, int enemies, double deathsPerSecond = 0) =>
        new(host, enemies, GameManager.instance!, deathsPerSecond, castleHolds: true);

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

    /// <summary>Enemies a second that die at least, counted from the battle's start (0: only the heroes' kills).</summary>
    public double DeathsPerSecond { get; }

    /// <summary>Enemies spawned so far to replace those killed.</summary>
    public int Replaced { get; private set; }

    /// <summary>Enemies struck down so far to keep to <see cref="DeathsPerSecond"/>.</summary>
    public int StruckDown { get; private set; }

    /// <summary>Enemies that died since the battle started, hatchlings and summons included.</summary>
    public int Deaths => Registry.deaths - _deathsAtStart;

    /// <summary>
    /// One frame of the battle; true when it had a kill in it: an enemy died in it, a fallen enemy paid its reward
    /// (experience, drops) in it, or the battle's store batch committed what the rewards wrote.
    /// </summary>
    public bool Frame()
    {
        for (int missing = _enemies - Registry.enemyList.Count; missing > 0; missing--, Replaced++)
            Spawner.SpawnEnemy(_kinds[Replaced % _kinds.Length], Replaced % 3);
        var player = Game.playerData!;
        int deathsBefore = Registry.deaths;
        float expBefore = player.CurrentExp;
        long goldBefore = player.Gold;
        _committed = false;
        if (DeathsPerSecond > 0 && Game.isPlaying)
        {
            int due = (int)((_host.World.Time.Time - _start) * DeathsPerSecond) - Deaths;
            for (; due > 0 && Registry.enemyList.Count > 0; due--, StruckDown++)
            {
                var e = Registry.enemyList[0];
                e.ReceiveDamage(Math.Max(e.curHealth, 1), false);
                if (Registry.enemyList.Count > 0 && ReferenceEquals(Registry.enemyList[0], e)) break;
            }
        }
        _host.Tick();
        return Registry.deaths != deathsBefore || _committed || player.CurrentExp != expBefore || player.Gold != goldBefore;
    }

    /// <summary>Gives the battle up and ticks until the field is put back, as between two battles of the autoplay.</summary>
    public void GiveUp()
    {
        if (Game.isPlaying) Game.EndBattleLose();
        _host.TickUntil(() => !Registry.SceneObject.ActiveSelf, 60 * 60);
        _host.Tick(30);
    }
}
