using Gravenhold.Engine.Hosting;

namespace Gravenhold.Engine.Core;

/// <summary>A scene load in progress; done at the end of the frame after it was asked for.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => Name = name;

    public string Name { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public Scene? Scene { get; internal set; }

    /// <summary>Raised once when the new scene is live.</summary>
    public event Action<SceneLoad>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// Scenes by name. Each scene is made by a builder (the code that composes it); loading one replaces the active
/// scene: its roots are destroyed, except those kept across loads, and the new scene is built and made live.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private SceneLoad? _pending;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene(world, "KeptAcrossLoads") { IsLive = true };
        ActiveScene = new Scene(world, "Untitled") { IsLive = true };
    }

    /// <summary>The scene that new roots and clones without a parent join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects moved here survive scene loads.</summary>
    public Scene Persistent { get; }

    public bool IsLoading => _pending != null;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the active scene at the end of this frame.</summary>
    public SceneLoad LoadAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        _pending = new SceneLoad(name);
        return _pending;
    }

    /// <summary>Replaces the active scene now (start-up and tests).</summary>
    public Scene Load(string name)
    {
        var load = LoadAsync(name);
        ProcessPendingLoad();
        return load.Scene!;
    }

    /// <summary>Moves a root object into the scene kept across loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null);
        if (ReferenceEquals(obj.Scene, Persistent)) return;
        obj.Scene?.RemoveRootEntry(obj);
        obj.SetSceneRecursive(null);
        Persistent.Add(obj);
    }

    internal void ProcessPendingLoad()
    {
        var load = _pending;
        if (load == null) return;
        _pending = null;

        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) _world.DestroyImmediate(root);
        old.IsLive = false;
        old.IsUnloaded = true;

        var scene = new Scene(_world, load.Name);
        ActiveScene = scene;
        if (StartTimeline.Enabled) StartTimeline.Mark(load.Name + "_build");
        try
        {
            _builders[load.Name](scene);
        }
        catch (Exception e)
        {
            _world.Log.Error($"Building scene '{load.Name}' failed: {e}");
        }
        if (StartTimeline.Enabled) StartTimeline.Mark(load.Name + "_built");
        scene.IsLive = true;
        foreach (var root in scene.Roots.ToArray())
            if (!root.IsDestroyed && ReferenceEquals(root.Scene, scene)) _world.OnEnteredScene(root);
        if (StartTimeline.Enabled) StartTimeline.Mark(load.Name + "_entered");
        load.Scene = scene;
        load.IsDone = true;
        load.RaiseCompleted();
    }
}
