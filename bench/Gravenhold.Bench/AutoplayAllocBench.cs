using System.Globalization;
using System.Runtime.CompilerServices;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Bench;

/// <summary>
/// What a 20-battle headless autoplay allocates once its first battle is over, played as the autoplay plays it:
/// each battle's managed bytes split into its start, its frames (those with a kill apart), the frame it ends in and
/// the field's put-back; the collections; and the runtime's allocation samples of battles 2-20 by type. A tool for
/// finding what allocates, not a figure to meet.
/// </summary>
public static class AutoplayAllocBench
{
    [ModuleInitializer]
    internal static void Register() => BenchRunner.Register("autoplay-alloc", Run);

    public static void Run()
    {
        var dir = BenchRunner.TempDataDir();
        try
        {
            using var sampler = new AllocationSampler();
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 11, LogToConsole = false });
            host.World.Animation.SkipUnseenPoses = true;
            host.World.Render.NobodyDraws = true;
            GameScenes.Start(host.World);
            if (!host.TickUntil(() => GameManager.instance is { playerData: not null } gm && gm.WorldOrNull != null, 60 * 30))
            {
                Console.Out.WriteLine("the main scene did not start");
                return;
            }
            var manager = GameManager.instance!;
            manager.isAutoPlay = true;
            long totalAtFirst = 0;
            int collectionsAtFirst = 0;
            for (int n = 1; n <= 20; n++)
            {
                var phases = PlayOne(host, manager);
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"battle {n,2}: start {phases.Start / 1024,5} KB  frames {phases.Frames / 1024,5} KB ({phases.KillFrames / 1024} KB in {phases.KillFrameCount} with a kill, {phases.QuietFrames} B in {phases.QuietFrameCount} without)  end {phases.End / 1024,5} KB  put-back {phases.PutBack / 1024,5} KB  gc {Collections(),3}"));
                if (n == 1)
                {
                    totalAtFirst = GC.GetTotalAllocatedBytes(precise: true);
                    collectionsAtFirst = Collections();
                    sampler.On = true;
                }
            }
            sampler.On = false;
            long total = GC.GetTotalAllocatedBytes(precise: true) - totalAtFirst;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"after the first battle: {total / 1024} KB allocated, {Collections() - collectionsAtFirst} collections"));
            sampler.Print(30);
        }
        finally
        {
            BenchRunner.DeleteDir(dir);
        }
    }

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);

    private static long Now() => GC.GetAllocatedBytesForCurrentThread();

    private record struct Phases(long Start, long Frames, long KillFrames, int KillFrameCount, long QuietFrames, int QuietFrameCount, long End, long PutBack);

    /// <summary>One battle as <see cref="BattleAutoplay"/> plays it, with the bytes of each of its steps.</summary>
    private static Phases PlayOne(HeadlessHost host, GameManager gm)
    {
        var p = new Phases();
        var time = gm.World.Time;
        double start = time.Time;
        long at = Now();
        gm.StartBattle();
        HeroesManager.instance?.SetAllHeroesAutoPlay();
        p.Start = Now() - at;
        var registry = gm.enemyManager!;
        while (gm.isPlaying && time.Time - start < BattleAutoplay.MaxBattleSeconds)
        {
            int deaths = registry.deaths;
            at = Now();
            host.Tick();
            long bytes = Now() - at;
            if (!gm.isPlaying) p.End += bytes;
            else if (registry.deaths != deaths) { p.KillFrames += bytes; p.KillFrameCount++; }
            else { p.QuietFrames += bytes; p.QuietFrameCount++; }
            p.Frames += bytes;
        }
        at = Now();
        if (gm.isPlaying) gm.EndBattleLose();
        host.TickUntil(() => !registry.SceneObject.ActiveSelf, 60 * 60);
        host.Tick(30);
        p.PutBack = Now() - at;
        return p;
    }
}
