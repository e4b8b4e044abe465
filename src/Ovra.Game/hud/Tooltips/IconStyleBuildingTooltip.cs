using Ovra.Buildings;
using Ovra.Engine;

namespace Ovra.UI.Tooltips;

/// <summary>The icon look of a building tooltip's entries: one cell per entry, three or four to a column.</summary>
public sealed class IconStyleBuildingTooltip : BuildingTooltipLayout<BuildingTooltipIconEntry>
{
    public const int MAX_ICONS_PER_COLUMN = 4;
    public const int MAX_ICONS_PER_COLUMN_FEW_THRESHOLD = 10;
    public const int MAX_ICONS_PER_COLUMN_UNDER_FEW_THRESHOLD = 3;

    public List<BuildingTooltipIconEntry> IconEntries => Shown;

    /// <summary>Up to ten cells go three to a column, more go four.</summary>
    public static int GetMaxNumEntriesPerColumn(int numEntries) =>
        BalancedPerColumn(numEntries, numEntries <= MAX_ICONS_PER_COLUMN_FEW_THRESHOLD ? MAX_ICONS_PER_COLUMN_UNDER_FEW_THRESHOLD : MAX_ICONS_PER_COLUMN);

    protected override int GetMaxPerColumn(int numEntries) => GetMaxNumEntriesPerColumn(numEntries);

    protected override void SetSpecialEntry(BuildingTooltipIconEntry entry, SpecialTooltipEntry special, bool positive, Color color) =>
        entry.Init(special.Icon, special.Mask, special.DisplayScore, color, true);

    protected override void SetMatrixEntry(BuildingTooltipIconEntry entry, ScoreMatrixEntry matrixEntry, Color positiveColor, Color negativeColor)
    {
        BuildingSetting building = matrixEntry.Building!;
        entry.Init(building, matrixEntry.Score, positiveColor, negativeColor, matrixEntry.ShowAsterisk, BuildingTooltip.BuildingAvailable(building));
    }
}
