/*
 * Runs the chests' countdowns, free and paid openings and drop tables in a main scene whose clock
 * the tests control. WithChests stores three chests before the scene starts; the tests then let
 * game time pass or tap the panel's buttons. Results are compared in up to three places that must
 * agree: the manager's live chest, the player loaded again from the store, and what the panel and
 * badge show. The drop table tests call ChestManager directly with a fixed roll, so no result
 * depends on chance.
 */
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Economy;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Tests.UI;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Tests.Economy;

public sealed class ChestTests
{
    /// <summary>The chests' own intervals (seconds) and prices (gold), as their definitions give them.</summary>
    private static readonly (double Interval, long Price)[] Own = [(14_400, 2_000), (43_200, 6_000), (86_400, 15_000)];

    /// <summary>A main scene whose three chests end their countdowns at the given offsets from the start (seconds).</summary>
    private static MainScene WithChests(double[] endsIn, int[]? stock = null, int[]? canOpen = null, long gold = 0)
    {
        // Position i takes its interval and price from Own, so at most three offsets fit, and
        // stock and canOpen need an entry for each offset when they are given. A negative offset
        // is a countdown that ended before the start.
        return new MainScene(s =>
        {
            s.SetLong(Constant.PLAYER_GOLD, gold);
            // Stored dates are written in local time while the clock runs in UTC; without the
            // conversion the countdowns would be off by the machine's time zone.
            var start = GameWorld.Start.ToLocalTime();
            var chests = endsIn.Select((end, i) => new ChestInfo(TimeHelper.FormatStoredDate(start.AddSeconds(end)), Own[i].Interval, stock?[i] ?? 0, Own[i].Price,
                canOpen?[i] ?? 0));
            s.SetString(Constant.PLAYER_CHESTS, JsonListText.Write(PlayerData.ChestsMember, chests));
        });
    }

    private static ChestManager Chests(MainScene w) => w.Gm.chestManager!;

    /// <summary>
    /// Goes through LoadPlayer instead of the live player, so it shows what was saved.
    /// </summary>
    private static ChestInfo Stored(MainScene w, int i) => w.Game.LoadPlayer().chests[i];

    private static void OpenList(MainScene w)
    {
        w.Hub.OpenChestPanel();
        w.Wait(0.5);
    }

    private static ChestElement Element(MainScene w, int i) => ((ChestPanel)w.Hub.chestPanel!).chestElements[i];

    /// <summary>
    /// Searches inactive buttons too, and First throws if the card has no button of that name.
    /// </summary>
    private static void TapOpen(MainScene w, int i) =>
        w.Tap(Element(w, i).SceneObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.SceneObject.Name == "OpenButton"));

    [Fact]
    public void A_countdown_that_ended_long_ago_adds_exactly_one_chest_at_start_and_the_badge_shows()
    {
        // Chest 0 ended ten days ago, chest 1 ended but was already counted, chest 2 still runs.
        using var w = WithChests([-10 * 86400, -60, 500], canOpen: [0, 1, 0]);
        // Ten days hold 60 of chest 0's intervals of 14,400 s, yet the stock grows by one only.
        Assert.Equal(1, Chests(w).GetChestInfo(0)!.number);
        // The 1 in canOpen marks this ended countdown as already counted, so the start must not
        // add it again.
        Assert.Equal(0, Chests(w).GetChestInfo(1)!.number);
        Assert.Equal(1, Stored(w, 0).number);
        // The range leaves room for the few seconds the scene may have used since the start.
        Assert.InRange(Chests(w).GetTime(2), 490, 500);
        Assert.True(w.Modal.m_DotTreasure!.ActiveSelf);
    }

    [Fact]
    public void Chests_count_down_in_game_time_and_a_pause_stops_them()
    {
        using var w = WithChests([5, 9000, 9000]);
        Assert.False(w.Modal.m_DotTreasure!.ActiveSelf);
        // Ten seconds pass at time scale 0, twice what the countdown needs. If they counted, the
        // stock would already be 1 before the clock runs again.
        w.World.Time.TimeScale = 0f;
        w.Wait(10);
        Assert.Equal(0, Chests(w).GetChestInfo(0)!.number);
        w.World.Time.TimeScale = 1f;
        w.Wait(5);
        Assert.Equal(1, Chests(w).GetChestInfo(0)!.number);
        Assert.Equal(1, Stored(w, 0).number);
        // The countdown stays at 0 while a chest is in stock; it does not start over by itself.
        Assert.Equal(0, Chests(w).GetTime(0));
        Assert.True(w.Modal.m_DotTreasure!.ActiveSelf);
    }

    [Fact]
    public void Turning_the_clock_back_gives_no_second_chest()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gravenhold-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Each scene is disposed before the next one opens the same folder, so every run
            // starts from what the last one saved.
            using (var w = new MainScene(dataDirectory: folder))
            {
                OpenList(w);
                var before = Chests(w).GetChestInfo(0)!;
                Assert.Equal(0, before.number);
            }
            // The device clock turned back a day and then forward a week: one chest, not more.
            using (var w = new MainScene(prepare: g => g.Clock.UtcNow = GameWorld.Start.AddDays(-1), dataDirectory: folder))
                Assert.Equal(0, Chests(w).GetChestInfo(0)!.number);
            // Seven days are 42 intervals of 14,400 s, and still only one chest is added.
            using (var w = new MainScene(prepare: g => g.Clock.UtcNow = GameWorld.Start.AddDays(7), dataDirectory: folder))
                Assert.Equal(1, Chests(w).GetChestInfo(0)!.number);
        }
        finally
        {
            // A folder that is still in use must not hide the test's own result, so an IOException
            // is ignored here; other exceptions still surface.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    // The countdown was white outlined letters smaller than the glyphs are made, which blurred on the cream card.
    [Fact]
    public void Each_cards_countdown_is_dark_on_its_card_at_the_cards_text_size_and_fits_its_box()
    {
        using var w = WithChests([9000, 9000, 9000]);
        OpenList(w);
        // The sizes and boxes read below are only valid after a layout pass.
        w.World.Ui.ForceLayout();
        for (int i = 0; i < 3; i++)
        {
            var time = Element(w, i).timeText!;
            Assert.StartsWith("Get for free in:\n", time.Value);
            Assert.False(time.Outline);
            Assert.True(UiGeometry.Contrast(time.Color, Gravenhold.Game.Scenes.Widgets.UiKit.Cream) >= 7f);
            Assert.True(time.ResolvedFontSize >= 24f, $"drawn at {time.ResolvedFontSize}");
            Assert.True(UiGeometry.Inside(UiGeometry.Ink(time), UiGeometry.Screen(time)));
        }
    }

    [Fact]
    public void A_free_opening_takes_one_from_the_stock_and_the_last_one_starts_a_full_countdown()
    {
        // Chest 0 has ended and is marked as counted, so its stock stays at 2 instead of rising to
        // 3 at the start.
        using var w = WithChests([-1, 9000, 9000], stock: [2, 0, 0], canOpen: [1, 0, 0]);
        OpenList(w);
        Assert.Equal("FREE x2", Element(w, 0).priceText!.Value);
        int items = w.Player.items.Count;

        TapOpen(w, 0);
        Assert.Equal(1, Chests(w).GetChestInfo(0)!.number);
        // One free chest is left, so no countdown starts yet.
        Assert.Equal(0, Chests(w).GetTime(0));
        Assert.True(w.IsOpen(w.Hub.openChestPanel));
        // The claim button appears only once the opening has played out.
        w.Wait(7.5);
        var open = (OpenChestPanel)w.Hub.openChestPanel!;
        Assert.True(open.claimButton!.ActiveSelf);
        w.Tap(open.claimButton.GetComponent<Button>()!);
        w.Wait(1.5);
        Assert.True(w.IsOpen(w.Hub.chestPanel));
        Assert.Equal("FREE x1", Element(w, 0).priceText!.Value);

        TapOpen(w, 0);
        Assert.Equal(0, Stored(w, 0).number);
        // The third argument is a precision of one decimal, so the countdown must be back at its
        // full 14,400 s.
        Assert.Equal(Own[0].Interval, Chests(w).GetTime(0), 1);
        Assert.True(TimeHelper.TryParseStoredDate(Stored(w, 0).timeToOpen, out var end));
        // The tolerance covers the time the tap took and any fraction of a second the stored text
        // drops.
        Assert.Equal(w.Game.Now.AddSeconds(Own[0].Interval), end, TimeSpan.FromSeconds(2));
        Assert.Equal(items + 2, w.Game.LoadPlayer().items.Count);
        Assert.False(w.Modal.m_DotTreasure!.ActiveSelf);
    }

    [Fact]
    public void A_paid_opening_takes_the_gold_and_leaves_the_free_stock_as_it_was()
    {
        // The gold is 6,500 and the price 6,000, so one opening leaves 500 and a second cannot be
        // paid.
        using var w = WithChests([9000, 9000, 9000], gold: Own[1].Price + 500);
        OpenList(w);
        // 9,000 s are two and a half hours; only the hours are compared, because the minutes are
        // already running down.
        Assert.StartsWith("Get for free in:\n02:", Element(w, 1).timeText!.Value);
        TapOpen(w, 1);
        Assert.Equal(500, w.Player.Gold);
        Assert.Equal(0, Chests(w).GetChestInfo(1)!.number);
        Assert.True(w.IsOpen(w.Hub.openChestPanel));

        // Not enough gold for a second one: nothing changes.
        w.Hub.openChestPanel!.Close();
        w.Wait(1);
        int items = w.Player.items.Count;
        TapOpen(w, 1);
        Assert.Equal(500, w.Player.Gold);
        Assert.Equal(items, w.Player.items.Count);
    }

    [Theory]
    [InlineData(0, Item.ItemGrade.COMMON)]
    [InlineData(59, Item.ItemGrade.COMMON)]
    [InlineData(60, Item.ItemGrade.GREAT)]
    [InlineData(89, Item.ItemGrade.GREAT)]
    [InlineData(90, Item.ItemGrade.LEGENDARY)]
    [InlineData(99, Item.ItemGrade.LEGENDARY)]
    public void The_roll_wins_the_first_rate_it_stays_under(int roll, Item.ItemGrade grade)
    {
        // The rates are running totals, not shares: below 60 is COMMON, 60 to 89 GREAT, 90 to 99
        // LEGENDARY. A roll equal to a bound belongs to the next grade.
        var table = new ChestScriptableObject
        {
            itemDropRate =
            [
                new Rate { grade = Item.ItemGrade.COMMON, rate = 0.6f },
                new Rate { grade = Item.ItemGrade.GREAT, rate = 0.9f },
                new Rate { grade = Item.ItemGrade.LEGENDARY, rate = 1f },
            ],
        };
        Assert.Equal(grade, ChestManager.GradeOf(table, roll));
    }

    [Fact]
    public void The_shipped_tables_catch_every_roll_and_a_legendary_drop_shows_on_yellow()
    {
        using var w = WithChests([9000, 9000, 9000]);
        for (int kind = 0; kind < 3; kind++)
        {
            var table = Chests(w).Definition(kind)!;
            // The last running total must be 1, or the highest rolls would find no grade.
            Assert.Equal(1f, table.itemDropRate[^1].rate);
            Assert.NotNull(ChestManager.GradeOf(table, 99));
        }
        var open = (OpenChestPanel)w.Hub.openChestPanel!;
        // Passing the roll in fixes the grade, and the panel is filled by this call without a tap.
        var item = Chests(w).OpenChest(2, 99)!;
        Assert.Equal(Item.ItemGrade.LEGENDARY, item.grade);
        Assert.Equal(ItemGradeColors.Legendary, open.itemBg!.Color);
        Assert.Equal(item.icon, open.itemIcon!.Sprite);
    }

    [Fact]
    public void A_table_whose_last_rate_misses_is_mended_at_load_and_a_roll_without_an_item_shows_no_earlier_one()
    {
        using var w = WithChests([9000, 9000, 9000]);
        var table = new ChestScriptableObject
        {
            itemDropRate =
            [
                new Rate { grade = Item.ItemGrade.COMMON, rate = 0.7f },
                new Rate { grade = Item.ItemGrade.GREAT, rate = 0.5f },
                new Rate { grade = Item.ItemGrade.RARE, rate = 0.8f },
            ],
        };
        // The totals must not fall and must end at 1. GREAT's 0.5 is raised to the 0.7 before it,
        // and since lower rolls already went to COMMON it still wins nothing. The last 0.8 becomes
        // 1, so rolls 80 to 99 go to RARE.
        ChestManager.CheckDropTable(table, 0, w.Game.Log);
        Assert.Equal([0.7f, 0.7f, 1f], table.itemDropRate.Select(r => r.rate));
        Assert.Equal(Item.ItemGrade.RARE, ChestManager.GradeOf(table, 99));
        Assert.True(w.Game.LoggedError("the last drop rate is 0.8"));

        var open = (OpenChestPanel)w.Hub.openChestPanel!;
        // Opens a chest first, so that the panel holds an icon which the null item below has to
        // clear.
        Chests(w).OpenChest(0, 10);
        Assert.NotEqual("", open.itemIcon!.Sprite);
        open.InitItem(null);
        Assert.Equal("", open.itemIcon.Sprite);
        Assert.Equal(0f, open.itemBg!.Color.A);
    }
}
