/*
 * Tells which type of value a ShaderProperty takes when set.
 */
namespace Ovra.Engine.Raylib.Shaders;

internal enum ShaderPropertyType
{
    Float = 0,
    Vector = 1,
    Matrix = 2,
    Texture = 3,
}
