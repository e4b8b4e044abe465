using Ovra.Core.ManagerSystem;

namespace Ovra.Island;

/// <summary>The property of the current island. What the registry needs of it: the Aurora bonus of an undo.</summary>
public sealed class IslandPropertiesManager : IManager
{
    /// <summary>The property value of Aurora islands.</summary>
    public const int AURORA = 1;

    private readonly IslandPropertiesManagerSettings _settings;

    public IslandPropertiesManager(IslandPropertiesManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>The active property of the island; 0 for none.</summary>
    public int ActiveProperty { get; set; }

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }

    public int GetAuroraBonusBurnCardScore() => ActiveProperty == AURORA ? _settings.AuroraScore : 0;
}
