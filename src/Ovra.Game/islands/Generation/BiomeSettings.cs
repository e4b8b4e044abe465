using Ovra.Lighting;
using Range = Ovra.Core.Utility.Range;

namespace Ovra.Island.Generation;

/// <summary>One biome's row: its name (a biome member name such as "Lava"), its texts, its colour-variant range and its light.</summary>
public sealed class BiomeSettings
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Localization keys of the biome's name and description.</summary>
    public string LocalizedName { get; set; } = string.Empty;

    public string LocalizedDesc { get; set; } = string.Empty;

    /// <summary>Name of the biome's icon in the interface atlas.</summary>
    public string Icon { get; set; } = string.Empty;

    public Range EnvironmentBiomeRange { get; set; } = new() { StartIndex = 1, EndIndex = 1 };

    public LightSettings? LightSettings { get; set; }
}
