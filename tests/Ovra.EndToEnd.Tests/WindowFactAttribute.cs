namespace Ovra.EndToEnd.Tests;

/// <summary>
/// A test that needs a display: skipped on a developer machine with neither a display nor Xvfb, but run (and so
/// failed) under CI, where a missing display server is an error.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = NoDisplayReason;

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    public static string? NoDisplayReason =>
        !VirtualDisplay.IsUnderCi && !VirtualDisplay.HasDisplay && VirtualDisplay.FindXvfb() == null
            ? "No display and no Xvfb (Debian package xvfb) on this machine."
            : null;
}
