namespace Ovra.Engine.Rendering;

public enum CameraType
{
    /// <summary>A camera of the game's own view.</summary>
    Game = 0,

    /// <summary>An editor-style scene view; the game makes none, but passes may tell it apart.</summary>
    SceneView = 1,

    /// <summary>A camera that renders small previews into a texture (photo booths).</summary>
    Preview = 2,
}
