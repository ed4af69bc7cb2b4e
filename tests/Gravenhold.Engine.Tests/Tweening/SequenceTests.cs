/*
 * Checks that a tween sequence plays its steps, gaps and callbacks on one shared timeline. Each
 * test builds a sequence from tweens made in the same world, advances the host to chosen moments
 * and compares values and callback counts with the times worked out from the step lengths. Once
 * appended, a tween is driven by its sequence and no longer counts as active by itself, so
 * completing, looping and killing go through the sequence.
 */
using System.Numerics;
using Gravenhold.Engine.Tweening;

namespace Gravenhold.Engine.Tests.Tweening;

public class SequenceTests
{
    private sealed class Box
    {
        public float Value;
    }

    [Fact]
    public void Appended_joined_and_inserted_steps_run_on_one_timeline_with_calls_at_their_times()
    {
        using var t = new TestWorld();
        var tweens = t.World.Tweens;
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var log = new List<(string What, double At)>();
        double Now() => t.World.Time.Time;
        var seq = tweens.Sequence()
            .Append(tweens.To(a, () => a.Value, v => a.Value = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(tweens.To(b, () => b.Value, v => b.Value = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add(("call", Now())))
            .Append(tweens.To(c, () => c.Value, v => c.Value = v, 1f, 0.5f).SetEase(Ease.Linear)
                .OnStart(() => log.Add(("c starts", Now()))))
            .InsertCallback(0.25f, () => log.Add(("early call", Now())))
            .OnComplete(() => log.Add(("done", Now())));

        // Step a fills 0 to 1 and b runs beside it from 0 to 0.5; the gap ends at 1.5, where the
        // callback sits, and c runs from 1.5 to 2.
        Assert.Equal(2f, seq.Duration);
        // Goto moves values without firing callbacks: it passes the call at 0.25 here, yet the log
        // later holds that call once, at its played time. At 0.5 a is halfway, b has just ended
        // and c has not begun.
        seq.Goto(0.5f);
        Assert.Equal((0.5f, 1f, 0f), (a.Value, b.Value, c.Value));
        seq.Goto(0f);
        Assert.Equal((0f, 0f, 0f), (a.Value, b.Value, c.Value));

        t.Host.Advance(2.2);

        Assert.Equal(new[] { "early call", "call", "c starts", "done" }, log.Select(e => e.What));
        Assert.Equal(0.25, log[0].At, 0.02);
        Assert.Equal(1.5, log[1].At, 0.02);
        Assert.Equal(1.5, log[2].At, 0.02);
        Assert.Equal(2.0, log[3].At, 0.02);
        Assert.Equal((1f, 1f, 1f), (a.Value, b.Value, c.Value));
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void A_step_starts_from_where_the_step_before_left_the_value_and_loops_replay_it()
    {
        using var t = new TestWorld();
        var tr = t.Scene.Create("Reward").Transform;
        int calls = 0;
        var seq = t.World.Tweens.Sequence(tr)
            .Append(tr.LocalMoveTo(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear))
            .Append(tr.LocalMoveTo(new Vector3(0f, 1f, 0f), 0.5f).SetRelative().SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2);

        // The first step ended at x = 1, and the relative second step is halfway through adding 1
        // to y.
        t.Host.Advance(0.75);
        Assert.Equal(1f, tr.LocalPosition.X, 0.001f);
        Assert.Equal(0.5f, tr.LocalPosition.Y, 0.001f);
        Assert.Equal(0, calls);
        // At 1.25 seconds one pass of 1 second is over and the second is 0.25 in. The loop replays
        // from the original start, so x is 0.5 again and y is back to 0.
        t.Host.Advance(0.5);
        Assert.Equal(1, calls);
        Assert.Equal(0.5f, tr.LocalPosition.X, 0.001f);
        Assert.Equal(0f, tr.LocalPosition.Y, 0.001f);

        t.Host.Advance(0.85);
        Assert.Equal(2, calls);
        Assert.True(seq.IsComplete);
        // The second pass ends where the first did; offsets do not add up from loop to loop.
        Assert.Equal(new Vector3(1f, 1f, 0f), tr.LocalPosition);
    }

    [Fact]
    public void Killing_a_sequence_by_its_target_ends_its_steps_without_completion()
    {
        using var t = new TestWorld();
        var tr = t.Scene.Create("Panel").Transform;
        int stepCompletes = 0, stepKills = 0, seqCompletes = 0;
        var tweens = t.World.Tweens;
        var first = tr.ScaleTo(2f, 0.5f).OnComplete(() => stepCompletes++).OnKill(() => stepKills++);
        var second = tr.MoveTo(new Vector3(5f, 0f, 0f), 0.5f).OnComplete(() => stepCompletes++).OnKill(() => stepKills++);
        var seq = tweens.Sequence(tr).Append(first).Append(second).OnComplete(() => seqCompletes++);
        Assert.Equal(1, tweens.ActiveCount);

        t.Host.Advance(0.75);
        // At 0.75 the first step is over and the second is halfway. The kill counts 1 because the
        // sequence is the one active tween on this target.
        Assert.Equal(1, tr.KillTweens());

        // The one completion is the first step's and the one kill is the second's: a step that has
        // completed is not reported as killed later.
        Assert.Equal((1, 1, 0), (stepCompletes, stepKills, seqCompletes));
        Assert.True(first.IsComplete);
        Assert.True(second.IsKilled);
        Assert.False(seq.IsActive);
        // An ended sequence refuses new steps by throwing.
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}
