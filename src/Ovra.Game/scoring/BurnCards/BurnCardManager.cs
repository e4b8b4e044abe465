using Ovra.BuildingRewards;
using Ovra.Core;
using Ovra.Core.AssetManagement;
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

    public IEnumerator<string?>? Initialize() => InitializeSteps();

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

    private IEnumerator<string?> InitializeSteps()
    {
        foreach (string wait in RootManager.WaitForIfRegistered<GuidManager>())
        {
            yield return wait;
        }

        foreach (string wait in RootManager.WaitForIfRegistered<BuildingRewardManager>())
        {
            yield return wait;
        }

        // The boon side of the toolbar comes back after its building side.
        if (GameState.GameMode == GameMode.Highscore)
        {
            RootManager.FindManager<BuildingRewardManager>()?.BuildingBarHighscore?.InitializeBurnCards(GameState.SaveData?.BurnCardManager);
        }
    }
}
