/*
 * Checks a booted game from its first state through a new high score game, placing a building and
 * saving and continuing. The tests share one game through the class fixture, so each must cope
 * with what another has left in it, and each ends by requiring that the game logged no errors.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.SceneManagers;
using Ovra.Engine.Assets;

using static Ovra.Game.Tests.TestGame.TestGame;

namespace Ovra.Game.Tests.TestGame;

public sealed class BootedSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string HOUSE = "Cottage";

    private readonly TestGame _game = fixture.Game;

    [GameFact]
    public void The_scene_boots_every_manager_with_no_error_logged()
    {
        Assert.Empty(_game.Errors);
        Assert.Equal(ManagerState.Initialized, RootManager.CurrentState);
        Assert.Equal(GameMode.Highscore, GameState.GameMode);
        Assert.False(GameState.IsGameOver);

        // The console's shortcuts are authored and held by the scene, empty, for console builds.
        Ovra.Debugging.QuickCommandSettings shortcuts = Find<GameSceneManager>().CommonQuickCommandSettings!;
        // Compares identity, so the scene must hold the database's own asset and not an equal
        // copy.
        Assert.Same(Ovra.Content.Scenes.GameContent.Database.GetSingle<Ovra.Debugging.QuickCommandSettings>(), shortcuts);
        Assert.Empty(shortcuts.QuickCommandsKeyboard);
        Assert.Empty(shortcuts.QuickCommandsGamepad);
    }

    [GameFact]
    public void A_new_high_score_game_from_the_menu_reaches_play_on_a_generated_island()
    {
        _game.StartNewHighScoreGame();

        Assert.NotEmpty(_game.Levels.LevelAssets);
        Assert.True(_game.Levels.MapBounds.Size.X > 0f && _game.Levels.MapBounds.Size.Z > 0f, "the island has a size");
        Assert.True(_game.FindGroundPoint().Y > 0f);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_building_placed_through_the_tool_is_in_the_registry()
    {
        // The shared game may already hold buildings. Skipping the earlier count leaves just the
        // new ones, and Single fails if the tool added none or more than one.
        int before = _game.Buildings.Buildings.Count;

        Assert.True(_game.Place(HOUSE, _game.FindGroundPoint()), "the tool placed the building");

        Building placed = Assert.Single(_game.Buildings.Buildings.Skip(before));
        Assert.Equal(HOUSE, ((DataAsset)placed.Setting).Name);
        Assert.True(placed.PlayerPlaced);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_placed_building_is_there_again_after_saving_and_continuing()
    {
        Vector3 point = _game.FindGroundPoint();
        Assert.True(_game.Place(HOUSE, point), "the tool placed the building");
        // ToArray fixes the positions now. A lazy query would run only after the continue and no
        // longer describe the state that was saved. The later comparison is exact and depends on
        // the order of the registry.
        Vector3[] positions = _game.Buildings.Buildings.Select(b => b.Transform.Position).ToArray();

        _game.SaveAndContinue();

        Assert.Equal(positions, _game.Buildings.Buildings.Select(b => b.Transform.Position).ToArray());
        Assert.Empty(_game.Errors);
    }
}
