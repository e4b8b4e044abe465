using Ovra.Content.Scenes;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// A building-tool session in the window of the development build, whose key 1 starts the tool with a house in the
/// middle of the view: the held house is outlined, and the interface keeps drawing during and after the session.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed partial class BuildingToolWindowTests : IDisposable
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

        // The house is carried to ground where it may stand, so its outline shows valid; Escape cancels the tool and
        // the last frame is taken well after it closed.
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
            "--click", "Building Pack Button@+2",
            "--click", BuildingPackWindowBuilder.SLOT_NAME + "0@+20",
            "--press", "Digit1@+40",
            "--drag", "Left:preview:ground@+10",
            "--capture-at", during + "@+5",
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

        // The neutral outline of a valid preview is white: around the held house it appears, and it was not there before.
        var held = HeldAt().Match(text);
        Assert.True(held.Success, "The house was not carried to ground where it may stand.\n" + text);
        var (heldX, heldY) = (int.Parse(held.Groups["x"].Value, CultureInfo.InvariantCulture), int.Parse(held.Groups["y"].Value, CultureInfo.InvariantCulture));
        var outlined = WhitePixels(frames[1].Item2, heldX, heldY);
        var plain = WhitePixels(frames[0].Item2, heldX, heldY);
        Assert.True(outlined > plain + 20, $"The held house shows no outline: {outlined} white pixels near it, {plain} before the tool.\n{text}");
    }

    [GeneratedRegex(@"Scripted ground for \w+ at \([^)]*\), on screen \((?<x>-?\d+), (?<y>-?\d+)\)")]
    private static partial Regex HeldAt();

    /// <summary>
    /// White and near-white pixels (the anti-aliasing softens the outline's edge) in a box a fifth of the window wide and
    /// two fifths high around the screen point (from the bottom-left).
    /// </summary>
    private static int WhitePixels(PngImage image, int screenX, int screenY)
    {
        var count = 0;
        var row = image.Height - 1 - screenY;
        for (var y = Math.Max(0, row - (int)(image.Height * 0.2)); y < Math.Min(image.Height, row + (image.Height * 0.2)); y++)
        {
            for (var x = Math.Max(0, screenX - (int)(image.Width * 0.1)); x < Math.Min(image.Width, screenX + (image.Width * 0.1)); x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (r >= 225 && g >= 225 && b >= 225)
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
