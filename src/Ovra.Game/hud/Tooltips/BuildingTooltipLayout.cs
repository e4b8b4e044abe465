using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Island;

namespace Ovra.UI.Tooltips;

/// <summary>
/// Lays a building type's score entries out as two groups, gains and losses, each in balanced columns of pooled
/// cells. The text and icon styles differ only in their cells and their column height. A type with more entries than
/// the authored pools hold gets more columns and cells from the templates.
/// </summary>
public abstract class BuildingTooltipLayout<TEntry>
    where TEntry : Component
{
    private readonly List<ScoreMatrixEntry> _sortedMatrix = new();
    private readonly List<TEntry> _shown = new();

    public List<ColumnLayout<TEntry>> PositiveColumns { get; } = new();

    public List<ColumnLayout<TEntry>> NegativeColumns { get; } = new();

    /// <summary>Where new gain columns go when the authored ones are full.</summary>
    public Transform? PositiveColumnsParent { get; set; }

    public Transform? NegativeColumnsParent { get; set; }

    /// <summary>An empty column container.</summary>
    public Template? ColumnTemplate { get; set; }

    /// <summary>One cell, carrying the entry component.</summary>
    public Template? EntryTemplate { get; set; }

    public SceneObject? LineDivider { get; set; }

    public SceneObject? Spacer { get; set; }

    public SceneObject? LayoutParent { get; set; }

    public BuildingSetting? LeylineBuildingSetting { get; set; }

    public BuildingSetting? SacredRockBuildingSetting { get; set; }

    /// <summary>The cells currently shown, gains first.</summary>
    protected List<TEntry> Shown => _shown;

    /// <summary>The advance after one placed entry: the next slot, or the top of the next column once this one holds its share.</summary>
    public static void UpdateLayoutCount(ref int count, ref int index, ref int poolIndex, int maxPerColumn)
    {
        count++;
        poolIndex++;
        if (count == maxPerColumn * (index + 1))
        {
            index++;
            poolIndex = 0;
        }
    }

    /// <summary>Hides every shown cell, every column and the whole layout.</summary>
    public void Clear()
    {
        foreach (TEntry entry in _shown)
        {
            entry.SceneObject.SetActive(false);
        }

        HideColumns(PositiveColumns);
        HideColumns(NegativeColumns);
        _shown.Clear();
        LayoutParent?.SetActive(false);
    }

    /// <summary>Lists the type's special entries and its score relations that apply on this island, largest first.</summary>
    public void Show(BuildingSetting type, Color positiveColor, Color negativeColor)
    {
        ArgumentNullException.ThrowIfNull(type);
        int gains = type.SpecialTooltipEntriesPositive.Length;
        int losses = type.SpecialTooltipEntriesNegative.Length;
        if (!type.IgnoreBuildingMatrix)
        {
            IslandProperties property = RootManager.FindManager<IslandPropertiesManager>()?.Active ?? IslandProperties.None;
            foreach (ScoreMatrixEntry entry in type.ScoreMatrix)
            {
                if (!Shows(entry, property))
                {
                    continue;
                }

                _sortedMatrix.Add(entry);
                if (entry.Score < 0)
                {
                    losses++;
                }
                else
                {
                    gains++;
                }
            }
        }

        _sortedMatrix.Sort(BuildingTooltip.CompareScoreMatrixEntries);
        int gainsPerColumn = GetMaxPerColumn(gains);
        int lossesPerColumn = GetMaxPerColumn(losses);
        var gainSide = new Placement(PositiveColumns, PositiveColumnsParent, gainsPerColumn);
        var lossSide = new Placement(NegativeColumns, NegativeColumnsParent, lossesPerColumn);

        foreach (SpecialTooltipEntry special in type.SpecialTooltipEntriesPositive)
        {
            SetSpecialEntry(Take(ref gainSide), special, true, positiveColor);
        }

        foreach (SpecialTooltipEntry special in type.SpecialTooltipEntriesNegative)
        {
            SetSpecialEntry(Take(ref lossSide), special, false, negativeColor);
        }

        foreach (ScoreMatrixEntry entry in _sortedMatrix)
        {
            SetMatrixEntry(Take(ref entry.Score < 0 ? ref lossSide : ref gainSide), entry, positiveColor, negativeColor);
        }

        bool bothSides = gainSide.Placed > 0 && lossSide.Placed > 0;
        Spacer?.SetActive(bothSides);
        LineDivider?.SetActive(bothSides);
        LayoutParent?.SetActive(true);
        _sortedMatrix.Clear();
    }

    /// <summary>Rows per column for this many entries on one side.</summary>
    protected abstract int GetMaxPerColumn(int numEntries);

    protected abstract void SetSpecialEntry(TEntry entry, SpecialTooltipEntry special, bool positive, Color color);

    protected abstract void SetMatrixEntry(TEntry entry, ScoreMatrixEntry matrixEntry, Color positiveColor, Color negativeColor);

    /// <summary>
    /// Columns for a number of entries filled evenly: as few columns of at most <paramref name="maxPerColumn"/> as
    /// hold them, each as tall as the fullest. Single-precision, as the layout always computed it; none for no entries.
    /// </summary>
    protected static int BalancedPerColumn(int numEntries, int maxPerColumn)
    {
        if (numEntries <= 0)
        {
            return 0;
        }

        float columns = MathF.Ceiling(numEntries / (float)maxPerColumn);
        return (int)MathF.Ceiling(numEntries / columns);
    }

    // The leyline relation shows only on a leyline island and the sacred-rock one only on a sacred-rock island; a
    // relation whose type failed to resolve cannot be named, so it is left out.
    private bool Shows(ScoreMatrixEntry entry, IslandProperties property)
    {
        if (entry.Building == null)
        {
            return false;
        }

        if (LeylineBuildingSetting != null && ReferenceEquals(entry.Building, LeylineBuildingSetting))
        {
            return property == IslandProperties.Leyline;
        }

        if (SacredRockBuildingSetting != null && ReferenceEquals(entry.Building, SacredRockBuildingSetting))
        {
            return property == IslandProperties.SacredRock;
        }

        return true;
    }

    private TEntry Take(ref Placement side)
    {
        while (side.Column >= side.Columns.Count)
        {
            side.Columns.Add(NewColumn(side.Parent));
        }

        ColumnLayout<TEntry> column = side.Columns[side.Column];
        if (column.Layout is { ActiveSelf: false } container)
        {
            container.SetActive(true);
        }

        while (side.Slot >= column.EntryPool.Count)
        {
            column.EntryPool.Add(NewEntry(column));
        }

        TEntry entry = column.EntryPool[side.Slot];
        UpdateLayoutCount(ref side.Placed, ref side.Column, ref side.Slot, side.PerColumn);
        entry.SceneObject.SetActive(true);
        _shown.Add(entry);
        return entry;
    }

    private ColumnLayout<TEntry> NewColumn(Transform? parent)
    {
        Template template = ColumnTemplate ?? throw new InvalidOperationException($"{GetType().Name} needs more columns and has no column template.");
        return new ColumnLayout<TEntry> { Layout = template.Instantiate(parent ?? throw new InvalidOperationException($"{GetType().Name} has no parent for new columns.")) };
    }

    private TEntry NewEntry(ColumnLayout<TEntry> column)
    {
        Template template = EntryTemplate ?? throw new InvalidOperationException($"{GetType().Name} needs more cells and has no entry template.");
        Transform parent = column.Layout?.Transform ?? throw new InvalidOperationException($"{GetType().Name} has a column without a container.");
        SceneObject cell = template.Instantiate(parent);
        return cell.GetComponent<TEntry>() ?? throw new InvalidOperationException($"The entry template '{template.Name}' has no {typeof(TEntry).Name}.");
    }

    private static void HideColumns(List<ColumnLayout<TEntry>> columns)
    {
        foreach (ColumnLayout<TEntry> column in columns)
        {
            column.Layout?.SetActive(false);
        }
    }

    // One side's counters, running on across the special and the matrix entries.
    private struct Placement
    {
        public readonly List<ColumnLayout<TEntry>> Columns;
        public readonly Transform? Parent;
        public readonly int PerColumn;
        public int Placed;
        public int Column;
        public int Slot;

        public Placement(List<ColumnLayout<TEntry>> columns, Transform? parent, int perColumn)
        {
            Columns = columns;
            Parent = parent;
            PerColumn = perColumn;
            Placed = 0;
            Column = 0;
            Slot = 0;
        }
    }
}
