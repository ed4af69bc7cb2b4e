/*
 * Fires the archer's automatic attack at a placed enemy and reads the result from the arrow's
 * body: its direction, its speed and whether gravity acts on it. Each test opens its own
 * HeroField, begins a battle and sets _targetEnemy by hand, so target selection plays no part. The
 * shot tests call Fire directly and then look the arrow up in the projectile pool. The last test
 * fires nothing and lets time run instead, to measure the archer's turn.
 */
using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Heroes;

public sealed class ArcherShotTests
{
    /// <summary>
    /// Works only after a shot, since Last throws when the pool has no active object out.
    /// </summary>
    private static Projectile LastArrow(int pool) =>
        PoolManager.instance!.projectilePool[pool].outPoolObjs.Last(o => o.ActiveSelf).GetComponent<Projectile>()!;

    /// <summary>
    /// The arrow aims where a walking target will be 0.2 s later; a target slowed past a standstill (a speed factor
    /// below zero) stands still for the aim rather than walking backwards.
    /// </summary>
    [Theory]
    [InlineData(HumanBase.MovementStatus.STOP, 0f, 0f)]
    [InlineData(HumanBase.MovementStatus.WALK, 0f, 0.4f)]
    [InlineData(HumanBase.MovementStatus.WALK, -0.5f, 0.2f)]
    [InlineData(HumanBase.MovementStatus.WALK, -1.5f, 0f)]
    public void An_arrow_leads_a_walking_target_by_its_speed(HumanBase.MovementStatus movement, float slow, float lead)
    {
        // The lead is speed * (1 + slow) * 0.2 s with the factor held at zero or above: 2 * 1 *
        // 0.2 = 0.4, 2 * 0.5 * 0.2 = 0.2, and 0 for a slow of -1.5.
        using var field = new HeroField();
        var archer = (Archer)field.Model(0);
        field.BeginBattle();
        var target = field.AddEnemy(new Vector3(-2f, 0f, 6f));
        target.MoveSpeed = 2f;
        target._bonusSpeedbyPercent = slow;
        target.CurrentMovement = movement;
        // The target faces -Z, so its lead is subtracted from Z in the expected aim.
        target.Transform.Rotation = MathX.LookRotation(-Vector3.UnitZ);
        archer._targetEnemy = target;
        // With arcs off the arrow's starting velocity points along the aim; an arc would tilt it
        // upwards and spoil the comparison.
        archer.isParabolFire = false;

        archer.Fire();

        var arrow = LastArrow(archer.autoAttackProjId);
        var expected = MathX.NormalizedOrZero(target.Transform.Position + new Vector3(0f, 0f, -lead) - archer.firePoint!.Position);
        var flight = MathX.NormalizedOrZero(arrow.rig!.Velocity);
        Assert.True(Vector3.Distance(expected, flight) < 1e-4f, $"flies along {flight}, expected {expected}");
    }

    [Theory]
    [InlineData(11.5f, true)]
    [InlineData(12.5f, false)]
    public void Only_a_target_within_twelve_degrees_of_the_facing_gets_an_arc(float degreesOff, bool arc)
    {
        using var field = new HeroField();
        var archer = (Archer)field.Model(0);
        field.BeginBattle();
        var from = archer.firePoint!.Position;
        // Turning about the vertical axis keeps the target level with the firing point, so
        // degreesOff is the whole angle between aim and facing.
        var dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesOff * MathX.Deg2Rad));
        var target = field.AddEnemy(from + dir * 12f);
        archer._targetEnemy = target;
        var aim = MathX.NormalizedOrZero(target.Transform.Position - from);
        archer.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0f);
        // Checks the setup before the shot: if the enemy did not stand where it was put, the test
        // fails here and not on the arc rule.
        Assert.Equal(degreesOff, MathX.Angle(aim, archer.Transform.Forward), 2);

        archer.Fire();

        var arrow = LastArrow(PoolIndex.Projectile.HeroArrow);
        Assert.Equal(arc, arrow.rig!.UseGravity);
        if (!arc) Assert.Equal(archer.arrowSpeed, arrow.rig.Velocity.Length(), 3);
    }

    [Fact]
    public void An_arc_that_cannot_reach_its_target_flies_straight_at_it()
    {
        using var field = new HeroField();
        var archer = (Archer)field.Model(0);
        field.BeginBattle();
        // Both ends of the range are 5 degrees, which leaves a single launch angle to try.
        archer.initialAngleRange = new Vector2(5f, 5f);
        archer.Transform.Rotation = Quaternion.Identity;
        var from = archer.firePoint!.Position;
        // The target sits 10 degrees up, about 1.41 high at 8 ahead. A 5 degree launch is at most
        // 0.70 high there, so no speed reaches it. Ten degrees is still within the twelve that
        // allow an arc, so only the reach can cause the straight shot.
        var target = field.AddEnemy(from + new Vector3(0f, MathF.Tan(10f * MathX.Deg2Rad) * 8f, 8f));
        archer._targetEnemy = target;

        archer.Fire();

        var arrow = LastArrow(PoolIndex.Projectile.HeroArrow);
        Assert.False(arrow.rig!.UseGravity);
        var flight = MathX.NormalizedOrZero(arrow.rig.Velocity);
        Assert.True(Vector3.Distance(MathX.NormalizedOrZero(target.Transform.Position - from), flight) < 1e-3f);
    }

    /// <summary>The turn toward the target is a blend per unit of time: the same after a quarter second at any frame rate.</summary>
    [Fact]
    public void The_turn_toward_the_target_feels_the_same_at_any_frame_rate()
    {
        var left = new List<float>();
        foreach (double frame in new[] { 1.0 / 30, 1.0 / 60, 1.0 / 144 })
        {
            using var field = new HeroField();
            var archer = (Archer)field.Model(0);
            archer.hasAutoAttack = false;
            field.BeginBattle();
            // The target stands at a right angle to the facing, so the turn starts with 90 degrees
            // to go.
            var target = field.AddEnemy(archer.Transform.Position + new Vector3(8f, 0f, 0f));
            archer._targetEnemy = target;
            archer.Transform.Rotation = Quaternion.Identity;
            // A quarter second is 7.5, 15 and 36 frames at these rates, and the 7.5 cannot be a
            // whole number of steps; the comparison below therefore allows 1.5 degrees.
            field.Game.Host.FrameSeconds = frame;
            field.Advance(0.25);
            // Height is dropped so that a tilt of the archer does not count as part of the turn.
            var flat = new Vector3(archer.Transform.Forward.X, 0f, archer.Transform.Forward.Z);
            left.Add(MathX.Angle(flat, Vector3.UnitX));
        }
        // The turn must be under way but not finished; otherwise three archers that never moved,
        // or had all arrived, would agree with each other and pass.
        Assert.InRange(left[1], 1f, 60f);
        Assert.All(left, a => Assert.Equal(left[1], a, 1.5f));
    }
}
