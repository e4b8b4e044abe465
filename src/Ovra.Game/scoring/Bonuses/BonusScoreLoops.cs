using Ovra.Core.ManagerSystem;

namespace Ovra.Scores.Bonus;

/// <summary>A multiplier growing with the overscore loops reached past the first.</summary>
public sealed class BonusScoreLoops : BonusScore
{
    public float Modifier { get; set; } = 0.15f;

    public override void Calculate()
    {
        _currentScore = 0;
        _currentMultiplier = Math.Max(0f, Modifier * (RootManager.GetManager<ScoreManager>().OverscoreLevel - 1));
    }
}
