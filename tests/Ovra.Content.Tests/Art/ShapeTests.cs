/*
 * Checks the mesh primitives by geometry instead of stored vertex data: shapes are built at known
 * sizes, and their volume, normals, colours and bounds are compared with values worked out by
 * hand. Most of the work rests on two helpers. Volume turns negative when a closed mesh is wound
 * inward, and AssertFlatShaded ties the stored normals to the winding, so the two together catch
 * flipped or missing faces. The remaining tests cover concave and self-crossing outlines, the
 * builder's matrix and the terrain mesh.
 */
using System.Numerics;
using Ovra.Content.Art;
using Ovra.Engine;
using Ovra.Engine.Rendering;

namespace Ovra.Content.Tests.Art;

public class ShapeTests
{
    private static readonly Color32 Paint = new(200, 100, 50);

    /// <summary>
    /// Volumes follow from the sizes passed in Build, so the two must change together. The gable's
    /// 0.5 overhang widens 2 by 4 to 3 by 5, giving 3 * 3 * 5 / 2 = 22.5. The hip's ridge is half
    /// of the length 4: a prism of length 2 holds 6 and the two sloped ends together make a pyramid
    /// of 4, so 10. Round shapes use the area of an eight-sided polygon, not of a circle. The
    /// sphere's -1 is no volume but selects the range check.
    /// </summary>
    public static TheoryData<string, float> ClosedShapes => new()
    {
        { "box", 2f * 3f * 4f },
        { "prism", 2f * 3f * 4f / 2f },
        { "gable", 3f * 3f * 5f / 2f },
        { "hip", (2f * 3f / 2f * 2f) + (2f * 2f * 3f / 3f) },
        { "pyramid", 2f * 3f * 4f / 3f },
        { "cylinder", 0.5f * 8f * MathF.Sin(MathF.Tau / 8f) * 2f * 2f * 3f },
        { "frustum", 3f / 3f * 0.5f * 8f * MathF.Sin(MathF.Tau / 8f) * ((2f * 2f) + (1f * 1f) + (2f * 1f)) },
        { "cone", 0.5f * 8f * MathF.Sin(MathF.Tau / 8f) * 2f * 2f * 3f / 3f },
        { "sphere", -1f },
    };

    private static Mesh Build(string shape)
    {
        var b = new MeshBuilder();
        // Off the world origin on purpose of the checks: a closed mesh has the same volume
        // anywhere, while one with a missing face generally does not. The height 0.5 is the base
        // that the bounds check expects.
        var origin = new Vector3(1f, 0.5f, -2f);
        switch (shape)
        {
            case "box": Shapes.Box(b, origin, new Vector3(2f, 3f, 4f), Paint); break;
            case "prism": Shapes.Prism(b, origin, new Vector3(2f, 3f, 4f), Paint); break;
            case "gable": Shapes.GableRoof(b, origin, new Vector3(2f, 3f, 4f), 0.5f, Paint); break;
            case "hip": Shapes.HipRoof(b, origin, new Vector3(2f, 3f, 4f), 0f, 0.5f, Paint); break;
            case "pyramid": Shapes.HipRoof(b, origin, new Vector3(2f, 3f, 4f), 0f, 0f, Paint); break;
            case "cylinder": Shapes.Cylinder(b, origin, 2f, 3f, 8, Paint); break;
            case "frustum": Shapes.Frustum(b, origin, 2f, 1f, 3f, 8, Paint); break;
            case "cone": Shapes.Cone(b, origin, 2f, 3f, 8, Paint); break;
            // Any name without a case of its own ends up here, so a new row in ClosedShapes needs
            // a case as well.
            default: Shapes.Sphere(b, origin, 2f, 10, 6, Paint); break;
        }

        return b.ToMesh(shape);
    }

    /// <summary>Signed volume by the divergence theorem: positive and exact only for a closed mesh wound outward.</summary>
    internal static float Volume(Mesh mesh)
    {
        var v = 0f;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            // Signed volume of the tetrahedron from the world origin to this triangle. Parts
            // outside the mesh cancel out between near and far faces; swapping two corners flips
            // the sign.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }

        return v;
    }

    /// <summary>
    /// Recomputes each triangle's normal from its corner order and compares it with the normal
    /// stored at all three corners. Triangles may therefore share a vertex only when they face the
    /// same way. A triangle without area fails too, since its normal becomes NaN and no comparison
    /// with NaN is true.
    /// </summary>
    internal static void AssertFlatShaded(Mesh mesh)
    {
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (var k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Distance(face, mesh.Normals[mesh.Indices[i + k]]) < 1e-4f, $"{mesh.Name}: normal of triangle {i / 3} is not its face normal");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_wound_outward_with_flat_normals_and_the_expected_volume(string shape, float expectedVolume)
    {
        var mesh = Build(shape);

        AssertFlatShaded(mesh);
        Assert.All(mesh.Colors, c => Assert.Equal(Paint, c));
        var volume = Volume(mesh);
        if (expectedVolume > 0f)
        {
            Assert.Equal(expectedVolume, volume, 3);
        }
        else
        {
            // A low-poly sphere is a little smaller than the true one, never larger.
            Assert.InRange(volume, 0.8f * 4f / 3f * MathF.PI * 8f, 4f / 3f * MathF.PI * 8f);
            // The sphere leaves before the base check below, which holds for the shapes that stand
            // on their origin.
            return;
        }

        Assert.Equal(0.5f, mesh.Bounds.Min.Y, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Extrusion_of_a_concave_outline_is_closed_in_either_winding(bool clockwise)
    {
        // An L made of a 3 by 1 foot and a 1 by 2 upright: area 5, so 10 at depth 2. The points
        // run counter-clockwise as listed, and reversing them must still give a positive volume.
        var outline = new[] { new Vector2(0f, 0f), new Vector2(3f, 0f), new Vector2(3f, 1f), new Vector2(1f, 1f), new Vector2(1f, 3f), new Vector2(0f, 3f) };
        if (clockwise)
        {
            Array.Reverse(outline);
        }

        var b = new MeshBuilder();
        Shapes.Extrusion(b, Vector3.Zero, outline, 2f, Paint);
        var mesh = b.ToMesh("L");

        AssertFlatShaded(mesh);
        Assert.Equal(5f * 2f, Volume(mesh), 4);
    }

    [Fact]
    public void A_self_crossing_outline_is_refused()
    {
        // The edges (0,0)-(1,1) and (1,0)-(0,1) cross at (0.5, 0.5), and the two halves cancel to
        // a signed area of zero.
        var bowtie = new[] { new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 1f) };

        Assert.Throws<ArgumentException>(() => Shapes.Extrusion(new MeshBuilder(), Vector3.Zero, bowtie, 1f, Paint));
    }

    [Fact]
    public void The_builder_matrix_places_and_turns_shapes()
    {
        // With row vectors the left matrix applies first: the box turns about its own origin and
        // then moves to x = 10. In the other order the turn would swing it away from the x axis.
        var b = new MeshBuilder { Matrix = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f) };
        Shapes.Box(b, Vector3.Zero, new Vector3(2f, 1f, 4f), Paint);
        var mesh = b.ToMesh("turned");

        Assert.Equal(new Vector3(10f, 0.5f, 0f), mesh.Bounds.Center);
        // The quarter turn swaps width 2 and depth 4; the volume stays 8 and positive, so the
        // winding survives the matrix.
        Assert.Equal(4f, mesh.Bounds.Size.X, 4);
        Assert.Equal(2f, mesh.Bounds.Size.Z, 4);
        Assert.Equal(8f, Volume(mesh), 3);
    }

    [Fact]
    public void Terrain_has_two_up_facing_triangles_per_cell_coloured_by_height()
    {
        // 4 by 3 samples make 3 by 2 cells, hence 12 triangles. At cell size 2 the ground spans 6
        // by 4, while the height 5 is not scaled.
        var field = new HeightField(4, 3);
        field[3, 2] = 5f;
        var low = new Color32(10, 20, 30);
        var high = new Color32(200, 210, 220);

        var mesh = TerrainMesh.Build("terrain", field, 2f, new[] { new TerrainBand(0.5f, low), new TerrainBand(1f, high) });

        Assert.Equal(2 * 3 * 2, mesh.TriangleCount);
        AssertFlatShaded(mesh);
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0f));
        Assert.Equal(new Vector3(6f, 5f, 4f), mesh.Bounds.Size);
        Assert.Contains(high, mesh.Colors);
        // The raised sample is a corner of the field and may colour one triangle only, so exactly
        // three vertices are not low. This also fixes which way that cell is split.
        Assert.Equal(mesh.Colors.Length - 3, mesh.Colors.Count(c => c == low));
    }
}
