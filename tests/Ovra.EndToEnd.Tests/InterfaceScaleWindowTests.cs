namespace Ovra.EndToEnd.Tests;

/// <summary>
/// The stored interface scale in a real window: the toolbar grows with it as far as the window holds the interface
/// (a 1280×720 window holds 1.25 times the 1024×576 layout), so at the highest scale it is that much larger than at 1.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class InterfaceScaleWindowTests(VirtualDisplay display)
{
    private const string USER_UI_SCALE = "user_ui_scale";

    // The settings page's slider and the stored setting both end here.
    private const float HIGHEST_SCALE = 2f;

    // What the test window (1280×720) holds of it: 1280 / 1024 = 720 / 576.
    private const float HIGHEST_IN_WINDOW = 1.25f;

    // The toolbar's panel colour, found nowhere else in the lower part of the picture.
    private static readonly (byte R, byte G, byte B) Panel = (20, 36, 48);

    [WindowFact]
    public void At_the_highest_interface_scale_the_toolbar_around_its_button_grows_as_far_as_the_window_holds_it()
    {
        var normal = ToolbarAt(1f);
        var largest = ToolbarAt(HIGHEST_SCALE);

        Assert.InRange(largest.Width / (double)normal.Width, HIGHEST_IN_WINDOW * 0.95, HIGHEST_IN_WINDOW * 1.05);
        Assert.InRange(largest.Height / (double)normal.Height, HIGHEST_IN_WINDOW * 0.95, HIGHEST_IN_WINDOW * 1.05);
    }

    /// <summary>
    /// The size in pixels of the toolbar at the start of a game, where it holds the building-pack button alone, with the
    /// interface scale stored at <paramref name="scale"/>.
    /// </summary>
    private (int Width, int Height) ToolbarAt(float scale)
    {
        using var run = new ScriptedRun(display, "interface-scale");
        TestDataFolder.StorePlayerSettings(Path.Combine(run.Folder, "data"), new Dictionary<string, int>(), new Dictionary<string, float> { [USER_UI_SCALE] = scale });
        var capture = run.File("toolbar.png");
        var log = run.Play(false, "--wait-playing", "--capture-at", capture + "@+10");
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        var image = PngImage.Load(capture);
        int left = image.Width, right = -1, top = image.Height, bottom = -1;
        for (var y = image.Height / 2; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var p = image.Pixel(x, y);
                if (Math.Abs(p.R - Panel.R) + Math.Abs(p.G - Panel.G) + Math.Abs(p.B - Panel.B) <= 6)
                {
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                }
            }
        }

        Assert.True(right > left && bottom > top, $"No toolbar found at scale {scale}.");
        return (right - left + 1, bottom - top + 1);
    }
}
