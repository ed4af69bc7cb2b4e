using System.Globalization;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;
using Gravenhold.Engine.Tests;
using Gravenhold.Game.Data;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Framework;
using Microsoft.Data.Sqlite;

namespace Gravenhold.Game.Tests.Data;

/// <summary>
/// A save with one key damaged, or a store file in trouble: the game starts, keeps every other key, logs the one
/// it replaced, and a battle can be played and won.
/// </summary>
public sealed class DamagedSaveTests
{
    private const string Chest = "{\"timeToOpen\":\"2024-03-14T16:00:00.0000000Z\",\"intervalTime\":14400,\"number\":N,\"price\":2000,\"canOpen\":0}";

    private static string ChestRecord(int number) => Chest.Replace("N", number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));

    /// <summary>A save well into the game: wave 5, gold, crystals, upgrades, two heroes in the team, two troops, chests.</summary>
    private static void WriteGoodSave(string folder)
    {
        Directory.CreateDirectory(folder);
        using var store = KeyValueStore.Open(Path.Combine(folder, "progress.db"), new Log { WriteToConsole = false });
        store.SetString(Constant.TUTORIAL_STATE, "EndTutorial");
        store.SetInt(Constant.PLAYER_CURRENT_WAVE, 5);
        store.SetLong(Constant.PLAYER_GOLD, 1000);
        store.SetLong(Constant.PLAYER_CRYSTAL, 20);
        store.SetInt(Constant.PLAYER_CASTLE_LEVEL, 3);
        store.SetInt(Constant.PLAYER_ARCHER_LEVEL, 2);
        store.SetInt(Constant.PLAYER_LEVEL, 4);
        store.SetFloat(Constant.GAME_SPEED, 1.5f);
        store.SetString(Constant.PLAYER_HEROES, "{\"Heroes\":[" + Hero(0) + "," + Hero(2) + "]}");
        store.SetString(Constant.PLAYER_SLOTS_HERO, "{\"Slots\":[{\"originalHeroId\":0,\"id\":0,\"heroId\":0},{\"originalHeroId\":2,\"id\":4,\"heroId\":2}]}");
        store.SetString(Constant.PLAYER_ARCHERS, "{\"Archers\":[{\"row\":0,\"col\":0,\"lv\":1},{\"row\":0,\"col\":1,\"lv\":1}]}");
        store.SetString(Constant.PLAYER_CHESTS, "{\"Chests\":[" + ChestRecord(2) + "," + ChestRecord(1) + "," + ChestRecord(0) + "]}");
        store.SetString(Constant.PLAYER_ITEMS, "{\"Items\":[]}");
    }

    private static string Hero(int id) =>
        $"{{\"type\":{(id == 0 ? 0 : 1)},\"price\":0,\"id\":{id},\"level\":1,\"itemSlotType\":[4,6],\"items\":[0,0]}}";

    /// <summary>Puts the damage into the closed store file: a NULL, a value of some type, or a text made here.</summary>
    private static void Damage(string folder, string key, string damage)
    {
        var path = Path.Combine(folder, "progress.db");
        if (damage == "null")
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE kv SET value = NULL WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            Assert.Equal(1, cmd.ExecuteNonQuery());
            return;
        }
        using var store = KeyValueStore.Open(path, new Log { WriteToConsole = false });
        int colon = damage.IndexOf(':', StringComparison.Ordinal);
        string kind = colon < 0 ? damage : damage[..colon], value = colon < 0 ? "" : damage[(colon + 1)..];
        switch (kind)
        {
            case "int": store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
            case "long": store.SetLong(key, long.Parse(value, CultureInfo.InvariantCulture)); break;
            case "float": store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)); break;
            case "text": store.SetString(key, value); break;
            case "unknown-heroes": store.SetString(key, "{\"Heroes\":[" + Hero(0) + "," + Hero(999) + "," + Hero(-4) + "," + Hero(0) + "]}"); break;
            case "unknown-slots":
                store.SetString(key, "{\"Slots\":[{\"originalHeroId\":0,\"id\":0,\"heroId\":0},{\"originalHeroId\":77,\"id\":1,\"heroId\":77}," +
                                     "{\"originalHeroId\":2,\"id\":0,\"heroId\":2},{\"originalHeroId\":2,\"id\":-1,\"heroId\":2}]}");
                break;
            case "huge-archers":
                var cells = Enumerable.Repeat("{\"row\":0,\"col\":0,\"lv\":1}", 100_000)
                    .Append("{\"row\":1,\"col\":5,\"lv\":2}").Append("{\"row\":2,\"col\":0,\"lv\":1}").Append("{\"row\":1,\"col\":1,\"lv\":-3}");
                store.SetString(key, "{\"Archers\":[" + string.Join(",", cells) + "]}");
                break;
            case "chests-with-null": store.SetString(key, "{\"Chests\":[" + ChestRecord(2) + ",null," + ChestRecord(5) + "]}"); break;
            case "chests-two": store.SetString(key, "{\"Chests\":[" + ChestRecord(2) + "," + ChestRecord(7) + "]}"); break;
            default: throw new ArgumentException(damage);
        }
    }

    /// <summary>What the started game holds for a key, as text.</summary>
    private static string Loaded(MainScene s, string key)
    {
        var p = s.Player;
        return key switch
        {
            "PLAYER_GOLD" => p.Gold.ToString(CultureInfo.InvariantCulture),
            "PLAYER_CRYSTAL" => p.Crystal.ToString(CultureInfo.InvariantCulture),
            "PLAYER_CURRENT_WAVE" => p.Wave.ToString(CultureInfo.InvariantCulture),
            "PLAYER_CASTLE_LEVEL" => p.castleLevel.ToString(CultureInfo.InvariantCulture),
            "PLAYER_ARCHER_LEVEL" => p.archerLevel.ToString(CultureInfo.InvariantCulture),
            "PLAYER_LV" => p.PlayerLv.ToString(CultureInfo.InvariantCulture),
            "GAME_SPEED" => s.Gm.GetTimeScale().ToString(CultureInfo.InvariantCulture),
            "PLAYER_HEROES" => string.Join(",", p.heroes.Select(h => h.id)),
            "PLAYER_SLOTS_HERO" => string.Join(",", p.slotHeroInfos.Select(t => $"{t.id}:{t.heroId}")),
            "PLAYER_ARCHERS" => string.Join(",", p.archers.Select(a => $"{a.row}.{a.col}.{a.lv}")),
            "PLAYER_CHESTS" => string.Join(",", p.chests.Select(c => c.number)),
            "PLAYER_ITEMS" => p.items.Count.ToString(CultureInfo.InvariantCulture),
            _ => throw new ArgumentException(key),
        };
    }

    private static readonly Dictionary<string, string> Good = new()
    {
        ["PLAYER_GOLD"] = "1000",
        ["PLAYER_CRYSTAL"] = "20",
        ["PLAYER_CURRENT_WAVE"] = "5",
        ["PLAYER_CASTLE_LEVEL"] = "3",
        ["PLAYER_ARCHER_LEVEL"] = "2",
        ["PLAYER_LV"] = "4",
        ["GAME_SPEED"] = "1.5",
        ["PLAYER_HEROES"] = "0,2",
        ["PLAYER_SLOTS_HERO"] = "0:0,4:2",
        ["PLAYER_ARCHERS"] = "0.0.1,0.1.1",
        ["PLAYER_CHESTS"] = "2,1,0",
    };

    [Theory]
    [InlineData("PLAYER_GOLD", "null", "0")]
    [InlineData("PLAYER_GOLD", "text:lots", "0")]
    [InlineData("PLAYER_GOLD", "long:-5", "0")]
    [InlineData("PLAYER_CRYSTAL", "null", "0")]
    [InlineData("PLAYER_CURRENT_WAVE", "null", "1")]
    [InlineData("PLAYER_CURRENT_WAVE", "long:7", "1")]
    [InlineData("PLAYER_CURRENT_WAVE", "int:-3", "1")]
    [InlineData("PLAYER_CURRENT_WAVE", "int:2147483647", "1000000")]
    [InlineData("PLAYER_CASTLE_LEVEL", "int:5000", "299")]
    [InlineData("PLAYER_CASTLE_LEVEL", "int:-1", "0")]
    [InlineData("PLAYER_ARCHER_LEVEL", "int:9999", "252")]
    [InlineData("PLAYER_LV", "int:0", "1")]
    [InlineData("GAME_SPEED", "float:0", "1")]
    [InlineData("GAME_SPEED", "float:-2", "1")]
    [InlineData("GAME_SPEED", "float:7", "2")]
    [InlineData("GAME_SPEED", "text:fast", "1")]
    [InlineData("PLAYER_HEROES", "text:{\"Heroes\":[{\"id\":0,", "0,2")]
    [InlineData("PLAYER_HEROES", "unknown-heroes", "0")]
    [InlineData("PLAYER_SLOTS_HERO", "text:{\"Slots\":[]}", "0:0,4:2")]
    [InlineData("PLAYER_SLOTS_HERO", "unknown-slots", "0:0")]
    [InlineData("PLAYER_ARCHERS", "huge-archers", "0.0.1,1.5.2")]
    [InlineData("PLAYER_ARCHERS", "null", "")]
    [InlineData("PLAYER_CHESTS", "chests-with-null", "2,0,5")]
    [InlineData("PLAYER_CHESTS", "chests-two", "2,7,0")]
    [InlineData("PLAYER_CHESTS", "text:{\"Chests\":[{", "0,0,0")]
    [InlineData("PLAYER_ITEMS", "text:[[[", "0")]
    public void A_damaged_key_falls_back_alone_is_logged_and_a_battle_is_still_won(string key, string damage, string expected)
    {
        var folder = NewFolder();
        try
        {
            WriteGoodSave(folder);
            Damage(folder, key, damage);
            using var s = new MainScene(dataDirectory: folder);

            Assert.Equal(expected, Loaded(s, key));
            foreach (var (other, value) in Good)
            {
                // The team follows the heroes it names.
                if (other == key || (key == "PLAYER_HEROES" && other == "PLAYER_SLOTS_HERO")) continue;
                Assert.Equal((other, value), (other, Loaded(s, other)));
            }
            Assert.Contains(s.Game.Log.Recent(), e => e.Level >= LogLevel.Warning && e.Message.Contains(key, StringComparison.Ordinal));
            Assert.False(s.Game.Store.IsFailingToSave);

            int wave = s.Player.Wave;
            s.StartBattle();
            s.ClearTheField();
            Assert.Equal(wave + 1, s.Player.Wave);
            Assert.Equal(wave + 1, s.Game.Store.GetInt(Constant.PLAYER_CURRENT_WAVE));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("zero bytes")]
    [InlineData("read-only folder")]
    [InlineData("missing folder")]
    [InlineData("spaces and letters")]
    public void A_store_file_in_trouble_never_stops_the_game(string trouble)
    {
        var root = NewFolder();
        var folder = trouble == "spaces and letters" ? Path.Combine(root, "Saved Games", "Gravenhöld ünï çà") : Path.Combine(root, "data");
        try
        {
            var path = Path.Combine(folder, "progress.db");
            if (trouble != "missing folder") WriteGoodSave(folder);
            if (trouble == "random bytes") File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray());
            if (trouble == "zero bytes") File.WriteAllBytes(path, []);
            using var readOnly = trouble == "read-only folder" ? new ReadOnlyFolder(folder) : null;
            using var s = new MainScene(dataDirectory: folder);

            bool keepsTheSave = trouble is "read-only folder" or "spaces and letters";
            Assert.Equal(keepsTheSave ? 5 : 1, s.Player.Wave);
            Assert.Equal(keepsTheSave ? 1000 : 0, s.Player.Gold);
            bool setAside = Directory.GetFiles(folder, "progress.db.damaged-*").Length > 0;
            Assert.Equal(trouble == "random bytes", setAside);
            Assert.Equal(trouble == "read-only folder", s.Game.Store.IsFailingToSave);
            s.Tick();
            var warning = s.World.Scenes.ActiveScene.FindComponent<SaveWarning>()!;
            Assert.Equal(trouble == "read-only folder", warning.strip!.ActiveInHierarchy);

            int wave = s.Player.Wave;
            s.StartBattle();
            s.ClearTheField();
            Assert.Equal(wave + 1, s.Player.Wave);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
