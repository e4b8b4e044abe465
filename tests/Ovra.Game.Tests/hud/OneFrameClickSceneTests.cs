using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Game.Tests.TestGame;
using Ovra.Tools;
using Ovra.UI.BuildingBar;
using Ovra.UI.Tooltips;

namespace Ovra.Game.Tests.Hud;

/// <summary>A new game's first placement in the booted scene, every click going down and up between two frames.</summary>
public sealed class OneFrameClickSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    // The bar's and the windows' show motions are over well within a second.
    private const int SETTLE_FRAMES = 60;

    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    [GameFact]
    public void Clicks_within_one_frame_open_the_pack_pick_a_pack_show_the_tooltip_start_the_tool_and_place_the_building()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        game.Run(SETTLE_FRAMES);

        game.ClickWithinOneFrame("Building Pack Button");
        game.Run(SETTLE_FRAMES);
        Assert.True(Toolbar._buildingPackWindow!.IsOpen, "the toolbar's pack button opened the pack window");

        game.ClickWithinOneFrame(BuildingPackWindowBuilder.SLOT_NAME + "0");
        game.Run(SETTLE_FRAMES);
        Assert.False(Toolbar._buildingPackWindow!.IsOpen, "the card picked its pack");

        // The press of the click that shows the tooltip is not a press beside it.
        game.ClickWithinOneFrame("Building Button");
        game.Run(SETTLE_FRAMES);
        Assert.True(TestGame.TestGame.Find<BuildingTooltip>().IsShowing, "the building's button showed its tooltip");

        game.ClickWithinOneFrame("Place Button");
        BuildingTool tool = Assert.IsType<BuildingTool>(game.Tools.GetActiveTool());
        game.Run(SETTLE_FRAMES);

        // The held building follows the mouse onto free ground, where a click places it.
        Building? placed = null;
        tool.OnBuildingPlaced += building => placed = building;
        game.MoveMouseTo(game.ScreenOf(game.FindGroundPoint()));
        game.Run(SETTLE_FRAMES);
        game.ClickWithinOneFrame(game.Devices.MousePosition);
        game.Run(SETTLE_FRAMES);
        Assert.NotNull(placed);
        Assert.Empty(game.Errors);
    }
}
