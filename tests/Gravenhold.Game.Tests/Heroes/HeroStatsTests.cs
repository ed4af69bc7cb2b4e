/*
 * Pins the arithmetic that turns a hero definition, a level and the player's bonuses into battle
 * stats. The first two tests call CalculateStatus directly on a made-up definition, so their
 * expected values are plain numbers. The last one goes through ReadyHeroForBattle, where items,
 * honors and castle skills join in, and works out its expectations from the database definition.
 * Each test builds a HeroField of its own and disposes it, since the managers behind it are
 * reached through static instances.
 */
using System.Numerics;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.Tests.Heroes;

public sealed class HeroStatsTests
{
    /// <summary>
    /// Round base values keep the level steps easy to check by hand: health 100 at rate 0.1 gains
    /// 10 a level, and the interval 2 loses 0.2 a level. Called without arguments it gives a hero
    /// with no skills.
    /// </summary>
    private static HeroBaseStatusScriptableObject Definition(params HeroSkillScriptableObject[] skills) => new()
    {
        damage = 10,
        dmg_scale_rate = 0.1f,
        health = 100,
        health_scale_rate = 0.1f,
        attackSpeed = 2f,
        attackSpeed_scale_rate = 0.1f,
        attackRange = 10f,
        attackRange_scale_rate = 0.01f,
        critRate = 0.1f,
        critRate_scale_rate = 0.1f,
        critDamage = 1.5f,
        critDmg_scale_rate = 0.01f,
        moveSpeed = 2f,
        moveSpeed_scale_rate = 0.05f,
        detectEnemyRange = 7f,
        skills = skills,
    };

    /// <summary>
    /// The interval is 2 - 0.2 * level: 1.8 at level 1 and 1.6 at level 2. At level 100 the formula
    /// would give -18, so the expected 0.4 is the floor. The detection range has no rate and stays
    /// 7 at each level.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 100, 2f)]
    [InlineData(1, 10, 110, 1.8f)]
    [InlineData(2, 12, 120, 1.6f)]
    [InlineData(100, 110, 1100, 0.4f)]
    public void Stats_follow_the_level_and_the_interval_never_drops_below_its_floor(int level, int damage, int health, float interval)
    {
        using var field = new HeroField();
        var knight = (KnightDefender)field.Model(2);
        knight.CalculateStatus(Definition(), level);
        Assert.Equal(damage, knight.Damage);
        Assert.Equal(health, knight.Health);
        Assert.Equal(interval, knight.AttackSpeed, 4);
        Assert.Equal(7f, knight.detectEnemyRange);
    }

    [Fact]
    public void Skill_numbers_come_from_the_first_skill_and_no_cooldown_goes_below_its_floor()
    {
        // With no skill in the definition, CalculateStatus must leave the hero's own skill numbers
        // alone, so the values set beforehand have to survive the call.
        using var field = new HeroField();
        var hero = field.Model(0);
        hero.skillScaleDmgRate = 2f;
        hero.skillRange = 1f;
        hero.CalculateStatus(Definition(), 5);
        Assert.Equal((2f, 1f), (hero.skillScaleDmgRate, hero.skillRange));

        // At level 10 the cooldown is 5 - 0.1 * 10 = 4, the mana cost 30 - 0.5 * 10 = 25 and the
        // duration 3 + 1 * 10 = 13. Range grows as a share of its base instead: 2 * (1 + 0.5 * 10)
        // = 12.
        var active = new HeroSkillScriptableObject { Time = 5f, scaleTimeByLv = 0.1f, Range = 2f, scaleRangeByLv = 0.5f, ManaCost = 30, scaleManaCostByLv = 0.5f, ScaleRate = 1f, scaleRateByLv = 0.1f, duration = 3f, scaleDurationByLv = 1f };
        // The second skill's 99 seconds would show up in the cooldown if anything but the first
        // entry were read.
        hero.CalculateStatus(Definition(active, new HeroSkillScriptableObject { Time = 99f }), 10);
        Assert.Equal(4f, hero.activeSkillCooldowns, 4);
        Assert.Equal(12f, hero.skillRange, 4);
        Assert.Equal(25f, hero.activeManaCost);
        Assert.Equal(2f, hero.skillScaleDmgRate, 4);
        Assert.Equal(13f, hero.skillDuration, 4);

        // Level 80 would give 5 - 8 = -3 seconds, so the minimum applies.
        hero.CalculateStatus(Definition(active), 80);
        Assert.Equal(Hero.MinSkillCooldown, hero.activeSkillCooldowns);
    }

    /// <summary>The first-run archer wears two items: flat options add, percent options multiply what they apply to.</summary>
    [Fact]
    public void Equipped_items_honor_and_castle_skills_make_the_teams_battle_stats_once()
    {
        using var field = new HeroField();
        var data = field.Data;
        var archer = data.GetHeroDataFromId(0)!;
        // In each option X picks the stat and Y is the amount. The hero finds its items by the ids
        // 901 and 902, so these must match the list assigned to archer.items.
        data.items.Add(new Item(1, 901, 1, 1, Item.ItemType.BOW, [new Vector2(2, 5), new Vector2(3, 0.5f), new Vector2(5, 0.5f)], 0));
        data.items.Add(new Item(2, 902, 1, 1, Item.ItemType.RING, [new Vector2(0, 50), new Vector2(1, 0.1f), new Vector2(9, -0.25f), new Vector2(11, 9)], 0));
        archer.items = [901, 902];
        var def = field.Gm.heroDatabase!.GetDataHero(0)!;
        int level = archer.level;

        var skills = CastleSkillManager.instance!.skills;
        // Amounts are per skill level and multiply with the points given below: two points in
        // skill 0 make 2 * 2 = 4 flat damage and 2 * 0.05 = 0.1 crit rate.
        skills[0] = new SkillScriptableObject
        {
            id = 0,
            options = [
            new CastleSkillOption { curOption = CastleSkillOption.SkillOption.HERO_DMG, scalePerLv = 2f },
            new CastleSkillOption { curOption = CastleSkillOption.SkillOption.HERO_CRIT_RATE, scalePerLv = 0.05f },
            new CastleSkillOption { curOption = CastleSkillOption.SkillOption.COOLDOWN_REDUCTION, scalePerLv = 100f }]
        };
        skills[1] = new SkillScriptableObject
        {
            id = 1,
            options = [
            new CastleSkillOption { curOption = CastleSkillOption.SkillOption.HERO_DMG_PERCENT, scalePerLv = 0.1f },
            new CastleSkillOption { curOption = CastleSkillOption.SkillOption.HERO_CRIT_DMG_PERCENT, scalePerLv = 0.1f }]
        };
        // Cleared first so that only these two entries count: skill 0 at two points and skill 1 at
        // one.
        data.skillPoints.Clear();
        data.skillPoints.AddRange([new Int2(0, 2), new Int2(1, 1)]);
        HonorManager.instance!.SetHonorIndex(1, 201);
        HonorManager.instance.SetHonorIndex(3, 11);

        // The flat option goes in before the percent one, and the percent share is cut to a whole
        // number. A base of 10 would become 15, then 15 + 7 = 22. Swapping the two steps would
        // give a different total.
        int damage = def.CalculateDamage(level) + 5;
        damage += (int)(0.5f * damage);
        int health = def.CalculateHealth(level) + 50;
        health += (int)(0.1f * health);
        // The item's 0.5 multiplies the crit rate of the level, and the castle skill's 0.1 is
        // added afterwards without being multiplied.
        float critRate = def.CalculateCritRate(level) * 1.5f + 0.1f;
        float critDamage = def.CalculateCritDmg(level) * 1.1f;
        float interval = def.CalculateAttackSpeed(level) * 0.75f;
        float cooldown = def.skills[0].GetTime(level);

        // Two rounds with a reset between them show that readying starts from the base values
        // again; bonuses that piled up would fail the second round.
        for (int battle = 0; battle < 2; battle++)
        {
            field.Roster.ReadyHeroForBattle();
            var hero = field.Model(0);
            Assert.Equal(damage, hero.Damage);
            Assert.Equal(health, hero.Health);
            Assert.Equal(critRate, hero.CritRate, 4);
            Assert.Equal(critDamage, hero.CritDamage, 4);
            // Readying the hero adds its start-of-battle jitter of up to 0.3 s to the interval.
            Assert.InRange(hero.AttackSpeed, interval - 0.3001f, interval + 0.3001f);
            // Castle damage bonuses are kept apart from Damage: the flat 4 here, and below it 0.1
            // from castle skill 1 next to the two honor shares of 0.02.
            Assert.Equal(4, hero.bonusDmg);
            Assert.Equal(0.02f + 0.02f + 0.1f, hero._bonusDmgbyPercent, 4);
            // The cooldown options shorten only the skills of heroes on the field; the knight's cannot go below its floor.
            Assert.Equal(cooldown, hero.activeSkillCooldowns, 4);
            // Two points at 100 each take 200 off the cooldown, far more than the knight's skill
            // has.
            Assert.Equal(Hero.MinSkillCooldown, field.Model(2).activeSkillCooldowns);
            field.Roster.ResetAllHero();
        }
    }
}
