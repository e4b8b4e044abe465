namespace Ovra.Engine.Raylib.Shaders;

/// <summary>What a shader samples when neither the material nor the globals give it a texture.</summary>
internal enum DefaultTexture
{
    White = 0,
    Black = 1,

    /// <summary>A soft round spot, for particles without a texture.</summary>
    Disc = 2,
}
