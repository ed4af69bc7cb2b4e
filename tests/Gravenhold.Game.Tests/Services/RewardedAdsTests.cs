/*
 * Checks how the rewarded-video service turns what a video does into one result, when that result
 * arrives and when another video may be shown. Each test builds a ServiceWorld, puts its client,
 * settings or remote document in place, and only then calls StartAndWaitForAds. Two kinds of time
 * are moved by hand: Host.Advance runs the frames on which results are delivered, while w.Clock
 * moves the dates behind the daily cap and the cool-down. Moving one leaves the other where it
 * was.
 */
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.Tests.Services;

public sealed class RewardedAdsTests
{
    public enum Viewer { WatchesToTheEnd, ClosesEarly, ShowFails }

    /// <summary>
    /// Times count from Show. A full watch ends at 5.0 s. Closing after 1 s gives Skipped at about
    /// 6 s, because the five-second wait for a late reward starts at the close. A failed show also
    /// takes 5.0 s to be handed back.
    /// </summary>
    [Theory]
    [InlineData(Viewer.WatchesToTheEnd, 1f, ShowResult.Finished, 5.0)]
    [InlineData(Viewer.ClosesEarly, 0f, ShowResult.Skipped, 6.03)]
    [InlineData(Viewer.ShowFails, 2f, ShowResult.Failed, 5.0)]
    public void The_video_panel_ends_with_one_result_after_a_wait_in_real_time(Viewer viewer, float timeScale, ShowResult expected, double arrivesAfter)
    {
        using var w = new ServiceWorld(development: true);
        w.Clients.Development.SimulateVideoFailure = viewer == Viewer.ShowFails;
        var ads = w.StartAndWaitForAds();
        // Started does not mean loaded: the first video arrives only while frames run, so the wait
        // must come before Show.
        Assert.False(ads.IsReady());
        Assert.True(w.TickUntil(ads.IsReady), "no video loaded");

        // Battle paused or sped up: the video and the hand-back run on real time all the same.
        w.World.Time.TimeScale = timeScale;
        var results = new List<(ShowResult Result, double At)>();
        double shownAt = w.World.Time.UnscaledTime;
        ads.Show(null, r => results.Add((r, w.World.Time.UnscaledTime - shownAt)), "MAIN_HOME_GOLD");

        // The video is counted at Show, before its result is known, so the failing row counts one
        // as well.
        Assert.Equal(1, ads.m_CoutVideo);
        Assert.False(ads.IsReady());
        if (viewer == Viewer.ClosesEarly)
        {
            // One second of a five-second countdown leaves 4. The tap has to come while the panel
            // is still open, and the panel is done straight after it.
            w.Host.Advance(1.0);
            var panel = w.LocalVideo.Panel;
            Assert.NotNull(panel);
            Assert.Equal("Reward in 4", panel.countdownText!.Value);
            w.Host.Tap(RectUtility.GetScreenCenter(panel.closeButton!.SceneObject.Rect()));
            Assert.True(panel.IsDone);
        }
        // Ten seconds outlast the longest wait of 6.03 s, so a second delivery would make
        // Assert.Single fail.
        w.Host.Advance(10.0);

        var (result, at) = Assert.Single(results);
        Assert.Equal(expected, result);
        // Results land on a frame, hence the margin: the early close passes from 5.98 to 6.13 s.
        Assert.InRange(at, arrivesAfter - 0.05, arrivesAfter + 0.1);
        Assert.Null(w.World.Scenes.ActiveScene.FindDeep(VideoAdPanel.ObjectName));
    }

    /// <summary>
    /// The first two rows use the same document, so only the mode decides. In the third the service
    /// is still ready although the video is set to fail, since that failure shows up at Show and
    /// not at loading.
    /// </summary>
    [Theory]
    [InlineData(true, """{"noInternet": true}""", false)]
    [InlineData(false, """{"noInternet": true}""", true)]
    [InlineData(true, """{"videoFails": true}""", true)]
    public void The_no_internet_switch_works_only_in_development_mode(bool development, string settings, bool online)
    {
        // The settings file must exist before the world is built, so the test makes the folder
        // itself. ServiceWorld does not delete a folder it was given; the finally block does,
        // after the using inside the try has disposed the world.
        var folder = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ServiceDevSettings.FileName), settings);
        try
        {
            using var w = new ServiceWorld(development, dataDirectory: folder);
            var ads = w.StartAndWaitForAds();
            // Long enough for a video to load in the online rows, so that "not ready" in the
            // offline row is not merely "not loaded yet".
            w.Host.Advance(3.0);

            Assert.Equal(online, InternetReachability.IsReachable);
            Assert.Equal(online, ads.IsReady());
            Assert.Equal(development && settings.Contains("videoFails"), w.Clients.Development.SimulateVideoFailure);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Times count from the close. A reward at 3.0 s is seen at once, one at 4.5 s waits for the
    /// check at 5.0 s, and -1 means no reward is sent, which ends as Skipped at 5.0 s.
    /// </summary>
    [Theory]
    [InlineData(3.0, ShowResult.Finished, 3.0)]
    [InlineData(4.5, ShowResult.Finished, 5.0)]
    [InlineData(-1.0, ShowResult.Skipped, 5.0)]
    public void AReward_ArrivingAfterTheClose_IsSeenAtTheNextCheck(double rewardAfterClose, ShowResult expected, double deliveredAfterClose)
    {
        using var w = new ServiceWorld();
        var video = new ScriptedVideoClient();
        w.Clients.Video = video;
        var ads = w.StartAndWaitForAds();
        var results = new List<(ShowResult Result, double At)>();
        ads.Show(null, r => results.Add((r, w.World.Time.UnscaledTime)), "SHOPGOLD1");
        Assert.Equal(new[] { "SHOPGOLD1" }, video.Shown);

        video.Open();
        video.Close();
        double closedAt = w.World.Time.UnscaledTime;
        if (rewardAfterClose >= 0)
        {
            w.Host.Advance(rewardAfterClose);
            video.Reward();
        }
        // Even with no reward sent, this runs 7 s past the close, beyond the last check at 5 s.
        w.Host.Advance(7.0);

        var (result, at) = Assert.Single(results);
        Assert.Equal(expected, result);
        Assert.InRange(at - closedAt, deliveredAfterClose - 0.05, deliveredAfterClose + 0.1);
    }

    [Fact]
    public void A_result_is_delivered_once_whatever_the_client_sends_after_it()
    {
        using var w = new ServiceWorld();
        var video = new ScriptedVideoClient();
        w.Clients.Video = video;
        var ads = w.StartAndWaitForAds();
        var overlay = new CountingOverlay();
        // Counting both calls shows that the overlay is put up once and taken down once, however
        // many events follow.
        ads.waitingOverlay = overlay;
        var results = new List<ShowResult>();
        ads.Show(null, results.Add, "LUCKY_SPIN");

        // A show failure, then a close: each would start its own hand-back.
        video.Fail("no fill");
        video.Close();
        w.Host.Advance(6.0);
        Assert.Equal(new[] { ShowResult.Failed }, results);
        Assert.Equal((1, 1), (overlay.Shown, overlay.Hidden));

        // Late and stale events of the same video reach nobody.
        video.Reward();
        video.Close();
        w.Host.Advance(6.0);
        Assert.Equal(new[] { ShowResult.Failed }, results);
        Assert.Equal((1, 1), (overlay.Shown, overlay.Hidden));
    }

    [Fact]
    public void The_daily_cap_and_the_cool_down_follow_the_trusted_clock()
    {
        using var w = new ServiceWorld(remoteDocument: """{"Max_Watch_Video": 2, "Time_Delay_Watch_Video": 180}""");
        var video = new ScriptedVideoClient();
        w.Clients.Video = video;
        var ads = w.StartAndWaitForAds();
        var now = w.Clock.UtcNow.ToLocalTime();

        // First run: both dates were created as now minus one day, so the start began a new day and no cool-down runs.
        Assert.Equal(0, ads.m_CoutVideo);
        Assert.Equal(now, ads.m_ToDayVideo);
        Assert.Equal(now.AddDays(-1), ads.m_TimeWatchVideoBefore);
        Assert.Equal(VideoCounters.Encode(now), w.World.Store.GetString(Constant.TODAY_VIDEO));
        Assert.True(ads.IsReady());

        ads.Show(null, null, "SELL_ITEM");
        // Show stamps the cool-down with the trusted time at once, without waiting for a result.
        Assert.Equal((1, now), (ads.m_CoutVideo, ads.m_TimeWatchVideoBefore));
        w.Clock.Advance(TimeSpan.FromSeconds(179));
        Assert.False(ads.IsReady());

        // Turning the device clock back neither ends the cool-down nor starts a new day.
        w.Clock.UtcNow -= TimeSpan.FromDays(2);
        // 179 s have passed, and the monotonic clock adds the missing second while wall time is
        // two days back. The trusted clock runs on to 180 s, which is just enough.
        w.Clock.Monotonic += TimeSpan.FromSeconds(1);
        ads.ResetDay();
        Assert.Equal(1, ads.m_CoutVideo);
        Assert.True(ads.IsReady(), "the cool-down ends exactly 180 s after the video on the trusted clock");
        w.Clock.UtcNow += TimeSpan.FromDays(2);

        ads.Show(null, null, "SELL_ITEM");
        w.Clock.Advance(TimeSpan.FromSeconds(180));
        Assert.True(ads.IsReady(), "a count equal to the cap still passes");
        ads.Show(null, null, "SELL_ITEM");
        w.Clock.Advance(TimeSpan.FromSeconds(180));
        // Three shows against a cap of 2: a count of 2 still passed, 3 does not.
        Assert.Equal(3, ads.m_CoutVideo);
        Assert.False(ads.IsReady());

        // The count starts again only when the service next resets the day on a later date.
        w.Clock.Advance(TimeSpan.FromDays(1));
        // The cool-down is long over, yet asking IsReady does not clear yesterday's count;
        // ResetDay has to run first.
        Assert.False(ads.IsReady());
        ads.ResetDay();
        Assert.Equal(0, ads.m_CoutVideo);
        Assert.True(ads.IsReady());
        Assert.Equal(3, video.Shown.Count);
    }

    private sealed class CountingOverlay : IWaitingOverlay
    {
        public int Shown;
        public int Hidden;
        public void ShowWaiting(float seconds) => Shown++;
        public void HideWaiting() => Hidden++;
    }
}
