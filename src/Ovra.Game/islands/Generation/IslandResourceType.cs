namespace Ovra.Island.Generation;

/// <summary>What an island offers to build on; the No… flags mark what it lacks.</summary>
[Flags]
public enum IslandResourceType
{
    None = 0,
    Grass = 2,
    Sand = 4,
    Rock = 8,
    Wood = 16,
    Gold = 32,
    NoSand = 64,
    NoWater = 128,
}
