using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;

namespace Ovra.Scores.Bonus;

/// <summary>Points per temple of the whole game, paid again on every island.</summary>
public sealed class BonusTotalTemple : BonusScore
{
    public int ScorePerTemple { get; set; } = 8;

    public override void Calculate()
    {
        _currentScore = ScorePerTemple * Counter(MiscTrackerManager.TOTAL_NR_OF_TEMPELS);
        _currentMultiplier = 0f;
    }

    private static int Counter(string key) => RootManager.GetManager<MiscTrackerManager>().GetInt(key);
}
