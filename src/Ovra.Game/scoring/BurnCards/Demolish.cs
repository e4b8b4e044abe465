using Ovra.Tools;

namespace Ovra.BurnCards;

/// <summary>Opens the demolish tool; each demolition gives back part of the building's score less the rest.</summary>
public sealed class Demolish : ToolBurnCard
{
    public int DemolishMask { get; set; }

    /// <summary>The cursor texture's name while the tool is open.</summary>
    public string? DemolishCursor { get; set; }

    /// <summary>Fraction of the demolished building's score taken off the total.</summary>
    public float ScoreReturnAmount { get; set; } = 0.5f;

    public bool AllowDemolishEnviromentBuildings { get; set; }

    public override string GetTooltip() => BurnCardFormat.Format(DisplayDescription.Value, BurnCardFormat.Percent(1f - ScoreReturnAmount));

    protected override ITool CreateTool() => new DemolishTool(DemolishMask, DemolishCursor, AllowDemolishEnviromentBuildings, ScoreReturnAmount);
}
