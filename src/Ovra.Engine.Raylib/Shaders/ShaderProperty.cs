using System.Numerics;

namespace Ovra.Engine.Raylib.Shaders;

/// <summary>A uniform a material or the shader globals set by name; names start with an underscore.</summary>
internal readonly record struct ShaderProperty(string Name, ShaderPropertyType Type, int Location, int TextureUnit, Vector4 Default, DefaultTexture DefaultTexture);
