/*
 * Follows walls through their life on a WallIsland. The confirm and failure tests drive the real
 * building tool: activate a type, step the host so the preview is validated, then tap through
 * Confirm. The demolition and save tests place walls directly, remove them from the registry and
 * bring them back from an undo record or from FlatBuffers bytes. The last test builds a save by
 * hand and passes it to SaveValueCheck without loading it.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Tools;

namespace Ovra.Game.Tests.Tools.Walls;

/// <summary>Confirming a wall through the building tool, a spawn that fails, and a wall's demolition, undo and save.</summary>
public sealed class WallSpawnerTests : IDisposable
{
    private readonly WallIsland _walls = new();

    public WallSpawnerTests()
    {
        _walls.Island.ScoreSettings.MaxTradingPostScore = 100;
        _walls.Start();
    }

    public void Dispose() => _walls.Dispose();

    private ToolIsland Island => _walls.Island;

    [Fact]
    public void A_confirmed_wall_is_built_along_the_validated_chain_and_the_next_preview_routes_around_it()
    {
        BuildingTool tool = Island.Activate(_walls.Wall);
        Island.Host.Step(2);
        Assert.True(tool.State!.IsValid);
        // Taken before the tap, since later validations write a new chain into the same rule.
        Vector3[] chain = WallIsland.Points(_walls.Rule.TerrainPath);
        var created = new List<int>();
        // Records the path's length while the event is running, which shows that the wall already
        // has its full path when listeners hear of it, and that the event comes once.
        Island.Registry.OnBuildingCreated += (b, _) => created.Add(WallIsland.Art(b).Path.Count);
        Building? placed = null;
        tool.OnBuildingPlaced += b => placed = b;

        Confirm(tool);

        Assert.NotNull(placed);
        Assert.Same(placed, Assert.Single(Island.Registry.Buildings));
        Assert.Equal(chain, WallIsland.Points(WallIsland.Art(placed!).Path));
        Assert.Equal(new[] { chain.Length }, created);
        Assert.Equal(SpecializedBuildingData.SerializedWallPath, placed!.SerializeSpecializedData(new FlatBufferBuilder(64)).Tag);
        Assert.Equal(tool.State.LastScore, Island.Scores.ScoreBufferAdd);

        // A wall across the built one goes round its end tower.
        Island.Host.Step();
        // A hand-made state asks the rule directly, without the tool. The quarter turn about the
        // vertical axis lays the new line across the built wall at that wall's position.
        var crossing = new BuildingToolState { Building = new Ovra.Engine.Scenes.SceneObject("Crossing") };
        crossing.Transform = crossing.Building.Transform;
        crossing.Transform.Position = placed.Transform.Position;
        crossing.Transform.Rotation = Rotations.AngleAxis(90f, Vector3.UnitY);
        Assert.True(_walls.Rule.Validate(crossing));
        Assert.True(_walls.Rule.TerrainPath.Count > 2);
    }

    /// <summary>
    /// Each row takes away one of the two things a wall spawn needs, the art or the rule, and names
    /// the error expected for it.
    /// </summary>
    public static TheoryData<string, bool, bool, string> Failures => new()
    {
        { "art without wall art", false, true, WallPlacement.MISSING_ART_ERROR },
        { "a wall type without the wall rule", true, false, WallPlacement.MISSING_RULE_ERROR },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_spawn_builds_nothing_and_commits_nothing(string what, bool withArt, bool withRule, string error)
    {
        // The house stands about 4.5 units from the origin, and the type scores 7 for a house
        // within a radius of 8. With a base score of 0, the whole 7 comes from that house.
        BuildingSetting house = Island.House("House");
        Island.Place(house, new Vector3(4f, 0f, 2f));
        BuildingSetting type = _walls.WallType("Broken", withArt, withRule, baseScore: 0);
        type.UseTradingPostScore = true;
        type.ScoreAreas = [new ScoreArea { Type = ScoreAreaType.Radius, Radius = 8f }];
        type.ScoreMatrix = [new ScoreMatrixEntry { Building = house, Type = ScoreMatrixType.InRange, Score = 7 }];
        MiscTrackerManager counters = RootManager.GetManager<MiscTrackerManager>();
        // Starting values other than zero show both a reset and an increase. The pending 7 is
        // above the stored 3, so a committed score could not hide behind the old highest.
        counters.Set(MiscTrackerManager.ISLANDS_HIGHEST_SCORE_BUILDING, 3);
        counters.Set(MiscTrackerManager.BUILDINGS_SCORING_OVER_THRESHOLD_IN_A_ROW, 2);
        BuildingTool tool = Island.Activate(type);
        bool placed = false;
        tool.OnBuildingPlaced += _ => placed = true;
        Island.Host.Step(2);
        // Makes sure there is a score to lose: with a preview worth 0, the empty buffers checked
        // below would say nothing.
        Assert.Equal(7, tool.State!.LastScore);

        Confirm(tool);

        Assert.Contains(error, Island.Host.Errors);
        Assert.False(placed, what);
        Assert.Equal(new[] { house }, Island.Registry.Buildings.Select(b => b.Setting));
        // Neither score buffer nor the trading post total has moved, so the 7 shown by the preview
        // was never booked.
        Assert.Equal((0, 0, 0), (Island.Scores.ScoreBufferAdd, Island.Scores.ScoreBufferRemove, Island.Scores.CurrentTradingPostScore));
        Assert.Equal((3, 2), (counters.GetInt(MiscTrackerManager.ISLANDS_HIGHEST_SCORE_BUILDING), counters.GetInt(MiscTrackerManager.BUILDINGS_SCORING_OVER_THRESHOLD_IN_A_ROW)));
        // Asking for the spawned list throws after the failed spawn, and the tool stays active
        // instead of being put away.
        Assert.Throws<InvalidOperationException>(() => tool.Spawner.GetSpawnedList());
        Assert.Same(tool, Island.Tools.GetActiveTool());
    }

    [Fact]
    public void A_demolished_wall_comes_back_along_its_path_with_its_gate()
    {
        // This wall stays standing, 3 units short of the second one's start, so the rebuilt wall
        // has a neighbour to form its gate with.
        _walls.Place(new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, -2f));
        Building wall = _walls.Place(new Vector3(0f, 0f, 1f), new Vector3(3f, 0f, 5f), new Vector3(0f, 0f, 9f));
        Vector3[] path = WallIsland.Points(WallIsland.Art(wall).Path);

        // The record has to be made while the wall still exists; the undo then works from the
        // record alone, after the wall is removed and a frame has run.
        var record = Assert.IsType<WallDemolishUndo>(wall.OnGenerateDemolishUndo());
        Island.Registry.Remove(wall);
        Island.Host.Step();
        var created = new List<int>();
        Island.Registry.OnBuildingCreated += (b, _) => created.Add(WallIsland.Art(b).Path.Count);
        record.DoUndo();

        // The rebuilt wall is a new entry at the end of the registry, behind the wall that was
        // never removed.
        Building back = Island.Registry.Buildings[^1];
        WallArt art = WallIsland.Art(back);
        Assert.Equal(path, WallIsland.Points(art.Path));
        // One event, raised when all three points were already on the art.
        Assert.Equal(new[] { 3 }, created);
        Assert.Equal(1, art.Gates.Count);
        Assert.Same(record.GetType(), back.OnGenerateDemolishUndo().GetType());
    }

    [Fact]
    public void A_saved_wall_is_restored_with_its_path_and_joins_the_wall_restored_before_it()
    {
        _walls.Place(new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, -2f));
        _walls.Place(new Vector3(0f, 0f, 1f), new Vector3(3f, 0f, 5f), new Vector3(0f, 0f, 9f));
        Vector3[][] paths = Island.Registry.Buildings.Select(b => WallIsland.Points(WallIsland.Art(b).Path)).ToArray();
        var builder = new FlatBufferBuilder(1024);
        builder.Finish(Island.Registry.Serialize(builder).Value);
        SerializedBuildingManager saved = SerializedBuildingManager.GetRootAsSerializedBuildingManager(new ByteBuffer(builder.SizedByteArray()));
        // Loops over a copy, because removing a building changes the list being walked. The
        // registry is emptied so that what is found after loading can only come from the save.
        foreach (Building building in Island.Registry.Buildings.ToArray())
        {
            Island.Registry.Remove(building);
        }

        Island.Host.Step();
        Island.Registry.Deserialize(saved);

        // Compares the walls in order as well as their points. The wall at index 1 is restored
        // second, when its neighbour already stands, and so gets its gate.
        Assert.Equal(paths, Island.Registry.Buildings.Select(b => WallIsland.Points(WallIsland.Art(b).Path)).ToArray());
        Assert.Equal(1, WallIsland.Art(Island.Registry.Buildings[1]).Gates.Count);
    }

    /// <summary>
    /// Each row has one fault only: one point over the limit with ordinary coordinates, or a short
    /// path of two points whose x is not finite.
    /// </summary>
    [Theory]
    [InlineData(SaveValueCheck.MAX_WALL_PATH_POINTS + 1, 0f)]
    [InlineData(2, float.NaN)]
    [InlineData(2, float.PositiveInfinity)]
    public void A_saved_wall_path_too_long_or_with_a_point_off_the_map_fails_the_load(int points, float x)
    {
        var builder = new FlatBufferBuilder(1024);
        // FlatBuffers writes these points inline, so nothing else may be built until EndVector. It
        // also fills a vector from back to front, which reverses the points, but neither check
        // here depends on their order.
        SerializedWallPath.StartPointsVector(builder, points);
        for (int i = 0; i < points; i++)
        {
            new Vector3(x, 0f, i).Serialize(builder);
        }

        VectorOffset vector = builder.EndVector();
        int path = SerializedWallPath.CreateSerializedWallPath(builder, vector).Value;
        // The path table is finished before this one is opened, since FlatBuffers tables cannot be
        // nested while being built. Position and scale are structs stored inline, so they are
        // written while the table is open.
        SerializedBuilding.StartSerializedBuilding(builder);
        SerializedBuilding.AddPosition(builder, Vector3.Zero.Serialize(builder));
        SerializedBuilding.AddScale(builder, Vector3.One.Serialize(builder));
        // A union needs both its type and its value; the type tells the reader to take the data as
        // a wall path.
        SerializedBuilding.AddSpecializedDataType(builder, SpecializedBuildingData.SerializedWallPath);
        SerializedBuilding.AddSpecializedData(builder, path);
        Offset<SerializedBuilding> building = SerializedBuilding.EndSerializedBuilding(builder);
        VectorOffset buildings = SerializedBuildingManager.CreateBuildingsVector(builder, [building]);
        Offset<SerializedBuildingManager> manager = SerializedBuildingManager.CreateSerializedBuildingManager(builder, buildings);
        builder.Finish(SerializedGameState.CreateSerializedGameState(builder, building_managerOffset: manager).Value);

        string? problem = SaveValueCheck.Problem(SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(builder.SizedByteArray())));

        Assert.NotNull(problem);
        // The message must mention the wall, so that a complaint about some other part of this
        // sparse save does not pass for the right one.
        Assert.Contains("wall", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Taps the screen where a point one unit above the preview appears, so the tool needs a state
    /// with a transform by then. The sync afterwards lets physics queries see what the tap has
    /// built.
    /// </summary>
    private void Confirm(BuildingTool tool)
    {
        Island.Tap(Island.ScreenOf(tool.State!.Transform!.Position + new Vector3(0f, 1f, 0f)));
        Physics.SyncTransforms();
    }
}
