namespace Ovra.Engine.Raylib.Shaders;

internal enum ShaderKind
{
    /// <summary>Draws meshes with the mesh vertex layout.</summary>
    Mesh = 0,

    /// <summary>Draws one full-screen triangle: blits and copies.</summary>
    FullScreen = 1,

    /// <summary>Interface quads of raylib's batch: raylib's vertex layout, "texture0" on unit 0.</summary>
    Interface = 2,
}
