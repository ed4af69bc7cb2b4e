using Gravenhold.Engine.Core;
using Gravenhold.Engine.Logging;

namespace Gravenhold.Game.Foundation.Utilities;

/// <summary>
/// The stack of free objects both callback pools share: a new object is made only when none is free, the get and
/// release callbacks run on every hand-out and return.
/// </summary>
public abstract class CallbackPool<T> where T : class
{
    private readonly Stack<T> m_Stack = new();
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;

    protected CallbackPool(Action<T>? onGet, Action<T>? onRelease)
    {
        m_ActionOnGet = onGet;
        m_ActionOnRelease = onRelease;
    }

    public int countAll { get; set; }

    public int countActive => countAll - countInactive;

    public int countInactive => m_Stack.Count;

    /// <summary>Makes a new object when the pool has none free.</summary>
    protected abstract T Create();

    public T Get()
    {
        T element;
        if (m_Stack.Count == 0)
        {
            element = Create();
            countAll++;
        }
        else
        {
            element = m_Stack.Pop();
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Gives an object back; releasing the one just released logs an error and is ignored.</summary>
    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
        {
            PoolLog.Error();
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}

/// <summary>A pool of scene objects made and prepared through callbacks (the base of the interface object caches).</summary>
public class SceneObjectPool<T> : CallbackPool<T> where T : class
{
    private readonly Func<T> m_ActionCreate;

    /// <summary>A template reference for the pool's owner; the pool itself never reads it.</summary>
    public T? origin;

    public SceneObjectPool(Func<T> create, Action<T>? onGet, Action<T>? onRelease) : base(onGet, onRelease)
    {
        m_ActionCreate = create ?? throw new ArgumentNullException(nameof(create));
    }

    protected override T Create() => m_ActionCreate();
}

/// <summary>A pool of plain objects made with their parameterless constructor.</summary>
public class ObjectPool<T> : CallbackPool<T> where T : class, new()
{
    public ObjectPool(Action<T>? onGet, Action<T>? onRelease) : base(onGet, onRelease) { }

    protected override T Create() => new();
}

/// <summary>Reusable lists, one pool per thread: a released list comes back empty.</summary>
public static class ListPool<T>
{
    [ThreadStatic] private static ObjectPool<List<T>>? m_ListPool;

    private static ObjectPool<List<T>> Pool => m_ListPool ??= new(null, static l => l.Clear());

    public static List<T> Get() => Pool.Get();

    public static void Release(List<T> toRelease) => Pool.Release(toRelease);
}

internal static class PoolLog
{
    public const string DoubleRelease = "Internal error. Trying to destroy object that is already released to pool.";

    public static void Error()
    {
        Log? log = World.Current?.Log;
        log?.Error(DoubleRelease);
    }
}
