using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Platform;
using Ovra.Tools;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra;

/// <summary>
/// The spawner of wall types: builds the wall at the preview's pose along the chain its wall rule validated, then
/// makes the new wall an obstacle for the next one. The whole placement happens in the first update.
/// </summary>
public sealed class WallPlacement : BuildingSpawner
{
    public const string MISSING_RULE_ERROR = "WallPlacement requires ValidateWall";
    public const string MISSING_ART_ERROR = "WallPlacement requires WallArt on art prefab.";

    private PooledList<Building>? _spawnList;
    private int _tradingPostBonus;
    private AssetGuid _variationGuid;
    private bool _undidFailedSpawn;

    public override bool IsSpawning => false;

    /// <summary>The last spawn failed after making its building and took the building back with an undo.</summary>
    public override bool UndidFailedSpawn => _undidFailedSpawn;

    public override void StartSpawning(BuildingTool tool, int tradingPostBonus, AssetGuid variationGuid)
    {
        _spawnList = PooledList<Building>.Get();
        _tradingPostBonus = tradingPostBonus;
        _variationGuid = variationGuid;
        _undidFailedSpawn = false;
    }

    public override bool UpdateSpawning(BuildingTool tool)
    {
        ArgumentNullException.ThrowIfNull(tool);
        List<Building> spawned = _spawnList ?? throw new InvalidOperationException("WallPlacement was not started.");
        if (!tool.TryToGetValidator(out ValidateWall? rule))
        {
            Log.Error(MISSING_RULE_ERROR);
            return false;
        }

        BuildingToolState state = tool.State ?? throw new InvalidOperationException("The building tool holds no preview.");
        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        Building building = registry.Create(
            tool.TargetSettings!,
            state.LastScore,
            _tradingPostBonus,
            _variationGuid,
            false,
            -1,
            state.Transform!.Position,
            state.Transform.LocalScale,
            state.Transform.EulerAngles);

        if (building.ArtInstance.GetComponent<WallArt>() is not { } art)
        {
            Log.Error(MISSING_ART_ERROR);
            registry.RaiseBuildingCreated(building, false);
            registry.UndoLastBuilding();
            _undidFailedSpawn = true;
            return false;
        }

        art.SetPath(rule!.TerrainPath);
        art.BindToBuilding();
        registry.RaiseBuildingCreated(building, false);
        spawned.Add(building);
        _variationGuid = default;
        rule.RebuildBuildingsHash();
        return true;
    }

    public override List<Building> GetSpawnedList() => _spawnList ?? throw new InvalidOperationException("WallPlacement holds no spawned list.");

    public override void DisposeList()
    {
        _spawnList?.Dispose();
        _spawnList = null;
    }
}
