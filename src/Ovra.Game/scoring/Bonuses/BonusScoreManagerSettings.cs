using Ovra.Engine.Assets;

namespace Ovra.Scores.Bonus;

/// <summary>The end-of-island bonuses in the order they are calculated and shown.</summary>
public sealed class BonusScoreManagerSettings : DataAsset
{
    public List<BonusScore> BonusScores { get; set; } = new();
}
