using Ovra.Core.ManagerSystem;
using Ovra.UI.BuildingBar;

namespace Ovra.BuildingRewards;

/// <summary>The building packs of a game. What the buildings need of it: the main toolbar.</summary>
public sealed class BuildingRewardManager : IManager
{
    private readonly BuildingRewardManagerSettings _settings;

    public BuildingRewardManager(BuildingRewardManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>The high-score main toolbar.</summary>
    public BuildingBarHighscore? BuildingBarHighscore { get; set; }

    public BuildingRewardManagerSettings Settings => _settings;

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }
}
