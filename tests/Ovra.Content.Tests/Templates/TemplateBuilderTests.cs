/*
 * Builds one small cottage recipe with TemplateBuilder and checks what comes out: meshes, colours,
 * object order, colliders, markers, scene instances and the field named when a recipe is refused.
 * Each test takes its own copy from Recipe, so it can change the seed, scale, a colour or a marker
 * without touching another test. Renderers flattens a built template into a list in which the
 * house is first and its chimney second, and several tests rely on those positions. The expected
 * numbers come straight from the recipe, so a change there must be carried through the assertions.
 */
using System.Numerics;
using Ovra.Content.Art;
using Ovra.Content.Templates;
using Ovra.Core.AssetManagement;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Tests.Templates;

public class TemplateBuilderTests
{
    /// <summary>
    /// Returns a new recipe on each call, with nested lists of its own, so tests may edit the
    /// result freely. The house has a box and a roof in one part, a chimney as a child part, both
    /// collider kinds and a marker without a name; each of these is asserted on somewhere below.
    /// </summary>
    private static TemplateRecipe Recipe(int seed = 3) => new()
    {
        Name = "Cottage_01",
        Guid = new AssetGuid(11, 22),
        Seed = seed,
        Layer = 6,
        Palette = new Palette
        {
            Name = "Test",
            Variation = 0.2f,
            Colors = { ["wall"] = new Color(0.9f, 0.85f, 0.7f), ["roof"] = new Color(0.7f, 0.3f, 0.2f) },
        },
        Parts =
        {
            new PartRecipe
            {
                Name = "House",
                Position = new Vector3(0f, 0f, 1f),
                Rotation = new Vector3(0f, 90f, 0f),
                Shapes =
                {
                    new BoxShape { Size = new Vector3(2f, 1.5f, 3f), Color = "wall" },
                    new GableRoofShape { Position = new Vector3(0f, 1.5f, 0f), Size = new Vector3(2f, 1f, 3f), Overhang = 0.2f, Color = "roof" },
                },
                Children =
                {
                    new PartRecipe { Name = "Chimney", Shapes = { new CylinderShape { Position = new Vector3(0.5f, 1.5f, 0.5f), Radius = 0.2f, Height = 1.2f, Color = "#6b4a34" } } },
                },
                Colliders = { new BoxColliderRecipe { Center = new Vector3(0f, 1f, 0f), Size = new Vector3(2f, 2.5f, 3f) }, new MeshColliderRecipe() },
                Markers = { new MarkerRecipe { Kind = "SnapPoint", Position = new Vector3(1f, 0f, 0f) } },
            },
        },
        Markers = { new MarkerRecipe { Kind = "GroundPoint", Name = "Ground A" }, new MarkerRecipe { Kind = "GroundPoint", Name = "Ground B" } },
    };

    private static List<MeshRenderer> Renderers(Template template)
    {
        var list = new List<MeshRenderer>();
        // A template's root is inactive, so a search that skipped inactive objects would leave its
        // renderers out.
        template.Root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void One_recipe_built_twice_gives_identical_meshes()
    {
        var first = Renderers(new TemplateBuilder().Build(Recipe()));
        var second = Renderers(new TemplateBuilder().Build(Recipe()));

        // Two renderers for three shapes: the walls and roof of the house share one mesh, the
        // chimney has its own, and markers draw nothing.
        Assert.Equal(2, first.Count);
        for (var i = 0; i < first.Count; i++)
        {
            var a = first[i].Mesh!;
            var b = second[i].Mesh!;
            // Distinct mesh objects show that the second build really made its own data, which
            // gives the equality checks below their meaning.
            Assert.NotSame(a, b);
            Assert.Equal(a.Name, b.Name);
            Assert.Equal(a.Vertices, b.Vertices);
            Assert.Equal(a.Normals, b.Normals);
            Assert.Equal(a.Colors, b.Colors);
            Assert.Equal(a.Indices, b.Indices);
        }
    }

    [Fact]
    public void Another_seed_varies_colours_but_keeps_the_shape()
    {
        var a = Renderers(new TemplateBuilder().Build(Recipe(seed: 3)))[0].Mesh!;
        var b = Renderers(new TemplateBuilder().Build(Recipe(seed: 4)))[0].Mesh!;

        Assert.Equal(a.Vertices, b.Vertices);
        // Only the colours may depend on the seed; the vertices were just found equal for seeds 3
        // and 4.
        Assert.NotEqual(a.Colors, b.Colors);
    }

    [Fact]
    public void The_template_is_an_inactive_detached_hierarchy_in_recipe_order()
    {
        var template = new TemplateBuilder().Build(Recipe());
        var root = template.Root;

        Assert.Null(root.Scene);
        Assert.False(root.ActiveSelf);
        Assert.Equal(new AssetGuid(11, 22), root.GetComponent<PrefabWithGuid>()!.Guid);
        // Child parts come before markers, and markers keep their recipe order. These two share a
        // kind and are told apart by their given names.
        Assert.Equal(new[] { "House", "Ground A", "Ground B" }, Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).SceneObject.Name));
        var house = root.Transform.GetChild(0);
        // The house's marker has no name in the recipe, so its object is named after its kind,
        // SnapPoint.
        Assert.Equal(new[] { "Chimney", "SnapPoint" }, Enumerable.Range(0, house.ChildCount).Select(i => house.GetChild(i).SceneObject.Name));
        Assert.Equal(new Vector3(0f, 0f, 1f), house.LocalPosition);
        // Child 1 is the marker, which shows that the recipe's layer reaches objects without a
        // mesh too.
        Assert.Equal(6, house.GetChild(1).SceneObject.Layer);
        Assert.Null(house.GetChild(1).SceneObject.GetComponent<MeshRenderer>());

        var renderers = Renderers(template);
        // The box collider takes its size from the recipe: 2.5 high, which is the 1.5 of the walls
        // plus the 1 of the roof.
        Assert.Equal(new Vector3(2f, 2.5f, 3f), house.SceneObject.GetComponent<BoxCollider>()!.Size);
        // A mesh collider recipe with no settings uses the mesh of the part it sits on, as the
        // same object and not a copy.
        Assert.Same(renderers[0].Mesh, house.SceneObject.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Same(renderers[0].Material, renderers[1].Material);
        Assert.Equal(MaterialLibrary.DEFAULT_SHADER, renderers[0].Material!.ShaderName);
        // A colour written as hex comes through exactly, byte for byte, although the palette has a
        // variation of 0.2.
        Assert.Equal(new Color32(0x6b, 0x4a, 0x34), renderers[1].Mesh!.Colors[0]);
    }

    [Fact]
    public void Instances_are_copies_in_the_scene()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        var template = new TemplateBuilder().Build(Recipe());

        var copy = template.Instantiate(new Vector3(5f, 0f, 5f), Quaternion.Identity);
        // The template's root is inactive, so the copy is switched on explicitly before the step
        // and the raycast that follow.
        copy.SetActive(true);
        host.Step(1);

        Assert.NotSame(template.Root, copy);
        Assert.NotNull(copy.Scene);
        Assert.True(copy.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
        Assert.Equal(new AssetGuid(11, 22), copy.GetComponent<PrefabWithGuid>()!.Guid);
        // The copy stands at (5, 0, 5) and the house sits 1 further along z, so the ray drops at
        // (5, 6). From height 10 a range of 20 is ample to reach the house.
        Assert.True(Physics.Raycast(new Ray(new Vector3(5f, 10f, 6f), -Vector3.UnitY), out var hit, 20f));
        Assert.Same(copy.Transform.GetChild(0).SceneObject, hit.Collider!.SceneObject);
        Assert.Null(template.Root.Scene);
    }

    [Fact]
    public void Registered_marker_kinds_equip_their_objects_and_unknown_kinds_are_refused()
    {
        var builder = new TemplateBuilder();
        // The action runs on each object made for a marker of this kind, during Build, so it must
        // be registered before the recipe is built.
        builder.RegisterMarkerKind("SnapPoint", o => o.Tag = "Snap");
        var house = builder.Build(Recipe()).Root.Transform.GetChild(0);
        Assert.Equal("Snap", house.GetChild(1).SceneObject.Tag);

        var recipe = Recipe();
        // Chimney is the name of a part here but not a known marker kind. The same builder is used
        // again, so having one registered kind does not let others through.
        recipe.Parts[0].Children[0].Markers.Add(new MarkerRecipe { Kind = "Chimney" });
        var e = Assert.Throws<RecipeException>(() => builder.Build(recipe));
        // The field is a path of zero-based indexes through the recipe, which leads a content
        // author to the exact entry even inside nested parts.
        Assert.Equal("parts[0].children[0].markers[0].kind", e.Field);
    }

    [Fact]
    public void A_colour_missing_from_the_palette_names_the_field()
    {
        var recipe = Recipe();
        // Shape 1 of the house is its roof, hence the index in the expected field.
        recipe.Parts[0].Shapes[1].Color = "thatch";

        var e = Assert.Throws<RecipeException>(() => new TemplateBuilder().Build(recipe));

        Assert.Equal("parts[0].shapes[1].color", e.Field);
        Assert.Equal("The palette 'Test' has no colour 'thatch'.", e.Message);
    }

    [Fact]
    public void A_scale_grows_the_look_and_its_layout_but_keeps_colliders_and_markers_in_recipe_units()
    {
        var plain = new TemplateBuilder().Build(Recipe()).Root;
        var recipe = Recipe();
        recipe.Scale = 2f;
        var scaled = new TemplateBuilder().Build(recipe).Root;

        var house = TemplateBuilder.FindPart(plain, "House");
        var grownHouse = TemplateBuilder.FindPart(scaled, "House");
        // The house moves from z = 1 to z = 2, so parts keep their spacing relative to their size.
        Assert.Equal(house.Transform.LocalPosition * 2f, grownHouse.Transform.LocalPosition);
        var vertices = house.GetComponent<MeshRenderer>()!.Mesh!.Vertices;
        Assert.Equal(vertices.Select(v => v * 2f), grownHouse.GetComponent<MeshRenderer>()!.Mesh!.Vertices);
        Assert.Equal(house.GetComponent<BoxCollider>()!.Size, grownHouse.GetComponent<BoxCollider>()!.Size);
        // The mesh collider is the exception to unscaled colliders: it shares the drawn mesh and
        // so grows with it.
        Assert.Same(grownHouse.GetComponent<MeshRenderer>()!.Mesh, grownHouse.GetComponent<MeshCollider>()!.SharedMesh);
        // The marker stays at (1, 0, 0) in both templates.
        Assert.Equal(TemplateBuilder.FindPart(house, "SnapPoint").Transform.LocalPosition, TemplateBuilder.FindPart(grownHouse, "SnapPoint").Transform.LocalPosition);

        // NaN is in the list because every ordered comparison with it is false, so a plain test
        // for zero or less would let it pass.
        foreach (var bad in new[] { 0f, -1f, float.NaN })
        {
            recipe.Scale = bad;
            Assert.Equal("scale", Assert.Throws<RecipeException>(() => new TemplateBuilder().Build(recipe)).Field);
        }
    }
}
