using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.Units;

namespace Gravenhold.Bench;

/// <summary>
/// A running battle of the real main scene, no drawing: the frame update with its physics steps, for 50, 100, 300
/// and 1,000 live enemies against a full team of heroes and the twelve wall troops, with 200 missiles in the air.
/// The enemies cannot die and walk slowly down the lanes, so the numbers stay the same while the field fights;
/// the allocations are those of the frames measured, after the pools have warmed up.
/// </summary>
public static class BattleBench
{
    private const int Missiles = 200;
    private const int WarmupFrames = 1200;
    private const int MeasuredFrames = 600;

    // The kinds on the field, in the proportions of a late level.
    private static readonly int[] Kinds = [0, 0, 0, 11, 11, 2, 3, 3, 5, 7, 1, 4];

    public static void Run()
    {
        foreach (int n in new[] { 50, 100, 300, 1000 })
        {
            var (micros, bytes, units, missiles) = Measure(n);
            BenchRunner.Report(string.Create(CultureInfo.InvariantCulture,
                $"battle frame, {n} enemies, {units} heroes and troops, {missiles} missiles"), (micros, bytes));
        }
    }

    private static (double micros, double bytes, int units, int missiles) Measure(int enemies)
    {
        var dir = BenchRunner.TempDataDir();
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 7, LogToConsole = false });
        var world = host.World;
        StoreFullTeam(world);
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.MainGame);
        host.Tick(2);

        var gm = GameManager.instance!;
        gm.StartBattle();
        var spawner = gm.enemySpawner!;
        spawner.isStopSpawn = true;
        spawner.listWaveInfo.Clear();
        if (Castle.instance?.healthSystem is { } castleHealth)
        {
            castleHealth.healthAmountMax = 1e9f;
            castleHealth.healthAmount = 1e9f;
        }

        var rnd = new Random(3);
        var registry = gm.enemyManager!;
        for (int i = 0; i < enemies; i++)
        {
            spawner.SpawnEnemy([Kinds[i % Kinds.Length]], i % 3);
            var e = registry.enemyList[^1];
            var p = new Vector3(-5f + (float)rnd.NextDouble() * 10f, e.Transform.Position.Y, 6f + (float)rnd.NextDouble() * 30f);
            e.Transform.Position = p;
            e.Health = e.curHealth = 100_000_000;
            e.MoveSpeed = 0.12f;
        }

        // Missiles wandering over the field above every head, each a body and a trigger in the physics.
        var pool = PoolManager.instance!.projectilePool[MainGameUnits.StoneProjectile];
        for (int i = 0; i < Missiles; i++)
        {
            var obj = pool.GetObject()!;
            var m = obj.GetComponent<Projectile>()!;
            m.lifeTime = 1e6f;
            m.isRandomMove = true;
            m.chasingSpeed = 1.5f;
            obj.Transform.Position = new Vector3(-4f + (float)rnd.NextDouble() * 8f, 8f, (float)rnd.NextDouble() * 12f);
            obj.SetActive(true);
            if (m.rig != null)
            {
                m.rig.UseGravity = false;
                m.rig.Velocity = Vector3.Zero;
            }
            m.targetPos = new Vector3(0f, 0f, 5f);
        }

        for (int i = 0; i < WarmupFrames; i++) host.Tick();
        int units = (HeroesManager.instance?.onLandHeroesList.Count ?? 0) + (HeroesManager.instance?.onCastleHeroesList.Count ?? 0)
            + (ArcherManager.instance?.GetListArcher() ?? 0);
        int flying = pool.outPoolObjs.Count(o => o.ActiveSelf);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) host.Tick();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (!gm.isPlaying || registry.enemyList.Count != enemies)
            Console.Error.WriteLine($"the battle changed while measured: {registry.enemyList.Count} enemies, playing {gm.isPlaying}");
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / MeasuredFrames, (after - before) / (double)MeasuredFrames, units, flying);
    }

    /// <summary>Saved progress of a player with every hero slot filled and all twelve wall places taken.</summary>
    private static void StoreFullTeam(World world)
    {
        var store = world.Store;
        var heroes = new List<HeroData>();
        var slots = new List<SlotHeroData>();
        int[] ids = [0, 1, 2, 3, 4, 5];
        for (int i = 0; i < ids.Length; i++)
        {
            heroes.Add(new HeroData { type = ids[i] < 2 ? 0 : 1, id = ids[i], level = 10 });
            slots.Add(new SlotHeroData { originalHeroId = ids[i], id = i, heroId = ids[i] });
        }
        var archers = new List<ArcherData>();
        for (int r = 0; r < ArcherManager.Rows; r++)
            for (int c = 0; c < ArcherManager.Columns; c++) archers.Add(new ArcherData(r, c, 3));
        store.SetString(Constant.PLAYER_HEROES, JsonListText.Write(PlayerData.HeroesMember, heroes));
        store.SetString(Constant.PLAYER_SLOTS_HERO, JsonListText.Write(PlayerData.SlotsMember, slots));
        store.SetString(Constant.PLAYER_ARCHERS, JsonListText.Write(PlayerData.ArchersMember, archers));
        store.SetInt(Constant.PLAYER_CASTLE_LEVEL, 60);
        store.SetInt(Constant.PLAYER_CURRENT_WAVE, 30);
        store.Flush();
    }
}
