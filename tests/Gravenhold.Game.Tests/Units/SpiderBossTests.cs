/*
 * Checks the spider queen's egg throw, venom shot and skill cooldown, and that the golem falls
 * like a common enemy. The helper builds a running field without further spawns and gives the boss
 * round figures and very long intervals, so it acts only when a test calls CastSkill or Fire or
 * shortens a time. Thrown eggs are followed through the pool's list of objects that are out, and
 * the spiders that hatch through the registry's live list.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Tests.Battle;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Units;

public sealed class SpiderBossTests
{
    private const int Queen = 25, Golem = 27;

    /// <summary>
    /// Damage 41 and health 3000 make the shares given to the eggs easy to check. The attack
    /// interval and the skill cooldown of 100 keep the boss from acting by itself in tests that
    /// last a few seconds. The caller has to dispose the returned field.
    /// </summary>
    private static (BattleField f, BossSpiderVenom boss) Field()
    {
        var f = new BattleField();
        f.Gm.isPlaying = true;
        f.Spawner.isStopSpawn = true;
        var boss = (BossSpiderVenom)f.Spawn(Queen, new Vector3(0f, 0f, 9f));
        boss.Damage = 41;
        boss.Health = boss.curHealth = 3000;
        boss.CritRate = 0f;
        boss.AttackSpeed = 100f;
        boss.skillCooldown = 100f;
        return (f, boss);
    }

    /// <summary>
    /// Hands back the pool's own list, not a copy; a test that needs the eggs after they land
    /// copies them first.
    /// </summary>
    private static List<SceneObject> Eggs(BattleField f) => f.Pools.enemyPool[PoolIndex.Enemy.SpiderEgg].outPoolObjs;

    [Fact]
    public void A_throw_lays_eggs_of_half_the_bosss_blow_and_a_tenth_of_its_health_that_hatch_where_they_land()
    {
        var (f, boss) = Field();
        using var _ = f;
        boss.CastSkill();
        // Copied now, so the same eggs can still be examined after hatching.
        var eggs = Eggs(f).Select(o => o.GetComponent<SpiderEgg>()!).ToList();
        Assert.Equal(5, eggs.Count);
        Assert.All(eggs, egg =>
        {
            // Half of 41 is 20.5, kept as 20; a tenth of 3000 is 300.
            Assert.Equal(20, egg.dmg);
            Assert.Equal(300, egg.health);
            Assert.Same(boss, egg.motherSpider);
        });
        // Hatched spiders are appended to the live list, so skipping the earlier count leaves only
        // them.
        int before = f.Registry.enemyList.Count;
        f.Seconds(1);
        var spiders = f.Registry.enemyList.Skip(before).ToList();
        Assert.Equal(5, spiders.Count);
        Assert.All(spiders, s =>
        {
            Assert.IsType<Small_Spider>(s);
            Assert.Equal(300, s.Health);
            Assert.Equal(20, s.Damage);
            Assert.Equal(0f, s.Transform.Position.Y, 3);
            Assert.Equal(HumanBase.MovementStatus.WALK, s.CurrentMovement);
        });
        Assert.All(eggs, egg => Assert.True(egg.explosionObj!.ActiveSelf));
    }

    [Fact]
    public void A_throw_of_no_eggs_still_shows_the_fire_point()
    {
        var (f, boss) = Field();
        using var _ = f;
        boss.sk02_number_hit = 0;
        // Switched off first, so that finding it on afterwards can only be the work of the cast.
        boss.firePoint!.SceneObject.SetActive(false);
        boss.CastSkill();
        Assert.True(boss.firePoint.SceneObject.ActiveSelf);
        Assert.Empty(Eggs(f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Eggs_in_the_air_when_the_boss_dies_or_the_battle_is_lost_hatch_nothing(bool lost)
    {
        var (f, boss) = Field();
        using var _ = f;
        // The eggs are still in flight after 0.3 s; in the undisturbed throw they have hatched
        // within a second.
        boss.CastSkill();
        f.Seconds(0.3);
        if (lost)
        {
            // StartBattle is called with the eggs already thrown. The waves are then cleared and
            // spawning is stopped again, so the defeat meets only what the test made.
            f.Gm.StartBattle();
            f.Spawner.listWaveInfo.Clear();
            f.Spawner.isStopSpawn = true;
            f.Castle.ReceiveDamage(f.Castle.GetCurHP());
            Assert.True(f.Until(() => !f.Registry.SceneObject.ActiveSelf, 5));
            Assert.Empty(Eggs(f));
        }
        else
        {
            boss.ReceiveDamage(boss.curHealth, false);
            // Gives the eggs the time in which they would otherwise have landed and hatched.
            f.Seconds(1);
        }
        Assert.Empty(f.Registry.enemyList.OfType<Small_Spider>());
    }

    [Fact]
    public void The_venom_goes_at_the_castle_even_with_a_hero_beside_the_boss()
    {
        var (f, boss) = Field();
        using var _ = f;
        var hero = f.Game.Scene.Create("Hero");
        hero.Transform.Position = boss.Transform.Position + new Vector3(1f, 0f, 0f);
        boss._foundHeroInRange = true;
        boss.subTarget = hero.Transform;
        boss.Fire();
        var missile = f.Pools.projectilePool[PoolIndex.Projectile.Venom].outPoolObjs.Single().GetComponent<Projectile>()!;
        var c = f.Castle.Transform.Position;
        // The shot keeps the fire point's X and so flies straight down the field, to half a unit
        // above the castle's position, although the hero is flagged as in reach.
        Assert.Equal(new Vector3(boss.firePoint!.Position.X, c.Y + 0.5f, c.Z), missile.targetPos);
        Assert.Equal(41, missile.damage);
    }

    [Fact]
    public void The_skill_cooldown_runs_between_attacks_and_the_cast_holds_the_attack_until_it_ends()
    {
        var (f, boss) = Field();
        using var _ = f;
        // Only the skill wait is shortened, so 1.1 s passes it while the attack interval stays at
        // 100.
        boss.skillCooldown = 1f;
        f.Seconds(1.1);
        Assert.True(boss._isSkilling);
        Assert.Equal("CastSkill", boss.animator!.CurrentStateName);
        Assert.True(f.Until(() => Eggs(f).Count > 0, 1));
        Assert.True(f.Until(() => !boss._isSkilling, 1));
        // Right after the cast the counter reads zero to one decimal, so the time spent casting is
        // not counted in it.
        Assert.Equal(0f, boss._curSkillCd, 1);
    }

    [Fact]
    public void The_golem_walks_and_falls_like_any_enemy()
    {
        var (f, _) = Field();
        using var __ = f;
        var golem = f.Spawn(Golem, new Vector3(0f, 0f, 12f));
        Assert.IsType<BossGolem>(golem);
        Assert.Equal(Enemy.HealthBarMode.ON_TOP_SCREEN, golem.healthBarMode);
        // A blow of its whole health must fell it within the call; no frame runs before the status
        // is read.
        golem.ReceiveDamage(golem.curHealth, false);
        Assert.Equal(HumanBase.HumanStatus.DIED, golem.CurrentStatus);
    }
}
