/*
 * Names the texture sampling choices, such as the one a blit takes.
 */
namespace Ovra.Engine.Rendering;

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
}
