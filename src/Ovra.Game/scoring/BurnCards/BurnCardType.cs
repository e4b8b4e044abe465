namespace Ovra.BurnCards;

/// <summary>How a boon card is played; authored on each card, not derived from its class.</summary>
public enum BurnCardType
{
    /// <summary>Acts at once when played.</summary>
    Reward = 0,

    /// <summary>Passive: shapes the next placement.</summary>
    BuildingEffect = 1,

    /// <summary>Opens a tool that the card drives.</summary>
    CustomTool = 2,

    /// <summary>Puts buildings on the toolbar.</summary>
    AddBuilding = 3,
}
