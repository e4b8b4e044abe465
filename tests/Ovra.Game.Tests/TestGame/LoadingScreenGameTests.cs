/*
 * Starts a high score game through the menu and checks on each frame that a camera is drawn
 * exactly when the loading screen does not fully cover the world.
 */
using Ovra.Engine.Input;
using Ovra.Engine.Rendering;
using Ovra.Island.Generation;
using Ovra.UI.LoadingScreens;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.TestGame;

public sealed class LoadingScreenGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int START_FRAMES = 1200;

    private readonly TestGame _game = fixture.Game;

    [GameFact]
    public void A_new_game_draws_no_camera_only_while_the_loading_screen_hides_the_world_whole()
    {
        var loadingScreen = TestGame.Find<LoadingScreen>();
        LevelGenerationManager previous = _game.Levels;
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Run(30);
        Assert.True(MainMenu.IsOpen);
        _game.Click("New Game");
        _game.Click("High Score Game");
        _game.Click("High Score Game");

        int hiddenFrames = 0;
        // The old island may still count as playing at first, so the loop also waits for Levels to
        // be a different manager object. START_FRAMES bounds the wait.
        for (int i = 0; i < START_FRAMES && !(TestGame.IsPlaying && !ReferenceEquals(previous, _game.Levels)); i++)
        {
            _game.Run(1);
            bool panelWhole = LoadingScreen.LoadingScreenActive && loadingScreen._canvasGroup!.Alpha >= 1f;
            bool drewCamera = RenderPipeline.LastFrameStats.Cameras > 0;
            // Exactly one of the two must hold: a frame with both wastes a hidden render, and a
            // frame with neither shows nothing.
            Assert.True(drewCamera != panelWhole, $"frame {i}: panel whole {panelWhole}, a camera drawn {drewCamera}");
            hiddenFrames += panelWhole ? 1 : 0;
        }

        Assert.True(TestGame.IsPlaying, "the new game is being played");
        Assert.True(hiddenFrames > 0, "the new island was generated behind the loading screen");
        _game.Run(1);
        Assert.True(RenderPipeline.LastFrameStats.Cameras > 0);
    }
}
