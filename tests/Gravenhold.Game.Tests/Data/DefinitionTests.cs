/*
 * Checks the level formulas and lookups of the game's definition objects: heroes, hero skills,
 * castle skills, the castle, items and the lucky wheel. The definitions are built in memory with
 * round numbers, so an expected value can be worked out by hand from the rates beside it. Hero
 * tests share the Hero() factory, which returns a new object per call, and the wheel test builds
 * its JSON with PrizeList. Results of float formulas are mostly compared to a few decimals,
 * because rates such as 0.1f are not exact in binary.
 */
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Tests.Data;

public sealed class DefinitionTests
{
    private static HeroBaseStatusScriptableObject Hero() => new()
    {
        damage = 100,
        dmg_scale_rate = 0.1f,
        health = 200,
        health_scale_rate = 0.05f,
        attackSpeed = 2f,
        attackSpeed_scale_rate = 0.01f,
        critRate = 10f,
        critRate_scale_rate = 0.1f,
        critDamage = 1.5f,
        critDmg_scale_rate = 0.02f,
        attackRange = 5f,
        attackRange_scale_rate = 0.01f,
        baseUpgradeCost = 100f,
        infoUpgradeCosts = [new InfoUpgradeCost { levelMin = 1, levelMax = 10, upgradeLv_scale_rate = 0.1f },
                            new InfoUpgradeCost { levelMin = 11, levelMax = 20, upgradeLv_scale_rate = 0.2f }],
    };

    [Fact]
    public void Hero_formulas()
    {
        var h = Hero();
        // Damage treats level 1 and below as the base value: levels 0 and 1 both give 100, while
        // level 20 gives 100 × (1 + 0.1 × 20) = 300. Health has no such exception, so level 1
        // already gives 200 × 1.05 = 210.
        Assert.Equal(100, h.CalculateDamage(1));
        Assert.Equal(100, h.CalculateDamage(0));
        Assert.Equal(300, h.CalculateDamage(20));
        Assert.Equal(210, h.CalculateHealth(1));
        // Attack speed falls with level, 2 × (1 − 0.01 × 10) = 1.8 at level 10, and stops at a
        // floor of 0.4, which level 1000 reaches.
        Assert.Equal(0.4f, h.CalculateAttackSpeed(1000));
        Assert.Equal(1.8f, h.CalculateAttackSpeed(10), 4);
        // Crit damage adds its growth, 1.5 + 0.02 × 10 = 1.7, whereas crit rate multiplies it, 10
        // × (1 + 0.1 × 10) = 20. Swapping the two forms would give 1.8 and 11.
        Assert.Equal(1.7f, h.CalculateCritDmg(10), 4);
        Assert.Equal(20f, h.CalculateCritRate(10), 4);
        Assert.Equal(5.5f, h.CalculateAttackRange(10), 4);
        Assert.Equal(200.0, h.GetUpgradeCost(10), 3);
    }

    /// <summary>
    /// A level above the last band keeps that band's rate (25 gives 0.2), and one below the first
    /// band gives 0. Levels 5 and 11 fall inside the two bands.
    /// </summary>
    [Theory]
    [InlineData(25, 0.2f)]
    [InlineData(0, 0f)]
    [InlineData(5, 0.1f)]
    [InlineData(11, 0.2f)]
    public void Hero_cost_bands(int level, float rate) => Assert.Equal(rate, Hero().GetInfoUpgradeLvScaleRate(level));

    [Fact]
    public void Skill_formulas()
    {
        var s = new HeroSkillScriptableObject { Range = 2f, scaleRangeByLv = 0.1f, Time = 10f, scaleTimeByLv = 0.5f, duration = 3f, scaleDurationByLv = 0.2f, ScaleRate = 1f, scaleRateByLv = 0.05f, ManaCost = 30, scaleManaCostByLv = 0.7f };
        // Range is multiplied, 2 × (1 + 0.1 × 10) = 4. Duration is added to, 3 + 0.2 × 10 = 5.
        // Time and mana cost shrink by a fixed amount per level: 10 − 5 = 5 and 30 − 7 = 23.
        Assert.Equal(4f, s.GetRange(10), 4);
        Assert.Equal(5f, s.GetTime(10), 4);
        Assert.Equal(5f, s.GetDuration(10), 4);
        Assert.Equal(1.5f, s.GetScaleRate(10), 4);
        Assert.Equal(23, s.GetManaCost(10));

        var castleSkill = new SkillScriptableObject { options = [new CastleSkillOption { curOption = CastleSkillOption.SkillOption.ARCHER_DMG, scalePerLv = 1.5f, baseIndex = 9f }] };
        // The result is scalePerLv × level, 1.5 × 3 = 4.5, and the baseIndex of 9 takes no part.
        // An option the skill lacks gives −1, which stays distinct from the 0 of an unlearned
        // level.
        Assert.Equal(4.5f, castleSkill.GetIndexByLv(5, 3));
        Assert.Equal(0f, castleSkill.GetIndexByLv(5, 0));
        Assert.Equal(-1f, castleSkill.GetIndexByLv(6, 3));
        Assert.Equal(-1f, castleSkill.GetIndexByLv(-7, 3));
    }

    [Fact]
    public void Castle_formulas_read_the_levels_band()
    {
        var c = new CastleScriptableObject
        {
            baseCost = 100,
            baseHp = 1000,
            baseMp = 100,
            baseMpRegenPerSecond = 4,
            infoUpgradeCosts = [new CastleUpgradeCostLevelInfo { FromLevel = 0, ToLevel = 9, rateCostPerLevel = 0.5f, rateHpBonusPerLevel = 0.1f, rateMpBonusPerLevel = 0.05f, rateMpRegenBonusPerLevel = 0.25f },
                                new CastleUpgradeCostLevelInfo { FromLevel = 10, ToLevel = 20, rateCostPerLevel = 1f, rateHpBonusPerLevel = 0.2f, rateMpBonusPerLevel = 0.1f, rateMpRegenBonusPerLevel = 0.5f }],
        };
        // The band's rate applies to the whole level and is not summed across bands: level 9 costs
        // 100 × (1 + 0.5 × 9) = 550, level 10 costs 100 × (1 + 1 × 10) = 1100.
        Assert.Equal(100, c.GetUpgradeCost(0));
        Assert.Equal(550, c.GetUpgradeCost(9));
        Assert.Equal(1100, c.GetUpgradeCost(10));
        Assert.Equal(4000, c.GetHpByLevel(15));
        Assert.Equal(250, c.GetMpByLevel(15));
        Assert.Equal(7f, c.GetMpRegenByLevel(3), 4);
        // Unlike the hero bands, a castle level past the last band finds no band at all.
        Assert.Null(c.GetInfoUpgradeLvScaleRate(21));
    }

    [Fact]
    public void Item_options_and_prices()
    {
        var item = new ItemScriptableObject
        {
            grade = Item.ItemGrade.EPIC,
            options = [new Option { optionName = Option.Name.DMG_PERCENT, indexArrByLevel = [1f, 2f, 3f] }],
        };
        // X carries the option's number and Y its value. Argument 2 reads the third entry, and 3,
        // one past the end, yields the first entry again.
        Assert.Equal(new System.Numerics.Vector2(3, 3f), item.GetAllOpt(2)[0]);
        Assert.Equal(new System.Numerics.Vector2(3, 1f), item.GetAllOpt(3)[0]);
        // Seven levels at 50 each for EPIC make 350, and at 100 each for LEGENDARY 700.
        Assert.Equal(350, item.CalculateSellPrice(7));
        item.grade = Item.ItemGrade.LEGENDARY;
        Assert.Equal(700, item.CalculateSellPrice(7));
    }

    /// <summary>
    /// The rows sit on both sides of the price steps: 400 per level up to 25, then 1000 more per
    /// level up to 35, then 2000 more up to 45. Level 46 jumps from 40000 to 64000.
    /// </summary>
    [Theory]
    [InlineData(1, 400)]
    [InlineData(25, 10000)]
    [InlineData(26, 11000)]
    [InlineData(35, 20000)]
    [InlineData(36, 22000)]
    [InlineData(45, 40000)]
    [InlineData(46, 64000)]
    public void Item_level_up_prices(int level, long price) => Assert.Equal(price, new ItemScriptableObject().CalculateLevelUpPrice(level));

    [Theory]
    [InlineData(Item.ItemType.SPEED, false)]
    [InlineData(Item.ItemType.AUTO, false)]
    [InlineData(Item.ItemType.GOLD, false)]
    [InlineData(Item.ItemType.NONE, false)]
    [InlineData(Item.ItemType.SHIELD, true)]
    [InlineData(Item.ItemType.DAGGER, true)]
    public void What_counts_as_equipment(Item.ItemType type, bool isItem) => Assert.Equal(isItem, new Item { type = type }.IsItem());

    [Fact]
    public void Lookups_of_missing_definitions()
    {
        Assert.Null(new Gravenhold.Game.Data.DataItem.HeroDatabase().GetDataHero(-1));
        Assert.Null(new Gravenhold.Game.Data.DataItem.ItemDatabase().GetItem(5));
    }

    /// <summary>A remote prize list of the wheel's eight pieces, the first two as given and six more of one crystal each.</summary>
    public static string PrizeList(string first, string second) =>
        "{\"WheelItemPrize\":[" + first + "," + second + string.Concat(Enumerable.Range(2, 6).Select(i =>
            $",{{\"maxWeight\":0,\"additionItem\":{{\"x\":10,\"y\":{i}}},\"description\":\"\"}}")) + "]}";

    [Fact]
    public void Lucky_spin_prizes_are_replaced_only_by_a_whole_text()
    {
        var wheel = new WheelPrizeMainMenuDatabase();
        // The weight 2.7 is cut to 2, not rounded, so the total is 2 + 3 = 5. PrizeList gives its
        // six filler pieces weight 0, which keeps them out of that sum.
        Assert.True(wheel.GetData(PrizeList("{\"maxWeight\":2.7,\"additionItem\":{\"x\":10,\"y\":50},\"description\":\"50 crystals\"}",
            "{\"maxWeight\":3,\"additionItem\":{\"x\":0,\"y\":500},\"description\":\"gold\"}")));
        Assert.Equal(8, wheel.itemSlotList.Count);
        Assert.Equal(2f, wheel.itemSlotList[0].maxWeight);
        Assert.Equal(5f, wheel.GetWeight());
        Assert.Equal("(10, 50)", wheel.itemSlotList[0].additionItem.ToString());
        // The text breaks off inside the first piece. GetData must report failure and leave the
        // eight prizes already loaded in place.
        Assert.False(wheel.GetData("{\"WheelItemPrize\":[{\"maxWeight\":"));
        Assert.Equal(8, wheel.itemSlotList.Count);
    }
}
