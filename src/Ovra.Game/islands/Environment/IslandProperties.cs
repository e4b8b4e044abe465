namespace Ovra.Island;

/// <summary>The special property an island can carry.</summary>
public enum IslandProperties
{
    None = 0,
    Aurora = 1,
    Stellar = 2,
    Leyline = 3,
    SacredRock = 4,
}
