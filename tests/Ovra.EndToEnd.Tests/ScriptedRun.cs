using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// Scripted runs of the game in the virtual display, each with the data folder that receives its log and captures.
/// The steps wait for what they need, so slow or fast frames only change how long a run takes.
/// </summary>
internal sealed partial class ScriptedRun : IDisposable
{
    // A cap for runs that end when their script does.
    private const string FRAME_LIMIT = "3000";

    private readonly VirtualDisplay _display;

    public ScriptedRun(VirtualDisplay display, string name)
    {
        _display = display;
        Folder = Path.Combine(Path.GetTempPath(), "ovra-e2e-" + name + "-" + System.Environment.ProcessId + "-" + Path.GetRandomFileName());
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string File(string name) => Path.Combine(Folder, name);

    /// <summary>Plays the steps in the development build or in the build the tests were built as, and gives the run's log.</summary>
    public string[] Play(bool developmentBuild, params string[] steps) => Play(developmentBuild, new Dictionary<string, string>(), steps);

    /// <summary>Plays the steps with <paramref name="extraEnvironment"/> added to the game's environment.</summary>
    public string[] Play(bool developmentBuild, IReadOnlyDictionary<string, string> extraEnvironment, params string[] steps)
    {
        Assert.True(_display.Display != null, _display.StartError);
        var data = Path.Combine(Folder, "data");
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = _display.Display,
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            ["OVRA_DATA_DIR"] = data,
        };
        foreach (var (name, value) in extraEnvironment)
        {
            environment[name] = value;
        }
        string[] args = ["--frames", FRAME_LIMIT, .. steps, "--exit-when-done"];
        var (exitCode, output, errors) = developmentBuild ? GameProcess.RunDevelopmentBuild(environment, args) : GameProcess.Run(environment, args);

        Assert.True(exitCode == 0, $"The game exited with {exitCode}.\n{output}\n{errors}");
        var log = System.IO.File.ReadAllLines(Path.Combine(data, "Logs", "Player.log"));
        Assert.True(log.Any(l => l.Contains("Scripted run: every step played", StringComparison.Ordinal)), "The script did not finish.\n" + string.Join("\n", log));
        return log;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    [GeneratedRegex(@"Scripted run: placed (?<type>\w+) at \([^)]*\), on screen \((?<sx>-?\d+), (?<sy>-?\d+)\)")]
    public static partial Regex PlacedLine();
}
