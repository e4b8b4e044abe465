namespace Ovra.Engine.Raylib.Window;

/// <summary>Whether a window can be asked for at all; raylib takes the whole process down when it cannot.</summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when a display is there to try.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        return "No display is available (neither DISPLAY nor WAYLAND_DISPLAY is set). Run Ovra from a desktop session, "
            + "or under a virtual display: xvfb-run -a dotnet run --project src/Ovra -c Release";
    }
}
