namespace Ovra.EndToEnd.Tests;

/// <summary>The save page in the window: a game saved under a name typed on the on-screen keyboard, then loaded from the list.</summary>
[Collection(WindowCollection.NAME)]
public sealed class SaveLoadWindowTests : IDisposable
{
    private const string SANDBOX_STARTED = "A Sandbox game started.";

    private readonly ScriptedRun _run;

    public SaveLoadWindowTests(VirtualDisplay display) => _run = new ScriptedRun(display, "save");

    [WindowFact]
    public void A_game_saved_under_a_typed_name_is_listed_and_loads_from_the_page_as_a_sandbox_game()
    {
        var listed = _run.File("listed.png");
        var loaded = _run.File("loaded.png");
        var data = _run.File("data");

        // The high-score game is saved as "bay", the row of that save is chosen and loaded.
        var log = _run.Play(false,
            "--wait-playing",
            "--press", "Escape@+5",
            "--click", "Save Load@+10",
            "--click", "Save Game@+30",
            "--click", "Keyboard@+10",
            "--click", "Key B@+5",
            "--click", "Key A@+5",
            "--click", "Key Y@+5",
            "--click", "Save Name Save@+5",
            "--click", "Sandbox Save Row@+30",
            "--capture-at", listed + "@+60",
            "--click", "Load Save@+5",
            "--wait-playing",
            "--capture-at", loaded + "@+20");

        var text = string.Join("\n", log);
        Assert.True(File.Exists(Path.Combine(data, "Saves", "bay")), "The named save was written.\n" + text);
        Assert.True(log.Count(l => l.Contains(SANDBOX_STARTED, StringComparison.Ordinal)) == 1, "The named save was loaded as a sandbox game.\n" + text);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        // The page with the chosen row: its picture of the island is in the details panel, not a blank panel.
        var page = PngImage.Load(listed);
        Assert.True(Spread(page, 0.797, 0.4) > 20, "The details panel shows the save's picture.");
        WorldFrame.AssertShowsTheWorld(PngImage.Load(loaded));
    }

    public void Dispose() => _run.Dispose();

    /// <summary>How much the brightness varies over a small square around a point given as fractions of the frame from the top-left.</summary>
    private static double Spread(PngImage image, double x, double y)
    {
        int cx = (int)(x * image.Width);
        int cy = (int)(y * image.Height);
        var values = new List<double>();
        for (int dy = -20; dy <= 20; dy += 4)
        {
            for (int dx = -30; dx <= 30; dx += 4)
            {
                var (r, g, b) = image.Pixel(cx + dx, cy + dy);
                values.Add((r + g + b) / 3.0);
            }
        }

        return values.Max() - values.Min();
    }
}
