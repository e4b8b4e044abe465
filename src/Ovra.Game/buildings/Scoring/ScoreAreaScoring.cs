/*
 * Turns a type's score areas into points through physics queries, and settles two terms that need
 * the whole preview: placed twins and the spirit bonus. Radius areas pass each building they find
 * to the neighbour scoring, while height, view and surface areas compute their points directly.
 * The queries share static hit buffers on BuildingSetting, so these methods must not run at the
 * same time, and they empty the entries they used. HandleSpiritScoreCheck belongs after the areas,
 * and GetTotalPlacedScore after that, because it skips the buildings already tracked.
 */
using System.Numerics;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Environment;
using Ovra.Tools;

namespace Ovra.Buildings;

/// <summary>The score areas of a type (spheres, height, view fans, surface feelers), its twins and the spirit decision.</summary>
public static class ScoreAreaScoring
{
    /// <summary>
    /// A squared distance: hits beyond about 1,000 units are not chosen as the nearest one.
    /// </summary>
    private const float MAX_VIEW_HIT_SQUARED_DISTANCE = 999999f;
    /// <summary>
    /// Raises the start of each feeler and its popup. The lift uses up part of the feeler's length.
    /// </summary>
    private const float FEELER_LIFT = 2f;
    private const float FEELER_INSIDE_RADIUS = 0.1f;
    private const float FEELER_UP_LENGTH = 1000f;
    private const float FEELER_SIDE_LENGTH = 10000f;
    private const float FEELER_INFINITE_LENGTH = 99999f;
    private const int FEELER_UP_LAYERS = (1 << 8) | (1 << 25) | (1 << 31);
    private const int FEELER_DOWN_LAYERS = (1 << 8) | (1 << 31);

    /// <summary>The summed neighbour scores of the buildings a radius area overlaps, each reference once.</summary>
    public static int GetScoreFromRadius(this BuildingSetting type, ScoreArea area, BuildingSetting currentBuilding, BuildingToolState state, int mask, float radiusMod)
    {
        if (area.Type != ScoreAreaType.Radius || state.Transform == null)
        {
            return 0;
        }

        // Outside all-scoring mode this is 0, which GetScore treats as no bonus.
        int zero = state.AllScoring ? state.AllScoringZeroScoreBonus : 0;
        // The offset turns with the preview and moves only the sphere. Distances to neighbours are
        // still measured from the preview's own position.
        Vector3 centre = state.Transform.TransformPoint(area.Offset);
        Vector3 myPosition = state.Transform.Position;
        int count = Physics.OverlapSphereAll(centre, area.Radius * radiusMod, ref BuildingSetting.RadiusHits, mask);
        // Read after the query, because the field is passed by reference and may hold a different
        // array by then.
        Collider?[] hits = BuildingSetting.RadiusHits;
        int sum = 0;
        using PooledHashset<BuildingReference> seen = PooledHashset<BuildingReference>.Get();
        for (int i = 0; i < count; i++)
        {
            Collider hit = hits[i]!;
            // A live owner on the collider saves the walk up through the parents.
            BuildingReference? reference = hit.Owner is BuildingReference { IsAlive: true } owner ? owner : hit.SceneObject.GetComponentInParent<BuildingReference>();
            // Cleared before any continue, so the static buffer does not keep colliders after the
            // call.
            hits[i] = null;
            Building? building = reference?.Building;
            // A building with several colliders turns up several times, and the set stops the
            // repeats. It lasts for one call, so a building inside two radius areas scores in
            // both.
            if (building == null || building.IsHidden || seen.Contains(reference!) || !building.IsVisibleAboveSurface())
            {
                continue;
            }

            int s = type.GetScoreForBuilding(currentBuilding, reference!, reference!.Transform.Position, myPosition, radiusMod, zero);
            seen.Add(reference);
            // A result of 0, which includes a cancelled loss, puts the building in neither list.
            if (s > 0)
            {
                state.PositiveScoreBuildings.Add(building);
            }
            else if (s < 0)
            {
                state.NegativeScoreBuildings.Add(building);
            }

            sum += s;
        }

        return sum;
    }

    /// <summary>The height curve at the preview's height over the area's maximum, times the area's score.</summary>
    public static int GetScoreFromHeight(this BuildingSetting type, ScoreArea area, Vector3 myPosition)
    {
        if (area.Type is not (ScoreAreaType.HeightPreferGround or ScoreAreaType.HeightPreferSky))
        {
            return 0;
        }

        float t = 0f;
        // A maximum of 0 skips the division and leaves t at 0, so a ground area reads the curve at
        // 1 and a sky area at 0.
        if (area.MaxHeight != 0)
        {
            t = myPosition.Y / area.MaxHeight;
            t = Mathf.Clamp01(float.IsNaN(t) ? 1f : t);
        }

        // At height 5 with a maximum of 20, t is 0.25 for a sky area and 0.75 for a ground area. A
        // curve value of 0.75 and a height score of 10 then give 7.5, cut to 7.
        if (area.Type == ScoreAreaType.HeightPreferGround)
        {
            t = 1f - t;
        }

        Ovra.Scores.ScriptableCurve curve = type.ScoreCurveHeight
            ?? throw new InvalidOperationException("Building type '" + type.AssetName + "' has a height area but no height curve.");
        return (int)(curve.Evaluate(t) * area.HeightScore);
    }

    /// <summary>The score of a fan of view rays; also records the share of rays that scored.</summary>
    public static int GetScoreFromView(this BuildingSetting type, ScoreArea area, Vector3 myPosition)
    {
        if (area.Type is not (ScoreAreaType.ViewPreferFree or ScoreAreaType.ViewPreferObstructed))
        {
            return 0;
        }

        int n = area.ViewNumberOfRays;
        if (n <= 0)
        {
            // No rays, no share: a plain 0 rather than the 0 / 0 that would leave the share undefined.
            type.PercentageOfPositiveScoringViewRays = 0f;
            return 0;
        }

        // The rays share a full circle: 36 of them stand 10 degrees apart.
        float step = 360f / n;
        Vector3 origin = myPosition + area.Offset;
        // Successful layers must be in the mask too, or a ray would pass through them and could
        // not report them as the nearest hit.
        int mask = type.lineOfSightMask | type.lineOfSightViewSuccessfulMask;
        RaycastHit[] hits = BuildingSetting.RaycastHits;
        int positives = 0;
        int sum = 0;
        for (int i = 0; i < n; i++)
        {
            float yaw = step * i;
            float pitch = 0f;
            // In the Y plane the offset shifts where the fan starts; in any other plane it tilts
            // each ray up or down.
            if (area.ViewPlane == ViewPlane.Y)
            {
                yaw += area.ViewAngleOffset;
            }
            else
            {
                pitch = area.ViewAngleOffset;
            }

            Vector3 direction = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(pitch, yaw, 0f)));
            int count = Physics.RaycastNonAlloc(origin, direction, hits, area.Radius, mask);
            // Stays -1 when nothing counts as being in the way. The loop goes over all hits
            // because environmental buildings are passed over and the nearest of the rest decides,
            // whatever order the hits come in.
            int chosen = -1;
            float best = MAX_VIEW_HIT_SQUARED_DISTANCE;
            for (int h = 0; h < count; h++)
            {
                Collider? collider = hits[h].Collider;
                if (collider == null || NeighbourScoring.IsEnvironmental(collider, out _))
                {
                    continue;
                }

                float squared = Vector3.DistanceSquared(origin, hits[h].Point);
                if (squared < best)
                {
                    best = squared;
                    chosen = h;
                }
            }

            // An obstructed area pays for any remaining hit. A free area pays for an open ray, or
            // for one whose nearest hit is on a successful layer, so a building in front of such a
            // layer costs the ray its points.
            bool scores = area.Type == ScoreAreaType.ViewPreferObstructed
                ? chosen >= 0
                : chosen < 0 || (type.lineOfSightViewSuccessfulMask & (1 << hits[chosen].Collider!.SceneObject.Layer)) != 0;
            // A ray with a negative score per ray still adds to the sum, but is neither counted as
            // positive nor shown as good.
            bool good = scores && area.ViewScorePerRay > 0;
            if (scores)
            {
                sum += area.ViewScorePerRay;
            }

            if (good)
            {
                positives++;
            }

            // Draws one kind of ray only: the good ones for a Positive preview type, the others
            // for any other value.
            if (good == (area.RayPreviewType == LinePreviewType.Positive))
            {
                Vector3 end = chosen >= 0 ? hits[chosen].Point : origin + direction * area.Radius;
                type.RaiseScoreLineCheck(new ScoreLineEventInfo { Start = origin, End = end, IsGood = good, RayType = type.LineOfSightMaterialType });
            }

            Array.Clear(hits, 0, count);
        }

        // The cast avoids integer division: 9 good rays out of 36 give 0.25 instead of 0.
        type.PercentageOfPositiveScoringViewRays = (float)positives / n;
        return sum;
    }

    /// <summary>The score of a circle of downward feelers that find a surface of the area's layers below them.</summary>
    public static int GetScoreFromSurface(this BuildingSetting type, ScoreArea area, Vector3 myPosition, Transform myTransform)
    {
        if (area.Type != ScoreAreaType.SurfaceFeelers)
        {
            return 0;
        }

        // This setting is global, so the old value is kept and put back in the finally block for
        // other queries.
        bool hitBackfaces = Physics.QueriesHitBackfaces;
        Physics.QueriesHitBackfaces = true;
        Collider?[] inside = BuildingSetting.RadiusHits;
        int sum = 0;
        try
        {
            int n = area.NumberOfFeelers;
            for (int i = 0; i < n; i++)
            {
                // With 4 feelers the angles are 0, 90, 180 and 270 degrees, the first pointing
                // along +Z and the second along +X. With 0 feelers the loop, and so the division,
                // is not reached.
                float angle = 2f * MathF.PI / n * i;
                // Only the centre can turn with the building; the circle around it stays on the
                // world axes.
                Vector3 basePoint = area.FeelerRotateWithBuilding ? myTransform.TransformPoint(area.Offset) : myPosition + area.Offset;
                Vector3 point = basePoint + new Vector3(MathF.Sin(angle) * area.Radius, FEELER_LIFT, MathF.Cos(angle) * area.Radius);
                if (StartsInsideBuilding(point, inside) || IsEnclosed(point))
                {
                    continue;
                }

                // Measured from the lifted point, so a length of 5 reaches 3 below the base point.
                float length = area.FeelerInfiniteRange ? FEELER_INFINITE_LENGTH : area.ScoreRayLength;
                // The ray looks at more layers than the area pays for, and its first hit decides:
                // a surface outside FeelerMask hides a paying one beneath it.
                if (Physics.Raycast(point, -Vector3.UnitY, out RaycastHit hit, length, BuildingManager.AllSurfaces | FEELER_DOWN_LAYERS)
                    && (area.FeelerMask & (1 << hit.Collider!.SceneObject.Layer)) != 0)
                {
                    sum += area.ScorePerFeeler;
                    type.RaiseScoreInReach(new ScoreEventInfo { Score = area.ScorePerFeeler, CenterPosition = hit.Point + new Vector3(0f, FEELER_LIFT, 0f) });
                }
            }
        }
        finally
        {
            Physics.QueriesHitBackfaces = hitBackfaces;
            // StartsInsideBuilding leaves its colliders in the shared buffer, so it is emptied
            // once after the last feeler.
            Array.Clear(inside);
        }

        return sum;
    }

    /// <summary>The twins' term: <see cref="BuildingSetting.TotalPlacedBuildingScore"/> for each placed building of the type not already scored as a neighbour.</summary>
    public static int GetTotalPlacedScore(this BuildingSetting type)
    {
        if (type.TotalPlacedBuildingScore == 0)
        {
            return 0;
        }

        using PooledHashset<Building> tracked = PooledHashset<Building>.Get();
        // Tracked twins had the amount added in GetScore. With 5 twins placed, 2 of them tracked
        // and an amount of 3, this method adds 9.
        if (type.ScoreTracking is { } tracking)
        {
            foreach ((Building building, int _) in tracking)
            {
                tracked.Add(building);
            }
        }

        int sum = 0;
        using PooledList<Building> twins = RootManager.GetManager<BuildingManager>().GetAllBuildingsOfType(type);
        foreach (Building twin in twins)
        {
            if (tracked.Contains(twin))
            {
                continue;
            }

            sum += type.TotalPlacedBuildingScore;
            type.RaiseScoreInReach(new ScoreEventInfo { Score = type.TotalPlacedBuildingScore, CenterPosition = PopupPosition(twin) });
        }

        return sum;
    }

    /// <summary>Parks a neighbour carrying a spirit for the spirit decision.</summary>
    public static void AddSpiritScore(this BuildingSetting type, Building building, Vector3 position, int score)
    {
        type.ResetSpiritScoreTracker();
        // The position only places the popup. The choice of the nearest carrier uses the
        // building's own position.
        type.SpiritScores!.Add((building, new ScoreEventInfo { Score = score, CenterPosition = position }));
    }

    /// <summary>
    /// Gives the spirit bonus to the parked neighbour nearest <paramref name="currentPosition"/>, raises every parked
    /// popup and tracks every parked neighbour; returns the spirit bonus, or 0 when none was parked.
    /// </summary>
    public static int HandleSpiritScoreCheck(this BuildingSetting type, Vector3 currentPosition, out Building? spiritBuilding)
    {
        spiritBuilding = null;
        PooledList<(Building Building, ScoreEventInfo Info)>? parked = type.SpiritScores;
        if (parked == null)
        {
            return 0;
        }

        int chosen = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < parked.Count; i++)
        {
            float squared = Vector3.DistanceSquared(parked[i].Building.Transform.Position, currentPosition);
            // The strict comparison gives a tie to the neighbour parked first.
            if (squared < best)
            {
                best = squared;
                chosen = i;
            }
        }

        // Without a spirit manager the bonus is 0, yet the nearest carrier is still chosen and
        // shown with the icon.
        int spiritScore = chosen >= 0 ? ScoringServices.Spirits?.SpiritScore ?? 0 : 0;
        List<(Building Building, int Score)>? tracking = type.ScoreTracking;
        for (int i = 0; i < parked.Count; i++)
        {
            (Building building, ScoreEventInfo info) = parked[i];
            if (i == chosen)
            {
                // Changed before the popup and the tracking entry, so both carry the bonus and a
                // sacred rock's sum includes it.
                info.Score += spiritScore;
                info.ShowSpiritIcon = true;
                spiritBuilding = building;
            }

            type.RaiseScoreInReach(info);
            tracking?.Add((building, info.Score));
        }

        // The type keeps its list for the next computation; emptied, it holds no neighbour for a second check.
        parked.Clear();
        // The neighbours' own points were returned when they were parked. With A worth 3, B worth
        // 5 and nearer, and a bonus of 10, B shows 15, A shows 3, and 10 is returned.
        return chosen >= 0 ? spiritScore : 0;
    }

    /// <summary>Where a popup over a placed building shows: its offset turned with the art, half its height up.</summary>
    internal static Vector3 PopupPosition(Building building) =>
        building.Transform.Position
        + Vector3.Transform(building.Setting.ScoreBonusTextOffset, building.Transform.Rotation)
        + new Vector3(0f, building.Height * 0.5f, 0f);

    private static bool StartsInsideBuilding(Vector3 point, Collider?[] buffer)
    {
        // A small sphere stands in for a point test. Only the first count entries belong to this
        // query; later ones may be left from an earlier feeler.
        int count = Physics.OverlapSphereNonAlloc(point, FEELER_INSIDE_RADIUS, buffer, BuildingManager.BuildingMask);
        bool inside = false;
        for (int i = 0; i < count && !inside; i++)
        {
            // Buildings whose topmost object has a Hideable do not count. The loop ends at the
            // first one that does.
            inside = Root(buffer[i]!.SceneObject).GetComponent<Hideable>() == null;
        }

        return inside;
    }

    private static bool IsEnclosed(Vector3 point)
    {
        // With nothing overhead the point is open, and the sideways rays are not needed.
        if (!Physics.Raycast(point, Vector3.UnitY, out RaycastHit above, FEELER_UP_LENGTH, BuildingManager.BuildingMask | BuildingManager.AllSurfaces | FEELER_UP_LAYERS))
        {
            return false;
        }

        Collider roof = above.Collider!;
        // Both rays test the roof's collider alone, so it must also lie on both sides along X to
        // enclose the point. Other walls nearby play no part.
        return roof.Raycast(new Ray(point, -Vector3.UnitX), out _, FEELER_SIDE_LENGTH)
            && roof.Raycast(new Ray(point, Vector3.UnitX), out _, FEELER_SIDE_LENGTH);
    }

    private static SceneObject Root(SceneObject sceneObject)
    {
        Transform transform = sceneObject.Transform;
        // Climbs to the topmost parent; an object without a parent is its own root.
        while (transform.Parent != null)
        {
            transform = transform.Parent;
        }

        return transform.SceneObject;
    }
}
