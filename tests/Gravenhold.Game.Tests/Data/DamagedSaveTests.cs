/*
 * Writes a known good save into a temporary folder, harms one key or the store file itself, then
 * starts the whole game on it through MainScene. WriteGoodSave must run first and close its store,
 * Damage then edits the closed file, and Loaded turns what the running game holds into short text
 * to compare. Good lists the texts an unharmed save gives, so the other keys can be checked after
 * each damage. One further test goes the opposite way: it plays, saves and reloads, and expects
 * the stored text unchanged. Each test deletes its folder at the end.
 */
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
    /// <summary>
    /// The capital N stands where the chest's number goes. It must stay the only capital N in the
    /// text, since ChestRecord replaces every one it finds. The date, interval, price and canOpen
    /// parts are also matched literally by Damage, so a change here has to be repeated there or
    /// those replacements silently do nothing.
    /// </summary>
    private const string Chest = "{\"timeToOpen\":\"2024-03-14T16:00:00.0000000Z\",\"intervalTime\":14400,\"number\":N,\"price\":2000,\"canOpen\":0}";

    private static string ChestRecord(int number) => Chest.Replace("N", number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// Only builds the path; WriteGoodSave or the game creates the folder. The fresh Guid keeps
    /// test runs from meeting each other's files.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));

    /// <summary>A save well into the game: wave 5, gold, crystals, upgrades, two heroes in the team, two troops, chests.</summary>
    private static void WriteGoodSave(string folder)
    {
        Directory.CreateDirectory(folder);
        // Disposed when the method returns, so the file is closed before Damage or the game opens
        // it.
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
        // Hero 0 stands in slot 0 and hero 2 in slot 4, both of them owned in the record above,
        // which is why Good reads "0:0,4:2".
        store.SetString(Constant.PLAYER_SLOTS_HERO, "{\"Slots\":[{\"originalHeroId\":0,\"id\":0,\"heroId\":0},{\"originalHeroId\":2,\"id\":4,\"heroId\":2}]}");
        store.SetString(Constant.PLAYER_ARCHERS, "{\"Archers\":[{\"row\":0,\"col\":0,\"lv\":1},{\"row\":0,\"col\":1,\"lv\":1}]}");
        // The numbers 2, 1, 0 differ by position, so a chest that is lost or moved shows up in the
        // text that Loaded gives.
        store.SetString(Constant.PLAYER_CHESTS, "{\"Chests\":[" + ChestRecord(2) + "," + ChestRecord(1) + "," + ChestRecord(0) + "]}");
        store.SetString(Constant.PLAYER_ITEMS, "{\"Items\":[]}");
    }

    /// <summary>A date in the year 9999, as a start with the clock set that far ahead leaves it.</summary>
    private static readonly DateTime Far = new DateTime(9999, 6, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime();

    /// <summary>An inventory record; <paramref name="attack"/> makes its first option's value.</summary>
    private static string ItemRecord(int itemId, int uniqueId, int level, int number, int type = -2, float attack = float.NaN)
    {
        // A type of -2 means "take the type that belongs to the item id", for example 3 for item 6
        // and 4 for item 14. Any other value is stored as given, which lets a caller write a
        // record whose type contradicts its item.
        int kind = type != -2 ? type : itemId switch { 1 => 1, 2 => 2, 6 => 3, 14 => 4, 24 => 6, _ => 3 };
        // NaN means no option was asked for and gives an empty list. The invariant culture keeps a
        // decimal point in the JSON whatever the machine's locale.
        string options = float.IsNaN(attack) ? "[]" : $"[{{\"X\":0,\"Y\":{attack.ToString(CultureInfo.InvariantCulture)}}}]";
        return $"{{\"type\":{kind},\"itemId\":{itemId},\"uniqueId\":{uniqueId},\"level\":{level},\"number\":{number},\"slotId\":{uniqueId},\"options\":{options}}}";
    }

    /// <summary>The archer line's stored promotion tree (nodes 0, 6, 7, 13), damaged in one of its ways.</summary>
    private static string Promotion(string damage)
    {
        // Builds one node's JSON; the four nodes below are the undamaged tree, a chain in which 6
        // hangs from 0, 7 from 6 and 13 from 7.
        string Node(int reached, int parent, int id, int price, int level, string text) =>
            $"{{\"IsReached\":{reached},\"ParentId\":{parent},\"Id\":{id},\"Price\":{price},\"LvRequire\":{level},\"Description\":\"{text}\"}}";
        string root = Node(1, -1, 0, 0, 1, "Archer");
        string six = Node(0, 0, 6, 30, 20, "Promote to Flame Warden: stronger stats and Fire Wall.");
        string seven = Node(0, 6, 7, 80, 40, "Promote to Priestess: stronger stats and Wish.");
        string last = Node(0, 7, 13, 200, 60, "Promote to High Priestess: stronger stats and Wish of Plenty.");
        string Tree(params string[] nodes) => "{\"Promotion\":[" + string.Join(",", nodes) + "]}";
        // Most arms change one thing in the chain and are expected to load as OwnTree. Two end
        // differently: with the root unreached, node 6 loses its reached flag too, because its
        // parent is not reached; with nodes missing, the single stored node 6 stays reached and
        // the other three are filled in. An unknown name throws, so a misspelt case cannot pass as
        // undamaged.
        return damage switch
        {
            "not json" => "{\"Promotion\":[{\"Id\":",
            "not a list" => "{\"Promotion\":5}",
            "null node" => Tree(root, "null", six, seven, last),
            "unknown node" => Tree(root, Node(1, 0, 55, 0, 1, "x"), six, seven, last),
            "repeated node" => Tree(root, six, Node(1, 0, 6, 30, 20, "again"), seven, last),
            "negative price" => Tree(root, Node(0, 0, 6, -100000, 20, "Promote to Flame Warden: stronger stats and Fire Wall."), seven, last),
            "no level needed" => Tree(root, Node(0, 0, 6, 30, 0, "Promote to Flame Warden: stronger stats and Fire Wall."), seven, last),
            "reached flag 7" => Tree(root, Node(7, 0, 6, 30, 20, "Promote to Flame Warden: stronger stats and Fire Wall."), seven, last),
            "reached below unreached" => Tree(root, six, Node(1, 6, 7, 80, 40, "Promote to Priestess: stronger stats and Wish."), last),
            "moved parent" => Tree(root, six, seven, Node(0, 0, 13, 200, 60, "Promote to High Priestess: stronger stats and Wish of Plenty.")),
            "root unreached" => Tree(Node(0, -1, 0, 0, 1, "Archer"), Node(1, 0, 6, 30, 20, "Promote to Flame Warden: stronger stats and Fire Wall."), seven, last),
            "nodes missing" => Tree(Node(1, 0, 6, 30, 20, "Promote to Flame Warden: stronger stats and Fire Wall.")),
            _ => throw new ArgumentException(damage),
        };
    }

    /// <summary>
    /// Gives a well-formed record for any id, so that with 999 or -4 the id alone is what the game
    /// has to reject. Type is 0 for hero 0 and 1 for the rest.
    /// </summary>
    private static string Hero(int id) =>
        $"{{\"type\":{(id == 0 ? 0 : 1)},\"price\":0,\"id\":{id},\"level\":1,\"itemSlotType\":[4,6],\"items\":[0,0]}}";

    /// <summary>Puts the damage into the closed store file: a NULL, a value of some type, or a text made here.</summary>
    private static void Damage(string folder, string key, string damage)
    {
        var path = Path.Combine(folder, "progress.db");
        // A NULL is written with plain SQL, past the typed setters used for the other kinds of
        // damage.
        if (damage == "null")
        {
            // Without pooling, disposing the connection closes the file; a pooled one could keep
            // it open while the game starts or the folder is deleted.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE kv SET value = NULL WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            // An UPDATE on a missing key changes no rows and raises no error, so the count proves
            // that the damage was done. The key therefore has to be one that WriteGoodSave stores.
            Assert.Equal(1, cmd.ExecuteNonQuery());
            return;
        }
        using var store = KeyValueStore.Open(path, new Log { WriteToConsole = false });
        // Splits at the first colon only, because JSON values hold colons of their own:
        // "text:{"Slots":[]}" gives the kind "text" and the value "{"Slots":[]}". A name without a
        // colon is all kind, with an empty value.
        int colon = damage.IndexOf(':', StringComparison.Ordinal);
        string kind = colon < 0 ? damage : damage[..colon], value = colon < 0 ? "" : damage[(colon + 1)..];
        switch (kind)
        {
            case "int": store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
            case "long": store.SetLong(key, long.Parse(value, CultureInfo.InvariantCulture)); break;
            case "float": store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)); break;
            case "text": store.SetString(key, value); break;
            // Holds one good hero, two ids the game does not know and a repeat of hero 0; a single
            // hero 0 should be left.
            case "unknown-heroes": store.SetString(key, "{\"Heroes\":[" + Hero(0) + "," + Hero(999) + "," + Hero(-4) + "," + Hero(0) + "]}"); break;
            // After the good first slot come an unowned hero 77, a second claim on slot 0 and a
            // slot of -1. The first claim wins and the other three are dropped, leaving "0:0".
            case "unknown-slots":
                store.SetString(key, "{\"Slots\":[{\"originalHeroId\":0,\"id\":0,\"heroId\":0},{\"originalHeroId\":77,\"id\":1,\"heroId\":77}," +
                                     "{\"originalHeroId\":2,\"id\":0,\"heroId\":2},{\"originalHeroId\":2,\"id\":-1,\"heroId\":2}]}");
                break;
            case "huge-archers":
                // The 100,000 equal cells must shrink to one. Of the three cells after them, row
                // 1, column 5 at level 2 is kept, while the cell in row 2 and the one at level -3
                // go, giving "0.0.1,1.5.2".
                var cells = Enumerable.Repeat("{\"row\":0,\"col\":0,\"lv\":1}", 100_000)
                    .Append("{\"row\":1,\"col\":5,\"lv\":2}").Append("{\"row\":2,\"col\":0,\"lv\":1}").Append("{\"row\":1,\"col\":1,\"lv\":-3}");
                store.SetString(key, "{\"Archers\":[" + string.Join(",", cells) + "]}");
                break;
            // The text after the colon is not read here or in the next case: both store Far, first
            // as the number from ToBinary and then as round-trip text, to match how the damaged
            // key keeps its date.
            case "date": store.SetString(key, Far.ToBinary().ToString(CultureInfo.InvariantCulture)); break;
            case "odate": store.SetString(key, Far.ToString("o", CultureInfo.InvariantCulture)); break;
            // The first and last records survive. Between them are an unknown item 999, item 0,
            // which is gold, a unique id of 0, and a unique id of 1 that the first record already
            // holds.
            case "items-unknown":
                store.SetString(key, "{\"Items\":[" + ItemRecord(6, 1, 1, 1) + "," + ItemRecord(999, 2, 1, 1) + "," + ItemRecord(0, 3, 1, 500) + "," +
                                     ItemRecord(6, 0, 1, 1) + "," + ItemRecord(14, 1, 1, 1) + "," + ItemRecord(14, 4, 1, 1) + "]}");
                break;
            // Wrong numbers are brought into range and the records kept: level 999 becomes 20,
            // level -3 and count -5 become 1, and the potion's count of -7 becomes 0. Item 24,
            // stored with type 1 and an attack of 99999, gets back type 6 and its own options.
            case "items-ranges":
                store.SetString(key, "{\"Items\":[" + ItemRecord(6, 1, 999, 1) + "," + ItemRecord(14, 2, -3, -5) + "," + ItemRecord(1, 3, 1, -7) + "," +
                                     ItemRecord(24, 4, 1, 1, type: 1, attack: 99999) + "]}");
                break;
            // Each of the 6000 records is valid and has its own unique id, so nothing but the
            // limit on the number of items can shorten the list; 5000 are expected.
            case "items-huge":
                store.SetString(key, "{\"Items\":[" + string.Join(",", Enumerable.Range(1, 6000).Select(i => ItemRecord(2, i, 1, 1))) + "]}");
                break;
            case "chests-9999":
                store.SetString(key, "{\"Chests\":[" + ChestRecord(2).Replace("2024-03-14T16:00:00.0000000Z", "9999-06-01T00:00:00.0000000Z", StringComparison.Ordinal) + "," +
                                     ChestRecord(1) + "," + ChestRecord(0) + "]}");
                break;
            // Interval and price are expected to come back by position, so the second chest reads
            // 43200/6000 although its record says 14400/2000. Its count of 2000000000 is cut to
            // 100000, the canOpen of 7 becomes 0, and the first chest loses its count of 2 as
            // well.
            case "chests-content":
                store.SetString(key, "{\"Chests\":[" + ChestRecord(2).Replace("\"price\":2000", "\"price\":-500", StringComparison.Ordinal)
                    .Replace("\"intervalTime\":14400", "\"intervalTime\":1e12", StringComparison.Ordinal) + "," +
                    ChestRecord(2000000000) + "," + ChestRecord(0).Replace("\"canOpen\":0", "\"canOpen\":7", StringComparison.Ordinal) + "]}");
                break;
            case "promotion": store.SetString(key, Promotion(value)); break;
            case "colonies-huge":
                store.SetString(key, "{\"Colonies\":[" + string.Join(",", Enumerable.Repeat("{\"id\":0,\"lv\":4,\"isDefeated\":true}", 100_000)) + "]}");
                break;
            // Ids 77 and -1 match no colony. Colony 2 appears twice: the first record wins with
            // its level 999 cut to 4, and the later, undefeated one is ignored.
            case "colonies-unknown":
                store.SetString(key, "{\"Colonies\":[{\"id\":77,\"lv\":1,\"isDefeated\":true},{\"id\":-1,\"lv\":1,\"isDefeated\":true},{\"id\":2,\"lv\":999,\"isDefeated\":true},{\"id\":2,\"lv\":1,\"isDefeated\":false}]}");
                break;
            // A wrong type costs only the record that holds it: the first two are dropped, so
            // colony 1 shows its defaults, while colony 3 loads as "3:1:1".
            case "colonies-wrong-type":
                store.SetString(key, "{\"Colonies\":[{\"id\":\"x\",\"lv\":1,\"isDefeated\":true},{\"id\":1,\"lv\":2,\"isDefeated\":\"yes\"},{\"id\":3,\"lv\":1,\"isDefeated\":true}]}");
                break;
            // The null entry must keep its place as an empty chest, giving "2,0,5"; if it were
            // removed, the 5 would slide to the second chest.
            case "chests-with-null": store.SetString(key, "{\"Chests\":[" + ChestRecord(2) + ",null," + ChestRecord(5) + "]}"); break;
            // One chest short, so the third is filled in with a count of 0 and the two stored ones
            // stay where they are.
            case "chests-two": store.SetString(key, "{\"Chests\":[" + ChestRecord(2) + "," + ChestRecord(7) + "]}"); break;
            default: throw new ArgumentException(damage);
        }
    }

    /// <summary>What the started game holds for a key (or for "KEY@view", one view of it), as text.</summary>
    private static string Loaded(MainScene s, string key)
    {
        var p = s.Player;
        var now = s.Game.Now;
        var clients = Gravenhold.Game.Services.ServiceClients.For(s.World);
        // Both dates are turned to UTC first, since comparing DateTime values ignores whether they
        // are local or UTC. A date equal to the limit still counts as held.
        string Ahead(DateTime t, DateTime limit) => t.ToUniversalTime() <= limit.ToUniversalTime() ? "held" : "ahead";
        // The day and last-watched keys get made-up suffixes that the save does not hold, so the
        // count read depends on the damaged key alone.
        string Count(string countKey) => new Gravenhold.Game.Services.VideoCounters(clients, countKey, countKey + "#day", countKey + "#last").Count.ToString(CultureInfo.InvariantCulture);
        var shop = Gravenhold.Game.Services.IAPController.Instance!;
        var calendar = (Gravenhold.Game.UI.Economy.DailyGiftModal)s.Hub.m_DailyGiftModal!;
        if (key.StartsWith("COUNT_VIDEO", StringComparison.Ordinal)) return Count(key);
        if (key.StartsWith("TODAY_VIDEO", StringComparison.Ordinal) || key.StartsWith("TIME_WATCH_VIDEO", StringComparison.Ordinal))
        {
            // Passes the damaged key for both dates and a count key that is not in the save, so
            // Day is read from the damaged value whichever of the two it is.
            var counters = new Gravenhold.Game.Services.VideoCounters(clients, "COUNT#", key, key);
            return Ahead(counters.Day, now);
        }
        // Each arm reads the running game's own objects rather than the store, so the text shows
        // what a player would get. An item list longer than 6 is given as a count, which keeps the
        // huge case readable, and an unknown key throws.
        return key switch
        {
            "PLAYER_ITEMS" => p.items.Count > 6 ? "n=" + p.items.Count.ToString(CultureInfo.InvariantCulture)
                : string.Join(",", p.items.Select(i => $"{i.itemId}:{i.uniqueId}:{i.level}:{i.number}:{(int)i.type}:{OwnOptions(s, i)}")),
            "PLAYER_CHESTS@content" => string.Join(",", p.chests.Select(c => $"{c.intervalTime.ToString(CultureInfo.InvariantCulture)}/{c.price}/{c.number}/{c.canOpen}")),
            "PLAYER_CHESTS@times" => string.Join(",", p.chests.Select(c =>
                Gravenhold.Game.Foundation.TimeHelper.TryParseStoredDate(c.timeToOpen, out var t) ? Ahead(t, now.AddSeconds(c.intervalTime)) : "none")),
            "PLAYER_ENDLESS_ITEM0" => p.endlessItem[0].ToString(CultureInfo.InvariantCulture),
            "LAST_DAY_REWARDED2" => Ahead(LWDataManager.ReadTimestamp(now.AddDays(-1), now), now) + ":" + calendar.TodayReward().ToString(CultureInfo.InvariantCulture),
            "LAST_DAY_REWARD2_INDEX" => calendar.TodayReward().ToString(CultureInfo.InvariantCulture),
            "GET_REWARD2_0" => LWDataManager.IsGetRewarded(0) ? "1" : "0",
            "VERSION_DATA_DAILY" => LWDataManager.GetVersion().ToString(CultureInfo.InvariantCulture),
            "GAME_SPEED_TIME_COUNT_DOWN_VALUE" => Ahead(Gravenhold.Game.Foundation.Utilities.Utils.SpeedTimeValue, now + Gravenhold.Game.Foundation.Utilities.Utils.MaxBoostAhead),
            "GAME_AUTO_SPEED_VALUE" => Ahead(Gravenhold.Game.Foundation.Utilities.Utils.AutoTimeValue, now + Gravenhold.Game.Foundation.Utilities.Utils.MaxBoostAhead),
            "AMOUNTITEMPLAYERMAX" => s.Gm.itemDatabase!.m_AmoutItemMax.ToString(CultureInfo.InvariantCulture),
            "TRUSTED_CLOCK_LATEST_UTC" => (clients.Clock.UtcNow - GameWorld.Start).TotalDays < 1 ? "device" : "kept",
            "PLAYER_HERO_PROMOTION_0" => Tree(s),
            "PLAYER_COLONIS" => string.Join(",", s.World.Scenes.ActiveScene.FindComponent<Gravenhold.Game.Economy.WorldMapManager>()!.listColony
                .Select(c => $"{c.id}:{c.lv}:{(c.isDefeated ? 1 : 0)}")),
            "gold1_KeyAmoutVideo" => shop.Packs.GetInfoNotIAP("gold1")!.m_AmoutVideo.ToString(CultureInfo.InvariantCulture),
            "Inapp_ID_Sale_Amount_Show_Popupgold3" => shop.SalePacks.GetInfo("gold3")!.m_AmountShowPopup.ToString(CultureInfo.InvariantCulture),
            "Inapp_ID_Sale_Showedgold3" => shop.SalePacks.GetInfo("gold3")!.m_IsShowed ? "1" : "0",
            "Inapp_ID_Sale_Time_Start_Showgold3" => Ahead(shop.SalePacks.GetInfo("gold3")!.m_TimeStartShow, now),
            "Inapp_ID_Sale_Time_Start_Show_Lategold3" => Ahead(shop.SalePacks.GetInfo("gold3")!.m_TimeShowPopupLate, now),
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
            _ => throw new ArgumentException(key),
        };
    }

    /// <summary>The archer line's tree as the game holds it: each node's id, reached flag, price and level needed.</summary>
    private static string Tree(MainScene s)
    {
        var nodes = new List<PromotionNode>();
        // LoadPromotionData fills the list handed to it; the first argument, 0, picks the line
        // whose key ends in PROMOTION_0.
        s.World.Scenes.ActiveScene.FindComponent<HeroesDataManager>()!.LoadPromotionData(0, null, nodes);
        return string.Join(",", nodes.Select(n => $"{n.Id}:{n.IsReached}:{n.Price}:{n.LvRequire}"));
    }

    /// <summary>"own" when an item's options are those its definition gives at its level.</summary>
    private static string OwnOptions(MainScene s, Item item)
    {
        // Option tables are indexed from 0 while item levels start at 1, so a level 20 item is
        // compared with entry 19.
        var own = s.Gm.itemDatabase!.ListItem[item.itemId]!.GetAllOpt(item.level - 1);
        return item.options != null && item.options.SequenceEqual(own) ? "own" : "odd";
    }

    /// <summary>
    /// Each node reads id:reached:price:level, so "6:0:30:20" is node 6, unreached, with price 30
    /// and level 20 needed. These are the numbers of the undamaged nodes in Promotion, and both
    /// have to change together.
    /// </summary>
    private const string OwnTree = "0:1:0:1,6:0:30:20,7:0:80:40,13:0:200:60";

    /// <summary>
    /// Must mirror WriteGoodSave, in the format Loaded gives. Keys missing here, such as items or
    /// promotions, are not checked as bystanders when another key is damaged.
    /// </summary>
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

    /// <summary>
    /// Each row gives a key, the damage and the text Loaded should return. Numbers outside their
    /// range are mostly brought to the nearest limit, so a wave of 2147483647 loads as 1000000, but
    /// a value of the wrong stored type falls back to the default: a long 7 for the wave loads as
    /// 1, not 7. Several keys are absent from the good save, and there the damage is the first
    /// value stored.
    /// </summary>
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
    [InlineData("PLAYER_ITEMS", "text:[[[", "")]
    [InlineData("PLAYER_ITEMS", "items-unknown", "6:1:1:1:3:own,14:4:1:1:4:own")]
    [InlineData("PLAYER_ITEMS", "items-ranges", "6:1:20:1:3:own,14:2:1:1:4:own,1:3:1:0:1:own,24:4:1:1:6:own")]
    [InlineData("PLAYER_ITEMS", "items-huge", "n=5000")]
    [InlineData("PLAYER_CHESTS@times", "chests-9999", "held,held,held")]
    [InlineData("PLAYER_CHESTS@content", "chests-content", "14400/2000/0/0,43200/6000/100000/0,86400/15000/0/0")]
    [InlineData("PLAYER_ENDLESS_ITEM0", "int:-5", "0")]
    [InlineData("COUNT_VIDEO", "int:-5", "0")]
    [InlineData("COUNT_VIDEO_SHOP", "int:-2147483648", "0")]
    [InlineData("COUNT_VIDEO_MAIN_HOME", "text:many", "0")]
    [InlineData("COUNT_VIDEO_CLAIM_REAWRDS", "int:-1", "0")]
    [InlineData("COUNT_VIDEO_LUCKY_SPIN", "long:-9", "0")]
    [InlineData("TODAY_VIDEO", "date:9999", "held")]
    [InlineData("TODAY_VIDEO_SHOP", "date:9999", "held")]
    [InlineData("TIME_WATCH_VIDEO_BEFORE_TODAY_MAIN_HOME", "date:9999", "held")]
    [InlineData("TIME_WATCH_VIDEO_BEFORE_TODAY_LUCKY_SPIN", "date:9999", "held")]
    [InlineData("LAST_DAY_REWARDED2", "date:9999", "held:-1")]
    [InlineData("LAST_DAY_REWARD2_INDEX", "int:-50", "0")]
    [InlineData("LAST_DAY_REWARD2_INDEX", "text:3", "0")]
    [InlineData("GET_REWARD2_0", "int:7", "0")]
    [InlineData("VERSION_DATA_DAILY", "int:-4", "1")]
    [InlineData("VERSION_DATA_DAILY", "int:2147483647", "1000000")]
    [InlineData("VERSION_DATA_DAILY", "text:2", "1")]
    [InlineData("GAME_SPEED_TIME_COUNT_DOWN_VALUE", "date:9999", "held")]
    [InlineData("GAME_AUTO_SPEED_VALUE", "date:9999", "held")]
    [InlineData("AMOUNTITEMPLAYERMAX", "int:2147483647", "1000")]
    [InlineData("AMOUNTITEMPLAYERMAX", "int:-3", "15")]
    [InlineData("AMOUNTITEMPLAYERMAX", "text:lots", "15")]
    [InlineData("TRUSTED_CLOCK_LATEST_UTC", "text:638461152000000000", "device")]
    [InlineData("TRUSTED_CLOCK_LATEST_UTC", "long:3155378975999999999", "device")]
    [InlineData("PLAYER_HERO_PROMOTION_0", "promotion:not json", OwnTree)]
    [InlineData("PLAYER_HERO_PROMOTION_0", "promotion:not a list", OwnTree)]
    [InlineData("PLAYER_HERO_PROMOTION_0", "int:5", OwnTree)]
    [InlineData("PLAYER_HERO_PROMOTION_0", "promotion:null node", OwnTree)]
    [InlineData("PLAYER_HERO_PROMOTION_0", "promotion:unknown node", OwnTree)]
    [InlineData("PLAYER_HERO_PROMOTION_0", "promotion:repeated node", OwnTree)]
    [InlineData("PLAYER_HERO_PROMOTION_0", "promotion:negative price", OwnTree)]
    [InlineData("PLAYER_HERO_PROMOTION_0", "promotion:no level needed", OwnTree)]
    [InlineData("PLAYER_HERO_PROMOTION_0", "promotion:reached flag 7", OwnTree)]
    [InlineData("PLAYER_HERO_PROMOTION_0", "promotion:reached below unreached", OwnTree)]
    [InlineData("PLAYER_HERO_PROMOTION_0", "promotion:moved parent", OwnTree)]
    [InlineData("PLAYER_HERO_PROMOTION_0", "promotion:root unreached", "0:0:0:1,6:0:30:20,7:0:80:40,13:0:200:60")]
    [InlineData("PLAYER_HERO_PROMOTION_0", "promotion:nodes missing", "0:1:0:1,6:1:30:20,7:0:80:40,13:0:200:60")]
    [InlineData("PLAYER_COLONIS", "colonies-huge", "0:4:1,1:0:0,2:0:0,3:0:0,4:0:0,5:0:0")]
    [InlineData("PLAYER_COLONIS", "colonies-unknown", "0:0:0,1:0:0,2:4:1,3:0:0,4:0:0,5:0:0")]
    [InlineData("PLAYER_COLONIS", "colonies-wrong-type", "0:0:0,1:0:0,2:0:0,3:1:1,4:0:0,5:0:0")]
    [InlineData("gold1_KeyAmoutVideo", "int:-1000", "0")]
    [InlineData("Inapp_ID_Sale_Amount_Show_Popupgold3", "int:-9", "0")]
    [InlineData("Inapp_ID_Sale_Showedgold3", "int:5", "1")]
    [InlineData("Inapp_ID_Sale_Time_Start_Showgold3", "odate:9999", "held")]
    [InlineData("Inapp_ID_Sale_Time_Start_Show_Lategold3", "odate:9999", "held")]
    public void A_damaged_key_falls_back_alone_is_logged_and_a_battle_is_still_won(string key, string damage, string expected)
    {
        var folder = NewFolder();
        try
        {
            WriteGoodSave(folder);
            // What follows '@' names a view in Loaded and is not part of the stored key:
            // "PLAYER_CHESTS@times" damages PLAYER_CHESTS.
            string stored = key.Split('@')[0];
            Damage(folder, stored, damage);
            // The damaged file is read as the scene starts, so the damage has to be complete by
            // now.
            using var s = new MainScene(dataDirectory: folder);

            Assert.Equal(expected, Loaded(s, key));
            foreach (var (other, value) in Good)
            {
                // The team follows the heroes it names.
                if (other == stored || (stored == "PLAYER_HEROES" && other == "PLAYER_SLOTS_HERO")) continue;
                // Comparing pairs rather than bare values puts the key's name into the failure
                // message.
                Assert.Equal((other, value), (other, Loaded(s, other)));
            }
            // The player must not lose a value silently: a warning or worse has to name the stored
            // key.
            Assert.Contains(s.Game.Log.Recent(), e => e.Level >= LogLevel.Warning && e.Message.Contains(stored, StringComparison.Ordinal));
            Assert.False(s.Game.Store.IsFailingToSave);

            // Read from the game instead of assumed to be 5, because some rows damage the wave
            // itself and start at 1 or 1000000.
            int wave = s.Player.Wave;
            s.StartBattle();
            s.ClearTheField();
            Assert.Equal(wave + 1, s.Player.Wave);
            // Checks the store as well as the player, since a win that stayed in memory would be
            // lost at the next start.
            Assert.Equal(wave + 1, s.Game.Store.GetInt(Constant.PLAYER_CURRENT_WAVE));
        }
        finally
        {
            // The scene is declared inside the try block, so it is disposed and its store released
            // before this deletion runs.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// What the game itself saves is in range: items given, levelled and worn, chests opened, colonies conquered and a
    /// promotion reached load again with nothing replaced and nothing logged.
    /// </summary>
    [Fact]
    public void What_the_game_saves_loads_again_with_nothing_replaced()
    {
        var folder = NewFolder();
        try
        {
            WriteGoodSave(folder);
            string items, chests, colonies;
            using (var s = new MainScene(dataDirectory: folder))
            {
                s.Player.AddGold(1_000_000, false, false);
                foreach (int id in new[] { 14, 24, 6, 1 })
                {
                    var def = s.Gm.GetItem(id)!;
                    // Entry 0 holds the options of level 1, the level the item is given here, so
                    // the saved record agrees with its definition when it is loaded again.
                    s.Player.AddItem(id, 1, 1, def.type, def.GetAllOpt(0));
                }
                var bow = s.Player.items.Find(i => i.itemId == 14)!;
                for (int k = 0; k < 7; k++) Assert.True(s.Player.LevelUpItem(bow, s.Gm.GetItem(14)!, false));
                Assert.True(s.Player.OpenChest(0, paid: true, s.Game.Now, s.Gm.GetItem(24)));
                var map = s.World.Scenes.ActiveScene.FindComponent<Gravenhold.Game.Economy.WorldMapManager>()!;
                // WinBattleColony takes no argument and acts on the colony selected before it, so
                // these calls cannot change places. Developing comes last, once colony 2 has been
                // won.
                map.SelectColonyToFight(2);
                map.WinBattleColony();
                Assert.True(map.DevelopColony(map.GetColony(2)!, 100, s.Player));
                var nodes = new List<PromotionNode>();
                var trees = s.World.Scenes.ActiveScene.FindComponent<HeroesDataManager>()!;
                trees.LoadPromotionData(0, null, nodes);
                // The index is a place in the list, not an id: place 1 is node 6, whose parent,
                // the root, is already reached. Marking a deeper node would give a reached node
                // below an unreached one, which loading replaces.
                nodes[1].IsReached = 1;
                trees.SaveHeroPromption(0, nodes);
                // Takes the stored texts while the first game is still open. Leaving the block
                // disposes it, so the second start has to read everything from the file.
                items = s.Game.Store.GetString(Constant.PLAYER_ITEMS, "");
                chests = s.Game.Store.GetString(Constant.PLAYER_CHESTS, "");
                colonies = s.Game.Store.GetString(Constant.PLAYER_COLONIS, "");
            }
            using (var s = new MainScene(dataDirectory: folder))
            {
                // Node 6's reached flag is the one difference from the untouched tree; "6:0:"
                // occurs once in OwnTree, so nothing else is altered.
                Assert.Equal(OwnTree.Replace("6:0:", "6:1:", StringComparison.Ordinal), Tree(s));
                // Equal text proves that loading did not rewrite the records, as it might after
                // bringing a value into range.
                Assert.Equal(items, s.Game.Store.GetString(Constant.PLAYER_ITEMS, ""));
                Assert.Equal(chests, s.Game.Store.GetString(Constant.PLAYER_CHESTS, ""));
                Assert.Equal(colonies, s.Game.Store.GetString(Constant.PLAYER_COLONIS, ""));
                // Looks only for warnings that speak of stored values; warnings about other
                // matters do not fail the test.
                Assert.DoesNotContain(s.Game.Log.Recent(), e => e.Level >= LogLevel.Warning && e.Message.Contains("Stored", StringComparison.Ordinal));
            }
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
        // Both choices lie under root, so deleting root clears up whichever was used. The first
        // one tries a path with spaces and letters outside ASCII.
        var folder = trouble == "spaces and letters" ? Path.Combine(root, "Saved Games", "Gravenhöld ünï çà") : Path.Combine(root, "data");
        try
        {
            var path = Path.Combine(folder, "progress.db");
            if (trouble != "missing folder") WriteGoodSave(folder);
            // A fixed formula rather than a random source, so every run writes the same 8192
            // bytes: 0, 138, 25 and so on, each below 251.
            if (trouble == "random bytes") File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray());
            if (trouble == "zero bytes") File.WriteAllBytes(path, []);
            // Declared before the scene and therefore disposed after it, so the folder stays
            // read-only for the game's whole life and is released before the clean-up. A using on
            // null does nothing.
            using var readOnly = trouble == "read-only folder" ? new ReadOnlyFolder(folder) : null;
            using var s = new MainScene(dataDirectory: folder);

            bool keepsTheSave = trouble is "read-only folder" or "spaces and letters";
            // Wave 5 and 1000 gold come from WriteGoodSave, while wave 1 and no gold are a new
            // game. A read-only folder can still be read, so its save is kept.
            Assert.Equal(keepsTheSave ? 5 : 1, s.Player.Wave);
            Assert.Equal(keepsTheSave ? 1000 : 0, s.Player.Gold);
            // GetFiles throws when the folder does not exist, so the missing folder case also
            // proves that the game created it.
            bool setAside = Directory.GetFiles(folder, "progress.db.damaged-*").Length > 0;
            // Only unreadable content is moved aside. The empty file is simply used as a new
            // store, with no damaged copy left behind.
            Assert.Equal(trouble == "random bytes", setAside);
            Assert.Equal(trouble == "read-only folder", s.Game.Store.IsFailingToSave);
            // Gives the warning strip a frame to follow the state of the store before its
            // visibility is read.
            s.Tick();
            var warning = s.World.Scenes.ActiveScene.FindComponent<SaveWarning>()!;
            Assert.Equal(trouble == "read-only folder", warning.strip!.ActiveInHierarchy);

            int wave = s.Player.Wave;
            s.StartBattle();
            s.ClearTheField();
            // Checks the player alone and not the store, because in the read-only case the new
            // wave cannot be written.
            Assert.Equal(wave + 1, s.Player.Wave);
        }
        finally
        {
            // Deleting a folder that does not exist throws, which would hide the real failure if
            // the set-up stopped before creating it.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
