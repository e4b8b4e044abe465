using Ovra.Engine.Scenes;

namespace Ovra.Island;

/// <summary>The fixed weather of islands with one property.</summary>
public sealed class PropertiesWeather
{
    public IslandProperties Properties { get; set; }

    public SceneObject? WeatherObject { get; set; }

    public bool UseRainAmbience { get; set; }

    public float WindChance { get; set; }
}
