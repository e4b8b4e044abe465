using Ovra.Buildings;
using Ovra.Core.ManagerSystem;

namespace Ovra.Tools;

/// <summary>The pick tools' and demolition records' calls into the spirits, the boon cards and the toolbar's boon side, in one place.</summary>
internal static class CardToolLinks
{
    public static int SpiritScore => 0;

    public static bool HaveSpirit(Building building) => false;

    /// <summary>Removes every spirit on the building; returns how many went.</summary>
    public static int RemoveSpirits(Building building) => 0;

    public static void ReturnSpirits(Building building, int count)
    {
    }

    /// <summary>Puts a spirit placed by the spirit tool on the building, which records its undo.</summary>
    public static void AddSpiritFromTool(Building building)
    {
    }

    public static void FinishCurrentCard(bool forceDeactivate, bool doGameOverCheck)
    {
    }

    /// <summary>One Demolish card back on the main toolbar: no pack credit, no selection, no animation, the undo slot cleared.</summary>
    public static void GiveDemolishCard()
    {
    }
}
