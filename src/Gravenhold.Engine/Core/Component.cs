using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Timing;

namespace Gravenhold.Engine.Core;

/// <summary>
/// Anything attached to a scene object. The callback order is the contract every behaviour relies on:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object enters a live scene (built, cloned into it, or parented into it),
/// whether or not it is active. Within one tree every component is awoken before any is enabled.</item>
/// <item><see cref="OnEnable"/>: whenever the component becomes active and enabled (the object active in the
/// hierarchy and <see cref="Enabled"/> true), including right after <see cref="Awake"/>.</item>
/// <item><see cref="Behaviour.Start"/>: once, at the beginning of the first frame after the component was first
/// enabled; never inside the call that created or activated it. Updates only begin after it.</item>
/// <item>Per frame: pointer events, physics steps (<see cref="Behaviour.FixedUpdate"/> then integration and contacts),
/// <see cref="Behaviour.Update"/>, routines, delayed calls, animators, tweens, <see cref="Behaviour.LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/>: when it stops being active and enabled, and before destruction.</item>
/// <item><see cref="OnDestroy"/>: once, when its object is destroyed (at the end of the frame, or at once).</item>
/// </list>
/// All callbacks run on the main thread.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    // The object's transform, kept here too: an object never changes its transform, and reading it through the
    // object would touch the object as well on every placement a pass over the crowd reads or writes.
    private Transform? _transform;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledInWorld;

    public SceneObject SceneObject => _sceneObject ?? NotAttached<SceneObject>();

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
    }

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    internal void DetachOwner()
    {
        _sceneObject = null;
        _transform = null;
    }

    public Transform Transform => _transform ?? NotAttached<Transform>();

    // Kept out of line so that the two getters above stay small enough to be inlined where they are read.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static T NotAttached<T>() => throw new InvalidOperationException("Component is not attached.");

    public string Name => SceneObject.Name;

    /// <summary>The world this component lives in; null while its object is a detached template.</summary>
    public World? WorldOrNull => _sceneObject?.World;

    /// <summary>The world this component lives in.</summary>
    public World World => SceneObject.World ?? throw new InvalidOperationException($"'{Name}' is not in a live scene.");

    public GameTime Time => World.Time;

    public Log Log => World.Log;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _sceneObject?.World?.RefreshEnabled(this);
        }
    }

    /// <summary>True when the object is active in the hierarchy, the component is enabled, and it is in a live scene.</summary>
    public bool IsActiveAndEnabled => EnabledInWorld;

    public bool IsDestroyed => _sceneObject == null || _sceneObject.IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    protected internal virtual void Awake() { }

    /// <summary>
    /// Keeps room in the world's per-frame lists for this component while it exists: <paramref name="delta"/> is 1
    /// when it awakes and -1 when it is destroyed. A pooled object made ahead, awake but inactive, then joins them
    /// without growing them when it is taken.
    /// </summary>
    internal virtual void KeepRoom(World world, int delta) { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on each component of a fresh clone after every configured field was copied and references into the
    /// cloned tree were remapped, before <see cref="Awake"/>. Engine components copy state the reflection copy skips.
    /// </summary>
    protected internal virtual void OnCloned(Component original, CloneMap map) { }

    public override string ToString() => $"{GetType().Name} on '{_sceneObject?.Name}'";
}
