/*
 * Runs the demolish tool inside a booted game and checks what a demolition takes away and what its
 * undo gives back: the building, its score, its spirits and the card that opened the tool. Each
 * test starts a new high-score game; those that demolish place a house with Create, open the tool
 * through Activate or the card, and tap the screen centre. Results are then read from the building
 * list, the score and the toolbar's undo slot. The game comes from a class fixture and is shared,
 * so a tool left open would carry over; the tests that open one also close it.
 */
using System.Numerics;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Content.Art.Icons;
using Ovra.Content.Scenes;
using Ovra.Core.AssetManagement;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.UI.BuildingBar;

namespace Ovra.Game.Tests.Tools.PickTools;

/// <summary>
/// The demolish tool and its undo on the booted game, through the confirm button and the toolbar's undo button.
/// The houses stand at the centre of the screen, where the taps point.
/// </summary>
public sealed class DemolishSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string HOUSE = "Cottage";

    private readonly TestGame.TestGame _game = fixture.Game;

    /// <summary>
    /// Looked up on each read and not kept, because a test that saves and continues must read the
    /// score of the game that runs afterwards.
    /// </summary>
    private static ScoreManager Scores => RootManager.GetManager<ScoreManager>();

    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    [GameFact]
    public void A_tapped_building_is_demolished_for_half_its_score_and_its_undo_survives_a_continue_and_rebuilds_it()
    {
        _game.StartNewHighScoreGame();
        // An odd score shows what happens to the fraction: half of 9 is 4.5, and 4 is expected
        // both as the loss and in the undo record.
        Building house = Create(9);
        int scoreBefore = Scores.CurrentGlobalScore;
        DemolishTool tool = Activate();
        ICursorImage crosshair = RootManager.GetManager<CursorManager>().GamepadCursor!;
        Assert.True(!crosshair.Enabled && Engine.Input.Cursor.ImageId == CursorImages.DEMOLISH, "the pointer shows the demolish cursor and no crosshair joins it");

        _game.TapAt(Centre);

        Assert.DoesNotContain(house, _game.Buildings.Buildings);
        Assert.Equal(scoreBefore - 4, Scores.CurrentGlobalScore);
        var record = Assert.IsType<BuildingDemolishUndo>(Toolbar.UndoButton.SpecialUndo);
        Assert.Equal(4, record.ScoreRemoved);
        // The tool is closed before the highlight and cursor checks; the undo record stays in the
        // toolbar's slot and is what gets saved next.
        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
        Assert.Null(tool.HighlightedBuilding);
        Assert.False(crosshair.Enabled);
        Assert.Null(Engine.Input.Cursor.ImageId);

        _game.SaveAndContinue();
        var restored = Assert.IsType<BuildingDemolishUndo>(Toolbar.UndoButton.SpecialUndo);
        // The record is compared value by value, since the one in the slot after the continue was
        // read back from the save.
        Assert.Equal((record.BuildingID, record.Variation, record.Position, record.Rotation, record.Scale, record.Score, record.ScoreRemoved),
            (restored.BuildingID, restored.Variation, restored.Position, restored.Rotation, restored.Scale, restored.Score, restored.ScoreRemoved));

        // Counted after the continue, so the difference of one below comes from the undo alone.
        int count = _game.Buildings.Buildings.Count;
        _game.OnMainLoop(Toolbar.OnUndoButtonPressed);

        Building rebuilt = _game.Buildings.Buildings[^1];
        Assert.Equal(count + 1, _game.Buildings.Buildings.Count);
        // The rebuilt house is another object than the demolished one, so type, variation and
        // score are compared instead of the reference.
        Assert.Equal((house.Setting, house.VariationGuid, house.Score), (rebuilt.Setting, rebuilt.VariationGuid, rebuilt.Score));
        Assert.True(Vector3.Distance(record.Position, rebuilt.Transform.Position) < 1e-4f);
        Assert.Equal(scoreBefore, Scores.CurrentGlobalScore);
        Assert.Null(Toolbar.UndoButton.SpecialUndo);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_building_with_a_negative_score_costs_nothing_and_a_release_after_a_long_drag_demolishes_nothing()
    {
        _game.StartNewHighScoreGame();
        // Half of -6 would be -3, and taking that away would raise the score. The expected amount
        // is 0, so the score has to stay as it was.
        Building house = Create(-6);
        int scoreBefore = Scores.CurrentGlobalScore;
        DemolishTool tool = Activate();

        // The pointer goes 60 out and comes back, so the release lands on the house again. Only
        // the distance dragged can keep this from being a tap.
        _game.TapAt(Centre, new Vector2(60f, 0f), Vector2.Zero);
        Assert.Contains(house, _game.Buildings.Buildings);

        _game.Run(30);
        Assert.Same(house, tool.Target);
        Assert.Equal(0, tool.Amount);
        _game.TapAt(Centre);
        Assert.DoesNotContain(house, _game.Buildings.Buildings);
        Assert.Equal(scoreBefore, Scores.CurrentGlobalScore);
        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
    }

    [GameFact]
    public void A_short_drag_after_a_gesture_that_dragged_is_still_a_tap()
    {
        _game.StartNewHighScoreGame();
        // One tool instance stays active through both gestures, so drag distance left over from
        // the first would still be there to spoil the second.
        Activate();

        // Each drag alone is short enough for a tap, both together are not: the second gesture counts afresh. The
        // first comes before the house stands under the pointer; both drag away and back to keep the view.
        _game.TapAt(Centre, new Vector2(15f, 0f), Vector2.Zero);
        _game.Run(30);
        Building house = Create(10);
        _game.TapAt(Centre, new Vector2(15f, 0f), Vector2.Zero);

        Assert.DoesNotContain(house, _game.Buildings.Buildings);
        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
    }

    [GameFact]
    public void Demolishing_the_last_placement_drops_its_plain_undo_and_takes_every_spirit_which_the_undo_gives_back()
    {
        _game.StartNewHighScoreGame();
        Building house = Create(8);
        SpiritManager spirits = RootManager.GetManager<SpiritManager>();
        _game.OnMainLoop(() =>
        {
            // Two spirits rather than one show that the record keeps a number and not just whether
            // there was a spirit.
            spirits.AddSpirit(house, false);
            spirits.AddSpirit(house, false);
        });
        // Set by hand to a value other than 0, so that the 0 expected after the tap can only come
        // from the demolition clearing it.
        Toolbar.UndoButton.LastBuildingSeed = 1;
        Activate();

        _game.TapAt(Centre);

        Assert.Equal(0u, Toolbar.UndoButton.LastBuildingSeed);
        var record = Assert.IsType<BuildingDemolishUndo>(Toolbar.UndoButton.SpecialUndo);
        Assert.Equal(2, record.SpiritsToReturn);
        Assert.Equal(0, spirits.CountSpirits(house));
        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);

        _game.OnMainLoop(Toolbar.OnUndoButtonPressed);

        // The spirits are counted on the newest building in the list, because the undo builds a
        // new house and the old reference no longer stands for it.
        Assert.Equal(2, spirits.CountSpirits(_game.Buildings.Buildings[^1]));
    }

    [GameFact]
    public void The_demolish_card_opens_the_tool_stays_in_play_after_a_demolition_and_comes_back_with_the_undo()
    {
        _game.StartNewHighScoreGame();
        Building house = Create(10);
        BurnCardManager cards = RootManager.GetManager<BurnCardManager>();
        BurnCard demolish = cards.DemolishBurnCard!;
        int held = Toolbar.GetBurnCardAmount(demolish);
        // The card opens the tool here, so Activate is not called; closing the card further down
        // must close the tool with it.
        _game.OnMainLoop(() => cards.ActivateCard(demolish));
        _game.Run(2);
        Assert.IsType<DemolishTool>(_game.Tools.GetActiveTool());

        _game.TapAt(Centre);

        Assert.DoesNotContain(house, _game.Buildings.Buildings);
        Assert.Same(demolish, cards.ActiveCard);
        _game.OnMainLoop(cards.DeactivateCurrentCard);
        Assert.False(_game.Tools.HaveActiveTool);

        _game.OnMainLoop(Toolbar.OnUndoButtonPressed);

        // The card was played through its manager and not from a toolbar button, so the one handed
        // back comes on top of the amount counted at the start.
        Assert.Equal(held + 1, Toolbar.GetBurnCardAmount(demolish));
        Assert.True(Toolbar.UndoButton.IsEmpty);
    }

    [GameFact]
    public void An_undo_whose_building_type_is_gone_gives_back_its_score_and_builds_nothing()
    {
        _game.StartNewHighScoreGame();
        int count = _game.Buildings.Buildings.Count;
        int scoreBefore = Scores.CurrentGlobalScore;
        // The record is put straight into the slot with an id that is expected to match no
        // building type, so the lookup during the undo finds nothing to build.
        Toolbar.UndoButton.SpecialUndo = new BuildingDemolishUndo { BuildingID = new AssetGuid(7, 7), ScoreRemoved = 5, Scale = Vector3.One };

        _game.OnMainLoop(Toolbar.OnUndoButtonPressed);

        Assert.Equal(count, _game.Buildings.Buildings.Count);
        Assert.Equal(scoreBefore + 5, Scores.CurrentGlobalScore);
        Assert.Null(Toolbar.UndoButton.SpecialUndo);
        // The managers still being initialized shows that the failed lookup did not bring the game
        // down.
        Assert.Equal(ManagerState.Initialized, RootManager.CurrentState);
    }

    private Vector2 Centre => new(_game.Devices.ScreenWidth / 2f, _game.Devices.ScreenHeight / 2f);

    /// <summary>A house of the given score where the centre of the screen meets the island, large enough to be hit there.</summary>
    private Building Create(int score)
    {
        BuildingSetting type = GameContent.Database.Find<BuildingSetting>(HOUSE)!;
        Vector3 ground = RootManager.GetManager<MousePositionManager>().DefaultWorldPosition();
        Building? building = null;
        // The building is created on the main loop and handed out through the captured variable,
        // which is why it starts as null and is asserted on return.
        _game.OnMainLoop(() => building = _game.Buildings.Create(type, score, 0, default, true, -1, ground, Vector3.One * 3f, Vector3.Zero));
        _game.Run(2);
        return building!;
    }

    private DemolishTool Activate()
    {
        // The last argument is the share of the score a demolition costs: with 0.5 a house worth 9
        // costs 4.
        var tool = new DemolishTool(BuildingManager.BuildingMask, CursorImages.DEMOLISH, false, 0.5f);
        _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));
        _game.Run(2);
        return tool;
    }
}
