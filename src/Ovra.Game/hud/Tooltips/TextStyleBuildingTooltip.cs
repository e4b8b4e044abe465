/*
 * Supplies the text rows for the shared tooltip layout, whose Show asks for a column height per
 * side, then hands over one pooled label per entry, special entries before score relations. Labels
 * are reused, so both setters overwrite text and colour.
 */
using System.Globalization;
using Ovra.Buildings;
using Ovra.Engine;
using Ovra.Engine.UI;

namespace Ovra.UI.Tooltips;

/// <summary>The default look of a building tooltip's entries: one text row per entry, up to seven to a column.</summary>
public sealed class TextStyleBuildingTooltip : BuildingTooltipLayout<Label>
{
    public const int MAX_TEXTS_PER_COLUMN = 7;


    /// <summary>Row alpha for a type the player cannot get now.</summary>
    public float UnavailableAlpha { get; set; } = 0.5f;

    public List<Label> Texts => Shown;

    /// <summary>
    /// Evens out the columns: 8 entries need two columns, so each holds 4 rather than 7 and 1.
    /// </summary>
    public static int GetMaxNumEntriesPerColumn(int numEntries) => BalancedPerColumn(numEntries, MAX_TEXTS_PER_COLUMN);

    protected override int GetMaxPerColumn(int numEntries) => GetMaxNumEntriesPerColumn(numEntries);

    protected override void SetSpecialEntry(Label entry, SpecialTooltipEntry special, bool positive, Color color)
    {
        string score = special.DisplayScore.ToString(CultureInfo.InvariantCulture);
        // The side the entry was listed on decides the prefix, not the sign of its score.
        entry.Text = positive
            ? BuildingTooltip.ASTERISK + special.TextEntryLocalizedString.Value + " <b>" + BuildingTooltip.PREFIX_POSITIVE + score + "</b>"
            : BuildingTooltip.ASTERISK + special.TextEntryLocalizedString.Value + " <b>" + score + "</b>";
        entry.Color = color.WithAlpha(1f);
    }

    protected override void SetMatrixEntry(Label entry, ScoreMatrixEntry matrixEntry, Color positiveColor, Color negativeColor)
    {
        // Zero counts as a gain, matching how Show picks the side.
        bool gain = matrixEntry.Score >= 0;
        // Never null here, because Shows drops relations without a building.
        BuildingSetting building = matrixEntry.Building!;
        entry.Text = (matrixEntry.ShowAsterisk ? BuildingTooltip.ASTERISK : string.Empty) + building.Name.Value + " <b>"
            + (gain ? BuildingTooltip.PREFIX_POSITIVE : BuildingTooltip.PREFIX_NEGATIVE) + matrixEntry.Score.ToString(CultureInfo.InvariantCulture) + "</b>";
        entry.Color = (gain ? positiveColor : negativeColor).WithAlpha(BuildingTooltip.BuildingAvailable(building) ? 1f : UnavailableAlpha);
    }
}
