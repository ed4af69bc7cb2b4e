using System.Runtime.CompilerServices;
using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Services;

/// <summary>
/// The outside-service clients of one running world: analytics, remote configuration, install attribution,
/// rewarded video, the in-app purchase store, the trusted clock and the network state. By default each is the local stand-in kept in the
/// data folder; a test puts its own in place before the main scene starts. The game's static service facades
/// (<see cref="AnalyticsEvents"/>, <see cref="OrveltRemoteConfig"/>) reach them through <see cref="Current"/>.
/// </summary>
public sealed class ServiceClients
{
    private static readonly ConditionalWeakTable<World, ServiceClients> s_byWorld = new();

    private IAnalyticsClient? _analytics;
    private IRemoteConfigClient? _remoteConfig;
    private IAttributionClient? _attribution;
    private IRewardedVideoClient? _video;
    private IStoreClient? _store;
    private TrustedClock? _clock;
    private ServiceDevSettings? _development;

    public ServiceClients(World world) => World = world;

    public World World { get; }

    /// <summary>The clients of <paramref name="world"/>, made with the local stand-ins on first use.</summary>
    public static ServiceClients For(World world) => s_byWorld.GetValue(world, static w => new ServiceClients(w));

    /// <summary>The clients of the world running on this thread.</summary>
    public static ServiceClients Current =>
        World.Current is { } world ? For(world) : throw new InvalidOperationException("No world is running on this thread.");

    /// <summary>The clients of the world running on this thread, or null off the main thread and before a world exists.</summary>
    public static ServiceClients? CurrentOrNull => World.Current is { } world ? For(world) : null;

    public IAnalyticsClient Analytics
    {
        get => _analytics ??= new LocalAnalyticsClient(World.Options.DataDirectory, World.Log);
        set => _analytics = value;
    }

    public IRemoteConfigClient RemoteConfig
    {
        get => _remoteConfig ??= new LocalRemoteConfigClient(World.Options.DataDirectory, World.Log);
        set => _remoteConfig = value;
    }

    public IAttributionClient Attribution
    {
        get => _attribution ??= new LocalAttributionClient(World.Options.DataDirectory, World.Log);
        set => _attribution = value;
    }

    public IRewardedVideoClient Video
    {
        get => _video ??= new LocalRewardedVideoClient(World, this);
        set => _video = value;
    }

    public IStoreClient Store
    {
        get => _store ??= new LocalStoreClient(World, this);
        set => _store = value;
    }

    public TrustedClock Clock
    {
        get => _clock ??= new TrustedClock(SystemClock.Instance, World.Store, World.Log);
        set => _clock = value;
    }

    /// <summary>The development switches of the stand-ins (honoured only in development mode).</summary>
    public ServiceDevSettings Development => _development ??= ServiceDevSettings.Load(World.Options, World.Log);

    /// <summary>Whether the device can reach the internet. The stand-ins are local, so only the development switch turns it off.</summary>
    public bool IsInternetReachable => !Development.SimulateNoInternet;

    /// <summary>The player's progress as the analytics senders read it; set by the battle controller when it loads the progress.</summary>
    public IAnalyticsPlayer? Player { get; set; }

    /// <summary>The home screen as the shop's controller reaches it; the home hub registers itself when it wakes.</summary>
    public IShopHost? ShopHost { get; set; }

    /// <summary>The remote-configuration flags of this world.</summary>
    internal RemoteConfigState Remote { get; } = new();

    /// <summary>
    /// Raised on the main thread, in the frame loop, after each fetch of remote configuration that brought values:
    /// every reader of a remote list (the calendar's days, the wheel's prizes) reads it again then, wherever it is,
    /// so a value that arrives after the scene's start takes effect at once. A reader subscribes when it wakes and
    /// leaves when it is destroyed.
    /// </summary>
    public event Action? RemoteConfigFetched;

    internal void RaiseRemoteConfigFetched() => RemoteConfigFetched?.Invoke();
}

/// <summary>Whether the device has an internet connection (the screens check it before they ask for a video).</summary>
public static class InternetReachability
{
    public static bool IsReachable => ServiceClients.CurrentOrNull?.IsInternetReachable ?? false;
}
