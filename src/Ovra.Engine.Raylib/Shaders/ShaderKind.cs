namespace Ovra.Engine.Raylib.Shaders;

internal enum ShaderKind
{
    /// <summary>Draws meshes with the mesh vertex layout.</summary>
    Mesh = 0,

    /// <summary>Draws one full-screen triangle: blits and copies.</summary>
    FullScreen = 1,
}
