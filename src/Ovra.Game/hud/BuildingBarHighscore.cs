using Ovra.Buildings;

namespace Ovra.UI.BuildingBar;

/// <summary>The high-score main toolbar. What the buildings need of it: how many buildings it holds.</summary>
public sealed class BuildingBarHighscore
{
    private readonly Dictionary<BuildingSetting, int> _counts = new(ReferenceEqualityComparer.Instance);

    public void SetCount(BuildingSetting type, int count) => _counts[type] = count;

    /// <summary>The sum of the buttons' counts.</summary>
    public int GetBuildingAmount()
    {
        int total = 0;
        foreach (int count in _counts.Values)
        {
            total += count;
        }

        return total;
    }
}
