using Ovra.Core.Utility;

/// <summary>A list taken from a per-type free list with Get and given back with Dispose.</summary>
public sealed class PooledList<T> : List<T>, IDisposable
{
    private static List<PooledList<T>>? _pool;

    private bool _isDisposed;

    public static PooledList<T> Get()
    {
        _pool ??= new List<PooledList<T>>();
        PooledList<T> list = _pool.Count > 0 ? _pool.Pop() : new PooledList<T>();
        list.Initialize();
        return list;
    }

    public static void ClearPool()
    {
        _pool = null;
    }

    private void Initialize()
    {
        _isDisposed = false;
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        Clear();
        _pool?.Add(this);
        _isDisposed = true;
    }
}
