using System.Collections;
using System.Numerics;
using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Units;

/// <summary>
/// What the enemy step reads and writes for each enemy, one array per value and one slot per enemy, so that the
/// step walks arrays instead of thousands of enemy objects spread over the heap. An enemy keeps its slot for as long
/// as its object lives (through every life its pool gives it); a slot given back is handed to the next newcomer.
/// <para>Two kinds of value live here. The enemy's configured values that the step reads (attack range, move
/// pattern, speed, movement, on land or flying) stay in the enemy's own fields, where cloning copies them, and each
/// write to one of them copies it here as well. The step's own state (goal, outside force and its time, detect range,
/// distance to the goal, the found marks and the hero in reach) is kept only here: the enemy's properties of those
/// names read and write its slot.</para>
/// <para>Each world has one crowd. An enemy not in a live scene (a template, one made outside a scene) holds no slot
/// until something reads or writes its step's state, and is then given a crowd of its own (one slot), so that it
/// reads and writes the same properties; a clone made in a scene joins its world's crowd without one. Everything runs
/// on the main thread, except the step's job, which only reads these arrays.</para>
/// </summary>
public sealed class EnemyCrowd
{
    // Copies of the enemy's own fields, written by their setters.
    internal float[] attackRange = [];
    internal float[] moveSpeed = [];
    internal int[] movePattern = [];
    internal int[] movement = [];
    internal bool[] isOnLand = [];

    // The step's state, kept only here.
    internal Vector3[] targetPos = [];
    internal Vector3[] outSideForce = [];
    internal float[] forceTime = [];
    internal float[] detectHeroRange = [];
    internal float[] distance = [];
    internal bool[] foundHero = [];
    internal bool[] foundCastle = [];
    internal Transform?[] subTarget = [];

    // Who holds each slot, how many live-list entries name it, and whether its holder has been destroyed while
    // still listed (its slot then goes back when the last entry leaves).
    private Enemy?[] _owner = [];
    private int[] _listed = [];
    private bool[] _leaving = [];
    private int[] _free = [];
    private int _freeCount;
    private int _used;
    // A crowd of one is dropped when its enemy moves on; its slot is never given back.
    private bool _alone;

    public EnemyCrowd() : this(16) { }

    private EnemyCrowd(int capacity) => Grow(capacity);

    /// <summary>The crowd of <paramref name="world"/>'s enemies, made on first use.</summary>
    public static EnemyCrowd Of(World world) => WorldSlot<EnemyCrowd>.GetOrCreate(world, static _ => new EnemyCrowd());

    /// <summary>A crowd of one for an enemy not yet in a live scene: its slot is 0.</summary>
    internal static EnemyCrowd Alone(Enemy owner)
    {
        var crowd = new EnemyCrowd(1) { _alone = true };
        crowd.Take(owner);
        return crowd;
    }

    /// <summary>How many slots are held.</summary>
    public int Holders => _used - _freeCount;

    /// <summary>The enemy holding <paramref name="slot"/>, or null when it is free.</summary>
    public Enemy? HolderOf(int slot) => (uint)slot < (uint)_used ? _owner[slot] : null;

    /// <summary>A free slot for <paramref name="owner"/>, every value at its default.</summary>
    internal int Take(Enemy owner)
    {
        // A slot given back is cleared when taken again: the step of the frame it was given back in may still have
        // written to it.
        int slot;
        if (_freeCount > 0) slot = _free[--_freeCount];
        else
        {
            if (_used == _owner.Length) Grow(_used * 2);
            slot = _used++;
        }
        Clear(slot);
        _owner[slot] = owner;
        return slot;
    }

    /// <summary>Copies every value of <paramref name="fromSlot"/> in <paramref name="from"/> into <paramref name="slot"/>.</summary>
    internal void CopyFrom(int slot, EnemyCrowd from, int fromSlot)
    {
        attackRange[slot] = from.attackRange[fromSlot];
        moveSpeed[slot] = from.moveSpeed[fromSlot];
        movePattern[slot] = from.movePattern[fromSlot];
        movement[slot] = from.movement[fromSlot];
        isOnLand[slot] = from.isOnLand[fromSlot];
        targetPos[slot] = from.targetPos[fromSlot];
        outSideForce[slot] = from.outSideForce[fromSlot];
        forceTime[slot] = from.forceTime[fromSlot];
        detectHeroRange[slot] = from.detectHeroRange[fromSlot];
        distance[slot] = from.distance[fromSlot];
        foundHero[slot] = from.foundHero[fromSlot];
        foundCastle[slot] = from.foundCastle[fromSlot];
        subTarget[slot] = from.subTarget[fromSlot];
    }

    /// <summary>Gives <paramref name="slot"/> back with its values cleared, for the next newcomer.</summary>
    internal void Release(int slot)
    {
        if (_alone) return;
        Clear(slot);
        if (_freeCount == _free.Length) Array.Resize(ref _free, Math.Max(16, _free.Length * 2));
        _free[_freeCount++] = slot;
    }

    private void Clear(int slot)
    {
        attackRange[slot] = 0f;
        moveSpeed[slot] = 0f;
        movePattern[slot] = 0;
        movement[slot] = 0;
        isOnLand[slot] = false;
        targetPos[slot] = default;
        outSideForce[slot] = default;
        forceTime[slot] = 0f;
        detectHeroRange[slot] = 0f;
        distance[slot] = 0f;
        foundHero[slot] = false;
        foundCastle[slot] = false;
        subTarget[slot] = null;
        _owner[slot] = null;
        _listed[slot] = 0;
        _leaving[slot] = false;
    }

    /// <summary>Whether some live-list entry names <paramref name="slot"/>.</summary>
    internal bool IsListed(int slot) => _listed[slot] > 0;

    internal void Listed(int slot) => _listed[slot]++;

    internal void Unlisted(int slot)
    {
        if (--_listed[slot] > 0 || !_leaving[slot]) return;
        _owner[slot]?.LeaveCrowd();
    }

    /// <summary>
    /// The holder of <paramref name="slot"/> was destroyed while a live list still names it: the slot is kept for the
    /// step until the last entry leaves, and the holder then moves out into a crowd of its own.
    /// </summary>
    internal void MarkLeaving(int slot) => _leaving[slot] = true;

    private void Grow(int capacity)
    {
        Array.Resize(ref attackRange, capacity);
        Array.Resize(ref moveSpeed, capacity);
        Array.Resize(ref movePattern, capacity);
        Array.Resize(ref movement, capacity);
        Array.Resize(ref isOnLand, capacity);
        Array.Resize(ref targetPos, capacity);
        Array.Resize(ref outSideForce, capacity);
        Array.Resize(ref forceTime, capacity);
        Array.Resize(ref detectHeroRange, capacity);
        Array.Resize(ref distance, capacity);
        Array.Resize(ref foundHero, capacity);
        Array.Resize(ref foundCastle, capacity);
        Array.Resize(ref subTarget, capacity);
        Array.Resize(ref _owner, capacity);
        Array.Resize(ref _listed, capacity);
        Array.Resize(ref _leaving, capacity);
    }
}

/// <summary>
/// The battle's live enemies in the order they were added, with each entry's slot in the list's crowd and its
/// transform kept beside it, so that the enemy step reads them without touching the enemy objects. An enemy added
/// from another crowd (its own, before its first battle) moves into this one and keeps its slot there.
/// <para>It behaves as a list of enemies: duplicates are kept, removal is by reference, and changing it while a
/// foreach walks it throws, as a <see cref="List{T}"/> would.</para>
/// </summary>
public sealed class EnemyList : IList<Enemy>, IReadOnlyList<Enemy>
{
    private Enemy[] _items = [];
    private int[] _slots = [];
    private Transform[] _transforms = [];
    private int _count;
    private int _version;

    /// <summary>The crowd whose slots this list's entries name: its world's, once its manager has woken.</summary>
    public EnemyCrowd Crowd { get; private set; } = new();

    /// <summary>The entries move to <paramref name="crowd"/> (the manager's world's), keeping their order.</summary>
    internal void UseCrowd(EnemyCrowd crowd)
    {
        if (ReferenceEquals(crowd, Crowd)) return;
        var old = Crowd;
        for (int i = 0; i < _count; i++) old.Unlisted(_slots[i]);
        Crowd = crowd;
        for (int i = 0; i < _count; i++)
        {
            _slots[i] = _items[i].JoinCrowd(crowd);
            crowd.Listed(_slots[i]);
        }
        _version++;
    }

    public int Count => _count;

    bool ICollection<Enemy>.IsReadOnly => false;

    /// <summary>The entries' slots in <see cref="Crowd"/>, in list order; valid up to <see cref="Count"/>.</summary>
    internal int[] Slots => _slots;

    /// <summary>The entries' transforms, in list order; valid up to <see cref="Count"/>.</summary>
    internal Transform[] Transforms => _transforms;

    /// <summary>The entries, in list order; valid up to <see cref="Count"/>.</summary>
    internal Enemy[] Items => _items;

    public Enemy this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index];
        }
        set
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            ArgumentNullException.ThrowIfNull(value);
            int slot = value.JoinCrowd(Crowd);
            Crowd.Listed(slot);
            Crowd.Unlisted(_slots[index]);
            Set(index, value, slot);
            _version++;
        }
    }

    public void Add(Enemy item) => Insert(_count, item);

    public void Insert(int index, Enemy item)
    {
        if ((uint)index > (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        ArgumentNullException.ThrowIfNull(item);
        int slot = item.JoinCrowd(Crowd);
        if (_count == _items.Length)
        {
            int capacity = Math.Max(4, _items.Length * 2);
            Array.Resize(ref _items, capacity);
            Array.Resize(ref _slots, capacity);
            Array.Resize(ref _transforms, capacity);
        }
        if (index < _count)
        {
            Array.Copy(_items, index, _items, index + 1, _count - index);
            Array.Copy(_slots, index, _slots, index + 1, _count - index);
            Array.Copy(_transforms, index, _transforms, index + 1, _count - index);
        }
        Set(index, item, slot);
        Crowd.Listed(slot);
        _count++;
        _version++;
    }

    private void Set(int index, Enemy item, int slot)
    {
        _items[index] = item;
        _slots[index] = slot;
        _transforms[index] = item.Transform;
    }

    public int IndexOf(Enemy item)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_items[i], item)) return i;
        return -1;
    }

    public bool Contains(Enemy item) => IndexOf(item) >= 0;

    public bool Remove(Enemy item)
    {
        int i = IndexOf(item);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        int slot = _slots[index];
        _count--;
        if (index < _count)
        {
            Array.Copy(_items, index + 1, _items, index, _count - index);
            Array.Copy(_slots, index + 1, _slots, index, _count - index);
            Array.Copy(_transforms, index + 1, _transforms, index, _count - index);
        }
        _items[_count] = null!;
        _transforms[_count] = null!;
        _version++;
        Crowd.Unlisted(slot);
    }

    public void Clear()
    {
        int n = _count;
        _count = 0;
        _version++;
        for (int i = 0; i < n; i++) Crowd.Unlisted(_slots[i]);
        Array.Clear(_items, 0, n);
        Array.Clear(_transforms, 0, n);
    }

    public void CopyTo(Enemy[] array, int arrayIndex) => Array.Copy(_items, 0, array, arrayIndex, _count);

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Enemy> IEnumerable<Enemy>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the list as a <see cref="List{T}"/> enumerator does, and throws when the list changed meanwhile.</summary>
    public struct Enumerator : IEnumerator<Enemy>
    {
        private readonly EnemyList _list;
        private readonly int _version;
        private int _index;

        internal Enumerator(EnemyList list)
        {
            _list = list;
            _version = list._version;
            _index = -1;
            Current = null!;
        }

        public Enemy Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _list._version) throw new InvalidOperationException("The enemy list changed while it was being walked.");
            if (++_index >= _list._count)
            {
                Current = null!;
                return false;
            }
            Current = _list._items[_index];
            return true;
        }

        public void Reset()
        {
            if (_version != _list._version) throw new InvalidOperationException("The enemy list changed while it was being walked.");
            _index = -1;
            Current = null!;
        }

        public readonly void Dispose() { }
    }
}
