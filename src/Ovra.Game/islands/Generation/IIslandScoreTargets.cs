namespace Ovra.Island.Generation;

/// <summary>
/// The score rows of the current island's level settings. The level generation manager implements it and is found
/// among the game's managers; with none registered the island has no target and no boon packs.
/// </summary>
public interface IIslandScoreTargets
{
    /// <summary>Index of the current island, 0 for the first.</summary>
    int IslandIndex { get; }

    int GetTargetScoreToCompleteIsland();

    int GetOverscoreModifier();

    /// <summary>The boon packs of an overscore loop (0 before the target), never below 0.</summary>
    int GetNumBurnCardsOnIsland(int overscoreLevel);
}
