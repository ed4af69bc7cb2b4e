using Gravenhold.Engine.Logging;
using Gravenhold.Game.Data;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.UI.Home;

namespace Gravenhold.Game.Tests.Services;

public sealed class RemoteValueTests
{
    [Theory]
    [InlineData("""{"Max_Watch_Video": 4294967296}""", 1000, 300f, true)]
    [InlineData("""{"Max_Watch_Video": -1}""", 1000, 300f, true)]
    [InlineData("""{"Max_Watch_Video": 0, "Time_Delay_Watch_Video": 0}""", 0, 0f, false)]
    [InlineData("""{"Time_Delay_Watch_Video": 1e39}""", 1000, 300f, true)]
    [InlineData("""{"Time_Delay_Watch_Video": -5}""", 1000, 300f, true)]
    [InlineData("""{"Time_Delay_Watch_Video": 864000}""", 1000, 300f, true)]
    [InlineData("""{"Max_Watch_Video": 12, "Time_Delay_Watch_Video": 90.5}""", 12, 90.5f, false)]
    public void A_remote_video_cap_or_delay_outside_its_range_is_refused_and_the_default_kept(string document, int cap, float delay, bool refused)
    {
        using var w = new ServiceWorld(remoteDocument: document);
        var ads = w.StartAndWaitForAds();
        Assert.Equal(cap, ads.m_Max_Watch_Video);
        Assert.Equal(delay, ads.m_Time_Delay_Watch_video);
        Assert.Equal(refused, w.Logged(LogLevel.Warning, "is refused and the built-in default is used"));
    }

    private static MainScene WithRemote(string document) => new(prepare: g =>
        File.WriteAllText(Path.Combine(g.DataDirectory, LocalRemoteConfigClient.FileName), document));

    [Fact]
    public void Remote_wave_multipliers_and_hero_configuration_reach_the_game_though_the_scene_started_first()
    {
        using var s = WithRemote("""
            {
              "WaveMultiplyIndex": "{\"WaveMultiplyIndex\":[[9.5,8.5,7.5],[1,1,1]]}",
              "HeroConfigs": "{\"Heroes\":[{\"id\":42}]}"
            }
            """);
        Assert.True(s.Until(() => ConfigManager.instance!.multiplyIndexList.Count == 2), "the remote multipliers were never applied");
        Assert.Equal([9.5f, 8.5f, 7.5f], ConfigManager.instance!.multiplyIndexList[0]);
        Assert.True(s.Until(() => s.Hub.m_HeroConfigs?["Heroes"][0]["id"].AsInt == 42), "the remote hero configuration was never applied");
    }

    [Fact]
    public void A_remote_hero_configuration_that_cannot_be_read_leaves_the_built_in_one()
    {
        using var s = WithRemote("""{"HeroConfigs": "{\"Heroes\":[{\"id\":"}""");
        var builtIn = s.World.Resources.LoadText(Gravenhold.Game.UI.Home.MainMenuUI.HeroConfigResource);
        Assert.False(string.IsNullOrEmpty(builtIn));
        Assert.True(s.Until(() => s.Game.Log.Contains(LogLevel.Error, "remote hero configuration cannot be read")));
        Assert.Equal(builtIn, s.Hub.jsonConfigHeroes);
        Assert.NotNull(s.Hub.m_HeroConfigs);
    }
}
