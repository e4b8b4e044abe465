/*
 * Checks on the booted game that a new-game card grows under the pointer, shrinks when it leaves
 * and is back at normal size when the page is visited again. One test walks through the whole
 * sequence, waiting on the card's scale and not on fixed times. It closes the menu in a finally
 * block because the fixture's game is shared.
 */
using System.Numerics;
using Ovra.Content.Scenes;
using Ovra.Engine.Input;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.Animations;
using Ovra.UI.MainMenus;
using Menu = Ovra.UI.MainMenus.MainMenu;

namespace Ovra.Game.Tests.Menus.MainMenu;

/// <summary>The booted game's new-game cards answer the pointer.</summary>
public sealed class NewGameHoverSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int MENU_FRAMES = 120;
    private const int PAGE_FRAMES = 90;

    private readonly TestGame.TestGame _game = fixture.Game;

    private static Menu View => (Menu)IMainMenuView.Current!;

    [GameFact]
    public void A_new_game_card_grows_while_hovered_and_settles_back_when_left()
    {
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => Menu.IsOpen, MENU_FRAMES, "the menu opened");
        try
        {
            _game.OnMainLoop(() => View.SetToPage(MenuPageType.NewGame, false, true));
            _game.Run(PAGE_FRAMES);
            var card = TestGame.TestGame.FindShown("High Score Game")!;
            // The growth is expected from this component, so its absence fails here with a clearer
            // cause than a timeout in the waits below.
            Assert.NotNull(card.SceneObject.GetComponent<ButtonAnimationGroup>());
            Assert.Equal(1f, card.LocalScale.X, 3);

            _game.MoveMouseTo(card.ScreenBounds.Center);
            // The margin of 0.002 accepts a scale that ends just short of its target; the way back
            // allows the same margin above 1.
            _game.Host.RunUntil(() => card.LocalScale.X >= GameSceneBuilder.NEW_GAME_HOVER_SCALE - 0.002f, PAGE_FRAMES, "the hovered card grew");

            _game.MoveMouseTo(new Vector2(4f, 4f));
            _game.Host.RunUntil(() => card.LocalScale.X <= 1.002f, PAGE_FRAMES, "the card settled back");

            // Leaving the page under a hovered card does not keep it grown for the next visit.
            _game.MoveMouseTo(card.ScreenBounds.Center);
            _game.Host.RunUntil(() => card.LocalScale.X >= GameSceneBuilder.NEW_GAME_HOVER_SCALE - 0.002f, PAGE_FRAMES, "the hovered card grew again");
            // The page is left while the card is still grown, and the pointer moves off only after
            // that. The card therefore gets no ordinary hover exit on a visible page, and its size
            // of 1 on return must come from the page change.
            _game.OnMainLoop(() => View.SetToPage(MenuPageType.RootPage, false, true));
            _game.Run(PAGE_FRAMES);
            _game.MoveMouseTo(new Vector2(4f, 4f));
            _game.OnMainLoop(() => View.SetToPage(MenuPageType.NewGame, false, true));
            _game.Run(PAGE_FRAMES);
            Assert.Equal(1f, card.LocalScale.X, 3);
        }
        finally
        {
            _game.OnMainLoop(() => View.SetToPage(MenuPageType.RootPage, false, true));
            _game.Run(PAGE_FRAMES);
            _game.Devices.TapKeyOnce(Key.Escape);
            _game.Host.RunUntil(() => !Menu.IsOpen, MENU_FRAMES, "the menu closed");
        }
    }
}
