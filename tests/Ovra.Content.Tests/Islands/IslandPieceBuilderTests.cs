/*
 * Builds island pieces from small recipes and checks their geometry. The first test instantiates a
 * piece and casts rays down on it to read the order of its layers from the centre outwards; the
 * second compares two height fields built from one recipe. The third measures mesh vertices
 * against the CoastShape of the same recipe, with AssertReaches and Direction checking the outline
 * sector by sector.
 */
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
        // This is the order of the child objects; the order across the ground, checked further
        // down, puts rock before sand.
        Assert.Equal(new[] { IslandLayers.GRASS_LAYER, IslandLayers.SAND_LAYER, IslandLayers.ROCK_LAYER }, layers.Select(l => l.Layer));
        Assert.All(layers, l => Assert.NotNull(l.GetComponent<MeshCollider>()));
        Assert.NotNull(template.Root.GetComponent<EnviromentReference>());

        var piece = template.Instantiate();
        piece.SetActive(true);
        // The instance is activated and the transforms synced before the first ray, so that the
        // colliders are in place for the queries.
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
                // A layer is noted only when it differs from the last one, so a long run of grass
                // hits becomes one entry. Rays that hit nothing leave the list as it is.
                if (seen.Count == 0 || seen[^1] != hit.SceneObject!.Layer)
                {
                    seen.Add(hit.SceneObject!.Layer);
                }
            }
        }

        // Only the first three changes count; what follows farther out is not compared.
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
                // Exact equality, with no tolerance: the same seed must repeat each height to the
                // bit.
                Assert.Equal(a[x, z], b[x, z]);
                Assert.True(MathF.Abs(a[x, z]) >= IslandPieceBuilder.WATER_CLEARANCE);
            }
        }
    }

    [Fact]
    public void The_land_meets_the_water_on_the_coast_and_the_grass_ends_on_the_plateau_rim_in_every_direction()
    {
        using var host = new HeadlessHost();
        var recipe = new IslandPieceRecipe { Radius = 30f, PlateauHeight = 5f, PlateauTilt = 0.05f, Seed = 3 };
        var template = IslandPieceBuilder.Build("Piece_01", recipe, TestPalette(), new Material("Lit", "Terrain"));
        // Made from the same recipe as the mesh, so its distances fit this coast. The checks below
        // expect 1 on the coast and PlateauFraction on the rim of the plateau.
        var coast = new CoastShape(recipe);
        var vertices = Enumerable.Range(0, template.Root.Transform.ChildCount)
            .Select(i => template.Root.Transform.GetChild(i).SceneObject)
            .SelectMany(layer => layer.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Select(v => (layer.Layer, Point: v, Distance: coast.Distance(v.X, v.Z))))
            .ToList();

        // On a grid the last point above the water (or on the grass) stands up to a cell short of the contour; here
        // the farthest one out in every direction stands on it.
        AssertReaches(vertices.Where(v => v.Point.Y > 0f).ToList(), 1f, "land");
        AssertReaches(vertices.Where(v => v.Layer == IslandLayers.GRASS_LAYER).ToList(), recipe.PlateauFraction, "grass");
    }

    /// <summary>
    /// Checks both sides of the contour: no vertex may lie more than 0.01 beyond it, and in each of
    /// 24 sectors the farthest must come within 0.01 of it. For contour 1 that farthest distance is
    /// 0.99 to 1.01. A sector without vertices makes Max throw, so a gap in the outline fails too.
    /// </summary>
    private static void AssertReaches(List<(int Layer, Vector3 Point, float Distance)> vertices, float contour, string what)
    {
        const int directions = 24;
        const float tolerance = 0.01f;
        Assert.All(vertices, v => Assert.True(v.Distance <= contour + tolerance, $"{what} at {v.Point} lies past its contour ({v.Distance:0.000})"));
        for (int i = 0; i < directions; i++)
        {
            float farthest = vertices.Where(v => Direction(v.Point, directions) == i).Max(v => v.Distance);
            Assert.True(farthest >= contour - tolerance, $"{what} in direction {i} ends at {farthest:0.000}, short of {contour}");
        }
    }

    /// <summary>
    /// Turns the angle from -pi to pi into a sector number. With 24 sectors a point on the positive
    /// X axis has angle 0 and gives 12; angle pi gives 24, which the remainder wraps to 0 so that
    /// it stays in range.
    /// </summary>
    private static int Direction(Vector3 p, int directions) => (int)((MathF.Atan2(p.Z, p.X) + MathF.PI) / MathF.Tau * directions) % directions;
}
