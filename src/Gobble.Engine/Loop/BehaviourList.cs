namespace Gobble.Engine.Loop;

/// <summary>A list that may be changed while it is being walked: removals leave holes that are closed after the walk.</summary>
internal sealed class BehaviourList<T> where T : class
{
    T?[] _items = new T?[64];
    int _count;
    int _holes;
    int _walking;

    public int Count => _count - _holes;

    public void Add(T item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        for (var i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_items[i], item)) continue;
            if (_walking > 0) { _items[i] = null; _holes++; }
            else
            {
                Array.Copy(_items, i + 1, _items, i, _count - i - 1);
                _items[--_count] = null;
            }
            return;
        }
    }

    /// <summary>Calls <paramref name="action"/> on each item present when the walk began and not removed since.</summary>
    public void ForEach(Action<T> action)
    {
        _walking++;
        var end = _count;
        try
        {
            for (var i = 0; i < end; i++)
            {
                var item = _items[i];
                if (item != null) action(item);
            }
        }
        finally
        {
            if (--_walking == 0 && _holes > 0) Compact();
        }
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = _holes = 0;
    }

    void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
            if (_items[r] != null) _items[w++] = _items[r];
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
