namespace Ovra.EndToEnd.Tests;

[Collection(WindowCollection.NAME)]
public sealed class MainMenuWindowTests : IDisposable
{
    private const string GAME_STARTED = "A Highscore game started.";

    private readonly VirtualDisplay _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ovra-e2e-menu-" + System.Environment.ProcessId + "-" + Path.GetRandomFileName());

    public MainMenuWindowTests(VirtualDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    [WindowFact]
    public void Escape_opens_the_menu_and_new_game_starts_a_fresh_high_score_game_on_a_new_island()
    {
        Assert.True(_display.Display != null, _display.StartError);
        var capture = Path.Combine(_folder, "frame.png");
        var data = Path.Combine(_folder, "data");

        // Escape once the first game runs (the first start takes well under 450 frames); then the menu's "New game", and the high-score button twice: select, start.
        var (exitCode, output, errors) = GameProcess.Run(
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = _display.Display,
                ["LIBGL_ALWAYS_SOFTWARE"] = "1",
                ["OVRA_DATA_DIR"] = data,
            },
            "--frames", "1000",
            "--press", "Escape@450",
            "--click", "New Game@460",
            "--click", "High Score Game@480",
            "--click", "High Score Game@500",
            "--capture", capture);

        Assert.True(exitCode == 0, $"The game exited with {exitCode}.\n{output}\n{errors}");
        var log = File.ReadAllLines(Path.Combine(data, "Logs", "Player.log"));
        var text = string.Join("\n", log);
        Assert.True(log.Count(l => l.Contains("Scripted click", StringComparison.Ordinal)) == 3, text);
        Assert.True(log.Count(l => l.Contains(GAME_STARTED, StringComparison.Ordinal)) == 2, text);

        // Opening the menu saved the running game; closing the window shut the managers down cleanly.
        Assert.True(File.Exists(Path.Combine(data, "Saves", "highscore_auto_4")), text);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        // The menu and the loading screen are gone: the new island shows.
        WorldFrame.AssertShowsTheWorld(PngImage.Load(capture));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
