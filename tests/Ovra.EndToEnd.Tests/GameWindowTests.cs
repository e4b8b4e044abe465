/*
 * Starts the game on a virtual display and judges it from outside, by its exit code, error output,
 * log file and captured PNG frames. The tests go through RunGame, which points the game's data at
 * a temp folder that the constructor makes and Dispose deletes. xUnit builds a new instance for
 * each test, so settings or saves left by one test don't reach the next; the display is handed in
 * and outlives the instance.
 */
using Ovra.Content.Scenes;

namespace Ovra.EndToEnd.Tests;

[Collection(WindowCollection.NAME)]
public sealed class GameWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    /// <summary>
    /// The process id and a random name keep the folders of parallel runs and of successive tests
    /// apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ovra-e2e-" + System.Environment.ProcessId + "-" + Path.GetRandomFileName());

    public GameWindowTests(VirtualDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    [WindowFact]
    public void A_new_game_shows_a_generated_island_in_the_sea()
    {
        // Display is null when the virtual display did not start; stopping here reports StartError
        // instead of a puzzling failure of the game.
        Assert.True(_display.Display != null, _display.StartError);
        var capture = Path.Combine(_folder, "frame.png");

        // The loading screen covers the world until the first island has been generated and shown.
        var (exitCode, output, errors) = RunGame(null, "--frames", "400", "--capture", capture);

        // Checked before the capture is loaded, so a crash is reported with the game's own output
        // and not as a missing picture.
        Assert.True(exitCode == 0, $"The game exited with {exitCode}.\n{output}\n{errors}");
        var image = PngImage.Load(capture);
        Assert.True(image.Width >= 320 && image.Height >= 240, $"Captured {image.Width}x{image.Height}.");

        WorldFrame.AssertShowsTheWorld(image);
        Assert.True(File.Exists(Path.Combine(_folder, "data", "Logs", "Player.log")), "The game did not open its log file.");
    }

    [WindowFact]
    public void The_first_frame_is_the_splash_scene_which_hands_over_to_the_game_scene()
    {
        Assert.True(_display.Display != null, _display.StartError);
        var first = Path.Combine(_folder, "first.png");
        var later = Path.Combine(_folder, "later.png");

        // Both runs share one data folder, so the second starts with whatever the first left
        // there.
        var (exitCode, output, errors) = RunGame(null, "--frames", "1", "--capture", first);
        Assert.True(exitCode == 0, $"The game exited with {exitCode}.\n{output}\n{errors}");
        (exitCode, output, errors) = RunGame(null, "--frames", "3", "--capture", later);
        Assert.True(exitCode == 0, $"The game exited with {exitCode}.\n{output}\n{errors}");

        var splash = SplashSceneBuilder.BackgroundColor.ToColor32();
        // The bounds are shares of the picture: left, top, right, bottom. Averaging a corner patch
        // and allowing 3 either way means a channel of 40 accepts 37 to 43.
        var corner = PngImage.Load(first).Mean(0.02, 0.02, 0.2, 0.2);
        Assert.InRange(corner.R, splash.R - 3, splash.R + 3);
        Assert.InRange(corner.G, splash.G - 3, splash.G + 3);
        Assert.InRange(corner.B, splash.B - 3, splash.B + 3);

        // The game scene opens behind its loading screen.
        var loading = GameSceneBuilder.LoadingColor.ToColor32();
        var top = PngImage.Load(later).Mean(0.3, 0.02, 0.7, 0.12);
        Assert.InRange(top.B, loading.B - 3, loading.B + 3);
        Assert.InRange(top.G, loading.G - 3, loading.G + 3);
    }

    [WindowFact]
    public void Without_OpenGL_3_3_the_game_says_so_and_exits_with_failure()
    {
        Assert.True(_display.Display != null, _display.StartError);

        // Mesa's software driver can be told to offer an older OpenGL only.
        var (exitCode, output, errors) = RunGame("2.1", "--frames", "5");

        // Exactly 1 is expected: a crash that ends with another code fails here even if the
        // message was written.
        Assert.True(exitCode == 1, $"The game exited with {exitCode}.\n{output}\n{errors}");
        Assert.Contains("OpenGL 3.3 is not available", errors, StringComparison.Ordinal);
    }

    private (int ExitCode, string Output, string Errors) RunGame(string? glVersionOverride, params string[] args) =>
        GameProcess.Run(
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = _display.Display,
                ["LIBGL_ALWAYS_SOFTWARE"] = "1",
                ["MESA_GL_VERSION_OVERRIDE"] = glVersionOverride,
                ["OVRA_DATA_DIR"] = Path.Combine(_folder, "data"),
            },
            args);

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
