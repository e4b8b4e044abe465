/*
 * Checks the wall in a booted game, from mouse placement through scoring to a save round trip.
 * Both tests take the fixture's shared game and first start a new high-score game, so buildings
 * from an earlier test do not count. One places a wall with a click, copies its path and compares
 * it with the wall restored after the save is continued. The other compares two preview scores,
 * read before and after a watchtower is created nearby.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Engine.Physics;
using Ovra.Tools;

namespace Ovra.Game.Tests.TestGame;

/// <summary>The catalogue's wall in the booted game: placed as a player does, scored by its neighbours, and continued.</summary>
public sealed class WallGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string WALL = "Wall";
    private const string WATCHTOWER = "Watchtower";

    /// <summary>
    /// xUnit builds the class anew for each test, so a game marked dirty by a failure is replaced
    /// here.
    /// </summary>
    private readonly TestGame _game = fixture.Game;

    [GameFact]
    public void A_wall_dragged_and_tapped_stands_along_its_path_and_comes_back_whole_on_continue()
    {
        _game.StartNewHighScoreGame();
        Vector3 point = _game.FindGroundPoint();

        Assert.True(_game.Place(WALL, point), string.Join("\n", _game.Errors));

        Building wall = Assert.Single(_game.Buildings.Buildings, b => b.Setting.AssetName == WALL);
        WallArt art = wall.ArtInstance.GetComponent<WallArt>()!;
        // Copied into an array now, so the later comparison does not depend on the live list once
        // the game has shut down.
        Vector3[] path = Points(art.Path);
        Assert.True(path.Length >= 2);
        Assert.True(art.OuterTowers.Count >= 2 && art.Segments.Count >= 1);
        Assert.True(Vector2.Distance(new Vector2(path[0].X, path[0].Z), new Vector2(path[^1].X, path[^1].Z)) > 7f, "the wall spans its line");

        _game.SaveAndContinue();

        Building restored = Assert.Single(_game.Buildings.Buildings, b => b.Setting.AssetName == WALL);
        WallArt back = restored.ArtInstance.GetComponent<WallArt>()!;
        Assert.Equal(path, Points(back.Path));
        Assert.Equal(art.Segments.Count, back.Segments.Count);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_watchtower_in_reach_adds_its_relation_to_the_wall_preview_score()
    {
        _game.StartNewHighScoreGame();
        BuildingSetting wallType = GameContent.Database.Find<BuildingSetting>(WALL)!;
        BuildingSetting watchtower = GameContent.Database.Find<BuildingSetting>(WATCHTOWER)!;
        int relation = Assert.Single(wallType.ScoreMatrix, e => ReferenceEquals(e.Building, watchtower)).Score;

        int before = PreviewScore(wallType, out Vector3 centre);
        _game.OnMainLoop(() => _game.Buildings.Create(watchtower, 0, 0, default, true, -1, centre + new Vector3(4f, 0f, 0f), Vector3.One, Vector3.Zero));
        // Lets physics see the new watchtower before the next preview is scored.
        Physics.SyncTransforms();
        int after = PreviewScore(wallType, out _);

        Assert.Equal(relation, after - before);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The pointer is not moved here, so both calls preview at the same screen point; position and
    /// score are read while the tool is still active.
    /// </summary>
    private int PreviewScore(BuildingSetting type, out Vector3 centre)
    {
        var tool = new BuildingTool(GameContent.Database.GetSingle<BuildingToolSettings>(), type);
        _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));
        _game.Run(3);
        centre = tool.State!.Transform!.Position;
        int score = tool.State.LastScore;
        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
        _game.Run(1);
        return score;
    }

    private static Vector3[] Points(ArrayList<Vector3> path)
    {
        var points = new Vector3[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            points[i] = path[i];
        }

        return points;
    }
}
