using System.Reflection;
using Gravenhold.Engine.Logging;

namespace Gravenhold.Engine.Core;

/// <summary>
/// An update list that tolerates adds and removes while it runs: a removed slot is cleared at once and the list
/// is compacted before the next run; behaviours added during a run wait for the next one. No allocation per frame.
/// </summary>
internal sealed class BehaviourList(BehaviourList.Kind kind)
{
    public enum Kind { Update, Fixed, Late }

    // One entry per place: the behaviour, and whether its call is skipped for now (see Behaviour.SkipFixedUpdate).
    // The mark sits beside the reference, so a run passes a skipped behaviour without reading the object at all.
    private struct Entry
    {
        public Behaviour? Behaviour;
        public bool Skipped;
    }

    private Entry[] _items = new Entry[64];
    private int _count;
    private int _holes;
    private bool _running;

    public int Count => _count - _holes;

    private ListRoom _room;

    /// <summary>Room for every behaviour that exists and could join, so joining does not grow the list.</summary>
    public void KeepRoom(int delta) => _room.Keep(ref _items, delta);

    private int GetSlot(Behaviour b) => kind switch
    {
        Kind.Update => b.UpdateSlot,
        Kind.Fixed => b.FixedSlot,
        _ => b.LateSlot,
    };

    private void SetSlot(Behaviour b, int slot)
    {
        switch (kind)
        {
            case Kind.Update: b.UpdateSlot = slot; break;
            case Kind.Fixed: b.FixedSlot = slot; break;
            default: b.LateSlot = slot; break;
        }
    }

    private bool SkippedNow(Behaviour b) => kind == Kind.Fixed && b.FixedUpdateSkipped;

    public void Add(Behaviour b)
    {
        if (GetSlot(b) >= 0) return;
        if (_count == _items.Length && _holes > 0 && !_running) Compact();
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        SetSlot(b, _count);
        _items[_count++] = new Entry { Behaviour = b, Skipped = SkippedNow(b) };
    }

    public void Remove(Behaviour b)
    {
        int slot = GetSlot(b);
        if (slot < 0) return;
        _items[slot] = default;
        SetSlot(b, -1);
        // Closed up at the next run's start (or when room runs out), not at once: a crowd of thousands would
        // otherwise be shifted down for every one that leaves.
        _holes++;
    }

    /// <summary>The behaviour's skip mark changed: its entry, if it has one, follows at once.</summary>
    public void SkipChanged(Behaviour b)
    {
        int slot = GetSlot(b);
        if (slot >= 0) _items[slot].Skipped = SkippedNow(b);
    }

    public void Run(Action<Behaviour> call, Log log)
    {
        if (_holes > 0) Compact();
        _running = true;
        int count = _count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ref var entry = ref _items[i];
                if (entry.Skipped) continue;
                var b = entry.Behaviour;
                if (b == null) continue;
                try { call(b); }
                catch (Exception e) { log.Error($"{b} failed: {e}"); }
            }
        }
        finally
        {
            _running = false;
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var b = _items[read].Behaviour;
            if (b == null) continue;
            if (write != read)
            {
                _items[write] = _items[read];
                SetSlot(b, write);
            }
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}

/// <summary>Which per-frame callbacks a behaviour type overrides; computed once per type.</summary>
internal readonly record struct BehaviourHooks(bool Update, bool FixedUpdate, bool LateUpdate)
{
    // Read without a lock: every behaviour that enables asks, from every world's thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks For(Type type)
    {
        if (Cache.TryGetValue(type, out var hooks)) return hooks;
        return Cache.GetOrAdd(type, static t => new BehaviourHooks(Overrides(t, nameof(Behaviour.Update)),
            Overrides(t, nameof(Behaviour.FixedUpdate)), Overrides(t, nameof(Behaviour.LateUpdate))));
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
