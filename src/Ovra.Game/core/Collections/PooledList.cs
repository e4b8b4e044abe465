using Ovra.Core.Utility;

/// <summary>A list taken from a per-type free list with Get and given back with Dispose.</summary>
public sealed class PooledList<T> : List<T>, IDisposable
{
    private bool _isDisposed;

    public static PooledList<T> Get()
    {
        PooledList<T> list = FreeList<PooledList<T>>.Take();
        list._isDisposed = false;
        return list;
    }

    public static void ClearPool() => FreeList<PooledList<T>>.Clear();

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        Clear();
        FreeList<PooledList<T>>.Return(this);
        _isDisposed = true;
    }
}
