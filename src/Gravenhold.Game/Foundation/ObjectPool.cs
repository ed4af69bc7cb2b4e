using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Foundation;

/// <summary>
/// A pool of clones of one template, parented under this pool's object. A clone is either free (inactive, on
/// <see cref="instances"/>) or handed out (in <see cref="outPoolObjs"/>). Pools never destroy or shrink: an empty
/// pool makes a new clone. Users activate what they take and give it back to its home pool when its life ends.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    public SceneObject? templateObject;

    /// <summary>Whether the battle-end reset takes this pool's objects back.</summary>
    public bool resetEndGame = true;

    public int initialSize;

    [NonSerialized] public Stack<SceneObject> instances = new();

    [NonSerialized] public List<SceneObject> outPoolObjs = new();

    /// <summary>Makes <see cref="initialSize"/> free clones (called once when the main scene starts).</summary>
    public void Init()
    {
        for (int i = 0; i < initialSize; i++)
            if (!AddFreeClone(prepare: false)) return;
    }

    /// <summary>
    /// Makes free clones until the pool holds <paramref name="total"/> objects, free and handed out together, each
    /// with its animators prepared, so a battle that will need that many takes them without cloning or building
    /// while it runs. A pool never shrinks.
    /// </summary>
    public void Reserve(int total)
    {
        for (int have = instances.Count + outPoolObjs.Count; have < total; have++)
            if (!AddFreeClone(prepare: true)) return;
    }

    /// <summary>One more free clone on the stack, its animators prepared when asked; false when none can be made.</summary>
    private bool AddFreeClone(bool prepare)
    {
        var obj = CreateInstance();
        if (obj == null) return false;
        obj.SetActive(false);
        if (prepare && obj.GetComponent<PooledObject>() is { } link) Prepare(obj, link);
        MarkFree(obj, true);
        instances.Push(obj);
        return true;
    }

    /// <summary>
    /// Builds ahead what the animators of every free clone need to play each of their states, once per clone,
    /// so that a clone taken in a later battle plays without building. Called when the field is put back after a
    /// battle; a clone made during a battle is prepared as it is made.
    /// </summary>
    public void PrepareFreeClones()
    {
        foreach (var obj in instances)
            if (obj.GetComponent<PooledObject>() is { prepared: false } link) Prepare(obj, link);
    }

    private static void Prepare(SceneObject obj, PooledObject link)
    {
        foreach (var animator in obj.GetComponentsInChildren<Animator>(includeInactive: true)) animator.Prepare();
        link.prepared = true;
    }

    /// <summary>
    /// A new clone named as the template, with its back-link to this pool, under this pool's object at the
    /// template's world placement. It keeps the template's active state, so an active template's clone has been
    /// enabled when this returns.
    /// </summary>
    public SceneObject? CreateInstance()
    {
        if (templateObject == null)
        {
            Log.Error($"Pool '{Name}' has no template.");
            return null;
        }
        var clone = World.CloneDetached(templateObject);
        clone.Name = templateObject.Name;
        clone.AddComponent(new PooledObject { pool = this });
        clone.Transform.SetParent(Transform, worldPositionStays: true);
        // The handed-out list has room for every object the pool holds, so handing out never grows it.
        outPoolObjs.EnsureCapacity(instances.Count + outPoolObjs.Count + 1);
        return clone;
    }

    /// <summary>The last object given back, or a new clone; listed as handed out. It is not activated or moved.</summary>
    public SceneObject? GetObject()
    {
        SceneObject? obj = null;
        while (instances.Count > 0)
        {
            var top = instances.Pop();
            if (!top.IsDestroyed)
            {
                obj = top;
                break;
            }
        }
        if (obj == null)
        {
            // The pool grows in the battle: the new clone is made ready to play all of its states at once.
            obj = CreateInstance();
            if (obj?.GetComponent<PooledObject>() is { } link) Prepare(obj, link);
        }
        if (obj == null) return null;
        MarkFree(obj, false);
        outPoolObjs.Add(obj);
        return obj;
    }

    /// <summary>
    /// Takes <paramref name="obj"/> back: under its home pool's object, inactive, on this pool's free stack.
    /// An object that is already free is not pushed again (logged), so a double return cannot hand one object
    /// to two users later.
    /// </summary>
    public void ReturnObject(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        var link = obj.GetComponent<PooledObject>();
        if (link == null || link.pool == null)
        {
            Log.Error($"'{obj.Name}' given to pool '{Name}' belongs to no pool.");
            return;
        }
        if (link.isFree)
        {
            Log.Warning($"'{obj.Name}' was given back to pool '{Name}' twice; the second return is ignored.");
            return;
        }
        // Marked free before it is deactivated: an object whose disable hook gives itself back (a summoned
        // knight does) must not land on the free stack twice.
        link.isFree = true;
        obj.Transform.SetParent(link.pool.Transform, worldPositionStays: true);
        obj.SetActive(false);
        instances.Push(obj);
        outPoolObjs.Remove(obj);
    }

    /// <summary>Gives back every handed-out object, oldest first.</summary>
    public void Reset()
    {
        while (outPoolObjs.Count > 0)
        {
            var obj = outPoolObjs[0];
            if (obj.IsDestroyed || obj.GetComponent<PooledObject>() is not { isFree: false })
            {
                outPoolObjs.RemoveAt(0);
                continue;
            }
            ReturnObject(obj);
        }
    }

    /// <summary>No object is found by name here.</summary>
    public SceneObject? GetObject(string _name, string _cloneName) => null;

    public void RemoveFromList(int _listNum, object _go) { }

    private static void MarkFree(SceneObject obj, bool free)
    {
        var link = obj.GetComponent<PooledObject>();
        if (link != null) link.isFree = free;
    }
}

/// <summary>The link from a pooled clone back to its home pool; added when the clone is made and never changed.</summary>
public sealed class PooledObject : Component
{
    public ObjectPool? pool;

    /// <summary>True while the clone waits on a free stack.</summary>
    [NonSerialized] internal bool isFree;

    /// <summary>True once the clone's animators have been prepared (see <see cref="ObjectPool.PrepareFreeClones"/>).</summary>
    [NonSerialized] internal bool prepared;
}
