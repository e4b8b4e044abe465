using Ovra.Core.AssetManagement;

namespace Ovra.BurnCards;

/// <summary>The authored settings of the boon-card manager.</summary>
public sealed class BurnCardManagerSettings : ScriptableObjectWithGuid
{
    /// <summary>Given back when a demolition is undone.</summary>
    public BurnCard? Demolish { get; set; }

    /// <summary>Given back when a spirit placement is undone.</summary>
    public BurnCard? Spirit { get; set; }

    /// <summary>Every pack an offer can show, in order.</summary>
    public BurnCardPack[] BurnCardPacks { get; set; } = [];

    /// <summary>The packs the random-card boon draws from.</summary>
    public BurnCardPack[] SealedBoonCards { get; set; } = [];
}
