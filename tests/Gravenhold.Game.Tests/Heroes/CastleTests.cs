/*
 * Pins down the castle's own figures: health, mana, regeneration, the upgrade and the platforms of
 * its slots. Several tests fix the maxima with HeroField.PinCastle, while those about the castle
 * level set the level in the player data and call Init, which derives the figures from it. Time is
 * moved with field.Advance, so regeneration, flashes and rising platforms are read at chosen
 * moments. Damage needs Gm.isPlaying, which is why tests switch it on before a hit that should
 * count.
 */
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.Tests.Heroes;

public sealed class CastleTests
{
    /// <summary>
    /// Growth gets steeper with the level: the first two rows alone suggest 100 hit points a level,
    /// which would give 6000 at level 50, not 7000.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 100f, 4f)]
    [InlineData(10, 2000, 150f, 4.8f)]
    [InlineData(50, 7000, 400f, 9f)]
    public void Health_mana_and_regeneration_follow_the_castle_level(int level, int health, float mana, float regen)
    {
        using var field = new HeroField();
        field.Data.castleLevel = level;
        field.Castle.Init();
        Assert.Equal(health, field.Castle.GetMaxHP());
        Assert.Equal(health, field.Castle.GetCurHP());
        Assert.Equal(mana, field.Castle.GetMaxMP());
        Assert.Equal(mana, field.Castle.GetMp());
        Assert.Equal(regen, field.Castle.mp_regen, 4);
    }

    /// <summary>
    /// The odd base of 1001 exposes the rounding: 2.5% is 25.025, which becomes 26 hit points but
    /// 25 mana, and 1.6 x 2 on a regeneration of 3 ends at 6 rather than 6.2. HERO_DMG leaves all
    /// three figures alone.
    /// </summary>
    [Theory]
    [InlineData(CastleSkillOption.SkillOption.CASTLE_HP, 40f, 3, 1121, 1001f, 3f)]
    [InlineData(CastleSkillOption.SkillOption.CASTLE_HP_PERCENT, 2.5f, 1, 1027, 1001f, 3f)]
    [InlineData(CastleSkillOption.SkillOption.CASTLE_MP, 40f, 3, 1001, 1121f, 3f)]
    [InlineData(CastleSkillOption.SkillOption.CASTLE_MP_PERCENT, 2.5f, 1, 1001, 1026f, 3f)]
    [InlineData(CastleSkillOption.SkillOption.CASTLE_MP_REGEN, 1.6f, 2, 1001, 1001f, 6f)]
    [InlineData(CastleSkillOption.SkillOption.HERO_DMG, 9f, 3, 1001, 1001f, 3f)]
    public void Castle_skills_add_to_every_rebuild_without_stacking(CastleSkillOption.SkillOption option, float perLevel, int points,
        int health, float mana, float regen)
    {
        using var field = new HeroField();
        CastleSkillManager.instance!.skills[0] = new SkillScriptableObject { id = 0, options = [new CastleSkillOption { curOption = option, scalePerLv = perLevel }] };
        field.Data.skillPoints.Clear();
        field.Data.skillPoints.Add(new Int2(0, points));
        field.PinCastle(1001, 1001f);
        // Pinning has already applied the skill once; a rebuild that started from its own result
        // would reach 1241 instead of 1121 in the first row.
        field.Castle.UpdateCastleData();
        Assert.Equal(health, field.Castle.GetMaxHP());
        Assert.Equal(mana, field.Castle.GetMaxMP());
        Assert.Equal(regen, field.Castle.mp_regen, 4);
    }

    [Fact]
    public void The_honor_of_castle_upgrades_adds_its_percent_of_hit_points()
    {
        using var field = new HeroField();
        HonorManager.instance!.SetHonorIndex(5, 11);
        field.PinCastle(1234, 100f);
        // 37 is 3% of 1234 (37.02) in whole hit points.
        Assert.Equal(1234 + 37, field.Castle.GetMaxHP());
    }

    [Fact]
    public void Mana_regenerates_up_to_its_maximum_and_a_cast_restarts_the_interval()
    {
        using var field = new HeroField();
        field.PinCastle(1000, 100f, regen: 3f, interval: 1f);
        var label = field.Scene.Create("MpLabel").AddComponent<Text>();
        field.Castle.mpText = label;
        field.Castle.OnReduceMp(10f);
        Assert.Equal(90f, field.Castle.GetMp());

        // Four intervals of 3 would carry 90 to 102, so the maximum cuts the last one short.
        field.Advance(4.1);
        Assert.Equal(100f, field.Castle.GetMp());
        Assert.Equal("100/100", label.Value);

        // Regeneration stands still while the mana is full, then runs again from the cast.
        field.Advance(5);
        field.Castle.OnReduceMp(30f);
        field.Advance(0.9);
        Assert.Equal(70f, field.Castle.GetMp());
        // This second cast starts the one-second wait again. Otherwise mana would have come back
        // by the next check, 1.8 seconds after the first cast; instead 65 becomes 68 only once a
        // full second has passed since this one.
        field.Castle.OnReduceMp(5f);
        field.Advance(0.9);
        Assert.Equal(65f, field.Castle.GetMp());
        field.Advance(0.15);
        Assert.Equal(68f, field.Castle.GetMp());
    }

    [Fact]
    public void The_bars_labels_show_again_the_text_they_made_for_the_same_figures_and_follow_a_new_maximum()
    {
        using var field = new HeroField();
        field.PinCastle(1000, 100f);
        var mp = field.Scene.Create("MpLabel").AddComponent<Text>();
        var hp = field.Scene.Create("HpLabel").AddComponent<Text>();
        field.Castle.mpText = mp;
        field.Castle.hpText = hp;
        field.Gm.isPlaying = true;

        // SetMp and SetHealth take a share of the maximum, so 0.4 of 100 shows as 40.
        field.Castle.SetMp(0.4f);
        string forty = mp.Value;
        field.Castle.SetMp(0.5f);
        Assert.Equal("50/100", mp.Value);
        field.Castle.SetMp(0.4f);
        // Same compares references: an equal but newly built string would fail.
        Assert.Same(forty, mp.Value);
        Assert.Equal("40/100", forty);

        field.Castle.ReceiveDamage(250);
        string hit = hp.Value;
        field.Castle.SetHealth(0.75f);
        Assert.Same(hit, hp.Value);
        Assert.Equal("750/1000", hit);

        // A castle whose mana grows (an upgrade) shows the new maximum, never a label kept for the old one.
        field.PinCastle(1000, 200f);
        // 0.2 of 200 is 40 again, the same current figure as before, so a kept text has to depend
        // on the maximum as well.
        field.Castle.SetMp(0.2f);
        Assert.Equal("40/200", mp.Value);
    }

    [Fact]
    public void Potions_refill_at_once_and_flash_their_bar()
    {
        using var field = new HeroField();
        field.PinCastle(1000, 100f);
        var bar = field.Scene.Create("HpBar").AddComponent<Image>();
        field.Castle.healthBarImg = bar;
        field.Gm.isPlaying = true;
        // Leaves one hit point, since reaching zero would end the battle.
        field.Castle.ReceiveDamage(999);
        Assert.Equal(1, field.Castle.GetCurHP());

        field.Castle.UsingHpPotion();
        Assert.Equal(1000, field.Castle.GetCurHP());
        field.Advance(0.21);
        Assert.True(bar.Color.B > 0.99f && bar.Color.R < 0.3f, "close to blue at the turn of the flash");
        field.Advance(0.25);
        Assert.Equal(Color.White, bar.Color);

        field.Castle.OnReduceMp(100f);
        field.Castle.UsingMpPotion();
        Assert.Equal(100f, field.Castle.GetMp());
    }

    [Fact]
    public void Hits_lose_the_battle_once_and_are_ignored_at_home()
    {
        using var field = new HeroField();
        field.PinCastle(1000, 100f);
        var label = field.Scene.Create("HpLabel").AddComponent<Text>();
        field.Castle.hpText = label;

        // isPlaying is still false here, so the whole hit is dropped.
        field.Castle.ReceiveDamage(500);
        Assert.Equal(1000, field.Castle.GetCurHP());

        field.Gm.isPlaying = true;
        field.Castle.ReceiveDamage(700);
        Assert.Equal("300/1000", label.Value);
        // Exactly zero already counts as a loss and clears isPlaying. The next hit then finds no
        // battle, and health stays at 0 rather than going negative.
        field.Castle.ReceiveDamage(300);
        Assert.Equal(0, field.Castle.GetCurHP());
        Assert.Equal("0/1000", label.Value);
        Assert.False(field.Gm.isPlaying);

        field.Castle.ReceiveDamage(300);
        Assert.Equal(0, field.Castle.GetCurHP());
    }

    [Fact]
    public void An_upgrade_pays_its_price_raises_the_level_and_refills_both_bars()
    {
        using var field = new HeroField();
        field.Data.castleLevel = 5;
        field.Castle.Init();
        long price = field.Castle.GetUpgradeCost();
        field.Data.Gold = price - 1;
        Assert.False(field.Castle.UpgradeCastle());
        Assert.Equal(5, field.Data.castleLevel);
        field.Data.Gold = price + 7;
        field.Gm.isPlaying = true;
        field.Castle.ReceiveDamage(100);
        field.Castle.OnReduceMp(20f);
        field.Gm.isPlaying = false;

        Assert.True(field.Castle.UpgradeCastle());
        Assert.Equal(6, field.Data.castleLevel);
        Assert.Equal(7, field.Data.Gold);
        // 1000 + 6 x 100 for the new level: the refill goes to the raised maximum, not to the old
        // one.
        Assert.Equal(1600, field.Castle.GetCurHP());
        Assert.Equal(field.Castle.GetMaxMP(), field.Castle.GetMp());
        Assert.True(field.Castle.GetUpgradeCost() > price);
        // Reading the player back shows that the upgrade saves by itself, since the test calls no
        // save.
        Assert.Equal(6, field.Game.LoadPlayer().castleLevel);
        Assert.Equal(7, field.Game.LoadPlayer().Gold);
    }

    [Fact]
    public void Platforms_rise_only_for_castle_slots()
    {
        using var field = new HeroField();
        var platforms = field.Castle.towerSlotParent!;
        Assert.Equal(0f, platforms.Find("0")!.LocalPosition.Y);
        Assert.False(platforms.Find("1")!.SceneObject.ActiveSelf);
        Assert.Null(platforms.Find("4"));

        // Slot 4 has no platform, and unlocking it has to pass without an error.
        field.Castle.UnlockSlot(4, true);
        field.Castle.UnlockSlot(1, true);
        var platform = platforms.Find("1")!;
        Assert.True(platform.SceneObject.ActiveSelf);
        // On its way the platform is still below its resting height of 0; after 0.75 seconds in
        // all it has arrived.
        field.Advance(0.35);
        Assert.InRange(platform.LocalPosition.Y, -3f, -0.1f);
        field.Advance(0.4);
        Assert.Equal(0f, platform.LocalPosition.Y, 3);
    }
}
