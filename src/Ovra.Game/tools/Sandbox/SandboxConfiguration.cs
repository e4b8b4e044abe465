using Ovra.Island.Generation;

namespace Ovra.Sandbox;

/// <summary>What the player chose for a new sandbox island.</summary>
public sealed class SandboxConfiguration
{
    /// <summary>The vegetation amount that leaves the level's own amount unchanged.</summary>
    public const int NEUTRAL_AMOUNT = 5;

    public Size Size { get; set; }

    public Type Type { get; set; }

    public Height Height { get; set; }

    public BiomeType BiomeType { get; set; } = BiomeType.Temperate;

    public int TreeAmount { get; set; } = NEUTRAL_AMOUNT;

    public int FlowerAmount { get; set; } = NEUTRAL_AMOUNT;

    public int GrassAmount { get; set; } = NEUTRAL_AMOUNT;

    /// <summary>Matched against the weather objects' names.</summary>
    public string WeatherName { get; set; } = string.Empty;

    public bool Wind { get; set; }
}
