/*
 * Pays Modifier points per counted interaction, so 7 interactions at the default 10 give 70; the
 * zero multiplier keeps BonusScoreManager from adding a percentage share to it.
 */
using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;

namespace Ovra.Scores.Bonus;

/// <summary>Points per nature interaction on the island.</summary>
public sealed class BonusNatureInteraction : BonusScore
{
    public float Modifier { get; set; } = 10f;

    public override void Calculate()
    {
        _currentScore = (int)(Modifier * Counter(MiscTrackerManager.NATURE_INTERACTIONS));
        _currentMultiplier = 0f;
    }

    private static int Counter(string key) => RootManager.GetManager<MiscTrackerManager>().GetInt(key);
}
