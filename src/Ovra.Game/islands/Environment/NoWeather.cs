namespace Ovra.Island;

/// <summary>The no-weather outcome of a biome's lottery.</summary>
public sealed class NoWeather
{
    public int Tickets { get; set; }

    /// <summary>Chance of wind (0..1) when no weather is drawn.</summary>
    public float WindChance { get; set; }
}
