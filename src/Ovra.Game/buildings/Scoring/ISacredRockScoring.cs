namespace Ovra.Buildings;

/// <summary>
/// What the scoring asks of the island-property building manager. That manager implements it and is found among the
/// game's managers; with none registered no building is a sacred rock.
/// </summary>
public interface ISacredRockScoring
{
    /// <summary>The score a completed sacred rock adds.</summary>
    int SacredRockScoreReward { get; }

    /// <summary>Whether <paramref name="building"/> is a sacred rock that a bonus of <paramref name="score"/> completes.</summary>
    bool BuildingIsSacredRockAndWillExplode(Building building, int score);
}
