namespace Ovra.EndToEnd.Tests;

[Collection(WindowCollection.NAME)]
public sealed class ReadabilityWindowTests(VirtualDisplay display)
{
    // The score bar's coin, the splash title and the prompt window's panel.
    private static readonly (byte R, byte G, byte B) Coin = (255, 204, 82);
    private static readonly (byte R, byte G, byte B) SplashTitle = (242, 199, 92);
    private static readonly (byte R, byte G, byte B) Panel = (20, 36, 48);

    [WindowFact]
    public void The_splash_names_the_game_the_menu_hides_the_play_interface_and_a_prompt_hides_the_menu_behind_it()
    {
        using var run = new ScriptedRun(display, "readability");
        string splash = run.File("splash.png"), playing = run.File("playing.png"), menu = run.File("menu.png"), prompt = run.File("prompt.png");
        var log = run.Play(false,
            "--capture-at", splash + "@1",
            "--wait-playing",
            "--capture-at", playing + "@+30",
            "--press", "Escape@+10",
            "--capture-at", menu + "@+30",
            "--click", "Quit@+5",
            "--capture-at", prompt + "@+30",
            "--click", "No@+5");
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        // The first frame already shows the title in the lower half, where the pulsing icon has not yet faded in.
        Assert.True(Count(PngImage.Load(splash), SplashTitle, 0.3, 0.6, 0.7, 0.9) > 200, "the splash shows no title");

        // The score bar's coin is at the top while playing, and gone while the menu is open.
        Assert.True(Count(PngImage.Load(playing), Coin, 0.25, 0f, 0.75, 0.2) > 200, "no coin in the score bar while playing");
        Assert.True(Count(PngImage.Load(menu), Coin, 0.25, 0f, 0.75, 0.2) < 20, "the score bar shows through the menu");

        // Inside the quit question's window, over where a menu button lies, only the window's own colour shows.
        var mean = PngImage.Load(prompt).Mean(0.36, 0.37, 0.375, 0.43);
        Assert.True(Math.Abs(mean.R - Panel.R) + Math.Abs(mean.G - Panel.G) + Math.Abs(mean.B - Panel.B) < 15, $"the prompt window is see-through: mean {mean}");
    }

    private static int Count(PngImage image, (byte R, byte G, byte B) colour, double left, double top, double right, double bottom)
    {
        var count = 0;
        for (var y = (int)(top * image.Height); y < (int)(bottom * image.Height); y++)
        {
            for (var x = (int)(left * image.Width); x < (int)(right * image.Width); x++)
            {
                var p = image.Pixel(x, y);
                if (Math.Abs(p.R - colour.R) + Math.Abs(p.G - colour.G) + Math.Abs(p.B - colour.B) < 30)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
