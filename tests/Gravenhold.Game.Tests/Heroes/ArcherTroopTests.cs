/*
 * Exercises the archer wall, a grid of two rows of six cells that is filled and raised by paid
 * upgrades. The same state lives in several places that must agree: the wall's level grid, the
 * player's archer records, the archerLevel counter and the troop objects under the wall's
 * transforms. UpgradeArcher changes all of them for one cell and takes the gold. The last test
 * checks how base data, castle skills and honor combine into a troop's battle stats.
 */
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.Tests.Heroes;

public sealed class ArcherTroopTests
{
    [Fact]
    public void Upgrades_fill_the_wall_row_by_row_then_raise_the_first_lowest_cell()
    {
        using var field = new HeroField();
        var wall = field.Archers;
        Assert.Equal(0, wall.GetListArcher());
        field.Data.AddGold(100_000, false, false);
        long gold = field.Data.Gold;
        long paid = 0;

        for (int i = 0; i < 13; i++)
        {
            // The price has to be read before the upgrade, because the upgrade moves the wall on
            // to the next one.
            paid += (long)wall.CalculateUpgradeMoney();
            wall.UpgradeArcher();
            // Twelve upgrades fill the cells at level 0 and the thirteenth starts over: i = 7
            // gives row 1, column 1, level 0, and i = 12 gives row 0, column 0, level 1.
            int r = i / 6 % 2, c = i % 6;
            int level = i / 12;
            Assert.Equal(level, wall.archers[r][c]);
            // The record of the cell just changed is expected at the end of the list, for a raised
            // cell as well. The count stays at 12 after the thirteenth upgrade, so the old record
            // must not remain beside the new one.
            var last = field.Data.archers[^1];
            Assert.Equal((r, c, level), (last.row, last.col, last.lv));
            // The spots are one flat list of children, row after row, so row 1, column 2 is child
            // 8.
            var spot = wall.Transform.GetChild(c + 6 * r);
            var troop = spot.GetChild(0).SceneObject.GetComponent<Archer>()!;
            Assert.Equal(level.ToString(), troop.Name);
            Assert.Equal(level, troop.lv);
        }

        Assert.Equal(12, wall.GetListArcher());
        Assert.Equal(13, field.Data.archerLevel);
        Assert.Equal(12, field.Data.archers.Count);
        Assert.Equal(gold - paid, field.Data.Gold);
        // Loads a second record from the store. The test never saves by itself, so this proves
        // that the upgrade does.
        var saved = field.Game.LoadPlayer();
        Assert.Equal(13, saved.archerLevel);
        Assert.Equal((0, 0, 1), (saved.archers[^1].row, saved.archers[^1].col, saved.archers[^1].lv));
    }

    /// <summary>
    /// Cells are given as flat row and column pairs. When two cells share the lowest level, the
    /// upgrade raises the first, (0, 4), while GetLowestId is expected to return the last, (1, 1).
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3 }, new[] { 1, 3 }, 1, 3)]
    [InlineData(new[] { 0, 4, 1, 1 }, new[] { 0, 4 }, 1, 1)]
    public void The_raised_cell_is_the_first_at_the_lowest_level(int[] lowCells, int[] raised, int lowestRow, int lowestCol)
    {
        using var field = new HeroField();
        var wall = field.Archers;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 6; c++)
            {
                // Grid and saved records are set together here and lowered together below, since a
                // cell whose two levels differ would not be a valid wall.
                wall.archers[r][c] = 2;
                field.Data.archers.Add(new ArcherData(r, c, 2));
            }
        for (int i = 0; i < lowCells.Length; i += 2)
        {
            wall.archers[lowCells[i]][lowCells[i + 1]] = 1;
            field.Data.archers.Find(a => a.row == lowCells[i] && a.col == lowCells[i + 1])!.lv = 1;
        }
        Assert.Equal((lowestRow, lowestCol), wall.GetLowestId());
        field.Data.AddGold(100_000, false, false);

        wall.UpgradeArcher();

        Assert.Equal(2, wall.archers[raised[0]][raised[1]]);
        var last = field.Data.archers[^1];
        Assert.Equal((raised[0], raised[1], 2), (last.row, last.col, last.lv));
        Assert.Equal(12, field.Data.archers.Count);
    }

    [Fact]
    public void An_upgrade_takes_exactly_its_price_and_is_refused_when_gold_is_short()
    {
        using var field = new HeroField();
        var wall = field.Archers;
        long price = (long)wall.CalculateUpgradeMoney();
        // Adds the difference, which may be negative, so the gold equals the price exactly. Having
        // just enough must be accepted.
        field.Data.AddGold(price - field.Data.Gold, false, false);

        wall.UpgradeArcher();
        Assert.Equal(0, field.Data.Gold);
        Assert.Equal(1, field.Data.archerLevel);

        // One gold short: the counter, the records and the wall must all stay as the first upgrade
        // left them.
        field.Data.AddGold((long)wall.CalculateUpgradeMoney() - 1, false, false);
        wall.UpgradeArcher();
        Assert.Equal(1, field.Data.archerLevel);
        Assert.Single(field.Data.archers);
        Assert.Equal(1, wall.GetListArcher());
    }

    [Fact]
    public void Troops_take_their_level_stats_with_honor_and_castle_skills_once_per_battle()
    {
        using var field = new HeroField();
        var wall = field.Archers;
        // One known row of base stats for level 0, the level a newly placed troop has, so the
        // expected numbers below can be worked out by hand.
        wall.archerBaseData = [new HeroBaseStatusScriptableObject { damage = 10, attackSpeed = 1.5f, critRate = 0.1f, critDamage = 1.5f, attackRange = 9f }];
        var skills = CastleSkillManager.instance!.skills;
        skills[0] = Skill(0, (CastleSkillOption.SkillOption.ARCHER_DMG, 1.5f), (CastleSkillOption.SkillOption.ARCHER_CRIT_RATE, 0.05f));
        skills[1] = Skill(1, (CastleSkillOption.SkillOption.ARCHER_ATTACK_SPEED_PERCENT, 20f), (CastleSkillOption.SkillOption.HERO_DMG, 50f));
        skills[2] = Skill(2, (CastleSkillOption.SkillOption.ARCHER_CRIT_DMG_PERCENT, 0.1f), (CastleSkillOption.SkillOption.ARCHER_DMG_PERCENT, 5f));
        field.Data.skillPoints.Clear();
        // Each pair is a skill id and the points put in it; an option gives its scale times those
        // points. HERO_DMG is there to show that hero bonuses do not reach the troops.
        field.Data.skillPoints.AddRange([new Int2(0, 3), new Int2(1, 1), new Int2(2, 2)]);
        HonorManager.instance!.SetHonorIndex(1, 201);
        HonorManager.instance.SetHonorIndex(4, 11);
        field.Data.AddGold(1000, false, false);
        wall.UpgradeArcher();
        var troop = wall._archerList[0];

        // Bonuses must be set anew and not added up: ten battles that each added 4 damage would
        // end at 40.
        for (int battle = 0; battle < 10; battle++)
        {
            wall.WakeUpAllArcher();
            wall.DisableAllArcher();
        }

        // 1.5 * 3 = 4.5 is cut to 4. The percentages scale the base: attack speed 1.5 * (1 - 0.2)
        // = 1.2 and critical damage 1.5 * (1 + 0.1 * 2) = 1.8, while the critical rate is a plain
        // sum, 0.1 + 0.05 * 3.
        Assert.Equal(4, troop.bonusDmg);
        Assert.Equal(1.2f, troop.AttackSpeed, 4);
        Assert.Equal(0.25f, troop.CritRate, 4);
        Assert.Equal(1.8f, troop.CritDamage, 4);
        // The two honors give 0.02 and 0.03, the castle skill 5% * 2 = 0.1. Damage is then (10 +
        // 4) * 1.15 = 16.1, cut to 16.
        Assert.Equal(0.02f + 0.03f + 0.1f, troop._bonusDmgbyPercent, 4);
        Assert.Equal(16, troop.GetCurrentDamage());
        Assert.Equal(100, troop.Health);
        Assert.Equal(9f, troop.attackRange);
        Assert.False(troop.isOnLand);
    }

    private static SkillScriptableObject Skill(int id, params (CastleSkillOption.SkillOption option, float perLevel)[] options) =>
        new() { id = id, options = options.Select(o => new CastleSkillOption { curOption = o.option, scalePerLv = o.perLevel }).ToArray() };
}
