/*
 * Times three separate data paths in turn and reports each figure through BenchRunner. Run makes a
 * temporary folder for the store, closes the store before the other cases start, and deletes the
 * folder at the end. Inputs are built outside the timed lambdas, so setup isn't measured. For each
 * enemy count, the parallel run and the plain loop share one job, so the loop continues from the
 * positions the parallel run left.
 */
using System.Numerics;
using Gravenhold.Engine.Jobs;
using Gravenhold.Engine.Json;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;

namespace Gravenhold.Bench;

/// <summary>
/// The data services: a flushed store write (the battle flushes gold and experience on every kill), the enemy
/// movement job's shape over a battlefield's worth of enemies, and a saved list's JSON both ways.
/// Figures are per call.
/// </summary>
public static class DataBench
{
    /// <summary>
    /// Copies of this struct share the same three arrays, so writes made through a copy reach the
    /// caller. Execute(i) touches only element i of each, so indices can run in any order.
    /// </summary>
    private struct MoveJob : IParallelJob
    {
        public Vector3[] Positions;
        public Vector3[] Goals;
        public float[] Distances;
        public float Step;

        public readonly void Execute(int i)
        {
            var to = Goals[i] - Positions[i];
            float d = to.Length();
            Distances[i] = d;
            // Capping the step at d makes an enemy land on its goal: with Step 0.02 and d 0.01 it
            // moves 0.01. The threshold also prevents division by zero.
            if (d > 1e-4f) Positions[i] += to / d * MathF.Min(Step, d);
        }
    }

    public sealed class Option
    {
        public int type;
        public float value;
    }

    public sealed class Item
    {
        public int uniqueId;
        public int itemId;
        public int level;
        public long price;
        public List<Option> options = new();
    }

    public static void Run()
    {
        var log = new Log { WriteToConsole = false };
        var dir = BenchRunner.TempDataDir();
        using (var store = KeyValueStore.Open(Path.Combine(dir, "progress.db"), log))
        {
            long gold = 0;
            BenchRunner.Report("store: 2 writes + flush (one commit)", BenchRunner.Measure(() =>
            {
                // Raising gold on each call makes both stored values change; the first call writes
                // 1 and 0.5.
                store.SetLong("PLAYER_GOLD", ++gold);
                store.SetFloat("PLAYER_EXP", gold * 0.5f);
                store.Flush();
            }, warmup: 50, frames: 500));
            BenchRunner.Report("store: read from memory", BenchRunner.Measure(() => store.GetLong("PLAYER_GOLD"), frames: 10_000));
        }

        foreach (int count in new[] { 60, 300, 2000 })
        {
            // Enemies differ from their goals only in z, so enemy 0 needs about 1,000 steps of
            // 0.02 to cover its 20 units.
            var job = new MoveJob
            {
                Positions = Enumerable.Range(0, count).Select(i => new Vector3(i % 3 - 1, 0, 20 + i * 0.01f)).ToArray(),
                Goals = Enumerable.Range(0, count).Select(i => new Vector3(i % 3 - 1, 0, 0)).ToArray(),
                Distances = new float[count],
                Step = 0.02f,
            };
            BenchRunner.Report($"jobs: move {count} enemies (batches of 50)", BenchRunner.Measure(() => ParallelJobs.For(count, job, 50)));
            BenchRunner.Report($"jobs: move {count} enemies, plain loop", BenchRunner.Measure(() => { for (int i = 0; i < count; i++) job.Execute(i); }));
        }

        var items = Enumerable.Range(1, 100).Select(i => new Item
        {
            uniqueId = i,
            itemId = i % 17,
            level = i % 9,
            price = i * 1000L,
            options = { new Option { type = 1, value = 0.05f * i }, new Option { type = 3, value = 12 } },
        }).ToList();
        // Serialized once here so the parsing figures exclude writing the text.
        string json = JsonRecord.ToJson(items);
        BenchRunner.Report("json: 100 items to text", BenchRunner.Measure(() => JsonRecord.ToJson(items), frames: 200));
        BenchRunner.Report("json: 100 items from text", BenchRunner.Measure(() => JsonRecord.FromJson<List<Item>>(json), frames: 200));
        BenchRunner.Report("json: parse 100 items as nodes", BenchRunner.Measure(() => JNode.Parse(json), frames: 200));
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
