/*
 * Checks the ways a tween can be ended or held: by its own handle, by its target, by the
 * destruction of its object and by an exception in its code. Completing moves the value to its end
 * and reports completion, while killing leaves the value where it is and reports a kill; both
 * report the final callback once. Ends counts these reports, and the tests compare its three
 * counters after stepping the host. Deactivating an object is not an ending: its tweens run on
 * while its routines stop.
 */
using System.Collections;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Tweening;

namespace Gravenhold.Engine.Tests.Tweening;

public class TweenControlTests
{
    private sealed class Box
    {
        public float Value;
    }

    private sealed class Ends
    {
        public int Completes, Kills, Finals;

        /// <summary>
        /// Returns the tween it was given so the call can wrap a creation chain. The counters are
        /// compared in declared order: (1, 0, 1) means completed and (0, 1, 1) means killed.
        /// </summary>
        public T Watch<T>(T tween) where T : Tween =>
            tween.OnComplete(() => Completes++).OnKill(() => Kills++).OnFinally(() => Finals++);
    }

    private sealed class Looper : Behaviour
    {
        public IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Complete_lands_on_the_end_and_reports_once_while_kill_stops_where_it_is_without_completion()
    {
        using var t = new TestWorld();
        var tweens = t.World.Tweens;

        var a = new Box();
        var aEnds = new Ends();
        var ta = aEnds.Watch(tweens.To(a, () => a.Value, v => a.Value = v, 10f, 1f));
        t.Host.Tick(6);
        Assert.True(ta.Complete());
        // A second Complete finds the tween already ended, returns false and must not report
        // again.
        Assert.False(ta.Complete());
        t.Host.Tick(3);
        Assert.Equal(10f, a.Value);
        Assert.Equal((1, 0, 1), (aEnds.Completes, aEnds.Kills, aEnds.Finals));

        var b = new Box();
        var bEnds = new Ends();
        var tb = bEnds.Watch(tweens.To(b, () => b.Value, v => b.Value = v, 10f, 1f));
        t.Host.Advance(0.5);
        float stopped = b.Value;
        // A wide range, needed only to show that the tween was stopped partway, so that staying
        // put differs from both start and end.
        Assert.InRange(stopped, 1f, 9f);
        tb.Kill();
        t.Host.Advance(1.0);
        Assert.Equal(stopped, b.Value);
        Assert.Equal((0, 1, 1), (bEnds.Completes, bEnds.Kills, bEnds.Finals));
        Assert.True(tb.IsKilled);

        // An old handle never reaches a newer tween on the same target.
        var tb2 = tweens.To(b, () => b.Value, v => b.Value = v, 0f, 1f);
        tb.Kill();
        tb.Complete();
        Assert.True(tb2.IsActive);

        var c = new Box();
        var cEnds = new Ends();
        // Killing with complete set counts as a completion, not as a kill: the value lands on 10
        // and the kill counter stays at 0.
        cEnds.Watch(tweens.To(c, () => c.Value, v => c.Value = v, 10f, 1f)).Kill(complete: true);
        Assert.Equal(10f, c.Value);
        Assert.Equal((1, 0, 1), (cEnds.Completes, cEnds.Kills, cEnds.Finals));

        // An endless tween completes on the end value of a forward leg.
        var d = new Box();
        var dEnds = new Ends();
        var td = dEnds.Watch(tweens.To(d, () => d.Value, v => d.Value = v, 10f, 1f).SetLoops(-1, LoopType.Yoyo));
        // With legs of one second, 3.5 seconds is in the middle of a backward leg. Completing must
        // still land on 10, not on the 0 that leg is heading for.
        t.Host.Advance(3.5);
        Assert.True(td.IsActive);
        td.Complete();
        Assert.Equal(10f, d.Value);
        Assert.Equal((1, 0, 1), (dEnds.Completes, dEnds.Kills, dEnds.Finals));
    }

    [Fact]
    public void Kill_complete_and_pause_by_target_touch_only_that_targets_tweens()
    {
        using var t = new TestWorld();
        var tweens = t.World.Tweens;
        var a1 = new Box();
        var a2 = new Box();
        var b = new Box();
        object targetA = new();
        bool delayedStarted = false;
        var ends = new Ends();
        ends.Watch(tweens.To(targetA, () => a1.Value, v => a1.Value = v, 5f, 1f));
        // Three frames are far short of the 2 second delay, so this tween is still waiting when it
        // is completed by target. Completion must start it first, which runs OnStart, and then put
        // it on 7.
        ends.Watch(tweens.To(targetA, () => a2.Value, v => a2.Value = v, 7f, 1f).SetDelay(2f).OnStart(() => delayedStarted = true));
        var tb = tweens.To(b, () => b.Value, v => b.Value = v, 1f, 1f).SetEase(Ease.Linear);
        t.Host.Tick(3);

        Assert.True(tweens.IsTweening(targetA));
        Assert.Equal(2, tweens.Complete(targetA));
        Assert.Equal((5f, 7f), (a1.Value, a2.Value));
        Assert.True(delayedStarted);
        Assert.Equal(2, ends.Completes);
        Assert.False(tweens.IsTweening(targetA));
        Assert.True(tb.IsPlaying);

        Assert.Equal(1, tweens.Pause(b));
        float held = b.Value;
        t.Host.Tick(10);
        Assert.Equal(held, b.Value);
        // A paused tween still counts as tweening its target unless the caller asks for playing
        // ones only.
        Assert.True(tweens.IsTweening(b));
        Assert.False(tweens.IsTweening(b, playingOnly: true));
        tweens.Resume(b);
        t.Host.Tick(6);
        // Six frames are 0.1 seconds, and a linear run from 0 to 1 over one second gains 0.1 in
        // that time. The ten paused frames add nothing.
        Assert.Equal(held + 0.1f, b.Value, 0.001f);

        // Transform tweens belong to the transform.
        var obj = t.Scene.Create("Panel").Transform;
        obj.MoveTo(new Vector3(3f, 0f, 0f), 1f);
        obj.ScaleTo(2f, 1f);
        Assert.True(obj.IsTweening());
        Assert.Equal(2, obj.KillTweens());
        Assert.False(obj.IsTweening());
        // Killing by the transform must not reach the box's tween, which is still running.
        Assert.True(tb.IsActive);
    }

    [Fact]
    public void Tweens_run_on_and_call_back_after_their_object_is_deactivated_while_its_routines_stop()
    {
        using var t = new TestWorld();
        var obj = t.Scene.Create("Banner");
        var looper = obj.Add<Looper>();
        var routine = looper.StartRoutine(looper.Forever())!;
        int updatesWhileInactive = 0;
        bool completed = false;
        obj.Transform.ScaleTo(0.42f, 0.5f).SetEase(Ease.OutElastic)
            .OnUpdate(() => { if (!obj.ActiveInHierarchy) updatesWhileInactive++; })
            .OnComplete(() => completed = true);
        t.Host.Tick(5);

        obj.SetActive(false);
        t.Host.Advance(0.6);

        Assert.False(routine.IsRunning);
        Assert.True(completed);
        // The 0.5 second tween takes about 30 frames and 5 passed before deactivation, leaving
        // about 25 inactive updates; the bound allows some slack.
        Assert.True(updatesWhileInactive > 20);
        Assert.Equal(new Vector3(0.42f), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_is_killed_quietly()
    {
        using var t = new TestWorld();
        var obj = t.Scene.Create("Shadow");
        var ends = new Ends();
        int writes = 0;
        // The setter counts frames instead of storing a value, so any write after the destroy
        // would show.
        ends.Watch(t.World.Tweens.To(obj.Transform, () => 0f, _ => writes++, 1f, 1f));
        t.Host.Tick(3);
        int before = writes;

        t.World.Destroy(obj);
        t.Host.Tick(3);

        Assert.Equal(before + 1, writes); // the frame of the destroy request still ran; then nothing
        // Losing the object is reported as a kill, with the final callback but no completion.
        Assert.Equal((0, 1, 1), (ends.Completes, ends.Kills, ends.Finals));
        Assert.Equal(0, t.World.Tweens.ActiveCount);
        Assert.DoesNotContain(t.World.Log.Recent(), e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_failing_setter_or_callback_is_logged_and_does_not_stop_the_frame()
    {
        using var t = new TestWorld();
        var box = new Box();
        var ends = new Ends();
        // An exception from the setter ends this tween as a kill, whereas one from a callback, as
        // below, is survived: the other tween still reaches its end value.
        ends.Watch(t.World.Tweens.To(box, () => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f));
        var other = t.World.Tweens.To(box, () => box.Value, v => box.Value = v, 1f, 0.1f)
            .OnUpdate(() => throw new InvalidOperationException("bad callback"));

        // Twice the second tween's 0.1 seconds, so it has time to finish although its callback
        // throws on its updates.
        t.Host.Advance(0.2);

        Assert.Equal((0, 1, 1), (ends.Completes, ends.Kills, ends.Finals));
        Assert.True(other.IsComplete);
        Assert.Equal(1f, box.Value);
        Assert.True(t.World.Log.Contains(LogLevel.Error, "gone"));
    }
}
