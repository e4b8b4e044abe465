namespace Ovra.Core.Utility;

/// <summary>A hash set taken from a per-type free list with Get and given back with Dispose.</summary>
public sealed class PooledHashset<T> : HashSet<T>, IDisposable
{
    private static List<PooledHashset<T>>? _pool;

    private bool _isDisposed;

    public static PooledHashset<T> Get()
    {
        _pool ??= new List<PooledHashset<T>>();
        PooledHashset<T> set = _pool.Count > 0 ? _pool.Pop() : new PooledHashset<T>();
        set.Initialize();
        return set;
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
