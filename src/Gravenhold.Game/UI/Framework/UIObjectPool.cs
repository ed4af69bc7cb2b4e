using Gravenhold.Engine.Core;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Foundation.Utilities;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// Keyed pools of interface objects, made from a template registered at a resource path or from an object the
/// caller gives. Waiting objects are kept inactive under this object, which lives across scene loads; an object
/// taken out is active and has no parent until the caller places it.
/// </summary>
public sealed class UIObjectPool : SingletonableBehaviour
{
    private readonly Dictionary<string, PoolCache> cacheDict = new(StringComparer.Ordinal);

    /// <summary>The running world's pools' holder, made on first use on an object kept across scene loads.</summary>
    public static UIObjectPool Instance
    {
        get
        {
            var world = AmbientWorld.Get();
            if (WorldSlot<UIObjectPool>.In(world) is { IsDestroyed: false } held) return held;
            var obj = new SceneObject(nameof(UIObjectPool));
            world.Scenes.KeepAcrossLoads(obj);
            var made = obj.AddComponent<UIObjectPool>();
            WorldSlot<UIObjectPool>.Set(world, made);
            made.OnInstanceCreate();
            return made;
        }
    }

    private static Transform CacheParent => Instance.trans;

    /// <summary>The pools of the running world.</summary>
    private static Dictionary<string, PoolCache> Pools => Instance.cacheDict;

    public static bool HasPool(string path) => Pools.ContainsKey(path);

    /// <summary>A pool of clones of the template registered at <paramref name="path"/>; nothing when the path has none.</summary>
    public static void CreatePool(string path)
    {
        if (HasPool(path)) return;
        var world = AmbientWorld.Get();
        var res = TemplateLibrary.For(world).Load(path);
        if (res == null) return;
        Pools[path] = new ResourcePool(res, CacheParent);
    }

    /// <summary>A pool of clones of <paramref name="obj"/> under <paramref name="poolKey"/>.</summary>
    public static void CreatePool(string poolKey, SceneObject obj)
    {
        if (HasPool(poolKey)) return;
        Pools[poolKey] = new CustomPool(obj, CacheParent);
    }

    public static SceneObject? Intantiate(string resPath)
    {
        CreatePool(resPath);
        return Get(resPath);
    }

    /// <summary>A free object of the pool or a new clone; null when there is no such pool.</summary>
    public static SceneObject? Get(string poolKey) => Pools.TryGetValue(poolKey, out var pool) ? pool.Get() : null;

    /// <summary>Gives an object back; false when there is no such pool.</summary>
    public static bool Release(string poolKey, SceneObject obj)
    {
        if (!Pools.TryGetValue(poolKey, out var pool)) return false;
        pool.Release(obj);
        return true;
    }

    /// <summary>Destroys the pool's waiting objects and forgets the pool.</summary>
    public static void DeletePool(string path)
    {
        if (!Pools.TryGetValue(path, out var pool)) return;
        pool.DestroyWaiting();
        Pools.Remove(path);
    }

    public static void Clear()
    {
        var keys = ListPool<string>.Get();
        keys.AddRange(Pools.Keys);
        foreach (var key in keys) DeletePool(key);
        ListPool<string>.Release(keys);
    }
}

/// <summary>One keyed pool of interface objects: clones of <see cref="SceneObjectPool{T}.origin"/>, waiting under <see cref="cacheParent"/>.</summary>
public class PoolCache : SceneObjectPool<SceneObject>
{
    private sealed class Self
    {
        public PoolCache? Pool;
    }

    private readonly List<SceneObject> _waiting = new();

    public Transform cacheParent;

    protected PoolCache(SceneObject origin, Transform cacheParent) : this(new Self(), origin, cacheParent) { }

    private PoolCache(Self self, SceneObject origin, Transform cacheParent)
        : base(() => self.Pool!.CreateNew(), o => self.Pool!.OnGetInternal(o), o => self.Pool!.OnReleaseInternal(o))
    {
        self.Pool = this;
        this.origin = origin;
        this.cacheParent = cacheParent;
    }

    /// <summary>The objects waiting in the pool.</summary>
    public IReadOnlyList<SceneObject> Waiting => _waiting;

    protected virtual SceneObject CreateNew()
    {
        var world = cacheParent.SceneObject.World ?? AmbientWorld.Get();
        var clone = world.Instantiate(origin!, cacheParent);
        return clone;
    }

    /// <summary>Taken out: active, with no parent.</summary>
    protected virtual void OnGet(SceneObject obj)
    {
        obj.SetActive(true);
        obj.Transform.SetParent(null, worldPositionStays: false);
    }

    /// <summary>Given back: inactive, under the cache parent.</summary>
    protected virtual void OnRelease(SceneObject obj)
    {
        obj.SetActive(false);
        obj.Transform.SetParent(cacheParent, worldPositionStays: false);
    }

    /// <summary>Destroys every object still waiting in the pool.</summary>
    public virtual void DestroyWaiting()
    {
        var world = cacheParent.SceneObject.World;
        foreach (var obj in _waiting) world?.Destroy(obj);
        _waiting.Clear();
    }

    private void OnGetInternal(SceneObject obj)
    {
        _waiting.Remove(obj);
        OnGet(obj);
    }

    private void OnReleaseInternal(SceneObject obj)
    {
        OnRelease(obj);
        if (!_waiting.Contains(obj)) _waiting.Add(obj);
    }
}

/// <summary>A pool of a template loaded from a resource path; it keeps one inactive clone of it as its origin.</summary>
public sealed class ResourcePool : PoolCache
{
    public SceneObject? res;

    public ResourcePool(SceneObject res, Transform cacheParent) : base(CloneOrigin(res, cacheParent), cacheParent) => this.res = res;

    private static SceneObject CloneOrigin(SceneObject res, Transform cacheParent)
    {
        var world = cacheParent.SceneObject.World ?? AmbientWorld.Get();
        var clone = world.Instantiate(res, cacheParent);
        clone.SetActive(false);
        return clone;
    }

    public override void DestroyWaiting()
    {
        if (origin != null) cacheParent.SceneObject.World?.Destroy(origin);
        origin = null;
        res = null;
        base.DestroyWaiting();
    }
}

/// <summary>A pool of an object the caller gave.</summary>
public sealed class CustomPool(SceneObject origin, Transform cacheParent) : PoolCache(origin, cacheParent);
