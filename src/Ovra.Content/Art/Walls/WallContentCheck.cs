using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Content.Art.Walls;

/// <summary>
/// What a wall type needs to be built at all: the wall rule that finds its path, the wall spawner and wall art on
/// every art object, whose piece templates carry the renderers and the collider the art reads.
/// </summary>
public static class WallContentCheck
{
    public const int TOWER_RENDERERS = 3;

    public static void Check(AssetDatabase database, List<ContentError> errors)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (BuildingSetting type in database.GetAll<BuildingSetting>())
        {
            bool hasRule = type.PlacementRules.Any(r => r is ValidateWall);
            bool hasSpawner = type.OverrideSpawner is WallPlacement;
            bool hasArt = type.ArtPrefabs.Any(a => a?.GetComponent<WallArt>() != null);
            if (!hasRule && !hasSpawner && !hasArt)
            {
                continue;
            }

            string file = database.EntryOf(type)?.File ?? "buildings";
            string name = type.AssetName;
            if (!hasRule)
            {
                errors.Add(new ContentError(file, "data.placementRules", $"The wall type {name} needs a {nameof(ValidateWall)} rule to find its path."));
            }

            if (!hasSpawner)
            {
                errors.Add(new ContentError(file, "data.overrideSpawner", $"The wall type {name} needs the {nameof(WallPlacement)} spawner to be built along its path."));
            }

            for (int i = 0; i < type.ArtPrefabs.Length; i++)
            {
                string field = $"data.artPrefabs[{i}]";
                if (type.ArtPrefabs[i] == null)
                {
                    continue;
                }

                if (type.ArtPrefabs[i].GetComponent<WallArt>() is not { } art)
                {
                    errors.Add(new ContentError(file, field, $"The art {type.ArtPrefabs[i].Name} of the wall type {name} has no {nameof(WallArt)}."));
                    continue;
                }

                CheckPiece(art.OuterTowerPrefab, "outer tower", TOWER_RENDERERS, file, field, errors);
                CheckPiece(art.InnerTowerPrefab, "inner tower", TOWER_RENDERERS, file, field, errors);
                CheckPiece(art.SegmentPrefab, "segment", 1, file, field, errors);
                CheckPiece(art.GatePrefab, "gate", TOWER_RENDERERS, file, field, errors);
                CheckLength(art.SegmentPrefab, art.GatePrefab, file, field, errors);
            }
        }
    }

    /// <summary>
    /// The lit shader bends a segment between its ends by where each vertex lies along the unit length, and stretches
    /// only the gate's vertices beyond the clip to the towers: a piece of another length would not meet them.
    /// </summary>
    private static void CheckLength(SceneObject? segment, SceneObject? gate, string file, string field, List<ContentError> errors)
    {
        const float TOLERANCE = 0.001f;
        if (segment != null && ReachAlong(segment) is var (segmentMin, segmentMax)
            && (MathF.Abs(segmentMin + WallArt.SEGMENT_HALF_LENGTH) > TOLERANCE || MathF.Abs(segmentMax - WallArt.SEGMENT_HALF_LENGTH) > TOLERANCE))
        {
            errors.Add(new ContentError(file, field, $"The segment template '{segment.Name}' spans {segmentMin:0.###} to {segmentMax:0.###} along its length; it must span -{WallArt.SEGMENT_HALF_LENGTH} to {WallArt.SEGMENT_HALF_LENGTH} to be stretched between its points."));
        }

        if (gate != null && ReachAlong(gate) is var (gateMin, gateMax) && (gateMin > -WallArt.GATE_CLIP || gateMax < WallArt.GATE_CLIP))
        {
            errors.Add(new ContentError(file, field, $"The gate template '{gate.Name}' spans {gateMin:0.###} to {gateMax:0.###} along its length; its end pieces must reach past {WallArt.GATE_CLIP} on both sides to stretch to the towers."));
        }
    }

    /// <summary>The lowest and highest z of the piece's meshes, each in its own mesh space as the shader sees it; none without vertices.</summary>
    private static (float Min, float Max)? ReachAlong(SceneObject piece)
    {
        var renderers = new List<MeshRenderer>();
        piece.GetComponentsInChildren(renderers, includeInactive: true);
        float min = float.PositiveInfinity;
        float max = float.NegativeInfinity;
        foreach (MeshRenderer renderer in renderers)
        {
            foreach (Vector3 vertex in renderer.Mesh?.Vertices ?? [])
            {
                min = MathF.Min(min, vertex.Z);
                max = MathF.Max(max, vertex.Z);
            }
        }

        return min <= max ? (min, max) : null;
    }

    private static void CheckPiece(SceneObject? piece, string kind, int renderers, string file, string field, List<ContentError> errors)
    {
        if (piece == null)
        {
            errors.Add(new ContentError(file, field, $"The wall art has no {kind} template."));
            return;
        }

        var found = new List<MeshRenderer>();
        piece.GetComponentsInChildren(found, includeInactive: true);
        if (found.Count < renderers)
        {
            errors.Add(new ContentError(file, field, $"The {kind} template '{piece.Name}' has {found.Count} renderers; it needs at least {renderers}."));
        }

        if (piece.GetComponentInChildren<Collider>(includeInactive: true) == null)
        {
            errors.Add(new ContentError(file, field, $"The {kind} template '{piece.Name}' has no collider."));
        }
    }
}
