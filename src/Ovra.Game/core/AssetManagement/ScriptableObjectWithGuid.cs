using Ovra.Engine.Assets;

namespace Ovra.Core.AssetManagement;

/// <summary>An authored data asset that saves and other assets name by its id.</summary>
public abstract class ScriptableObjectWithGuid : DataAsset
{
    private AssetGuid _guid;

    public AssetGuid Guid
    {
        get => _guid;
        set => _guid = value;
    }
}
