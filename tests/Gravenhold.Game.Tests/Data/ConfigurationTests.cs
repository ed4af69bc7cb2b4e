/*
 * Checks how tables, promotion trees and saved settings are read, with an empty store and with
 * values already in it. Each case builds its own game world, so what one stores does not reach
 * another. Several checks look at the store after a read, because some reads leave it untouched
 * while others write a default or replace an old copy. HasPendingChanges tells a value that was
 * only set from one that was also flushed.
 */
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Game.Tests.Data;

public sealed class ConfigurationTests
{
    [Fact]
    public void Without_remote_values_the_built_in_wave_table_is_used_and_a_stale_copy_replaced()
    {
        using var game = new GameWorld();
        var config = game.Scene.Create("Config").AddComponent<ConfigManager>();
        config.LoadMultiply();
        Assert.True(config.multiplyIndexList.Count >= 1000);
        Assert.Equal([0f, 0f, 0f], config.multiplyIndexList[0]);
        // Loading with no stored copy uses the built-in table and leaves the store without the
        // key.
        Assert.False(game.Store.HasKey(Constant.REMOTE_CONFIG_WAVE_MULTIPLY_INDEX)); // never created

        // A copy that already exists but differs is overwritten with the built-in text and flushed
        // at once.
        game.Store.SetString(Constant.REMOTE_CONFIG_WAVE_MULTIPLY_INDEX, "{\"WaveMultiplyIndex\":[[9,9,9,9]]}");
        config.LoadMultiply();
        Assert.Equal(game.World.Resources.LoadText(ConfigManager.WaveMultiplyResource), game.Store.GetString(Constant.REMOTE_CONFIG_WAVE_MULTIPLY_INDEX));
        Assert.False(game.Store.HasPendingChanges);
    }

    [Fact]
    public void Hero_slots_are_placed_from_the_configuration_and_named_by_their_ids()
    {
        using var game = new GameWorld();
        // The pools and the game manager's slot parent are set up before LoadSlotConfig, which
        // hangs the slots under that parent.
        game.Scene.Add(PoolTable.Build(out var pools));
        pools.Init();
        var parent = game.Scene.Create("HeroSlots");
        game.Scene.Create("GameManager").Add<GameManager>(g => g.heroSlotParent = parent.Transform);
        var config = game.Scene.Create("Config").AddComponent<ConfigManager>();
        config.LoadSlotConfig();
        Assert.Equal(11, parent.Transform.ChildCount);
        var slot = parent.FindChild("2")!.GetComponent<HeroSlot>()!;
        Assert.Equal(2, slot.slotId);
        Assert.Equal(6, slot.levelUnlock);
        Assert.Equal(0, slot.type);
        // -1 marks a slot with no hero in it.
        Assert.Equal(-1, slot.heroId);
        Assert.Equal(new System.Numerics.Vector3(-4.6f, 3.2f, -7.5f), slot.Transform.Position);
        Assert.True(slot.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Promotion_trees_take_the_stored_reached_flags_on_the_lines_own_tree()
    {
        using var game = new GameWorld();
        game.Scene.Create("GameManager").Add<GameManager>(g => g.heroDatabase = game.World.Resources.LoadAsset<HeroDatabase>("DataItem/HeroDatabase"));
        var heroes = game.Scene.Create("Heroes").AddComponent<HeroesDataManager>();
        var nodes = new List<PromotionNode>();
        heroes.LoadPromotionData(0, null, nodes);
        Assert.Equal([0, 6, 7, 13], nodes.Select(n => n.Id));
        // Reading a tree with nothing stored must not write one.
        Assert.False(game.Store.HasKey(HeroesDataManager.StoreKey(0)));
        // Each loading gives nodes of its own: marking one reached and not saving it leaves the next loading as it was.
        nodes[2].IsReached = 1;
        var fresh = new List<PromotionNode>();
        heroes.LoadPromotionData(0, null, fresh);
        // The root is compared with its flag from the first loading, the other nodes with 0, so
        // the mark set on node 7 must not show through.
        Assert.All(fresh, n => Assert.Equal(n.Id == 0 ? nodes[0].IsReached : 0, n.IsReached));
        Assert.DoesNotContain(fresh, n => nodes.Contains(n));
        // Taken back so that only node 6 carries a new mark when the tree is saved below.
        nodes[2].IsReached = 0;

        nodes[1].IsReached = 1;
        heroes.SaveHeroPromption(0, nodes);
        // The list starts with a leftover node, which shows that loading empties the list before
        // filling it.
        var again = new List<PromotionNode> { new() };
        heroes.LoadPromotionData(0, null, again);
        Assert.Equal([(0, 1), (6, 1), (7, 0), (13, 0)], again.Select(n => (n.Id, n.IsReached)));

        // A stored tree that leaves nodes out still gives the whole tree of the line.
        nodes.RemoveRange(1, 3);
        // Only the root is left in the list, so the saved text holds one node and the flag of node
        // 6 is gone from the store.
        heroes.SaveHeroPromption(0, nodes);
        Assert.Equal("{\"Promotion\":[{\"IsReached\":1,\"ParentId\":-1,\"Id\":0,\"Price\":0,\"LvRequire\":1,\"Description\":\"Archer\"}]}",
            game.Store.GetString(HeroesDataManager.StoreKey(0)));
        // The missing nodes come back from the line's own tree with the flag 0, node 6 included.
        heroes.LoadPromotionData(0, null, again);
        Assert.Equal([(0, 1), (6, 0), (7, 0), (13, 0)], again.Select(n => (n.Id, n.IsReached)));

        // The second query holds only for 13, the last node of the line; 0 and 7 still have nodes
        // after them.
        Assert.True(heroes.IsHavePromotion(0));
        Assert.False(heroes.IsHavePromotion(77));
        Assert.False(heroes.IsHavePromotionMax(0));
        Assert.False(heroes.IsHavePromotionMax(7));
        Assert.True(heroes.IsHavePromotionMax(13));
    }

    [Fact]
    public void Calendar_and_version_keys()
    {
        using var game = new GameWorld();
        var fallback = new DateTime(2020, 1, 1);
        Assert.Equal(fallback, LWDataManager.ReadTimestamp(fallback));
        Assert.Equal(-1, LWDataManager.GetLastDayRewardIndex());
        // A stored 2 does not count as claimed, so the flag is more than a test for the key's
        // presence.
        game.Store.SetInt("GET_REWARD2_3", 2);
        Assert.False(LWDataManager.IsGetRewarded(3));
        LWDataManager.SetGetRewarded(3, true);
        Assert.True(LWDataManager.IsGetRewarded(3));
        var claimed = new DateTime(2024, 3, 14, 8, 30, 0, DateTimeKind.Local);
        LWDataManager.WriteTimestamp(claimed);
        Assert.Equal(claimed, LWDataManager.ReadTimestamp(fallback));
        // Both the reward flag and the timestamp were flushed by their own setters.
        Assert.False(game.Store.HasPendingChanges);

        // Reading the version with no value stored gives the default and also sets it, which
        // leaves a change pending; a value already stored is returned instead.
        Assert.Equal(2020070800, Config.VersionFirstInstall);
        Assert.True(game.Store.HasPendingChanges);
        game.Store.SetInt("VERSION_FIRST_INSTALL", 2019010100);
        Assert.Equal(2019010100, Config.VersionFirstInstall);

        var db = new ItemDatabase();
        // Creating the database stores nothing. The key appears on the first read of the limit, so
        // the order of these checks matters.
        Assert.False(game.Store.HasKey("AMOUNTITEMPLAYERMAX"));
        Assert.Equal(15, db.m_AmoutItemMax);
        Assert.True(game.Store.HasKey("AMOUNTITEMPLAYERMAX"));
    }

    [Fact]
    public void Key_texts_that_differ_from_their_names()
    {
        // Saved progress is found by these texts, so changing one would leave the values under the
        // old key unread.
        Assert.Equal("PLAYER_LV", Constant.PLAYER_LEVEL);
        Assert.Equal("PLAYER_CUR_EXP", Constant.PLAYER_CURRENT_EXP);
        Assert.Equal("PROMOTION_HERO_", Constant.PRMOTION_HERO);
        Assert.Equal("COUNT_VIDEO_CLAIM_REAWRDS", Constant.COUNT_VIDEO_CLAIM_REAWRDS);
        Assert.Equal("Max_Watch_Video_Claim_Rewards", Constant.REMOTE_CONFIG_MAX_WATCH_VIDEO_CLAIM_REAWRDS);
        Assert.Equal("PLAYER_COLONIS", Constant.PLAYER_COLONIS);
        Assert.Equal(299, Constant.LEVEL_CASTILE_MAX);
        Assert.Equal("", Config.keyAdServiceSetup);
    }
}
