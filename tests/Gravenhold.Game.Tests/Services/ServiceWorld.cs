using System.Diagnostics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Engine.Logging;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.Tests.Services;

/// <summary>A device clock the test sets: wall time and the monotonic clock move only when told.</summary>
public sealed class FakeSystemClock : ISystemClock
{
    public DateTime UtcNow { get; set; } = new(2024, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    public TimeSpan Monotonic { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Time passes: both clocks move.</summary>
    public void Advance(TimeSpan span)
    {
        UtcNow += span;
        Monotonic += span;
    }
}

/// <summary>Progress as the analytics senders read it.</summary>
public sealed class FakePlayer : IAnalyticsPlayer
{
    public long Gold { get; set; }
    public long Crystal { get; set; }
    public List<int> Heroes { get; } = new();
    public IEnumerable<int> HeroIds => Heroes;
}

/// <summary>
/// A headless world over a throw-away data folder with a fixed device clock, and the main scene's service
/// objects once <see cref="StartServices"/> is called. The remote fetch answers without delay.
/// </summary>
public sealed class ServiceWorld : IDisposable
{
    public ServiceWorld(bool development = false, string? remoteDocument = null, string? dataDirectory = null)
    {
        OwnsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        if (remoteDocument != null) File.WriteAllText(Path.Combine(DataDirectory, LocalRemoteConfigClient.FileName), remoteDocument);
        Host = new HeadlessHost(new EngineOptions
        {
            DataDirectory = DataDirectory,
            Seed = 1,
            LogToConsole = false,
            DevelopmentMode = development,
        });
        Clients = ServiceClients.For(World);
        Clients.Clock = new TrustedClock(Clock, World.Store, World.Log);
        if (Clients.RemoteConfig is LocalRemoteConfigClient remote) remote.Latency = TimeSpan.Zero;
    }

    public string DataDirectory { get; }
    public bool OwnsDirectory { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Log Log => World.Log;
    public ServiceClients Clients { get; }
    public FakeSystemClock Clock { get; } = new();
    public RewardedAds? Ads { get; private set; }

    public LocalRewardedVideoClient LocalVideo => (LocalRewardedVideoClient)Clients.Video;

    /// <summary>Places the service objects in the scene as the main scene does; they start on the next frame.</summary>
    public void StartServices()
    {
        var scene = World.Scenes.ActiveScene;
        ServiceObjects.AddTo(scene);
        Ads = scene.FindComponent<RewardedAds>();
    }

    /// <summary>Ticks frames until the condition holds, giving worker threads wall-clock time too.</summary>
    public bool TickUntil(Func<bool> condition, double wallSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < wallSeconds)
        {
            if (condition()) return true;
            Host.Tick();
            if (!condition()) Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Starts the services and waits until the rewarded-video service has started after the fetch.</summary>
    public RewardedAds StartAndWaitForAds()
    {
        StartServices();
        Assert.True(TickUntil(() => Ads!.IsInitialized), "the rewarded-video service did not start");
        return Ads!;
    }

    public bool Logged(LogLevel level, string fragment) => Log.Contains(level, fragment);

    public int CountLogged(string exact) => Log.Recent().Count(e => e.Message == exact);

    public void Dispose()
    {
        Host.Dispose();
        if (!OwnsDirectory) return;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
