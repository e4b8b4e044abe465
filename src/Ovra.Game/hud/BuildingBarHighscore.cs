using Ovra.Buildings;

namespace Ovra.UI.BuildingBar;

/// <summary>The high-score main toolbar. What the buildings need of it: how many buildings it holds.</summary>
public sealed class BuildingBarHighscore
{
    private readonly Dictionary<BuildingSetting, int> _counts = new(ReferenceEqualityComparer.Instance);

    public void SetCount(BuildingSetting type, int count) => _counts[type] = count;

    /// <summary>Whether the bar holds a button for the type (the building tooltip dims the types it cannot get).</summary>
    public bool HasBuildingButton(BuildingSetting type) => _counts.TryGetValue(type, out int count) && count > 0;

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
