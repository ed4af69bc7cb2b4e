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
        if (obj.GetComponent<PooledObject>() is { } taken)
        {
            taken.isFree = false;
            taken.handOuts++;
        }
        outPoolObjs.Add(obj);
        return obj;
    }

    /// <summary>
    /// The object <paramref name="lease"/> holds while it is still handed out to that holder, else one taken from
    /// this pool now and held from here on. For users that keep one object across uses (a mage's wall or cloud):
    /// once the object has gone back, by its own timer or by the battle-end reset, the holder takes it again
    /// instead of showing an object that is free and may already be someone else's.
    /// </summary>
    public SceneObject? GetObject(ref PoolLease lease)
    {
        if (lease.IsHeld) return lease.Object;
        var obj = GetObject();
        lease = new PoolLease(obj, obj?.GetComponent<PooledObject>());
        return obj;
    }

    /// <summary>What the error of a double return says, for readers of the log (the test worlds fail on it).</summary>
    public const string DoubleReturnFault = "given back twice to pool";

    /// <summary>
    /// Takes <paramref name="obj"/> back: under its home pool's object, inactive, on this pool's free stack.
    /// An object that is already free is not pushed again but logged as an error, so a double return cannot hand
    /// one object to two users later.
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
        // An object whose disable hook gives itself back (a summoned knight does) calls in again while this
        // return deactivates it: that call is part of this return, not a second one.
        if (link.returning) return;
        if (link.isFree)
        {
            // A user that shows an object after it went back: nothing holds it, so it goes out of sight again
            // rather than act on the field unowned. This is a fault in the caller, reported as one.
            Log.Error($"'{obj.Name}' was {DoubleReturnFault} '{Name}'; the second return is ignored.");
            if (obj.ActiveSelf) obj.SetActive(false);
            return;
        }
        link.isFree = true;
        obj.Transform.SetParent(link.pool.Transform, worldPositionStays: true);
        link.returning = true;
        try { obj.SetActive(false); }
        finally { link.returning = false; }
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

    /// <summary>True while a return deactivates the clone.</summary>
    [NonSerialized] internal bool returning;

    /// <summary>How many times the clone has been handed out; tells one hand-out from the next (see <see cref="PoolLease"/>).</summary>
    [NonSerialized] internal int handOuts;
}

/// <summary>
/// One hand-out of a pooled object, kept by a user that reuses the object across uses. It is held while the
/// object is still out on that same hand-out: a return ends it, and so does the object's next hand-out to anyone.
/// </summary>
public readonly struct PoolLease
{
    private readonly PooledObject? _link;
    private readonly int _handOut;

    internal PoolLease(SceneObject? obj, PooledObject? link)
    {
        Object = obj;
        _link = link;
        _handOut = link?.handOuts ?? 0;
    }

    /// <summary>The object of this hand-out, whether or not it is still held.</summary>
    public SceneObject? Object { get; }

    /// <summary>Whether the object is still out on this hand-out.</summary>
    public bool IsHeld => Object is { IsDestroyed: false } && _link is { isFree: false } link && link.handOuts == _handOut;
}
