namespace Ovra.BurnCards;

/// <summary>Passive: the next placement's score is multiplied, truncated toward zero.</summary>
public sealed class ScoreMultiplier : BurnCard
{
    public float Multiplier { get; set; } = 1.5f;

    public override string GetTooltip() => BurnCardFormat.Format(DisplayDescription.Value, BurnCardFormat.PercentAbove(Multiplier));
}
