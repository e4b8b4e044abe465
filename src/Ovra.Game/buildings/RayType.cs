namespace Ovra.Buildings;

/// <summary>The style of a type's line-of-sight preview lines.</summary>
public enum RayType
{
    Shaman = 0,
    Pyre = 1,
    LightHouse = 2,
    Mill = 3,
}
