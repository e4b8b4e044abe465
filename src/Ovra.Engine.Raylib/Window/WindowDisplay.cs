using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ovra.Engine.Raylib.Window;

/// <summary>
/// Gives the window what the game asked of the display: a requested size and screen mode
/// (<see cref="Screen.SetResolution"/>) and the frame pacing of <see cref="QualityLevels"/>. Runs once per frame,
/// before the frame, and touches the window only when a value changed.
/// </summary>
internal sealed class WindowDisplay
{
    // Raylib reports only the monitor's current mode; the common sizes that fit inside it are offered with it.
    private static readonly (int Width, int Height)[] CommonSizes =
    [
        (1024, 576), (1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900), (1680, 1050), (1920, 1080),
        (1920, 1200), (2560, 1440), (2560, 1600), (3840, 2160),
    ];

    private int _vSyncCount = -1;
    private int _targetFrameRate = -1;

    public void Apply()
    {
        if (Screen.PendingResolution is { } pending)
        {
            Screen.PendingResolution = null;
            ApplyMode(pending.Width, pending.Height, pending.Mode);
        }

        ApplyPacing(QualityLevels.VSyncCount, QualityLevels.TargetFrameRate);
    }

    /// <summary>Tells the engine the display modes of the monitor the window is on, smallest first.</summary>
    public static void ReportMonitorResolutions()
    {
        var monitor = Rl.GetCurrentMonitor();
        int width = Rl.GetMonitorWidth(monitor);
        int height = Rl.GetMonitorHeight(monitor);
        int refresh = Rl.GetMonitorRefreshRate(monitor);
        var modes = new List<Resolution>();
        foreach (var (w, h) in CommonSizes)
        {
            if (w <= width && h <= height && (w, h) != (width, height))
            {
                modes.Add(new Resolution(w, h, refresh));
            }
        }

        if (width > 0 && height > 0)
        {
            modes.Add(new Resolution(width, height, refresh));
        }

        Screen.ReportResolutions(modes);
    }

    private static void ApplyMode(int width, int height, FullScreenMode mode)
    {
        if (Rl.IsWindowFullscreen() && mode != FullScreenMode.ExclusiveFullScreen)
        {
            Rl.ToggleFullscreen();
        }

        if (Rl.IsWindowState(ConfigFlags.BorderlessWindowMode) && mode != FullScreenMode.FullScreenWindow)
        {
            Rl.ToggleBorderlessWindowed();
        }

        switch (mode)
        {
            case FullScreenMode.ExclusiveFullScreen:
                // Raylib takes the window's size as the display mode to switch to.
                Rl.SetWindowSize(width, height);
                if (!Rl.IsWindowFullscreen())
                {
                    Rl.ToggleFullscreen();
                }

                break;
            case FullScreenMode.FullScreenWindow:
                if (!Rl.IsWindowState(ConfigFlags.BorderlessWindowMode))
                {
                    Rl.ToggleBorderlessWindowed();
                }

                break;
            default:
                Rl.SetWindowSize(width, height);
                break;
        }
    }

    private void ApplyPacing(int vSyncCount, int targetFrameRate)
    {
        if (vSyncCount == _vSyncCount && targetFrameRate == _targetFrameRate)
        {
            return;
        }

        _vSyncCount = vSyncCount;
        _targetFrameRate = targetFrameRate;
        if (vSyncCount > 0)
        {
            // A count above 1 shows each frame for that many refreshes: v-sync with a cap at the matching rate.
            Rl.SetWindowState(ConfigFlags.VSyncHint);
            var refresh = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
            Rl.SetTargetFPS(vSyncCount > 1 && refresh > 0 ? refresh / vSyncCount : 0);
            return;
        }

        Rl.ClearWindowState(ConfigFlags.VSyncHint);
        Rl.SetTargetFPS(Math.Max(0, targetFrameRate));
    }
}
