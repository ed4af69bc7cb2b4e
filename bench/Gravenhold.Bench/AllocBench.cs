using System.Runtime.CompilerServices;

namespace Gravenhold.Bench;

/// <summary>
/// Where a real battle of 300 enemies allocates: the runtime's allocation samples (one per ~100 KB) by type,
/// most first. A tool for finding what to pool, not a figure to meet.
/// </summary>
public static class AllocBench
{
    [ModuleInitializer]
    internal static void Register()
    {
        BenchRunner.Register("alloc", Run);
        BenchRunner.Register("alloc-mixed", RunMixed);
    }

    public static void Run() => Sample(null);

    /// <summary>The same for the mixed team of class heroes.</summary>
    public static void RunMixed() => Sample(BattleBench.MixedTeam);

    private static void Sample((int slot, int form)[]? team)
    {
        using var sampler = new AllocationSampler();
        var sizes = new Dictionary<string, int>();
        RealBattle.Measure(300, warmup: 300, frames: 3000, team: team, measuring: on =>
        {
            sampler.On = on;
            foreach (var pool in Gravenhold.Game.Foundation.PoolManager.instance!.SceneObject.GetComponentsInChildren<Gravenhold.Game.Foundation.ObjectPool>(true))
            {
                int n = pool.instances.Count + pool.outPoolObjs.Count;
                if (!on && sizes.TryGetValue(pool.SceneObject.Name, out int before) && n > before) Console.Out.WriteLine($"pool {pool.SceneObject.Name} grew {before} -> {n}");
                sizes[pool.SceneObject.Name] = n;
            }
        });
        sampler.On = false;
        sampler.Print(25);
    }
}
