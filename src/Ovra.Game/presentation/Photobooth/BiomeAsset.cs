using Ovra.Engine.Rendering;
using Ovra.Island.Generation;

namespace Ovra.Photobooth;

/// <summary>How a booth object looks in one biome: hidden, or showing another mesh.</summary>
public sealed class BiomeAsset
{
    public BiomeType BiomeType { get; set; }

    public bool Disabled { get; set; }

    public Mesh? Mesh { get; set; }
}
