namespace Ovra.Engine.Input;

/// <summary>The requested look and capture of the hardware pointer; the window backend applies it each frame.</summary>
public static class Cursor
{
    public static bool Visible { get; set; } = true;

    public static CursorLockMode LockState { get; set; }

    internal static void Reset()
    {
        Visible = true;
        LockState = CursorLockMode.None;
    }
}
