/*
 * Supplies the rows for an island's weather pick, where a matching property row is used before any
 * biome row.
 */
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Island;

/// <summary>The authored settings of <see cref="WeatherEffectManager"/>.</summary>
public sealed class WeatherSettings : DataAsset
{
    public List<BiomeWeatherEffect> BiomeSettings { get; set; } = new();

    public List<PropertiesWeather> PropertiesSettings { get; set; } = new();

    public SceneObject? WindEffect { get; set; }
}
