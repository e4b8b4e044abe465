using System.Diagnostics;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// The display the window tests draw on: the session's own when DISPLAY is set, else an Xvfb server started
/// for the test run on a free display number and stopped after it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private readonly Process? _xvfb;

    public VirtualDisplay()
    {
        if (HasDisplay)
        {
            Display = System.Environment.GetEnvironmentVariable("DISPLAY")!;
            return;
        }

        var xvfb = FindXvfb();
        if (xvfb == null)
        {
            StartError = "Xvfb was not found on PATH; install the Debian package xvfb.";
            return;
        }

        // -displayfd makes the server pick a free display number and print it once it accepts connections.
        var info = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(arg);
        }

        _xvfb = Process.Start(info)!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || string.IsNullOrWhiteSpace(line.Result))
        {
            StartError = "Xvfb did not report a display within " + StartTimeout.TotalSeconds + " s.";
            Stop();
            return;
        }

        Display = ":" + line.Result.Trim();
    }

    public static bool IsUnderCi => string.Equals(System.Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool HasDisplay => !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The X display to open windows on, or null when none could be had (see <see cref="StartError"/>).</summary>
    public string? Display { get; }

    public string? StartError { get; }

    public static string? FindXvfb()
    {
        var path = System.Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public void Dispose() => Stop();

    private void Stop()
    {
        if (_xvfb == null)
        {
            return;
        }

        if (!_xvfb.HasExited)
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }

        _xvfb.Dispose();
    }
}
