namespace Ovra.BurnCards;

/// <summary>Passive: the next placement's base score changes and every relation that would score 0 scores a bonus instead.</summary>
public sealed class AllScoring : BurnCard
{
    public int BaseScoreDelta { get; set; }

    public int ZeroScoreBonus { get; set; }

    public override string GetTooltip() => BurnCardFormat.Format(DisplayDescription.Value, ZeroScoreBonus, Wrapped());

    public override string GetAlternateTooltip() => BurnCardFormat.Format(AlternateDisplayDescription.Value, ZeroScoreBonus, Wrapped());

    private string Wrapped() => BurnCardFormat.Format("<nobr>{0}</nobr>", BaseScoreDelta);
}
