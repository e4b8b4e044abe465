namespace Ovra.Buildings;

/// <summary>The plane a fan of view rays spreads in.</summary>
public enum ViewPlane
{
    X = 0,
    Y = 1,
}
