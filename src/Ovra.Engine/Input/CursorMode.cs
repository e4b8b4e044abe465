namespace Ovra.Engine.Input;

/// <summary>How a requested cursor image is drawn.</summary>
public enum CursorMode
{
    /// <summary>By the platform's hardware cursor where it can, else by the game.</summary>
    Auto = 0,

    /// <summary>Always drawn by the game, at the pointer position.</summary>
    ForceSoftware,
}
