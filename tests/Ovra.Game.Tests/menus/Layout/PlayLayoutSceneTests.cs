/*
 * Checks the play interface first as a new game shows it, then with 99 of each building and pack.
 * The order matters: the holdings are added to the running game and not taken away, so the
 * new-game tooltips have to be looked at before them. One LayoutTour gathers the violations of the
 * four checks and reports them at the end.
 */
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.SaveLoad;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.BuildingBar;
using Ovra.UI.MainMenus;
using Ovra.UI.Tooltips;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>The play interface (toolbar, tooltips, score bar, ring) with full holdings, through the layout matrix.</summary>
public sealed class PlayLayoutSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int PAGE_FRAMES = 90;

    // Two-digit counts on every button of the catalogue.
    private const int HOLDING = 99;

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void The_play_interface_with_full_holdings_lays_out_cleanly()
    {
        Assert.True(TestGame.TestGame.IsPlaying, "the game is being played");
        var tour = new LayoutTour(_game);
        BuildingBarHighscore toolbar = TestGame.TestGame.Find<BuildingBarHighscore>();
        // Packs can share a building, so Distinct keeps a type from being granted its 99 twice.
        var types = GameContent.Database.GetAll<BuildingPack>().SelectMany(p => p.Buildings).Distinct().ToList();
        BuildingTooltip tooltip = TestGame.TestGame.Find<BuildingTooltip>();
        // The type with the most score entries stands for the rest, as the tooltip lists them.
        BuildingSetting longest = types.MaxBy(t => t.ScoreMatrix.Length)!;

        // At the start of a game most types are out of reach, and the tooltip dims their entries.
        tour.Check("building tooltip of " + longest.Name.Key + " in a new game", () => ShowTooltip(tooltip, longest));
        _game.OnMainLoop(tooltip.Hide);
        _game.Run(PAGE_FRAMES);
        // Switches to the icon style while the tooltip is hidden; the next check shows it again,
        // and the style goes back to 0 afterwards.
        PlayerPreferences.SetInt(PlayerSettings.TOOLTIP_STYLE, 1);
        tour.Check("building tooltip of " + longest.Name.Key + " with icons in a new game", () => ShowTooltip(tooltip, longest));
        _game.OnMainLoop(tooltip.Hide);
        _game.Run(PAGE_FRAMES);
        PlayerPreferences.SetInt(PlayerSettings.TOOLTIP_STYLE, 0);
        _game.OnMainLoop(() =>
        {
            foreach (BuildingSetting type in types)
            {
                for (int i = 0; i < HOLDING; i++)
                {
                    toolbar.AddBuilding(type, false, false, -1);
                }
            }

            toolbar.BuildingPackButton.SetNumPacks(HOLDING);
            toolbar.BurnCardPackButton.SetNumPacks(HOLDING);
        });
        _game.Run(PAGE_FRAMES);
        tour.Check("toolbar with full holdings");

        tour.Check("building tooltip of " + longest.Name.Key + " with full holdings", () => ShowTooltip(tooltip, longest));
        _game.OnMainLoop(tooltip.Hide);

        tour.AssertClean();
    }

    /// <summary>
    /// Serves as the tour's enter callback, so the tooltip is shown anew once each language has
    /// loaded.
    /// </summary>
    private void ShowTooltip(BuildingTooltip tooltip, BuildingSetting type)
    {
        _game.OnMainLoop(() => tooltip.Show(type));
        _game.Run(PAGE_FRAMES);
    }
}
