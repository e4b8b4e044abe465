using System.Diagnostics;

namespace Ovra.Benchmarks.Startup;

/// <summary>
/// An Xvfb server of the benchmark's own, on a display number the server picks itself. A display inherited from
/// xvfb-run -a is not safe on a busy machine: two runs started together can choose the same number, so the game
/// may meet another run's server, refused for want of its cookie or gone when that run ends. Without Xvfb on PATH
/// the inherited DISPLAY is used.
/// </summary>
public sealed class StartupDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly Process? _server;

    private StartupDisplay(string display, Process? server)
    {
        Display = display;
        _server = server;
    }

    /// <summary>The X display the game opens its window on (":12").</summary>
    public string Display { get; }

    /// <summary>The server is the benchmark's own, not an inherited display.</summary>
    public bool IsOwn => _server != null;

    public static StartupDisplay Start()
    {
        var xvfb = Find("Xvfb");
        if (xvfb == null)
        {
            var inherited = System.Environment.GetEnvironmentVariable("DISPLAY");
            return string.IsNullOrEmpty(inherited)
                ? throw new InvalidOperationException("The game needs a display: install Xvfb (Debian package xvfb) or run the benchmark under a display.")
                : new StartupDisplay(inherited, null);
        }

        // -displayfd: the server takes a free number and prints it once it accepts connections. -noreset: it does not
        // reset (refusing connections meanwhile) each time the last game closes.
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(arg);
        }

        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb reported no display within {StartTimeout.TotalSeconds} s.");
        }

        return new StartupDisplay(":" + line.Result.Trim(), server);
    }

    public void Dispose()
    {
        if (_server != null)
        {
            Stop(_server);
        }
    }

    private static void Stop(Process server)
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
    }

    private static string? Find(string program)
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
