/*
 * Checks the pooled head bar and the projectile against a BattleField that each test builds and
 * disposes for itself. The bar tests call Init first, since it sets the maximum that every later
 * width is a share of, then hit, heal and step time. The projectile tests take a fresh shot from
 * Shot, set its public fields by hand and call one method directly, so no shooter or skill is
 * involved. Expected values are worked out from the inputs, and only the scale-in test compares
 * two live objects frame by frame.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Physics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.Tests.Battle;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Units;

public sealed class BarAndProjectileTests
{
    [Fact]
    public void A_head_bar_shows_the_loss_as_a_strip_that_waits_then_fades_and_hides_itself_when_left_alone()
    {
        using var f = new BattleField();
        var obj = f.Game.Scene.Add(MainGameUnits.HeadBar());
        var bar = obj.GetComponent<HealthBarFade>()!;
        obj.SetActive(true);
        bar.Init(100, f.Castle.Transform, Vector3.UnitY);

        // The second hit lands 0.05 s after the first, while the strip still waits. The bar drops
        // at once to (100 - 60) / 100 = 0.4, but the strip keeps the full width from before the
        // first hit instead of shrinking to 0.7.
        bar.Damaged(30, "");
        f.Seconds(0.05);
        bar.Damaged(30, "");
        Assert.Equal(0.4f, bar.barImage!.Size.X, 4);
        Assert.Equal(1f, bar.damagedBarImage!.Size.X, 4);
        Assert.Equal(1f, bar.damagedBarImage.Color.A);
        // Counted from the second hit, the strip is still opaque at 0.1 s, partly faded at 0.22 s
        // and gone at 0.37 s. The checks sit between these stages, so changing the wait or the
        // fade time in HealthBarFade can break them.
        f.Seconds(0.1);
        Assert.Equal(1f, bar.damagedBarImage.Color.A);
        f.Seconds(0.12);
        Assert.InRange(bar.damagedBarImage.Color.A, 0.01f, 0.99f);
        f.Seconds(0.15);
        Assert.Equal(0f, bar.damagedBarImage.Color.A);

        // Healing and damage beyond the limits are clamped: 500 on a maximum of 100 fills the bar
        // to exactly 1, and 500 damage empties it to exactly 0, never a negative width.
        bar.Heal(500);
        Assert.Equal(1f, bar.barImage.Size.X, 4);
        bar.Damaged(500, "");
        Assert.Equal(0f, bar.barImage.Size.X);

        f.Seconds(2.1);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void A_head_bar_serving_a_new_unit_starts_full_at_the_new_maximum_and_still_shows_its_losses()
    {
        using var f = new BattleField();
        var obj = f.Game.Scene.Add(MainGameUnits.HeadBar());
        var bar = obj.GetComponent<HealthBarFade>()!;
        obj.SetActive(true);
        bar.Init(100, f.Castle.Transform, Vector3.UnitY);
        bar.Damaged(80, "");
        Assert.Equal(0.2f, bar.barImage!.Size.X, 4);

        // The same pooled bar, now over a unit of 400 hit points.
        bar.Init(400, f.Castle.Transform, Vector3.UnitY);
        // Init must replace the maximum as well as refill the bar. 100 damage then leaves 300 /
        // 400 = 0.75 and healing 40 gives 340 / 400 = 0.85; with the old maximum of 100 the same
        // hit would empty it.
        Assert.Equal(1f, bar.barImage.Size.X, 4);
        Assert.Equal(1f, bar.healthSystem!.GetHealthNormalized());
        bar.Damaged(100, "");
        Assert.Equal(0.75f, bar.barImage.Size.X, 4);
        bar.Heal(40);
        Assert.Equal(0.85f, bar.barImage.Size.X, 4);
    }

    /// <summary>
    /// Clones the stone pool's template instead of taking a shot out of the pool, so the pool's own
    /// lists stay untouched. The position is set before the clone joins the scene and is switched
    /// on, so it is already in place when it becomes active.
    /// </summary>
    private static Projectile Shot(BattleField f, Vector3 from)
    {
        var template = f.Pools.projectilePool[PoolIndex.Projectile.Stone].templateObject!;
        var obj = World.CloneDetached(template);
        obj.Transform.Position = from;
        f.Game.Scene.Add(obj);
        obj.SetActive(true);
        return obj.GetComponent<Projectile>()!;
    }

    /// <summary>
    /// The expected speed follows from the launch formula at 45 degrees: over a distance of 10 with
    /// a drop of 1, each component is sqrt(0.5 * 9.81 * 100 / (10 + 1)) = 6.678. The horizontal
    /// part points along z in the first case and along negative x in the second.
    /// </summary>
    [Theory]
    // From (0, 1, 0) to (0, 0, 10) at 45 degrees: straight down the field.
    [InlineData(0f, 10f, 0f, 6.678f, 6.678f)]
    // A target to the left (smaller x) turns the launch by a negative angle.
    [InlineData(-10f, 0f, -6.678f, 6.678f, 0f)]
    public void AnArcIsLaunchedAtTheBallisticSpeedTurnedTowardItsTarget(float tx, float tz, float vx, float vy, float vz)
    {
        using var f = new BattleField();
        var p = Shot(f, new Vector3(0f, 1f, 0f));
        p.targetPos = new Vector3(tx, 0f, tz);
        p.initialAngle = 45f;
        p.PhysicFly();
        var v = p.rig!.Velocity;
        Assert.Equal(vx, v.X, 2);
        Assert.Equal(vy, v.Y, 2);
        Assert.Equal(vz, v.Z, 2);
        Assert.True(p.rig.UseGravity);
    }

    [Fact]
    public void An_arc_with_no_ballistic_solution_flies_straight_at_its_target()
    {
        using var f = new BattleField();
        var p = Shot(f, new Vector3(0f, 0f, 0f));
        // The target is 10 up but only 1 away. At 20 degrees the launch line rises just tan(20°) *
        // 1 = 0.36 by then, so the formula would take the root of a negative number and give NaN.
        // The shot must then drop gravity and keep a finite velocity along the line to the target.
        p.targetPos = new Vector3(0f, 10f, 1f);
        p.initialAngle = 20f;
        p.PhysicFly();
        var v = p.rig!.Velocity;
        Assert.False(p.rig.UseGravity);
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
        Assert.Equal(Vector3.Normalize(new Vector3(0f, 10f, 1f)).Y, Vector3.Normalize(v).Y, 4);
    }

    [Fact]
    public void A_pushing_shot_on_a_hero_attaches_its_buff_at_the_hero_and_pushes_nothing()
    {
        using var f = new BattleField();
        f.Gm.isPlaying = true;
        var heroObj = new SceneObject("Hero");
        heroObj.Transform.Position = new Vector3(1f, 0f, 1f);
        heroObj.Add<SphereCollider>(c => c.Radius = 0.5f);
        var hero = heroObj.Add<HumanBase>(h => { h.Health = 100; h.MoveSpeed = 1f; });
        f.Game.Scene.Add(heroObj);
        var enemy = f.Spawn(0, new Vector3(-1f, 0f, 1f));

        var p = Shot(f, new Vector3(0f, 0.5f, 1f));
        p.physicContactEnable = true;
        p.forceType = Projectile.ForceType.PUSH;
        p.damage = 5;
        p.buff = new BuffScriptableObject { effectId = PoolIndex.Buff.Slow, amount = 0.3f, effectedTime = 1f, buffType = BuffScriptableObject.BuffType.SLOW };
        // The buff is attached directly, without a collision. The slow takes 0.3 of the base speed
        // of 1, which leaves 0.7.
        p.AddBuffToTarget(hero);
        var b = Assert.Single(hero.listBuff);
        Assert.Equal(hero.Transform.Position, b.Transform.Position);
        Assert.Equal(0.7f, hero.GetMoveSpeed(), 4);

        // The push is for enemies: away from the shot's point, for the shot's time.
        p.ApplyForceToTarget(enemy, new Vector3(0f, 0f, 1f));
        // The enemy stands at x = -1 and the push point at x = 0 with the same z, so the unit
        // direction away from the point is -X.
        Assert.Equal(-Vector3.UnitX, enemy.outSideForce);
        Assert.Equal(1f, enemy.forceTime);
        Assert.Equal(HumanBase.MovementStatus.STOP, enemy.CurrentMovement);
    }

    [Fact]
    public void A_shot_scaled_in_again_and_again_shows_what_a_new_scale_tween_shows_and_allocates_nothing_after_its_first_launches()
    {
        using var f = new BattleField();
        var shot = Shot(f, Vector3.Zero);
        var twin = Shot(f, Vector3.Zero);
        // Launched again while the last scale-in still runs (frames 5) and after it ended (frames 40), each time from
        // nothing, as a skill launches a pooled shot; the twin does what a shooter did before, a new tween each time.
        long[] launchBytes = new long[6];
        // Allocation is measured around ScaleIn alone, so the twin's new tweens and the ticks
        // don't count. With ticks of 1/60 s the 0.2 s tween needs about 12 frames: 5 frames
        // interrupt it and 40 let it finish.
        for (int launch = 0; launch < launchBytes.Length; launch++)
        {
            shot.Transform.LocalScale = Vector3.Zero;
            twin.Transform.LocalScale = Vector3.Zero;
            long before = GC.GetAllocatedBytesForCurrentThread();
            shot.ScaleIn(0.35f, 0.2f);
            launchBytes[launch] = GC.GetAllocatedBytesForCurrentThread() - before;
            twin.Transform.KillTweens();
            twin.Transform.ScaleTo(0.35f, 0.2f);
            int frames = launch % 2 == 0 ? 5 : 40;
            for (int i = 0; i < frames; i++)
            {
                f.Tick();
                Assert.Equal(twin.Transform.LocalScale, shot.Transform.LocalScale);
            }
        }
        Assert.Equal(new Vector3(0.35f), shot.Transform.LocalScale);
        // The first two launches, one interrupted and one finished, may allocate; every later one
        // must allocate nothing.
        Assert.All(launchBytes[2..], bytes => Assert.Equal(0, bytes));
    }
}
