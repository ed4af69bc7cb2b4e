using Gravenhold.Engine.Core;
using Gravenhold.Engine.Timing;

namespace Gravenhold.Game.Foundation;

/// <summary>
/// A behaviour of which one instance lives in each world: the first one created becomes the instance, any later
/// one destroys its own scene object at creation. The instance slot empties when that object is destroyed.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    /// <summary>Raised each time an instance becomes the instance.</summary>
    public static event Action? InstanceSet;

    /// <summary>
    /// The thread's world's instance, or null; reading never creates one. For callers outside the world's objects: a
    /// behaviour reads its own world's.
    /// </summary>
    public static T? s_Instance => WorldSlot<T>.Current;

    /// <summary>True when the thread's world's instance is a live object.</summary>
    public static bool s_InstanceExists => s_Instance is { IsDestroyed: false };

    protected sealed override void Awake() => OnCreated();

    protected sealed override void OnDestroy() => OnDestroyed();

    /// <summary>At creation (when the object enters a live scene). Overrides call this base step.</summary>
    protected virtual void OnCreated()
    {
        if (WorldSlot<T>.In(World) is { IsDestroyed: false } held && !ReferenceEquals(held, this))
        {
            World.DestroyImmediate(SceneObject);
            return;
        }
        WorldSlot<T>.Set(World, (T)this);
        InstanceSet?.Invoke();
    }

    /// <summary>At destruction: the slot empties only when this object is the instance.</summary>
    protected virtual void OnDestroyed()
    {
        WorldSlot<T>.Release(WorldOrNull, (T)this);
    }
}

/// <summary>A singleton whose object survives scene loads.</summary>
public abstract class PersistentSingleton<T> : Singleton<T> where T : Singleton<T>
{
    protected override void OnCreated()
    {
        base.OnCreated();
        if (!IsDestroyed && ReferenceEquals(WorldSlot<T>.In(World), this)) World.Scenes.KeepAcrossLoads(SceneObject.Transform.Root.SceneObject);
    }
}

/// <summary>A behaviour that looks its transform up once.</summary>
public abstract class CachedBehaviour : Behaviour
{
    [NonSerialized] private Transform? m_Transform;

    public Transform trans => m_Transform ??= Transform;
}

/// <summary>A behaviour that <see cref="SingletonBehaviour{T}"/> can make on demand.</summary>
public abstract class SingletonableBehaviour : CachedBehaviour
{
    /// <summary>Called once on the instance that <see cref="SingletonBehaviour{T}.Instance"/> creates.</summary>
    public virtual void OnInstanceCreate() { }
}

/// <summary>Makes the running world's one instance on first use, on a new object kept across scene loads.</summary>
public static class SingletonBehaviour<T> where T : SingletonableBehaviour, new()
{
    public static T Instance
    {
        get
        {
            var world = AmbientWorld.Get();
            if (WorldSlot<T>.In(world) is { IsDestroyed: false } held) return held;
            var obj = new SceneObject(typeof(T).Name);
            var made = obj.AddComponent<T>();
            WorldSlot<T>.Set(world, made);
            made.OnInstanceCreate();
            world.Scenes.KeepAcrossLoads(obj);
            return made;
        }
    }
}

/// <summary>A progress display base; nothing in the game drives one.</summary>
public abstract class ProgressTarget : Behaviour
{
    public void OnActivated() { }

    public void OnDeactivated() { }

    public virtual void UpdateTarget(Progressor progressor) { }
}

/// <summary>The progress value a <see cref="ProgressTarget"/> would show.</summary>
public sealed class Progressor
{
    public float value;
}

/// <summary>Shared wait objects for stepwise routines, one per distinct duration (they hold no state, so every world shares them).</summary>
public static class Yielders
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> _timeInterval = new(1, 100);
    private static readonly WaitEndOfFrame _endOfFrame = new();
    private static readonly WaitFixedStep _fixedUpdate = new();

    /// <summary>The shared wait for the end of the current frame.</summary>
    public static WaitEndOfFrame EndOfFrame => _endOfFrame;

    /// <summary>The shared wait for the next physics step.</summary>
    public static WaitFixedStep FixedUpdate => _fixedUpdate;

    /// <summary>The cached wait of <paramref name="seconds"/> of game time.</summary>
    public static WaitSeconds Get(float seconds)
    {
        if (_timeInterval.TryGetValue(seconds, out var wait)) return wait;
        return _timeInterval.GetOrAdd(seconds, static s => new WaitSeconds(s));
    }
}
