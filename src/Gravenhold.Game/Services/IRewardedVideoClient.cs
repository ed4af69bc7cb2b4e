namespace Gravenhold.Game.Services;

/// <summary>The placement a rewarded video was shown for, and the reward it carries.</summary>
public sealed record VideoPlacement(string PlacementName, string RewardName, int RewardAmount);

/// <summary>
/// The rewarded-video ad client. Its events are raised on the main thread, in the order a video runs:
/// opened, started, ended, rewarded, closed; or show failed. Availability changes come whenever a video has
/// loaded or been used up.
/// </summary>
public interface IRewardedVideoClient
{
    void SetUserId(string userId);

    void ShouldTrackNetworkState(bool track);

    /// <summary>Starts the client for the rewarded-video unit.</summary>
    void Init(string appKey, string adUnit);

    bool IsInitialized { get; }

    void ValidateIntegration();

    void SetAdaptersDebug(bool enabled);

    void OnApplicationPause(bool paused);

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo(string placement);

    event Action? RewardedVideoAdOpenedEvent;
    event Action? RewardedVideoAdClosedEvent;
    event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    event Action? RewardedVideoAdStartedEvent;
    event Action? RewardedVideoAdEndedEvent;
    event Action<VideoPlacement>? RewardedVideoAdRewardedEvent;
    event Action<string>? RewardedVideoAdShowFailedEvent;
}

/// <summary>The blocking overlay shown while a video's result is awaited (the home screen provides it).</summary>
public interface IWaitingOverlay
{
    void ShowWaiting(float seconds);

    void HideWaiting();
}
