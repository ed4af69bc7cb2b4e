/*
 * Checks how castle skills turn points into castle figures, and how a cell of the skill page
 * spends such points. The first test gives options and points to the shared CastleSkillManager and
 * reads the result from the manager and from the castle; the second drives two CastleSkillElement
 * cells by hand. HeroField supplies the scene and the player data, so both tests create it first.
 */
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.Tests.Heroes;

public sealed class CastleSkillTests
{
    /// <summary>
    /// The option's value is perLevel times the skill's points: 40 per level at 3 points gives 120.
    /// </summary>
    private static CastleSkillOption Option(CastleSkillOption.SkillOption kind, float perLevel) => new() { curOption = kind, scalePerLv = perLevel };

    [Fact]
    public void A_learned_skill_gives_its_option_values_at_its_level()
    {
        using var field = new HeroField();
        var skills = CastleSkillManager.instance!;
        skills.skills[0] = new SkillScriptableObject { id = 0, options = [Option(CastleSkillOption.SkillOption.CASTLE_HP, 40f), Option(CastleSkillOption.SkillOption.CASTLE_MP_PERCENT, 2f)] };
        skills.skills[1] = new SkillScriptableObject { id = 1, options = [Option(CastleSkillOption.SkillOption.CASTLE_HP, 5f), Option(CastleSkillOption.SkillOption.CASTLE_HP, 99f)] };
        // Points already there would add to the figures below. In each pair X is the skill id and
        // Y its level.
        field.Data.skillPoints.Clear();
        field.Data.skillPoints.AddRange([new Int2(0, 3), new Int2(1, 2)]);

        Assert.Equal([120f, 6f], skills.GetIndexOfSkill(0)!);
        // A skill listing an option twice gives the first entry's value for both.
        Assert.Equal([10f, 10f], skills.GetIndexOfSkill(1)!);
        Assert.Null(skills.GetIndexOfSkill(2));

        field.PinCastle(1000, 100f);
        // The repeated option counts twice in the castle, 10 + 10; the mana gains 2 x 3 = 6% of
        // 100.
        Assert.Equal(1000 + 120 + 10 + 10, field.Castle.GetMaxHP());
        Assert.Equal(106f, field.Castle.GetMaxMP());
    }

    /// <summary>A cell of the castle-skill page: locked below its player level, bought with points, "Max" at the top.</summary>
    [Fact]
    public void A_cell_levels_its_skill_with_points_and_refills_the_castle()
    {
        using var field = new HeroField();
        var page = field.Scene.Create("Page");
        var cells = new CastleSkillElement[2];
        for (int i = 0; i < 2; i++)
        {
            var cellObject = page.AddChild("Cell" + i);
            var icon = cellObject.AddChild("Icon").AddComponent<Image>();
            var locked = cellObject.AddChild("Lock");
            var select = cellObject.AddChild("Select");
            var label = cellObject.AddChild("Level").AddComponent<Text>();
            cells[i] = cellObject.Add<CastleSkillElement>(c => { c.icon = icon; c.iconLock = locked; c.iconSelect = select; c.lvText = label; });
        }
        // Level 4 reaches the 2 given to the first cell but not the 5 given to the second, so one
        // is open and one locked.
        field.Data.PlayerLv = 4;
        cells[0].Init(0, 3, "castle_skill_0", 3, "Thicker walls|+{0} health", 2, 1);
        cells[1].Init(1, 10, "castle_skill_1", 1, "", 5, 0);
        Assert.False(cells[0].iconLock!.ActiveSelf);
        Assert.True(cells[1].iconLock!.ActiveSelf);
        Assert.Equal(new Color(0.15f, 0.15f, 0.15f, 1f), cells[1].icon!.Color);
        Assert.False(cells[1].lvText!.SceneObject.ActiveSelf);

        cells[1].OnClickItem();
        cells[0].OnClickItem();
        Assert.True(cells[0].iconSelect!.ActiveSelf);
        Assert.False(cells[1].iconSelect!.ActiveSelf);

        // A level of this cell costs three points, so two buy nothing.
        field.Data.available_SkillPoint = 2;
        cells[0].UpLevel();
        Assert.Equal(1, cells[0].curLv);
        // The castle takes damage only during a battle; without the flag it would stay full and
        // the refill check below would prove nothing.
        field.Gm.isPlaying = true;
        field.Castle.ReceiveDamage(10);
        field.Data.available_SkillPoint = 3;
        cells[0].UpLevel();
        Assert.Equal(2, cells[0].curLv);
        Assert.Equal(0, field.Data.available_SkillPoint);
        Assert.Equal("2", cells[0].lvText!.Value);
        Assert.Equal(field.Castle.GetMaxHP(), field.Castle.GetCurHP());

        // Level 3 is the top of this cell: the label turns into a word and a further call raises
        // nothing.
        field.Data.available_SkillPoint = 3;
        cells[0].UpLevel();
        Assert.Equal("Max", cells[0].lvText!.Value);
        cells[0].UpLevel();
        Assert.Equal(3, cells[0].curLv);
        Assert.Equal(0, field.Data.available_SkillPoint);

        field.Data.available_SkillPoint = 5;
        cells[1].UpLevel();
        Assert.Equal(0, cells[1].curLv);
        Assert.Equal(5, field.Data.available_SkillPoint);
    }
}
