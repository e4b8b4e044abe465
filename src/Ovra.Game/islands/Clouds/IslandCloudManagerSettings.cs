using Ovra.Engine.Assets;

namespace Ovra.Environment;

/// <summary>The cloud sets of the fog setting: the high-end one for any value but 0, the low-end one for 0.</summary>
public sealed class IslandCloudManagerSettings : DataAsset
{
    public CloudSpawningSettings? HighEndClouds { get; set; }

    public CloudSpawningSettings? LowEndClouds { get; set; }
}
