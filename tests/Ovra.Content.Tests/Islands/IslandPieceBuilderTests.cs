using System.Numerics;
using Ovra.Content.Art;
using Ovra.Content.Art.Islands;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Island;
using Ovra.Island.Generation;

namespace Ovra.Content.Tests.Islands;

public class IslandPieceBuilderTests
{
    private static Palette TestPalette() => new()
    {
        Name = "Test",
        Colors = { ["grass"] = new Color(0.3f, 0.6f, 0.3f), ["sand"] = new Color(0.8f, 0.7f, 0.5f), ["rock"] = new Color(0.5f, 0.5f, 0.5f) },
    };

    [Fact]
    public void A_piece_has_a_flat_plateau_rock_faces_a_beach_and_a_bottom_under_water_each_layer_with_its_own_collider()
    {
        using var host = new HeadlessHost();
        var recipe = new IslandPieceRecipe { Radius = 30f, PlateauHeight = 5f, Seed = 3 };
        var template = IslandPieceBuilder.Build("Piece_01", recipe, TestPalette(), new Material("Lit", "Terrain"));

        var layers = Enumerable.Range(0, template.Root.Transform.ChildCount).Select(i => template.Root.Transform.GetChild(i).SceneObject).ToList();
        Assert.Equal(new[] { IslandLayers.GRASS_LAYER, IslandLayers.SAND_LAYER, IslandLayers.ROCK_LAYER }, layers.Select(l => l.Layer));
        Assert.All(layers, l => Assert.NotNull(l.GetComponent<MeshCollider>()));
        Assert.NotNull(template.Root.GetComponent<EnviromentReference>());

        var piece = template.Instantiate();
        piece.SetActive(true);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Vector3(0f, 100f, 0f), -Vector3.UnitY, out RaycastHit top, 200f));
        Assert.Equal(IslandLayers.GRASS_LAYER, top.SceneObject!.Layer);
        Assert.Equal(5f, top.Point.Y, 3);
        Assert.True(top.Normal.Y > 0.999f);

        // Along a line from the centre out to sea: grass, then rock, then sand, and never a surface at height 0.
        var seen = new List<int>();
        for (float x = 0f; x < 45f; x += 0.25f)
        {
            if (Physics.Raycast(new Vector3(x, 100f, 0.37f), -Vector3.UnitY, out RaycastHit hit, 200f))
            {
                Assert.NotEqual(0f, hit.Point.Y);
                if (seen.Count == 0 || seen[^1] != hit.SceneObject!.Layer)
                {
                    seen.Add(hit.SceneObject!.Layer);
                }
            }
        }

        Assert.Equal(new[] { IslandLayers.GRASS_LAYER, IslandLayers.ROCK_LAYER, IslandLayers.SAND_LAYER }, seen.Take(3));
        float lowest = layers.SelectMany(l => l.GetComponent<MeshRenderer>()!.Mesh!.Vertices).Min(v => v.Y);
        Assert.True(lowest < -1f);
    }

    [Fact]
    public void The_same_recipe_gives_the_same_heights()
    {
        var recipe = new IslandPieceRecipe { Seed = 11 };
        HeightField a = IslandPieceBuilder.BuildField(recipe);
        HeightField b = IslandPieceBuilder.BuildField(recipe);

        for (int z = 0; z < a.Depth; z++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                Assert.Equal(a[x, z], b[x, z]);
                Assert.True(MathF.Abs(a[x, z]) >= IslandPieceBuilder.WATER_CLEARANCE);
            }
        }
    }
}
