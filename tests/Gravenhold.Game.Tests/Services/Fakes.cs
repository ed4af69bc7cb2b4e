/*
 * In-memory doubles for the analytics, remote-configuration and rewarded-video clients, used by
 * the service tests. A test sets their properties to choose an outcome, lets the game code call
 * them, then reads what they recorded. None of them moves on by itself: the video events in
 * particular come only when the test raises them.
 */
using Gravenhold.Game.Services;

namespace Gravenhold.Game.Tests.Services;

/// <summary>An analytics client that records what it is given, can lack its dependencies, and can throw.</summary>
public sealed class FakeAnalyticsClient : IAnalyticsClient
{
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    /// <summary>
    /// Becomes the status only once a repair has run; a value other than Available plays a repair
    /// that does not help.
    /// </summary>
    public DependencyStatus StatusAfterRepair { get; set; } = DependencyStatus.Available;
    public bool Throws { get; set; }
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();
    public string? UserId { get; private set; }

    public DependencyStatus CheckDependencies() => Status;

    /// <summary>
    /// The repair runs on a pool thread, so the new status can be relied on only after the task has
    /// been awaited.
    /// </summary>
    public Task<DependencyStatus> FixDependenciesAsync() => Task.Run(() =>
    {
        Status = StatusAfterRepair;
        return Status;
    });

    public void SetAnalyticsCollectionEnabled(bool enabled) { }

    public void SetSessionTimeoutDuration(TimeSpan timeout) { }

    public void SetUserId(string userId) => UserId = userId;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        // Thrown before the event is added, so a failed call leaves no trace in Events.
        if (Throws) throw new InvalidOperationException("analytics client down");
        // The parameters are copied into an array, so a list the caller reuses afterwards cannot
        // change the record.
        Events.Add((name, parameters.ToArray()));
    }

    public void SetUserProperty(string name, string value)
    {
        // Without Throws the value is dropped; a test that needs to read user properties has to
        // use another client.
        if (Throws) throw new InvalidOperationException("analytics client down");
    }
}

/// <summary>A remote-configuration client whose fetch ends with the status the test gives.</summary>
public sealed class FakeRemoteConfigClient : IRemoteConfigClient
{
    /// <summary>
    /// FetchAsync leaves this alone, so a test sets the outcome it wants, even for a fetch that
    /// faults.
    /// </summary>
    public RemoteFetchInfo Info { get; set; } =
        new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.UnixEpoch, DateTime.MinValue);

    public bool FetchFaults { get; set; }
    public int Activations { get; private set; }

    /// <summary>
    /// A fault comes back inside the task, not from the call itself, so the caller meets it when it
    /// awaits or inspects the task. The successful fetch ends on a pool thread and may still be
    /// running when this returns.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) =>
        FetchFaults ? Task.FromException(new IOException("offline")) : Task.Run(() => { });

    public bool ActivateFetched()
    {
        Activations++;
        return true;
    }

    public IReadOnlyCollection<string> Keys => Array.Empty<string>();
    public bool ContainsKey(string key) => false;

    /// <summary>
    /// No key is ever found, so callers are left with their own defaults.
    /// </summary>
    public bool TryGetString(string key, out string value) { value = ""; return false; }
    public bool TryGetBool(string key, out bool value) { value = false; return false; }
    public bool TryGetDouble(string key, out double value) { value = 0; return false; }
    public bool TryGetLong(string key, out long value) { value = 0; return false; }
}

/// <summary>A rewarded-video client whose events the test raises by hand; it always has a video.</summary>
public sealed class ScriptedVideoClient : IRewardedVideoClient
{
    public bool Available { get; set; } = true;
    public bool IsInitialized { get; private set; }
    public List<string> Shown { get; } = new();

    public event Action? RewardedVideoAdOpenedEvent;
    public event Action? RewardedVideoAdClosedEvent;
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    public event Action<VideoPlacement>? RewardedVideoAdRewardedEvent;
    public event Action<string>? RewardedVideoAdShowFailedEvent;

    public void SetUserId(string userId) { }
    public void ShouldTrackNetworkState(bool track) { }
    public void Init(string appKey, string adUnit) => IsInitialized = true;
    public void ValidateIntegration() { }
    public void SetAdaptersDebug(bool enabled) { }
    public void OnApplicationPause(bool paused) { }
    public bool IsRewardedVideoAvailable() => Available;
    /// <summary>
    /// Only notes the placement. The test then plays the video with Open, Reward, Close or Fail.
    /// </summary>
    public void ShowRewardedVideo(string placement) => Shown.Add(placement);

    public void Open()
    {
        RewardedVideoAdOpenedEvent?.Invoke();
        RewardedVideoAdStartedEvent?.Invoke();
    }

    public void Reward()
    {
        RewardedVideoAdEndedEvent?.Invoke();
        // Names the placement shown last, or an empty one if nothing was shown. The video ends
        // before the reward is given, and closing stays a separate step, so a test can also close
        // without a reward.
        RewardedVideoAdRewardedEvent?.Invoke(new VideoPlacement(Shown.LastOrDefault() ?? "", "Reward", 1));
    }

    public void Close() => RewardedVideoAdClosedEvent?.Invoke();
    public void Fail(string error) => RewardedVideoAdShowFailedEvent?.Invoke(error);
    /// <summary>
    /// Raises the event only; Available keeps its value, so a test that wants both to agree sets it
    /// as well.
    /// </summary>
    public void AvailabilityChanged(bool available) => RewardedVideoAvailabilityChangedEvent?.Invoke(available);
}
