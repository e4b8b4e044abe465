using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Game.Tests.Scoring.ShapePreviews;

/// <summary>The score-area previews of a held building on the booted game.</summary>
public sealed class ScoreShapePreviewGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame.TestGame _game = fixture.Game;

    private static ScoreShapePreviewManager Previews => RootManager.GetManager<ScoreShapePreviewManager>();

    [GameFact]
    public void A_held_shaman_shows_its_disc_and_a_sight_line_only_to_the_neighbour_it_scores_by_sight()
    {
        _game.StartNewHighScoreGame();
        BuildingSetting shaman = GameContent.Database.Find<BuildingSetting>("Shaman")!;
        BuildingSetting pyre = GameContent.Database.Find<BuildingSetting>("Pyre")!;
        BuildingSetting brewery = GameContent.Database.Find<BuildingSetting>("Brewery")!;
        var tool = new BuildingTool(GameContent.Database.GetSingle<BuildingToolSettings>(), shaman);
        _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));
        _game.Run(2);
        Transform held = tool.State!.Transform!;
        Vector3 ground = held.Position;

        // The shaman sees a pyre (a sight relation) and has a brewery in range (scored without sight).
        _ = _game.Buildings.Create(pyre, 0, 0, default, false, -1, ground + new Vector3(5f, 0f, 0f), Vector3.One, Vector3.Zero);
        Building inRange = _game.Buildings.Create(brewery, 0, 0, default, false, -1, ground + new Vector3(-5f, 0f, 0f), Vector3.One, Vector3.Zero);
        _game.Run(1);
        Physics.SyncTransforms();
        _game.Run(2);

        ScoreShapePreview disc = Assert.Single(Previews.ActivePreviews).Preview;
        float radius = Assert.Single(shaman.ScoreAreas, a => a.Type == ScoreAreaType.Radius).Radius;
        Assert.Equal(new Vector3(2f * radius), disc.Transform.LocalScale);
        Assert.NotNull(disc.Renderer.Mesh);
        Assert.Equal(held.Position, disc.Transform.Position);
        // Every line ends at a neighbour of a type the shaman scores by sight (pyres, the island's trees); none at the brewery.
        var sightTypes = shaman.ScoreMatrix.Where(e => e.Type is ScoreMatrixType.LineOfSight or ScoreMatrixType.LineOfSightPreferClose).Select(e => e.Building).ToHashSet();
        Assert.NotEmpty(Previews.ActiveLines);
        List<Building> buildings = _game.Buildings.Buildings.ToList();
        Assert.All(Previews.ActiveLines, line => Assert.Contains(buildings, b => sightTypes.Contains(b.Setting) && EndsNear(line, b)));
        Assert.DoesNotContain(Previews.ActiveLines, line => EndsNear(line, inRange));

        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
        _game.Run(1);
        Assert.Empty(Previews.ActiveLines);
        Assert.Empty(Previews.ActivePreviews);
        Assert.Empty(_game.Errors);
    }

    /// <summary>The line runs from its start along its forward to within two units of the building.</summary>
    private static bool EndsNear(ScoreShapeLinePreview line, Building building)
    {
        float length = line.SceneObject.GetComponentInChildren<Ovra.Engine.Rendering.MeshRenderer>(false)!.GetInstanceMaterial().GetFloat(ScoreShapePreviewManagerSettings.VIEW_RAY_MAGNITUDE);
        Vector3 end = line.Transform.Position + (line.Transform.Forward * length);
        Vector3 flat = end - building.Transform.Position;
        return new Vector2(flat.X, flat.Z).Length() < 2f;
    }
}
