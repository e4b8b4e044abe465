using Ovra.Engine.Assets;

namespace Ovra.Core.AssetManagement;

public sealed class GuidManagerSettings : DataAsset
{
    /// <summary>Every data asset that saves may name.</summary>
    public List<ScriptableObjectWithGuid?> ScriptableObjectsWithGuids = new();

    /// <summary>Every template object that saves may name.</summary>
    public List<PrefabWithGuid?> PrefabsWithGuids = new();
}
