using System.Collections;
using Gravenhold.Engine.Timing;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Services;

/// <summary>
/// The game's single gateway to rewarded videos. It decides whether a video may be offered (a daily cap and a
/// cool-down since the last video, both tunable from remote configuration, and the client's readiness), shows a
/// video for a placement, follows the client's events to learn how it ended, and hands the result back to the
/// screen that asked, once, after a short wait in real time. Started by the remote-configuration start-up after
/// its fetch; until then no video is ever ready.
/// <para>Main thread: the client's events and the hand-back routine both run in the frame loop.</para>
/// </summary>
public sealed class RewardedAds : Singleton<RewardedAds>, IVideoCounted
{
    /// <summary>The checks for a finished video are this many real seconds apart.</summary>
    private const float CheckInterval = 1f;

    /// <summary>The result is handed back at the latest after this many checks.</summary>
    private const int LastCheck = 4;

    private const float WaitingSeconds = 5f;

    private const string RewardedVideoUnit = "REWARDED_VIDEO";

    private static readonly WaitRealSeconds s_checkWait = new(CheckInterval);

#pragma warning disable IDE1006 // the service's names as the screens read them
    /// <summary>The daily cap.</summary>
    public int m_Max_Watch_Video = 1000;

    /// <summary>The cool-down after the last video, in seconds.</summary>
    public float m_Time_Delay_Watch_video = 300f;

    /// <summary>The result of the video now showing or last shown, as the client's events drive it.</summary>
    [NonSerialized] public ShowResult showResult = ShowResult.Skipped;

    /// <summary>The result callback of the last <see cref="Show"/> still waiting for its result; cleared once it is called.</summary>
    [NonSerialized] public Action<ShowResult>? OnRewarded;
#pragma warning restore IDE1006

    /// <summary>The overlay shown while the result is awaited; the home screen sets it.</summary>
    [NonSerialized] public IWaitingOverlay? waitingOverlay;

    [NonSerialized] private ServiceClients? _clients;
    [NonSerialized] private VideoCounters? _counters;
    [NonSerialized] private IRewardedVideoClient? _subscribed;
    [NonSerialized] private Routine? _handBack;
    [NonSerialized] private Action<ShowResult>? _handBackFor;
    [NonSerialized] private string _placement = "";

    public bool IsInitialized => _subscribed != null;

    private ServiceClients Clients => _clients ??= ServiceClients.For(World);

    /// <summary>The service's own count, day and last-video time ("COUNT_VIDEO", "TODAY_VIDEO", "TIME_WATCH_VIDEO_BEFORE_TODAY").</summary>
    public VideoCounters Counters => _counters ??= new VideoCounters(Clients, VideoCounters.Service);

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }

    /// <summary>Starts the client; called once, by the remote-configuration start-up after its fetch.</summary>
    public void Init()
    {
        if (IsInitialized) return;
        var clients = Clients;
        var client = clients.Video;
        client.ShouldTrackNetworkState(true);
        client.SetUserId(clients.Attribution.GetAttributionId());
        client.Init(Config.keyAdServiceSetup, RewardedVideoUnit);

        _subscribed = client;
        client.RewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
        client.RewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        client.RewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
        client.RewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
        client.RewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
        client.RewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
        client.RewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;

        client.ValidateIntegration();
        client.SetAdaptersDebug(true);
        GetDataRemoteConfig();
        Counters.ResetDay();
    }

    private void Unsubscribe()
    {
        var client = _subscribed;
        if (client == null) return;
        _subscribed = null;
        client.RewardedVideoAdOpenedEvent -= RewardedVideoAdOpenedEvent;
        client.RewardedVideoAdClosedEvent -= RewardedVideoAdClosedEvent;
        client.RewardedVideoAvailabilityChangedEvent -= RewardedVideoAvailabilityChangedEvent;
        client.RewardedVideoAdStartedEvent -= RewardedVideoAdStartedEvent;
        client.RewardedVideoAdEndedEvent -= RewardedVideoAdEndedEvent;
        client.RewardedVideoAdRewardedEvent -= RewardedVideoAdRewardedEvent;
        client.RewardedVideoAdShowFailedEvent -= RewardedVideoAdShowFailedEvent;
    }

    /// <summary>Reads the daily cap and the cool-down from remote configuration.</summary>
    public void GetDataRemoteConfig()
    {
        m_Max_Watch_Video = OrveltRemoteConfig.GetIntConfig(Constant.REMOTE_CONFIG_MAX_WATCH_VIDEO, 1000, 0, VideoCounters.MaxRemoteCap);
        m_Time_Delay_Watch_video = OrveltRemoteConfig.GetFloatConfig(Constant.REMOTE_CONFIG_TIME_DELAY_WATCH_VIDEO, 300f, 0f,
            VideoCounters.MaxRemoteCoolDownSeconds);
    }

    /// <summary>What is left of the wait that follows every video, whichever screen asked for it.</summary>
    public TimeSpan CoolDownLeft => Counters.CoolDownLeft(m_Time_Delay_Watch_video);

    /// <summary>Today's videos have passed the daily cap.</summary>
    public bool OverCap => Counters.OverCap(m_Max_Watch_Video);

    /// <summary>Whether a video may be shown now: under the cap, past the cool-down, and the client has one.</summary>
    public bool IsReady()
    {
        if (!Counters.Allows(m_Max_Watch_Video, m_Time_Delay_Watch_video)) return false;
        return _subscribed != null && _subscribed.IsRewardedVideoAvailable();
    }

    /// <summary>
    /// Shows a video for <paramref name="place"/> and later calls <paramref name="onRewarded"/> once with the result.
    /// <paramref name="onAdsOpen"/> is accepted and never called. When <see cref="IsReady"/> is false nothing happens
    /// and no result ever comes back, so callers check it first.
    /// </summary>
    public void Show(Action? onAdsOpen, Action<ShowResult>? onRewarded, string place)
    {
        if (!IsReady()) return;
        showResult = ShowResult.Skipped;
        OnRewarded = onRewarded;
        var client = _subscribed!;
        if (!client.IsRewardedVideoAvailable()) return;
        _placement = place ?? "";
        client.ShowRewardedVideo(_placement);
        Counters.Record();
    }

    /// <summary>Passes the application's pause state on to the client.</summary>
    public void OnAppPaused(bool paused) => _subscribed?.OnApplicationPause(paused);

    // ------------------------------------------------------------------ client events

    private void RewardedVideoAdOpenedEvent()
    {
        showResult = ShowResult.Skipped;
        Log.Info("RewardedVideoAdOpenedEvent");
    }

    private void RewardedVideoAdStartedEvent()
    {
        showResult = ShowResult.Skipped;
        Log.Info("RewardedVideoAdStartedEvent");
    }

    private void RewardedVideoAdEndedEvent() => Log.Info("RewardedVideoAdEndedEvent");

    private void RewardedVideoAdRewardedEvent(VideoPlacement placement)
    {
        Log.Info("RewardedVideoAdRewardedEvent" + placement.PlacementName + "|" + placement.RewardName);
        showResult = ShowResult.Finished;
    }

    private void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        Log.Info("RewardedVideoAvailabilityChangedEvent" + (available ? "True" : "False"));
        showResult = ShowResult.Failed;
    }

    private void RewardedVideoAdShowFailedEvent(string error)
    {
        Log.Info("RewardedVideoAdShowFailedEvent" + error);
        showResult = ShowResult.Failed;
        AdClosedEvent();
    }

    private void RewardedVideoAdClosedEvent()
    {
        Log.Info("RewardedVideoAdClosedEvent");
        AdClosedEvent();
    }

    /// <summary>
    /// Starts handing the result back to the callback now waiting. Each callback is served by one hand-back: a
    /// close that follows a show failure, or an event with no callback waiting, starts nothing.
    /// </summary>
    public void AdClosedEvent()
    {
        var callback = OnRewarded;
        if (callback == null) return;
        if (_handBack is { IsRunning: true } && ReferenceEquals(_handBackFor, callback)) return;
        _handBackFor = callback;
        _handBack = StartRoutine(HandleReward(callback));
    }

    /// <summary>
    /// Looks at the result at once and then every real second, and hands it back as soon as it is
    /// <see cref="ShowResult.Finished"/>, or with whatever it is after the last check. Real time, so the wait is
    /// the same at any battle speed and while the game is paused.
    /// </summary>
    private IEnumerator HandleReward(Action<ShowResult> callback)
    {
        yield return null;
        waitingOverlay?.ShowWaiting(WaitingSeconds);
        int counter = 0;
        while (true)
        {
            if (showResult == ShowResult.Finished)
            {
                waitingOverlay?.HideWaiting();
                Deliver(callback, ShowResult.Finished);
                yield break;
            }
            yield return s_checkWait;
            counter++;
            if (counter > LastCheck) break;
        }
        waitingOverlay?.HideWaiting();
        Deliver(callback, showResult);
    }

    /// <summary>Calls the callback once: it is no longer the waiting one afterwards.</summary>
    private void Deliver(Action<ShowResult> callback, ShowResult result)
    {
        if (ReferenceEquals(OnRewarded, callback)) OnRewarded = null;
        if (ReferenceEquals(_handBackFor, callback)) _handBackFor = null;
        try
        {
            callback(result);
        }
        catch (Exception e)
        {
            Log.Error("Rewarded-video result handler failed: " + e);
        }
    }
}
