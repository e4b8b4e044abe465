/*
 * Turns the held preview into one finished building within a single UpdateSpawning call.
 * StartSpawning must come first: it rents the result list and stores the bonus and the variation.
 * UpdateSpawning then creates the building at the preview's pose, moved by SnapNudged, and
 * GetSpawnedList lends out the list until DisposeList returns it to the pool. A caller must not
 * keep using the list after that.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Tools.BuildingToolPlacements;

/// <summary>Creates one building at the preview's pose, nudged onto the best matching snap point.</summary>
public sealed class DefaultPlacement : BuildingSpawner
{
    /// <summary>
    /// Compared with squared lengths, so an unflagged match about 100 units away or farther is not
    /// taken, while the first flagged one is taken at any distance.
    /// </summary>
    private const float NO_CANDIDATE_DISTANCE = 9999f;

    private readonly List<SnapPoint> _points = new();
    private PooledList<Building>? _spawnList;
    private int _tradingPostBonus;
    private AssetGuid _variationGuid;

    /// <summary>The default spawn finishes within <see cref="UpdateSpawning"/>.</summary>
    public override bool IsSpawning => false;

    public override void StartSpawning(BuildingTool tool, int tradingPostBonus, AssetGuid variationGuid)
    {
        _spawnList = PooledList<Building>.Get();
        _tradingPostBonus = tradingPostBonus;
        _variationGuid = variationGuid;
    }

    public override bool UpdateSpawning(BuildingTool tool)
    {
        ArgumentNullException.ThrowIfNull(tool);
        List<Building> spawned = _spawnList ?? throw new InvalidOperationException("DefaultPlacement was not started.");
        BuildingToolState state = tool.State ?? throw new InvalidOperationException("The building tool holds no preview.");
        BuildingSetting type = tool.TargetSettings!;
        Vector3 p = SnapNudged(tool, state, type);

        Building building = RootManager.GetManager<BuildingManager>().Create(
            type,
            state.LastScore,
            _tradingPostBonus,
            _variationGuid,
            true,
            tool.ArtVariantIndex,
            p,
            state.Transform!.LocalScale,
            state.Transform.EulerAngles);
        spawned.Add(building);
        building.ShrinkColliders(RootManager.GetManager<SnapPointManager>().ColliderShrinkAmount);
        _variationGuid = default;
        return true;
    }

    public override List<Building> GetSpawnedList() => _spawnList ?? throw new InvalidOperationException("DefaultPlacement holds no spawned list.");

    public override void DisposeList()
    {
        _spawnList?.Dispose();
        _spawnList = null;
    }

    private Vector3 SnapNudged(BuildingTool tool, BuildingToolState state, BuildingSetting type)
    {
        Vector3 p = state.Transform!.Position;
        SnapPointManager snaps = RootManager.GetManager<SnapPointManager>();
        bool grounded = tool.TryToGetValidator<ValidateGrounded>(out _);
        _points.Clear();
        state.Building!.GetComponentsInChildren(_points);

        bool found = false;
        bool bestFlagged = false;
        float bestDistance = NO_CANDIDATE_DISTANCE;
        Vector3 best = p;
        foreach (SnapPoint point in _points)
        {
            point.UpdateRotationDelta();
            bool match = grounded
                ? snaps.CheckOverlap(point, type, state, out Vector3 e, out bool flagged)
                : snaps.CheckOverlap(point, type, out e, out flagged);
            if (!match)
            {
                continue;
            }

            float distance = e.LengthSquared();
            // A flagged match beats an unflagged one, and between equals the shorter offset wins.
            // For squared lengths 1 unflagged, 9 flagged and 4 flagged, the choice goes 1, 9, 4; a
            // later unflagged 0.5 is refused.
            bool replaces = (flagged && !bestFlagged) || (distance < bestDistance && !(!flagged && bestFlagged));
            if (replaces)
            {
                found = true;
                bestFlagged = flagged;
                bestDistance = distance;
                // Each candidate is measured from the unmoved position p, so offsets replace one
                // another and do not add up.
                best = p - e;
            }
        }

        // Emptied so that the reused list does not hold on to components of a preview that will be
        // destroyed.
        _points.Clear();
        return found ? best : p;
    }
}
