using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.UI;

/// <summary>
/// The listeners of an interface event (a click, a changed value), in two lists. Persistent listeners are wired
/// by the scene builder to a target component; they travel with clones, re-pointed at the clone's own component.
/// Run-time listeners are plain delegates added by game code; they never travel with a clone, and
/// <see cref="RemoveAllListeners"/> removes only them. Persistent listeners run first, each in the order added.
/// Listeners added or removed during an invocation take effect from the next one.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private readonly List<PersistentCall> _persistent = new();
    private Action[] _snapshot = [];
    private int _depth;

    private sealed class PersistentCall(Component target, Action<Component> call)
    {
        public Component Target = target;
        public readonly Action<Component> Call = call;
        public bool Enabled = true;
    }

    public int ListenerCount => _listeners.Count;

    public int PersistentListenerCount => _persistent.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes the run-time listeners; the persistent ones stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Wires a builder-set listener: <paramref name="call"/> runs with <paramref name="target"/>, or with its copy in a clone.</summary>
    public void AddPersistentListener<T>(T target, Action<T> call) where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        _persistent.Add(new PersistentCall(target, c => call((T)c)));
    }

    public void RemoveAllPersistentListeners() => _persistent.Clear();

    public Component GetPersistentTarget(int index) => _persistent[index].Target;

    /// <summary>Switches one persistent listener off or on (it stays wired).</summary>
    public void SetPersistentListenerState(int index, bool enabled) => _persistent[index].Enabled = enabled;

    public bool GetPersistentListenerState(int index) => _persistent[index].Enabled;

    /// <summary>Runs the enabled persistent listeners whose target is not destroyed, then the run-time listeners.</summary>
    public void Invoke()
    {
        for (int i = 0; i < _persistent.Count; i++)
        {
            var p = _persistent[i];
            if (p.Enabled && !p.Target.IsDestroyed) p.Call(p.Target);
        }
        int n = _listeners.Count;
        if (n == 0) return;
        var buffer = _depth == 0 ? Reserve(n) : new Action[n];
        _listeners.CopyTo(buffer);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++) buffer[i]();
        }
        finally
        {
            _depth--;
            if (_depth == 0) Array.Clear(buffer, 0, n);
        }
    }

    private Action[] Reserve(int n)
    {
        if (_snapshot.Length < n) _snapshot = new Action[Math.Max(n, _snapshot.Length * 2)];
        return _snapshot;
    }

    /// <summary>Copies the persistent listeners of <paramref name="original"/>, re-pointed into a clone.</summary>
    public void CopyPersistentFrom(UiEvent original, CloneMap map)
    {
        _persistent.Clear();
        foreach (var p in original._persistent)
            _persistent.Add(new PersistentCall(map.Remap(p.Target), p.Call) { Enabled = p.Enabled });
    }
}

/// <summary>An interface event with a value (a toggle's state, a slider's value); see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private readonly List<PersistentCall> _persistent = new();
    private Action<T>[] _snapshot = [];
    private int _depth;

    private sealed class PersistentCall(Component target, Action<Component, T> call)
    {
        public Component Target = target;
        public readonly Action<Component, T> Call = call;
        public bool Enabled = true;
    }

    public int ListenerCount => _listeners.Count;

    public int PersistentListenerCount => _persistent.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Removes the run-time listeners; the persistent ones stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        _persistent.Add(new PersistentCall(target, (c, v) => call((TTarget)c, v)));
    }

    public void RemoveAllPersistentListeners() => _persistent.Clear();

    public void SetPersistentListenerState(int index, bool enabled) => _persistent[index].Enabled = enabled;

    public void Invoke(T value)
    {
        for (int i = 0; i < _persistent.Count; i++)
        {
            var p = _persistent[i];
            if (p.Enabled && !p.Target.IsDestroyed) p.Call(p.Target, value);
        }
        int n = _listeners.Count;
        if (n == 0) return;
        var buffer = _depth == 0 ? Reserve(n) : new Action<T>[n];
        _listeners.CopyTo(buffer);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++) buffer[i](value);
        }
        finally
        {
            _depth--;
            if (_depth == 0) Array.Clear(buffer, 0, n);
        }
    }

    private Action<T>[] Reserve(int n)
    {
        if (_snapshot.Length < n) _snapshot = new Action<T>[Math.Max(n, _snapshot.Length * 2)];
        return _snapshot;
    }

    public void CopyPersistentFrom(UiEvent<T> original, CloneMap map)
    {
        _persistent.Clear();
        foreach (var p in original._persistent)
            _persistent.Add(new PersistentCall(map.Remap(p.Target), p.Call) { Enabled = p.Enabled });
    }
}
