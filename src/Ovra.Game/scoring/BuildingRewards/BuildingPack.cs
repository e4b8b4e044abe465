using Ovra.Buildings;
using Ovra.Core.AssetManagement;

namespace Ovra.BuildingRewards;

/// <summary>An authored pack of buildings the player can be given.</summary>
public sealed class BuildingPack : ScriptableObjectWithGuid
{
    public BuildingSetting[] Buildings { get; set; } = [];
}
