using Gravenhold.Engine.Logging;

namespace Gravenhold.Engine.Storage;

/// <summary>
/// A key-value store being opened on a thread of its own (<see cref="KeyValueStore.OpenAhead"/>), so that whoever
/// first asks for it finds the file read: the launcher begins it as soon as it holds the data folder, and the
/// world's first read of its store, inside the main scene's build, no longer loads the database library, opens the
/// file and reads its rows on the main thread. One opening at a time; the first <see cref="KeyValueStore.Open"/> of
/// the same file takes its store (and waits for it when it is not open yet), any later one opens the file itself.
/// </summary>
public sealed class StoreOpening : IDisposable
{
    private static readonly object Gate = new();
    private static StoreOpening? _pending;

    private readonly string _path;
    private readonly Task<KeyValueStore> _opening;
    // Written by the opening's thread only, read once the opening has ended.
    private readonly List<LogEntry> _early = new();
    private bool _taken;

    private StoreOpening(string path, Func<string, Log, KeyValueStore> open)
    {
        _path = path;
        // The opening logs into a log of its own, every line kept here in order; the taker's log receives them.
        var log = new Log { WriteToConsole = false };
        log.Logged += _early.Add;
        _opening = Task.Factory.StartNew(() => open(path, log),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Begins opening the store of the data folder <paramref name="dataDirectory"/>, the file a world on that folder opens as its <c>Store</c>.</summary>
    public static StoreOpening ForDataFolder(string dataDirectory) => KeyValueStore.OpenAhead(Path.Combine(dataDirectory, "progress.db"));

    /// <summary>Whether a world took the store.</summary>
    public bool IsTaken
    {
        get { lock (Gate) return _taken; }
    }

    internal static StoreOpening Begin(string fullPath, Func<string, Log, KeyValueStore> open)
    {
        lock (Gate)
        {
            if (_pending != null) throw new InvalidOperationException("A store is already being opened ahead: " + _pending._path);
            return _pending = new StoreOpening(fullPath, open);
        }
    }

    /// <summary>The store opened ahead at <paramref name="fullPath"/>, handed to <paramref name="log"/>; null when there is none.</summary>
    internal static KeyValueStore? Take(string fullPath, Log log)
    {
        StoreOpening? opening;
        lock (Gate)
        {
            opening = _pending;
            if (opening == null || !string.Equals(opening._path, fullPath, StringComparison.Ordinal)) return null;
            _pending = null;
            opening._taken = true;
        }
        // A fault of the opening (the database library missing) surfaces here, as it would have in the open itself.
        var store = opening._opening.GetAwaiter().GetResult();
        store.HandOver(log);
        foreach (var entry in opening._early) log.Write(entry.Level, entry.Message);
        return store;
    }

    /// <summary>Ends the opening: a store no one took is closed (after it has opened), and a later open of the file opens it itself.</summary>
    public void Dispose()
    {
        lock (Gate)
        {
            if (ReferenceEquals(_pending, this)) _pending = null;
            if (_taken) return;
            _taken = true;
        }
        try
        {
            _opening.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing took it, so nothing was read from it: its fault has no one to reach.
        }
    }
}
