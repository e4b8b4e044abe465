using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// The menu's tab headers under the display's own pointer: a hovered tab lights up, and the one clicked open keeps its
/// underline after the pointer leaves, on the settings page (sprites) and the leaderboard page (look objects).
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class MenuTabWindowTests(VirtualDisplay display) : IDisposable
{
    private const string SETTINGS_TAB = "Tab settings_tab_audio";
    private const string BOARD_TAB = "Tab 1";

    // Far from every tab, over the page's backdrop.
    private const int AWAY_X = 8;
    private const int AWAY_Y = 8;

    // Longer than a frame at the slowest pacing of a loaded machine.
    private const int REST_MS = 300;

    // Left of the captions ("Audio", "Weekly"), inside the faces.
    private const int SETTINGS_COLUMN = 25;
    private const int BOARD_COLUMN = 50;

    // The tab faces: lit while hovered, the open tab's own colour, its underline in the window's colour, and the
    // settings tabs' thin line while hovered.
    private static readonly (byte R, byte G, byte B) Lit = (255, 209, 115);
    private static readonly (byte R, byte G, byte B) Open = (250, 179, 77);
    private static readonly (byte R, byte G, byte B) Underline = (20, 36, 48);
    private static readonly (byte R, byte G, byte B) HoverLine = (179, 115, 31);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ovra-e2e-tabs-" + System.Environment.ProcessId + "-" + Path.GetRandomFileName());

    [WindowFact]
    public void A_tab_header_lights_under_the_pointer_and_stays_underlined_once_clicked_open()
    {
        Directory.CreateDirectory(_folder);
        using var run = new PointerRun(display, "tabs", new Dictionary<string, int>(),
            "--wait-playing",
            "--press", "Escape@+1",
            "--report", "Settings@+1",
            "--report", SETTINGS_TAB + "@+1",
            "--await", "settings hovered@+1",
            "--capture-at", Picture("settings-hovered") + "@+20",
            "--await", "settings left@+1",
            "--capture-at", Picture("settings-open") + "@+20",
            "--report", "Back@+1",
            "--report", "Leaderboard@+1",
            "--report", BOARD_TAB + "@+1",
            "--await", "board hovered@+1",
            "--capture-at", Picture("board-hovered") + "@+20",
            "--await", "board left@+1",
            "--capture-at", Picture("board-open") + "@+20");

        run.ClickAt(run.Report("Settings"), 60);
        var settingsTab = run.Report(SETTINGS_TAB);
        var window = run.Pointer.FindWindow(PointerRun.WINDOW_TITLE);
        Assert.True(window != null, "the game's window is on the display");
        var settingsColumn = (settingsTab.X - window.Value.X - SETTINGS_COLUMN, settingsTab.Y - window.Value.Y);
        var settingsHovered = Column(Hover(run, settingsTab, "settings hovered", "settings-hovered"), settingsColumn);
        var settingsOpen = Column(ClickAndLeave(run, settingsTab, "settings left", "settings-open"), settingsColumn);
        run.ClickAt(run.Report("Back"), 60);
        run.ClickAt(run.Report("Leaderboard"), 60);
        var boardTab = run.Report(BOARD_TAB);
        var boardColumn = (boardTab.X - window.Value.X - BOARD_COLUMN, boardTab.Y - window.Value.Y);
        var boardHovered = Column(Hover(run, boardTab, "board hovered", "board-hovered"), boardColumn);
        var boardOpen = Column(ClickAndLeave(run, boardTab, "board left", "board-open"), boardColumn);
        var log = run.Finish();
        Assert.DoesNotContain("Error", log, StringComparison.Ordinal);

        Assert.True(Near(settingsHovered.Face, Lit) && settingsHovered.Below.Any(c => Near(c, HoverLine)), "the hovered settings tab is lit and lined: " + Describe(settingsHovered));
        Assert.True(Near(settingsOpen.Face, Open) && settingsOpen.Below.Any(c => Near(c, Underline)), "the open settings tab is underlined: " + Describe(settingsOpen));
        Assert.True(Near(boardHovered.Face, Lit) && !boardHovered.Below.Any(c => Near(c, Underline)), "the hovered leaderboard tab is lit, not marked: " + Describe(boardHovered));
        Assert.True(Near(boardOpen.Face, Open) && boardOpen.Below.Any(c => Near(c, Underline)), "the open leaderboard tab is marked: " + Describe(boardOpen));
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

    private string Picture(string name) => Path.Combine(_folder, name + ".png");

    private PngImage Hover(PointerRun run, (int X, int Y) tab, string signal, string picture)
    {
        run.Pointer.MoveTo(tab.X, tab.Y);
        Thread.Sleep(REST_MS);
        run.Go(signal);
        return Captured(run, picture);
    }

    private PngImage ClickAndLeave(PointerRun run, (int X, int Y) tab, string signal, string picture)
    {
        run.ClickAt(tab, 60);

        // The pointer stays for the game to read the release over the tab, as a hand lingers.
        Thread.Sleep(REST_MS);
        run.Pointer.MoveTo(AWAY_X, AWAY_Y);
        Thread.Sleep(REST_MS);
        run.Go(signal);
        return Captured(run, picture);
    }

    private PngImage Captured(PointerRun run, string picture)
    {
        run.WaitFor(new Regex(@"Scripted capture of frame \d+ to " + Regex.Escape(Picture(picture))), "the capture " + picture);
        return PngImage.Load(Picture(picture));
    }

    // The tab's face at the point, and the two rows just under the face where the column leaves it.
    private static ((byte R, byte G, byte B) Face, (byte R, byte G, byte B)[] Below) Column(PngImage image, (int X, int Y) from)
    {
        var face = image.Pixel(from.X, from.Y);
        int y = from.Y;
        while (y + 2 < image.Height && Near(image.Pixel(from.X, y + 1), face))
        {
            y++;
        }

        return (face, [image.Pixel(from.X, y + 1), image.Pixel(from.X, y + 2)]);
    }

    private static string Describe(((byte R, byte G, byte B) Face, (byte R, byte G, byte B)[] Below) column) =>
        $"face {column.Face}, below it {string.Join(", ", column.Below)}";

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) < 10 && Math.Abs(a.G - b.G) < 10 && Math.Abs(a.B - b.B) < 10;
}
