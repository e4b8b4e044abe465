/*
 * Checks two readability rules on the booted game: opening the menu disables the play canvases
 * until it closes, and the loading tip stands out from its panel. The game comes from a class
 * fixture, so the tests share one instance and the menu test has to leave the menu closed. The
 * contrast helpers turn two colors into luminances and then into a ratio.
 */
using Ovra.Engine;
using Ovra.Engine.Input;
using Ovra.Engine.UI;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.LoadingScreens;

namespace Ovra.Game.Tests.Menus.MainMenu;

/// <summary>What keeps the booted game's menu and loading screen readable.</summary>
public sealed class MenuReadabilitySceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int FRAMES = 600;

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void The_menu_hides_the_play_interface_while_open_and_gives_it_back_as_it_was()
    {
        var menu = TestGame.TestGame.Find<UI.MainMenus.MainMenu>();
        // Assert.All passes on an empty collection, so without this check the canvas assertions
        // could succeed with nothing to look at.
        Assert.NotEmpty(menu._inGameCanvases);
        Assert.All(menu._inGameCanvases, c => Assert.True(c.Enabled));

        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => UI.MainMenus.MainMenu.IsOpen, FRAMES, "the menu opened");
        Assert.All(menu._inGameCanvases, c => Assert.False(c.Enabled));

        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => !UI.MainMenus.MainMenu.IsOpen, FRAMES, "the menu closed");
        Assert.All(menu._inGameCanvases, c => Assert.True(c.Enabled));
    }

    [GameFact]
    public void The_loading_tip_contrasts_with_the_loading_screen_at_least_four_and_a_half_to_one()
    {
        var screen = TestGame.TestGame.Find<LoadingScreen>();
        var panel = screen._canvasGroup!.SceneObject.GetComponent<Image>()!;
        // White on black gives 1.05 / 0.05 = 21, the largest ratio possible for channels from 0 to
        // 1.
        Assert.InRange(ContrastRatio(screen._tipText!.Color, panel.Color), 4.5, 21.0);
    }

    // The ratio of relative luminances as the accessibility guidelines define it.
    private static double ContrastRatio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // Taking the larger luminance on top makes the order of the arguments irrelevant and keeps
        // the result at 1 or above.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    /// <summary>
    /// Undoes the sRGB curve for a channel from 0 to 1: 0.5 becomes about 0.214, while very dark
    /// values use the straight part.
    /// </summary>
    private static double Linear(float channel) => channel <= 0.03928 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
