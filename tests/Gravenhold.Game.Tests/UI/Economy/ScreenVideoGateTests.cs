/*
 * Checks the limits that decide whether a screen may offer a video: a daily count against a cap, a
 * cool-down since the last video, and the video service being ready. Refresh loads the cap and the
 * cool-down, RecordVideo raises the count and starts the wait, IsReadyAds answers, and ResetDay
 * clears the count on a new day. The gates run on a bare ServiceWorld without any screen, and time
 * moves only through its clock.
 */
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.Services;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Tests.UI.Economy;

public sealed class ScreenVideoGateTests
{
    public static TheoryData<string> Screens => new() { "Shop", "ClaimRewards", "MainHome", "LuckySpin" };

    /// <summary>
    /// Turns the names used as test data into settings. Any name without an arm of its own gives
    /// the LuckySpin settings, so a new screen needs an arm here as well as an entry in Screens.
    /// </summary>
    private static VideoGateSettings SettingsOf(string screen) => screen switch
    {
        "Shop" => VideoGateSettings.Shop,
        "ClaimRewards" => VideoGateSettings.ClaimRewards,
        "MainHome" => VideoGateSettings.MainHome,
        _ => VideoGateSettings.LuckySpin,
    };

    /// <summary>
    /// The scripted client has to be in place before the service starts. Without a remote document
    /// the gates keep their built-in caps and cool-downs.
    /// </summary>
    private static ServiceWorld Started(string? remote = null)
    {
        var w = new ServiceWorld(remoteDocument: remote);
        w.Clients.Video = new ScriptedVideoClient();
        w.StartAndWaitForAds();
        return w;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_counts_its_own_videos_up_to_its_remote_cap_of_two_allowing_three(string screen)
    {
        var settings = SettingsOf(screen);
        // A remote cool-down of 0 takes the wait out of play, so only the cap can turn the gate
        // off.
        using var w = Started($$"""{"{{settings.RemoteCapKey}}": 2, "{{settings.RemoteCoolDownKey}}": 0}""");
        var gate = new ScreenVideoGate(settings, w.Clients);
        // Picks a different screen than the one under test: MainHome when that is Shop, and Shop
        // otherwise.
        var other = new ScreenVideoGate(settings == VideoGateSettings.Shop ? VideoGateSettings.MainHome : VideoGateSettings.Shop, w.Clients);
        gate.Refresh();
        Assert.Equal(2, gate.m_Max_Watch_Video);

        // The gate stays open while the count is at most the cap, so a cap of 2 lets videos
        // through at counts 0, 1 and 2, and the third record closes it.
        for (int count = 0; count <= 2; count++)
        {
            Assert.Equal(count, gate.m_CoutVideo);
            Assert.True(gate.IsReadyAds(), $"count {count}");
            gate.RecordVideo();
        }
        Assert.Equal(3, gate.m_CoutVideo);
        Assert.False(gate.IsReadyAds());
        // Another screen's gate keeps its own count under its own keys.
        Assert.Equal(0, other.m_CoutVideo);
        other.Refresh();
        Assert.True(other.IsReadyAds());
        // The default of -1 would give away a missing key, so 3 proves that the count was stored
        // under this screen's own key.
        Assert.Equal(3, w.World.Store.GetInt(settings.Counters.Count, -1));
    }

    [Theory]
    [InlineData("Shop", 1800f)]
    [InlineData("ClaimRewards", 600f)]
    [InlineData("MainHome", 180f)]
    [InlineData("LuckySpin", 180f)]
    public void Each_screens_built_in_cool_down_ends_at_the_exact_second(string screen, float coolDown)
    {
        using var w = Started();
        var gate = new ScreenVideoGate(SettingsOf(screen), w.Clients);
        gate.Refresh();
        Assert.Equal(1000, gate.m_Max_Watch_Video);
        Assert.Equal(coolDown, gate.m_Time_Delay_Watch_video);

        gate.RecordVideo();
        // For Shop this stops at 1799 seconds, still closed; one more reaches 1800 and opens the
        // gate, so the end of the wait is inclusive.
        w.Clock.Advance(TimeSpan.FromSeconds(coolDown - 1));
        Assert.False(gate.IsReadyAds());
        w.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(gate.IsReadyAds());
    }

    [Fact]
    public void A_fresh_install_starts_a_new_day_and_a_day_change_resets_the_count_only_at_the_next_reset()
    {
        using var w = Started();
        var gate = new ScreenVideoGate(VideoGateSettings.MainHome, w.Clients);
        var now = w.Clients.Clock.Now;
        // With nothing stored, both times read as one day ago, so the first reset sees a new day
        // and no cool-down is left from before.
        Assert.Equal(now.AddDays(-1), gate.m_ToDayVideo);
        Assert.Equal(now.AddDays(-1), gate.m_TimeWatchVideoBefore);
        gate.ResetDay();
        Assert.Equal(now, gate.m_ToDayVideo);
        Assert.Equal(0, gate.m_CoutVideo);

        gate.RecordVideo();
        gate.RecordVideo();
        // A day passing doesn't clear the count, and neither does asking IsReadyAds; it stays at 2
        // until ResetDay compares the days.
        w.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(2, gate.m_CoutVideo);
        gate.IsReadyAds();
        Assert.Equal(2, gate.m_CoutVideo);
        gate.ResetDay();
        Assert.Equal(0, gate.m_CoutVideo);
    }

    [Fact]
    public void Without_the_service_ready_no_screen_offers_a_video()
    {
        // StartAndWaitForAds is left out on purpose here: the limits are loaded and no video was
        // recorded, so the missing service alone keeps the gate closed.
        using var w = new ServiceWorld();
        var gate = new ScreenVideoGate(VideoGateSettings.Shop, w.Clients);
        gate.Refresh();
        Assert.False(gate.IsReadyAds());
    }
}
