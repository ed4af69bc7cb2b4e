namespace Gravenhold.Engine.Core;

/// <summary>
/// One object of type <typeparamref name="T"/> per world. The game's single instances (its managers, the popup
/// stack, the pools' holder) live here rather than in process-wide statics: each world sees only its own, two
/// worlds side by side (or on two threads) never meet, and a world that ends takes its instances with it.
/// </summary>
public static class WorldSlot<T> where T : class
{
    private static readonly int Index = WorldSlots.Allocate();

    /// <summary>
    /// The running world's object (<see cref="World.Current"/>), or null when no world runs on this thread.
    /// Writing a component stores it in the component's own world; writing null clears the running world's slot.
    /// </summary>
    public static T? Current
    {
        get => World.Current?.ReadSlot(Index) as T;
        set
        {
            var world = (value as Component)?.WorldOrNull ?? World.Current;
            if (world == null)
            {
                if (value == null) return;
                throw new InvalidOperationException($"No world runs on this thread to hold the {typeof(T).Name}.");
            }
            world.WriteSlot(Index, value);
        }
    }

    /// <summary>The object <paramref name="world"/> holds, or null.</summary>
    public static T? In(World world) => world.ReadSlot(Index) as T;

    public static void Set(World world, T? value) => world.WriteSlot(Index, value);

    /// <summary>
    /// Empties <paramref name="world"/>'s slot when it still holds <paramref name="value"/>: a later holder, or
    /// another world's, stays. An object leaving its world calls this from its destruction.
    /// </summary>
    public static void Release(World? world, T value)
    {
        if (world != null && ReferenceEquals(world.ReadSlot(Index), value)) world.WriteSlot(Index, null);
    }

    /// <summary>The object <paramref name="world"/> holds, made by <paramref name="create"/> on first use.</summary>
    public static T GetOrCreate(World world, Func<World, T> create)
    {
        if (world.ReadSlot(Index) is T held) return held;
        var made = create(world);
        world.WriteSlot(Index, made);
        return made;
    }

    /// <summary>The running world's object, made on first use; throws when no world runs on this thread.</summary>
    public static T GetOrCreate(Func<World, T> create) =>
        GetOrCreate(World.Current ?? throw new InvalidOperationException("No world runs on this thread."), create);
}

/// <summary>
/// One reader's copy of a world's slot for <typeparamref name="T"/>, read again only when that world's slots have
/// changed since: a crowd of objects that each ask for the same manager every physics step reads its own field
/// instead of the world's slot table. Answers exactly what <see cref="WorldSlot{T}.In"/> would.
/// </summary>
public struct WorldSlotCache<T> where T : class
{
    private World? _world;
    private int _version;
    private T? _value;

    /// <summary>The object <paramref name="world"/> holds now, or null.</summary>
    public T? In(World world)
    {
        int version = world.SlotVersion;
        if (!ReferenceEquals(world, _world) || version != _version)
        {
            _value = WorldSlot<T>.In(world);
            _world = world;
            _version = version;
        }
        return _value;
    }
}

/// <summary>Hands out the slot numbers, one per slot type, for the whole process.</summary>
internal static class WorldSlots
{
    private static int _count;

    public static int Count => Volatile.Read(ref _count);

    public static int Allocate() => Interlocked.Increment(ref _count) - 1;
}
