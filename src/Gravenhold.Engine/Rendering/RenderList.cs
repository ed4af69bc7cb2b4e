using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Rendering;

/// <summary>Something kept in a <see cref="RenderList{T}"/>: it remembers its own slot so leaving is O(1).</summary>
public interface IRenderListItem
{
    int RenderSlot { get; set; }
}

/// <summary>
/// An unordered list of the active renderers of one kind. Adding and removing are O(1) (removal moves the
/// last item into the hole), so pools that switch hundreds of units on and off never scan it.
/// </summary>
public sealed class RenderList<T> where T : class, IRenderListItem
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    /// <summary>How many items the list holds room for (the engine keeps room for every awake component of its kind).</summary>
    public int Capacity => _items.Length;

    public T this[int index] => _items[index];

    public ReadOnlySpan<T> AsSpan() => _items.AsSpan(0, Count);

    private ListRoom _room;

    /// <summary>Room for every renderer of this kind that exists, so one enabled does not grow the list.</summary>
    internal void KeepRoom(int delta) => _room.Keep(ref _items, delta);

    internal void Add(T item)
    {
        if (item.RenderSlot >= 0 && item.RenderSlot < Count && ReferenceEquals(_items[item.RenderSlot], item)) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.RenderSlot = Count;
        _items[Count++] = item;
    }

    internal void Remove(T item)
    {
        int slot = item.RenderSlot;
        if (slot < 0 || slot >= Count || !ReferenceEquals(_items[slot], item)) return;
        int last = --Count;
        if (slot != last)
        {
            _items[slot] = _items[last];
            _items[slot].RenderSlot = slot;
        }
        _items[last] = null!;
        item.RenderSlot = -1;
    }
}
