/*
 * Checks that remote config values reach the running game when they are in range and leave the
 * built-in ones in use when they are not. The video cap and delay are tested in a bare service
 * world, the wave multipliers and the hero table in a full main scene. WithRemote writes the
 * document before the scene starts, and because the scene loads its built-in tables first, those
 * tests wait with Until for a change or a logged refusal before they compare anything.
 */
using Gravenhold.Engine.Logging;
using Gravenhold.Game.Data;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.UI.Home;

namespace Gravenhold.Game.Tests.Services;

public sealed class RemoteValueTests
{
    /// <summary>
    /// The defaults are a cap of 1000 and a delay of 300. Zero is in range for both and must not be
    /// taken for a missing value. 4294967296 is 2 to the power 32, which cut to 32 bits would pass
    /// as 0, and 1e39 is beyond the largest float, about 3.4e38.
    /// </summary>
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
        // Both tables are JSON strings inside the outer JSON object, hence the escaped quotes.
        using var s = WithRemote("""
            {
              "WaveMultiplyIndex": "{\"WaveMultiplyIndex\":[[9.5,8.5,7.5],[1,1,1]]}",
              "HeroConfigs": "{\"Heroes\":[{\"id\":2,\"price\":42,\"type\":1,\"itemSlotType\":[3,8],\"items\":[0,0]}]}"
            }
            """);
        // The built-in table has 1000 rows, so a count of 2 can only come from the remote one.
        Assert.True(s.Until(() => ConfigManager.instance!.multiplyIndexList.Count == 2), "the remote multipliers were never applied");
        Assert.Equal([9.5f, 8.5f, 7.5f], ConfigManager.instance!.multiplyIndexList[0]);
        Assert.True(s.Until(() => s.Hub.m_HeroConfigs?["Heroes"][0]["price"].AsInt == 42), "the remote hero configuration was never applied");
    }

    /// <summary>
    /// A remote wave or hero table with one entry out of range (huge, negative, repeated, unknown, of the wrong
    /// shape) is refused whole and logged, and the built-in table stays in use.
    /// </summary>
    [Theory]
    [InlineData("WaveMultiplyIndex", """{"WaveMultiplyIndex":[[1,1,1],[1,-0.5,1]]}""")]
    [InlineData("WaveMultiplyIndex", """{"WaveMultiplyIndex":[[1,1,1],[1,1,1e12]]}""")]
    [InlineData("WaveMultiplyIndex", """{"WaveMultiplyIndex":[[1,1,1],[1,1]]}""")]
    [InlineData("WaveMultiplyIndex", """{"WaveMultiplyIndex":[[1,1,"x"]]}""")]
    [InlineData("WaveMultiplyIndex", """{"WaveMultiplyIndex":[]}""")]
    [InlineData("HeroConfigs", """{"Heroes":[{"id":0,"price":-600,"type":0,"itemSlotType":[4,6],"items":[0,0]}]}""")]
    [InlineData("HeroConfigs", """{"Heroes":[{"id":0,"price":2147483647,"type":0,"itemSlotType":[4,6],"items":[0,0]}]}""")]
    [InlineData("HeroConfigs", """{"Heroes":[{"id":999,"price":5,"type":0,"itemSlotType":[4,6],"items":[0,0]}]}""")]
    [InlineData("HeroConfigs", """{"Heroes":[{"id":0,"price":5,"type":0,"itemSlotType":[4,6],"items":[0,0]},{"id":0,"price":5,"type":0,"itemSlotType":[4,6],"items":[0,0]}]}""")]
    [InlineData("HeroConfigs", """{"Heroes":[{"id":0,"price":5,"type":7,"itemSlotType":[4,6],"items":[0,0]}]}""")]
    [InlineData("HeroConfigs", """{"Heroes":[{"id":0,"price":5,"type":0,"itemSlotType":[10,6],"items":[0,0]}]}""")]
    [InlineData("HeroConfigs", """{"Heroes":[{"id":0,"price":5,"type":0,"itemSlotType":[4,6],"items":[17,0]}]}""")]
    public void A_remote_table_with_an_entry_out_of_range_is_refused_whole_and_logged(string key, string table)
    {
        // Several tables hold a good row before the bad one, so a reader that kept the good part
        // would be caught by the checks below.
        using var s = WithRemote(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [key] = table }));
        // Without this wait the checks below would pass before the fetch had brought anything, as
        // the built-in tables are already loaded.
        Assert.True(s.Until(() => s.Game.Log.Contains(LogLevel.Error, "refused")), "the table was not refused");
        if (key == "WaveMultiplyIndex")
        {
            Assert.Equal(1000, ConfigManager.instance!.multiplyIndexList.Count);
        }
        else
        {
            // The hub holds the configuration both as text and parsed; both are checked, so that
            // neither is replaced alone.
            Assert.Equal(s.World.Resources.LoadText(Gravenhold.Game.UI.Home.MainMenuUI.HeroConfigResource), s.Hub.jsonConfigHeroes);
            Assert.Equal(600, s.Hub.m_HeroConfigs?["Heroes"][1]["price"].AsInt);
        }
    }

    [Fact]
    public void A_remote_hero_configuration_that_cannot_be_read_leaves_the_built_in_one()
    {
        // The outer document is valid and only the inner table is cut off, so the failure happens
        // when the hero configuration itself is parsed.
        using var s = WithRemote("""{"HeroConfigs": "{\"Heroes\":[{\"id\":"}""");
        var builtIn = s.World.Resources.LoadText(Gravenhold.Game.UI.Home.MainMenuUI.HeroConfigResource);
        // Guards the comparison below, which would prove nothing if the built-in text were
        // missing.
        Assert.False(string.IsNullOrEmpty(builtIn));
        Assert.True(s.Until(() => s.Game.Log.Contains(LogLevel.Error, "remote hero configuration is refused")));
        Assert.Equal(builtIn, s.Hub.jsonConfigHeroes);
        Assert.NotNull(s.Hub.m_HeroConfigs);
    }
}
