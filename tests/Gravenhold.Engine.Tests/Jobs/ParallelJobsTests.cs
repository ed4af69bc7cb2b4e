/*
 * Checks that the parallel loops do the same work as a plain loop, whatever the count and batch
 * size. Bodies mark the indices they visit in shared arrays, and since the loops return after the
 * work is done, the test thread can read those arrays straight away. The remaining tests run many
 * short jobs in a row, let a body throw, and start a job inside another.
 */
using System.Numerics;
using Gravenhold.Engine.Jobs;

namespace Gravenhold.Engine.Tests.Jobs;

public class ParallelJobsTests
{
    private struct DistanceJob : IParallelJob
    {
        public Vector3[] Positions;
        public float[] Distances;
        public int[] Visits;
        public Vector3 Origin;

        /// <summary>
        /// Results leave through the arrays, since a readonly method cannot store them in the
        /// struct; Increment keeps the count right if two threads hit one index.
        /// </summary>
        public readonly void Execute(int index)
        {
            Distances[index] = Vector3.Distance(Positions[index], Origin);
            Interlocked.Increment(ref Visits[index]);
        }
    }

    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 50)]
    [InlineData(1024, 50)]
    [InlineData(1025, 50)]
    [InlineData(1000, 1)]
    [InlineData(10_007, 50)]
    [InlineData(10_007, 100_000)]
    public void Every_index_runs_once_with_the_results_of_a_plain_loop(int count, int batch)
    {
        var job = new DistanceJob
        {
            Positions = Enumerable.Range(0, count).Select(i => new Vector3(i, -i * 0.5f, i % 7)).ToArray(),
            Distances = new float[count],
            Visits = new int[count],
            Origin = new Vector3(3, 0, -2),
        };
        ParallelJobs.For(count, job, batch);
        Assert.All(job.Visits, v => Assert.Equal(1, v));
        for (int i = 0; i < count; i++) Assert.Equal(Vector3.Distance(job.Positions[i], job.Origin), job.Distances[i]);

        var squares = new long[count];
        var hits = new int[count];
        ParallelJobs.For(count, i => { squares[i] = (long)i * i; Interlocked.Increment(ref hits[i]); }, batch);
        Assert.All(hits, v => Assert.Equal(1, v));
        Assert.Equal(Enumerable.Range(0, count).Select(i => (long)i * i), squares);

        var covered = new int[count];
        ParallelJobs.ForRange(count, (start, end) =>
        {
            // An empty range fails here, so with a count of 0 the body must not be called at all.
            Assert.InRange(end - start, 1, Math.Max(batch, 1));
            for (int i = start; i < end; i++) Interlocked.Increment(ref covered[i]);
        }, batch);
        Assert.All(covered, v => Assert.Equal(1, v));
    }

    /// <summary>
    /// Jobs so small that the caller may take every batch before a worker wakes: each still runs every index once,
    /// and no worker woken for one job (or its wake-up taken back) touches the next job's indices or an earlier one's.
    /// </summary>
    [Fact]
    public void Jobs_back_to_back_each_run_every_index_once_whoever_wakes_late()
    {
        var all = new int[3000][];
        for (int job = 0; job < all.Length; job++)
        {
            int count = 1025 + job % 3 * 700;
            var seen = all[job] = new int[count];
            int me = job + 1;
            // Exchange returns the slot's old value: 0 on a first visit, otherwise the slot is
            // spoilt with -1.
            ParallelJobs.For(count, i => { if (Interlocked.Exchange(ref seen[i], me) != 0) seen[i] = -1; }, 64);
        }
        // Checked after the last job, so a late write into an earlier job's array shows up too.
        for (int job = 0; job < all.Length; job++)
            Assert.All(all[job], v => Assert.Equal(job + 1, v));
    }

    [Fact]
    public void A_failing_body_reaches_the_caller_and_the_next_job_still_runs()
    {
        // Throws wants this exact type, so an error wrapped in an AggregateException would fail.
        var error = Assert.Throws<InvalidOperationException>(() =>
            ParallelJobs.For(5000, i => { if (i == 4321) throw new InvalidOperationException("enemy 4321"); }, 50));
        Assert.Equal("enemy 4321", error.Message);

        // A job started from inside a job runs as a plain loop instead of waiting for the busy workers.
        var sums = new long[1000];
        ParallelJobs.For(1000, i =>
        {
            long sum = 0;
            ParallelJobs.For(500, k => Interlocked.Add(ref sum, k), 10);
            sums[i] = sum;
        }, 10);
        // The inner job adds up 0 to 499, which is 500 * 499 / 2 = 124750.
        Assert.All(sums, s => Assert.Equal(500L * 499 / 2, s));
    }
}
