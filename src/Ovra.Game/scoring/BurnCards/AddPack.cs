/*
 * Activating the card asks the building reward manager to hand out the pack's buildings and then
 * ends the card's use through the burn card manager.
 */
using Ovra.BuildingRewards;
using Ovra.Core.ManagerSystem;

namespace Ovra.BurnCards;

/// <summary>Puts one of each building of its pack on the toolbar.</summary>
public sealed class AddPack : BurnCard
{
    public BuildingPack? Pack { get; set; }

    public override void Activate()
    {
        if (Pack != null)
        {
            RootManager.GetManager<BuildingRewardManager>().RewardBuildingsFromBurnCard(this, false, false);
        }

        // Runs with or without a pack, so a card that has none still ends its use.
        RootManager.GetManager<BurnCardManager>().FinishedCurrentCard(false, true);
    }

    public override string GetTooltip()
    {
        int count = Pack?.Buildings.Length ?? 0;
        string first = count > 0 ? Pack!.Buildings[0].Name.Value : string.Empty;
        return BurnCardFormat.Format(DisplayDescription.Value, count, first);
    }
}
