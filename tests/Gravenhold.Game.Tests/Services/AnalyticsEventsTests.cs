/*
 * Checks the analytics senders from the call down to the JSON lines on disk. The first tests call
 * the static senders through a service world and read back the file or the client's properties;
 * the last two drive the local client directly in a temporary directory, for its line format and
 * its rotation. A sender takes gold, crystal and heroes from the player set on the clients, so the
 * player is put in place before an event is sent.
 */
using System.Text.Json;
using Gravenhold.Engine.Logging;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.Tests.Services;

public sealed class AnalyticsEventsTests
{
    [Theory]
    [InlineData("boss win", "WIN_BOSSS_FIGHT", """{"WAVE":12,"MODE":"BOSS","LEVEL_BOSS_FIGHT":4,"GOLD":1234,"CRYSTAL":56}""")]
    [InlineData("endless start", "START_ENDLESS", """{"WAVE":12,"MODE":"ENDLESSS"}""")]
    [InlineData("hero action", "EQUIP_HERO", """{"WAVE":12,"ID_HERO":-1,"LEVEL_HERO":-1,"SUM_HERO":3,"GOLD":1234,"CRYSTAL":56}""")]
    [InlineData("castle upgrade", "UPGRADE_CASTLE", """{"WAVE":12,"LEVEL_CASTLE":7,"SUM_HERO":3,"GOLD":1234,"CRYSTAL":56}""")]
    [InlineData("continue", "CONTINUE", """{"WAVE":12,"MODE":"DEFEND","GOLD":1234,"CRYSTAL":56}""")]
    [InlineData("pack click", "CLICK_INAPP_", """{"id_pack":"gold1"}""")]
    [InlineData("sale purchase failed", "INAPP_FAILD_SALE", """{"reason":"SHOP-UserCancelled","id_pack":"com.orvelt.gravenhold.sale1"}""")]
    [InlineData("failed video", "FAILD_VIDEO", """{"reason":"SHOP"}""")]
    public void Each_event_is_one_json_line_with_its_parameters_in_order(string action, string eventName, string parameters)
    {
        using var w = new ServiceWorld();
        var player = new FakePlayer { Gold = 1234, Crystal = 56 };
        player.Heroes.AddRange([0, 3, 7]);
        w.Clients.Player = player;
        w.StartAndWaitForAds();
        // Lines may already have been written during the start, so the test counts from here
        // instead of expecting an empty file.
        var before = Lines(w).Count;

        switch (action)
        {
            case "boss win": AnalyticsEvents.LogWinBossFight(12, GameManager.GameMode.BOSS, 4); break;
            case "endless start": AnalyticsEvents.LogStartEndless(12, GameManager.GameMode.ENDLESSS); break;
            case "hero action": AnalyticsEvents.LogHero(AnalyticsEvents.EventName.EQUIP_HERO, 12, -1, -1, 3); break;
            case "castle upgrade": AnalyticsEvents.LogUpgradeCastle(12, 7, 3); break;
            case "continue": AnalyticsEvents.LogContinue(12, GameManager.GameMode.DEFEND); break;
            case "pack click": AnalyticsEvents.LogClickIAP("gold1", false); break;
            case "sale purchase failed": AnalyticsEvents.LogPurchaseFailed("com.orvelt.gravenhold.sale1", "SHOP-UserCancelled", true); break;
            case "failed video": AnalyticsEvents.LogFailedVideoReward("SHOP"); break;
        }

        var lines = Lines(w);
        // Exactly one more line proves that the sender wrote its event once and that setting user
        // properties adds no line of its own.
        Assert.Equal(before + 1, lines.Count);
        using var line = JsonDocument.Parse(lines[^1]);
        var root = line.RootElement;
        Assert.Equal(eventName, root.GetProperty("event").GetString());
        // The raw text is compared, so parameter order, spacing and the difference between 12 and
        // "12" all count.
        Assert.Equal(parameters, root.GetProperty("params").GetRawText());
        Assert.Equal(File.ReadAllText(Path.Combine(w.DataDirectory, LocalAttributionClient.FileName)), root.GetProperty("userId").GetString());
        Assert.True(w.Logged(LogLevel.Information, "Analytics " + eventName));

        // Only battle results set the user properties, after their event; the next line carries them.
        Assert.Equal("{}", root.GetProperty("userProperties").GetRawText());
        // User properties go out with the following line, so a second event is needed to see what
        // the first one left behind.
        AnalyticsEvents.LogNoVideo("DAILY_CLAIM_NOW");
        using var next = JsonDocument.Parse(Lines(w)[^1]);
        // The values are strings here, unlike the numeric parameters, the names are in
        // alphabetical order, and each hero id is followed by a dash, so 0, 3 and 7 give "0-3-7-".
        Assert.Equal(action == "boss win" ? """{"CRYSTAL":"56","GOLD":"1234","HEROES":"0-3-7-","WAVE":"12"}""" : "{}",
            next.RootElement.GetProperty("userProperties").GetRawText());
    }

    [Fact]
    public void A_player_without_heroes_gets_an_empty_heroes_property()
    {
        using var w = new ServiceWorld();
        w.Clients.Player = new FakePlayer { Gold = 5 };
        AnalyticsEvents.LogLoseBattle(1, GameManager.GameMode.DEFEND);
        var client = (LocalAnalyticsClient)w.Clients.Analytics;
        // The property is set to an empty string, not left out: the indexer would throw for a
        // missing key.
        Assert.Equal("", client.UserProperties["HEROES"]);
        Assert.Equal("1", client.UserProperties["WAVE"]);
    }

    /// <summary>
    /// The ways in which sending can go wrong: the file cannot be opened, the client throws, or
    /// there is no player to read gold and crystal from.
    /// </summary>
    public enum Trouble { UnwritableFile, ClientThrows, NoProgressLoaded }

    /// <summary>
    /// With an unwritable file the event still reaches the log with all its parameters; in the
    /// other two cases a short ERROR text takes its place, logged at information level.
    /// </summary>
    [Theory]
    [InlineData(Trouble.UnwritableFile, "Analytics WIN_WORLD_MAP WAVE=3 MODE=ATTACK SELECT_ID_WORLD_MAP=9 GOLD=10 CRYSTAL=2")]
    [InlineData(Trouble.ClientThrows, "ERROR WIN_WORLD_MAP ID MAP 9")]
    [InlineData(Trouble.NoProgressLoaded, "ERROR WIN_WORLD_MAP ID MAP 9")]
    public void The_senders_never_throw_into_the_game(Trouble trouble, string logged)
    {
        using var w = new ServiceWorld();
        w.Clients.Player = trouble == Trouble.NoProgressLoaded ? null : new FakePlayer { Gold = 10, Crystal = 2 };
        // A directory with the file's name makes opening it for writing fail, without depending on
        // file permissions.
        if (trouble == Trouble.UnwritableFile) Directory.CreateDirectory(Path.Combine(w.DataDirectory, LocalAnalyticsClient.FileName));
        if (trouble == Trouble.ClientThrows) w.Clients.Analytics = new FakeAnalyticsClient { Throws = true };

        // Three different senders run in a row, so an exception let through by any of them fails
        // the test.
        AnalyticsEvents.LogWinWorldMap(3, GameManager.GameMode.ATTACK, 9);
        AnalyticsEvents.LogClickVideo("SHOPGOLD1");
        AnalyticsEvents.LogPurchaseSuccessed("com.orvelt.gravenhold.sale1", true);

        Assert.True(w.Logged(LogLevel.Information, logged), logged);
        if (trouble == Trouble.UnwritableFile)
        {
            Assert.True(w.Logged(LogLevel.Information, "Analytics CLICK_VIDEO reason=SHOPGOLD1"));
            // The three events all meet the same unwritable file, yet only one warning is allowed.
            Assert.Single(w.Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.StartsWith("Analytics file", StringComparison.Ordinal));
        }
        if (trouble == Trouble.ClientThrows)
        {
            Assert.True(w.Logged(LogLevel.Information, "ERROR reason PLACE SHOPGOLD1"));
            Assert.True(w.Logged(LogLevel.Information, "ERROR id_pack PLACE com.orvelt.gravenhold.sale1 SALE"));
        }
    }

    private static List<string> Lines(ServiceWorld w)
    {
        var path = Path.Combine(w.DataDirectory, LocalAnalyticsClient.FileName);
        // A file not yet written counts as no lines, which lets the caller take a count before the
        // first event.
        return File.Exists(path) ? File.ReadAllLines(path).Where(l => l.Length > 0).ToList() : new List<string>();
    }

    [Fact]
    public void Each_line_holds_exactly_its_own_event_in_utf8_after_a_longer_one()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The extra 1234567 ticks of 100 nanoseconds fill all seven decimals of the second, so
            // a shortened time format would show in the expected line.
            var at = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(1234567);
            var client = new LocalAnalyticsClient(dir, new Log { WriteToConsole = false }, () => at);
            client.SetUserId("player-1");
            // The first line is over 2000 characters and the next far shorter, so bytes left over
            // from the long one would show up in the short one. The non-ASCII characters take
            // several bytes each in UTF-8, which also exposes a length counted in characters.
            client.LogEvent("CLICK_INAPP_", [new AnalyticsParameter("id_pack", new string('x', 2000) + " Ünïcode 龍")]);
            client.SetUserProperty("WAVE", "3");
            client.LogEvent("START_BATTLE", [new AnalyticsParameter("WAVE", 3), new AnalyticsParameter("MODE", "DEFEND")]);

            var bytes = File.ReadAllBytes(client.FilePath);
            // A byte order mark would stand before the first line's JSON, so the file must start
            // without one.
            Assert.False(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
            var lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n');
            // Two lines, each ended by a newline, split into three pieces with the last one empty;
            // a carriage return would stay on lines[1] and break the exact comparison below.
            Assert.Equal(3, lines.Length);
            Assert.Equal("", lines[2]);
            Assert.Equal(new string('x', 2000) + " Ünïcode 龍",
                JsonDocument.Parse(lines[0]).RootElement.GetProperty("params").GetProperty("id_pack").GetString());
            const string Expected = """{"time":"2026-03-04T05:06:07.1234567Z","event":"START_BATTLE","params":{"WAVE":3,"MODE":"DEFEND"},"userId":"player-1","session":1,"userProperties":{"WAVE":"3"}}""";
            Assert.Equal(Expected, lines[1]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_analytics_file_is_rotated_at_its_limit_and_two_old_files_are_kept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var client = new LocalAnalyticsClient(dir, new Log { WriteToConsole = false }) { MaxFileBytes = 3000 };
            // At 100 bytes or more a line, 300 events come to over 30,000 bytes, far more than
            // three files of 3000 can hold, so old files must be dropped as well as renamed.
            for (int i = 0; i < 300; i++) client.LogEvent("START_BATTLE", [new AnalyticsParameter("WAVE", i)]);

            var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal([LocalAnalyticsClient.FileName, LocalAnalyticsClient.FileName + ".1", LocalAnalyticsClient.FileName + ".2"], files);
            // The limit holds for the rotated files too, and the lower bound of 1 shows that none
            // is left empty.
            foreach (var file in Directory.GetFiles(dir)) Assert.InRange(new FileInfo(file).Length, 1, 3000);
            using var last = JsonDocument.Parse(File.ReadAllLines(client.FilePath)[^1]);
            // The newest event is at the end of the file without a number, so rotation has not
            // lost the last write.
            Assert.Equal(299, last.RootElement.GetProperty("params").GetProperty("WAVE").GetInt32());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
