using Ovra.Core.AssetManagement;

namespace Ovra.Content.Loading;

/// <summary>
/// Collects the references met while one asset is read. The reference converter leaves the id here and the
/// wrapped member setter picks it up, because only the setter knows the object that holds the field.
/// </summary>
internal sealed class AssetLoadSession
{
    [ThreadStatic]
    private static AssetLoadSession? _current;

    private AssetGuid? _pending;

    public static AssetLoadSession Current => _current ?? throw new InvalidOperationException("Asset references can only be read by the asset database.");

    public List<ReferenceFixup> Fixups { get; } = new();

    public static AssetLoadSession Begin()
    {
        var session = new AssetLoadSession();
        _current = session;
        return session;
    }

    public static void End() => _current = null;

    public void SetPending(AssetGuid id) => _pending = id;

    public bool TryTakePending(out AssetGuid id)
    {
        id = _pending.GetValueOrDefault();
        var had = _pending.HasValue;
        _pending = null;
        return had;
    }
}
