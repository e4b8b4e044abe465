namespace Ovra.Engine.Platform;

/// <summary>The size of the drawing surface in render pixels, and the display mode the window should take.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    private static Resolution[] _resolutions = [];

    public static FullScreenMode Mode { get; private set; } = FullScreenMode.Windowed;

    /// <summary>The display modes the monitor offers, smallest first, as the window backend reported them; empty without a display.</summary>
    public static IReadOnlyList<Resolution> Resolutions => _resolutions;

    /// <summary>Set by a request and taken by the window backend at its next frame.</summary>
    internal static (int Width, int Height, FullScreenMode Mode)? PendingResolution { get; set; }

    /// <summary>Asks for a window size and mode; a size that is not positive keeps the current size and changes only the mode.</summary>
    public static void SetResolution(int width, int height, FullScreenMode mode)
    {
        Mode = mode;
        PendingResolution = width > 0 && height > 0 ? (width, height, mode) : (Width, Height, mode);
    }

    /// <summary>Called by the window backend (and by tests that stand in for a monitor).</summary>
    public static void ReportResolutions(IEnumerable<Resolution> resolutions) => _resolutions = resolutions.ToArray();

    internal static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
