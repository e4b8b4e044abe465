using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;
using Ovra.Scores;

namespace Ovra.Tools;

/// <summary>What a confirm committed before its spawn, taken back when the spawn fails and builds nothing.</summary>
public sealed partial class BuildingTool
{
    private PlacementCommit? _pendingCommit;

    /// <summary>Remembers the counters a confirm is about to change.</summary>
    private void BeginCommit(int score)
    {
        MiscTrackerManager counters = RootManager.GetManager<MiscTrackerManager>();
        _pendingCommit = new PlacementCommit(
            score,
            0,
            counters.GetInt(MiscTrackerManager.ISLANDS_HIGHEST_SCORE_BUILDING),
            counters.GetInt(MiscTrackerManager.BUILDINGS_SCORING_OVER_THRESHOLD_IN_A_ROW));
    }

    private void CommitTradingPostBonus(int bonus)
    {
        if (_pendingCommit is { } commit)
        {
            _pendingCommit = commit with { TradingPostBonus = bonus };
        }
    }

    /// <summary>
    /// A spawn that ended without a building: the buffered score, the trading-post bonus and the counters go back
    /// to what they were and the spawned list returns to its pool. A spawner that undid its own building has taken
    /// back the score and the bonus already, so only the counters are set back.
    /// </summary>
    private void RollBackFailedSpawn(BuildingSpawner spawner)
    {
        spawner.DisposeList();
        if (_pendingCommit is not { } commit)
        {
            return;
        }

        _pendingCommit = null;

        // The counters are set back to what they held, which an undo of the building cannot do exactly.
        MiscTrackerManager counters = RootManager.GetManager<MiscTrackerManager>();
        counters.Set(MiscTrackerManager.ISLANDS_HIGHEST_SCORE_BUILDING, commit.HighestBefore);
        counters.Set(MiscTrackerManager.BUILDINGS_SCORING_OVER_THRESHOLD_IN_A_ROW, commit.RowBefore);
        if (spawner.UndidFailedSpawn)
        {
            return;
        }

        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        scores.TakeBackBufferedScore(commit.Score);
        if (commit.TradingPostBonus > 0)
        {
            scores.DecreaseTradingPostScore(commit.TradingPostBonus);
        }
    }

    private readonly record struct PlacementCommit(int Score, int TradingPostBonus, int HighestBefore, int RowBefore);
}
