/*
 * Turns the island's count of used boon cards into a flat score without a multiplier, dropping any
 * fraction: three cards at 25 points give 75.
 */
using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;

namespace Ovra.Scores.Bonus;

/// <summary>Points per boon card used on the island.</summary>
public sealed class BonusBoonsUsed : BonusScore
{
    public float Modifier { get; set; } = 25f;

    public override void Calculate()
    {
        _currentScore = (int)(Modifier * Counter(MiscTrackerManager.BOONS_USED_ON_ISLAND));
        _currentMultiplier = 0f;
    }

    private static int Counter(string key) => RootManager.GetManager<MiscTrackerManager>().GetInt(key);
}
