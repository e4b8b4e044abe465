using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Buildings;

/// <summary>A part of building art and the biomes it shows on.</summary>
public sealed class VariantData
{
    public Transform? Asset { get; set; }

    public BiomeType BiomeType { get; set; }
}
