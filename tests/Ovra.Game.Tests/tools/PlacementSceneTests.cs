/*
 * Places buildings with the building tool and a simulated mouse, and checks the score bar, the
 * refusal of overlapping spots and the Escape key while a building is held. Hold opens the tool
 * and carries its preview to a point, Tap confirms there, and Close puts the tool away. The tests
 * run in one shared game and do not start a new one, so they compare against counts and scores
 * read beforehand.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Input;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.UI.MainMenus;
using Ovra.UI.Scoring;

namespace Ovra.Game.Tests.Tools;

/// <summary>Placements through the building tool in the booted game scene, as the pointer makes them.</summary>
public sealed class PlacementSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string HOUSE = "Cottage";
    private const int REST_FRAMES = 2;
    /// <summary>
    /// An upper limit for waiting, not a fixed delay: RunUntil goes on as soon as its condition
    /// holds.
    /// </summary>
    private const int SETTLE_FRAMES = 600;

    private readonly TestGame.TestGame _game = fixture.Game;

    private static ScoreManager Scores => RootManager.GetManager<ScoreManager>();

    [GameFact]
    public void A_placement_shows_its_total_on_the_bar_then_pays_it_in_coins_into_the_score_and_the_pack_fill()
    {
        GlobalAndPackScoringUI bar = Scores.GlobalAndPackScoreUI ?? throw new InvalidOperationException("The game scene has no score bar.");
        BuildingTool tool = Hold(HOUSE, _game.FindGroundPoint());
        BuildingToolState state = tool.State!;
        // The preview's own score does not include the type's special scoring, so both are added
        // to get what the placement will pay.
        int total = state.LastScore + tool.TargetSettings!.GetSpecialScoring();
        int global = Scores.CurrentGlobalScore;
        Assert.True(state.IsValid, "the preview stands on free level grass");
        Assert.True(total > 0, "a cottage alone on grass scores its base score");

        // The held building's total reaches the bar's preview fill.
        Assert.Equal(PackFill(0), bar.ScoreFill!.FillAmount, 3);
        Assert.Equal(PackFill(total), bar.PreviewFill!.FillAmount, 3);

        Building? placed = null;
        // Subscribed before the tap, because the event is raised while the click is handled.
        tool.OnBuildingPlaced += b => placed = b;
        Tap(tool);
        Assert.NotNull(placed);
        // Right after the tap the points are still in the buffer; they reach the global score as
        // the coins land, which the wait below covers.
        Assert.Equal(total, Scores.ScoreBufferAdd);
        Assert.True(RootManager.GetManager<ScoreCoinVisualManager>().QueuedBatches + RootManager.GetManager<ScoreCoinVisualManager>().CoinsInUse > 0, "coins fly to the bar");

        _game.Host.RunUntil(() => Scores.ScoreBufferAdd == 0, SETTLE_FRAMES, "the coins landed");
        Assert.Equal(global + total, Scores.CurrentGlobalScore);
        Assert.Equal(Scores.CurrentGlobalScore.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.GlobalScoreText!.Text);
        // PackFill reads the pack score anew, so the same call with no preview now expects a
        // fuller bar than before the tap.
        Assert.Equal(PackFill(0), bar.ScoreFill.FillAmount, 3);
        Assert.True(bar.ScoreFill.FillAmount > 0f, "the pack bar fills");

        Close();
        // With no building held, the preview fill must fall back to the level of the real score.
        Assert.Equal(bar.ScoreFill.FillAmount, bar.PreviewFill.FillAmount, 3);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_second_confirm_on_the_spot_just_used_is_refused_as_overlapping()
    {
        int before = _game.Buildings.Buildings.Count;
        BuildingTool tool = Hold(HOUSE, _game.FindGroundPoint());
        Tap(tool);
        Assert.Equal(before + 1, _game.Buildings.Buildings.Count);

        _game.Run(REST_FRAMES);
        // The mouse has not moved since the first tap, so the preview overlaps the new building
        // and this click must place nothing.
        Tap(tool);
        _game.Run(REST_FRAMES);

        Assert.Equal(before + 1, _game.Buildings.Buildings.Count);
        Assert.False(tool.State!.IsValid, "the preview stands inside the building just placed");
        Close();
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Opening_the_menu_while_a_building_is_held_only_ends_the_placement_and_a_second_press_opens_it()
    {
        Hold(HOUSE, _game.FindGroundPoint());

        // The first press is used up by ending the placement, and only the next one finds no tool
        // in its way.
        PressKey(Key.Escape);
        Assert.False(_game.Tools.HaveActiveTool);
        Assert.False(MainMenu.IsOpen);

        PressKey(Key.Escape);
        Assert.True(MainMenu.IsOpen);

        PressKey(Key.Escape);
        // Waits for play to resume and not just for the menu to close, as the next test uses the
        // same game.
        _game.Host.RunUntil(() => !MainMenu.IsOpen && TestGame.TestGame.IsPlaying, SETTLE_FRAMES, "the menu closed");
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The share of the next pack that is filled, capped at 1: a pack score of 10 with a preview of
    /// 5 and a target of 40 gives 0.375. The cast matters, since whole-number division would give
    /// 0.
    /// </summary>
    private static float PackFill(int preview) =>
        Mathf.Clamp01((Scores.CurrentPackScore + preview) / (float)Scores.TargetScoreForNextPack);

    /// <summary>Opens the tool for the type and carries its preview to the point with the mouse, no button held.</summary>
    private BuildingTool Hold(string typeName, Vector3 world)
    {
        BuildingSetting type = GameContent.Database.Find<BuildingSetting>(typeName)!;
        var tool = new BuildingTool(GameContent.Database.GetSingle<BuildingToolSettings>(), type);
        _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));
        _game.Run(REST_FRAMES);
        _game.MoveMouseTo(_game.ScreenOf(world));
        return tool;
    }

    /// <summary>A click where the pointer rests, on the preview that follows it: a confirm.</summary>
    private void Tap(BuildingTool tool)
    {
        // Without a preview the click would confirm nothing, and a refusal test could pass for the
        // wrong reason.
        Assert.True(tool.State != null, "the tool holds a preview");
        _game.Devices.MouseDown(MouseButton.Left);
        // A frame runs between press and release so that the game sees both.
        _game.Run(1);
        _game.Devices.MouseUp(MouseButton.Left);
        _game.Run(1);
    }

    private void PressKey(Key key)
    {
        _game.Devices.KeyDown(key);
        _game.Run(1);
        _game.Devices.KeyUp(key);
        _game.Run(REST_FRAMES);
    }


    private void Close()
    {
        // The tool may already be gone, for instance after Escape, so only an active one is
        // closed.
        if (_game.Tools.HaveActiveTool)
        {
            _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
        }
    }
}
