namespace Ovra.Core.Utility;

/// <summary>A dictionary taken from a per-type free list with Get and given back with Dispose.</summary>
public sealed class PooledDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IDisposable
    where TKey : notnull
{
    private bool _isDisposed;

    public static PooledDictionary<TKey, TValue> Get()
    {
        PooledDictionary<TKey, TValue> dictionary = FreeList<PooledDictionary<TKey, TValue>>.Take();
        dictionary._isDisposed = false;
        return dictionary;
    }

    public static void ClearPool() => FreeList<PooledDictionary<TKey, TValue>>.Clear();

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        Clear();
        FreeList<PooledDictionary<TKey, TValue>>.Return(this);
        _isDisposed = true;
    }
}
