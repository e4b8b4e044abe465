using Ovra.Engine.Scenes;

namespace Ovra.Island;

/// <summary>One weather of a biome's lottery.</summary>
public sealed class Weather
{
    public SceneObject? WeatherObject { get; set; }

    public int Tickets { get; set; }

    public float WindChance { get; set; }

    public bool UseRainAmbience { get; set; }
}
