using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.Services;

namespace Gravenhold.Game.Tests;

/// <summary>
/// A headless world over a data folder of its own, with a device clock that moves only when told. A second
/// world over the same folder is a restart of the game. A pool object given back twice fails the test when the
/// world closes, unless the test took the fault itself (<see cref="TakePoolFaults"/>).
/// </summary>
public sealed class GameWorld : IDisposable
{
    public static readonly DateTime Start = new(2024, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    private readonly bool _ownsDirectory;

    public GameWorld(string? dataDirectory = null, FakeSystemClock? clock = null)
    {
        _ownsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory, Seed = 1, LogToConsole = false });
        Clock = clock ?? new FakeSystemClock { UtcNow = Start };
        ServiceClients.For(World).Clock = new TrustedClock(Clock, World.Store, World.Log);
        SoundSynth.UseIn(World);
        World.Log.Logged += WatchPoolFaults;
    }

    private readonly List<string> _poolFaults = new();

    private void WatchPoolFaults(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error && entry.Message.Contains(ObjectPool.DoubleReturnFault, StringComparison.Ordinal))
            lock (_poolFaults) _poolFaults.Add(entry.Message);
    }

    /// <summary>The double returns logged so far, which then no longer fail the test.</summary>
    public IReadOnlyList<string> TakePoolFaults()
    {
        lock (_poolFaults)
        {
            var taken = _poolFaults.ToList();
            _poolFaults.Clear();
            return taken;
        }
    }

    private void Close()
    {
        Host.Dispose();
        var faults = TakePoolFaults();
        if (faults.Count > 0) throw new InvalidOperationException("A pooled object was given back twice:\n" + string.Join("\n", faults));
    }

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public KeyValueStore Store => World.Store;
    public Log Log => World.Log;
    public FakeSystemClock Clock { get; }
    public Scene Scene => World.Scenes.ActiveScene;

    /// <summary>The trusted clock's local now.</summary>
    public DateTime Now => TrustedClock.Current.Now;

    /// <summary>The same data folder opened again, as when the game is started anew; this world is closed first.</summary>
    public GameWorld Restart()
    {
        Close();
        return new GameWorld(DataDirectory, Clock);
    }

    /// <summary>A progress record loaded from this world's store.</summary>
    public PlayerData LoadPlayer()
    {
        var data = new PlayerData(World);
        data.LoadPlayerData();
        return data;
    }

    /// <summary>An honor manager in the scene with its six categories loaded.</summary>
    public HonorManager AddHonor()
    {
        var honor = Scene.Create("HonorManager").AddComponent<HonorManager>();
        honor.Init();
        return honor;
    }

    public bool LoggedError(string fragment) => Log.Contains(LogLevel.Error, fragment);

    public void Dispose()
    {
        try { Close(); }
        finally
        {
            if (_ownsDirectory)
            {
                try { Directory.Delete(DataDirectory, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }
}
