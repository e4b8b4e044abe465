/*
 * Works out the points one neighbouring building gives a placement preview and reports them along
 * the way. The relation comes from the type's score matrix; a line-of-sight ray, a distance curve,
 * unique bonuses and a blacklist then change the number in that fixed order. A result other than 0
 * is announced and added to the type's tracking list, except that a neighbour with a spirit may be
 * parked for the later spirit decision. This working state sits on the building type, so a new
 * computation must start with the type's lists reset.
 */
using System.Numerics;
using Ovra.Engine.Physics;

namespace Ovra.Buildings;

/// <summary>What one neighbouring building adds to the score of a placement of the type, with the preview's events.</summary>
public static class NeighbourScoring
{
    /// <summary>
    /// Shorter vectors are not divided by their length, which at zero would give the ray a NaN
    /// direction.
    /// </summary>
    private const float MIN_DIRECTION_LENGTH = 0.00001f;
    /// <summary>
    /// Caps the sight ray at about 316.2 units, however far apart the two buildings are.
    /// </summary>
    private static readonly float MAX_HIT_DISTANCE = MathF.Sqrt(99999f);

    // One filter serves every line-of-sight ray; scoring runs on the main thread only.
    private static readonly LineOfSightFilter SightFilter = new();

    /// <summary>The neighbour's score for a placement of <paramref name="type"/>, by the first matrix entry for its type.</summary>
    public static int GetScoreForBuilding(this BuildingSetting type, BuildingSetting currentBuilding, BuildingReference otherBuilding, Vector3 otherPosition, Vector3 myPosition, float radiusMod, int zeroScoreBonus)
    {
        BuildingSetting? otherType = otherBuilding.Setting;
        if (otherType == null)
        {
            return 0;
        }

        return type.GetScore(type.GetMatrixEntry(otherType), currentBuilding, otherBuilding, otherPosition, myPosition, radiusMod, zeroScoreBonus);
    }

    /// <summary>The first matrix entry for <paramref name="otherType"/>, or an in-range entry worth 0; cached until the type's look-up is reset.</summary>
    internal static ScoreMatrixEntry GetMatrixEntry(this BuildingSetting type, BuildingSetting otherType)
    {
        Dictionary<BuildingSetting, ScoreMatrixEntry> lookUp = type.ScoreLookUp;
        if (lookUp.TryGetValue(otherType, out ScoreMatrixEntry? cached))
        {
            return cached;
        }

        ScoreMatrixEntry? found = null;
        foreach (ScoreMatrixEntry entry in type.ScoreMatrix)
        {
            // Types are compared by reference, and the break lets an earlier entry win over a
            // later one for the same type.
            if (ReferenceEquals(entry.Building, otherType))
            {
                found = entry;
                break;
            }
        }

        // The fallback is cached too, so a type absent from the matrix is searched for once rather
        // than for each neighbour.
        found ??= new ScoreMatrixEntry { Type = ScoreMatrixType.InRange, Score = 0 };
        lookUp.Add(otherType, found);
        return found;
    }

    /// <summary>The neighbour's score for a placement of <paramref name="type"/> under the given relation.</summary>
    public static int GetScore(this BuildingSetting type, ScoreMatrixEntry entry, BuildingSetting currentBuilding, BuildingReference otherBuilding, Vector3 otherPosition, Vector3 myPosition, float radiusMod, int zeroScoreBonus)
    {
        Building? neighbour = otherBuilding.Building;
        if (neighbour == null)
        {
            return 0;
        }

        BuildingSetting otherType = neighbour.Setting;
        int e = entry.Score;
        // The bonus replaces a score of exactly 0: with a bonus of 2, entries of 0, 5 and -3 start
        // as 2, 5 and -3.
        if (e == 0 && zeroScoreBonus != 0)
        {
            e = zeroScoreBonus;
        }

        // A twin scored here brings its per-twin amount along. GetTotalPlacedScore skips the twins
        // in the tracking list, so the amount is not paid twice.
        if (type.TotalPlacedBuildingScore != 0 && ReferenceEquals(entry.Building, type))
        {
            e += type.TotalPlacedBuildingScore;
        }

        bool uniqueApplies = true;
        if (entry.Type is ScoreMatrixType.LineOfSight or ScoreMatrixType.LineOfSightPreferClose or ScoreMatrixType.LineOfSightPreferFar)
        {
            // The check overwrites e on both paths that continue, so what the two steps above put
            // in does not survive a line-of-sight relation.
            LineOfSight sight = type.CheckLineOfSight(entry, otherBuilding, otherPosition, myPosition, radiusMod, ref e);
            if (sight == LineOfSight.Blocked)
            {
                return 0;
            }

            uniqueApplies = sight != LineOfSight.OtherBuilding;
        }

        // Zero and negative scores skip the curve. The casts drop the fraction: a score of 5 with
        // a curve value of 0.75 gives 3.75, which becomes 3.
        if (entry.ShouldModifyByCurve() && e >= 1)
        {
            float d = Vector3.Distance(otherPosition, myPosition);
            if (entry.Type is ScoreMatrixType.DistancePreferClose or ScoreMatrixType.LineOfSightPreferClose)
            {
                e = (int)(Curve(type.ScoreCurveClose, type, "close").Evaluate(Ratio(d, type.MaxDistanceClose)) * e);
            }

            if (entry.Type is ScoreMatrixType.DistancePreferFar or ScoreMatrixType.LineOfSightPreferFar)
            {
                e = (int)(Curve(type.ScoreCurveFar, type, "far").Evaluate(Ratio(d, type.MaxDistanceFar)) * e);
            }
        }

        if (uniqueApplies && !otherType.IsEnviromental && !otherType.IgnoredInUniqueScoring && type.DuplicateTracker is { } tracker)
        {
            // Add returns true for the first building of a type and false for later ones. As this
            // follows the curve, distance does not shrink the bonus, and a neighbour worth 0 can
            // still end up with points.
            e += tracker.Add(otherType) ? type.UniqueBonus : type.UniqueRepeatBonus;
        }

        // The blacklist cancels a loss, and it is tested after the unique bonus: -1 with a bonus
        // of 2 is 1 and passes by. Under a preview modifier the neighbour is tracked with 0, which
        // also keeps a twin out of GetTotalPlacedScore.
        if (e < 0 && type.ScoreBlacklist is { } blacklist && blacklist.Contains(otherType))
        {
            if (type.CurrentModifier != ScorePreviewModifier.None)
            {
                type.RaiseScoreModifierInReach(new ScoreModifierEventInfo { CenterPosition = GetPosition(otherBuilding, otherPosition, myPosition), Modifier = type.CurrentModifier });
                type.ScoreTracking?.Add((neighbour, 0));
            }

            return 0;
        }

        // A neighbour worth 0 gets no popup, is not tracked and is not parked, so it does not
        // compete for the spirit bonus.
        if (e == 0)
        {
            return 0;
        }

        var info = new ScoreEventInfo { Score = e, CenterPosition = GetPosition(otherBuilding, otherPosition, myPosition), Modifier = ScorePreviewModifier.None };
        // Popup and tracking wait until HandleSpiritScoreCheck knows which carrier is nearest. The
        // points are returned now, so that method must return the bonus alone.
        if (currentBuilding.CanGetSpirit && ScoringServices.Spirits is { } spirits && spirits.HaveSpirit(neighbour))
        {
            type.ResetSpiritScoreTracker();
            type.SpiritScores!.Add((neighbour, info));
            return e;
        }

        type.RaiseScoreInReach(info);
        type.ScoreTracking?.Add((neighbour, e));
        return e;
    }

    /// <summary>Where a neighbour's popup shows: above its position, or above the wall point nearest the preview.</summary>
    public static Vector3 GetPosition(BuildingReference otherBuilding, Vector3 otherPosition, Vector3 myPosition)
    {
        Building? neighbour = otherBuilding.Building;
        if (neighbour == null)
        {
            return otherPosition;
        }

        // The text offset is given in the building's own axes, so it has to turn with the
        // building.
        Vector3 offset = Vector3.Transform(neighbour.Setting.ScoreBonusTextOffset, otherBuilding.Transform.Rotation);
        var half = new Vector3(0f, neighbour.Height * 0.5f, 0f);
        IWallScoring? wall = neighbour.WallScoring;
        Vector3 basePoint = wall != null ? wall.ClosestPointOnWall(myPosition) : otherPosition;
        return basePoint + offset + half;
    }

    /// <summary>Whether <paramref name="collider"/> belongs to a building of an environmental type.</summary>
    internal static bool IsEnvironmental(Collider collider, out BuildingReference? reference)
    {
        // The search goes up through the parents, so a collider on a child object still finds its
        // building. The reference is null when there is none, and the answer is then false.
        reference = collider.SceneObject.GetComponentInParent<BuildingReference>();
        return reference?.Setting is { IsEnviromental: true };
    }

    /// <summary>
    /// Casts one ray from the preview's offset point towards the neighbour's target point and
    /// rewrites e to match what it meets. The offsets set the direction, while the reach is the
    /// distance between the two base positions.
    /// </summary>
    private static LineOfSight CheckLineOfSight(this BuildingSetting type, ScoreMatrixEntry entry, BuildingReference otherBuilding, Vector3 otherPosition, Vector3 myPosition, float radiusMod, ref int e)
    {
        BuildingSetting otherType = otherBuilding.Setting!;
        Vector3 start = myPosition + type.LineOfSightOffset;
        Vector3 toTarget = otherPosition + otherType.LineOfSightTargetOffset - start;
        float targetLength = toTarget.Length();
        float length = Vector3.Distance(myPosition, otherPosition);
        RaycastHit hit = default;
        // Set before the cast, or an environmental neighbour would be filtered out of its own
        // check. Clearing it afterwards keeps the static filter from holding on to a building.
        SightFilter.Target = otherBuilding;
        bool found = targetLength > MIN_DIRECTION_LENGTH
            && Physics.Raycast(start, toTarget / targetLength, out hit, MathF.Min(length, MAX_HIT_DISTANCE), type.lineOfSightMask, SightFilter);
        SightFilter.Target = null;
        if (!found)
        {
            e = 0;
            return LineOfSight.Free;
        }

        Vector3 hitPoint = hit.Point;
        BuildingReference? chosenReference = hit.Collider!.SceneObject.GetComponentInParent<BuildingReference>();
        if (chosenReference == null)
        {
            return LineOfSight.Blocked;
        }

        // Only a modifier above 1 changes the score: 4 becomes 6 at 1.5 and stays 4 at 0.8.
        e = radiusMod > 1f ? (int)(entry.Score * radiusMod) : entry.Score;
        if (!ReferenceEquals(chosenReference, otherBuilding))
        {
            e = 0;
            return LineOfSight.OtherBuilding;
        }

        // The line is decided on the score before the curve, which may still bring it down to 0.
        if (e >= 1)
        {
            type.RaiseScoreLineCheck(new ScoreLineEventInfo { Start = start, End = hitPoint, IsGood = true, RayType = type.LineOfSightMaterialType });
        }

        return LineOfSight.Neighbour;
    }

    private static float Ratio(float distance, float maxDistance)
    {
        // 0 / 0 is NaN and counts as no distance. Ratios above 1 are not capped, and a positive
        // distance over a maximum of 0 reaches the curve as infinity.
        float ratio = distance / maxDistance;
        return float.IsNaN(ratio) ? 0f : MathF.Max(0f, ratio);
    }

    /// <summary>
    /// Asked for only once a positive score needs the curve, so a type lacking one throws at that
    /// moment and not when it is loaded.
    /// </summary>
    private static Ovra.Scores.ScriptableCurve Curve(Ovra.Scores.ScriptableCurve? curve, BuildingSetting type, string which) =>
        curve ?? throw new InvalidOperationException("Building type '" + type.AssetName + "' scores a " + which + " relation but has no " + which + " curve.");

    private enum LineOfSight
    {
        /// <summary>The ray met nothing, or only environmental buildings: 0, with the unique bonus.</summary>
        Free,

        /// <summary>Terrain or scenery without a building in front: 0 and nothing else.</summary>
        Blocked,

        /// <summary>Another building in front: 0, without the unique bonus.</summary>
        OtherBuilding,

        /// <summary>The neighbour itself is the closest hit.</summary>
        Neighbour,
    }

    /// <summary>Environmental buildings do not block a line of sight, unless the one hit is the neighbour itself.</summary>
    private sealed class LineOfSightFilter : IRaycastFilter
    {
        public BuildingReference? Target { get; set; }

        public bool Accepts(Collider collider) => !IsEnvironmental(collider, out BuildingReference? reference) || ReferenceEquals(reference, Target);
    }
}
