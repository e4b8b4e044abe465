namespace Ovra.EndToEnd.Tests;

/// <summary>
/// A building-tool session in the window of the development build, whose key 1 starts the tool with a house in the
/// middle of the view: the held house is outlined, and the interface keeps drawing during and after the session.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class BuildingToolWindowTests : IDisposable
{
    private const string FRAME_LIMIT = "3000";
    private const string BUILDING_OUTLINE = "building_outline";
    private const int OUTLINE_CURRENT = 1;

    private readonly VirtualDisplay _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ovra-e2e-tool-" + System.Environment.ProcessId + "-" + Path.GetRandomFileName());

    public BuildingToolWindowTests(VirtualDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    [WindowFact]
    public void The_held_house_is_outlined_and_the_score_bar_draws_before_during_and_after_the_tool()
    {
        Assert.True(_display.Display != null, _display.StartError);
        var data = Path.Combine(_folder, "data");
        TestDataFolder.StoreWindowedMode(data);
        TestDataFolder.StorePlayerInts(data, new Dictionary<string, int> { [BUILDING_OUTLINE] = OUTLINE_CURRENT });
        var before = Path.Combine(_folder, "before.png");
        var during = Path.Combine(_folder, "during.png");
        var after = Path.Combine(_folder, "after.png");

        // Escape cancels the tool; the last frame is taken well after it closed.
        var (exitCode, output, errors) = GameProcess.RunDevelopmentBuild(
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = _display.Display,
                ["LIBGL_ALWAYS_SOFTWARE"] = "1",
                ["OVRA_DATA_DIR"] = data,
            },
            "--frames", FRAME_LIMIT,
            "--wait-playing",
            "--capture-at", before + "@+5",
            "--press", "Digit1@+2",
            "--capture-at", during + "@+10",
            "--press", "Escape@+2",
            "--capture-at", after + "@+20",
            "--exit-when-done");

        Assert.True(exitCode == 0, $"The game exited with {exitCode}.\n{output}\n{errors}");
        var log = File.ReadAllLines(Path.Combine(data, "Logs", "Player.log"));
        var text = string.Join("\n", log);
        Assert.True(log.Any(l => l.Contains("Scripted run: every step played", StringComparison.Ordinal)), text);
        Assert.DoesNotContain(log, l => l.StartsWith("Warning: Shader", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        // The score bar's dark panel, left of its progress labels, over a bright sky.
        var frames = new[] { ("before", PngImage.Load(before)), ("during", PngImage.Load(during)), ("after", PngImage.Load(after)) };
        foreach (var (name, image) in frames)
        {
            var panel = image.Mean(0.40, 0.03, 0.46, 0.12);
            Assert.True(panel.R < 90 && panel.G < 90 && panel.B < 100, $"No score bar in the frame {name} the tool: mean {panel}.\n{text}");
        }

        // The neutral outline is white: around the held house it appears, and it was not there before.
        var outlined = WhitePixels(frames[1].Item2);
        var plain = WhitePixels(frames[0].Item2);
        Assert.True(outlined > plain + 20, $"The held house shows no outline: {outlined} white pixels near it, {plain} before the tool.\n{text}");
    }

    private static int WhitePixels(PngImage image)
    {
        var count = 0;
        for (var y = (int)(image.Height * 0.3); y < image.Height * 0.7; y++)
        {
            for (var x = (int)(image.Width * 0.4); x < image.Width * 0.6; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (r >= 245 && g >= 245 && b >= 245)
                {
                    count++;
                }
            }
        }

        return count;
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
