/*
 * Exercises how chained buildings find each other, how a preview adds up the chain it would join,
 * and how links are saved. Each test starts the island, places hedges along the x axis through
 * Place, and reads their links through Chain. PreviewScore and ToolAt stand in for the placement
 * tool: they put a chain component in tool mode at a position and ask it for its score. Each hedge
 * in a reached chain is worth the type's ChainScore of 2.
 */
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Core.Utility;
using Ovra.Engine.Physics;

namespace Ovra.Game.Tests.Buildings.Scoring;

public sealed class ChainScoringTests : IDisposable
{
    private readonly ScoringIsland _island = new();
    private readonly BuildingSetting _hedge;

    public ChainScoringTests()
    {
        // Check boxes of 3 around colliders of 2: buildings 2 apart touch, 4 apart do not.
        _hedge = _island.Type("Hedge");
        _hedge.ChainScore = 2;
        _hedge.ArtPrefabs[0].AddComponent<ChainScoring>().CheckSize = new System.Numerics.Vector3(3f);
    }

    public void Dispose() => _island.Dispose();

    [Fact]
    public void Chains_join_through_a_new_member_and_split_when_the_middle_goes()
    {
        _island.Start();
        Building p = Place(0f);
        Building r = Place(4f);

        // At 2 the preview touches both single hedges, at 0 and 4, so two members give 2 x 2 = 4
        // with a popup each.
        Assert.Equal(4, PreviewScore(2f, out int popups));
        Assert.Equal(2, popups);

        Building q = Place(2f);
        // At 6 the preview touches the hedge at 4 alone, yet scores 3 x 2 = 6 because the walk
        // follows the links through 2 to 0.
        Assert.Equal(6, PreviewScore(6f, out popups));
        Assert.Equal(3, popups);
        Assert.Equal(6, PreviewScore(-2f, out _));

        _island.World.Registry.Remove(q);
        // Without the middle hedge each end is a chain of one again, worth 2 from either side.
        Assert.Equal(2, PreviewScore(6f, out _));
        Assert.Equal(2, PreviewScore(-2f, out _));
        Assert.DoesNotContain(Chain(q), Chain(p).NeighbouringChains!);
        Assert.Empty(Chain(r).NeighbouringChains!);
    }

    [Fact]
    public void Members_already_scored_as_neighbours_keep_their_popup_but_add_nothing()
    {
        _island.Start();
        Place(0f);
        Building q = Place(2f);
        Place(4f);
        using var visited = PooledHashset<BuildingReference>.Get();
        using var inRange = PooledHashset<Building>.Get();
        inRange.Add(q);
        ChainScoring tool = ToolAt(6f);
        int popups = 0;
        _hedge.OnScoreInReach += _ => popups++;

        // The chain has three members but q is already in the in-range set, so it raises its popup
        // and adds no points: 2 x 2 = 4 with three popups.
        Assert.Equal(4, tool.GetScoreFromTool(_hedge, visited, inRange, true));
        Assert.Equal(3, popups);
    }

    [Fact]
    public void Links_survive_moving_apart_and_a_save_keeps_them_by_registry_index()
    {
        _island.Start();
        Building p = Place(0f);
        Building q = Place(2f);
        // At 20 the hedge is far outside the check box, so a link rebuilt from positions would be
        // lost; the step gives the game a chance to do so.
        q.Transform.Position = new System.Numerics.Vector3(20f, 0f, 0f);
        _island.World.Host.Step(1);
        Assert.Contains(Chain(q), Chain(p).NeighbouringChains!);

        var builder = new FlatBufferBuilder(64);
        (SpecializedBuildingData tag, int offset) = Chain(p).Serialize(builder);
        builder.Finish(offset);
        var table = SerializedChainScore.GetRootAsSerializedChainScore(new ByteBuffer(builder.SizedByteArray()));
        Assert.Equal(SpecializedBuildingData.SerializedChainScore, tag);
        // The table holds registry indices: p was created first and has 0, so its neighbour q is
        // 1.
        Assert.Equal(new[] { 1 }, table.GetBuildingsArray());

        // Placed at 40, out of reach of both others, so the link found below can only have come
        // from the saved table.
        Building fresh = Place(40f);
        ChainScoring.Deserialize(fresh, table);
        Assert.Contains(Chain(q), Chain(fresh).NeighbouringChains!);
    }

    private static ChainScoring Chain(Building building) => building.ArtInstance.GetComponent<ChainScoring>()!;

    private Building Place(float x)
    {
        Building building = _island.Place(_hedge, x, 0f);
        _island.World.Host.Step(1);
        return building;
    }

    private ChainScoring ToolAt(float x)
    {
        var preview = new Ovra.Engine.Scenes.SceneObject("ChainPreview");
        preview.Transform.Position = new System.Numerics.Vector3(x, 0f, 0f);
        ChainScoring tool = preview.AddComponent<ChainScoring>();
        tool.SetAsTool();
        tool.CheckSize = new System.Numerics.Vector3(3f);
        // The preview was just moved by its transform; physics must learn the new position before
        // the chain's overlap check runs.
        Physics.SyncTransforms();
        return tool;
    }

    private int PreviewScore(float x, out int popups)
    {
        using var visited = PooledHashset<BuildingReference>.Get();
        using var inRange = PooledHashset<Building>.Get();
        // A local function cannot capture an out parameter, so the popups are counted in a local
        // and copied out at the end. Unsubscribing keeps one call's count out of the next.
        int count = 0;
        void Count(ScoreEventInfo _) => count++;
        _hedge.OnScoreInReach += Count;
        int score = ToolAt(x).GetScoreFromTool(_hedge, visited, inRange, true);
        _hedge.OnScoreInReach -= Count;
        popups = count;
        return score;
    }
}
