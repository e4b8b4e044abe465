namespace Ovra.Engine.Rendering;

public enum LightType
{
    Directional = 0,

    /// <summary>Shines from its object's position in every direction, fading to nothing at its range.</summary>
    Point = 1,
}
