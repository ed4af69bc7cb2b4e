using Gravenhold.Engine.Core;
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
    public void TheFirstInstanceStaysAndLaterOnesDestroyTheirObject()
    {
        using var game = new GameWorld();
        Manager.s_Instance = null;
        Assert.Null(Manager.s_Instance);
        Assert.False(Manager.s_InstanceExists);
        var first = game.Scene.Create("First").AddComponent<Manager>();
        var secondObject = game.Scene.Create("Second");
        secondObject.AddComponent<Manager>();
        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, Manager.s_Instance);
        game.World.DestroyImmediate(first.SceneObject);
        Assert.False(Manager.s_InstanceExists);
        Assert.Null(Manager.s_Instance);
    }

    [Fact]
    public void OnDemandInstancesAreMadeOnceAndAgainAfterDestruction()
    {
        using var game = new GameWorld();
        var a = SingletonBehaviour<OnDemand>.Instance;
        Assert.Same(a, SingletonBehaviour<OnDemand>.Instance);
        Assert.Equal(1, a.created);
        Assert.Same(game.World.Scenes.Persistent, a.SceneObject.Scene);
        game.World.DestroyImmediate(a.SceneObject);
        var b = SingletonBehaviour<OnDemand>.Instance;
        Assert.NotSame(a, b);
        Assert.Equal(1, b.created);
        Assert.Same(a.trans, a.Transform);
    }

    [Fact]
    public void WaitsAreSharedPerDuration()
    {
        Assert.Same(Yielders.Get(1f), Yielders.Get(1f));
        Assert.NotSame(Yielders.Get(1f), Yielders.Get(1.5f));
    }
}
