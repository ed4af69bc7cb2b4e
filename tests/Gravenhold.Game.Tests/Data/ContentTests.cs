/*
 * Starts a real GameWorld in each test, loads authored assets and config text through its
 * Resources, and checks the rules that lookups by id, grade or level depend on. The tests share
 * nothing: each builds its own world and disposes it at the end. The loops walk the tables entry
 * by entry, so a content edit that leaves a gap, a wrong order or a short level table fails here.
 * Where two sources describe the same thing, such as the team and its slots, they are compared
 * with each other.
 */
using Gravenhold.Engine.Json;
using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Tests.Data;

/// <summary>The authored content loads and holds what the game's code relies on.</summary>
public sealed class ContentTests
{
    [Fact]
    public void Items_sit_at_their_ids_with_every_reward_id_and_grade_lists()
    {
        using var game = new GameWorld();
        var db = game.World.Resources.LoadAsset<ItemDatabase>("DataItem/ItemDatabase")!;
        for (int i = 0; i < db.ListItem.Count; i++)
        {
            // An item's id doubles as its index in ListItem, as in the ListItem[id] lookups below,
            // so an entry inserted in the middle would shift the later items away from their ids.
            Assert.Equal(i, db.ListItem[i]!.id);
            var single = game.World.Resources.LoadAsset<ItemScriptableObject>("ItemData/Item_" + i)!;
            Assert.Equal(db.ListItem[i]!.itemName, single.itemName);
        }
        Assert.Equal(Item.ItemType.GOLD, db.ListItem[0]!.type);
        Assert.Equal(Item.ItemType.HP_POTION, db.ListItem[1]!.type);
        Assert.Equal(Item.ItemType.MP_POTION, db.ListItem[2]!.type);
        Assert.Equal(Item.ItemType.CRYSTAL, db.ListItem[10]!.type);
        Assert.Equal(Item.ItemType.SPEED, db.ListItem[11]!.type);
        Assert.Equal(Item.ItemType.AUTO, db.ListItem[12]!.type);
        // The array order must follow the numeric values of the grade enum, because the index g is
        // compared with the grade: position 0 holds the common list and position 4 the legend
        // list.
        var lists = new[] { db.listCommonItemIndex, db.listGreatItemIndex, db.listRareItemIndex, db.listEpicItemIndex, db.listLegendItemIndex };
        for (int g = 0; g < lists.Length; g++)
        {
            Assert.NotEmpty(lists[g]);
            Assert.All(lists[g], id => Assert.True(db.ListItem[id]!.IsItem() && (int)db.ListItem[id]!.grade == g));
        }
        // Asks for one entry more than maxLevel, so that maxLevel itself is a valid index: a
        // maxLevel of 20 needs at least 21 entries.
        Assert.All(db.ListItem.Where(d => d!.IsItem()), d => Assert.All(d!.options, o => Assert.True(o.indexArrByLevel.Length > d.maxLevel)));
    }

    [Fact]
    public void Chests_honor_castle_and_skills_hold_their_rules()
    {
        using var game = new GameWorld();
        var r = game.World.Resources;
        for (int i = 0; i < 3; i++)
        {
            var chest = r.LoadAsset<ChestScriptableObject>("ChestData/" + i)!;
            Assert.True(chest.intervalTime > 0 && chest.price > 0);
            // The roll reads the rates as rising thresholds, the last one catching every roll.
            Assert.Equal(chest.itemDropRate.Select(x => x.rate).Order(), chest.itemDropRate.Select(x => x.rate));
            Assert.Equal(1f, chest.itemDropRate[^1].rate);
        }
        for (int i = 0; i < 6; i++)
        {
            var honor = r.LoadAsset<HonorScriptableObject>("HonorData/" + i)!;
            Assert.Equal(i, honor.id);
            // maxStar has to be a valid index into listHonor, so a list of 5 entries allows a
            // maxStar of 4 at most.
            Assert.True(honor.listHonor.Length >= 5 && honor.maxStar < honor.listHonor.Length);
        }
        foreach (var (path, cap) in new[] { ("CastleData/Castle", Constant.LEVEL_CASTILE_MAX), ("CastleData/Archer", Constant.LEVEL_ARCHER_MAX) })
        {
            var castle = r.LoadAsset<CastleScriptableObject>(path)!;
            // The cap itself is included, so a table that stops one level short fails at the last
            // step.
            for (int lv = 0; lv <= cap; lv++) Assert.NotNull(castle.GetInfoUpgradeLvScaleRate(lv));
            Assert.True(castle.GetUpgradeCost(cap) > castle.GetUpgradeCost(0));
        }
        var skills = r.LoadAllAssets<SkillScriptableObject>("CastleSkills");
        Assert.Equal(16, skills.Count);
        for (int i = 0; i < skills.Count; i++) Assert.Equal(i, skills[i].id);
        // Distinct lets several skills share an option and Order makes their sequence irrelevant;
        // what remains must be exactly the values 0 to 15, with no gap and no extra.
        Assert.Equal(Enumerable.Range(0, 16), skills.SelectMany(s => s.options).Select(o => (int)o.curOption).Distinct().Order());
    }

    [Fact]
    public void Heroes_troops_and_promotion_trees_are_consistent()
    {
        using var game = new GameWorld();
        var r = game.World.Resources;
        var heroes = r.LoadAsset<HeroDatabase>("DataItem/HeroDatabase")!;
        foreach (var h in heroes.ListHero)
        {
            Assert.NotEmpty(h!.skills);
            for (int lv = 0; lv <= h.maxLevel; lv++)
            {
                Assert.True(h.skills[0].GetTime(lv) > 0, h.heroName + " cooldown");
                Assert.True(h.skills[0].GetManaCost(lv) > 0, h.heroName + " mana");
            }
            // The tree's text is found by originalHeroId, but its nodes are matched by the hero's
            // index in ListHero, so the two numbers are not interchangeable.
            var tree = JNode.Parse(r.LoadText("Heroes/PromotionDatas/PROMOTION_HERO_" + h.originalHeroId));
            Assert.NotNull(tree);
            Assert.Contains(tree["Promotion"].Children, n => n["Id"].AsInt == heroes.ListHero.IndexOf(h));
        }
        var troops = r.LoadAsset<HeroDatabase>("DataItem/ArcherTroopDatabase")!;
        Assert.Equal(21, troops.ListHero.Count);
        // Zip pairs each troop with the next, giving 20 pairs for 21 troops; equal damage within a
        // pair fails as well as a drop.
        Assert.True(troops.ListHero.Zip(troops.ListHero.Skip(1)).All(p => p.Second!.damage > p.First!.damage));
    }

    [Fact]
    public void First_run_team_slots_and_wave_table()
    {
        using var game = new GameWorld();
        var r = game.World.Resources;
        Assert.True(JsonListText.TryRead<HeroData>(r.LoadText("Configs/PlayerHeroConfig"), "Heroes", out var heroes));
        Assert.True(JsonListText.TryRead<SlotHeroData>(r.LoadText("Configs/PlayerSlotConfig"), "Slots", out var team));
        var slots = JNode.Parse(r.LoadText("Configs/SlotHeroConfig"))!["Slots"];
        var db = r.LoadAsset<HeroDatabase>("DataItem/HeroDatabase")!;
        Assert.NotEmpty(team);
        foreach (var member in team)
        {
            // Assert.Single fails on no match and on a double match, and returns the one it found
            // for the checks that follow.
            var owned = Assert.Single(heroes, h => h.id == member.heroId);
            var slot = Assert.Single(slots.Children, s => s["Id"].AsInt == member.id);
            Assert.Equal(owned.type, slot["HeroType"].AsInt);
            Assert.Equal(0, slot["UnlockLevel"].AsInt);
            Assert.Equal(member.originalHeroId, db.GetDataHero(member.heroId)!.originalHeroId);
        }
        var rows = JNode.Parse(r.LoadText("Configs/WaveMultiplyIndex"))!["WaveMultiplyIndex"];
        Assert.True(rows.Count >= 1000);
        Assert.All(rows.Children, row => Assert.True(row.Count >= 3));
    }

    [Fact]
    public void Audio_clips_are_all_known()
    {
        using var game = new GameWorld();
        var clips = game.World.Resources.LoadAsset<AudioClipList>(AudioClipList.ResourcePath)!;
        var names = new[] { clips.normalBtnSound, clips.specialBtnSound, clips.goldBtnSound }
            .Concat(clips.gameMusics).Concat(clips.gameSounds).Concat(clips.winSfxs).Concat(clips.loseSfxs);
        Assert.Equal(2, clips.gameMusics.Length);
        Assert.Equal(7, clips.gameSounds.Length);
        Assert.All(names, n => Assert.NotNull(game.World.Audio.GetClip(n)));
    }
}
