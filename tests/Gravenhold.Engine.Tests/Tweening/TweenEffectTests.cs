/*
 * Runs the punch, jump, rotation and shake tweens of a Transform in a TestWorld and checks the
 * path they take as well as where they end. Each test builds its own world, starts a tween on a
 * new object, then lets the host's clock run past the duration, sets the tween's time directly
 * with Goto, or does both. Values along the way are gathered in OnUpdate callbacks, which have to
 * be attached before time advances. End positions and scales are compared exactly, orientations as
 * an angle with a small tolerance.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;

namespace Gravenhold.Engine.Tests.Tweening;

public class TweenEffectTests
{
    /// <summary>
    /// Turns +Z by the local rotation and takes its heading in the XZ plane: 0 along +Z, 90 along
    /// +X. Atan2 keeps the result within -180 to 180, so whole turns are lost and a caller that
    /// needs them must add up the steps.
    /// </summary>
    private static float Yaw(Transform t)
    {
        var f = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }

    [Theory]
    [InlineData(10, 1f, true)]
    [InlineData(10, 0f, false)]
    [InlineData(1, 1f, false)] // one half-swing: out and back, never past the start
    public void Punch_swings_toward_the_punch_and_returns_exactly_to_its_start(int vibrato, float elasticity, bool crossesStart)
    {
        using var t = new TestWorld();
        var tr = t.Scene.Create("Button").Transform;
        var samples = new List<float>();
        tr.PunchScale(new Vector3(0.2f), 0.3f, vibrato, elasticity).OnUpdate(() => samples.Add(tr.LocalScale.X));

        t.Host.Advance(0.4);

        // The punch adds up to 0.2 to a scale of 1, hence the ceiling of 1.2; the floor of 1.05
        // rules out a tween that hardly moved.
        Assert.InRange(samples.Max(), 1.05f, 1.2f);
        Assert.Equal(crossesStart, samples.Min() < 0.995f);
        Assert.Equal(Vector3.One, tr.LocalScale);
        Assert.False(tr.IsTweening());
    }

    /// <summary>
    /// The 0.8 seconds are shared by the jumps. One jump peaks at 0.4; two jumps take 0.4 each, so
    /// 0.2 is the first peak and 0.4 the touchdown between them, where the height is 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0.4f, 3f)]
    [InlineData(2, 0.2f, 3f)]
    [InlineData(2, 0.4f, 0f)]
    public void Jump_arcs_to_its_power_and_lands_on_the_end_point(int jumps, float at, float height)
    {
        using var t = new TestWorld();
        var tr = t.Scene.Create("Egg").Transform;
        tr.Position = new Vector3(0f, 1f, 0f);
        bool landed = false;
        var jump = tr.JumpTo(new Vector3(4f, 1f, 2f), 3f, jumps, 0.8f).SetEase(Ease.Linear).OnComplete(() => landed = true);

        jump.Goto(at);
        // Start and end both lie at y 1, so the arc's height is simply added to 1. X runs evenly
        // under the linear ease: 4 * 0.4 / 0.8 = 2 at half time.
        Assert.Equal(1f + height, tr.Position.Y, 0.001f);
        Assert.Equal(4f * at / 0.8f, tr.Position.X, 0.001f);

        t.Host.Advance(1.0);
        Assert.True(landed);
        Assert.Equal(new Vector3(4f, 1f, 2f), tr.Position);
    }

    [Theory]
    [InlineData(RotateMode.Full, 720f, 720f)]
    [InlineData(RotateMode.Shortest, 720f, 0f)]
    [InlineData(RotateMode.Full, 270f, 270f)]
    [InlineData(RotateMode.Shortest, 270f, 90f)]
    public void Rotation_turns_the_full_angle_in_euler_mode_and_the_short_way_otherwise(RotateMode mode, float endYaw, float turned)
    {
        using var t = new TestWorld();
        var tr = t.Scene.Create("Hero").Transform;
        float total = 0f;
        float last = Yaw(tr);
        tr.LocalRotateTo(new Vector3(0f, endYaw, 0f), 1f, mode).SetEase(Ease.Linear).OnUpdate(() =>
        {
            float now = Yaw(tr);
            // Summing absolute steps tells a 720 degree turn from none, though both end in the
            // same orientation. It holds only while a single update turns less than 180 degrees,
            // as DeltaAngle takes the short way.
            total += MathF.Abs(MathX.DeltaAngle(last, now));
            last = now;
        });

        t.Host.Advance(1.1);

        Assert.Equal(turned, total, 1f);
        Assert.True(MathX.Angle(tr.LocalRotation, MathX.Euler(0f, endYaw, 0f)) < 0.1f);
    }

    [Fact]
    public void A_relative_full_turn_goes_once_round_and_faces_back_halfway()
    {
        using var t = new TestWorld();
        var tr = t.Scene.Create("Troop").Transform;
        var spin = tr.LocalRotateBy(new Vector3(0f, -360f, 0f), 0.5f).SetEase(Ease.Linear);

        // Half of -360 is -180, which Yaw may report with either sign, hence the Abs. Going back
        // to a quarter of the time must give -90, which also shows that the turn runs in the
        // negative direction.
        spin.Goto(0.25f);
        Assert.Equal(180f, MathF.Abs(Yaw(tr)), 0.1f);
        spin.Goto(0.125f);
        Assert.Equal(-90f, Yaw(tr), 0.1f);
    }

    [Fact]
    public void Shake_stays_within_its_strength_fades_and_ends_where_it_began_the_same_way_for_a_seed()
    {
        // Each run has a world of its own, so the seed is the only thing that differs between the
        // lists compared below.
        List<Vector3> Run(int seed)
        {
            using var t = new TestWorld(seed);
            var cam = t.Scene.Create("Camera").Transform;
            cam.LocalPosition = new Vector3(1f, 2f, 3f);
            var offsets = new List<Vector3>();
            cam.ShakePosition(1f, new Vector3(0.5f, 0.25f, 0f), vibrato: 10, randomness: 90f)
                .OnUpdate(() => offsets.Add(cam.LocalPosition - new Vector3(1f, 2f, 3f)));
            t.Host.Advance(1.2);
            Assert.Equal(new Vector3(1f, 2f, 3f), cam.LocalPosition);
            return offsets;
        }

        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
        // Strength is a limit for each axis, with a little slack for the rounding of the
        // subtraction. The axis with strength 0 must not move at all.
        Assert.All(a, o =>
        {
            Assert.InRange(MathF.Abs(o.X), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(o.Y), 0f, 0.2501f);
            Assert.Equal(0f, o.Z);
        });
        // Fading is judged by the largest offset in the first third against that in the last
        // fifth, since a single sample may happen to lie near zero in mid-swing.
        float early = a.Take(a.Count / 3).Max(o => o.Length());
        float late = a.Skip(a.Count * 4 / 5).Max(o => o.Length());
        Assert.True(early > 0.2f);
        Assert.True(late < early * 0.5f);
    }

    [Fact]
    public void Rotation_shake_and_punch_return_to_the_start_orientation()
    {
        using var t = new TestWorld();
        var tr = t.Scene.Create("Tag").Transform;
        tr.LocalRotation = MathX.Euler(0f, 0f, 30f);
        float widest = 0f;
        tr.ShakeRotation(0.3f, new Vector3(0f, 0f, 10f), vibrato: 5, randomness: 5f)
            .OnUpdate(() => widest = MathF.Max(widest, MathX.Angle(tr.LocalRotation, MathX.Euler(0f, 0f, 30f))));
        t.Host.Advance(0.4);
        Assert.InRange(widest, 3f, 10.01f);
        Assert.True(MathX.Angle(tr.LocalRotation, MathX.Euler(0f, 0f, 30f)) < 0.01f);

        // The punch starts from wherever the shake left the object, so the last check relies on
        // the shake having restored 30 degrees.
        tr.PunchRotation(new Vector3(0f, 0f, 20f), 0.3f);
        t.Host.Advance(0.4);
        Assert.True(MathX.Angle(tr.LocalRotation, MathX.Euler(0f, 0f, 30f)) < 0.01f);
    }
}
