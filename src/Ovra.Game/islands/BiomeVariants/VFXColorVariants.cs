using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Assets;

namespace Ovra.VFX;

/// <summary>The particle colours of every variant and the active variant and wind direction, set when a variant is applied.</summary>
public sealed class VFXColorVariants : DataAsset
{
    private int _index = 1;
    private Vector2 _direction;

    public Color[] GrassColorVariantsArray { get; set; } = [];

    public Color[] RockColorVariantsArray { get; set; } = [];

    public Color[] SandColorVariantsArray { get; set; } = [];

    public Color[] WaterColorVariantsArray { get; set; } = [];

    public Color[] PrimaryWaterColorVariantsArray { get; set; } = [];

    public Color[] FlowerColorVariantsArray { get; set; } = [];

    public int ActiveVariantIndex => _index;

    /// <summary>Entry variant - 1 of the type's table; white for a type outside the enumeration.</summary>
    public Color GetActiveColor(VFXType type)
    {
        Color[]? table = type switch
        {
            VFXType.Grass => GrassColorVariantsArray,
            VFXType.Rock => RockColorVariantsArray,
            VFXType.Sand => SandColorVariantsArray,
            VFXType.Water => WaterColorVariantsArray,
            VFXType.PrimaryWater => PrimaryWaterColorVariantsArray,
            VFXType.Flower => FlowerColorVariantsArray,
            _ => null,
        };
        return table == null ? new Color(1f, 1f, 1f, 1f) : table[_index - 1];
    }

    public Vector2 GetWindDirection() => _direction;

    public void SetWindDirection(Vector2 direction) => _direction = direction;

    public void SetActiveVariantIndex(int index) => _index = index;
}
