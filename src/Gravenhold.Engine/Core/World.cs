using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Input;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Physics;
using Gravenhold.Engine.Randomness;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.Resources;
using Gravenhold.Engine.Storage;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Engine.Core;

/// <summary>
/// One running game: its clocks, scenes, systems and services, and the frame.
/// <para>The order of one frame (<see cref="Tick"/>):</para>
/// <list type="number">
/// <item>The clocks advance (real time clamped, game time scaled); the input snapshot of this frame is taken.</item>
/// <item>Interface pointer events are dispatched.</item>
/// <item>Behaviours enabled since the last frame start.</item>
/// <item>Physics steps owed by the scaled time: each runs every fixed update, then integration and contacts.</item>
/// <item>Updates; then routines; then delayed calls; then animators; then tweens.</item>
/// <item>Late updates; then interface layout; then audio.</item>
/// <item>End of frame: routines waiting for it, queued destructions, then a requested scene load.</item>
/// </list>
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    private readonly BehaviourList _updates = new(BehaviourList.Kind.Update);
    private readonly BehaviourList _fixedUpdates = new(BehaviourList.Kind.Fixed);
    private readonly BehaviourList _lateUpdates = new(BehaviourList.Kind.Late);
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startingNow = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _scratch = new();
    private KeyValueStore? _store;
    private object?[] _slots = new object?[Math.Max(WorldSlots.Count, 16)];
    private bool _disposed;

    public World(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new Log { WriteToConsole = Options.LogToConsole };
        if (Options.LogToFile)
        {
            try
            {
                Directory.CreateDirectory(Options.DataDirectory);
                Log.OpenFile(Path.Combine(Options.DataDirectory, "game.log"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Data folder unavailable for the log: " + e.Message);
            }
        }
        Time = new GameTime();
        Random = Options.Seed is int seed ? new RandomSource(seed) : new RandomSource();
        Routines = new RoutineRunner(Time, Log);
        Scheduler = new Scheduler(Time, Log);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine(this);
        Animation = new AnimationSystem(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Render = new RenderRegistry(this);
        Resources = new ResourceLibrary(Options.AssetsDirectory, Log);
        _current = this;
    }

    /// <summary>
    /// The world most recently created or ticked on this thread (null once it is disposed). The engine never reads
    /// it for its own work; it is the world whose objects <see cref="WorldSlot{T}.Current"/> answers with.
    /// </summary>
    public static World? Current => _current;

    public EngineOptions Options { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public RandomSource Random { get; }
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public TweenEngine Tweens { get; }
    public AnimationSystem Animation { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public RenderRegistry Render { get; }
    public ResourceLibrary Resources { get; }

    /// <summary>The key-value store in the data folder, opened on first use.</summary>
    public KeyValueStore Store => _store ??= KeyValueStore.Open(Path.Combine(Options.DataDirectory, "progress.db"), Log);

    /// <summary>Set when the game asks to quit (the launcher and the headless host stop).</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    internal object? ReadSlot(int index)
    {
        var slots = _slots;
        return (uint)index < (uint)slots.Length ? slots[index] : null;
    }

    internal void WriteSlot(int index, object? value)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, Math.Max(WorldSlots.Count, _slots.Length * 2)));
        _slots[index] = value;
        SlotVersion++;
    }

    /// <summary>Changes whenever any slot is written or the slots are cleared, so a reader may keep what it read.</summary>
    internal int SlotVersion { get; private set; }

    /// <summary>The number of behaviours that receive frame updates (for tools and tests).</summary>
    public int UpdatingBehaviourCount => _updates.Count;

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/>.</summary>
    public void Tick(double realDeltaSeconds)
    {
        _current = this;
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        Ui.DispatchPointer();
        RunPendingStarts();

        int steps = Time.TakeFixedSteps();
        for (int s = 0; s < steps; s++)
        {
            Time.InFixedStep = true;
            try
            {
                _fixedUpdates.Run(static b => b.FixedUpdate(), Log);
                Physics.Step(Time.FixedDeltaTime);
            }
            finally
            {
                Time.AdvanceFixed();
                Time.InFixedStep = false;
            }
        }

        _updates.Run(static b => b.Update(), Log);
        Routines.Tick();
        Scheduler.Tick();
        Animation.Tick(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
        Tweens.Tick(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
        _lateUpdates.Run(static b => b.LateUpdate(), Log);
        Ui.LateLayout();
        Audio.Tick();
        Routines.TickEndOfFrame();

        ProcessDestroyQueue();
        Scenes.ProcessPendingLoad();
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Clones <paramref name="template"/> under <paramref name="parent"/> (local placement kept), or as a root of the active scene.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var clone = Cloner.Clone(template);
        if (parent != null) clone.Transform.SetParent(parent, worldPositionStays: false);
        else Scenes.ActiveScene.Add(clone);
        return clone;
    }

    public SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var clone = Cloner.Clone(template);
        clone.Transform.SetPositionAndRotation(position, rotation);
        if (parent != null) clone.Transform.SetParent(parent, worldPositionStays: true);
        else Scenes.ActiveScene.Add(clone);
        return clone;
    }

    /// <summary>Clones a tree without putting it in any scene (a template made from another).</summary>
    public static SceneObject CloneDetached(SceneObject template) => Cloner.Clone(template);

    /// <summary>Destroys the object and its children at the end of this frame (or after a delay in game seconds).</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        if (delaySeconds > 0f)
        {
            Scheduler.After(delaySeconds, () => Destroy(obj));
            return;
        }
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys the object and its children now.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.Scene == null || !ReferenceEquals(obj.World, this))
        {
            // A detached template has run no callbacks; it is only cut loose.
            obj.Transform.DetachFromParentSilently();
            MarkDestroyed(obj);
            return;
        }

        _scratch.Clear();
        CollectComponents(obj, _scratch);
        var components = _scratch.ToArray();
        foreach (var c in components)
        {
            if (c is Transform) continue;
            if (c.EnabledInWorld) SetEnabledInWorld(c, false);
            if (c is Behaviour b)
            {
                Routines.StopAll(b);
                Scheduler.CancelOwnedBy(b);
            }
        }
        foreach (var c in components)
        {
            if (c is Transform || !c.Awoken) continue;
            c.KeepRoom(this, -1);
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Error($"OnDestroy of {c} failed: {e}"); }
        }
        var scene = obj.Scene;
        if (obj.Transform.Parent != null) obj.Transform.DetachFromParentSilently();
        else scene.RemoveRootEntry(obj);
        MarkDestroyed(obj);
    }

    /// <summary>Removes one component from its object now.</summary>
    public void DestroyComponent(Component? c)
    {
        if (c == null || c is Transform || c.IsDestroyed) return;
        if (c.EnabledInWorld) SetEnabledInWorld(c, false);
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            Scheduler.CancelOwnedBy(b);
        }
        if (c.Awoken)
        {
            c.KeepRoom(this, -1);
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Error($"OnDestroy of {c} failed: {e}"); }
        }
        c.SceneObject.RemoveComponentInternal(c);
        c.DetachOwner();
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.Scene = null;
        foreach (var child in obj.Transform.ChildList) MarkDestroyed(child.SceneObject);
    }

    private void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    // ---------------------------------------------------------------- lifecycle

    internal static void CollectComponents(SceneObject obj, List<Component> into)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) into.Add(components[i]);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectComponents(children[i].SceneObject, into);
    }

    // Lists for the component walks of activation changes, kept so that pooled objects going in and out of use
    // allocate nothing; a walk may start another from inside a callback, so each takes a list of its own.
    private readonly Stack<List<Component>> _walkLists = new();

    private List<Component> RentWalkList() => _walkLists.Count > 0 ? _walkLists.Pop() : new List<Component>();

    private void ReturnWalkList(List<Component> list)
    {
        list.Clear();
        _walkLists.Push(list);
    }

    /// <summary>A tree entered a live scene: every component awakes, then each that is active and enabled is enabled.</summary>
    internal void OnEnteredScene(SceneObject root)
    {
        var list = new List<Component>();
        CollectComponents(root, list);
        foreach (var c in list)
        {
            if (c.Awoken || c is Transform) { c.Awoken = true; continue; }
            c.Awoken = true;
            c.KeepRoom(this, 1);
            try { c.Awake(); }
            catch (Exception e) { Log.Error($"Awake of {c} failed: {e}"); }
        }
        foreach (var c in list)
            if (!c.IsDestroyed) RefreshEnabled(c);
    }

    internal void OnComponentAdded(Component c)
    {
        c.Awoken = true;
        c.KeepRoom(this, 1);
        try { c.Awake(); }
        catch (Exception e) { Log.Error($"Awake of {c} failed: {e}"); }
        RefreshEnabled(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        var list = RentWalkList();
        try
        {
            CollectComponents(obj, list);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is Transform) continue;
                RefreshEnabled(c);
                if (!nowActive && c is Behaviour b) Routines.StopAll(b);
            }
        }
        finally
        {
            ReturnWalkList(list);
        }
    }

    internal void RefreshEnabled(Component c)
    {
        if (c is Transform) return;
        var obj = c.SceneObject;
        bool want = c.Awoken && c.Enabled && !obj.IsDestroyed && obj.Scene != null && obj.Scene.IsLive && obj.ActiveInHierarchy;
        if (want != c.EnabledInWorld) SetEnabledInWorld(c, want);
    }

    private void SetEnabledInWorld(Component c, bool on)
    {
        c.EnabledInWorld = on;
        if (on)
        {
            try { c.OnEnable(); }
            catch (Exception e) { Log.Error($"OnEnable of {c} failed: {e}"); }
            if (c is Behaviour b && c.EnabledInWorld)
            {
                if (!b.Started) _pendingStart.Add(b);
                else AddToUpdateLists(b);
            }
        }
        else
        {
            if (c is Behaviour b && b.Started) RemoveFromUpdateLists(b);
            try { c.OnDisable(); }
            catch (Exception e) { Log.Error($"OnDisable of {c} failed: {e}"); }
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        (_pendingStart, _startingNow) = (_startingNow, _pendingStart);
        foreach (var b in _startingNow)
        {
            if (b.Started || !b.EnabledInWorld) continue;
            b.Started = true;
            try { b.Start(); }
            catch (Exception e) { Log.Error($"Start of {b} failed: {e}"); }
            if (b.EnabledInWorld) AddToUpdateLists(b);
        }
        _startingNow.Clear();
    }

    private void AddToUpdateLists(Behaviour b)
    {
        var hooks = BehaviourHooks.For(b.GetType());
        if (hooks.Update) _updates.Add(b);
        if (hooks.FixedUpdate) _fixedUpdates.Add(b);
        if (hooks.LateUpdate) _lateUpdates.Add(b);
    }

    /// <summary>Room in the update lists a behaviour of this type would join (see <see cref="Component.KeepRoom"/>).</summary>
    internal void KeepUpdateRoom(Behaviour b, int delta)
    {
        var hooks = BehaviourHooks.For(b.GetType());
        if (hooks.Update) _updates.KeepRoom(delta);
        if (hooks.FixedUpdate) _fixedUpdates.KeepRoom(delta);
        if (hooks.LateUpdate) _lateUpdates.KeepRoom(delta);
    }

    internal void FixedUpdateSkipChanged(Behaviour b) => _fixedUpdates.SkipChanged(b);

    private void RemoveFromUpdateLists(Behaviour b)
    {
        _updates.Remove(b);
        _fixedUpdates.Remove(b);
        _lateUpdates.Remove(b);
    }

    /// <summary>
    /// Shuts the world down: every live object is destroyed (so each component's disable and destroy callbacks
    /// run and can save what they hold), then the store is flushed and closed.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _current = this;
        foreach (var root in Scenes.ActiveScene.Roots.ToArray()) DestroyImmediate(root);
        foreach (var root in Scenes.Persistent.Roots.ToArray()) DestroyImmediate(root);
        _store?.Dispose();
        Audio.Dispose();
        Log.Dispose();
        Array.Clear(_slots);
        SlotVersion++;
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
