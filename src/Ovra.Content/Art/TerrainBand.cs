using Ovra.Engine;

namespace Ovra.Content.Art;

/// <summary>A colour for terrain faces whose mean height is at most <see cref="MaxHeight"/>.</summary>
public readonly record struct TerrainBand(float MaxHeight, Color32 Color);
