using Ovra.Island.Generation;

namespace Ovra.Island;

/// <summary>The weather lottery of one biome.</summary>
public sealed class BiomeWeatherEffect
{
    public BiomeType Biome { get; set; }

    public NoWeather NoWeather { get; set; } = new();

    public List<Weather> Weathers { get; set; } = new();
}
