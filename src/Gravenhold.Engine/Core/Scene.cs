namespace Gravenhold.Engine.Core;

/// <summary>
/// A named set of root objects. While a scene is being built its objects are not live: nothing is awoken until
/// the build finishes, so a builder can configure every field first, as an editor would.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public string Name { get; }

    public World World { get; }

    /// <summary>True once the scene's build has finished and until it is unloaded.</summary>
    public bool IsLive { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Adds a detached object tree as a root of this scene; a live scene awakes and enables it at once.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Transform.Parent != null) root.Transform.SetParent(null);
        if (root.Scene != null && !ReferenceEquals(root.Scene, this))
            throw new InvalidOperationException($"'{root.Name}' already belongs to scene '{root.Scene.Name}'.");
        if (ReferenceEquals(root.Scene, this)) return root;
        root.SetSceneRecursive(this);
        _roots.Add(root);
        if (IsLive) World.OnEnteredScene(root);
        return root;
    }

    /// <summary>Makes a new root object in this scene.</summary>
    public SceneObject Create(string name) => Add(new SceneObject(name));

    /// <summary>Finds an active root or descendant by a path of names, "Root/Child/Leaf".</summary>
    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var found = r.Transform.Find(path[(slash + 1)..]);
            if (found != null) return found.SceneObject;
        }
        return null;
    }

    /// <summary>Finds any object with the name at any depth, roots first in order.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            if (r.Name == name) return r;
            var t = r.Transform.FindDeep(name);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = true) where T : class
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
            if (!r.IsDestroyed) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    internal void AddRootEntry(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRootEntry(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => $"Scene '{Name}'";
}
