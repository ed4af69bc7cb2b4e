/*
 * Exercises damage, death, speed, healing and drop rules of battle units by running them inside a
 * BattleField, which supplies the scene, game manager, object pools, enemy registry, player and a
 * clock. Each test builds its own field and disposes it at the end, so no health, gold or pooled
 * object carries over. Tests of the shared unit rules get a bare HumanBase from the Unit helper,
 * while enemy tests use the field's Spawn. Damage only counts once isPlaying is set, and delayed
 * effects appear only when the test advances time with Tick or Seconds.
 */
using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Tests.Battle;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Units;

public sealed class UnitBaseTests
{
    /// <summary>
    /// The stats and animator are assigned in the Add callback, before the object enters the scene,
    /// so the unit already has them when the scene first runs it.
    /// </summary>
    private static HumanBase Unit(BattleField f, float moveSpeed = 2f)
    {
        var obj = new SceneObject("Unit");
        var animator = obj.AddComponent<Animator>();
        var unit = obj.Add<HumanBase>(u =>
        {
            u.Health = 100;
            u.MoveSpeed = moveSpeed;
            u.animator = animator;
        });
        f.Game.Scene.Add(obj);
        return unit;
    }

    /// <summary>
    /// Expected values follow (damage + flat) * (1 + percent), truncated: 7 * 1.5 = 10.5 gives 10,
    /// and 13 * 0.8 = 10.4 gives 10. A crit multiplies by 1.5 and truncates again, so 3 becomes 4.5
    /// and then 4. Rates of 0 and 1 keep the random roll predictable.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 0.5f, 0f, 10)]
    [InlineData(7, 0, 0.5f, 1f, 15)]
    [InlineData(10, 3, -0.2f, 0f, 10)]
    [InlineData(3, 0, 0f, 1f, 4)]
    public void A_blow_is_the_truncated_bonus_damage_and_a_crit_multiplies_the_truncated_value(int damage, int flat, float percent, float critRate, int expected)
    {
        using var f = new BattleField();
        var u = Unit(f);
        u.Damage = damage;
        u.bonusDmg = flat;
        u._bonusDmgbyPercent = percent;
        u.CritRate = critRate;
        u.CritDamage = 1.5f;
        var roll = u.CalculateDmg();
        Assert.Equal(expected, roll[0]);
        Assert.Equal(critRate >= 0.99f ? 1 : 0, roll[1]);
    }

    [Fact]
    public void A_blow_outside_a_battle_changes_nothing_and_a_blow_on_the_dead_kills_again()
    {
        using var f = new BattleField();
        var u = Unit(f);
        f.Tick();
        u.ReceiveDamage(30, false);
        Assert.Equal(100, u.curHealth);
        Assert.Empty(f.Pools.objPool[5].outPoolObjs);

        f.Gm.isPlaying = true;
        u.ReceiveDamage(130, true);
        // Health is not clamped at zero: 100 - 130 leaves -30.
        Assert.Equal(-30, u.curHealth);
        Assert.Equal(2f, u._curDeadTime);
        var number = Assert.Single(f.Pools.objPool[4].outPoolObjs);
        Assert.Equal("130", number.GetComponentInChildren<WorldText>()!.Text);
        Assert.Equal(0.012f, number.Transform.LocalScale.X, 5);

        // Moves the death timer off 2 so that the next blow's restart of it can be seen.
        u._curDeadTime = 0.5f;
        u.ReceiveDamage(5, false);
        Assert.Equal(-30, u.curHealth);
        Assert.Equal(2f, u._curDeadTime);
        Assert.Single(f.Pools.objPool[5].outPoolObjs);
    }

    [Fact]
    public void A_stun_holds_the_unit_whatever_the_slows_and_the_animator_follows_the_speed_ratio()
    {
        using var f = new BattleField();
        var u = Unit(f, moveSpeed: 2f);
        u._bonusSpeed = 1f;
        u.Stun();
        u.SetMoveSpeedBonusPercent(-0.5f);
        Assert.Equal(0f, u.GetMoveSpeed());
        Assert.Equal(0f, u.animator!.Speed);
        u.RemoveStun();
        // Both bonuses set around the stun survive it: (2 + 1) * (1 - 0.5) = 1.5, and the animator
        // runs at 1.5 / 2 = 0.75.
        Assert.Equal(1.5f, u.GetMoveSpeed(), 5);
        Assert.Equal(0.75f, u.animator.Speed, 5);

        // A reset leaves the animator at the slowed speed until the next change.
        u.ResetMoveSpeed();
        Assert.Equal(2f, u.GetMoveSpeed());
        Assert.Equal(0.75f, u.animator.Speed, 5);

        // Slows past the whole speed stop the unit rather than reverse it.
        u.SetMoveSpeedBonusPercent(-1.5f);
        Assert.Equal(0f, u.GetMoveSpeed());
        Assert.Equal(0f, u.animator.Speed);
    }

    [Fact]
    public void A_unit_without_base_speed_keeps_its_animator_at_full_speed()
    {
        using var f = new BattleField();
        var u = Unit(f, moveSpeed: 0f);
        // With a base speed of 0 the speed ratio has no valid divisor, so the animator is expected
        // to stay at 1.
        u.SetMoveSpeedBonus(1f);
        Assert.Equal(1f, u.animator!.Speed);
        u.RemoveStun();
        Assert.Equal(1f, u.animator.Speed);
    }

    [Fact]
    public void An_enemy_heals_a_share_of_what_it_misses_never_past_its_maximum_and_its_bar_shows_it()
    {
        using var f = new BattleField();
        f.Gm.isPlaying = true;
        var bar = new BarScreens();
        f.Gm.screens = bar;
        var e = f.Spawn(0, new Vector3(0f, 0f, 10f));
        e.healthBarMode = Enemy.HealthBarMode.ON_TOP_SCREEN;
        e.Health = 100;
        e.curHealth = 40;
        // Heal takes a percentage of the missing health: 50% of 60 adds 30. The later 300% of 30
        // would add 90, so the cap at 100 decides that result.
        e.Heal(50f);
        Assert.Equal(70, e.curHealth);
        Assert.Equal(0.7f, bar.Fill, 5);
        e.Heal(300f);
        Assert.Equal(100, e.curHealth);
        Assert.Equal(1f, bar.Fill, 5);
    }

    private sealed class BarScreens : BattleScreens
    {
        /// <summary>
        /// Starts at -1, outside the range of a real fill, so a bar that was never updated cannot
        /// pass.
        /// </summary>
        public float Fill = -1f;

        public override void SetBossBar(float fillAmount) => Fill = fillAmount;
    }

    [Fact]
    public void A_kill_pays_experience_and_its_drops_when_the_body_goes_and_a_body_taken_away_early_pays_nothing()
    {
        using var f = new BattleField();
        f.Gm.isPlaying = true;
        var player = f.Player;
        var e = f.Spawn(0, new Vector3(0f, 0f, 10f));
        e.rewardeds = [new Int2(0, 150)];
        e.exp = 3f;
        long gold = player.Gold;
        e.ReceiveDamage(e.curHealth, false);
        Assert.Equal(HumanBase.HumanStatus.DIED, e.CurrentStatus);
        Assert.DoesNotContain(e, f.Registry.enemyList);
        // The payout comes 2 seconds after death, so 1.9 seconds is just short of it and 0.2 more
        // crosses it.
        f.Seconds(1.9);
        Assert.Equal(gold, player.Gold);
        f.Seconds(0.2);
        Assert.Equal(gold + 150, player.Gold);
        Assert.Equal(3f, player.CurrentExp);
        // 150 gold shows as one icon of 100.
        var icon = Assert.Single(f.Pools.objPool[0].outPoolObjs, o => o.ActiveSelf);
        Assert.Equal("100", icon.GetComponentInChildren<WorldText>()!.Text);
        Assert.False(e.SceneObject.ActiveSelf);

        var early = f.Spawn(0, new Vector3(0f, 0f, 10f));
        early.rewardeds = [new Int2(0, 150)];
        early.ReceiveDamage(early.curHealth, false);
        f.Seconds(1);
        early.RemoveThisEnemy();
        // Runs to 3 seconds after the kill, past the point where the reward would have been paid.
        f.Seconds(2);
        Assert.Equal(gold + 150, player.Gold);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_drop_list_of_n_entries_pays_one_to_n_minus_one_drops(int entries)
    {
        using var f = new BattleField();
        f.Gm.isPlaying = true;
        for (int trial = 0; trial < 20; trial++)
        {
            var e = f.Spawn(0, new Vector3(0f, 0f, 10f));
            // Every entry is worth 1 gold, so the gold gained equals the number of drops. Two
            // entries must pay exactly 1, three may pay 1 or 2, and the repeated trials cover that
            // randomness.
            e.rewardeds = Enumerable.Repeat(new Int2(0, 1), entries).ToArray();
            long gold = f.Player.Gold;
            e.DropItem();
            Assert.InRange(f.Player.Gold - gold, 1, entries - 1);
            e.RemoveThisEnemy();
        }
    }
}
