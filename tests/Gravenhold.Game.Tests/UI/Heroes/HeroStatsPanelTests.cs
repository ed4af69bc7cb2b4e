/*
 * Checks the stat rows and skill cells of the hero screen against a made-up form with fixed
 * values, so that each expected text can be worked out by hand. The bonus theory gives a hero one
 * item and reads a single row; the other tests cover a hero the player lacks, the comparison of
 * two forms, and the filling of skill cells. The panels are called directly on the modal, without
 * opening a slot first.
 */
using System.Numerics;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Tests.UI.Heroes;

public sealed class HeroStatsPanelTests
{
    /// <summary>A form whose values do not grow: damage 120, health 1000, range 10, speed 1.5, crit damage 1.5, crit rate 0.2.</summary>
    private static HeroBaseStatusScriptableObject Flat() => new()
    {
        heroName = "Probe",
        damage = 120,
        health = 1000,
        attackRange = 10f,
        attackSpeed = 1.5f,
        critDamage = 1.5f,
        critRate = 0.2f,
        maxLevel = 10,
    };

    /// <summary>
    /// Each row holds the hero type, a flat list of option id and value pairs, the stat row to read
    /// and its text. A percent option is a fraction of the base, so 0.1 of 120 gives 12.
    /// </summary>
    public static TheoryData<int, float[], int, string> Bonuses => new()
    {
        // One item with DMG 10 and DMG_PERCENT 0.1 on damage 120: 10 + 12.
        { 1, [2, 10f, 3, 0.1f], 0, "120.00 + <color=#24FF00>22.00</color>" },
        // Rows 0 and 1 add whole numbers: 0.15 of 1000 health plus a flat 7.9 gives 150 + 7.
        { 1, [0, 7.9f, 1, 0.15f], 1, "1000.00 + <color=#24FF00>157.00</color>" },
        // A far hero's row 1 is the attack range.
        { 0, [1, 0.1f], 1, "10.00 + <color=#24FF00>1.00</color>" },
        // A negative bonus, and a bonus of exactly 0, show in red after a minus.
        { 1, [6, -3f], 3, "1.50 - <color=#FF0000>3.00</color>" },
        { 1, [4, 0f], 4, "0.20 - <color=#FF0000>0.00</color>" },
        // Options that touch no row leave it at its base.
        { 1, [10, 5f, 11, 0.5f], 0, "120.00" },
    };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void Rows_show_the_base_and_the_worn_items_bonus(int type, float[] options, int row, string text)
    {
        using var h = new HeroesScreen();
        var opts = new Vector2[options.Length / 2];
        // Folds the flat list into pairs: [2, 10, 3, 0.1] becomes (2, 10) and (3, 0.1).
        for (int i = 0; i < opts.Length; i++) opts[i] = new Vector2(options[2 * i], options[2 * i + 1]);
        var item = new Item(14, 77, 1, 1, Item.ItemType.BOW, opts, 77);
        h.Player.items.Add(item);
        // Id 77 matches the item added above, while 999 matches none added here, so the rows must
        // come out with that slot ignored. The hero's id 39 is the one passed to Init below.
        h.Player.heroes.Add(new HeroData { id = 39, type = type, level = 1, itemSlotType = [4, 6], items = [77, 999] });
        var panel = h.Modal.m_HeroesAbilityManagerUI!;
        panel.Init(type, Flat(), "1", 39);
        Assert.Equal(text, panel.m_ListItemAbility[row].m_AbilityValue!.Value);
        Assert.Equal(type == 1 ? "HP" : "Atk Range", panel.m_ListItemAbility[1].m_AbilityName!.Value);
    }

    [Fact]
    public void A_hero_not_owned_shows_base_values_and_two_forms_compare_row_by_row()
    {
        using var h = new HeroesScreen();
        var panel = h.Modal.m_HeroesAbilityManagerUI!;
        // No hero 38 was added, so there are no worn items to count and the rows show bare values.
        panel.Init(1, Flat(), "1", 38);
        Assert.Equal(["120.00", "1000.00", "1.50", "1.50", "0.20"], panel.m_ListItemAbility.Select(r => r.m_AbilityValue!.Value));
        var stronger = Flat();
        stronger.damage = 150;
        stronger.critRate = 0.1f;
        // Damage rises from 120 to 150 and crit rate falls from 0.2 to 0.1, which gives an up and
        // a down arrow. Crit damage is 1.5 in both, so the arrow of row 3 must stay invisible.
        panel.CompareTwoHeroAbility(Flat(), stronger, 1, 1);
        Assert.Equal("arrow_up", panel.m_ListItemAbility[0].m_IconArrow!.Sprite);
        Assert.Equal("arrow_down", panel.m_ListItemAbility[4].m_IconArrow!.Sprite);
        h.Scene.Wait(0.75);
        Assert.True(panel.m_ListItemAbility[0].m_IconArrowCanvasGroup!.Alpha > 0.9f);
        Assert.Equal(0f, panel.m_ListItemAbility[3].m_IconArrowCanvasGroup!.Alpha);
    }

    [Fact]
    public void Skill_cells_fill_the_rate_and_line_breaks_and_show_at_most_two_skills()
    {
        using var h = new HeroesScreen();
        var form = Flat();
        // The rate of 1.25 replaces {0} as 125, and the "|" becomes a line break.
        HeroSkillScriptableObject Skill(string name) => new()
        {
            Name = name,
            Icon = "skill",
            ManaCost = 30,
            Time = 12f,
            ScaleRate = 1.25f,
            Description = "Hits for {0}% damage.|Then rests.",
        };
        form.skills = [Skill("One"), Skill("Two"), Skill("Three")];
        var skills = h.Modal.m_HeroesSkillInforManagerUI!;
        skills.DeActiveAllItem();
        skills.Initialize(form, 1);
        var main = skills.m_MainSkill!.GetComponent<ItemHeroSkillUI>()!;
        Assert.Equal("Hits for 125% damage.\nThen rests.", main.m_SkillDes!.Value);
        Assert.Equal("30MP", main.m_MPUseValue!.Value);
        Assert.Equal("12.0s", main.m_CountDown!.Value);
        // The second skill takes the passive cell; the third has no cell to go to.
        Assert.Equal("Two", skills.m_PassiveSkill!.GetComponent<ItemHeroSkillUI>()!.m_SkillName!.Value);

        form.skills = [Skill("Solo")];
        // Cells are cleared before each fill: the form now has one skill, and the passive cell
        // that showed "Two" must end at alpha 0.
        skills.DeActiveAllItem();
        skills.Initialize(form, 1);
        Assert.Equal(1f, skills.m_MainSkill.Alpha);
        Assert.Equal(0f, skills.m_PassiveSkill.Alpha);
    }
}
