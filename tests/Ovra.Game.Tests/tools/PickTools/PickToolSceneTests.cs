/*
 * Exercises the spirit and bargain tools with a simulated mouse in a booted game and checks that
 * hovering picks a target, a tap confirms it, and a long or dragging press does not. Each test
 * starts a new high-score game, places a house with Create, activates a tool on the main loop and
 * aims at the screen position of the house's middle. Effects are read from the spirit, score and
 * reward managers and from the toolbar. Frames have to run between moving the pointer and reading
 * the target, since the tool follows the pointer as the game updates.
 */
using System.Numerics;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Content.Art.Icons;
using Ovra.Content.Scenes;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.UI.BuildingBar;

namespace Ovra.Game.Tests.Tools.PickTools;

/// <summary>The spirit and bargain tools on the booted game: the pick follows the pointer and only a tap confirms.</summary>
public sealed class PickToolSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string HOUSE = "Cottage";

    private readonly TestGame.TestGame _game = fixture.Game;

    private static ScoreManager Scores => RootManager.GetManager<ScoreManager>();

    private static SpiritManager Spirits => RootManager.GetManager<SpiritManager>();

    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    [GameFact]
    public void A_spirit_tool_follows_the_pointer_places_a_spirit_on_a_tap_and_its_undo_survives_a_continue()
    {
        _game.StartNewHighScoreGame();
        Building house = Create();
        // Points just earned can still sit in a buffer, so the score is read with the buffers
        // before and after the tap.
        int score = Scores.GetCurrentScoreIncludingBuffers();
        var tool = new SpiritTool(BuildingManager.BuildingMask, CursorImages.SPIRIT, false);
        _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));

        // Hovering is enough to see the target, before any touch.
        _game.Devices.MousePosition = _game.ScreenOf(Middle(house));
        _game.Run(2);
        Assert.Same(house, tool.Target);
        Assert.Equal(CursorImages.SPIRIT, Cursor.ImageId);
        Assert.False(RootManager.GetManager<CursorManager>().GamepadCursor!.Enabled);

        _game.TapAt(_game.ScreenOf(Middle(house)));

        Assert.True(Spirits.HaveSpirit(house));
        Assert.Equal(score + Spirits.SpiritScore, Scores.GetCurrentScoreIncludingBuffers());
        Assert.IsType<SpiritUndo>(Toolbar.UndoButton.SpecialUndo);

        // The house has its spirit now: the same spot offers nothing more.
        _game.Run(2);
        Assert.Null(tool.Target);
        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
        Assert.Null(Cursor.ImageId);

        _game.Run(120);
        _game.SaveAndContinue();
        Assert.IsType<SpiritUndo>(Toolbar.UndoButton.SpecialUndo);
        // Spirits and score are read again after the continue, so that the undo is measured
        // against the loaded game.
        int spirits = Spirits.Spirits.Count;
        int before = Scores.CurrentGlobalScore;
        _game.OnMainLoop(Toolbar.OnUndoButtonPressed);

        Assert.Equal(spirits - 1, Spirits.Spirits.Count);
        Assert.Equal(before - Spirits.SpiritScore, Scores.CurrentGlobalScore);
        Assert.Null(Toolbar.UndoButton.SpecialUndo);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Offsets the pointer takes from the pressed point. The first row never moves, so only its
    /// duration can rule it out; the second goes 80 away and returns, so it is released over the
    /// house and only the movement counts.
    /// </summary>
    public static TheoryData<string, Vector2[]> NotATap => new()
    {
        { "held too long", [Vector2.Zero] },
        { "moved too far", [new Vector2(0f, 80f), Vector2.Zero] },
    };

    [GameFact]
    public void A_press_that_is_not_a_tap_confirms_neither_tool_and_a_short_cancel_closes_them()
    {
        _game.StartNewHighScoreGame();
        Building house = Create();
        int bargains = RootManager.GetManager<BuildingRewardManager>().NumBargains;
        // The card would add 2 bargains for a confirmed tap, so the unchanged number at the end of
        // the test proves the bargain tool stayed idle.
        ScorePreviewTool[] tools = [new SpiritTool(BuildingManager.BuildingMask, null, false), new BargainTool(Card(2))];
        foreach (ScorePreviewTool tool in tools)
        {
            _game.OnMainLoop(() => _game.Tools.ActivateTool((ITool)tool, this));
            foreach ((string what, Vector2[] path) in NotATap.Select(row => ((string)row[0], (Vector2[])row[1])))
            {
                _game.Run(30);
                _game.TapAt(_game.ScreenOf(Middle(house)), path);
                Assert.False(Spirits.HaveSpirit(house), tool.GetType().Name + " " + what);
            }

            // The tool must have outlived the failed presses, or the cancel below would have
            // nothing to close.
            Assert.Same(tool, _game.Tools.GetActiveTool());
            // The right button goes up again after two frames, which keeps the cancel short.
            _game.Devices.MouseDown(MouseButton.Right);
            _game.Run(2);
            _game.Devices.MouseUp(MouseButton.Right);
            _game.Run(2);
            Assert.False(_game.Tools.HaveActiveTool, tool.GetType().Name + " closes on a short cancel");
        }

        Assert.Equal(bargains, RootManager.GetManager<BuildingRewardManager>().NumBargains);
    }

    [GameFact]
    public void A_bargain_tap_stores_the_card_s_bargains_and_gives_back_one_building_of_the_tapped_type()
    {
        _game.StartNewHighScoreGame();
        Building house = Create();
        BuildingRewardManager rewards = RootManager.GetManager<BuildingRewardManager>();
        int bargains = rewards.NumBargains;
        // The toolbar may have no button for this type yet, which counts as 0. The tap must then
        // create one, because the lookup afterwards throws if the type is missing.
        int houses = Toolbar.BuildingButtonLookup.TryGetValue(house.Setting, out BuildingButton? button) ? button.Amount : 0;
        var tool = new BargainTool(Card(3));
        _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));

        _game.Run(2);
        _game.TapAt(_game.ScreenOf(Middle(house)));

        // The card was made with 3 bargains per use, and one tap pays them out once while
        // returning a single building.
        Assert.Equal(bargains + 3, rewards.NumBargains);
        Assert.Equal(houses + 1, Toolbar.BuildingButtonLookup[house.Setting].Amount);
        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
    }

    private static Bargain Card(int bargains) => new() { BargainMask = BuildingManager.BuildingMask, NumBargainsPerUse = bargains, BargainCursor = CursorImages.BARGAIN };

    private Building Create()
    {
        BuildingSetting type = GameContent.Database.Find<BuildingSetting>(HOUSE)!;
        // The house stands wherever free ground is found and not at a fixed screen point, so
        // callers aim with ScreenOf.
        Vector3 ground = _game.FindGroundPoint();
        Building? building = null;
        _game.OnMainLoop(() => building = _game.Buildings.Create(type, 5, 0, default, true, -1, ground, Vector3.One * 2f, Vector3.Zero));
        _game.Run(2);
        return building!;
    }

    /// <summary>
    /// Half the height is added so that the pointer meets the body of the house instead of the
    /// ground at its foot: a height of 3 aims 1.5 above its position.
    /// </summary>
    private static Vector3 Middle(Building building) => building.Transform.Position + new Vector3(0f, building.Height * 0.5f, 0f);
}
