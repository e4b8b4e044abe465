/*
 * Covers the toolbar's holdings: building packs, buildings, boon packs and boon cards, together
 * with the undo slot and the game-over check that depends on them. The constructor creates three
 * building types and then starts the world, which begins with one building pack. A typical test
 * sets _world.Pack, clicks the pack button to receive those buildings, steps the host until the
 * animations are over, and places through _world.Place. Placing fills the undo slot, and undo or
 * opening another pack empties it. Game-over state lives on the static GameState, and achievements
 * are read from the host's log.
 */
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Code.Core.Utility;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Island;
using Ovra.Scores;
using Ovra.UI.BuildingBar;

namespace Ovra.Game.Tests.Hud;

/// <summary>What the main toolbar holds, how placements and undo change it, and when it ends the game.</summary>
public sealed class ToolbarHoldingsTests : IDisposable
{
    private readonly ToolbarIsland _world = new();
    private readonly BuildingSetting _house;
    private readonly BuildingSetting _tower;
    private readonly BuildingSetting _barn;

    public ToolbarHoldingsTests()
    {
        _house = _world.Island.House("House", baseScore: 6);
        _tower = _world.Island.House("Tower");
        _barn = _world.Island.House("Barn");
        _world.Start();
    }

    private BuildingBarHighscore Toolbar => _world.Toolbar;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_new_game_holds_one_building_pack_and_nothing_else()
    {
        // The holdings interface and the reward manager must lead to the same toolbar, or rewards
        // and game-over checks would work on different holdings.
        Assert.Same(Toolbar, IBuildingBarHoldings.Current);
        Assert.Same(Toolbar, RootManager.GetManager<Ovra.BuildingRewards.BuildingRewardManager>().BuildingBarHighscore);
        Assert.Equal(1, Toolbar.BuildingPackCount);
        Assert.True(Toolbar.BuildingPackButton.SceneObject.ActiveSelf);
        Assert.Empty(Toolbar.BuildingButtons);
        Assert.False(Toolbar.UndoButton.SceneObject.ActiveSelf);
        Assert.False(Toolbar.ToggleButton.SceneObject.ActiveSelf);
        Assert.Equal(0, Toolbar.BurnCardPackCount);
    }

    [Fact]
    public void Opening_the_pack_puts_its_buildings_on_the_bar_a_type_twice_as_plus_two()
    {
        _world.Pack = [_house, _tower, _house];
        Toolbar.BuildingPackButton.Button.OnPointerClick(null);

        Assert.Equal(new[] { "House:2", "Tower:1" }, _world.Bar());
        Assert.Equal(0, Toolbar.BuildingPackCount);
        Assert.Equal(3, Toolbar.GetBuildingAmount());
        Assert.Equal(3, RootManager.GetManager<MiscTrackerManager>().GetInt(MiscTrackerManager.MOST_BUILDINGS_EVER_IN_TOOLBAR));
        // The holdings change at once, but the button's exit and the dropped icons take frames;
        // the hidden button and the shown count are checked after them.
        _world.Island.Host.Step(60);
        Assert.False(Toolbar.BuildingPackButton.SceneObject.ActiveSelf, "the spent pack's button leaves");
        Assert.Equal(2, _world.Button(_house).DisplayedAmount);
    }

    [Fact]
    public void The_last_building_of_a_type_removes_its_button_and_undo_brings_it_back_where_it_was_with_its_score()
    {
        // One of each type, with the tower in the middle, so that its return to index 1 differs
        // from being added at the end.
        _world.Pack = [_house, _tower, _barn];
        Toolbar.BuildingPackButton.Button.OnPointerClick(null);
        _world.Island.Host.Step(60);

        Building placed = _world.Place(_tower);

        Assert.Same(_tower, placed.Setting);
        Assert.Equal(new[] { "House:1", "Barn:1" }, _world.Bar());
        Assert.False(_world.Island.Tools.HaveActiveTool, "the tool closes with the last building of its type");
        Assert.Null(Toolbar.ActiveBuildingTool);
        // The slot keeps the seed of the placed building and the index of its removed button; undo
        // needs the index to restore the order. A seed of 0 means an empty slot.
        Assert.Equal((1u, 1), (Toolbar.UndoButton.LastBuildingSeed, Toolbar.UndoButton.LastButtonSiblingIndex));
        Assert.True(Toolbar.UndoButton.SceneObject.ActiveSelf);
        Assert.Equal(1, RootManager.GetManager<MiscTrackerManager>().GetInt(MiscTrackerManager.BUILDINGS_PLACED));
        Assert.True(_world.Island.Scores.ScoreBufferAdd > 0);
        Toolbar.StartBuildingToolWithCurrentBuilding();
        Assert.False(_world.Island.Tools.HaveActiveTool, "a place press for the emptied button starts nothing");

        Toolbar.UndoButton.Button.OnPointerClick(null);

        Assert.Equal(new[] { "House:1", "Tower:1", "Barn:1" }, _world.Bar());
        Assert.Empty(_world.Island.Registry.Buildings);
        // The tower's points were still buffered, so undo has to clear them there; taking them
        // from the global score alone would leave coins to be paid later.
        Assert.Equal((0, 0), (_world.Island.Scores.ScoreBufferAdd, _world.Island.Scores.CurrentGlobalScore));
        Assert.Equal(0u, Toolbar.UndoButton.LastBuildingSeed);
        Assert.Equal(1, RootManager.GetManager<MiscTrackerManager>().GetInt(MiscTrackerManager.NUMBER_OF_UNDO));
        Assert.True(_world.Island.Registry.GetSeedTrackerForType(_tower).UseUndoSeed, "the next tower gets the undone one's art");
        // The slot is empty at once, but its button needs some frames to leave.
        _world.Island.Host.Step(60);
        Assert.False(Toolbar.UndoButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Placing_one_of_several_keeps_the_tool_for_the_next_and_undo_raises_the_count_again()
    {
        // Two of one type: after the first placement one is left, so both the button and the tool
        // stay.
        _world.Pack = [_house, _house];
        Toolbar.BuildingPackButton.Button.OnPointerClick(null);
        _world.Island.Host.Step(60);

        _world.Place(_house);

        Assert.Equal(new[] { "House:1" }, _world.Bar());
        Assert.NotNull(Toolbar.ActiveBuildingTool);
        Assert.True(_world.Island.Tools.HaveActiveTool);
        Assert.True(_world.Button(_house).Button.IsSelected);

        // Calls the handler directly, as the button's click does in other tests, while the
        // building tool is still active.
        Toolbar.OnUndoButtonPressed();

        Assert.Equal(new[] { "House:2" }, _world.Bar());
        Assert.False(_world.Island.Tools.HaveActiveTool, "undo ends the tool it came from");
        Assert.False(_world.Button(_house).Button.IsSelected);
    }

    [Fact]
    public void Opening_a_pack_ends_the_undo_of_the_placement_before_it()
    {
        _world.Pack = [_house, _tower];
        Toolbar.BuildingPackButton.Button.OnPointerClick(null);
        _world.Island.Host.Step(60);
        _world.Place(_house);
        Assert.Equal(1u, Toolbar.UndoButton.LastBuildingSeed);

        // The first pack is spent, so another is added to have one to open.
        Toolbar.AddNewBuildingPack(false);
        _world.Pack = [_house, _tower];
        Toolbar.BuildingPackButton.Button.OnPointerClick(null);

        Assert.True(Toolbar.UndoButton.IsEmpty);
        // One tower was left over. The new pack raises it to 2, and the house, whose button had
        // gone, comes back at the end.
        Assert.Equal(new[] { "Tower:2", "House:1" }, _world.Bar());
        Toolbar.OnUndoButtonPressed();
        // With the slot emptied, the undo must leave the placed house standing.
        Assert.Single(_world.Island.Registry.Buildings);
    }

    [Fact]
    public void An_undo_with_nothing_to_take_back_changes_nothing()
    {
        _world.Pack = [_house];
        Toolbar.BuildingPackButton.Button.OnPointerClick(null);

        // An empty slot, then a slot that names a placement while no building stands (a stale save).
        Toolbar.OnUndoButtonPressed();
        // A non-zero seed makes the slot look filled although the registry holds no building, so
        // undo must check both.
        Toolbar.UndoButton.LastBuildingSeed = 1;
        Toolbar.OnUndoButtonPressed();

        Assert.Equal(new[] { "House:1" }, _world.Bar());
        Assert.Equal(0, RootManager.GetManager<MiscTrackerManager>().GetInt(MiscTrackerManager.NUMBER_OF_UNDO));
    }

    [Fact]
    public void An_undo_from_the_game_over_view_resumes_the_game()
    {
        _world.Pack = [_house];
        Toolbar.BuildingPackButton.Button.OnPointerClick(null);
        _world.Island.Host.Step(60);
        _world.Place(_house);
        // Set by hand, because placing the last house leaves its score in flight and the game
        // would not be over yet.
        GameState.IsGameOver = true;

        Toolbar.OnUndoButtonPressed();

        Assert.False(GameState.IsGameOver);
        Assert.Equal(new[] { "House:1" }, _world.Bar());
    }

    [Fact]
    public void The_game_ends_only_when_no_building_pack_boon_pack_or_score_in_flight_is_left()
    {
        ScoreManager scores = _world.Island.Scores;
        Assert.False(Toolbar.ShouldTriggerGameOver(), "a building pack is held");

        // The starting pack goes from 1 to 0, which leaves nothing held and nothing buffered.
        Toolbar.RemoveBuildingPack();
        Assert.True(Toolbar.ShouldTriggerGameOver());

        scores.ModifyScore(1, false);
        Assert.False(Toolbar.ShouldTriggerGameOver(), "a coin is still in flight");
        // Gains and losses wait in separate buffers, so each is tried alone, with the buffers
        // cleared in between.
        scores.ClearBuffers();
        scores.ModifyScore(-1, false);
        Assert.False(Toolbar.ShouldTriggerGameOver(), "a loss is still in flight");
        scores.ClearBuffers();
        Assert.True(Toolbar.ShouldTriggerGameOver());

        Toolbar.AddNewBurnCardPack(false);
        Assert.False(Toolbar.ShouldTriggerGameOver(), "a boon pack is held, though the bar shows buildings");
        Assert.True(Toolbar.ToggleButton.SceneObject.ActiveSelf);
        // Takes the boon pack count back to 0, so that the next check rests on the held building.
        Toolbar.DecreaseBurnPackCounter();

        Toolbar.AddBuilding(_house, false, false, -1);
        Assert.False(Toolbar.ShouldTriggerGameOver(), "a building is held");

        GameState.IsGameOver = true;
        Toolbar.RemoveBuildingPack();
        Assert.False(Toolbar.ShouldTriggerGameOver(), "a game already over is not ended twice");
    }

    /// <summary>
    /// The last column says whether the game should be over. Demolish saves the game on an Aurora
    /// island but not without that property, a card marked as preventing game over saves it
    /// anywhere, and a plain card does not even on Aurora.
    /// </summary>
    [Theory]
    [InlineData("demolish", IslandProperties.Aurora, false)]
    [InlineData("demolish", IslandProperties.None, true)]
    [InlineData("prevents", IslandProperties.None, false)]
    [InlineData("plain", IslandProperties.Aurora, true)]
    public void A_held_boon_card_keeps_the_game_going_when_it_prevents_game_over_or_is_a_Demolish_on_an_Aurora_island(string card, IslandProperties property, bool over)
    {
        RootManager.GetManager<IslandPropertiesManager>().SetActiveProperty(property);
        BurnCard held = card == "demolish" ? new Demolish { Name = "Demolish" } : new LevelUp { Name = "LevelUp", PreventsGameOver = card == "prevents" };
        Toolbar.AddBurnCards([held], false, false, false, false);

        // Spending the last pack checks for game over; the card alone decides it.
        Toolbar.RemoveBuildingPack();
        // Removing the pack may already have ended the game, and a finished game is not reported
        // again, so either sign counts as over.
        Assert.Equal(over, GameState.IsGameOver || Toolbar.ShouldTriggerGameOver());
    }

    [Fact]
    public void A_level_down_below_zero_packs_keeps_the_pack_button_hidden_until_the_debt_is_filled()
    {
        // The count runs 1, 0, -1: it is not held at zero, so a level down taken with no packs
        // left is owed.
        Toolbar.RemoveBuildingPack();
        Toolbar.RemoveBuildingPack();
        Assert.Equal(-1, Toolbar.BuildingPackCount);
        _world.Island.Host.Step(60);

        // -1 + 1 = 0 pays the debt but leaves no pack to open. The 60 frames rule out a button
        // that appears late through an animation.
        Toolbar.AddNewBuildingPack(false);
        Assert.False(Toolbar.BuildingPackButton.SceneObject.ActiveSelf);
        _world.Island.Host.Step(60);
        Assert.False(Toolbar.BuildingPackButton.SceneObject.ActiveSelf);

        // The count reaches 1, the first value above zero, and the button shows at once.
        Toolbar.AddNewBuildingPack(false);
        Assert.True(Toolbar.BuildingPackButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reaching_the_placement_and_boon_pack_targets_unlocks_their_achievements()
    {
        _world.Pack = [_house];
        Toolbar.BuildingPackButton.Button.OnPointerClick(null);
        _world.Island.Host.Step(60);
        // Starts one short, so that the single placement below makes 60 and crosses the target.
        RootManager.GetManager<MiscTrackerManager>().Set(MiscTrackerManager.BUILDINGS_PLACED, 59);
        for (int i = 0; i < 5; i++)
        {
            Toolbar.AddNewBurnCardPack(false);
        }

        _world.Place(_house);
        _world.Island.Host.RunUntil(() => Unlocked("ach_frugal") && Unlocked("ach_builder"), 200, "both achievements unlocked");

        // Sixty placements and five boon packs must not reach this further achievement.
        Assert.False(Unlocked("ach_constructor"));
    }

    /// <summary>
    /// Matches the whole log line, so one key cannot pass for another that begins the same way. The
    /// key appears twice because it is mapped to itself here.
    /// </summary>
    private bool Unlocked(string key) => _world.Island.Host.LogLines.Any(l => l.Text == "Unlocking achievement " + key + " - mapped to " + key);
}
