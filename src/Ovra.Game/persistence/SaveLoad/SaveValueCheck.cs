/*
 * Walks a deserialized save and reports the first value out of range as a message, or null when it
 * finds none. Problem chains the table checks with ??, so a later check runs only after the
 * earlier ones returned null. Those checks pass single values to the small helpers near the end,
 * such as Position, Amount and BuildingId, which return null or a finished sentence. A missing
 * manager table counts as no problem. Building ids are judged against the length of the save's own
 * building list, so several checks receive that count. Where carries the label that a failed value
 * puts into its message.
 */
using System.Globalization;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Island.Generation;

namespace Ovra.Core.SaveLoad;

/// <summary>
/// Checks the values of a verified save before any manager reads them: positions and angles finite and on the
/// map, scales positive and finite, scores and counters within what a game can reach, building ids that name a
/// building, enums and union tags that name a member. The buffer check only proves the file can be read; this
/// proves that reading it builds a sane game.
/// </summary>
public static class SaveValueCheck
{
    /// <summary>More points than any wall path holds.</summary>
    public const int MAX_WALL_PATH_POINTS = 4_096;

    /// <summary>More spirits than ever stand on one building.</summary>
    public const int MAX_SPIRITS_ON_BUILDING = 64;

    /// <summary>Farther than any island reaches from the origin.</summary>
    public const float MAX_COORDINATE = 100_000f;

    /// <summary>Larger than any scale a building or a piece of scenery takes.</summary>
    public const float MAX_SCALE = 1_000f;

    /// <summary>Beyond every score, threshold and counter a game reaches, yet far from the ends of an int.</summary>
    public const int MAX_AMOUNT = 100_000_000;

    /// <summary>The first problem found, or null when every value is sane.</summary>
    public static string? Problem(SerializedGameState save)
    {
        // The accessors read from the buffer as they are called, so an exception can come out of
        // any check below.
        try
        {
            // The order decides which problem is reported when a save has several: a bad building
            // hides a bad score. The checks depend on no earlier one having run, since the
            // building count is read afresh from the save.
            return BuildingsProblem(save.BuildingManager)
                ?? ScoreProblem(save.ScoreManager)
                ?? IslandProblem(save.LevelGenerationManager)
                ?? PropertiesProblem(save.PropertiesBuildingManager, BuildingCount(save))
                ?? ActivePropertyProblem(save.IslandPropertiesManager)
                ?? SubmergedProblem(save.SubmergedIslandsManager, BuildingCount(save))
                ?? SpiritsProblem(save.SpiritManager, BuildingCount(save))
                ?? TrackersProblem(save.MiscTrackerManager)
                ?? ButtonsProblem(save.BuildingRewardManager, save.BurnCardManager)
                ?? UndoProblem(save.BuildingRewardManager?.Undo);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            // A read that throws becomes a problem text like a bad value, so the caller has one
            // result to test. Exceptions of other types than those in the filter pass through to
            // the caller.
            return "A value of the save cannot be read: " + e.Message;
        }
    }

    /// <summary>
    /// Without a building table the count is 0, and BuildingId then accepts nothing but -1. A
    /// spirit that names building 0 is refused in such a save.
    /// </summary>
    private static int BuildingCount(SerializedGameState save) => save.BuildingManager?.BuildingsLength ?? 0;

    /// <summary>
    /// Checks each building's own values, then the ids of its children, then the extra data that
    /// its union tag announces.
    /// </summary>
    private static string? BuildingsProblem(SerializedBuildingManager? table)
    {
        if (table is not { } manager)
        {
            return null;
        }

        // Ids are compared with the full list length, so a child may name a building that stands
        // later in the list than its parent.
        int count = manager.BuildingsLength;
        for (int i = 0; i < count; i++)
        {
            // An entry that reads as null is skipped, yet it still counts towards the length that
            // ids are checked against.
            if (manager.Buildings(i) is not { } b)
            {
                continue;
            }

            // One label serves the whole building. With swaps in a different ending, so building 3
            // yields "building 3" here and "building 3 score" below.
            var where = new Where("building ", i);
            // The ?? chain stops at the first message, so the values after a bad one are not read.
            string? problem = Position(b.Position, where) ?? Angles(b.Rotation, where) ?? Scale(b.Scale, where)
                ?? Amount(b.Score, where.With(" score")) ?? Amount(b.TradingPostScore, where.With(" trading-post score"))
                ?? Finite(b.ColliderModifier, where.With(" collider modifier"))
                ?? Amount(b.NatureInteractions, where.With(" nature interactions"));
            if (problem != null)
            {
                return problem;
            }

            for (int c = 0; c < b.ChildedBuildingsLength; c++)
            {
                // With five buildings, a child id from -1 to 4 passes, while 5 gives "building 3
                // child names building 5 of 5."
                if (BuildingId(b.ChildedBuildings(c), count, where.With(" child")) is { } child)
                {
                    return child;
                }
            }

            // The tag comes from the file and may hold a number that no enum member has. A new
            // kind of building data needs its own case here, or saves that carry it end in the
            // default branch and are refused.
            switch (b.SpecializedDataType)
            {
                case SpecializedBuildingData.NONE:
                    break;
                case SpecializedBuildingData.SerializedWallPath when b.SpecializedData<SerializedWallPath>() is { } wall:
                    // The length is tested before the loop, so an oversized path is refused
                    // without reading its points. Exactly 4096 points still pass.
                    if (wall.PointsLength > MAX_WALL_PATH_POINTS)
                    {
                        return where + " holds a wall path of " + wall.PointsLength + " points; a wall has at most " + MAX_WALL_PATH_POINTS + ".";
                    }

                    for (int p = 0; p < wall.PointsLength; p++)
                    {
                        if (Position(wall.Points(p), where.With(" wall point ", p)) is { } point)
                        {
                            return point;
                        }
                    }

                    break;
                // Links of a chain are building ids and follow the same rule as children: -1 or an
                // index into the building list.
                case SpecializedBuildingData.SerializedChainScore when b.SpecializedData<SerializedChainScore>() is { } chain:
                    for (int l = 0; l < chain.BuildingsLength; l++)
                    {
                        if (BuildingId(chain.Buildings(l), count, where.With(" chain link")) is { } link)
                        {
                            return link;
                        }
                    }

                    break;
                // Reached when the tag is a known one but its table is absent, because the guarded
                // cases above did not match. Such a building passes; without this case it would
                // fall to the default branch and be reported as an unknown kind.
                case SpecializedBuildingData.SerializedWallPath or SpecializedBuildingData.SerializedChainScore:
                    break;
                default:
                    return where + " carries data of kind " + (int)b.SpecializedDataType + ", which does not exist.";
            }
        }

        return null;
    }

    /// <summary>
    /// Each number is held to the range of IsAmount, which is symmetric, so negative scores down to
    /// -100,000,000 pass too.
    /// </summary>
    private static string? ScoreProblem(SerializedScoreManager? table)
    {
        if (table is not { } s)
        {
            return null;
        }

        return Amount(s.Score, "the score") ?? Amount(s.IslandScore, "the island score")
            ?? Amount(s.NextPackTargetScore, "the next pack target") ?? Amount(s.NextPackStartScore, "the next pack start")
            ?? Amount(s.PackLevel, "the pack level") ?? Amount(s.TradingPostScore, "the trading-post score")
            ?? Amount(s.PackScore, "the pack score") ?? Amount(s.BurnCardPackRewardCounter, "the boon-pack reward counter")
            ?? Amount(s.OverscoreLevel, "the overscore level");
    }

    /// <summary>
    /// Checks the start position, map bounds and island index first, then each piece of scenery.
    /// Both corners of the bounds share one label, so the message shows the bad coordinates but not
    /// which corner they belong to.
    /// </summary>
    private static string? IslandProblem(SerializedLevelGenerationManager? table)
    {
        if (table is not { } island)
        {
            return null;
        }

        string? problem = Position(island.StartPosition, "the start position") ?? Position(island.BoundsMin, "the map bounds")
            ?? Position(island.BoundsMax, "the map bounds") ?? Amount(island.IslandIndex, "the island index");
        if (problem != null)
        {
            return problem;
        }

        for (int i = 0; i < island.EnvironmentsLength; i++)
        {
            // The label is built anew for each helper call, which costs little: it is a struct,
            // and its text is put together only on failure.
            if (island.Environments(i) is { } e
                && (Position(e.Position, new Where("scenery ", i)) ?? Angles(e.Rotation, new Where("scenery ", i)) ?? Scale(e.Scale, new Where("scenery ", i))) is { } scenery)
            {
                return scenery;
            }
        }

        return null;
    }

    /// <summary>
    /// Problem is carried through the whole method. Each loop has "problem == null" in its
    /// condition, so the first message ends its loop, skips the later ones and is returned at the
    /// bottom.
    /// </summary>
    private static string? PropertiesProblem(SerializedPropertiesBuildingManager? table, int buildings)
    {
        if (table is not { } p)
        {
            return null;
        }

        string? problem = Amount(p.LeylineScoreLimit, "the leyline score limit") ?? Amount(p.LeylineRewardsQueued, "the queued leyline rewards")
            ?? Amount(p.LeylineScoreThreshold, "the leyline threshold") ?? PropertyBuilding(p.Leyline, buildings, "the leyline");
        for (int i = 0; problem == null && i < p.SacredRocksLength; i++)
        {
            problem = PropertyBuilding(p.SacredRocks(i), buildings, new Where("sacred rock ", i));
        }

        for (int i = 0; problem == null && i < p.LeylinePartsLength; i++)
        {
            // A part that reads as null leaves problem at null, and the loop goes on to the next
            // one.
            if (p.LeylineParts(i) is { } part)
            {
                problem = Finite(part.CurrentGlow, "a leyline glow") ?? Finite(part.CurrentFade, "a leyline fade");
            }
        }

        for (int i = 0; problem == null && i < p.LeylineDelayedRewardsLength; i++)
        {
            problem = Finite(p.LeylineDelayedRewards(i), "a leyline reward delay");
        }

        for (int i = 0; problem == null && i < p.SacredRockDelaysLength; i++)
        {
            if (p.SacredRockDelays(i) is { } delay)
            {
                problem = Finite(delay.Delay, "a sacred-rock delay");
            }
        }

        return problem;
    }

    /// <summary>
    /// Shared by the leyline and the sacred rocks. The plain label goes to BuildingId, giving for
    /// example "sacred rock 2 names building 9 of 5.", while the numbers get an ending that tells
    /// them apart. An absent table passes.
    /// </summary>
    private static string? PropertyBuilding(SerializedPropertiesBuilding? table, int buildings, Where where) =>
        table is { } b
            ? Amount(b.Score, where.With(" score")) ?? BuildingId(b.BuildingId, buildings, where) ?? Amount(b.LastScoreGained, where.With(" last score"))
                ?? Finite(b.CurrentValue, where.With(" value")) ?? Finite(b.DesiredValue, where.With(" target value"))
            : null;

    /// <summary>
    /// The stored number is cast to the enum, which C# allows for values without a member, so
    /// Enum.IsDefined has to settle whether it names one.
    /// </summary>
    private static string? ActivePropertyProblem(SerializedIslandPropertiesManager? table) =>
        table is { } p && !Enum.IsDefined((IslandPropertiesType)p.ActiveProperty)
            ? "The save names island property " + p.ActiveProperty + ", which does not exist."
            : null;

    /// <summary>
    /// Checks the movement values and step counters of each island, then the ids of the buildings
    /// on it. These ids index the save's building list, not the island's own.
    /// </summary>
    private static string? SubmergedProblem(SerializedSubmergedIslandsManager? table, int buildings)
    {
        if (table is not { } manager)
        {
            return null;
        }

        for (int i = 0; i < manager.IslandsLength; i++)
        {
            if (manager.Islands(i) is not { } island)
            {
                continue;
            }

            var where = new Where("submerged island ", i);
            // The four floats share the bare island label, so their message gives the value but
            // not the field it came from.
            string? problem = Finite(island.CurrentY, where) ?? Finite(island.Speed, where) ?? Finite(island.StepAmount, where)
                ?? Finite(island.StartY, where) ?? Amount(island.Steps, where.With(" steps")) ?? Amount(island.CurrentStep, where.With(" step"))
                ?? Amount(island.DelayStep, where.With(" delay"));
            for (int b = 0; problem == null && b < island.BuildingsLength; b++)
            {
                problem = BuildingId(island.Buildings(b), buildings, where);
            }

            if (problem != null)
            {
                return problem;
            }
        }

        return null;
    }

    /// <summary>
    /// Both the current and the previous building of a spirit must be -1 or a valid index. The
    /// first spirit that breaks this ends the search.
    /// </summary>
    private static string? SpiritsProblem(SerializedSpiritManager? table, int buildings)
    {
        if (table is not { } manager)
        {
            return null;
        }

        for (int i = 0; i < manager.SpiritsLength; i++)
        {
            if (manager.Spirits(i) is { } spirit
                && (BuildingId(spirit.BuildingIndex, buildings, new Where("spirit ", i)) ?? BuildingId(spirit.BuildingPrevIndex, buildings, new Where("spirit ", i))) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? TrackersProblem(SerializedMiscTrackerManager? table)
    {
        if (table is not { } manager)
        {
            return null;
        }

        for (int i = 0; i < manager.TrackersLength; i++)
        {
            // The key is read from the file only for the message.
            if (manager.Trackers(i) is { } tracker && !IsAmount(tracker.Value))
            {
                // IsAmount has already failed here, so Amount is sure to return a message. Testing
                // first keeps the label from being joined for sound counters.
                return Amount(tracker.Value, "the counter \"" + tracker.Key + "\"");
            }
        }

        return null;
    }

    /// <summary>
    /// Covers the two toolbars together. The boon table is looked at only when the reward table is
    /// absent or sound.
    /// </summary>
    private static string? ButtonsProblem(SerializedBuildingRewardManager? rewards, SerializedBurnCardManager? boons)
    {
        if (rewards is { } r)
        {
            string? problem = Amount(r.OwnedBuildingPacks, "the owned building packs") ?? Amount(r.NumRerolls, "the rerolls")
                ?? Amount(r.NumBargains, "the bargains");
            for (int i = 0; problem == null && i < r.BuildingButtonsLength; i++)
            {
                // A button that reads as null counts as amount 0, which passes.
                problem = Amount(r.BuildingButtons(i)?.Amount ?? 0, new Where("toolbar button ", i));
            }

            if (problem != null)
            {
                return problem;
            }
        }

        if (boons is { } b)
        {
            string? problem = Amount(b.OwnedBurnCardPacks, "the owned boon packs");
            for (int i = 0; problem == null && i < b.BurnCardButtonsLength; i++)
            {
                problem = Amount(b.BurnCardButtons(i)?.Amount ?? 0, new Where("boon button ", i));
            }

            return problem;
        }

        return null;
    }

    /// <summary>
    /// Checks the record that lets a demolition be undone. The union tag selects whether a building
    /// or a wall was demolished; both share the Demolition helper, and a wall has its path checked
    /// as well.
    /// </summary>
    private static string? UndoProblem(SerializedUndo? table)
    {
        if (table is not { } undo)
        {
            return null;
        }

        const string WHERE = "the demolition undo";
        switch (undo.BurnCardUndoType)
        {
            case SpecializedBurnCardUndoData.SerializedDemolishBuilding:
                // A tag without its record is a problem here, unlike in BuildingsProblem, where a
                // known tag with an absent table is let through.
                if (undo.BurnCardUndo<SerializedDemolishBuilding>() is not { } b)
                {
                    return WHERE + " has no record.";
                }

                return Demolition(b.Position, b.Rotation, b.Scale, b.Score, b.ScoreRemoved, b.SpiritCount);
            case SpecializedBurnCardUndoData.SerializedDemolishWall:
                if (undo.BurnCardUndo<SerializedDemolishWall>() is not { } w)
                {
                    return WHERE + " has no record.";
                }

                string? problem = Demolition(w.Position, w.Rotation, w.Scale, w.Score, w.ScoreRemoved, w.SpiritCount);
                if (problem != null || w.PathLength > MAX_WALL_PATH_POINTS)
                {
                    // A bad value found by Demolition takes precedence over the path length, as ??
                    // falls back to the length message only when problem is null.
                    return problem ?? WHERE + " holds a path of " + w.PathLength + " points; a wall has at most " + MAX_WALL_PATH_POINTS + ".";
                }

                for (int i = 0; problem == null && i < w.PathLength; i++)
                {
                    // The index of -1 leaves out the first number, so the label reads "the
                    // demolition undo path point 3".
                    problem = Position(w.Path(i), new Where(WHERE, -1, " path point ", i));
                }

                return problem;
            default:
                return null;
        }

        // Takes plain values because the two record types have no common base to pass. Spirits
        // must lie between 0 and 64, both included; a negative count is refused, which Amount
        // alone would allow.
        static string? Demolition(SerializedFloat3? position, SerializedFloat3? rotation, SerializedFloat3? scale, int score, int removed, int spirits) =>
            Position(position, WHERE) ?? Angles(rotation, WHERE) ?? Finite3(scale, WHERE + " scale")
                ?? Amount(score, WHERE + " score") ?? Amount(removed, WHERE + " score removed")
                ?? (spirits is >= 0 and <= MAX_SPIRITS_ON_BUILDING ? null : WHERE + " gives back " + spirits + " spirits.");
    }

    /// <summary>
    /// Holds each component to -1000 to 1000. Unlike Scale, it lets zero and negative components
    /// pass.
    /// </summary>
    private static string? Finite3(SerializedFloat3? value, Where where) =>
        value is { } v && !(InRange(v.X, MAX_SCALE) && InRange(v.Y, MAX_SCALE) && InRange(v.Z, MAX_SCALE))
            ? where + " is (" + v.X + ", " + v.Y + ", " + v.Z + ")."
            : null;

    /// <summary>
    /// The limit applies to each axis by itself, not to the distance from the origin. An absent
    /// struct passes, here and in the other two helpers for angles and scales.
    /// </summary>
    private static string? Position(SerializedFloat3? value, Where where) =>
        value is { } v && !(InRange(v.X, MAX_COORDINATE) && InRange(v.Y, MAX_COORDINATE) && InRange(v.Z, MAX_COORDINATE))
            ? where + " lies at (" + v.X + ", " + v.Y + ", " + v.Z + "), off any map."
            : null;

    /// <summary>
    /// Angles need only be finite; 725 degrees or -90 pass.
    /// </summary>
    private static string? Angles(SerializedFloat3? value, Where where) =>
        value is { } v && !(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
            ? where + " is turned by (" + v.X + ", " + v.Y + ", " + v.Z + ")."
            : null;

    private static string? Scale(SerializedFloat3? value, Where where) =>
        value is { } v && !(IsScale(v.X) && IsScale(v.Y) && IsScale(v.Z))
            ? where + " has the scale (" + v.X + ", " + v.Y + ", " + v.Z + ")."
            : null;

    /// <summary>
    /// Besides NaN and infinity this refuses finite values beyond MAX_AMOUNT in either direction,
    /// so a delay of 1e9 is reported.
    /// </summary>
    private static string? Finite(float value, Where where) => float.IsFinite(value) && MathF.Abs(value) <= MAX_AMOUNT ? null : where + " is " + value + ".";

    /// <summary>Whether a score or counter is one a game can reach.</summary>
    public static bool IsAmount(int value) => value is >= -MAX_AMOUNT and <= MAX_AMOUNT;

    /// <summary>
    /// Accepts a plain string as label through Where's implicit conversion, so fixed names and
    /// numbered entries use the same helper.
    /// </summary>
    private static string? Amount(int value, Where where) => IsAmount(value) ? null : where + " is " + value + ".";

    /// <summary>
    /// The id -1 passes for any count, which lets a field name no building. With a count of 0 it is
    /// the sole id accepted.
    /// </summary>
    private static string? BuildingId(int id, int count, Where where) => id >= -1 && id < count ? null : where + " names building " + id + " of " + count + ".";

    private static bool InRange(float value, float limit) => float.IsFinite(value) && MathF.Abs(value) <= limit;

    /// <summary>
    /// Zero is refused and 1000 is still accepted.
    /// </summary>
    private static bool IsScale(float value) => float.IsFinite(value) && value > 0f && value <= MAX_SCALE;

    /// <summary>
    /// Where a value sits in the save ("building 3 wall point 7"), put into words only when the value is wrong, so
    /// checking a sound save builds no strings.
    /// </summary>
    private readonly struct Where(string head, int index = -1, string tail = "", int subIndex = -1)
    {
        /// <summary>
        /// Lets callers pass a bare string where a label is expected. Both indexes stay at -1, so
        /// ToString returns the text unchanged.
        /// </summary>
        public static implicit operator Where(string text) => new(text);

        /// <summary>
        /// Replaces the ending and the second index instead of adding to them; calling it twice
        /// keeps only the last ending. The head and first index carry over.
        /// </summary>
        public Where With(string tail, int subIndex = -1) => new(head, index, tail, subIndex);

        /// <summary>
        /// An index below 0 means there is none and prints nothing, while index 0 is printed, as in
        /// "building 0".
        /// </summary>
        public override string ToString() =>
            head + (index >= 0 ? index.ToString(CultureInfo.InvariantCulture) : string.Empty) + tail
            + (subIndex >= 0 ? subIndex.ToString(CultureInfo.InvariantCulture) : string.Empty);
    }
}
