namespace Ovra.Engine.Raylib.Window;

/// <summary>The game window cannot be opened here: no display, or no OpenGL 3.3. The message says which.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message)
        : base(message)
    {
    }
}
