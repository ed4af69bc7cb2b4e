/*
 * Checks the two kinds of singleton: one that registers itself when its component is added, and
 * one that is created when first asked for. Instances belong to a world, and the static properties
 * answer for the world current on the calling thread. Making a world or ticking it makes it
 * current, so the order of those steps decides which instance a case sees.
 */
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Tests.Foundation;

public sealed class SingletonTests
{
    private sealed class Manager : Singleton<Manager> { }

    private sealed class OnDemand : SingletonableBehaviour
    {
        public int created;

        public override void OnInstanceCreate() => created++;
    }

    [Fact]
    public void The_first_instance_stays_and_later_ones_destroy_their_object()
    {
        using var game = new GameWorld();
        Assert.Null(Manager.s_Instance);
        Assert.False(Manager.s_InstanceExists);
        var first = game.Scene.Create("First").AddComponent<Manager>();
        var secondObject = game.Scene.Create("Second");
        // The duplicate destroys its whole object while it is being added, with no tick needed,
        // and the first instance stays registered.
        secondObject.AddComponent<Manager>();
        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, Manager.s_Instance);
        game.World.DestroyImmediate(first.SceneObject);
        Assert.False(Manager.s_InstanceExists);
        Assert.Null(Manager.s_Instance);
    }

    [Fact]
    public void On_demand_instances_are_made_once_and_again_after_destruction()
    {
        using var game = new GameWorld();
        var a = SingletonBehaviour<OnDemand>.Instance;
        Assert.Same(a, SingletonBehaviour<OnDemand>.Instance);
        Assert.Equal(1, a.created);
        Assert.Same(game.World.Scenes.Persistent, a.SceneObject.Scene);
        game.World.DestroyImmediate(a.SceneObject);
        var b = SingletonBehaviour<OnDemand>.Instance;
        Assert.NotSame(a, b);
        // The count belongs to the instance, so 1 means that OnInstanceCreate ran once for b, not
        // that it ran only once in all.
        Assert.Equal(1, b.created);
        Assert.Same(a.trans, a.Transform);
    }

    [Fact]
    public void Each_world_holds_its_own_instances_and_the_running_world_answers()
    {
        using var first = new GameWorld();
        var a = first.Scene.Create("A").AddComponent<Manager>();
        using var second = new GameWorld();
        // The newest world runs: it has no instance of its own yet, and the first world's is not shared.
        Assert.Null(Manager.s_Instance);
        var b = second.Scene.Create("B").AddComponent<Manager>();
        Assert.False(b.IsDestroyed);
        Assert.Same(b, Manager.s_Instance);
        // Ticking a world makes it current again, so the same static property now answers a, and b
        // again after the second world ticks.
        first.Host.Tick();
        Assert.Same(a, Manager.s_Instance);
        second.Host.Tick();
        Assert.Same(b, Manager.s_Instance);
    }

    [Fact]
    public void Worlds_on_two_threads_never_see_each_others_instances()
    {
        Manager? Run()
        {
            using var game = new GameWorld();
            var mine = game.Scene.Create("Mine").AddComponent<Manager>();
            // Ticking many times gives the threads a chance to overlap. One wrong answer returns
            // null, which the NotNull check below reports, since an assertion failing inside a
            // thread would not reach the test runner as a failure.
            for (int i = 0; i < 50; i++)
            {
                game.Host.Tick();
                if (!ReferenceEquals(mine, Manager.s_Instance)) return null;
            }
            return mine;
        }
        var seen = new Manager?[4];
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() => seen[i] = Run())).ToArray();
        foreach (var t in threads) t.Start();
        // Each thread writes only its own slot, and joining them all makes the writes visible
        // before the array is read.
        foreach (var t in threads) t.Join();
        Assert.All(seen, Assert.NotNull);
        Assert.Equal(seen.Length, seen.Distinct().Count());
    }

    [Fact]
    public void A_disposed_world_leaves_no_instance_behind()
    {
        var game = new GameWorld();
        game.Scene.Create("A").AddComponent<Manager>();
        game.Dispose();
        Assert.Null(Manager.s_Instance);
        using var next = new GameWorld();
        Assert.Null(Manager.s_Instance);
        Assert.NotNull(next.Scene.Create("B").AddComponent<Manager>().SceneObject);
    }

    [Fact]
    public void Waits_are_shared_per_duration()
    {
        // Callers asking for the same duration get one shared object; a different duration gets
        // another.
        Assert.Same(Yielders.Get(1f), Yielders.Get(1f));
        Assert.NotSame(Yielders.Get(1f), Yielders.Get(1.5f));
    }
}
