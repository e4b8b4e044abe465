using Ovra.Engine;
using Ovra.Engine.Assets;

namespace Ovra.Content.Art;

/// <summary>Named colours for one biome's terrain, scenery and building accents.</summary>
public sealed class Palette : DataAsset
{
    public Dictionary<string, Color> Colors { get; set; } = new(StringComparer.Ordinal);

    /// <summary>How far a shape's colour may drift in brightness, as a share (0.05 is 5 %).</summary>
    public float Variation { get; set; }

    public bool TryGetColor(string key, out Color color) => Colors.TryGetValue(key, out color);
}
