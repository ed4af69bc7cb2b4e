/*
 * Feeds JSON lists to the wheel, calendar, shop and sale readers, first directly and then through
 * a running main scene. Wheel, Days and Shop each build a valid document and pass it to a callback
 * that may spoil it; Read picks the reader and returns its verdict with the logged warnings and
 * errors. Because the unspoiled documents are shown to be accepted, each refusal comes from the
 * one change made. The scene tests put the lists in the local remote config file before the scene
 * starts, then check which list the calendar and the wheel use once the fetch is done.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Gravenhold.Engine.Logging;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Tests.Services;

/// <summary>
/// Remote lists (the wheel's prizes, the calendar's days, the shop's and the sale's packs) against the ranges of
/// the built-in ones: a list with any entry out of range is refused whole and logged, and a good one is taken when
/// the fetch completes, wherever its reader is.
/// </summary>
public sealed class RemoteListTests
{
    /// <summary>
    /// Builds eight prizes of equal weight whose item and amount pairs all differ: prize 0 is 100
    /// of item 0, prize 3 is 103 of item 10. The difference matters because a repeated pair is
    /// refused, as when a case turns prize 5 into 100 of item 0.
    /// </summary>
    private static string Wheel(Action<JsonArray> change)
    {
        var prizes = new JsonArray(Enumerable.Range(0, 8).Select(i => (JsonNode)new JsonObject
        {
            ["maxWeight"] = 10,
            ["additionItem"] = new JsonObject { ["x"] = i % 2 == 0 ? 0 : 10, ["y"] = 100 + i },
            ["description"] = "",
        }).ToArray());
        change(prizes);
        return new JsonObject { ["WheelItemPrize"] = prizes }.ToJsonString();
    }

    /// <summary>
    /// Builds twelve days numbered from 1, while the callback indexes them from 0, so d[3] is day
    /// 4. That day gives hero 1 and has no items; the others carry heroID -1 and one reward of 1000
    /// times the day number, such as 2000 on day 2.
    /// </summary>
    private static string Days(Action<JsonArray> change)
    {
        var days = new JsonArray(Enumerable.Range(1, 12).Select(d => (JsonNode)new JsonObject
        {
            ["Day_ID"] = d,
            ["dailyGiftType"] = d == 4 ? 1 : 0,
            ["heroID"] = d == 4 ? 1 : -1,
            ["scaleHero"] = 1,
            ["items"] = d == 4 ? new JsonArray() : new JsonArray(new JsonObject { ["x"] = 0, ["y"] = 1000 * d }),
            ["typeVlalueClaimNow"] = 0,
            ["valueClaimNow"] = 500,
            ["ClaimX2"] = 0,
        }).ToArray());
        change(days);
        return new JsonObject { ["DailyGift"] = days }.ToJsonString();
    }

    /// <summary>
    /// Builds a single pack that serves both the shop and the sale reader, which is why it also
    /// carries the two time fields that only the sale cases spoil. The callback receives the pack
    /// itself, not the list around it.
    /// </summary>
    private static string Shop(Action<JsonObject> change)
    {
        var pack = new JsonObject
        {
            ["m_InappID"] = "gold2",
            ["m_TypeBuy"] = 0,
            ["m_TypeProduct"] = 1,
            ["m_Price"] = 0,
            ["m_DiscountPercent"] = 0.2,
            ["m_NumMaxTurnBuy"] = 1,
            ["m_CostBase"] = "$0.99",
            ["items"] = new JsonArray(new JsonObject { ["x"] = 0, ["y"] = 5000 }),
            ["m_TimeShow"] = 7200,
            ["m_TimeDelayShowPopup"] = 600,
        };
        change(pack);
        return new JsonObject { ["Gold"] = new JsonArray(pack) }.ToJsonString();
    }

    /// <summary>
    /// Makes a new node at each call, since a JsonNode can have only one parent; the same rule is
    /// why cases that repeat an entry add a DeepClone of it.
    /// </summary>
    private static JsonObject Reward(int id, long amount) => new() { ["x"] = id, ["y"] = amount };

    /// <summary>Whether the list reader took <paramref name="document"/>, and what it logged.</summary>
    private static (bool Taken, string Log) Read(string list, string document)
    {
        using var log = new Log { WriteToConsole = false };
        bool taken;
        switch (list)
        {
            case "wheel":
                // No item database is passed here, yet item 999 must still be refused as unknown.
                taken = new WheelPrizeMainMenuDatabase().GetData(document, null, log);
                break;
            case "days":
                // Heroes 0 to 40 count as known, which makes 77 unknown. The -1 of ordinary days
                // fails this test too, yet the unspoiled list is accepted, so a day without a hero
                // must not be refused for it.
                taken = new DailyGiftDatabase().GetData(document, log, null, id => id is >= 0 and <= 40);
                break;
            case "shop":
                // The shop and sale readers hand their error back instead of logging it, so it is
                // logged here and all four lists can be judged by the same log text.
                taken = new InappPurchaseDatabase().TryGetData(document, out var shopError);
                if (shopError != null) log.Error(shopError);
                break;
            default:
                taken = new InappPurchaseSaleDatabase().TryGetData(document, out var saleError);
                if (saleError != null) log.Error(saleError);
                break;
        }
        // Only warnings and errors are kept, so an accepted list is expected to give an empty
        // string.
        return (taken, string.Join("\n", log.Recent().Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
    }

    /// <summary>
    /// Each row holds the reader, a document with one thing wrong, and a fragment the refusal must
    /// contain, often the bad value itself. Removing one of eight prizes must report "7 prizes",
    /// and adding a thirteenth day "13 days". The sale amount 1L &lt;&lt; 40 is 1099511627776; cut
    /// to 32 bits it would become 0, so seeing the full number in the log shows that it was not
    /// truncated.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange() => new()
    {
        { "wheel", Wheel(p => p[3]!["additionItem"]!["y"] = int.MaxValue), "2147483647" },
        { "wheel", Wheel(p => p[3]!["additionItem"]!["y"] = -500), "-500" },
        { "wheel", Wheel(p => p[3]!["additionItem"]!["x"] = 999), "unknown item 999" },
        { "wheel", Wheel(p => p[5]!["additionItem"] = Reward(0, 100)), "repeats" },
        { "wheel", Wheel(p => p[3]!["maxWeight"] = -1), "weight" },
        { "wheel", Wheel(p => p.RemoveAt(7)), "7 prizes" },
        { "wheel", Wheel(p => p.Add(p[0]!.DeepClone())), "9 prizes" },
        { "wheel", Wheel(p => { foreach (var prize in p) prize!["maxWeight"] = 0; }), "no prize has any weight" },
        { "days", Days(d => d[1]!["items"]![0]!["y"] = int.MaxValue), "2147483647" },
        { "days", Days(d => d[1]!["items"]![0]!["y"] = -20), "-20" },
        { "days", Days(d => d[1]!["items"]![0]!["x"] = 500), "unknown item 500" },
        { "days", Days(d => d[3]!["heroID"] = 77), "unknown hero 77" },
        { "days", Days(d => d[2]!["valueClaimNow"] = -100), "-100" },
        { "days", Days(d => d[2]!["typeVlalueClaimNow"] = 9), "unknown early claim 9" },
        { "days", Days(d => d[5]!["Day_ID"] = 3), "numbered 3" },
        { "days", Days(d => d.Add(d[0]!.DeepClone())), "13 days" },
        { "days", Days(d => d[1]!["items"] = new JsonArray()), "0 rewards" },
        { "shop", Shop(p => p["items"]![0]!["y"] = int.MaxValue), "2147483647" },
        { "shop", Shop(p => p["items"]![0]!["y"] = -1), "-1 of item 0" },
        { "shop", Shop(p => p["items"]!.AsArray().Add(Reward(99, 1))), "unknown item 99" },
        { "shop", Shop(p => p["m_TypeBuy"] = 4), "unknown way 4" },
        { "shop", Shop(p => p["m_Price"] = -3), "m_Price" },
        { "shop", Shop(p => p["m_DiscountPercent"] = 7), "m_DiscountPercent" },
        { "shop", Shop(p => p["items"] = new JsonArray(Enumerable.Range(1, 7).Select(i => (JsonNode)Reward(10, i)).ToArray())), "7 rewards" },
        { "sale", Shop(p => p["items"]![0]!["y"] = 1L << 40), "1099511627776" },
        { "sale", Shop(p => p["m_TimeShow"] = 1e12), "m_TimeShow" },
        { "sale", Shop(p => p["m_TimeDelayShowPopup"] = -60), "m_TimeDelayShowPopup" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_remote_list_with_one_entry_out_of_range_is_refused_whole_and_says_why(string list, string document, string why)
    {
        var (taken, logged) = Read(list, document);
        Assert.False(taken);
        Assert.Contains(why, logged, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("wheel")]
    [InlineData("days")]
    [InlineData("shop")]
    [InlineData("sale")]
    public void The_same_list_in_range_is_taken(string list)
    {
        string document = list switch
        {
            "wheel" => Wheel(_ => { }),
            "days" => Days(_ => { }),
            _ => Shop(_ => { }),
        };
        // Comparing the log as well as the verdict means that an accepted list may not leave even
        // a warning.
        Assert.Equal((true, ""), Read(list, document));
    }

    /// <summary>The ranges are those of the built-in lists: every built-in list passes them with the game's item and hero lists.</summary>
    [Fact]
    public void Every_built_in_list_is_in_range()
    {
        using var s = new MainScene();
        var items = s.Gm.itemDatabase;
        var resources = s.World.Resources;
        var wheel = resources.LoadText(LuckySpinModal.DatabaseResource)!;
        // The built-in file keeps its prizes under itemSlotList while the remote format uses
        // WheelItemPrize, so they are moved under the other key; the clone is needed because the
        // parsed node already has a parent.
        var prizes = JsonNode.Parse(wheel)!["itemSlotList"]!.DeepClone();
        Assert.True(new WheelPrizeMainMenuDatabase().GetData(new JsonObject { ["WheelItemPrize"] = prizes }.ToJsonString(), items, s.Game.Log));
        // The error text doubles as the assertion message, so a failure names the entry that broke
        // the range.
        Assert.True(new InappPurchaseDatabase().TryGetData(resources.LoadText(InappPurchaseDatabase.BuiltInResource)!, out var shop, items), shop);
        Assert.True(new InappPurchaseSaleDatabase().TryGetData(resources.LoadText(InappPurchaseSaleDatabase.BuiltInResource)!, out var sale, items), sale);
        // Check returns null when the table is in range.
        Assert.Null(HeroConfigEntry.Check(resources.LoadText(Gravenhold.Game.UI.Home.MainMenuUI.HeroConfigResource), s.Gm.heroDatabase));
        // The built-in days are available as objects, so they are written back into the remote
        // JSON shape, with enums as numbers, to pass through the same reader as a fetched list.
        var days = new DailyGiftDatabase().ListItem.Select(d => new JsonObject
        {
            ["Day_ID"] = d.Day_ID,
            ["dailyGiftType"] = (int)d.dailyGiftType,
            ["heroID"] = d.heroID,
            ["scaleHero"] = d.scaleHero,
            ["items"] = new JsonArray(d.items.Select(r => (JsonNode)Reward(r.x, r.y)).ToArray()),
            ["typeVlalueClaimNow"] = (int)d.typeVlalueClaimNow,
            ["valueClaimNow"] = d.valueClaimNow,
        });
        var document = new JsonObject { ["DailyGift"] = new JsonArray(days.Select(d => (JsonNode)d).ToArray()) }.ToJsonString();
        Assert.True(new DailyGiftDatabase().GetData(document, s.Game.Log, items, id => s.Gm.heroDatabase!.GetDataHero(id) != null));
        // Also covers what the scene logged while starting, so a built-in list refused there fails
        // the test too.
        Assert.DoesNotContain(s.Game.Log.Recent(), e => e.Level >= LogLevel.Error && e.Message.Contains("refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Serializing a string dictionary makes each list a JSON string inside the outer document, so
    /// its quotes are escaped and it is parsed a second time by its reader.
    /// </summary>
    private static MainScene WithRemote(Dictionary<string, string> values) =>
        new(prepare: g =>
        {
            ServiceClients.For(g.World).Video = new ScriptedVideoClient();
            File.WriteAllText(Path.Combine(g.DataDirectory, LocalRemoteConfigClient.FileName), JsonSerializer.Serialize(values));
        });

    /// <summary>
    /// The calendar and the wheel read their lists at the scene's start, before the fetch completes; the lists the
    /// fetch brings are in use once it has, and the calendar's first day then pays the remote reward into the store,
    /// once. A refused list leaves the built-in one in use.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lists_that_arrive_after_the_start_are_in_use_once_the_fetch_completes(bool inRange)
    {
        // Only the first day and the first prize differ between the two runs, so the same index
        // shows which list is in use.
        string days = Days(d => d[0]!["items"] = new JsonArray(Reward(0, inRange ? 7_777 : -7_777)));
        string prizes = Wheel(p => p[0]!["additionItem"] = Reward(10, inRange ? 333 : int.MaxValue));
        using var s = WithRemote(new() { ["RewardDailyGift_V1"] = days, ["Reward_Lucky_Spin"] = prizes });
        var calendar = (DailyGiftModal)s.Hub.m_DailyGiftModal!;
        var wheel = (LuckySpinModal)s.Hub.m_LuckeySpinModal!;
        // The ads becoming initialized is taken as the sign that the fetch is done; checking
        // earlier would find the built-in lists in both runs.
        Assert.True(s.Until(() => RewardedAds.s_Instance is { IsInitialized: true }), "the fetch did not complete");
        s.Wait(0.1);

        // The built-in first day and first prize are both 2,000 of item 0, which is what a refused
        // list must leave in place.
        Assert.Equal(inRange ? new Int2(0, 7_777) : new Int2(0, 2_000), calendar.dataGift.ListItem[0].items[0]);
        Assert.Equal(inRange ? new Int2(10, 333) : new Int2(0, 2_000), wheel._database.itemSlotList[0].additionItem);
        Assert.Equal(!inRange, s.Game.Log.Contains(LogLevel.Error, "The remote day list is refused"));
        Assert.Equal(!inRange, s.Game.Log.Contains(LogLevel.Error, "The remote prize list is refused"));

        long gold = s.Player.Gold;
        Assert.True(calendar.ClaimReward(0));
        Assert.False(calendar.ClaimReward(0));
        // The amount is read from the store, not from the player, so it proves the reward was
        // saved. It also proves a single payment: a second would add 7,777 or 2,000 again.
        Assert.Equal(gold + (inRange ? 7_777 : 2_000), s.Game.Store.GetLong(Constant.PLAYER_GOLD, 0));
    }

    /// <summary>A fetch that completes while the calendar is open leaves the days it shows until it next opens.</summary>
    [Fact]
    public void A_day_list_that_arrives_while_the_calendar_is_open_waits_until_it_opens_again()
    {
        string days = Days(d => d[0]!["items"] = new JsonArray(Reward(0, 7_777)));
        using var s = new MainScene(prepare: g =>
        {
            var remote = (LocalRemoteConfigClient)ServiceClients.For(g.World).RemoteConfig;
            // Two seconds of delay keep the fetch running while the calendar is opened below;
            // without it the list could arrive first and the case would not be tested.
            remote.Latency = TimeSpan.FromSeconds(2);
            File.WriteAllText(remote.DocumentPath, JsonSerializer.Serialize(new Dictionary<string, string> { ["RewardDailyGift_V1"] = days }));
        });
        var calendar = (DailyGiftModal)s.Hub.m_DailyGiftModal!;
        s.Hub.OpenDailyGift();
        Assert.True(s.Until(() => s.Game.Log.Contains(LogLevel.Information, "Remote data loaded and ready")), "the fetch did not complete");
        // Leaves time after the fetch for a wrongly applied list to show itself before the old
        // reward is checked.
        s.Wait(0.5);
        Assert.Equal(new Int2(0, 2_000), calendar.dataGift.ListItem[0].items[0]);

        calendar.Close();
        // Lets the closing finish before the calendar is opened again, since it is the new opening
        // that takes up the waiting list.
        s.Wait(1);
        s.Hub.OpenDailyGift();
        s.Wait(0.5);
        Assert.Equal(new Int2(0, 7_777), calendar.dataGift.ListItem[0].items[0]);
    }
}
