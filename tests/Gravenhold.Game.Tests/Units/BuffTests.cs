/*
 * Checks how buffs change an enemy's speed, damage, health, tint and visibility, and how they undo
 * those changes. Field supplies a running battle with one enemy, Def builds a buff definition, and
 * Buff.Attach starts it on the enemy. Tests then step time until buffs run out, remove them by
 * hand or kill the enemy, and read the result from the enemy's getters and its buff lists. Base
 * values such as MoveSpeed are set before attaching, so the expected numbers follow from them.
 */
using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Tests.Battle;
using Gravenhold.Game.Units;
using static Gravenhold.Game.Data.BuffScriptableObject;

namespace Gravenhold.Game.Tests.Units;

public sealed class BuffTests
{
    private static BuffScriptableObject Def(int pool, BuffType type, float amount, float seconds) =>
        new() { effectId = pool, buffType = type, amount = amount, effectedTime = seconds };

    /// <summary>
    /// Hands the battlefield to the caller, who must dispose it, hence the "using var _ = f" in
    /// each test. One tick runs after the spawn, before any buff is attached.
    /// </summary>
    private static (BattleField f, Enemy e) Field()
    {
        var f = new BattleField();
        f.Gm.isPlaying = true;
        var e = f.Spawn(0, new Vector3(0f, 0f, 12f));
        f.Tick();
        return (f, e);
    }

    private static Color Tint(Enemy e) => e.renderers[0]!.ColorTint;

    [Fact]
    public void Slows_stack_each_undoes_its_own_share_and_the_tint_stays_until_the_last_of_its_kind_ends()
    {
        var (f, e) = Field();
        using var _ = f;
        e.MoveSpeed = 2f;
        var slow = Def(PoolIndex.Buff.Slow, BuffType.SLOW, 0.3f, 1f);
        Buff.Attach(slow, e, e.bodyEn);
        f.Seconds(0.5);
        Buff.Attach(slow, e, e.bodyEn);
        // Shares add up and don't compound: 2 * (1 - 0.3 - 0.3) = 0.8, where multiplying them
        // would give 0.98.
        Assert.Equal(0.8f, e.GetMoveSpeed(), 4);
        Assert.Equal(2, e.listBuff.Count);
        Assert.NotEqual(HumanBase.NeutralGrey, Tint(e));

        // At 1.1 s the first slow has run out, while the second, attached at 0.5 s, lasts until
        // 1.5 s. One share is left: 2 * 0.7 = 1.4.
        f.Seconds(0.6);
        Assert.Equal(1.4f, e.GetMoveSpeed(), 4);
        Assert.Single(e.listBuff);
        Assert.NotEqual(HumanBase.NeutralGrey, Tint(e));

        f.Seconds(0.6);
        Assert.Equal(2f, e.GetMoveSpeed(), 4);
        Assert.Empty(e.listBuff);
        Assert.Empty(e.listBuff_Id);
        Assert.Equal(HumanBase.NeutralGrey, Tint(e));
    }

    [Fact]
    public void Only_the_last_stun_of_its_kind_lifts_the_stun()
    {
        var (f, e) = Field();
        using var _ = f;
        e.MoveSpeed = 2f;
        var stun = Def(PoolIndex.Buff.Stun, BuffType.STUN, 1f, 1f);
        Buff.Attach(stun, e, e.bodyEn);
        f.Seconds(0.5);
        Buff.Attach(stun, e, e.bodyEn);
        // The first stun ends at 1 s, but the second holds until 1.5 s. At 1.1 s the enemy must
        // still stand still, so an ending stun may not simply restore the speed.
        f.Seconds(0.6);
        Assert.Single(e.listBuff);
        Assert.Equal(0f, e.GetMoveSpeed());
        f.Seconds(0.6);
        Assert.Equal(2f, e.GetMoveSpeed());
        Assert.Equal(HumanBase.NeutralGrey, Tint(e));
    }

    [Fact]
    public void Burning_ticks_a_share_of_the_maximum_and_poison_also_weakens_the_blows()
    {
        var (f, e) = Field();
        using var _ = f;
        e.Health = e.curHealth = 200;
        e.Damage = 50;
        Buff.Attach(Def(PoolIndex.Buff.Burn, BuffType.FIRE, 0.05f, 1.2f), e, e.bodyEn);
        f.Seconds(1.3);
        // Two burns of 0.05 * 200 = 10 each. The burn is over by now, so it adds nothing to the
        // poison measured next.
        Assert.Equal(200 - 2 * 10, e.curHealth);

        var poison = Buff.Attach(Def(PoolIndex.Buff.Poison, BuffType.POISON, 0.2f, 5f), e, e.bodyEn)!;
        Assert.Equal(40, e.GetCurrentDamage());
        f.Seconds(1.05);
        // The poison's share is of the maximum, 0.2 * 200 = 40; a share of the current 180 would
        // take only 36. The same 0.2 also cuts the blow from 50 to 40, until the buff is removed.
        Assert.Equal(180 - 40, e.curHealth);
        poison.RemoveBuff();
        Assert.Equal(50, e.GetCurrentDamage());
    }

    [Fact]
    public void An_ending_buff_of_one_kind_resets_the_tint_though_a_buff_of_another_goes_on()
    {
        var (f, e) = Field();
        using var _ = f;
        // The two buffs differ in both effect id and type. The freeze ends at 0.5 s and resets the
        // tint, although the burn runs on to 3 s; only another buff of the same kind would have
        // kept it.
        Buff.Attach(Def(PoolIndex.Buff.Slow, BuffType.FROZEN, 0.3f, 0.5f), e, e.bodyEn);
        Buff.Attach(Def(PoolIndex.Buff.Burn, BuffType.FIRE, 0.01f, 3f), e, e.bodyEn);
        f.Seconds(0.6);
        Assert.Single(e.listBuff);
        Assert.Equal(HumanBase.NeutralGrey, Tint(e));
    }

    [Fact]
    public void A_pumpkin_slows_by_a_share_of_the_base_speed_and_hides_only_a_living_body()
    {
        var (f, e) = Field();
        using var _ = f;
        e.MoveSpeed = 2f;
        // The type is NONE, so the slowing and hiding don't come from the buff type.
        var pumpkin = Def(PoolIndex.Buff.Pumpkin, BuffType.NONE, 0.5f, 1f);
        var b = Buff.Attach(pumpkin, e, e.bodyEn)!;
        Assert.Equal(1f, e.GetMoveSpeed(), 4);
        Assert.False(e.renderers[0]!.Visible);
        b.RemoveBuff();
        Assert.True(e.renderers[0]!.Visible);
        Assert.Equal(2f, e.GetMoveSpeed(), 4);

        // Health is set to zero directly, so no death sequence runs and the enemy can still take
        // the buff. The slow applies as before, but the body stays visible.
        e.curHealth = 0;
        Buff.Attach(pumpkin, e, e.bodyEn);
        Assert.True(e.renderers[0]!.Visible);
        Assert.Equal(1f, e.GetMoveSpeed(), 4);
    }

    [Fact]
    public void A_death_ends_every_buff_before_the_body_goes_back()
    {
        var (f, e) = Field();
        using var _ = f;
        e.MoveSpeed = 2f;
        e.Damage = 10;
        Buff.Attach(Def(PoolIndex.Buff.Slow, BuffType.SLOW, 0.3f, 5f), e, e.bodyEn);
        Buff.Attach(Def(PoolIndex.Buff.Rage, BuffType.DMG, 0.5f, 5f), e, e.bodyEn);
        Buff.Attach(Def(PoolIndex.Buff.Pumpkin, BuffType.NONE, 0.5f, 5f), e, e.bodyEn);
        // All three buffs would last 5 s and no tick follows, so the clean-up must happen inside
        // ReceiveDamage itself.
        e.ReceiveDamage(e.curHealth, false);
        Assert.Empty(e.listBuff);
        Assert.Equal(0f, e._bonusSpeedbyPercent);
        Assert.Equal(0f, e._bonusSpeed);
        Assert.Equal(0f, e._bonusDmgbyPercent);
        Assert.True(e.renderers[0]!.Visible);
        Assert.Equal(HumanBase.NeutralGrey, Tint(e));
        // Ended buffs must also be back in their pools, not just off the enemy's list.
        Assert.All(f.Pools.buffPool, p => Assert.Empty(p.outPoolObjs));
    }
}
