/*
 * Compares the missile templates in the projectile pools with what each archer skill is meant to
 * do, without firing a shot. HeroTemplates.ArcherMissiles turns a skill into two pool indices, one
 * for the automatic attack and one for the skill, and the flags and buff are read from the
 * template found there. The MainScene has to be open first, because the pools are reached through
 * PoolManager.instance.
 */
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Heroes;

public sealed class ArcherSkillMissileTests
{
    private static Projectile Template(int pool) =>
        PoolManager.instance!.projectilePool[pool].templateObject!.GetComponent<Projectile>()!;

    [Theory]
    [InlineData(Hero.SkillName.PIERCING_ARROW, "through", BuffScriptableObject.BuffType.NONE)]
    [InlineData(Hero.SkillName.FROZEN_ARROW, "area", BuffScriptableObject.BuffType.STUN)]
    [InlineData(Hero.SkillName.ABSOLUTE_ZERO, "area", BuffScriptableObject.BuffType.STUN)]
    [InlineData(Hero.SkillName.MULTI_BOOM, "bomb", BuffScriptableObject.BuffType.FIRE)]
    [InlineData(Hero.SkillName.MULTI_ARROW, "arrow", BuffScriptableObject.BuffType.NONE)]
    [InlineData(Hero.SkillName.HAIL_OF_ARROWS, "arrow", BuffScriptableObject.BuffType.NONE)]
    public void Every_archer_skill_flies_a_missile_that_does_what_the_skill_says(Hero.SkillName skill, string kind, BuffScriptableObject.BuffType buff)
    {
        using var w = new MainScene();
        var (auto, own) = HeroTemplates.ArcherMissiles(skill);
        // The bombs of the multi boom are its auto attack's missiles; every other skill has its own.
        var missile = Template(kind == "bomb" ? auto : own);
        // An unknown kind falls to the default and is checked as a plain arrow, so a misspelt kind
        // in a new row is not reported as such.
        switch (kind)
        {
            case "through":
                Assert.False(missile.isDestroyOnHit);
                Assert.False(missile.isAoe);
                break;
            case "area":
                Assert.True(missile.isAoe);
                Assert.True(missile.isDestroyOnHit);
                break;
            case "bomb":
                Assert.True(missile.isAoe);
                Assert.True(missile.isOnlyInteractWithGround);
                break;
            default:
                Assert.False(missile.isAoe);
                Assert.True(missile.isDestroyOnHit);
                break;
        }
        // No buff means a null reference, not a buff object of type NONE. Where there is one, its
        // effectId is also the index into buffPool.
        if (buff == BuffScriptableObject.BuffType.NONE) Assert.Null(missile.buff);
        else
        {
            Assert.NotNull(missile.buff);
            Assert.Equal(buff, missile.buff.buffType);
            // The buff's own template is in the buff pools, so the hit can attach it.
            Assert.NotNull(PoolManager.instance!.buffPool[missile.buff.effectId].templateObject);
        }
        // Holds for the bombs too: they are checked on the auto attack's missile, yet the skill's
        // own index must still be a different pool.
        Assert.NotEqual(own, auto);
    }

    [Fact]
    public void The_cursed_pumpkins_carry_the_pumpkin_curse()
    {
        using var w = new MainScene();
        // Only effectId is compared, which ties the pumpkin missile to the curse's place in the
        // buff pools.
        var pumpkin = Template(PoolIndex.Projectile.Pumpkin);
        Assert.NotNull(pumpkin.buff);
        Assert.Equal(PoolIndex.Buff.Pumpkin, pumpkin.buff.effectId);
    }
}
