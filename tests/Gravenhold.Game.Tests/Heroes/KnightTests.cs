/*
 * Plays the knight in a running battle: walking and striking, automatic skill timing, its healing
 * and hammer skills, and the contact weapon a hero can carry. Tests start the battle through
 * HeroField, place enemies at chosen distances and then either advance the clock or call a skill
 * directly. Numbers that readying would recalculate, such as Health or CritRate, are pinned after
 * BeginBattle.
 */
using System.Numerics;
using Gravenhold.Engine.Physics;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Heroes;

public sealed class KnightTests
{
    [Fact]
    public void A_knight_walks_to_its_target_strikes_it_down_then_wanders()
    {
        using var field = new HeroField();
        var knight = (KnightDefender)field.Model(2);
        var enemy = field.AddEnemy(new Vector3(0f, 0f, 4f), health: 70, distanceToGoal: 3f);
        var start = knight.Transform.Position;
        // The archer would otherwise shoot the same enemy, and the first loss of health would no
        // longer mark the knight's blow.
        field.Model(0).hasAutoAttack = false;
        field.BeginBattle();

        field.Advance(0.3);
        Assert.Equal("Walk", knight.animator!.CurrentStateName);
        Assert.Same(enemy, knight._targetEnemy);
        Assert.Equal(HumanBase.MovementStatus.WALK, knight.CurrentMovement);
        Assert.True(knight.Transform.Position.Z > start.Z);

        var states = new HashSet<string>();
        // NaN stands for no blow yet, so the distance is taken once, on the first frame that shows
        // the enemy below its 70 hit points.
        float reachAtFirstBlow = float.NaN;
        // The frame limit lets a knight that never kills its target fail the assertion below
        // instead of looping forever.
        for (int i = 0; i < 60 * 15 && enemy.curHealth > 0; i++)
        {
            field.Tick();
            states.Add(knight.animator.CurrentStateName ?? "");
            if (float.IsNaN(reachAtFirstBlow) && enemy.curHealth < 70)
                reachAtFirstBlow = Vector3.Distance(knight.Transform.Position, enemy.Transform.Position);
        }
        Assert.True(enemy.curHealth <= 0);
        // Reach counts from the enemy's body edge, hence bodyRange on top of attackRange; the 0.05
        // allows for movement around the frame of the blow.
        Assert.InRange(reachAtFirstBlow, 0f, knight.attackRange + enemy.bodyRange + 0.05f);
        Assert.Contains(states, s => s is "Attack01" or "Attack02");
        Assert.Empty(field.Enemies.enemyList);

        // With nothing left to fight it stands; sent walking without a target, it wanders, first toward the origin.
        field.Advance(1.5);
        Assert.Null(knight._targetEnemy);
        Assert.Equal("Idle", knight.animator.CurrentStateName);
        Assert.Equal(Vector3.Zero, knight.rigid!.Velocity);
        // Placed off the origin so that heading toward it shows as a shrinking distance, measured
        // over the second half second.
        knight.Transform.Position = new Vector3(3f, 0f, -2f);
        knight.animator.Play("Walk");
        field.Advance(0.5);
        Assert.Equal(knight.MoveSpeed, knight.rigid.Velocity.Length(), 3);
        float before = knight.Transform.Position.Length();
        field.Advance(0.5);
        Assert.True(knight.Transform.Position.Length() < before);
    }

    [Fact]
    public void A_knight_leaves_flyers_alone_and_waits_a_full_cooldown_for_its_first_automatic_skill()
    {
        using var field = new HeroField();
        var knight = (KnightDefender)field.Model(2);
        field.AddEnemy(knight.Transform.Position + new Vector3(0f, 2f, 2f), onLand: false, distanceToGoal: 1f);
        field.Gm.isAutoPlay = true;
        field.BeginBattle();
        // The skill's charge counts up from zero, so right after the start almost nothing has
        // built up.
        Assert.True(knight._currentActCds < 0.05f);
        field.Advance(1);
        Assert.Null(knight._targetEnemy);

        // So many hit points keep the target alive through the whole wait.
        var walker = field.AddEnemy(knight.Transform.Position + new Vector3(0f, 0f, 1f), health: 100000, distanceToGoal: 1f);
        // With the second already spent this stops about 0.3 s short of a full cooldown, where the
        // skill must still be held back. The next 180 frames must then bring it.
        field.Advance(knight.activeSkillCooldowns - 1.3);
        Assert.False(knight._isSkilling);
        Assert.Same(walker, knight._targetEnemy);
        Assert.True(field.Game.Host.TickUntil(() => knight._isSkilling, 60 * 3));
    }

    /// <summary>
    /// The heal is 0.3 * 1000 = 300. From 100 that gives 400; from 900 it would give 1200 and is
    /// held at the maximum of 1000.
    /// </summary>
    [Theory]
    [InlineData(100, 400)]
    [InlineData(900, 1000)]
    public void Perseverance_heals_a_share_of_the_maximum_up_to_it(int before, int after)
    {
        using var field = new HeroField();
        var knight = (KnightDefender)field.Model(2);
        field.BeginBattle();
        knight.Health = 1000;
        knight.curHealth = before;
        knight.skillScaleDmgRate = 0.3f;
        knight.Skill_LionRage();
        Assert.Equal(after, knight.curHealth);
    }

    [Fact]
    public void Hammer_shock_pushes_ground_enemies_but_not_bosses_and_spares_flyers()
    {
        using var field = new HeroField();
        var knight = (KnightDefender)field.Model(2);
        field.BeginBattle();
        var at = knight.Transform.Position;
        // All but the last stand 1 unit away, well inside the range of 4, so only their kind
        // decides what happens to them; the last is left out by its 4.5 units alone.
        var walker = field.AddEnemy(at + new Vector3(1f, 0f, 0f), health: 1000);
        var boss = field.AddEnemy(at + new Vector3(0f, 0f, 1f), boss: true, health: 1000);
        var flyer = field.AddEnemy(at + new Vector3(-1f, 0f, 0f), onLand: false, health: 1000);
        var far = field.AddEnemy(at + new Vector3(0f, 0f, 4.5f), health: 1000);
        knight.skillRange = 4f;
        // Without crits each hit deals exactly GetCurrentDamage, which the checks below rely on.
        knight.CritRate = 0f;

        knight.Skill_HammerShock();
        int blow = knight.GetCurrentDamage();
        Assert.Equal(1000 - blow, walker.curHealth);
        // The push points from the knight toward the walker.
        Assert.Equal(new Vector3(1f, 0f, 0f), walker.outSideForce);
        Assert.Equal(0.6f, walker.forceTime, 4);
        Assert.Equal(1000 - blow, boss.curHealth);
        Assert.Equal(0f, boss.forceTime);
        Assert.Equal(1000, flyer.curHealth);
        Assert.Equal(0f, flyer.forceTime);
        Assert.Equal(1000, far.curHealth);

        // The wider blow reaches flyers too, strictly within 5, and pushes nobody.
        var flyerNear = field.AddEnemy(at + new Vector3(4.9f, 0f, 0f), onLand: false, health: 1000);
        var onTheEdge = field.AddEnemy(at + new Vector3(-5f, 0f, 0f), health: 1000);
        // Clears the push left by the first skill, so a zero afterwards proves that the second one
        // gave none.
        walker.forceTime = 0f;
        knight.Skill_SuperHammerShock();
        Assert.Equal(1000 - blow, flyerNear.curHealth);
        Assert.Equal(1000, onTheEdge.curHealth);
        Assert.Equal(1000 - 2 * blow, walker.curHealth);
        Assert.Equal(0f, walker.forceTime);
    }

    /// <summary>
    /// A weapon that hurts on contact, and again every half second while units stay: units that leave, die or are
    /// taken off the field are forgotten, and one that comes back is hit again at once.
    /// </summary>
    [Fact]
    public void A_melee_weapon_hits_on_contact_and_at_its_interval_and_forgets_units_that_are_gone()
    {
        using var field = new HeroField();
        var knight = (KnightDefender)field.Model(2);
        field.BeginBattle();
        knight.CritRate = 0f;
        var bladeObject = field.Scene.Create("Blade");
        // Far from the knight's own fight, with the knight's layer so that contacts are judged as
        // the hero's.
        bladeObject.Transform.Position = new Vector3(0f, 0f, 20f);
        bladeObject.Layer = knight.SceneObject.Layer;
        bladeObject.Add<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; });
        var blade = bladeObject.Add<HeroMeleeWeapon>(w =>
        {
            w.hero = knight;
            w.dmgByTime = true;
            w.hasSoundContactFx = false;
        });
        int blow = knight.GetCurrentDamage();
        var a = field.AddEnemy(new Vector3(0f, 0f, 20f), health: 10000);
        var b = field.AddEnemy(new Vector3(0.2f, 0f, 20f), health: 10000);
        var c = field.AddEnemy(new Vector3(-0.2f, 0f, 20f), health: 10000);

        field.Advance(0.05);
        Assert.Equal(new HashSet<HumanBase> { a, b, c }, blade._listEn.ToHashSet());
        Assert.Equal(10000 - blow, a.curHealth);

        // Two ways of going without leaving the contact area: b dies from more damage than it has
        // health, and c is switched off while still alive.
        b.ReceiveDamage(20000, false);
        c.SceneObject.SetActive(false);
        field.Advance(1.2);
        Assert.Equal([a], blade._listEn);
        // About 1.25 s have passed since contact: one blow at once, then one near 0.5 s and one
        // near 1 s.
        Assert.Equal(10000 - 3 * blow, a.curHealth);

        a.Transform.Position = new Vector3(10f, 0f, 30f);
        field.Advance(0.1);
        Assert.Empty(blade._listEn);
        // The return comes at about 1.35 s, before the old rhythm would strike again near 1.5 s,
        // so the fourth blow can only come from the new contact.
        a.Transform.Position = new Vector3(0f, 0f, 20f);
        field.Advance(0.05);
        Assert.Equal(10000 - 4 * blow, a.curHealth);
    }
}
