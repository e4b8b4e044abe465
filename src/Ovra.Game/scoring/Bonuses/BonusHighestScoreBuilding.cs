/*
 * Scales the tracker's best-placement counter by Modifier and drops any fraction, so a counter of
 * 37 at the default 2 pays 74, with no multiplier part.
 */
using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;

namespace Ovra.Scores.Bonus;

/// <summary>Points from the island's best single placement.</summary>
public sealed class BonusHighestScoreBuilding : BonusScore
{
    public float Modifier { get; set; } = 2f;

    public override void Calculate()
    {
        _currentScore = (int)(Modifier * Counter(MiscTrackerManager.ISLANDS_HIGHEST_SCORE_BUILDING));
        _currentMultiplier = 0f;
    }

    private static int Counter(string key) => RootManager.GetManager<MiscTrackerManager>().GetInt(key);
}
