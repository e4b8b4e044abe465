using Range = Ovra.Core.Utility.Range;

namespace Ovra.Island.Generation;

/// <summary>One biome's row: its name (a biome member name such as "Lava") and its colour-variant range.</summary>
public sealed class BiomeSettings
{
    public string Name { get; set; } = string.Empty;

    public Range EnvironmentBiomeRange { get; set; } = new() { StartIndex = 1, EndIndex = 1 };
}
