using Gravenhold.Engine.Core;
using Gravenhold.Engine.Timing;

namespace Gravenhold.Game.Services;

/// <summary>
/// The local rewarded-video stand-in. Once started it "loads" a video for a short real-time while (none loads
/// without internet); showing one opens <see cref="VideoAdPanel"/>, and the next video loads after the panel has
/// closed. Its events come on the main thread from the panel and the world's scheduler. In development mode the
/// services' development switch makes every show fail.
/// </summary>
public sealed class LocalRewardedVideoClient : IRewardedVideoClient
{
    private readonly World _world;
    private readonly ServiceClients _clients;
    private bool _available;
    private ScheduledCall? _loading;
    private VideoAdPanel? _panel;
    private bool _paused;

    public LocalRewardedVideoClient(World world, ServiceClients clients)
    {
        _world = world;
        _clients = clients;
    }

    /// <summary>Real seconds until the first video is ready after the start.</summary>
    public float LoadSeconds { get; set; } = 2f;

    /// <summary>Real seconds until the next video is ready after one has closed or failed.</summary>
    public float ReloadSeconds { get; set; } = 6f;

    /// <summary>Length of a video in real seconds.</summary>
    public float VideoSeconds { get; set; } = 5f;

    public bool IsInitialized { get; private set; }

    public string UserId { get; private set; } = "";

    /// <summary>The panel of the video now showing, if any.</summary>
    public VideoAdPanel? Panel => _panel;

    public event Action? RewardedVideoAdOpenedEvent;
    public event Action? RewardedVideoAdClosedEvent;
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    public event Action<VideoPlacement>? RewardedVideoAdRewardedEvent;
    public event Action<string>? RewardedVideoAdShowFailedEvent;

    public void SetUserId(string userId) => UserId = userId ?? "";

    public void ShouldTrackNetworkState(bool track) { }

    public void Init(string appKey, string adUnit)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _world.Log.Info($"Rewarded video started ({adUnit}).");
        Load(LoadSeconds);
    }

    public void ValidateIntegration() => _world.Log.Info("Rewarded video: local stand-in, nothing to validate.");

    public void SetAdaptersDebug(bool enabled) { }

    public void OnApplicationPause(bool paused)
    {
        _paused = paused;
        if (_panel != null && !_panel.IsDestroyed) _panel.IsPaused = paused;
    }

    public bool IsRewardedVideoAvailable() => IsInitialized && _available && _panel == null && _clients.IsInternetReachable;

    public void ShowRewardedVideo(string placement)
    {
        if (!IsRewardedVideoAvailable())
        {
            _world.Scheduler.NextFrame(() => RewardedVideoAdShowFailedEvent?.Invoke("No video is available"));
            return;
        }
        SetAvailable(false);
        if (_clients.Development.SimulateVideoFailure)
        {
            _world.Scheduler.NextFrame(() => RewardedVideoAdShowFailedEvent?.Invoke("Simulated show failure (development setting)"));
            Load(ReloadSeconds);
            return;
        }

        var panel = VideoAdPanel.Open(_world, VideoSeconds, placement);
        panel.IsPaused = _paused;
        panel.Opened = () =>
        {
            RewardedVideoAdOpenedEvent?.Invoke();
            RewardedVideoAdStartedEvent?.Invoke();
        };
        panel.Watched = () =>
        {
            RewardedVideoAdEndedEvent?.Invoke();
            RewardedVideoAdRewardedEvent?.Invoke(new VideoPlacement(placement, "Reward", 1));
        };
        panel.Closed = () =>
        {
            if (ReferenceEquals(_panel, panel)) _panel = null;
            RewardedVideoAdClosedEvent?.Invoke();
            Load(ReloadSeconds);
        };
        _panel = panel;
    }

    private void Load(float seconds)
    {
        if (_loading is { Pending: true }) return;
        _loading = _world.Scheduler.After(seconds, Loaded, realTime: true);
    }

    private void Loaded()
    {
        _loading = null;
        if (!_clients.IsInternetReachable)
        {
            Load(LoadSeconds);
            return;
        }
        SetAvailable(true);
    }

    private void SetAvailable(bool available)
    {
        if (_available == available) return;
        _available = available;
        RewardedVideoAvailabilityChangedEvent?.Invoke(available);
    }
}
