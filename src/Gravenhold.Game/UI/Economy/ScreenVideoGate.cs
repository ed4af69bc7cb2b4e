using System.Globalization;
using Gravenhold.Engine.Logging;
using Gravenhold.Game.Data;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Economy;

/// <summary>What one screen's video gate is made of: its counters' keys, its two remote keys, its built-in cool-down and its placement.</summary>
public sealed record VideoGateSettings(
    VideoCounters.Keys Counters,
    string RemoteCapKey,
    string RemoteCoolDownKey,
    float DefaultCoolDown,
    string Placement)
{
    /// <summary>The daily cap of every screen when remote configuration does not set it.</summary>
    public const int DefaultCap = 1000;

    /// <summary>The shop's video-paid packs; their placement is "SHOP" followed by the pack's short id in upper case.</summary>
    public static readonly VideoGateSettings Shop = new(VideoCounters.Shop, Constant.REMOTE_CONFIG_MAX_WATCH_VIDEO_SHOP,
        Constant.REMOTE_CONFIG_TIME_DELAY_WATCH_VIDEO_SHOP, 1800f, Constant.SHOP);

    /// <summary>The claim-rewards dialog's x2 button (its only claim kind in use is the daily gift).</summary>
    public static readonly VideoGateSettings ClaimRewards = new(VideoCounters.ClaimRewards, Constant.REMOTE_CONFIG_MAX_WATCH_VIDEO_CLAIM_REAWRDS,
        Constant.REMOTE_CONFIG_TIME_DELAY_WATCH_VIDEO_CLAIM_REAWRDS, 600f, "DAILY_GIFT" + Constant.CLAIM_REWARD);

    /// <summary>The home screen's gold-for-video popup.</summary>
    public static readonly VideoGateSettings MainHome = new(VideoCounters.MainHome, Constant.REMOTE_CONFIG_MAX_WATCH_VIDEO_MAIN_HOME,
        Constant.REMOTE_CONFIG_TIME_DELAY_WATCH_VIDEO_MAIN_HOME, 180f, Constant.MAIN_HOME_GOLD);

    /// <summary>The lucky spin.</summary>
    public static readonly VideoGateSettings LuckySpin = new(VideoCounters.LuckySpin, Constant.REMOTE_CONFIG_MAX_WATCH_VIDEO_LUCKY_SPIN,
        Constant.REMOTE_CONFIG_TIME_DELAY_WATCH_VIDEO_LUCKY_SPIN, 180f, Constant.LUCKY_SPIN);
}

/// <summary>
/// A screen's own gate in front of the rewarded-video service: a daily count with a cap and a cool-down since the
/// screen's last video, both tunable from remote configuration and kept in the store under the screen's keys. A
/// screen offers a video only when this gate and the service's own gate both allow it. The count is advanced when
/// a video is asked for (failed and skipped videos count too); the cap test is "greater than", so a cap of N lets
/// N + 1 videos through a day; the day turns over only when <see cref="ResetDay"/> runs. Nothing is cached: every
/// read goes to the store. Main thread only.
/// </summary>
public sealed class ScreenVideoGate : IVideoCounted
{
    public ScreenVideoGate(VideoGateSettings settings, ServiceClients clients)
    {
        Settings = settings;
        Clients = clients;
        Counters = new VideoCounters(clients, settings.Counters);
        m_Time_Delay_Watch_video = settings.DefaultCoolDown;
    }

    public VideoGateSettings Settings { get; }

    public ServiceClients Clients { get; }

    /// <summary>The screen's own count, day and last-video time, under its keys; missing dates read as now minus one day (written back).</summary>
    public VideoCounters Counters { get; }

#pragma warning disable IDE1006 // the gate's names as the screens read them
    /// <summary>The daily cap, 1000 until remote configuration is read.</summary>
    public int m_Max_Watch_Video = VideoGateSettings.DefaultCap;

    /// <summary>The cool-down after the screen's last video, in seconds.</summary>
    public float m_Time_Delay_Watch_video;
#pragma warning restore IDE1006

    /// <summary>Reads the cap and the cool-down from remote configuration, with the screen's defaults.</summary>
    public void GetDataRemoteConfig()
    {
        m_Max_Watch_Video = OrveltRemoteConfig.GetIntConfig(Settings.RemoteCapKey, VideoGateSettings.DefaultCap, 0, VideoCounters.MaxRemoteCap);
        m_Time_Delay_Watch_video = OrveltRemoteConfig.GetFloatConfig(Settings.RemoteCoolDownKey, Settings.DefaultCoolDown, 0f,
            VideoCounters.MaxRemoteCoolDownSeconds);
    }

    /// <summary>The remote values read, then the day reset: what a screen does each time it offers its video.</summary>
    public void Refresh()
    {
        GetDataRemoteConfig();
        Counters.ResetDay();
    }

    /// <summary>Within the cap, past the cool-down (it passes at the exact moment it ends), and the service has a video.</summary>
    public bool IsReadyAds()
    {
        if (!Counters.Allows(m_Max_Watch_Video, m_Time_Delay_Watch_video)) return false;
        return GameRecord.For(Clients.World).Ads is { IsDestroyed: false } ads && ads.IsReady();
    }

    /// <summary>
    /// Why no video can be asked for now, in words for the screen; empty when one can. The wait after the last video
    /// is the longer of the screen's own and the one that follows every video anywhere.
    /// </summary>
    public string WaitReason()
    {
        var ads = GameRecord.For(Clients.World).Ads is { IsDestroyed: false } a ? a : null;
        if (Counters.OverCap(m_Max_Watch_Video) || ads?.OverCap == true) return NoMoreToday;
        var left = Counters.CoolDownLeft(m_Time_Delay_Watch_video);
        if (ads != null && ads.CoolDownLeft > left) left = ads.CoolDownLeft;
        if (left > TimeSpan.Zero)
            return string.Create(CultureInfo.InvariantCulture, $"Next video in {(int)left.TotalMinutes}:{left.Seconds:00}\n{SharedWait}");
        return ads?.IsReady() == true ? "" : Loading;
    }

    public const string NoMoreToday = "No more videos today";
    public const string SharedWait = "(a wait follows every video)";
    public const string Loading = "Loading a video...";

    /// <summary>A video asked for now: the count first, then the last-video time, which commits both.</summary>
    public void RecordVideo()
    {
        Counters.Count = Counters.Count + 1;
        Counters.LastVideo = Clients.Clock.Now;
    }
}

/// <summary>
/// The video request flow and result handling the video-paying screens share: the click event; without internet
/// the no-internet event and "No Internet!"; without a ready video "Let Try Again!" titled "LOADING VIDEO" and
/// the no-video event; otherwise the video is shown and the screen's gate records it. The result handler hides
/// the waiting overlay and grants only on a finished video.
/// </summary>
public static class VideoOffer
{
    public const string SkippedLine = "The ad was skipped before reaching the end.";
    public const string FinishedLine = "The ad was successfully shown.";

    /// <summary>Asks for a video for <paramref name="placement"/>; true when one was asked for (and recorded on <paramref name="gate"/>).</summary>
    public static bool Request(string placement, Action<ShowResult> onResult, ScreenVideoGate? gate, IPopupHost? host = null)
    {
        AnalyticsEvents.LogClickVideo(placement);
        if (!InternetReachability.IsReachable)
        {
            AnalyticsEvents.LogNoInternet(placement);
            host?.ShowConfirmBox(StringConstant.s_NoInternet, null, "");
            return false;
        }
        var ads = RewardedAds.s_Instance;
        if (ads == null || ads.IsDestroyed || !ads.IsReady())
        {
            host?.ShowConfirmBox(StringConstant.s_LetTryAgain, null, StringConstant.s_U_LoadingVideo);
            AnalyticsEvents.LogNoVideo(placement);
            return false;
        }
        ads.Show(() => host?.ShowWaiting(5f), onResult, placement);
        gate?.RecordVideo();
        return true;
    }

    /// <summary>
    /// The shared result steps: the overlay hidden; a failed video's event and "Let Try Again!"; a skipped one
    /// logged; a finished one logged, its event sent, then <paramref name="grant"/>.
    /// </summary>
    public static void HandleResult(ShowResult result, string placement, Action grant, Log? log, IPopupHost? host = null)
    {
        host?.HideWaiting();
        switch (result)
        {
            case ShowResult.Failed:
                AnalyticsEvents.LogFailedVideoReward(placement);
                host?.ShowConfirmBox(StringConstant.s_LetTryAgain, null, StringConstant.s_U_LoadingVideo);
                break;
            case ShowResult.Skipped:
                log?.Info(SkippedLine);
                break;
            case ShowResult.Finished:
                log?.Info(FinishedLine);
                AnalyticsEvents.LogCompletedVideoReward(placement);
                grant();
                break;
        }
    }
}
