namespace Ovra.EndToEnd.Tests;

/// <summary>A new player's first game in the window of the release build: the tutorial's first window over the island.</summary>
[Collection(WindowCollection.NAME)]
public sealed class TutorialWindowTests : IDisposable
{
    // The window's size as the scene builds it.
    private const int WINDOW_HALF_WIDTH = 230;
    private const int WINDOW_HALF_HEIGHT = 85;

    private readonly ScriptedRun _run;

    public TutorialWindowTests(VirtualDisplay display) => _run = new ScriptedRun(display, "tutorial");

    [WindowFact]
    public void A_fresh_data_folder_opens_the_first_tutorial_window_above_the_town_with_the_interface_held_back()
    {
        var frame = _run.File("tutorial.png");

        // As on a fresh data folder: the tutorial is on (the window tests' folders switch it off otherwise).
        TestDataFolder.StorePlayerInts(Path.Combine(_run.Folder, "data"), new Dictionary<string, int> { [TestDataFolder.TUTORIAL] = 1, [TestDataFolder.SANDBOX_TUTORIAL] = 1 });
        var log = _run.Play(false, "--wait-playing", "--capture-at", frame + "@+120");

        var text = string.Join("\n", log);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Tutorial: showing 'TutorialLookAround'.", StringComparison.Ordinal));

        // The window's dark panel sits in the upper middle of the island's picture, its margin beside the text,
        // leaving the town at the look point, in the middle of the screen, in view.
        var image = PngImage.Load(frame);
        WorldFrame.AssertShowsTheWorld(image);
        int cx = image.Width / 2;
        int cy = image.Height / 5;
        var (r, g, b) = Mean(image, cx - WINDOW_HALF_WIDTH + 2, cy - 20, cx - WINDOW_HALF_WIDTH + 10, cy + 20);
        var (wr, wg, wb) = Mean(image, cx - WINDOW_HALF_WIDTH - 40, cy - WINDOW_HALF_HEIGHT - 40, cx - WINDOW_HALF_WIDTH - 20, cy - WINDOW_HALF_HEIGHT - 20);
        Assert.True(r < 110 && g < 120 && b < 130 && wr + wg + wb > r + g + b + 40,
            $"No tutorial panel at the upper middle's left edge: ({r:0}, {g:0}, {b:0}) against the world's ({wr:0}, {wg:0}, {wb:0}).\n{text}");
    }

    public void Dispose() => _run.Dispose();

    private static (double R, double G, double B) Mean(PngImage image, int left, int top, int right, int bottom) =>
        image.Mean(left / (double)image.Width, top / (double)image.Height, right / (double)image.Width, bottom / (double)image.Height);
}
