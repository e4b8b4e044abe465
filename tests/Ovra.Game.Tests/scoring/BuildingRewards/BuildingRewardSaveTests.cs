/*
 * Loads hand-built save data into a started ToolbarIsland world and checks what the
 * building-reward manager makes of it. The constructor registers one house and one pack and then
 * starts the world. Each test has Save write a FlatBuffers table with chosen values, passes it to
 * Load, and reads the root manager's state and the reward manager's contents. A rejected save
 * shows up as the Error state with a message, not as an exception in the test.
 */
using Google.FlatBuffers;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Game.Tests.Hud;

namespace Ovra.Game.Tests.Scoring.BuildingRewards;

/// <summary>A damaged building-reward table: unknown ids are dropped, negative values read as 0, impossible values fail the load.</summary>
public sealed class BuildingRewardSaveTests : IDisposable
{
    private readonly ToolbarIsland _world = new();
    private readonly BuildingSetting _house;
    private readonly BuildingPack _pack;

    public BuildingRewardSaveTests()
    {
        _house = _world.Island.House("House");
        _pack = new BuildingPack { Guid = new AssetGuid(77, 7), Name = "Known", Buildings = [_house] };
        // The pack is registered before Start so that its saved id can be resolved. The other id
        // that Save writes, 999, is registered nowhere.
        _world.Island.GuidSettings.ScriptableObjectsWithGuids.Add(_pack);
        _world.Start();
    }

    private static BuildingRewardManager Rewards => RootManager.GetManager<BuildingRewardManager>();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Unknown_ids_are_dropped_and_negative_weights_rerolls_and_bargains_read_as_zero()
    {
        _world.Load(Save(property: 0, rerolls: -3, bargains: -1, weight: -4));

        Assert.Equal(ManagerState.Initialized, RootManager.CurrentState);
        Assert.Equal(new[] { _pack }, Rewards.AvailablePacks);
        Assert.Equal(new[] { _pack }, Rewards.CurrentPacksToDisplay);
        // The entry survives with weight 0: a negative weight does not remove a known building
        // from the pool.
        Assert.Equal((_house, 0), Rewards.RandomBuildingPool.Single());
        Assert.Equal((0, 0), (Rewards.NumRerolls, Rewards.NumBargains));
    }

    /// <summary>
    /// Each row has one value out of range, so the expected message can be tied to it. The property
    /// is tried on both sides, with 42 and -1.
    /// </summary>
    [Theory]
    [InlineData(42, 0, 1, "island property 42")]
    [InlineData(-1, 0, 1, "island property -1")]
    [InlineData(0, 1000, 1, "1000 rerolls")]
    [InlineData(0, 0, 1000, "pool weight of 1000")]
    public void A_property_or_count_no_game_can_hold_fails_the_load_with_a_clear_message(int property, int rerolls, int weight, string message)
    {
        _world.Load(Save(property, rerolls, 0, weight));

        Assert.Equal(ManagerState.Error, RootManager.CurrentState);
        Assert.Contains(message, _world.Island.Root.GetManagerMessage(Rewards), StringComparison.Ordinal);
    }

    private SerializedGameState Save(int property, int rerolls, int bargains, int weight)
    {
        var builder = new FlatBufferBuilder(256);
        AssetGuid[] packs = [_pack.Guid, new AssetGuid(999, 999)];
        // FlatBuffers does not allow a vector or table to be built while another table is open, so
        // both id lists, the pool entry and the pool vector are finished before the manager table
        // starts.
        VectorOffset available = ((IReadOnlyCollection<AssetGuid>)packs).Serialize(builder);
        VectorOffset display = ((IReadOnlyCollection<AssetGuid>)packs).Serialize(builder);
        SerializedUnlockedBuilding.StartSerializedUnlockedBuilding(builder);
        // The guid is written while the entry's table is open because FlatBuffers stores structs
        // inline in their table.
        SerializedUnlockedBuilding.AddBuildingAssetGuid(builder, _house.Guid.Serialize(builder));
        SerializedUnlockedBuilding.AddAmount(builder, weight);
        Offset<SerializedUnlockedBuilding> entry = SerializedUnlockedBuilding.EndSerializedUnlockedBuilding(builder);
        VectorOffset pool = SerializedBuildingRewardManager.CreateRandomBuildingPoolVector(builder, [entry]);
        SerializedBuildingRewardManager.StartSerializedBuildingRewardManager(builder);
        SerializedBuildingRewardManager.AddAvailableBuildingPacks(builder, available);
        SerializedBuildingRewardManager.AddRandomBuildingPool(builder, pool);
        SerializedBuildingRewardManager.AddCurrentPacksToDisplay(builder, display);
        SerializedBuildingRewardManager.AddCurrentPropertyType(builder, property);
        SerializedBuildingRewardManager.AddNumRerolls(builder, rerolls);
        SerializedBuildingRewardManager.AddNumBargains(builder, bargains);
        return ToolbarIsland.Root(builder, SerializedBuildingRewardManager.EndSerializedBuildingRewardManager(builder));
    }
}
