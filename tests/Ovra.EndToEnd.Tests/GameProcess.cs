using System.Diagnostics;
using Ovra.Engine.Platform;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// Runs the built game executable as a child process: raylib opens one window per process, and the display
/// must be in the process's environment before the window is created.
/// </summary>
public static class GameProcess
{
    // The game driven by a script: the player's own executable takes no test options.
    private const string TEST_HOST = "Ovra.TestHost.dll";

    private const int DISPLAY_RETRIES = 3;

    // Only a guard against a hung game: the scripts wait for what they need, never for time, and a fully loaded
    // machine draws software frames slowly.
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(10);

    public static (int ExitCode, string Output, string Errors) Run(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Run(Path.Combine(AppContext.BaseDirectory, TEST_HOST), environment, args);

    /// <summary>Runs the development build of the game, which holds the debug components, whatever the tests' own build.</summary>
    public static (int ExitCode, string Output, string Errors) RunDevelopmentBuild(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Run(BuiltGamePath("DevelopmentGame.txt", "development build of the game"), environment, args);

    /// <summary>Runs the player's own executable, of the tests' build configuration.</summary>
    public static (int ExitCode, string Output, string Errors) RunPlayerGame(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunOnce(PlayerGamePath(), environment, args);

    /// <summary>The player's own executable, which the solution builds beside the tests.</summary>
    public static string PlayerGamePath() => BuiltGamePath("PlayerGame.txt", "player's game");

    private static string BuiltGamePath(string fileName, string what)
    {
        var file = Path.Combine(AppContext.BaseDirectory, fileName);
        var path = File.Exists(file) ? File.ReadAllText(file).Trim() : string.Empty;
        Assert.True(File.Exists(path), $"The {what} was not found ({file} names '{path}'); build the solution again.");
        return path;
    }

    private static (int ExitCode, string Output, string Errors) Run(string game, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        // A virtual display on a busy machine now and then refuses new clients for a while (the game then says it
        // does not answer); that is the test machine's fault, not the game's, so such a start is tried again, later each time.
        var result = RunOnce(game, environment, args);
        for (var retry = 1; retry <= DISPLAY_RETRIES && result.ExitCode == 1 && result.Errors.Contains("does not answer", StringComparison.Ordinal); retry++)
        {
            Thread.Sleep(500 * retry * retry);
            result = RunOnce(game, environment, args);
        }

        return result;
    }

    private static (int ExitCode, string Output, string Errors) RunOnce(string game, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        using var process = Start(game, environment, args);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(RunTimeout))
        {
            process.Kill(true);
            process.WaitForExit();
            throw new TimeoutException($"The game did not exit within {RunTimeout.TotalSeconds} s.\n{output.Result}\n{errors.Result}");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Starts the game the tests were built with and leaves it running; its output streams are the caller's to read.</summary>
    public static Process Start(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start(Path.Combine(AppContext.BaseDirectory, TEST_HOST), environment, args);

    private static Process Start(string game, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        if (environment.TryGetValue(Application.DATA_DIR_VARIABLE, out var data) && data != null)
        {
            TestDataFolder.StoreWindowedMode(data);
            TestDataFolder.StoreTutorialOff(data);
        }

        var info = new ProcessStartInfo(DotnetPath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(game)!,
        };
        info.ArgumentList.Add(game);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            if (value == null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }

        return Process.Start(info)!;
    }

    private static string DotnetPath()
    {
        var host = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var self = System.Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }

        return "dotnet";
    }
}
