using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;

namespace Ovra.Scores.Bonus;

/// <summary>A multiplier growing with the buildings placed on the island.</summary>
public sealed class BonusBuildingsPlaced : BonusScore
{
    public float Modifier { get; set; } = 0.005f;

    public override void Calculate()
    {
        _currentScore = 0;
        _currentMultiplier = Modifier * Counter(MiscTrackerManager.BUILDINGS_PLACED);
    }

    private static int Counter(string key) => RootManager.GetManager<MiscTrackerManager>().GetInt(key);
}
