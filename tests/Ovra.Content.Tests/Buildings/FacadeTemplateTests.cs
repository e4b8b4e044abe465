/*
 * Builds templates from recipes whose root carries an art variant, and checks how part names and
 * the building type are resolved. The first two tests build recipes in code through the Recipe and
 * Variant helpers: one follows a correct recipe into a copy, the other expects a RecipeException
 * for each faulty component. The last loads the same kind of recipe from JSON, where a fault is
 * collected in the database's errors instead of being thrown.
 */
using Ovra.Buildings;
using Ovra.Content.Art.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Core.AssetManagement;
using Ovra.Engine.Assets;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Tests.Buildings;

/// <summary>Art recipes that put an art variant on their root.</summary>
public class FacadeTemplateTests
{
    private static readonly BuildingSetting Inn = new();

    /// <summary>
    /// The four parts serve both the good and the faulty components. "Twin" is there twice on
    /// purpose, so that a component naming it is ambiguous.
    /// </summary>
    private static TemplateRecipe Recipe(ComponentRecipe component) => new()
    {
        Name = "Inn_01",
        Guid = new AssetGuid(5, 6),
        Parts = { new PartRecipe { Name = "Default" }, new PartRecipe { Name = "Facade" }, new PartRecipe { Name = "Twin" }, new PartRecipe { Name = "Twin" } },
        Components = { component },
    };

    /// <summary>
    /// Takes any number of part names and a null asset, so that the fault rows can break one rule
    /// at a time.
    /// </summary>
    private static ComponentRecipe Variant(DataAsset? asset, params string[] parts) => new() { Kind = BuildingTemplates.ART_VARIANT_KIND, Parts = parts.ToList(), Asset = asset };

    [Fact]
    public void An_art_variant_points_at_the_two_named_parts_and_its_type_and_copies_point_at_their_own_parts()
    {
        using var host = new HeadlessHost();
        var template = new TemplateBuilder().Build(Recipe(Variant(Inn, "Default", "Facade")));

        var variant = template.Root.GetComponent<ArtVariant>()!;
        Assert.Equal(new[] { "Default", "Facade" }, variant.Variants.Select(v => v.Name));
        Assert.All(variant.Variants, v => Assert.Same(template.Root.Transform, v.Transform.Parent));
        Assert.Same(Inn, variant.BuildingSettings);

        var copy = template.Instantiate();
        var copied = copy.GetComponent<ArtVariant>()!;
        // Switches the copy to its second look, so the checks below can tell whether the copy or
        // the template was changed.
        copied.SetArtVariant(1);
        Assert.Same(copy.Transform, copied.Variants[1].Transform.Parent);
        Assert.Equal((false, true), (copy.Transform.GetChild(0).SceneObject.ActiveSelf, copy.Transform.GetChild(1).SceneObject.ActiveSelf));
        // The template's first part is still active. Had the copy kept references to the
        // template's parts, the switch would have turned this one off.
        Assert.True(template.Root.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each row holds a component, the field the error must name and a piece of its message. An
    /// unknown kind is reported at the kind field, the other faults at the component as a whole.
    /// The index is 0 because the recipe has a single component.
    /// </summary>
    public static TheoryData<ComponentRecipe, string, string> Faults => new()
    {
        { new ComponentRecipe { Kind = "Windmill" }, "components[0].kind", "not a component kind" },
        { Variant(Inn, "Default"), "components[0]", "exactly two parts" },
        { Variant(Inn, "Default", "Facade", "Twin"), "components[0]", "exactly two parts" },
        { Variant(Inn, "Default", "Default"), "components[0]", "two different parts" },
        { Variant(Inn, "Default", "Porch"), "components[0]", "no part named 'Porch'" },
        { Variant(Inn, "Default", "Twin"), "components[0]", "several parts named 'Twin'" },
        { Variant(null, "Default", "Facade"), "components[0]", "its building type" },
        { Variant(new OtherAsset(), "Default", "Facade"), "components[0]", "its building type" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_component_that_does_not_fit_the_template_is_reported_with_its_field(ComponentRecipe component, string field, string message)
    {
        // Recipe is called inside the lambda, but the exception type ties the failure to the
        // recipe's content, and Field says where it lies.
        var e = Assert.Throws<RecipeException>(() => new TemplateBuilder().Build(Recipe(component)));

        Assert.Equal(field, e.Field);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_content_file_names_the_type_by_id_and_a_wrong_id_leaves_the_art_out_with_an_error()
    {
        // The type with id a lists art b, and b's component points back at a, so the two refer to
        // each other and both links must resolve. Art c names id d, which no entry has.
        using var content = new ContentFixture()
            .Write("buildings/types.json", """
                [{ "kind": "BuildingSetting", "guid": "0000000000000000000000000000000a", "name": "Inn",
                   "data": { "artPrefabs": ["0000000000000000000000000000000b"] } }]
                """)
            .Write("buildings/art.json", """
                [{ "kind": "TemplateRecipe", "guid": "0000000000000000000000000000000b", "name": "Inn_01",
                   "data": { "parts": [{ "name": "Default" }, { "name": "Facade" }],
                             "components": [{ "kind": "ArtVariant", "parts": ["Default", "Facade"], "asset": "0000000000000000000000000000000a" }] } },
                 { "kind": "TemplateRecipe", "guid": "0000000000000000000000000000000c", "name": "Inn_02",
                   "data": { "parts": [{ "name": "Default" }, { "name": "Facade" }],
                             "components": [{ "kind": "ArtVariant", "parts": ["Default", "Facade"], "asset": "0000000000000000000000000000000d" }] } }]
                """);

        var db = AssetDatabase.Load(content.Root);

        var inn = db.Find<BuildingSetting>("Inn")!;
        // The JSON never sets this flag, so it has to hold without the content writing it.
        Assert.True(inn.HaveFacadeVariation);
        Assert.Same(inn, inn.ArtPrefabs[0].GetComponent<ArtVariant>()!.BuildingSettings);
        // One bad template doesn't stop the load: it is left out, and the error names both the
        // entry and the component at fault.
        Assert.DoesNotContain(db.Templates.Values, t => t.Name == "Inn_02");
        Assert.Contains(db.Errors, e => e.ToString().Contains("Inn_02", StringComparison.Ordinal) && e.ToString().Contains("components[0]", StringComparison.Ordinal));
    }

    /// <summary>
    /// An asset that is not a BuildingSetting, for the row where the component's asset is present
    /// but of the wrong type.
    /// </summary>
    private sealed class OtherAsset : DataAsset
    {
    }
}
