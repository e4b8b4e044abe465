using System.Numerics;

namespace Ovra.Engine.Input;

/// <summary>The requested look and capture of the hardware pointer; the window backend applies it each frame.</summary>
public static class Cursor
{
    public static bool Visible { get; set; } = true;

    public static CursorLockMode LockState { get; set; }

    /// <summary>The requested cursor image by asset id; null asks for the platform's own arrow.</summary>
    public static string? ImageId { get; private set; }

    /// <summary>The click point within the cursor image, in image pixels from its top-left corner.</summary>
    public static Vector2 HotSpot { get; private set; }

    public static CursorMode Mode { get; private set; }

    public static void SetCursor(string? imageId, Vector2 hotSpot, CursorMode mode)
    {
        ImageId = imageId;
        HotSpot = hotSpot;
        Mode = mode;
    }

    internal static void Reset()
    {
        Visible = true;
        LockState = CursorLockMode.None;
        SetCursor(null, Vector2.Zero, CursorMode.Auto);
    }
}
