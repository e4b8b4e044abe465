using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.Cameras;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Physics;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Tools;

namespace Ovra.TestHost;

/// <summary>
/// Where a scripted run carries a held building so that it may stand there on any island: ring by ring out from the
/// island's start point, the first spot in view that the pointer's ray meets unhidden and no interface covers, that the building's own
/// placement rules accept (a unit to each side too, so the end of the preview's glide cannot tip it), and that lies clear
/// of where the preview stands now on screen, so that carrying it there is a real drag.
/// </summary>
public static class LevelGround
{
    private const float RING_STEP = 1.5f;
    private const int RINGS = 20;
    private const float RAY_HEIGHT = 200f;

    // A fraction of the window's height between the preview and the spot on screen.
    private const float CLEAR_OF_PREVIEW = 0.1f;
    // The preview ends its glide up to about half a unit from the pointer's spot (its grab offset), so the spot must hold a unit around.
    private const float NUDGE = 1f;
    private const float PICK_TOLERANCE = 0.05f;
    private const float SCREEN_MARGIN = 0.1f;
    private const float POINTER_RAY_LENGTH = 1000f;
    private const float AVOID_RADIUS = 4f;

    // Spots offered for a player to weigh: a few around each of the last buildings placed and around the start point.
    private const int SPOT_CENTRES = 4;
    private const int SPOTS_PER_CENTRE = 2;
    private const int SPOT_RINGS = 6;
    private const float SPOT_SPACING = 2f;

    private static readonly RaycastHit[] Hits = new RaycastHit[16];

    /// <summary>The screen point of such a spot for the tool's preview; false when the island has none in view.</summary>
    public static bool TryFind(BuildingTool tool, IReadOnlyList<Vector3> avoid, out Vector2 screen, out Vector3 world)
    {
        screen = default;
        world = default;
        if (tool.State?.Transform is not { } preview)
        {
            return false;
        }

        Camera camera = RootManager.GetManager<CameraManager>().Camera;
        Vector3 held = camera.WorldToScreenPoint(preview.Position);
        float clearance = CLEAR_OF_PREVIEW * Screen.Height;
        Vector3 start = RootManager.GetManager<LevelGenerationManager>().StartPosition;
        Physics.SyncTransforms();
        for (int ring = 0; ring <= RINGS; ring++)
        {
            int steps = Math.Max(1, ring * 8);
            for (int i = 0; i < steps; i++)
            {
                float angle = i * MathF.Tau / steps;
                var above = new Vector3(start.X + (ring * RING_STEP * MathF.Cos(angle)), RAY_HEIGHT, start.Z + (ring * RING_STEP * MathF.Sin(angle)));
                if (Physics.Raycast(above, -Vector3.UnitY, out RaycastHit ground, RAY_HEIGHT * 2f, BuildingManager.AllSurfaces)
                    && !IsNearAny(avoid, ground.Point)
                    && IsInView(camera, ground.Point, out Vector2 point)
                    && Vector2.Distance(point, new Vector2(held.X, held.Y)) >= clearance
                    && PointerMeets(camera, point, ground.Point)
                    && !UiSystem.IsOverInterface(point)
                    && Accepts(tool, ground.Point))
                {
                    screen = point;
                    world = ground.Point;
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Spots where the held building may stand next to what the player built: beside each of the last buildings placed
    /// and around the island's start point, apart from one another, for the player to weigh by the preview's score.
    /// </summary>
    public static void FindSpots(BuildingTool tool, List<(Vector2 Screen, Vector3 World)> spots)
    {
        spots.Clear();
        if (tool.State?.Transform == null)
        {
            return;
        }

        var centres = new List<Vector3>();
        foreach (Building building in RootManager.GetManager<BuildingManager>().Buildings)
        {
            if (building.PlayerPlaced && !building.IsHidden)
            {
                centres.Add(building.Transform.Position);
            }
        }

        centres.RemoveRange(0, Math.Max(0, centres.Count - (SPOT_CENTRES - 1)));
        centres.Reverse();
        centres.Add(RootManager.GetManager<LevelGenerationManager>().StartPosition);
        Camera camera = RootManager.GetManager<CameraManager>().Camera;
        Physics.SyncTransforms();
        foreach (Vector3 centre in centres)
        {
            int found = 0;
            for (int ring = 1; ring <= SPOT_RINGS && found < SPOTS_PER_CENTRE; ring++)
            {
                int steps = ring * 8;
                for (int i = 0; i < steps && found < SPOTS_PER_CENTRE; i++)
                {
                    float angle = i * MathF.Tau / steps;
                    var above = new Vector3(centre.X + (ring * RING_STEP * MathF.Cos(angle)), RAY_HEIGHT, centre.Z + (ring * RING_STEP * MathF.Sin(angle)));
                    if (Physics.Raycast(above, -Vector3.UnitY, out RaycastHit ground, RAY_HEIGHT * 2f, BuildingManager.AllSurfaces)
                        && !IsNear(spots, ground.Point)
                        && IsInView(camera, ground.Point, out Vector2 point)
                        && PointerMeets(camera, point, ground.Point)
                        && !UiSystem.IsOverInterface(point)
                        && Accepts(tool, ground.Point))
                    {
                        spots.Add((point, ground.Point));
                        found++;
                    }
                }
            }
        }
    }

    private static bool IsNear(List<(Vector2 Screen, Vector3 World)> spots, Vector3 spot)
    {
        foreach ((Vector2 _, Vector3 world) in spots)
        {
            if (Vector3.Distance(world, spot) < SPOT_SPACING)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Spots tried before, where the preview would not stand, are left with their surroundings.</summary>
    private static bool IsNearAny(IReadOnlyList<Vector3> avoid, Vector3 spot)
    {
        for (int i = 0; i < avoid.Count; i++)
        {
            if (Vector3.Distance(avoid[i], spot) < AVOID_RADIUS)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsInView(Camera camera, Vector3 world, out Vector2 point)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        point = new Vector2(s.X, s.Y);
        return s.Z > 0f
            && point.X > SCREEN_MARGIN * Screen.Width && point.X < (1f - SCREEN_MARGIN) * Screen.Width
            && point.Y > SCREEN_MARGIN * Screen.Height && point.Y < (1f - SCREEN_MARGIN) * Screen.Height;
    }

    /// <summary>The first thing the pointer's ray meets there, past the preview, is the spot itself and not a roof or hill in front of it.</summary>
    private static bool PointerMeets(Camera camera, Vector2 point, Vector3 spot)
    {
        int count = Physics.RaycastNonAlloc(camera.ScreenPointToRay(point), Hits, POINTER_RAY_LENGTH);
        for (int i = 0; i < count; i++)
        {
            if (!BuildingToolBlueprint.IsPartOfPreview(Hits[i].Transform))
            {
                return Vector3.Distance(Hits[i].Point, spot) <= PICK_TOLERANCE;
            }
        }

        return false;
    }

    private static bool Accepts(BuildingTool tool, Vector3 spot) =>
        tool.DoValidation(spot)
        && tool.DoValidation(spot + new Vector3(NUDGE, 0f, 0f))
        && tool.DoValidation(spot - new Vector3(NUDGE, 0f, 0f))
        && tool.DoValidation(spot + new Vector3(0f, 0f, NUDGE))
        && tool.DoValidation(spot - new Vector3(0f, 0f, NUDGE));
}
