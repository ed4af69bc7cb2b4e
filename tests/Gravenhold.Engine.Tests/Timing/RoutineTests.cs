/*
 * Checks how routines started on a behaviour, and calls queued on the scheduler, move forward with
 * frames. Each test builds its own TestWorld, starts a small iterator or queues a callback, then
 * steps the host with Tick or Advance and looks at a log, a counter or the routine's handle.
 * StartRoutine runs an iterator up to its first yield at once, while everything after that yield
 * needs later frames. Queued calls differ: they run nothing until a frame passes.
 */
using System.Collections;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;

namespace Gravenhold.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Host : Behaviour;

    private static IEnumerator Steps(List<string> log, RoutineWait wait)
    {
        log.Add("first");
        yield return wait;
        log.Add("after-wait");
        // Yielding another iterator runs it to its end before this one goes on, so "end" can only
        // follow "nested-end".
        yield return Nested(log);
        log.Add("end");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return null;
        log.Add("nested-end");
    }

    [Fact]
    public void Game_time_wait_scales_with_time_scale_and_real_time_wait_does_not()
    {
        using var t = new TestWorld();
        var b = t.Scene.Create("H").Add<Host>();
        var game = new List<string>();
        var real = new List<string>();
        t.World.Time.TimeScale = 0.5f;
        b.StartRoutine(Steps(game, new WaitSeconds(1f)));
        b.StartRoutine(Steps(real, new WaitRealSeconds(1f)));
        Assert.Equal(new[] { "first" }, game);

        // At half speed 1.05 real seconds are about 0.525 game seconds, so only the real-time wait
        // is over. The extra 0.05 is about three frames, which the nested yield needs to finish.
        t.Host.Advance(1.05);
        Assert.Equal(new[] { "first" }, game);
        Assert.Equal(new[] { "first", "after-wait", "nested", "nested-end", "end" }, real);
        // Brings game time to about 1.025 seconds, just past the one-second wait.
        t.Host.Advance(1.0);
        Assert.Contains("after-wait", game);
        t.Host.Tick(2);
        Assert.Equal("end", game[^1]);
    }

    [Fact]
    public void Routines_stop_when_the_object_is_deactivated_but_not_when_the_behaviour_is_disabled()
    {
        using var t = new TestWorld();
        var obj = t.Scene.Create("H");
        var b = obj.Add<Host>();
        var r1 = b.StartRoutine(Forever())!;
        b.Enabled = false;
        // The tick shows that the routine survives a whole frame with its behaviour disabled, not
        // just the assignment.
        t.Host.Tick();
        Assert.True(r1.IsRunning);
        b.Enabled = true;
        obj.SetActive(false);
        // No tick comes between, so deactivating must stop the routine at once.
        Assert.False(r1.IsRunning);
        Assert.Null(b.StartRoutine(Forever())); // refused while inactive
    }

    [Fact]
    public void Deactivating_stops_the_routines_while_the_objects_tweens_run_on_and_call_back()
    {
        using var t = new TestWorld();
        var obj = t.Scene.Create("H");
        var b = obj.Add<Host>();
        var routine = b.StartRoutine(Forever())!;
        bool completed = false;
        var tween = obj.Transform.ScaleTo(2f, 0.5f).OnComplete(() => completed = true);
        t.Host.Tick(3);
        obj.SetActive(false);
        Assert.False(routine.IsRunning);
        // Three frames plus 0.6 seconds outlast the 0.5 second tween, so its end falls while the
        // object is inactive.
        t.Host.Advance(0.6);
        Assert.True(completed);
        Assert.Equal(2f, obj.Transform.LocalScale.X, 4);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Stopping_an_old_handle_never_stops_a_newer_routine()
    {
        using var t = new TestWorld();
        var b = t.Scene.Create("H").Add<Host>();
        var first = b.StartRoutine(Once())!;
        // Once has a single yield, so it has run out after these frames and its handle is spent
        // before the second routine starts.
        t.Host.Tick(2);
        Assert.False(first.IsRunning);
        var second = b.StartRoutine(Forever())!;
        b.StopRoutine(first);
        Assert.True(second.IsRunning);
    }

    [Fact]
    public void Delayed_call_queued_with_no_delay_runs_on_the_next_frame_and_cancel_holds()
    {
        using var t = new TestWorld();
        int ran = 0, cancelled = 0;
        t.World.Scheduler.NextFrame(() => ran++);
        var c = t.World.Scheduler.After(0.5f, () => cancelled++);
        Assert.Equal(0, ran);
        t.Host.Tick();
        Assert.Equal(1, ran);
        // Cancelled one frame into the 0.5 second delay; the full second that follows passes the
        // due time and proves the call is gone.
        c.Cancel();
        t.Host.Advance(1);
        Assert.Equal(0, cancelled);
    }

    [Fact]
    public void A_call_waiting_on_a_task_runs_once_on_the_first_frame_after_it_completes_and_goes_with_its_owner()
    {
        using var t = new TestWorld();
        var gate = new TaskCompletionSource();
        int ran = 0, owned = 0;
        t.World.Scheduler.WhenDone(gate.Task, () => ran++);
        var owner = t.Scene.Create("Owner").Add<Host>();
        t.World.Scheduler.WhenDone(gate.Task, () => owned++, owner);
        t.Host.Tick(5);
        Assert.Equal(0, ran);

        // The owner goes while its call is still waiting, and the tick lets the destroy take
        // effect before the task ends. Both calls share the gate, so only ownership tells them
        // apart.
        t.World.Destroy(owner.SceneObject);
        t.Host.Tick();
        // A failed task counts as done. Completing it runs nothing on the spot, which the next
        // assertion checks; the call comes with the following frame.
        gate.SetException(new InvalidOperationException("failed work completes too"));
        Assert.Equal(0, ran);
        t.Host.Tick();
        Assert.Equal(1, ran);
        t.Host.Tick(3);
        Assert.Equal(1, ran);
        Assert.Equal(0, owned);

        // A task already complete still waits for a later frame, as every queued call does.
        t.World.Scheduler.WhenDone(Task.CompletedTask, () => ran++);
        Assert.Equal(1, ran);
        t.Host.Tick();
        Assert.Equal(2, ran);
    }

    private sealed class LateMarker : Behaviour
    {
        [NonSerialized] public List<string>? Events;
        protected internal override void LateUpdate() => Events?.Add("late");
    }

    private static IEnumerator EndOfFrameThenStep(List<string> log)
    {
        yield return new WaitEndOfFrame();
        log.Add("end-of-frame");
        yield return new WaitFixedStep();
        log.Add("after-step");
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_and_fixed_step_wait_needs_a_step()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var obj = t.Scene.Create("H");
        obj.Add<LateMarker>(m => m.Events = log);
        var b = obj.Add<Host>();
        // This frame logs the first "late" before the routine exists, which is why two of them
        // precede "end-of-frame" below.
        t.Host.Tick();
        b.StartRoutine(EndOfFrameThenStep(log));
        // With time stopped no fixed step falls due, yet frames still run and end-of-frame waits
        // still resume. Five such frames must therefore leave the fixed-step wait hanging until
        // the scale is back at 1.
        t.World.Time.TimeScale = 0f;
        t.Host.Tick();
        Assert.Equal(new[] { "late", "late", "end-of-frame" }, log);
        t.Host.Tick(5);
        Assert.DoesNotContain("after-step", log);
        t.World.Time.TimeScale = 1f;
        t.Host.Tick(3);
        Assert.Contains("after-step", log);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    private static IEnumerator Once()
    {
        yield return null;
    }
}
