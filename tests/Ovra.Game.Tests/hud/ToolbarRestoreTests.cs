/*
 * Checks what the toolbar gets back when a game starts from a saved building-reward table. Each
 * test runs on a started island and goes through its load, which destroys the running managers,
 * applies the save as the next game state and initializes anew. One test saves a bar it has played
 * into shape; the others write a table by hand to feed in values that play would not give. Results
 * are read from the toolbar and from the static root manager, whose state tells whether the start
 * succeeded.
 */
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.UI.BuildingBar;

namespace Ovra.Game.Tests.Hud;

/// <summary>The toolbar's building side in the building-reward manager's save table, and what a damaged table does.</summary>
public sealed class ToolbarRestoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for every test case, so each theory row gets its own
    /// island and disposes it afterwards.
    /// </summary>
    private readonly ToolbarIsland _world = new();
    private readonly BuildingSetting _house;
    private readonly BuildingSetting _tower;
    private readonly BuildingSetting _barn;

    public ToolbarRestoreTests()
    {
        _house = _world.Island.House("House");
        _tower = _world.Island.House("Tower");
        _barn = _world.Island.House("Barn");
        _world.Start();
    }

    private BuildingBarHighscore Toolbar => _world.Toolbar;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Three_buttons_an_undo_slot_and_a_pack_debt_come_back_as_they_were_without_animation()
    {
        // The amounts follow from the repeats: two houses, one tower and four barns become the
        // buttons House:2, Tower:1 and Barn:4 once the pack is opened.
        _world.Pack = [_house, _house, _tower, _barn, _barn, _barn, _barn];
        Toolbar.BuildingPackButton.Button.OnPointerClick(null);
        // The only pack has just been opened, so two further removals take the count below zero to
        // the debt of -2 expected after the load.
        Toolbar.RemoveBuildingPack();
        Toolbar.RemoveBuildingPack();
        Toolbar.UndoButton.LastBuildingSeed = 1;
        Toolbar.UndoButton.LastButtonSiblingIndex = 2;

        _world.SaveAndLoad();

        Assert.Equal(ManagerState.Initialized, RootManager.CurrentState);
        Assert.Equal(new[] { "House:2", "Tower:1", "Barn:4" }, _world.Bar());
        // No frame is stepped between the end of the load and these checks, so a button still
        // morphing, or a barn label still counting up to 4, would be caught here.
        Assert.All(Toolbar.BuildingButtons, b => Assert.False(b.InTransition));
        Assert.Equal(4, _world.Button(_barn).DisplayedAmount);
        Assert.Equal(-2, Toolbar.BuildingPackCount);
        Assert.False(Toolbar.BuildingPackButton.SceneObject.ActiveSelf);
        Assert.Equal((1u, 2), (Toolbar.UndoButton.LastBuildingSeed, Toolbar.UndoButton.LastButtonSiblingIndex));
        Assert.True(Toolbar.UndoButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_saved_type_no_asset_carries_is_skipped_with_its_whole_count()
    {
        var builder = new FlatBufferBuilder(256);
        // The second entry has a guid that belongs to no type, and its 3 buildings must not pass
        // to a neighbour. The barn's amount of 0 gives no button either, so four saved entries end
        // as two buttons.
        var table = Table(builder, [(_house.Guid, 2), (new AssetGuid(999, 999), 3), (_barn.Guid, 0), (_tower.Guid, 1)], packs: 1, siblingIndex: 0);

        _world.Load(ToolbarIsland.Root(builder, table));

        Assert.Equal(ManagerState.Initialized, RootManager.CurrentState);
        Assert.Equal(new[] { "House:2", "Tower:1" }, _world.Bar());
        Assert.Equal(1, Toolbar.BuildingPackCount);
        Assert.False(Toolbar.UndoButton.SceneObject.ActiveSelf, "an empty slot hides the undo button");
    }

    /// <summary>
    /// Each row breaks one rule and keeps the others, so the message can be tied to one value. An
    /// amount of 999 passes where 1000 fails, which lets the second row reach the pack check, and a
    /// one-button bar has no button 2.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, 0, "holds 1000 buildings")]
    [InlineData(999, 101, 0, "101 building packs")]
    [InlineData(1, -101, 0, "-101 building packs")]
    [InlineData(1, 0, 2, "names button 2 of a bar of 1")]
    [InlineData(1, 0, -1, "names button -1")]
    public void Counts_and_indices_no_game_can_hold_fail_the_load_with_a_clear_message(int amount, int packs, int siblingIndex, string message)
    {
        var builder = new FlatBufferBuilder(256);
        var table = Table(builder, [(_house.Guid, amount)], packs, siblingIndex);

        _world.Load(ToolbarIsland.Root(builder, table));

        // A bad table does not throw out of the load: the wait there ends on any state other than
        // initializing, so the failure is read from the state and the manager's message.
        Assert.Equal(ManagerState.Error, RootManager.CurrentState);
        Assert.Contains(message, _world.Island.Root.GetManagerMessage(RootManager.GetManager<Ovra.BuildingRewards.BuildingRewardManager>()), StringComparison.Ordinal);
    }

    /// <summary>
    /// FlatBuffers cannot nest one table or vector inside another under construction, so the
    /// buttons, their vector and the undo table must all be finished before the manager table is
    /// started.
    /// </summary>
    private static Offset<SerializedBuildingRewardManager> Table(FlatBufferBuilder builder, (AssetGuid Type, int Amount)[] buttons, int packs, int siblingIndex)
    {
        var offsets = new Offset<SerializedBuildingButton>[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            SerializedBuildingButton.StartSerializedBuildingButton(builder);
            SerializedBuildingButton.AddBuildingAssetGuid(builder, buttons[i].Type.Serialize(builder));
            SerializedBuildingButton.AddAmount(builder, buttons[i].Amount);
            offsets[i] = SerializedBuildingButton.EndSerializedBuildingButton(builder);
        }

        VectorOffset vector = SerializedBuildingRewardManager.CreateBuildingButtonsVector(builder, offsets);
        Offset<SerializedUndo> undo = SerializedUndo.CreateSerializedUndo(builder, false, 0, siblingIndex);
        SerializedBuildingRewardManager.StartSerializedBuildingRewardManager(builder);
        SerializedBuildingRewardManager.AddBuildingButtons(builder, vector);
        SerializedBuildingRewardManager.AddUndo(builder, undo);
        SerializedBuildingRewardManager.AddOwnedBuildingPacks(builder, packs);
        return SerializedBuildingRewardManager.EndSerializedBuildingRewardManager(builder);
    }
}
