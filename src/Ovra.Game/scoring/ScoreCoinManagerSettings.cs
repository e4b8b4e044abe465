namespace Ovra.Scores;

/// <summary>The authored settings of the score-coin flights.</summary>
public sealed class ScoreCoinManagerSettings
{
}
