namespace Ovra.Core.Utility;

/// <summary>A dictionary taken from a per-type free list with Get and given back with Dispose.</summary>
public sealed class PooledDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IDisposable
    where TKey : notnull
{
    private static List<PooledDictionary<TKey, TValue>>? _pool;

    private bool _isDisposed;

    public static PooledDictionary<TKey, TValue> Get()
    {
        _pool ??= new List<PooledDictionary<TKey, TValue>>();
        PooledDictionary<TKey, TValue> dictionary = _pool.Count > 0 ? _pool.Pop() : new PooledDictionary<TKey, TValue>();
        dictionary.Initialize();
        return dictionary;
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
