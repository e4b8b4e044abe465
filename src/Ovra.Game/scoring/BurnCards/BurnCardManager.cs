using Ovra.Core.ManagerSystem;

namespace Ovra.BurnCards;

/// <summary>The boon cards of a game. What the registry needs of it: giving back the card used on the last placement.</summary>
public sealed class BurnCardManager : IManager
{
    private readonly BurnCardManagerSettings _settings;

    public BurnCardManager(BurnCardManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>A boon card was used on the last placement.</summary>
    public bool HasLastBuildingBurnCard { get; set; }

    public BurnCardManagerSettings Settings => _settings;

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }

    /// <summary>Gives back the boon card of the last placement and forgets it; false when there was none.</summary>
    public bool TryToUndoLastBuildingBurnCard()
    {
        if (!HasLastBuildingBurnCard)
        {
            return false;
        }

        HasLastBuildingBurnCard = false;
        return true;
    }
}
