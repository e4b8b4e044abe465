namespace Ovra.Buildings;

/// <summary>The kind of a score area.</summary>
public enum ScoreAreaType
{
    Radius = 0,
    CustomShape = 1,
    HeightPreferGround = 2,
    HeightPreferSky = 3,
    ViewPreferFree = 4,
    ViewPreferObstructed = 5,
    SurfaceFeelers = 6,
}
