/*
 * Checks how PlayerData loads, changes and stores a player's progress. GameWorld supplies the
 * key-value store, the clock, the resources and the log; LoadPlayer builds a player from what the
 * store holds, and Restart opens a second world on the same progress. Scalar properties write
 * themselves to the store when set, while edits made directly to a list need a save call. The
 * tests therefore look at three places: the live object, the stored text, and a player loaded
 * again.
 */
using System.Globalization;
using System.Numerics;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Foundation.Utilities;

namespace Gravenhold.Game.Tests.Data;

public sealed class PlayerDataTests
{
    [Fact]
    public void Fresh_install_starts_the_first_run_and_stores_only_the_chests()
    {
        using var game = new GameWorld();
        var p = game.LoadPlayer();

        Assert.Equal(1, p.Wave);
        Assert.Equal(1, p.PlayerLv);
        Assert.Equal(0, p.Gold);
        Assert.Equal(0, p.Crystal);
        Assert.Equal(0f, p.CurrentExp);
        Assert.Equal(0, p.available_SkillPoint);
        Assert.Empty(p.items);
        Assert.Empty(p.archers);
        Assert.Empty(p.skillPoints);
        // The four endless item counters exist from the start, all at zero.
        Assert.Equal(new int[4], p.endlessItem);

        // The first-run roster and team come from the resources and are not stored yet.
        Assert.NotEmpty(p.heroes);
        Assert.NotEmpty(p.slotHeroInfos);
        // A team slot refers to its hero by id, so the default team must name only heroes in the
        // default roster.
        Assert.All(p.slotHeroInfos, s => Assert.NotNull(p.GetHeroDataFromId(s.heroId)));
        Assert.False(game.Store.HasKey(Constant.PLAYER_HEROES));
        Assert.False(game.Store.HasKey(Constant.PLAYER_SLOTS_HERO));

        // The chests are stored at once, each opening one interval from now.
        Assert.True(game.Store.HasKey(Constant.PLAYER_CHESTS));
        // Storing is not enough: the chest times must also be flushed, or a quit right after the
        // first start would lose the waiting time.
        Assert.False(game.Store.HasPendingChanges);
        for (int i = 0; i < 3; i++)
        {
            var definition = game.World.Resources.LoadAsset<ChestScriptableObject>("ChestData/" + i)!;
            var chest = p.chests[i];
            Assert.Equal(0, chest.number);
            Assert.Equal(0, chest.canOpen);
            Assert.Equal(definition.price, chest.price);
            Assert.Equal(definition.intervalTime, chest.intervalTime);
            Assert.True(TimeHelper.TryParseStoredDate(chest.timeToOpen, out var opens));
            // The clock stands still between loading and this check, so the opening time can be
            // compared exactly.
            Assert.Equal(game.Now.AddSeconds(definition.intervalTime), opens);
        }
    }

    [Fact]
    public void A_restart_reads_the_progress_back_unchanged()
    {
        using var first = new GameWorld();
        var p = first.LoadPlayer();
        p.Gold = 9_007_199_254_740_993; // beyond float and double precision
        // This is 2^24 + 1, the first whole number a float cannot hold, so a detour through float
        // would show.
        p.Crystal = 16_777_217;
        p.Wave = 37;
        // The level has to be set before the experience. At level 1 the threshold is 100, and
        // assigning 123.5 would raise the level and reset the experience.
        p.PlayerLv = 12;
        p.CurrentExp = 123.5f;
        p.available_SkillPoint = 3;
        p.AddItem(13, 1, 1, Item.ItemType.SWORD, [new Vector2(2, 8), new Vector2(4, 1)]);
        p.AddItem(1, 4, 1, Item.ItemType.HP_POTION, []);
        p.heroes[0].level = 9;
        // The hero wears the sword by its unique id, so this link survives only if items and
        // heroes are both restored with the same ids.
        p.heroes[0].items[1] = p.items[0].uniqueId;
        p.heroes.Add(new HeroData { id = 1, level = 4, type = 0 });
        p.SaveHeroes();
        p.slotHeroInfos[0].heroId = 1;
        p.SaveSlotInfo();
        // SaveArchers is not called here, so the snapshots can match only if one of the calls
        // below stores the archer list too.
        p.archers.Add(new ArcherData(1, 5, 2));
        p.UpArcherLevel();
        p.UpCastleLevel();
        p.AddSkillPoint(2);
        p.AddSkillPoint(2);
        p.AddSkillPoint(5);
        p.endlessItem[3] = 7;
        p.SaveEndlessItem(3);
        p.AddChest(2);
        string before = Snapshot(p);

        using var second = first.Restart();
        var q = second.LoadPlayer();
        Assert.Equal(before, Snapshot(q));
        Assert.Equal(9_007_199_254_740_993, q.Gold);
        // GoldFake is not stored and starts again from 0, which is why Snapshot leaves it out.
        Assert.Equal(0, q.GoldFake);
    }

    /// <summary>
    /// Turns the progress into one text, so two players can be compared by content although their
    /// lists hold different objects. Experience is written with the invariant culture, which keeps
    /// the decimal point the same on any machine.
    /// </summary>
    private static string Snapshot(PlayerData p) => string.Join("\n",
        p.Wave, p.Gold, p.Crystal, p.PlayerLv, p.CurrentExp.ToString(CultureInfo.InvariantCulture), p.available_SkillPoint,
        p.archerLevel, p.castleLevel, string.Join(",", p.endlessItem), p.SkillPointText(),
        JsonListText.Write(PlayerData.ItemsMember, p.items), JsonListText.Write(PlayerData.HeroesMember, p.heroes),
        JsonListText.Write(PlayerData.SlotsMember, p.slotHeroInfos), JsonListText.Write(PlayerData.ArchersMember, p.archers),
        JsonListText.Write(PlayerData.ChestsMember, p.chests));

    /// <summary>
    /// Pins names, order and number format of the stored members, since existing saves are read
    /// back by this layout. Whole floats are written without decimals (2) and others keep them (8.5
    /// and 14400.5).
    /// </summary>
    [Fact]
    public void Lists_are_stored_as_the_exact_json_texts()
    {
        using var game = new GameWorld();
        var p = game.LoadPlayer();
        p.AddItem(13, 1, 1, Item.ItemType.SWORD, [new Vector2(2, 8.5f)]);
        p.heroes.Clear();
        p.heroes.Add(new HeroData { type = 1, price = 500, id = 2, level = 3, itemSlotType = [3, 8], items = [1, 0] });
        p.SaveHeroes();
        p.slotHeroInfos.Clear();
        p.slotHeroInfos.Add(new SlotHeroData { originalHeroId = 2, id = 1, heroId = 3 });
        p.SaveSlotInfo();
        p.archers.Add(new ArcherData(0, 4, 1));
        p.SaveArchers();
        p.chests[0] = new ChestInfo("2024-03-14T12:00:00.0000000Z", 14400.5, 2, 9_000_000_000, 1);
        p.SaveChests();
        p.skillPoints.Add(new Int2(2, 3));
        p.skillPoints.Add(new Int2(5, 1));
        p.SaveSkillPoint();

        var s = game.Store;
        Assert.Equal("{\"Items\":[{\"type\":3,\"itemId\":13,\"uniqueId\":1,\"level\":1,\"number\":1,\"slotId\":1,\"options\":[{\"x\":2,\"y\":8.5}]}]}",
            s.GetString(Constant.PLAYER_ITEMS));
        Assert.Equal("{\"Heroes\":[{\"type\":1,\"price\":500,\"id\":2,\"level\":3,\"itemSlotType\":[3,8],\"items\":[1,0]}]}",
            s.GetString(Constant.PLAYER_HEROES));
        Assert.Equal("{\"Slots\":[{\"originalHeroId\":2,\"id\":1,\"heroId\":3}]}", s.GetString(Constant.PLAYER_SLOTS_HERO));
        Assert.Equal("{\"Archers\":[{\"row\":0,\"col\":4,\"lv\":1}]}", s.GetString(Constant.PLAYER_ARCHERS));
        // Only the start is compared, because the two other chests follow with opening times taken
        // from the clock.
        Assert.StartsWith("{\"Chests\":[{\"timeToOpen\":\"2024-03-14T12:00:00.0000000Z\",\"intervalTime\":14400.5,\"number\":2,\"price\":9000000000,\"canOpen\":1},{",
            s.GetString(Constant.PLAYER_CHESTS));
        Assert.Equal("2-3|5-1", s.GetString(Constant.PLAYER_SKILLS));

        // Saving an emptied list must overwrite the earlier text, otherwise the removed entries
        // would return at the next load.
        p.archers.Clear();
        p.SaveArchers();
        Assert.Equal("{\"Archers\":[]}", s.GetString(Constant.PLAYER_ARCHERS));
        p.skillPoints.Clear();
        p.SaveSkillPoint();
        Assert.Equal("", s.GetString(Constant.PLAYER_SKILLS));
    }

    [Fact]
    public void Skill_point_text_skips_empty_pieces()
    {
        using var game = new GameWorld();
        // The doubled and the trailing separator leave empty pieces between the two pairs. They
        // are skipped and do not count as damage, and a skill without a pair reads as 0 points.
        game.Store.SetString(Constant.PLAYER_SKILLS, "3-1||4-2|");
        var p = game.LoadPlayer();
        Assert.Equal([new Int2(3, 1), new Int2(4, 2)], p.skillPoints);
        Assert.Equal(2, p.GetCurrentSkillPoint(4));
        Assert.Equal(0, p.GetCurrentSkillPoint(9));
    }

    /// <summary>
    /// The values fit a square law whose factor changes after levels 10 and 20: 25 × 10² = 2500,
    /// about 44.44 × 11² = 5377.78, and 100 × 21² = 44100. The rows at 10, 11, 20 and 21 hold those
    /// borders.
    /// </summary>
    [Theory]
    [InlineData(2, 100f)]
    [InlineData(10, 2500f)]
    [InlineData(11, 5377.7773f)]
    [InlineData(20, 17777.777f)]
    [InlineData(21, 44100f)]
    [InlineData(0, 0f)]
    public void Experience_thresholds(int level, float expected) =>
        Assert.Equal(expected, PlayerData.GetExpForNextLv(level), 2);

    [Theory]
    [InlineData(200f, 2, 1, 0f)]   // the extra 190 is not kept
    [InlineData(10f, 2, 1, 0f)]    // the threshold is reached exactly
    [InlineData(9f, 1, 0, 99f)]
    public void Experience_gains_at_most_one_level(float gain, int level, int points, float exp)
    {
        using var game = new GameWorld();
        var p = game.LoadPlayer();
        p.CurrentExp = 90f;
        // The setter does the levelling. With a threshold of 100, 90 + 200 = 290 raises one level,
        // grants one point and resets the experience to 0, while 90 + 9 = 99 only stores the sum.
        p.CurrentExp = p.CurrentExp + gain;
        Assert.Equal(level, p.PlayerLv);
        Assert.Equal(points, p.available_SkillPoint);
        Assert.Equal(exp, p.CurrentExp);
        // The default of 1 covers the row without a level-up, where the level may never have been
        // written.
        Assert.Equal(level, game.Store.GetInt(Constant.PLAYER_LEVEL, 1));
        Assert.Equal(exp, game.Store.GetFloat(Constant.PLAYER_CURRENT_EXP));
    }

    [Fact]
    public void Unique_ids_start_at_one_and_are_never_reused_within_a_run()
    {
        using var game = new GameWorld();
        var p = game.LoadPlayer();
        p.AddItem(13, 1, 1, Item.ItemType.SWORD, []);
        Assert.Equal(1, p.items[0].uniqueId);
        Assert.Equal(1, p.items[0].slotId);
        p.items.Clear(); // sold
        p.AddItem(14, 1, 1, Item.ItemType.SWORD, []);
        // The next id does not come from the list, which is empty at this point. Handing out 1
        // again could make a hero's slot that still names the sold item point at the new one.
        Assert.Equal(2, p.items[0].uniqueId);

        game.Store.SetString(Constant.PLAYER_ITEMS, JsonListText.Write(PlayerData.ItemsMember, new[]
        {
            new Item(13, 4, 1, 1, Item.ItemType.SWORD, [], 4), new Item(13, 1, 1, 1, Item.ItemType.SWORD, [], 1),
            new Item(13, 2, 1, 1, Item.ItemType.SWORD, [], 2),
        }));
        var q = game.LoadPlayer();
        q.AddItem(20, 1, 1, Item.ItemType.RING, []);
        // After a load the numbering continues from the highest stored id. With 4, 1 and 2 stored
        // the next is 5; the last entry would give 3 and the count 4.
        Assert.Equal(5, q.items[^1].uniqueId);
        Assert.Equal(5, q.items[^1].slotId);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Potions_stack_on_the_first_potion_of_their_id(int potionId)
    {
        using var game = new GameWorld();
        var p = game.LoadPlayer();
        p.AddItem(potionId, 3, 1, Item.ItemType.HP_POTION, []);
        p.AddItem(potionId, 2, 1, Item.ItemType.HP_POTION, []);
        var potion = Assert.Single(p.items);
        // The second call raises the existing entry from 3 to 5 and adds no new one. The reload
        // below shows that the changed number was stored as well.
        Assert.Equal(5, potion.number);
        Assert.Equal(5, game.LoadPlayer().items.Single().number);
    }

    [Theory]
    [InlineData(11, -3600, 60)]  // ended an hour ago: starts from now
    [InlineData(11, 100, 160)]   // 100 s left: 60 s more
    [InlineData(12, -1, 60)]
    [InlineData(12, 3600, 3660)]
    public void Boost_time_is_added_to_a_running_boost_or_starts_now(int itemId, int secondsLeft, int expectedLeft)
    {
        using var game = new GameWorld();
        var p = game.LoadPlayer();
        var now = game.Now;
        // Id 11 is the speed boost and 12 the auto boost. The AddItem call passes the type SPEED
        // in both cases, so it is the id that selects which end time moves.
        if (itemId == 11) Utils.SpeedTimeValue = now.AddSeconds(secondsLeft);
        else Utils.AutoTimeValue = now.AddSeconds(secondsLeft);
        p.AddItem(itemId, 60, 1, Item.ItemType.SPEED, []);
        var end = itemId == 11 ? Utils.SpeedTimeValue : Utils.AutoTimeValue;
        // The 60 counts as seconds, added to the later of now and the current end: an end 100 s
        // ahead becomes 160, one already past becomes 60.
        Assert.Equal(now.AddSeconds(expectedLeft), end);
        // A boost takes effect at once and never enters the inventory.
        Assert.Empty(p.items);
        Assert.False(game.Store.HasPendingChanges);
    }

    [Fact]
    public void A_boost_never_bought_reads_as_over_and_its_end_time_round_trips()
    {
        using var game = new GameWorld();
        Assert.False(game.Store.HasKey(Constant.GAME_SPEED_TIME_COUNT_DOWN_VALUE));
        // Reading a boost that has no stored time also writes one, as the next line shows, so the
        // check for the missing key has to come before this read.
        Assert.False(Utils.SpeedTimeValue > game.Now);
        Assert.True(game.Store.HasKey(Constant.GAME_SPEED_TIME_COUNT_DOWN_VALUE));

        // Seven ticks are 700 nanoseconds. They come back only if the stored text keeps the full
        // tick precision.
        var end = game.Now.AddMinutes(5).AddTicks(7);
        Utils.AutoTimeValue = end;
        Assert.Equal(end, Utils.AutoTimeValue);
        game.Clock.Advance(TimeSpan.FromMinutes(6));
        Assert.True(Utils.AutoTimeValue < game.Now);
    }

    [Fact]
    public void Spending_gold_counts_toward_honor_and_gaining_does_not()
    {
        using var game = new GameWorld();
        var honor = game.AddHonor();
        var p = game.LoadPlayer();
        p.Gold = 1000;
        Assert.Equal(0, game.Store.GetInt(Constant.PLAYER_HONOR + "0"));
        // Only a negative amount given to AddGold adds to honor counter 0, here by 300; the plain
        // assignment of 1000 above left it at 0.
        p.AddGold(-300, false, false);
        Assert.Equal(700, p.Gold);
        // GoldFake holds the balance from before the last change, 1000 against the new 700.
        // CrystalFake behaves alike: after +50 and −20 it shows 50 while Crystal is 30.
        Assert.Equal(1000, p.GoldFake);
        Assert.Equal(300, game.Store.GetInt(Constant.PLAYER_HONOR + "0"));
        p.AddCrystal(50, false);
        p.AddCrystal(-20, false);
        Assert.Equal(30, p.Crystal);
        Assert.Equal(50, p.CrystalFake);
        Assert.Equal(0, honor.CheckinngAndApplyHonor(0));
    }

    [Fact]
    public void Every_change_is_flushed_except_the_ones_that_wait()
    {
        using var game = new GameWorld();
        game.AddHonor();
        var p = game.LoadPlayer();
        var s = game.Store;
        // The actions run in this order on one shared player. The label names the culprit in the
        // failure message, as the assertion sits in a loop.
        var flushed = new (string what, Action act)[]
        {
            ("Wave", () => p.Wave = 2), ("Gold", () => p.Gold = 10), ("Crystal", () => p.Crystal = 5),
            ("PlayerLv", () => p.PlayerLv = 2), ("CurrentExp", () => p.CurrentExp = 5), ("SkillPoint", () => p.available_SkillPoint = 1),
            ("AddGold", () => p.AddGold(5, true, true)), ("AddItem", () => p.AddItem(13, 1, 1, Item.ItemType.SWORD, [])),
            ("AddChest", () => p.AddChest(0)), ("AddSkillPoint", () => p.AddSkillPoint(1)), ("UpArcher", p.UpArcherLevel),
            ("UpCastle", p.UpCastleLevel), ("UpWave", p.UpMonsterWave), ("Endless", () => p.SaveEndlessItem(0)),
            ("SaveItem", p.SaveItem), ("SaveHeroes", p.SaveHeroes), ("SaveSlots", p.SaveSlotInfo), ("SaveArchers", p.SaveArchers),
        };
        foreach (var (what, act) in flushed)
        {
            act();
            Assert.False(s.HasPendingChanges, what + " left a change unflushed");
        }

        // The two fake balances come first because they touch the store not at all. The damage
        // record below leaves a pending change, which would hide their result if the order were
        // reversed.
        p.GoldFake = 99;
        p.CrystalFake = 99;
        Assert.False(s.HasPendingChanges);
        Assert.True(p.CheckIsEndlessHighestDmg(500));
        Assert.True(s.HasPendingChanges);
        // The new record can already be read from the store although it has not been flushed.
        Assert.Equal("500", s.GetString(Constant.PLAYER_ENDLESS_HIGHEST_DMG));
    }

    [Fact]
    public void Endless_best_damage_is_kept_only_when_beaten()
    {
        using var game = new GameWorld();
        var p = game.LoadPlayer();
        // Eight billion is beyond the int range, so the record has to be compared as a long and is
        // stored as text.
        Assert.True(p.CheckIsEndlessHighestDmg(8_000_000_000));
        // Flushing clears the pending mark, so the check after the next call can prove that an
        // equal score writes nothing.
        game.Store.Flush();
        Assert.False(p.CheckIsEndlessHighestDmg(8_000_000_000));
        Assert.False(game.Store.HasPendingChanges);
        Assert.False(p.CheckIsEndlessHighestDmg(10));
        Assert.Equal("8000000000", game.Store.GetString(Constant.PLAYER_ENDLESS_HIGHEST_DMG));
    }

    [Fact]
    public void A_chest_reward_adds_one_chest_and_is_saved_at_once()
    {
        using var game = new GameWorld();
        var p = game.LoadPlayer();
        p.AddChest(1);
        Assert.Equal(1, p.chests[1].number);
        Assert.Equal(0, p.chests[0].number);
        using var again = game.Restart();
        Assert.Equal(1, again.LoadPlayer().chests[1].number);
    }

    /// <summary>
    /// The cases cover text that breaks off, a wrong container, wrong value types and plain junk.
    /// The chest list with two entries is valid JSON but still counts as damaged, because there
    /// must be three chests.
    /// </summary>
    [Theory]
    [InlineData("PLAYER_ITEMS", "{\"Items\":[{\"type\":3,\"itemId\":13,")]
    [InlineData("PLAYER_ITEMS", "{\"Items\":{\"type\":3}}")]
    [InlineData("PLAYER_HEROES", "not json")]
    [InlineData("PLAYER_HEROES", "{\"Heroes\":[{\"id\":\"knight\"}]}")]
    [InlineData("PLAYER_SLOTS_HERO", "{\"Slots\":[1,2]}")]
    [InlineData("PLAYER_ARCHERS", "{\"Archers\":[{\"row\":")]
    [InlineData("PLAYER_CHESTS", "{\"Chests\":[{\"number\":1},{\"number\":2}]}")]
    [InlineData("PLAYER_CHESTS", "]]]")]
    [InlineData("PLAYER_SKILLS", "3-x|junk")]
    public void A_damaged_stored_list_loads_its_first_run_default_with_a_logged_error(string key, string damaged)
    {
        using var game = new GameWorld();
        // The expected text comes from a first load in the same world. The clock does not move in
        // between, so the default chest times are equal in both loads.
        var fresh = game.LoadPlayer();
        string expected = key switch
        {
            "PLAYER_ITEMS" => JsonListText.Write(PlayerData.ItemsMember, fresh.items),
            "PLAYER_HEROES" => JsonListText.Write(PlayerData.HeroesMember, fresh.heroes),
            "PLAYER_SLOTS_HERO" => JsonListText.Write(PlayerData.SlotsMember, fresh.slotHeroInfos),
            "PLAYER_ARCHERS" => JsonListText.Write(PlayerData.ArchersMember, fresh.archers),
            "PLAYER_CHESTS" => JsonListText.Write(PlayerData.ChestsMember, fresh.chests),
            _ => fresh.SkillPointText(),
        };
        game.Store.SetString(key, damaged);
        // Emptying the log here makes sure that the error found later was written by the load of
        // the damaged text.
        game.Log.ClearRecent();

        var p = game.LoadPlayer();
        string actual = key switch
        {
            "PLAYER_ITEMS" => JsonListText.Write(PlayerData.ItemsMember, p.items),
            "PLAYER_HEROES" => JsonListText.Write(PlayerData.HeroesMember, p.heroes),
            "PLAYER_SLOTS_HERO" => JsonListText.Write(PlayerData.SlotsMember, p.slotHeroInfos),
            "PLAYER_ARCHERS" => JsonListText.Write(PlayerData.ArchersMember, p.archers),
            "PLAYER_CHESTS" => JsonListText.Write(PlayerData.ChestsMember, p.chests),
            _ => p.SkillPointText(),
        };
        Assert.Equal(expected, actual);
        Assert.True(game.LoggedError(key), "no error names " + key);
        // Chests are the list whose default is written back at once, so the store must already
        // hold three readable entries again.
        if (key == "PLAYER_CHESTS") Assert.Equal(3, JsonListText.TryRead<ChestInfo>(game.Store.GetString(key), "Chests", out var c) ? c.Count : -1);
    }

    [Fact]
    public void A_hero_record_keeps_two_item_slots_with_zero_for_empty()
    {
        using var game = new GameWorld();
        // The record has one slot type too few and one item too many. Loading fills the first up
        // with 0 and cuts the second after two entries, so code may index both slots without
        // checking lengths.
        game.Store.SetString(Constant.PLAYER_HEROES, "{\"Heroes\":[{\"type\":0,\"id\":0,\"level\":2,\"itemSlotType\":[4],\"items\":[3,0,9]}]}");
        var hero = Assert.Single(game.LoadPlayer().heroes);
        Assert.Equal([4, 0], hero.itemSlotType);
        Assert.Equal([3, 0], hero.items);
        Assert.Equal([0, 0], new HeroData().items);
    }

    [Fact]
    public void Lookups_return_the_first_match_or_nothing()
    {
        using var game = new GameWorld();
        var p = game.LoadPlayer();
        p.AddItem(1, 2, 1, Item.ItemType.HP_POTION, []);
        p.AddItem(13, 1, 1, Item.ItemType.SWORD, []);
        p.AddItem(13, 1, 1, Item.ItemType.SWORD, []);
        // The potion gets unique id 1 and the swords 2 and 3. GetItemUseIngame returns both
        // swords, GetItemById only the first of them, and GetItemByUniqueId tells them apart.
        Assert.Equal(2, p.GetItemUseIngame(13).Count);
        Assert.Same(p.items[1], p.GetItemById(13));
        Assert.Same(p.items[2], p.GetItemByUniqueId(3));
        // Unique ids start at 1, so 0, the mark of an empty slot, finds no item.
        Assert.Null(p.GetItemByUniqueId(0));
        Assert.Null(p.GetHeroDataFromId(99));
        var slot = p.slotHeroInfos[0];
        Assert.Same(slot, p.GetSlotHeroDataByIdAndHeroId(slot.id, slot.heroId));
        // Slot id and hero id must both match; the right slot with another hero gives nothing.
        Assert.Null(p.GetSlotHeroDataByIdAndHeroId(slot.id, slot.heroId + 100));
    }
}
