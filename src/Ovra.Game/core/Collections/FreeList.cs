namespace Ovra.Core.Utility;

/// <summary>The free list behind one pooled collection type.</summary>
internal static class FreeList<TCollection>
    where TCollection : class, new()
{
    private static List<TCollection>? _free;

    public static TCollection Take()
    {
        _free ??= new List<TCollection>();
        return _free.Count > 0 ? _free.Pop() : new TCollection();
    }

    /// <summary>Keeps a given-back collection; after <see cref="Clear"/> it is dropped rather than starting a new list.</summary>
    public static void Return(TCollection collection) => _free?.Add(collection);

    public static void Clear() => _free = null;
}
