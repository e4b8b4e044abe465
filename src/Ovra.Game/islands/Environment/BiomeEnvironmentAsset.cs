using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Environment;

/// <summary>One art template of a biome collection and the biomes it serves.</summary>
public sealed class BiomeEnvironmentAsset
{
    public BiomeType Biome { get; set; }

    public SceneObject? Prefab { get; set; }

    public bool SandboxOnly { get; set; }
}
