/*
 * Checks how a tween's value follows from elapsed time: easing, loops, delays, time scale,
 * relative ends, snapping and counting. Most tests tween the float in a Box through a getter and a
 * setter, so the value can be read without a scene object. Goto is used where one moment matters,
 * and the host's clock where callbacks, delays or completion matter. Easing.Evaluate is also
 * tested on its own, apart from any tween.
 */
using System.Numerics;
using Gravenhold.Engine.Tweening;

namespace Gravenhold.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// A class rather than a struct, so that the getter, the setter and the assertions all work on
    /// the same instance.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Expected values are fractions of the way from 0 to 100. InQuad at half time gives 0.5 * 0.5
    /// = 0.25, so the box holds 25. The back and elastic forms leave the 0 to 1 range, so a clamped
    /// result would fail: InBack at half time is about -8.77.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5f, 0.75f)] // no ease set: out-quad
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void Value_is_a_function_of_elapsed_time_shaped_by_the_ease(Ease? ease, float fraction, float expected)
    {
        using var t = new TestWorld();
        var box = new Box();
        var tween = t.World.Tweens.To(box, () => box.Value, v => box.Value = v, 100f, 2f);
        // A null case skips SetEase altogether and so tests the default.
        if (ease is Ease e) tween.SetEase(e);

        tween.Goto(2f * fraction);

        Assert.Equal(100f * expected, box.Value, 0.01f);
    }

    [Fact]
    public void Every_ease_runs_from_zero_to_one_and_in_and_out_forms_mirror_each_other()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // The ends must be exact, because a tween's last value depends on them. The two
            // samples just inside the ends catch a curve that is right at 0 and 1 but jumps next
            // to them.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
            Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        }
        var pairs = new[]
        {
            (Ease.InSine, Ease.OutSine), (Ease.InQuad, Ease.OutQuad), (Ease.InCubic, Ease.OutCubic),
            (Ease.InQuart, Ease.OutQuart), (Ease.InQuint, Ease.OutQuint), (Ease.InExpo, Ease.OutExpo),
            (Ease.InCirc, Ease.OutCirc), (Ease.InBack, Ease.OutBack), (Ease.InElastic, Ease.OutElastic),
            (Ease.InBounce, Ease.OutBounce),
        };
        foreach (var (inEase, outEase) in pairs)
        {
            // An in form is its out form turned about the middle: in(x) = 1 - out(1 - x). For the
            // quad pair at 0.3 this is 0.09 = 1 - 0.91. The samples are 0.1, 0.3, 0.5, 0.7 and
            // 0.9.
            for (float x = 0.1f; x < 1f; x += 0.2f)
                Assert.Equal(1f - Easing.Evaluate(outEase, 1f - x), Easing.Evaluate(inEase, x), 0.0005f);
        }
    }

    /// <summary>
    /// Each leg lasts 1 second and covers 10. At 1.25 the second leg is a quarter done: Restart
    /// gives 2.5, Yoyo is on its way back at 10 - 2.5 = 7.5. Incremental at 2.5 has two full legs
    /// behind it, 20 + 5 = 25.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 5f)]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 2.75f, 7.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.25f, 2.5f)]
    [InlineData(LoopType.Incremental, 1.5f, 15f)]
    [InlineData(LoopType.Incremental, 2.5f, 25f)]
    public void Loop_legs_restart_go_back_and_forth_or_build_on_each_other(LoopType type, float seconds, float expected)
    {
        using var t = new TestWorld();
        var box = new Box();
        var tween = t.World.Tweens.To(box, () => box.Value, v => box.Value = v, 10f, 1f)
            .SetEase(Ease.Linear).SetLoops(3, type);

        tween.Goto(seconds);

        Assert.Equal(expected, box.Value, 0.001f);
    }

    /// <summary>
    /// The end value depends on the type and the number of legs: Yoyo finishes at its start after
    /// an even count and at its end after an odd one, and Incremental adds up to 3 * 10 = 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void A_looping_tween_reports_each_leg_and_completes_once_on_its_last_value(LoopType type, int loops, float end)
    {
        using var t = new TestWorld();
        var box = new Box();
        int steps = 0, completes = 0;
        var tween = t.World.Tweens.To(box, () => box.Value, v => box.Value = v, 10f, 0.5f)
            .SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        // Runs half a second past the last leg, so that a surplus step or a second completion
        // would be counted.
        t.Host.Advance(0.5 * loops + 0.5);

        // The last leg reports its step too, besides the one OnComplete, and the finished tween no
        // longer counts as active.
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        Assert.Equal(end, box.Value, 0.0001f);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, t.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Game_time_tweens_and_their_delays_hold_at_time_scale_zero_while_real_time_ones_run()
    {
        using var t = new TestWorld();
        var game = new Box();
        var real = new Box();
        bool gameStarted = false;
        t.World.Tweens.To(game, () => game.Value, v => game.Value = v, 1f, 1f)
            .SetEase(Ease.Linear).SetDelay(0.25f).OnStart(() => gameStarted = true);
        t.World.Tweens.To(real, () => real.Value, v => real.Value = v, 1f, 1f)
            .SetEase(Ease.Linear).SetDelay(0.25f).SetRealTime();

        t.World.Time.TimeScale = 0f;
        // The real-time tween uses 0.25 of these 0.75 seconds for its delay and 0.5 for its leg,
        // so it stands at 0.5. The game-time tween has not even begun its delay, which is why
        // OnStart must not have run.
        t.Host.Advance(0.75);
        Assert.Equal(0f, game.Value);
        Assert.False(gameStarted);
        Assert.Equal(0.5f, real.Value, 0.001f);

        // At twice the speed a quarter of a real second covers the delay and a quarter of the leg.
        t.World.Time.TimeScale = 2f;
        t.Host.Advance(0.25);
        Assert.True(gameStarted);
        Assert.Equal(0.25f, game.Value, 0.001f);
        Assert.Equal(0.75f, real.Value, 0.001f);
    }

    [Fact]
    public void Relative_ends_are_read_when_the_delay_has_passed_and_from_jumps_at_once()
    {
        using var t = new TestWorld();
        var obj = t.Scene.Create("Label").Transform;
        obj.LocalPosition = new(5f, 0f, 0f);
        obj.LocalMoveXTo(2f, 0.5f).SetRelative().SetDelay(0.5f);
        // The relative end is 10 + 2 = 12. Had the start been read when the tween was made, it
        // would be 5 + 2 = 7.
        obj.LocalPosition = new(10f, 0f, 0f); // moved by something else during the delay
        var scale = obj.ScaleTo(1f, 0.5f).From(Vector3.Zero);
        // Checked before any time passes: From has to write the start value within the call, not
        // at the first update.
        Assert.Equal(0f, obj.LocalScale.X);

        t.Host.Advance(1.1);

        Assert.Equal(12f, obj.LocalPosition.X, 0.0001f);
        Assert.Equal(1f, obj.LocalScale.X);
        Assert.True(scale.IsComplete);
    }

    [Fact]
    public void Snapped_and_counted_values_are_whole_and_a_count_lands_exactly_on_a_large_end()
    {
        using var t = new TestWorld();
        var box = new Box();
        var shown = new List<float>();
        t.World.Tweens.To(box, () => box.Value, v => { box.Value = v; shown.Add(v); }, 10f, 0.5f).SetSnapping();
        // Far more digits than a float can hold, so a count that went through float could not end
        // on exactly this number.
        const long end = 1_000_000_000_000_007L;
        var counts = new List<long>();
        t.World.Tweens.Count(null, 3L, end, 1f, counts.Add).SetEase(Ease.OutExpo).SetRealTime();

        t.Host.Advance(1.1);

        // Each value handed to the setter must be whole, not just the last, hence the list of what
        // was shown.
        Assert.All(shown, v => Assert.Equal(MathF.Round(v), v));
        Assert.Equal(10f, shown[^1]);
        Assert.True(counts.Count >= 55);
        Assert.Equal(end, counts[^1]);
        // Equal neighbours are allowed, but the count may not step back on its way up.
        for (int i = 1; i < counts.Count; i++) Assert.True(counts[i] >= counts[i - 1]);
    }
}
