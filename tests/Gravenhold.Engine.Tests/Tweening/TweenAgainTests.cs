/*
 * Checks Again, which restarts an ended tween object instead of making another, and Ready, which
 * prepares one ahead of its first run. A restarted tween must match a new one in every field,
 * found by reflection, and must show the same values frame by frame beside a twin. Again reuses
 * the object only when it has ended, has the same getter and setter instances and is of the right
 * kind; otherwise it returns a different tween. That is why the tests keep their accessors in
 * locals and pass the same ones each time.
 */
using System.Reflection;
using Gravenhold.Engine.Tweening;

namespace Gravenhold.Engine.Tests.Tweening;

public class TweenAgainTests
{
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>Every field of a tween object, up its class chain, by declaring class and name.</summary>
    private static Dictionary<string, object?> Fields(Tween tween)
    {
        var result = new Dictionary<string, object?>();
        // Reflection on a derived type leaves out the private fields of its base classes, so each
        // class is read by itself. The class name in the key keeps fields of the same name apart.
        for (var type = tween.GetType(); type != null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                result[type.Name + "." + f.Name] = f.GetValue(tween);
        return result;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_run_again_is_in_every_field_what_a_new_one_would_be(bool killedInsteadOfCompleted)
    {
        using var t = new TestWorld();
        var tweens = t.World.Tweens;
        var box = new Box();
        Func<float> get = () => box.Value;
        Action<float> set = v => box.Value = v;
        int oldCalls = 0;
        // Sets many options and all the callbacks, so that anything the restart fails to clear
        // shows up in the field comparison.
        var first = tweens.To(box, get, set, 5f, 1f).SetDelay(0.2f).SetEase(Ease.InBack).SetLoops(3, LoopType.Incremental)
            .SetRealTime().SetRelative().SetSnapping().OnStart(() => oldCalls++).OnUpdate(() => oldCalls++)
            .OnStepComplete(() => oldCalls++).OnComplete(() => oldCalls++).OnKill(() => oldCalls++).OnFinally(() => oldCalls++);
        // The pause is one more state to clear, and it keeps the tween from moving during the
        // advance.
        first.Pause();
        t.Host.Advance(0.5);
        if (killedInsteadOfCompleted) first.Kill();
        else first.Complete();
        // Read after the tween has ended, because completing or killing it runs callbacks of its
        // own. The last assertion compares against this count.
        int callsAtEnd = oldCalls;

        var again = tweens.Again(first, box, get, set, 2f, 0.5f);
        // Takes the same target and delegates as the restarted tween, since the comparison covers
        // references as well as numbers.
        var fresh = tweens.To(box, get, set, 2f, 0.5f);
        Assert.Same(first, again);
        Assert.Equal(Fields(fresh), Fields(again));

        // Run side by side with a new tween, each on a value of its own, it shows the same values and reports
        // none of the old callbacks.
        fresh.Kill();
        var other = new Box { Value = box.Value };
        var twin = tweens.To(other, () => other.Value, v => other.Value = v, 2f, 0.5f);
        int ends = 0;
        again.OnComplete(() => ends++);
        // Forty frames are about 0.67 seconds, enough to carry both 0.5 second tweens past their
        // end.
        for (int i = 0; i < 40; i++)
        {
            t.Host.Tick();
            Assert.Equal(other.Value, box.Value);
        }
        Assert.Equal(2f, box.Value);
        Assert.True(again.IsComplete && twin.IsComplete);
        Assert.Equal((callsAtEnd, 1), (oldCalls, ends));
    }

    [Fact]
    public void A_vector_tween_run_again_is_in_every_field_what_a_new_one_would_be()
    {
        using var t = new TestWorld();
        var tweens = t.World.Tweens;
        var scale = System.Numerics.Vector3.One;
        Func<System.Numerics.Vector3> get = () => scale;
        Action<System.Numerics.Vector3> set = v => scale = v;
        var first = tweens.To(this, get, set, System.Numerics.Vector3.Zero, 0.2f).SetDelay(0.5f).OnComplete(() => { });
        // The 0.5 second delay and 0.2 second run fit within this second, so the tween has ended
        // and may be reused.
        t.Host.Advance(1.0);
        Assert.True(first.IsComplete);
        var again = tweens.Again(first, this, get, set, System.Numerics.Vector3.Zero, 0.2f);
        Assert.Same(first, again);
        Assert.Equal(Fields(tweens.To(this, get, set, System.Numerics.Vector3.Zero, 0.2f)), Fields(again));
    }

    [Fact]
    public void A_tween_run_again_in_the_frame_it_ended_runs_once_per_frame_from_the_end_of_the_list()
    {
        using var t = new TestWorld();
        var tweens = t.World.Tweens;
        var box = new Box();
        var other = new Box();
        Func<float> get = () => box.Value;
        Action<float> set = v => box.Value = v;
        var first = tweens.To(box, get, set, 10f, 1f).SetEase(Ease.Linear);
        t.Host.Tick();
        // Ends the tween between frames with the box at 10, and it is restarted before the next
        // frame runs.
        tweens.Complete(box);
        var again = tweens.Again(first, box, get, set, 0f, 1f).SetEase(Ease.Linear);
        var twin = tweens.To(other, () => other.Value, v => other.Value = v, 0f, 1f).SetEase(Ease.Linear);
        // Set after the twin was made, yet it still counts: a tween reads its start value when it
        // begins to run, not when it is created. Both therefore go from 10 to 0.
        other.Value = 10f;
        Assert.Same(first, again);
        // A restarted tween that was listed twice would move twice a frame and run ahead of its
        // twin. Thirty frames are half of the one-second run, so both are still active afterwards.
        for (int i = 0; i < 30; i++)
        {
            t.Host.Tick();
            Assert.Equal(other.Value, box.Value, 5);
        }
        Assert.Equal(2, tweens.ActiveCount);
    }

    [Fact]
    public void A_running_tween_or_one_of_other_accessors_is_left_alone_and_a_new_one_made()
    {
        using var t = new TestWorld();
        var tweens = t.World.Tweens;
        var box = new Box();
        Func<float> get = () => box.Value;
        Action<float> set = v => box.Value = v;
        var running = tweens.To(box, get, set, 10f, 1f);
        var second = tweens.Again(running, box, get, set, 3f, 1f);
        Assert.NotSame(running, second);
        Assert.True(running.IsActive);

        second.Complete();
        // The getter does the same thing but is a new delegate instance, and that alone rules out
        // reuse.
        var third = tweens.Again(second, box, () => box.Value, set, 3f, 1f);
        Assert.NotSame(second, third);
        Assert.True(second.IsComplete);

        // A punch has the same accessors and value type but is another kind of tween, so it cannot
        // be restarted as a plain one.
        var punch = tweens.Punch(box, get, set, 1f, 0.5f);
        punch.Complete();
        Assert.NotSame(punch, tweens.Again(punch, box, get, set, 1f, 0.5f));
    }

    [Fact]
    public void A_readied_tween_runs_at_its_first_again_as_a_new_one_would_and_that_run_makes_nothing()
    {
        using var t = new TestWorld();
        var tweens = t.World.Tweens;
        var box = new Box();
        Func<float> get = () => box.Value;
        Action<float> set = v => box.Value = v;
        int ends = 0;
        Action ended = () => ends++;
        var ready = tweens.Ready(get, set);
        // Half a second passes to show that a readied tween neither moves the value nor counts as
        // active before its first Again.
        t.Host.Advance(0.5);
        Assert.Equal(0f, box.Value);
        Assert.Equal(0, tweens.ActiveCount);

        // All three delegates were created above, so the count covers just what Again and the
        // chained setters allocate. The counter is per thread, which keeps work on other threads
        // out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var run = tweens.Again(ready, box, get, set, 4f, 0.5f).SetDelay(0.25f).OnComplete(ended);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(ready, run);
        Assert.Equal(0, made);
        Assert.Equal(Fields(tweens.To(box, get, set, 4f, 0.5f).SetDelay(0.25f).OnComplete(ended)), Fields(run));
        // Ends both the readied tween and the new one made for the comparison, as they share this
        // target; the next Again needs an ended tween.
        tweens.Kill(box);
        run = tweens.Again(run, box, get, set, 4f, 0.5f);
        t.Host.Advance(1.0);
        Assert.Equal(4f, box.Value);
        Assert.True(run.IsComplete);
    }
}
