/*
 * Checks that tree crowns sway and flower clumps nod, in the recipe data as well as in the
 * template built from it. The content test picks the plants by the building their marker names,
 * checks the sway component of each, then hands the built pivot to CheckSway. Problems go into one
 * shared list that is asserted at the end, so a single run names all the plants it found at fault.
 * The theory needs no content: it builds small faulty recipes by hand and expects the builder to
 * refuse them.
 */
using Ovra.Animation;
using Ovra.Content.Art.Trees;
using Ovra.Content.Islands;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Core.AssetManagement;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Content.Tests.Islands;

/// <summary>The sway of the scattered trees and flowers in biomes/*-scenery.json.</summary>
public sealed class SwayArtContentRulesTests
{
    // A flower clump nods a few degrees; more reads as wind the trees beside it do not feel.
    private const float MAX_FLOWER_NOD = 10f;

    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test case, and the content
    /// should be loaded only once.
    /// </summary>
    private static readonly AssetDatabase Db = AssetDatabase.Load(ContentFixture.RepositoryContent());

    [Fact]
    public void Every_tree_crown_sways_with_the_wind_and_every_flower_clump_nods_from_a_pivot_that_leaves_the_crown_its_own_turn()
    {
        var failures = new List<string>();
        // The pattern lets through only markers that have a building, which is why the code below
        // can use Building without a null check.
        List<SceneryAsset> plants = Db.GetAll<SceneryAsset>().Where(static s => s.Marker.Building is { } b && (b.IsTree || b.IsFlower)).ToList();
        // Both kinds must be present, or the loop could pass without having tested one of the two
        // sway kinds.
        Assert.Contains(plants, static s => s.Marker.Building!.IsTree);
        Assert.Contains(plants, static s => s.Marker.Building!.IsFlower);
        foreach (SceneryAsset plant in plants)
        {
            // IsTree alone decides, so a building flagged as both tree and flower is held to the
            // tree's rule.
            bool tree = plant.Marker.Building!.IsTree;
            string kind = tree ? SwayTemplates.SWAY_WITH_WIND_KIND : SwayTemplates.SWAY_LOCAL_KIND;
            string field = Db.EntryOf(plant)!.File + ": " + plant.Name + ".components[" + kind + "]";
            // The later checks all look for the Crown, so a plant without one gets this single
            // message and is skipped.
            if (!plant.Parts.Any(static p => p.Name == "Crown"))
            {
                failures.Add(plant.Name + " has no Crown part to sway");
                continue;
            }

            // The part list must be exactly one "Crown": an empty list, or "Crown" followed by
            // another part, is reported. SingleOrDefault throws when a plant has two components of
            // the same kind, which ends the test at once instead of adding to the list.
            if (plant.Components.SingleOrDefault(c => c.Kind == kind) is not { } recipe || !recipe.Parts.SequenceEqual(["Crown"]))
            {
                failures.Add(field + " is missing or does not name the Crown alone");
                continue;
            }

            // From here on the built object is examined, because the pivot is not a part of the
            // recipe; it is found under the part's name plus the suffix.
            SceneObject root = Db.GetTemplate(Db.EntryOf(plant)!.Guid)!.Root;
            SceneObject pivot = TemplateBuilder.FindPart(root, "Crown" + SwayTemplates.PIVOT_SUFFIX);
            CheckSway(pivot, tree, field, failures);

            // The variation turns the crown below the pivot, where the sway's rotation does not overwrite it.
            SceneObject crown = pivot.Transform.GetChild(0).SceneObject;
            // The turning range must have some width: 0 to 360 passes, while 0 to 0 would leave
            // all crowns facing the same way.
            if (pivot.Transform.ChildCount != 1 || crown.Name != "Crown" || crown.GetComponent<SimpleGenerator>() is not { } variation || variation.Rotation.Max <= variation.Rotation.Min)
            {
                failures.Add(field + ": the pivot must hold the Crown alone, with the crown's turning variation on it");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(SwayTemplates.SWAY_WITH_WIND_KIND, "", "")]
    [InlineData(SwayTemplates.SWAY_WITH_WIND_KIND, "Crown", "intensity")]
    [InlineData(SwayTemplates.SWAY_WITH_WIND_KIND, "Bare", "")]
    [InlineData(SwayTemplates.SWAY_LOCAL_KIND, "Crown", "")]
    [InlineData(SwayTemplates.SWAY_LOCAL_KIND, "Crown", "intensty")]
    public void A_sway_names_parts_with_shapes_and_only_the_values_its_kind_reads(string kind, string part, string value)
    {
        using var host = new HeadlessHost();
        var component = new ComponentRecipe { Kind = kind };
        if (part.Length > 0)
        {
            component.Parts.Add(part);
        }

        if (value.Length > 0)
        {
            // The local kind gets a direction of length 1, so that the misspelt "intensty" is what
            // remains to be refused, not a lacking direction.
            component.Values[value] = 2f;
            component.Values[SwayTemplates.DIRECTION_X] = kind == SwayTemplates.SWAY_LOCAL_KIND ? 1f : 0f;
        }

        var shape = new SphereShape { Radius = 1f, Color = "#808080" };
        // "Crown" has a shape and "Bare" has none, so the "Bare" case names a part that exists but
        // has nothing to sway.
        var recipe = new TemplateRecipe
        {
            Name = "Tree",
            Parts = { new PartRecipe { Name = "Crown", Shapes = { shape } }, new PartRecipe { Name = "Bare" } },
            Components = { component },
        };

        var error = Assert.Throws<RecipeException>(() => new TemplateBuilder().Build(recipe));
        Assert.Equal("components[0]", error.Field);
    }

    /// <summary>
    /// Adds to the list instead of asserting, so that the caller can go on to the next plant.
    /// </summary>
    private static void CheckSway(SceneObject pivot, bool tree, string field, List<string> failures)
    {
        if (tree)
        {
            if (pivot.GetComponent<SwayWithWindDirection>() == null)
            {
                failures.Add(field + ": the crown's pivot does not sway with the wind");
            }

            return;
        }

        // The nod in degrees is the intensity times the length of the direction: intensity 4 and
        // length 2 give 8, which passes, while 6 and 2 give 12, which is reported. Exactly 10
        // still passes.
        if (pivot.GetComponent<SwayLocal>() is not { } nod)
        {
            failures.Add(field + ": the crown's pivot does not nod");
        }
        else if (nod.SwayIntensity * nod.SwayDirection.Length() > MAX_FLOWER_NOD)
        {
            failures.Add(field + ".values: the clump nods by " + (nod.SwayIntensity * nod.SwayDirection.Length()) + " degrees, more than " + MAX_FLOWER_NOD);
        }
    }
}
