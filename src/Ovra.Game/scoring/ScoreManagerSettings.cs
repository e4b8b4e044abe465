namespace Ovra.Scores;

/// <summary>The authored settings of the score manager.</summary>
public sealed class ScoreManagerSettings
{
    /// <summary>The cap of the trading-post score.</summary>
    public int MaxTradingPostScore { get; set; } = 50;
}
