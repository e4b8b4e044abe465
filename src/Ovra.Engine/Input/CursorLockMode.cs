namespace Ovra.Engine.Input;

public enum CursorLockMode
{
    /// <summary>The pointer moves freely and may leave the window.</summary>
    None = 0,

    /// <summary>The pointer is held at the window's centre.</summary>
    Locked,

    /// <summary>The pointer stays inside the window.</summary>
    Confined,
}
