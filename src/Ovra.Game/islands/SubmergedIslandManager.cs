using Ovra.Buildings;
using Ovra.Core.ManagerSystem;

namespace Ovra.Island;

/// <summary>
/// The islands that sink and rise with the buildings on them. What the registry needs of it: a building replaced
/// in place leaves its island and the replacement joins it.
/// </summary>
public sealed class SubmergedIslandManager : IManager
{
    private readonly SubmergedIslandManagerSettings _settings;
    private readonly List<Building> _buildings = new();

    public SubmergedIslandManager(SubmergedIslandManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    public SubmergedIslandManagerSettings Settings => _settings;

    /// <summary>The buildings standing on submerged islands.</summary>
    public IReadOnlyList<Building> Buildings => _buildings;

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }

    public void AddBuilding(Building building) => _buildings.Add(building);

    public void RemoveBuilding(Building building) => _buildings.Remove(building);
}
