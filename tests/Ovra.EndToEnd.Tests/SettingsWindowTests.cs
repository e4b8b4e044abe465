namespace Ovra.EndToEnd.Tests;

[Collection(WindowCollection.NAME)]
public sealed class SettingsWindowTests : IDisposable
{
    // The fill of the settings page's sliders.
    private static readonly (byte R, byte G, byte B) Fill = (107, 199, 158);

    private readonly VirtualDisplay _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ovra-e2e-settings-" + System.Environment.ProcessId + "-" + Path.GetRandomFileName());

    public SettingsWindowTests(VirtualDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    [WindowFact]
    public void The_master_volume_and_the_interface_scale_change_from_the_settings_page()
    {
        Assert.True(_display.Display != null, _display.StartError);
        var capture = Path.Combine(_folder, "audio.png");
        var data = Path.Combine(_folder, "data");

        // A click in the middle of a slider sets it half-way: volume 0.5 of 0..1, interface scale 1.25 of 0.5..2. The
        // scale comes last: it grows the page at once, and the audio tab is looked at as it stands at scale 1.
        var (exitCode, output, errors) = GameProcess.Run(
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = _display.Display,
                ["LIBGL_ALWAYS_SOFTWARE"] = "1",
                ["OVRA_DATA_DIR"] = data,
            },
            "--frames", "900",
            "--wait-playing",
            "--press", "Escape@450",
            "--click", "Settings@460",
            "--click", "Tab settings_tab_audio@480",
            "--click", "Slider settings_master_volume@500",
            "--capture-at", capture + "@540",
            "--click", "Tab settings_tab_display@560",
            "--click", "Slider settings_ui_scale@580",
            "--click", "Back@620");

        Assert.True(exitCode == 0, $"The game exited with {exitCode}.\n{output}\n{errors}");
        var log = File.ReadAllLines(Path.Combine(data, "Logs", "Player.log"));
        var text = string.Join("\n", log);
        Assert.True(log.Count(l => l.Contains("Scripted click", StringComparison.Ordinal)) == 6, text);
        Assert.Contains(log, l => l.Contains("Settings page left: master volume 0.50, interface scale 1.25.", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        // The audio tab: the master slider filled half-way, music and effects still full.
        var bands = FillBands(PngImage.Load(capture));
        Assert.True(bands.Count == 3, "slider fills found: " + string.Join("; ", bands));
        Assert.InRange(bands[0].Width / (double)bands[1].Width, 0.4, 0.6);
        Assert.InRange(bands[2].Width / (double)bands[1].Width, 0.95, 1.05);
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

    /// <summary>Runs of rows holding fill-coloured pixels, top to bottom, each with its widest horizontal extent.</summary>
    private static List<(int Top, int Width)> FillBands(PngImage image)
    {
        var bands = new List<(int Top, int Width)>();
        bool inBand = false;
        for (int y = 0; y < image.Height; y++)
        {
            int left = -1;
            int right = -1;
            for (int x = 0; x < image.Width; x++)
            {
                if (IsFill(image.Pixel(x, y)))
                {
                    left = left < 0 ? x : left;
                    right = x;
                }
            }

            if (left < 0)
            {
                inBand = false;
                continue;
            }

            if (!inBand)
            {
                bands.Add((y, 0));
                inBand = true;
            }

            bands[^1] = (bands[^1].Top, Math.Max(bands[^1].Width, right - left + 1));
        }

        return bands;
    }

    private static bool IsFill((byte R, byte G, byte B) p) =>
        Math.Abs(p.R - Fill.R) < 12 && Math.Abs(p.G - Fill.G) < 12 && Math.Abs(p.B - Fill.B) < 12;
}
