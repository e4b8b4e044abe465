/*
 * Spawns a group of buildings over several frames by driving the tool's ValidateScatter rule.
 * StartSpawning finds and starts the rule, and each UpdateSpawning advances it by one batch until
 * it reports done. IsSpawning is true in between, which makes BuildingTool.Update give its frames
 * to the spawn.
 */
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Tools.BuildingToolPlacements;

/// <summary>The spawner of a group type: its valid item previews become item buildings a few per frame, then the parent that owns them.</summary>
public sealed class ScatterPlacement : BuildingSpawner
{
    private int _buildingsPerFrame = 8;
    private PooledList<Building>? _spawnList;
    private ValidateScatter? _scatter;
    private int _tradingPostBonus;
    private AssetGuid _variationGuid;
    private bool _spawningActive;

    /// <summary>The per-frame limit handed to the rule (which builds one more than this each frame).</summary>
    public int BuildingsPerFrame
    {
        get => _buildingsPerFrame;
        set => _buildingsPerFrame = value;
    }

    public override bool IsSpawning => _spawningActive;

    public override void StartSpawning(BuildingTool tool, int tradingPostBonus, AssetGuid variationGuid)
    {
        ArgumentNullException.ThrowIfNull(tool);
        // Checked before the list is rented, so a type without the rule fails with nothing to give
        // back.
        if (!tool.TryToGetValidator(out _scatter) || _scatter == null)
        {
            throw new InvalidOperationException("Could not find a ValidateScatter on " + tool.TargetSettings?.AssetName);
        }

        _spawnList = PooledList<Building>.Get();
        _tradingPostBonus = tradingPostBonus;
        _variationGuid = variationGuid;
        _scatter.StartSpawning(_tradingPostBonus, _variationGuid);
        // Set last, so a start that throws does not leave the tool waiting for a spawn.
        _spawningActive = true;
    }

    public override bool UpdateSpawning(BuildingTool tool)
    {
        ValidateScatter scatter = _scatter ?? throw new InvalidOperationException("ScatterPlacement was not started.");
        PooledList<Building> list = _spawnList ?? throw new InvalidOperationException("ScatterPlacement holds no spawn list.");
        // The list goes by ref, so the rule may exchange it; the field takes back whichever list
        // comes out.
        bool done = scatter.UpdateSpawning(tool, _buildingsPerFrame, ref list);
        _spawnList = list;
        if (done)
        {
            // The list is kept past the end so that GetSpawnedList still works until DisposeList.
            _spawningActive = false;
            _scatter = null;
            _variationGuid = default;
        }

        return done;
    }

    public override List<Building> GetSpawnedList() => _spawnList ?? throw new InvalidOperationException("ScatterPlacement holds no spawned list.");

    public override void DisposeList()
    {
        _spawnList?.Dispose();
        _spawnList = null;
    }
}
