using System.Globalization;
using System.Runtime.CompilerServices;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Game.Battle;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Bench;

/// <summary>
/// What a 20-battle headless autoplay allocates once its first battle is over, played by the launcher's own driver
/// (<see cref="AutoplayDriver"/>) as the game plays it: each battle's managed bytes split into the home screen and
/// its start, its frames (those with a kill apart), the frame it ends in and the field's put-back; the collections;
/// and the runtime's allocation samples of battles 2-20 by type. A tool for finding what allocates, not a figure to
/// meet.
/// </summary>
public static class AutoplayAllocBench
{
    [ModuleInitializer]
    internal static void Register() => BenchRunner.Register("autoplay-alloc", Run);

    private const int Battles = 20;

    public static void Run()
    {
        var dir = BenchRunner.TempDataDir();
        try
        {
            using var sampler = new AllocationSampler();
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 1, LogToConsole = false });
            host.World.Animation.SkipUnseenPoses = true;
            host.World.Render.NobodyDraws = true;
            GameScenes.Start(host.World);
            var driver = AutoplayDriver.Attach(host.World, Battles, _ => { });
            long totalAtFirst = 0;
            int collectionsAtFirst = 0;
            var p = new Phases();
            bool wasPlaying = false;
            int played = 0;
            for (long frame = 0; frame < Battles * 1800L * 60 && driver.phase != AutoplayDriver.Phase.Done; frame++)
            {
                var gm = GameManager.instance;
                var phase = driver.phase;
                int deaths = gm?.enemyManager?.deaths ?? 0;
                long at = Now();
                host.Tick();
                long bytes = Now() - at;
                bool playing = gm?.isPlaying ?? false;
                if (wasPlaying && !playing) p.End += bytes;
                else if (playing && phase == AutoplayDriver.Phase.InBattle)
                {
                    if (gm!.enemyManager?.deaths != deaths) { p.KillFrames += bytes; p.KillFrameCount++; }
                    else { p.QuietFrames += bytes; p.QuietFrameCount++; }
                }
                else if (phase is AutoplayDriver.Phase.Ending or AutoplayDriver.Phase.Returning) p.PutBack += bytes;
                else p.Start += bytes;
                wasPlaying = playing;
                if (driver.played == played) continue;
                played = driver.played;
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"battle {played,2}: home and start {p.Start / 1024,5} KB  frames {(p.KillFrames + p.QuietFrames) / 1024,5} KB ({p.KillFrames / 1024} KB in {p.KillFrameCount} with a kill, {p.QuietFrames} B in {p.QuietFrameCount} without)  end {p.End / 1024,5} KB  put-back {p.PutBack / 1024,5} KB  gc {Collections(),3}"));
                p = new Phases();
                if (played == 1)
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

    private record struct Phases(long Start, long KillFrames, int KillFrameCount, long QuietFrames, int QuietFrameCount, long End, long PutBack);
}
