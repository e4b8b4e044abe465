using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Tools;

namespace Ovra.BurnCards;

/// <summary>Opens the spirit tool: a tapped building that can take a spirit gets one and scores the spirit score.</summary>
public sealed class Spirit : ToolBurnCard
{
    public int DemolishMask { get; set; }

    public string? DemolishCursor { get; set; }

    public bool AllowEnviromentBuildings { get; set; }

    public override string GetTooltip()
    {
        int score = RootManager.HasInstance ? RootManager.FindManager<SpiritManager>()?.SpiritScore ?? 0 : 0;
        return BurnCardFormat.Format(DisplayDescription.Value, score);
    }

    protected override ITool CreateTool() => new SpiritTool(DemolishMask, DemolishCursor, AllowEnviromentBuildings);
}
