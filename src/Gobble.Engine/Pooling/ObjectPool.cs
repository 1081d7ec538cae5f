namespace Gobble.Engine.Pooling;

/// <summary>
/// A pool of reusable objects: get hands out a held object or creates one; release takes it back, up to a limit,
/// past which the object is let go.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    readonly Func<T> _create;
    readonly Action<T>? _onGet;
    readonly Action<T>? _onRelease;
    readonly Action<T>? _onDestroy;
    readonly Stack<T> _held;

    public ObjectPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? onDestroy = null,
        int defaultCapacity = 10, int maxSize = 10000)
    {
        if (maxSize <= 0) throw new ArgumentOutOfRangeException(nameof(maxSize), "a pool must hold at least one object");
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
        _onDestroy = onDestroy;
        _held = new Stack<T>(defaultCapacity);
        this.maxSize = maxSize;
    }

    public int maxSize { get; }

    /// <summary>Objects held and ready to hand out.</summary>
    public int CountInactive => _held.Count;

    /// <summary>Objects created by this pool over its life.</summary>
    public int CountAll { get; private set; }

    public T Get()
    {
        T item;
        if (_held.Count > 0) item = _held.Pop();
        else
        {
            item = _create();
            CountAll++;
        }
        _onGet?.Invoke(item);
        return item;
    }

    /// <summary>Takes the object back; a full pool lets it go instead (it is then never handed out again).</summary>
    public void Release(T item)
    {
        _onRelease?.Invoke(item);
        if (_held.Count < maxSize) _held.Push(item);
        else _onDestroy?.Invoke(item);
    }
}
