/*
 * Checks the window by the pixel size of captured frames and by the preferences file in the run's
 * data folder, which carries the choice from one launch to the next. The first test lets the
 * settings page change the stored size and then starts the game again. The second writes the file
 * itself before its only launch, so the game meets an unusable size at startup.
 */
using System.Text.Json;
using Ovra.Engine.Platform;

namespace Ovra.EndToEnd.Tests;

/// <summary>The window size and screen mode chosen on the settings page are those the window opens with after a restart.</summary>
[Collection(WindowCollection.NAME)]
public sealed class DisplaySettingsWindowTests(VirtualDisplay display)
{
    [WindowFact]
    public void A_window_size_chosen_on_the_settings_page_is_the_size_the_window_opens_at_after_a_restart()
    {
        using var run = new ScriptedRun(display, "resolution");
        string chosen = run.File("chosen.png"), restarted = run.File("restarted.png");

        // The virtual display lists 1024 x 576 and its own 1280 x 720, which is preselected; one step left picks the smaller.
        var first = run.Play(false,
            "--wait-playing",
            "--press", "Escape@+1",
            "--click", "Settings@+1",
            "--click", "Carousel settings_resolution/Left@+10",
            "--click", "Back@+10",
            "--capture-at", chosen + "@+30");
        Assert.DoesNotContain(first, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Equal((1024, 576), Size(PngImage.Load(chosen)));

        // The captured frame shows only the running window; these stored numbers are what the next
        // launch can read.
        var stored = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(run.Folder, "data", EnginePrefs.FILE_NAME)))!;
        Assert.Equal(1024, stored["res_x"].GetInt32());
        Assert.Equal(576, stored["res_y"].GetInt32());
        Assert.Equal(TestDataFolder.WINDOWED, stored[TestDataFolder.SCREEN_MODE].GetInt32());

        // The same data folder again: a restart.
        var second = run.Play(false, "--wait-playing", "--capture-at", restarted + "@+5");
        Assert.DoesNotContain(second, l => l.StartsWith("Error", StringComparison.Ordinal));
        // Nothing is clicked in this run, so a size other than the default 1280 x 720 has to come
        // from the stored values.
        Assert.Equal((1024, 576), Size(PngImage.Load(restarted)));
    }

    [WindowFact]
    public void A_stored_window_size_of_nothing_opens_the_default_window_instead_of_a_single_pixel()
    {
        using var run = new ScriptedRun(display, "no-resolution");
        var data = Path.Combine(run.Folder, "data");
        // The game has not been launched yet, so the folder is made here before the file is
        // written into it.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, EnginePrefs.FILE_NAME),
            JsonSerializer.Serialize(new Dictionary<string, int> { [TestDataFolder.SCREEN_MODE] = TestDataFolder.WINDOWED, ["res_x"] = 0, ["res_y"] = 0 }));
        string capture = run.File("default.png");

        var log = run.Play(false, "--wait-playing", "--capture-at", capture + "@+5");

        Assert.Equal((1280, 720), Size(PngImage.Load(capture)));
        Assert.Contains(log, l => l.Contains("window size 0 x 0, which cannot be used", StringComparison.Ordinal));
        var stored = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(data, EnginePrefs.FILE_NAME)))!;
        // The bad entry has to be gone, not merely ignored: a stored 1280 would fail here too.
        Assert.False(stored.ContainsKey("res_x"), "the unusable size is still stored");
    }

    /// <summary>
    /// A pair lets one assertion compare both sides and report both.
    /// </summary>
    private static (int Width, int Height) Size(PngImage image) => (image.Width, image.Height);
}
