/*
 * Covers the pools that recycle scene objects, the generic and list pools, the named local caches
 * and the two-level dictionary. The main concern is ownership: an object is either handed out or
 * waiting in its pool, and a second return must not put it there twice. The cases therefore keep
 * taking objects after a return, to show which one comes next and when a new clone is made.
 */
using Gravenhold.Engine.Core;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Foundation.Utilities;

namespace Gravenhold.Game.Tests.Foundation;

public sealed class PoolTests
{
    /// <summary>
    /// The pool starts empty unless the caller passes an initial size and then calls Init. The
    /// reset flag decides whether PoolManager's reset takes this pool's objects back.
    /// </summary>
    private static ObjectPool Pool(GameWorld game, string template = "Arrow", int initial = 0, bool reset = true)
    {
        var obj = game.Scene.Create("Pool" + template);
        return obj.Add<ObjectPool>(p =>
        {
            p.templateObject = new SceneObject(template);
            p.initialSize = initial;
            p.resetEndGame = reset;
        });
    }

    private sealed class ReturnsItselfWhenDisabled : Behaviour
    {
        /// <summary>
        /// ReturnObject switches the object off, which lands here and calls ReturnObject again for
        /// the same object while the first call is still running. The null checks let the behaviour
        /// sit on an object that has no pool.
        /// </summary>
        protected override void OnDisable() => GetComponent<PooledObject>()?.pool?.ReturnObject(SceneObject);
    }

    [Fact]
    public void An_object_that_returns_itself_when_disabled_is_freed_once()
    {
        using var game = new GameWorld();
        var pool = Pool(game);
        pool.templateObject!.Add<ReturnsItselfWhenDisabled>();
        var a = pool.GetObject()!;
        pool.ReturnObject(a);
        Assert.Single(pool.instances);
        Assert.Empty(pool.outPoolObjs);
        Assert.Same(a, pool.GetObject());
        // Had the object been stored twice, this call would hand out a again and two users would
        // hold the same object.
        Assert.NotSame(a, pool.GetObject());
    }

    [Fact]
    public void An_empty_pool_makes_a_named_clone_under_itself()
    {
        using var game = new GameWorld();
        var pool = Pool(game);
        var a = pool.GetObject()!;
        Assert.Equal("Arrow", a.Name);
        Assert.Same(pool.Transform, a.Transform.Parent);
        Assert.Same(pool, a.GetComponent<PooledObject>()!.pool);
        Assert.Equal([a], pool.outPoolObjs);
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void Returned_objects_come_back_last_in_first_out_and_a_double_return_is_a_fault_that_hides_the_object()
    {
        using var game = new GameWorld();
        var pool = Pool(game, initial: 2);
        pool.Init();
        Assert.Equal(2, pool.instances.Count);
        Assert.All(pool.instances, o => Assert.False(o.ActiveSelf));
        // These two calls use up both prefilled objects. Returning a and then b puts b on top, so
        // b must come out first further down.
        var a = pool.GetObject()!;
        var b = pool.GetObject()!;
        var parent = game.Scene.Create("Elsewhere");
        a.Transform.SetParent(parent.Transform);
        a.SetActive(true);
        pool.ReturnObject(a);
        pool.ReturnObject(b);
        // A user that shows the object again after giving it back, then gives it back once more.
        a.SetActive(true);
        pool.ReturnObject(a);
        // The second return is recorded as a fault and adds nothing to the pool, yet it still
        // hides the object and leaves it under the pool. The three GetObject calls below give b, a
        // and then a new clone, so a was stored once.
        Assert.Single(game.TakePoolFaults());
        Assert.Equal(2, pool.instances.Count);
        Assert.False(a.ActiveSelf);
        Assert.Same(pool.Transform, a.Transform.Parent);
        Assert.Same(b, pool.GetObject());
        Assert.Same(a, pool.GetObject());
        Assert.NotSame(a, pool.GetObject());
    }

    [Fact]
    public void Reset_returns_oldest_first_and_the_manager_skips_kept_pools()
    {
        using var game = new GameWorld();
        var root = game.Scene.Create("PoolManager");
        var manager = root.AddComponent<PoolManager>();
        var reset = Pool(game, "Enemy");
        var kept = Pool(game, "Troop", reset: false);
        manager.enemyPool = [reset];
        manager.archerPool = [kept];
        manager.Init();
        var a = reset.GetObject()!;
        var b = reset.GetObject()!;
        var c = reset.GetObject()!;
        reset.ReturnObject(b);
        var troop = kept.GetObject()!;
        troop.SetActive(true);
        manager.ResetAllPoolObject();
        Assert.Empty(reset.outPoolObjs);
        // b went back first, then a and c in hand-out order, so c is on top.
        Assert.Equal([c, a, b], reset.instances.ToArray());
        // The kept pool was made with its reset flag off, so its troop stays both active and
        // listed as handed out.
        Assert.True(troop.ActiveSelf);
        Assert.Equal([troop], kept.outPoolObjs);
        Assert.Same(manager, PoolManager.instance);
    }

    [Fact]
    public void Generic_pools_count_and_refuse_an_immediate_second_release()
    {
        using var game = new GameWorld();
        int made = 0;
        // The factory numbers the objects and the release callback adds "!" to the name. "Item0!"
        // after two releases of x shows that the refused one never reached the callback.
        var pool = new SceneObjectPool<SceneObject>(() => new SceneObject("Item" + made++), null, o => o.Name += "!");
        Assert.Equal((0, 0, 0), (pool.countAll, pool.countActive, pool.countInactive));
        var x = pool.Get();
        pool.Get();
        pool.Release(x);
        Assert.Equal((2, 1, 1), (pool.countAll, pool.countActive, pool.countInactive));
        pool.Release(x);
        Assert.Equal(1, pool.countInactive);
        Assert.Equal("Item0!", x.Name);
        Assert.True(game.LoggedError("already released"));

        var list = ListPool<int>.Get();
        list.Add(3);
        ListPool<int>.Release(list);
        var again = ListPool<int>.Get();
        // The list pool is static, so its lists outlive this test. The list handed back is the
        // same one, emptied of the 3 added above.
        Assert.Same(list, again);
        Assert.Empty(again);
    }

    [Fact]
    public void Local_caches_hand_out_oldest_returned_first()
    {
        using var game = new GameWorld();
        var holder = game.Scene.Create("Holder");
        var local = LocalSceneObjectPool.Create(holder);
        var template = new SceneObject("Cell");
        // DeQueue returns a component of the clone and not the clone itself, so the template needs
        // one to ask for.
        template.AddComponent<PoolMarker>();
        local.CreateCache("cells", template);
        var first = local.DeQueueWithName<PoolMarker>("cells", "")!;
        var second = local.DeQueueWithName<PoolMarker>("cells", "Renamed")!;
        Assert.Equal("Cell", first.SceneObject.Name);
        Assert.Equal("Renamed", second.SceneObject.Name);
        // Collect takes back both objects handed out, without being given them. They then come out
        // in reverse of the hand-out order, second before first.
        local.Collect("cells");
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(second, local.DeQueue<PoolMarker>("cells"));
        Assert.Same(first, local.DeQueue<PoolMarker>("cells"));
        local.EnQueue("unknown", first.SceneObject);
        local.ClearCache("cells");
        Assert.True(local.m_Cache.ContainsKey("cells"));
    }

    [Fact]
    public void Multi_key_dictionary_creates_inner_dictionaries_only_when_read()
    {
        var d = new MultiKeyDictionary<string, int, string>();
        Assert.False(d.ContainsKey("a", 1));
        Assert.Empty(d);
        // Reading the outer key creates its inner dictionary, which is what lets this line assign
        // without setting anything up. ContainsKey creates nothing, but the plain read of "b"
        // below does, so the count ends at 2.
        d["a"][1] = "x";
        Assert.True(d.ContainsKey("a", 1));
        Assert.Empty(d["b"]);
        Assert.Equal(2, d.Count);
    }

    private sealed class PoolMarker : Component { }
}
