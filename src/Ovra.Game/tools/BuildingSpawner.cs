using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Engine.Assets;

namespace Ovra.Tools;

/// <summary>
/// Turns a confirmed preview into placed buildings, possibly over several frames. A spawner asset is shared and
/// keeps the state of the one running spawn.
/// </summary>
public abstract class BuildingSpawner : DataAsset
{
    /// <summary>A spawn started and has not finished yet.</summary>
    public abstract bool IsSpawning { get; }

    public abstract void StartSpawning(BuildingTool tool, int tradingPostBonus, AssetGuid variationGuid);

    /// <summary>Advances the spawn; true when it finished in this call.</summary>
    public abstract bool UpdateSpawning(BuildingTool tool);

    /// <summary>The buildings of the finished spawn in creation order; the last is the main building.</summary>
    public abstract List<Building> GetSpawnedList();

    /// <summary>Gives the spawned list back to its pool.</summary>
    public abstract void DisposeList();

    /// <summary>The last spawn failed and already took back what the confirm committed (by undoing its building).</summary>
    public virtual bool UndidFailedSpawn => false;
}
