/*
 * Selects whether texture coordinates outside 0 to 1 tile or stick to the edge.
 */
namespace Ovra.Engine.Rendering;

public enum WrapMode
{
    Repeat = 0,
    Clamp = 1,
}
