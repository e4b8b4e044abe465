namespace Ovra.EndToEnd.Tests;

/// <summary>A sandbox game started from the main menu in the window of the release build, and a house placed from its toolbar.</summary>
[Collection(WindowCollection.NAME)]
public sealed class SandboxWindowTests : IDisposable
{
    private const string SANDBOX_STARTED = "A Sandbox game started.";

    private readonly ScriptedRun _run;

    public SandboxWindowTests(VirtualDisplay display) => _run = new ScriptedRun(display, "sandbox");

    [WindowFact]
    public void The_main_menu_starts_a_sandbox_game_whose_toolbar_places_a_house_at_once()
    {
        var placed = _run.File("placed.png");

        // The menu's new-game page, the sandbox button twice (select, start); then the toolbar's first button starts
        // the tool without a tooltip, a drag carries the preview to ground and a tap places it.
        var log = _run.Play(false,
            "--wait-playing",
            "--press", "Escape@+5",
            "--click", "New Game@+10",
            "--click", "Sandbox Game@+20",
            "--click", "Sandbox Game@+20",
            "--wait-playing",
            "--click", "Building Button@+5",
            "--drag", "Left:preview:ground@+10",
            "--tap", "Left:here@+5",
            "--capture-at", placed + "@+12");

        var text = string.Join("\n", log);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains(SANDBOX_STARTED, StringComparison.Ordinal));
        var line = ScriptedRun.PlacedLine().Match(text);
        Assert.True(line.Success, "No building was placed.\n" + text);
        Assert.Equal("Cottage", line.Groups["type"].Value);
        WorldFrame.AssertShowsTheWorld(PngImage.Load(placed));
    }

    public void Dispose() => _run.Dispose();
}
