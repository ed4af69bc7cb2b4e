using System.Runtime.ExceptionServices;

namespace Gravenhold.Engine.Jobs;

/// <summary>A job over indices: <see cref="Execute"/> runs once for every index, on any thread, in any order.</summary>
public interface IParallelJob
{
    void Execute(int index);
}

/// <summary>
/// Runs the body of a loop over the indices 0..count-1 on worker threads, in batches of consecutive indices, and
/// returns when every index has run: a job is scheduled and completed inside one call on the calling thread, which
/// works on batches too. Small counts (up to <see cref="SerialThreshold"/>, or a single batch) run as a plain loop
/// on the calling thread, as do calls made from inside a running job and calls while another thread's job runs.
/// Works on the main thread's clock: nothing is left running when the call returns.
/// <para>
/// The body must only read shared data and write its own index's outputs; then the results equal those of the
/// plain loop. The first exception a body throws stops the remaining batches and is rethrown to the caller once
/// every worker has let go of the job.
/// </para>
/// <para>
/// In steady state a call allocates nothing: the workers are started once and a struct job is kept in a
/// per-type holder (a delegate body allocates only if the caller builds a new delegate each time).
/// </para>
/// </summary>
public static class ParallelJobs
{
    /// <summary>The batch size when the caller gives none.</summary>
    public const int DefaultBatchSize = 64;

    /// <summary>
    /// Counts up to this run as a plain loop: waking the workers costs about ten microseconds, more than a few
    /// hundred light bodies take on one thread (see the data benchmark). Settable for measurements.
    /// </summary>
    public static int SerialThreshold { get; set; } = 1024;

    /// <summary>The number of worker threads (the calling thread works as well); 0 on a single-core machine.</summary>
    public static int WorkerCount => Pool.WorkerCount;

    /// <summary>Runs <paramref name="body"/> for every index in 0..count-1.</summary>
    public static void For(int count, Action<int> body, int batchSize = DefaultBatchSize)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (count <= 0) return;
        if (!WorthSplitting(count, batchSize) || !Pool.TryEnter())
        {
            for (int i = 0; i < count; i++) body(i);
            return;
        }
        var holder = DelegateHolder.Instance;
        holder.Body = body;
        try { Pool.Run(holder, count, batchSize); }
        finally
        {
            holder.Body = null;
            Pool.Exit();
        }
    }

    /// <summary>Runs <paramref name="job"/>.Execute for every index in 0..count-1 (a struct job is not boxed).</summary>
    public static void For<TJob>(int count, TJob job, int batchSize = DefaultBatchSize) where TJob : IParallelJob
    {
        if (count <= 0) return;
        if (!WorthSplitting(count, batchSize) || !Pool.TryEnter())
        {
            for (int i = 0; i < count; i++) job.Execute(i);
            return;
        }
        var holder = JobHolder<TJob>.Instance;
        holder.Job = job;
        try { Pool.Run(holder, count, batchSize); }
        finally
        {
            holder.Job = default!;
            Pool.Exit();
        }
    }

    /// <summary>Runs <paramref name="body"/> once per batch with its index range [start, end).</summary>
    public static void ForRange(int count, Action<int, int> body, int batchSize = DefaultBatchSize)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (count <= 0) return;
        if (batchSize < 1) batchSize = 1;
        if (!WorthSplitting(count, batchSize) || !Pool.TryEnter())
        {
            for (int start = 0; start < count; start += batchSize) body(start, Math.Min(count, start + batchSize));
            return;
        }
        var holder = RangeHolder.Instance;
        holder.Body = body;
        try { Pool.Run(holder, count, batchSize); }
        finally
        {
            holder.Body = null;
            Pool.Exit();
        }
    }

    private static bool WorthSplitting(int count, int batchSize) =>
        count > SerialThreshold && count > Math.Max(batchSize, 1) && Pool.WorkerCount > 0;

    // ---------------------------------------------------------------- holders

    internal abstract class Work
    {
        /// <summary>Runs indices [start, end).</summary>
        public abstract void Run(int start, int end);
    }

    private sealed class DelegateHolder : Work
    {
        public static readonly DelegateHolder Instance = new();
        public Action<int>? Body;

        public override void Run(int start, int end)
        {
            var body = Body!;
            for (int i = start; i < end; i++) body(i);
        }
    }

    private sealed class RangeHolder : Work
    {
        public static readonly RangeHolder Instance = new();
        public Action<int, int>? Body;

        public override void Run(int start, int end) => Body!(start, end);
    }

    private sealed class JobHolder<TJob> : Work where TJob : IParallelJob
    {
        public static readonly JobHolder<TJob> Instance = new();
        public TJob Job = default!;

        public override void Run(int start, int end)
        {
            for (int i = start; i < end; i++) Job.Execute(i);
        }
    }

    // ---------------------------------------------------------------- workers

    /// <summary>
    /// Background threads that sleep on a semaphore. One job runs at a time; a job ends only after every worker
    /// woken for it has checked out, so a late worker can never pick up batches of the next job.
    /// </summary>
    private static class Pool
    {
        public static readonly int WorkerCount = Math.Clamp(Environment.ProcessorCount - 1, 0, 7);

        private static readonly object StartGate = new();
        private static readonly SemaphoreSlim Wake = new(0);
        private static readonly ManualResetEventSlim Done = new(false);
        private static bool _started;

        /// <summary>1 while a job owns the workers; the holders are shared, so only the owner may fill them.</summary>
        private static int _running;

        private static Work? _work;
        private static int _count, _batchSize, _batchCount;
        private static int _nextBatch;
        private static int _workersInJob;
        private static ExceptionDispatchInfo? _error;

        /// <summary>Takes the workers; false while a job runs (a job started from inside a job, or by another thread).</summary>
        public static bool TryEnter() => Interlocked.CompareExchange(ref _running, 1, 0) == 0;

        public static void Exit() => Volatile.Write(ref _running, 0);

        /// <summary>Runs the job on the workers and the calling thread, which must have entered.</summary>
        public static void Run(Work work, int count, int batchSize)
        {
            EnsureStarted();
            _work = work;
            _count = count;
            _batchSize = Math.Max(batchSize, 1);
            _batchCount = (count + _batchSize - 1) / _batchSize;
            _error = null;
            Volatile.Write(ref _nextBatch, 0);
            int wake = Math.Min(WorkerCount, _batchCount - 1);
            Volatile.Write(ref _workersInJob, wake);
            Done.Reset();
            if (wake > 0) Wake.Release(wake);

            RunBatches();

            // Every batch is taken. A worker not yet running (on a busy machine one can wait milliseconds for a
            // processor) has its wake-up taken back instead of waited for: only those already running are waited for,
            // and they have at most the batch in hand to finish.
            while (wake > 0 && Wake.Wait(0))
                if (Interlocked.Decrement(ref _workersInJob) == 0) Done.Set();
            if (wake > 0) Done.Wait();
            var error = _error;
            _work = null;
            _error = null;
            error?.Throw();
        }

        private static void RunBatches()
        {
            var work = _work!;
            while (true)
            {
                int batch = Interlocked.Increment(ref _nextBatch) - 1;
                if (batch >= _batchCount) return;
                int start = batch * _batchSize;
                int end = Math.Min(_count, start + _batchSize);
                try
                {
                    work.Run(start, end);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref _error, ExceptionDispatchInfo.Capture(e), null);
                    // Claim every batch left so the others stop.
                    Volatile.Write(ref _nextBatch, _batchCount);
                    return;
                }
            }
        }

        private static void EnsureStarted()
        {
            if (_started) return;
            lock (StartGate)
            {
                if (_started) return;
                for (int i = 0; i < WorkerCount; i++)
                {
                    var thread = new Thread(WorkerLoop) { IsBackground = true, Name = "Gravenhold job worker " + (i + 1) };
                    thread.Start();
                }
                _started = true;
            }
        }

        private static void WorkerLoop()
        {
            while (true)
            {
                Wake.Wait();
                RunBatches();
                if (Interlocked.Decrement(ref _workersInJob) == 0) Done.Set();
            }
        }
    }
}
