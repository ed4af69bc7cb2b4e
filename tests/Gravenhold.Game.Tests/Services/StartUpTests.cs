/*
 * Checks the way from the analytics dependencies through the remote-configuration fetch to the
 * start of the rewarded videos. Each test sets its document or fake clients first, then runs
 * frames until the service has started or an error is logged, and last reads OrveltRemoteConfig
 * and the log. OrveltRemoteConfig is static, and its values are expected to be unset again once a
 * new ServiceWorld is built. That makes the order matter: a value read before the services start
 * is just the caller's default.
 */
using Gravenhold.Engine.Logging;
using Gravenhold.Game.Data;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.Tests.Services;

public sealed class StartUpTests
{
    /// <summary>
    /// With no document the fetch still succeeds, and the defaults 1000 and 300 apply. The damaged
    /// document fails as a whole: its cap of 5 stands before the damage but is not used.
    /// </summary>
    [Theory]
    [InlineData(null, 1000, 300f, true)]
    [InlineData("""{"Max_Watch_Video": 5, "Time_Delay_Watch_Video": 60.5}""", 5, 60.5f, true)]
    [InlineData("""{"Max_Watch_Video": 5, damaged""", 1000, 300f, false)]
    public void Start_up_reads_the_document_and_starts_the_videos_whatever_the_fetch_gave(string? document, int cap, float coolDown, bool fetched)
    {
        using var w = new ServiceWorld(remoteDocument: document);

        // Before the start-up every reader gets its own default, even for a key the document holds.
        Assert.Equal(1000, OrveltRemoteConfig.GetIntConfig(Constant.REMOTE_CONFIG_MAX_WATCH_VIDEO, 1000));
        Assert.Equal(300f, OrveltRemoteConfig.GetFloatConfig(Constant.REMOTE_CONFIG_TIME_DELAY_WATCH_VIDEO, 300f));
        Assert.False(OrveltRemoteConfig.InitSuccess);

        var ads = w.StartAndWaitForAds();

        Assert.Equal(cap, ads.m_Max_Watch_Video);
        Assert.Equal(coolDown, ads.m_Time_Delay_Watch_video);
        Assert.True(OrveltRemoteConfig.InitSuccess);
        // True here once a fetch has succeeded and false after a failed one; it does not tell that
        // a fetch is running. InitSuccess is true in both cases.
        Assert.Equal(fetched, OrveltRemoteConfig.isFetchingData);
        Assert.Equal(fetched ? 1 : 0, w.CountLogged("Save Data"));
        Assert.Equal(fetched ? 0 : 1, w.CountLogged("Fetch encountered an error."));
        Assert.Equal(fetched ? 0 : 1, w.CountLogged("Fetch failed for unknown reason"));

        // An absent key: no text without a default, the default with one.
        Assert.Null(OrveltRemoteConfig.GetStringConfig("Config_Shop"));
        Assert.Equal("built-in", OrveltRemoteConfig.GetStringConfig("HeroConfigs", "built-in"));

        // Initialising again changes nothing and logs nothing.
        OrveltRemoteConfig.InitRemoteConfig();
        Assert.Equal(1, w.CountLogged("RemoteConfig configured and ready!"));

        // The install id is made once, kept in the data folder, and is the analytics user id.
        var installId = File.ReadAllText(Path.Combine(w.DataDirectory, LocalAttributionClient.FileName));
        Assert.Equal(installId, ((LocalAnalyticsClient)w.Clients.Analytics).UserId);
        // A new client over the same folder must read the kept id and not make another.
        Assert.Equal(installId, new LocalAttributionClient(w.DataDirectory, w.Log).GetAttributionId());
    }

    [Fact]
    public void A_remote_value_of_the_wrong_type_is_reported_and_the_default_used()
    {
        // The values test where conversion stops: "many" is no number, true is no float, 3 is no
        // bool, 2.5 is no int, and null is no text. The strings "true" and "90" do convert.
        using var w = new ServiceWorld(remoteDocument: """
            {
              "Max_Watch_Video": "many",
              "Time_Delay_Watch_Video": true,
              "On_Auto_Sale_Shop": 3,
              "On_Sale_Shop_Custom": "true",
              "Max_Watch_Video_Shop": 2.5,
              "Time_Delay_Watch_Video_Shop": "90",
              "HeroConfigs": {"Heroes": [1, 2]},
              "WaveMultiplyIndex": null
            }
            """);
        w.StartAndWaitForAds();

        Assert.Equal(1000, OrveltRemoteConfig.GetIntConfig("Max_Watch_Video", 1000));
        Assert.Equal(300f, OrveltRemoteConfig.GetFloatConfig("Time_Delay_Watch_Video", 300f));
        Assert.True(OrveltRemoteConfig.GetBoolConfig("On_Auto_Sale_Shop", true));
        // 2.5 is refused, not rounded to 2 or 3.
        Assert.Equal(1000, OrveltRemoteConfig.GetIntConfig("Max_Watch_Video_Shop", 1000));
        Assert.Equal("built-in", OrveltRemoteConfig.GetStringConfig("WaveMultiplyIndex", "built-in"));
        foreach (var key in new[] { "Max_Watch_Video", "Time_Delay_Watch_Video", "On_Auto_Sale_Shop", "Max_Watch_Video_Shop", "WaveMultiplyIndex" })
            Assert.True(w.Logged(LogLevel.Warning, $"Remote value \"{key}\" is not a"), key);

        // Values whose text reads as the type asked for are taken.
        Assert.True(OrveltRemoteConfig.GetBoolConfig("On_Sale_Shop_Custom", false));
        // The default of 1800 differs from the stored text, so 90 can come only from the document.
        Assert.Equal(90f, OrveltRemoteConfig.GetFloatConfig("Time_Delay_Watch_Video_Shop", 1800f));
        // An object asked for as text comes back as its JSON, spacing included.
        Assert.Equal("""{"Heroes": [1, 2]}""", OrveltRemoteConfig.GetStringConfig("HeroConfigs", ""));
        Assert.False(w.Logged(LogLevel.Warning, "\"On_Sale_Shop_Custom\""));

        // The shop configuration read at scene start goes by the same rules.
        var shop = IAPController.Instance!;
        shop.Init();
        Assert.True(shop.m_On_Sale_Inapp_Custom);
        // The document's 3 is refused, so the true seen here is the shop's own default.
        Assert.True(shop.m_On_Auto_Sale_Inapp);
        Assert.Null(shop.SalePacks.m_IDSaleInapp);
        // The document has no Config_Shop, so the built-in packs are in use.
        Assert.NotNull(shop.Packs.GetInfoIAP("gold2"));
    }

    public enum Outcome { FetchPending, FetchThrottled, DependenciesRepaired, DependenciesMissing }

    /// <summary>
    /// A pending or throttled fetch still lets the videos start. Only dependencies that stay
    /// missing after the repair stop them, and they stop the remote configuration too.
    /// </summary>
    [Theory]
    [InlineData(Outcome.FetchPending, true, "Latest Fetch call still pending.")]
    [InlineData(Outcome.FetchThrottled, true, "Fetch throttled until ")]
    [InlineData(Outcome.DependenciesRepaired, true, "Fetch completed successfully!")]
    [InlineData(Outcome.DependenciesMissing, false, "Could not resolve all analytics dependencies: UnavailableMissing")]
    public void The_videos_start_after_any_fetch_but_never_without_the_analytics_dependencies(Outcome outcome, bool adsStart, string logged)
    {
        using var w = new ServiceWorld();
        var remote = new FakeRemoteConfigClient();
        var analytics = new FakeAnalyticsClient();
        // The fakes must be in place before StartServices, as the service objects start on the
        // next frame.
        w.Clients.RemoteConfig = remote;
        w.Clients.Analytics = analytics;
        switch (outcome)
        {
            case Outcome.FetchPending:
                remote.Info = remote.Info with { LastFetchStatus = LastFetchStatus.Pending };
                break;
            case Outcome.FetchThrottled:
                remote.Info = remote.Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled };
                break;
            case Outcome.DependenciesRepaired:
                analytics.Status = DependencyStatus.UnavailableUpdating;
                break;
            case Outcome.DependenciesMissing:
                analytics.Status = DependencyStatus.UnavailableMissing;
                // The status after the repair has to be missing as well, or this row would end
                // like the repaired one.
                analytics.StatusAfterRepair = DependencyStatus.UnavailableMissing;
                break;
        }

        w.StartServices();
        // The wait ends at a start or at the dependency error, so the missing row need not use up
        // its 5 s. The second IsInitialized then tells which of the two ended it.
        Assert.Equal(adsStart, w.TickUntil(() => w.Ads!.IsInitialized || w.Logged(LogLevel.Error, "dependencies"), wallSeconds: 5) && w.Ads!.IsInitialized);
        // One more second would bring out a start that comes late, after the error.
        w.Host.Advance(1.0);

        Assert.Equal(adsStart, w.Ads!.IsInitialized);
        Assert.Equal(adsStart, OrveltRemoteConfig.InitSuccess);
        // Only the beginning is compared, because the throttled message goes on after "until".
        Assert.True(w.Log.Recent().Any(e => e.Message.StartsWith(logged, StringComparison.Ordinal)), logged);
        // Just the repaired row completes a fetch, so it alone saves data and activates the
        // values, once. The pending and throttled rows start the videos with nothing activated.
        bool saved = outcome == Outcome.DependenciesRepaired;
        Assert.Equal(saved, OrveltRemoteConfig.isFetchingData);
        Assert.Equal(saved ? 1 : 0, w.CountLogged("Save Data"));
        Assert.Equal(saved ? 1 : 0, remote.Activations);
    }
}
