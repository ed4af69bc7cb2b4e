/*
 * Keeps clones of template objects for reuse, grouped in caches by string key. CreateCache must
 * register a key before DeQueue can use it. A dequeued object moves from the cache's waiting
 * queue, or from a fresh clone, into its list of handed-out objects, and EnQueue moves it back.
 * The generic overloads forward to the string ones with the type's name as key.
 */
using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Foundation.Utilities;

/// <summary>Named caches of clones of scene objects; free objects wait, inactive, under a root.</summary>
public sealed class LocalSceneObjectPool : Behaviour
{
    public sealed class Cache
    {
        public List<SceneObject> collection = new();
        public Queue<SceneObject> cache = new();
        public SceneObject? copyItem;
        public Transform? rootParent;
    }

    [NonSerialized] public Dictionary<string, Cache> m_Cache = new(StringComparer.Ordinal);

    /// <summary>A new inactive "LocalPool" object under <paramref name="parent"/>, carrying a pool.</summary>
    public static LocalSceneObjectPool Create(SceneObject parent)
    {
        var obj = new SceneObject("LocalPool");
        var pool = obj.AddComponent<LocalSceneObjectPool>();
        obj.Transform.SetParent(parent.Transform, worldPositionStays: true);
        obj.SetActive(false);
        return pool;
    }

    public void CreateCache(string cacheName, SceneObject copyItem) => CreateCache(cacheName, Transform, copyItem);

    /// <summary>
    /// Add throws when the name is already registered, so a cache is never silently replaced.
    /// </summary>
    public void CreateCache(string cacheName, Transform parent, SceneObject copyItem) =>
        m_Cache.Add(cacheName, new Cache { copyItem = copyItem, rootParent = parent });

    public void EnQueue(string cacheName, SceneObject item)
    {
        // An unknown name is only logged, and the item keeps its state and parent.
        if (!m_Cache.TryGetValue(cacheName, out var c))
        {
            Log.Info("enqueue " + cacheName + " dont have");
            return;
        }
        item.SetActive(false);
        item.Transform.SetParent(c.rootParent, worldPositionStays: true);
        c.cache.Enqueue(item);
        c.collection.Remove(item);
    }

    public T? DeQueue<T>(string cacheName) where T : class => DeQueueWithName<T>(cacheName, "");

    public T? DeQueueWithName<T>(string cacheName, string name) where T : class
    {
        // Unlike EnQueue, an unknown name throws here.
        var c = m_Cache[cacheName];
        var obj = c.cache.Count > 0 ? c.cache.Dequeue() : World.Instantiate(c.copyItem!);
        c.collection.Add(obj);
        // With an empty name, a reused object keeps the name from its earlier use.
        if (!string.IsNullOrEmpty(name)) obj.Name = name;
        obj.SetActive(true);
        return obj.GetComponent<T>();
    }

    /// <summary>Gives back every handed-out object of the cache, the last handed out first.</summary>
    public void Collect(string cacheName)
    {
        if (!m_Cache.TryGetValue(cacheName, out var c)) return;
        // Runs backwards because EnQueue removes the item from this same list. After handing out
        // A, B, C, the queue receives C, B, A, so C is the next one reused.
        for (int i = c.collection.Count - 1; i >= 0; i--) EnQueue(cacheName, c.collection[i]);
        c.collection.Clear();
    }

    /// <summary>Collects the cache and destroys its free objects; the cache stays registered.</summary>
    public void ClearCache(string cacheName)
    {
        if (!m_Cache.TryGetValue(cacheName, out var c)) return;
        // Collecting first puts handed-out objects in the queue too, so the loop below also
        // destroys those still in use.
        Collect(cacheName);
        while (c.cache.Count > 0) World.DestroyImmediate(c.cache.Dequeue());
    }

    public void ClearAllCache()
    {
        foreach (var name in m_Cache.Keys.ToList()) ClearCache(name);
        m_Cache.Clear();
    }

    /// <summary>
    /// The key is the short type name without namespace, so same-named types from different
    /// namespaces collide.
    /// </summary>
    public void CreateCache<T>(SceneObject copyItem) => CreateCache(typeof(T).Name, copyItem);

    public void CreateCache<T>(Transform parent, SceneObject copyItem) => CreateCache(typeof(T).Name, parent, copyItem);

    public void EnQueue<T>(SceneObject item) => EnQueue(typeof(T).Name, item);

    public T? DeQueue<T>() where T : class => DeQueue<T>(typeof(T).Name);

    public T? DeQueueWithName<T>(string name) where T : class => DeQueueWithName<T>(typeof(T).Name, name);

    public void Collect<T>() => Collect(typeof(T).Name);

    public void ClearCache<T>() => ClearCache(typeof(T).Name);
}
