namespace Ovra.Core.Utility;

/// <summary>A hash set taken from a per-type free list with Get and given back with Dispose.</summary>
public sealed class PooledHashset<T> : HashSet<T>, IDisposable
{
    private bool _isDisposed;

    public static PooledHashset<T> Get()
    {
        PooledHashset<T> set = FreeList<PooledHashset<T>>.Take();
        set._isDisposed = false;
        return set;
    }

    public static void ClearPool() => FreeList<PooledHashset<T>>.Clear();

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        Clear();
        FreeList<PooledHashset<T>>.Return(this);
        _isDisposed = true;
    }
}
