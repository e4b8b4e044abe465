using Ovra.Engine;
using Ovra.Engine.Scenes;

namespace Ovra.Island.Generation;

/// <summary>The variants of an asset for a set of biomes.</summary>
public sealed class BiomAsset
{
    public BiomeType Biome { get; set; }

    public List<SceneObject?> Asset { get; set; } = new();

    /// <summary>Variants that only the sandbox offers.</summary>
    public List<SceneObject?> SandboxAsset { get; set; } = new();

    public SceneObject? GetAsset(int index) => Asset[Math.Clamp(index, 0, Asset.Count - 1)];

    public SceneObject? GetRandomAsset() => Asset[GlobalRandom.Range(0, Asset.Count)];
}
