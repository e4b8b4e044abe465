using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Core.ManagerSystem;

namespace Ovra.Tools;

/// <summary>The pick tools' and undo records' calls into the spirits, the boon cards and the toolbar's boon side, in one place.</summary>
internal static class CardToolLinks
{
    public static int SpiritScore => Spirits.SpiritScore;

    private static SpiritManager Spirits => RootManager.GetManager<SpiritManager>();

    public static bool HaveSpirit(Building building) => Spirits.HaveSpirit(building);

    /// <summary>Removes every spirit on the building; returns how many went.</summary>
    public static int RemoveSpirits(Building building) => Spirits.RemoveSpiritOnBuilding(building);

    public static void ReturnSpirits(Building building, int count) => Spirits.ReturnSpirits(building, count);

    /// <summary>Puts a spirit placed by the spirit tool on the building; taking it back is the pending undo.</summary>
    public static void AddSpiritFromTool(Building building)
    {
        Spirits.AddSpirit(building, true);
        if (BurnCardManager.Toolbar is { } toolbar)
        {
            toolbar.UndoButton.SpecialUndo = new SpiritUndo();
        }
    }

    public static void RemoveLatestSpirit() => Spirits.RemoveLatestSpirit();

    public static void FinishCurrentCard(bool forceDeactivate, bool doGameOverCheck) =>
        RootManager.FindManager<BurnCardManager>()?.FinishedCurrentCard(forceDeactivate, doGameOverCheck);

    /// <summary>One Demolish card back on the main toolbar: no pack credit, no selection, no animation, the undo slot cleared.</summary>
    public static void GiveDemolishCard() => GiveCard(RootManager.FindManager<BurnCardManager>()?.DemolishBurnCard, true);

    /// <summary>One Spirit card back on the main toolbar: no pack credit, no selection, no animation; the undo slot is left alone.</summary>
    public static void GiveSpiritCard() => GiveCard(RootManager.FindManager<BurnCardManager>()?.SpiritBurnCard, false);

    private static void GiveCard(BurnCard? card, bool removeUndo)
    {
        if (card != null)
        {
            BurnCardManager.Toolbar?.AddBurnCards([card], false, false, false, removeUndo);
        }
    }
}
