namespace Gravenhold.Engine.Core;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// A scene object made with <c>new</c> is a detached template: none of its callbacks run until it enters a live
/// scene (added as a root, parented under an object of a live scene, or cloned into one).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    // Whether this object and every ancestor are active: kept up to date by SetActive and by every change of parent
    // (see RefreshActiveInHierarchy), so reading it walks nothing.
    private bool _activeInHierarchy = true;

    public SceneObject(string name = "Object", Transform? transform = null)
    {
        Name = name;
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics and rendering layer, 0 to 31 (see <see cref="Physics.Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Interlocked.Increment(ref s_layerWrites);
        }
    }

    private int _layer;

    // Counts every change of any object's layer, in every world: what keeps a layer read earlier (a collider's
    // placement does) is still right while the count is what it was then. Layers change at build time, hardly ever
    // in play.
    private static int s_layerWrites = 1;

    internal static int LayerWrites => Volatile.Read(ref s_layerWrites);

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; null for a detached template.</summary>
    public Scene? Scene { get; internal set; }

    public World? World => Scene?.World;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// Recomputes the cached hierarchy activity of this object and its subtree from its own flag and its parent's
    /// cached one. Called after this object's active flag or parent changed, before any callback can look.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool value = _activeSelf && (parent == null || parent.SceneObject._activeInHierarchy);
        if (value == _activeInHierarchy) return;
        _activeInHierarchy = value;
        foreach (var child in Transform.ChildList) child.SceneObject.RefreshActiveInHierarchy();
    }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = World != null && ActiveInHierarchy;
        _activeSelf = active;
        RefreshActiveInHierarchy();
        if (World != null && Scene!.IsLive)
        {
            bool nowActive = ActiveInHierarchy;
            if (wasActive != nowActive) World.OnActiveChanged(this, nowActive);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("A scene object has exactly one transform.");
        component.Attach(this);
        _components.Add(component);
        if (World != null && Scene!.IsLive) World.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and configures it before any of its callbacks run.</summary>
    public T Add<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        configure?.Invoke(c);
        AddComponent(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    internal void AddComponentForClone(Component c) => _components.Add(c);

    /// <summary>Gives a clone's component list at once the room adding its components one by one would grow.</summary>
    internal void ReserveComponentsForClone(int count) => Cloner.ReserveAsGrown(_components, count);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (!includeInactive && !ActiveInHierarchy) return list;
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Adds a new child object under this one and returns it (a builder shorthand).</summary>
    public SceneObject AddChild(string name, Transform? transform = null)
    {
        var child = new SceneObject(name, transform);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    internal void OnTransformParentChanged(SceneObject? oldParent, SceneObject? newParent)
    {
        var oldScene = Scene;
        bool wasActive = oldScene != null && oldScene.IsLive && ActiveInHierarchyWith(oldParent);
        var newScene = newParent?.Scene;
        if (newParent == null)
        {
            // Becoming a root: stays in its scene.
            newScene = oldScene;
            oldScene?.AddRootEntry(this);
        }
        else
        {
            oldScene?.RemoveRootEntry(this);
        }

        if (!ReferenceEquals(oldScene, newScene))
        {
            if (wasActive) oldScene!.World.OnActiveChanged(this, false);
            SetSceneRecursive(newScene);
            if (newScene != null && newScene.IsLive) newScene.World.OnEnteredScene(this);
            return;
        }

        if (newScene != null && newScene.IsLive)
        {
            bool nowActive = ActiveInHierarchy;
            if (wasActive != nowActive) newScene.World.OnActiveChanged(this, nowActive);
        }
    }

    private bool ActiveInHierarchyWith(SceneObject? parent)
    {
        if (!_activeSelf) return false;
        return parent == null || parent.ActiveInHierarchy;
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.SceneObject.SetSceneRecursive(scene);
    }

    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;

    internal void SetRootIndex(int index) => Scene?.MoveRoot(this, index);

    internal void SetActiveSilently(bool active)
    {
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public override string ToString() => $"SceneObject '{Name}'";
}
