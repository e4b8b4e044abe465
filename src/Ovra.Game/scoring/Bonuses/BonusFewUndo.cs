using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;

namespace Ovra.Scores.Bonus;

/// <summary>Points for each undo left unused below the limit on the island.</summary>
public sealed class BonusFewUndo : BonusScore
{
    public int UndoMax { get; set; } = 3;

    public float FewUndoModifier { get; set; } = 50f;

    public override void Calculate()
    {
        _currentScore = Math.Max(0, (int)(FewUndoModifier * (UndoMax - Counter(MiscTrackerManager.NUMBER_OF_UNDO))));
        _currentMultiplier = 0f;
    }

    private static int Counter(string key) => RootManager.GetManager<MiscTrackerManager>().GetInt(key);
}
