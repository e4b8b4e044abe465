namespace Ovra.EndToEnd.Tests;

[Collection(WindowCollection.NAME)]
public sealed class MainMenuWindowTests : IDisposable
{
    private const string GAME_STARTED = "A Highscore game started.";

    private readonly ScriptedRun _run;

    public MainMenuWindowTests(VirtualDisplay display)
    {
        _run = new ScriptedRun(display, "menu");
    }

    [WindowFact]
    public void Escape_opens_the_menu_and_new_game_starts_a_fresh_high_score_game_on_a_new_island()
    {
        var capture = _run.File("frame.png");

        // Each step waits for the one before, not for a frame number: a loaded machine starts the first game later.
        // Escape once the first game runs; then the menu's "New game", and the high-score button twice: select, start.
        var log = _run.Play(false,
            "--wait-playing",
            "--press", "Escape@+10",
            "--click", "New Game@+10",
            "--click", "High Score Game@+20",
            "--click", "High Score Game@+20",
            "--wait-playing",
            "--capture-at", capture + "@+30");

        var text = string.Join("\n", log);
        Assert.True(log.Count(l => l.Contains("Scripted click", StringComparison.Ordinal)) == 3, text);
        Assert.True(log.Count(l => l.Contains(GAME_STARTED, StringComparison.Ordinal)) == 2, text);

        // Opening the menu saved the running game; closing the window shut the managers down cleanly.
        Assert.True(File.Exists(_run.File(Path.Combine("data", "Saves", "highscore_auto_4"))), text);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        // The menu and the loading screen are gone: the new island shows.
        WorldFrame.AssertShowsTheWorld(PngImage.Load(capture));
    }

    public void Dispose() => _run.Dispose();
}
