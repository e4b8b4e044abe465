using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;

namespace Ovra.Tools;

/// <summary>
/// Base of the tools that pick a placed building under the pointer (demolish, spirit, bargain): the nearest hit
/// that a tool does not skip decides, and the outline follows the pick. The score displays listen to its events.
/// </summary>
public abstract class ScorePreviewTool
{
    public const int RAY_HIT_BUFFER_SIZE = 512;

    public const int OVERLAP_BUFFER_SIZE = 32;

    public const float PICK_RAY_LENGTH = 100_000f;

    protected readonly RaycastHit[] _raycastHits = new RaycastHit[RAY_HIT_BUFFER_SIZE];

    protected readonly Collider?[] _overlapHit = new Collider?[OVERLAP_BUFFER_SIZE];

    private readonly bool _searchHitObject;

    private Building? _previousBuilding;

    /// <param name="searchHitObject">The building reference may sit on the hit object itself, not only on its ancestors.</param>
    protected ScorePreviewTool(bool searchHitObject)
    {
        _searchHitObject = searchHitObject;
    }

    /// <summary>The building under the pointer and the score change it stands for.</summary>
    public event Action<Building, int>? OnHoverBuilding;

    /// <summary>The score change to preview, raised every frame by the tools that preview one.</summary>
    public event Action<int>? OnPreviewScore;

    /// <summary>The building outlined last, or null.</summary>
    public Building? HighlightedBuilding => _previousBuilding;

    /// <summary>How a hit on this building (null: a hit on no building) is taken.</summary>
    protected abstract PickKind Classify(Building? building);

    /// <summary>The building the nearest hit that is not skipped gives, or null when that hit blocks or nothing is hit.</summary>
    protected Building? Pick(Ray ray, int mask)
    {
        int count = Physics.RaycastNonAlloc(ray, _raycastHits, PICK_RAY_LENGTH, mask);
        float nearest = float.PositiveInfinity;
        Building? pick = null;
        for (int i = 0; i < count; i++)
        {
            ref RaycastHit hit = ref _raycastHits[i];
            if (hit.Distance >= nearest || hit.SceneObject is not { } hitObject)
            {
                continue;
            }

            Building? building = FindBuilding(hitObject);
            PickKind kind = Classify(building);
            if (kind == PickKind.Skip)
            {
                continue;
            }

            nearest = hit.Distance;
            pick = kind == PickKind.Candidate ? building : null;
        }

        return pick;
    }

    /// <summary>Outlines the target when it changed; clears the outline when there is none.</summary>
    protected void Highlight(Building? target)
    {
        if (ReferenceEquals(target, _previousBuilding))
        {
            return;
        }

        OutlineManager? outlines = RootManager.FindManager<OutlineManager>();
        if (target == null)
        {
            outlines?.ClearHighlight();
        }
        else
        {
            outlines?.HighlightBuilding(target);
        }

        _previousBuilding = target;
    }

    /// <summary>Empties the collider buffer, forgets the outline and restores the default cursor.</summary>
    protected void ExitPick()
    {
        Array.Clear(_overlapHit);
        _previousBuilding = null;
        RootManager.FindManager<Core.Input.CursorManager>()?.SetDefault();
        RootManager.FindManager<OutlineManager>()?.ClearHighlight();
    }

    protected void RaiseHoverBuilding(Building building, int score) => OnHoverBuilding?.Invoke(building, score);

    protected void RaisePreviewScore(int score) => OnPreviewScore?.Invoke(score);

    private Building? FindBuilding(SceneObject hitObject)
    {
        SceneObject? start = _searchHitObject ? hitObject : hitObject.Transform.Parent?.SceneObject;
        return start?.GetComponentInParent<BuildingReference>()?.Building;
    }
}
