/*
 * Checks that a building preview which gets new art also gets a new score shape, and that the old
 * shape is gone. The test gives a house two art variants and a custom shape built from detached
 * objects, activates the tool, and compares the single shape before and after PickNewArtVariant.
 */
using Ovra.Buildings;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Game.Tests.Tools;

public sealed class ArtRepickTests : IDisposable
{
    private readonly ToolIsland _island = new();

    public ArtRepickTests() => _island.Start();

    public void Dispose() => _island.Dispose();

    [Fact]
    public void Re_picking_the_art_hangs_fresh_score_shapes_under_the_new_preview()
    {
        BuildingSetting house = _island.House("Cottage");
        // Borrows the art of a second building, so there are two variants to pick from.
        house.ArtPrefabs = [house.ArtPrefabs[0], _island.House("Cabin").ArtPrefabs[0]];
        SceneObject template = SceneObject.CreateDetached("Shape");
        SceneObject part = SceneObject.CreateDetached("Part");
        part.Transform.SetParent(template.Transform, false);
        part.AddComponent<BoxCollider>();
        house.ScoreAreas = [new ScoreArea { Type = ScoreAreaType.CustomShape, CustomShape = template.AddComponent<ScoreShape>() }];
        BuildingTool tool = _island.Activate(house);
        _island.Host.Step();
        BaseScoreShape first = Assert.Single(tool.State!.ScoreShapes);

        tool.PickNewArtVariant();
        // The frames let the replaced shape go, so that first.IsAlive can be checked below.
        _island.Host.Step(2);

        BaseScoreShape shape = Assert.Single(tool.State.ScoreShapes);
        Assert.NotSame(first, shape);
        Assert.True(shape.IsAlive);
        Assert.Same(tool.State.Transform, shape.Transform.Parent);
        Assert.False(first.IsAlive);
    }
}
