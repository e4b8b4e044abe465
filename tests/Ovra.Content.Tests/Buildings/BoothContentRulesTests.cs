/*
 * Guards the photo booth templates in two ways. The first test walks the shipped content and
 * checks that a booth's plinth has a separate mesh for each previewed biome, gathering problems
 * into one list so that a single run names them all. The second feeds small hand-made recipes to
 * TemplateBuilder and expects a refusal that points at the component.
 */
using Ovra.Content.Art.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;
using Ovra.Photobooth;

namespace Ovra.Content.Tests.Buildings;

/// <summary>The photo booths' own art in buildings/building-art.json.</summary>
public sealed class BoothContentRulesTests
{
    private static readonly AssetDatabase Db = AssetDatabase.Load(ContentFixture.RepositoryContent());

    private static readonly BiomeType[] PreviewedBiomes = [BiomeType.Tundra, BiomeType.Tropical, BiomeType.Lava];

    [Fact]
    public void Every_booth_plinth_has_a_mesh_of_its_own_for_each_other_biome_and_keeps_it_hidden()
    {
        var failures = new List<string>();
        var booths = Db.GetAll<TemplateRecipe>().Where(static r => r.Name.StartsWith("PhotoBooth_", StringComparison.Ordinal)).ToList();
        // Without this, a renamed prefix would leave the loop empty and the test would pass having
        // checked nothing.
        Assert.NotEmpty(booths);
        foreach (TemplateRecipe recipe in booths)
        {
            string field = Db.EntryOf(recipe)!.File + ": " + recipe.Name + ".components[" + BoothTemplates.BIOME_BOOTH_ASSET_KIND + "]";
            SceneObject root = Db.GetTemplate(recipe.Guid)!.Root;
            SceneObject plinth = TemplateBuilder.FindPart(root, "Plinth");
            if (plinth.GetComponent<BiomeBoothAssetChange>() is not { } change)
            {
                failures.Add(field + " is missing");
                continue;
            }

            Mesh? own = plinth.GetComponent<MeshRenderer>()!.Mesh;
            foreach (BiomeType biome in PreviewedBiomes)
            {
                // Exactly one usable row per biome: a second row, a disabled one, one without a
                // mesh or one that reuses the plinth's own mesh instance counts as a failure.
                var rows = change._biomeAssets.Where(r => r.BiomeType == biome).ToList();
                if (rows.Count != 1 || rows[0].Disabled || rows[0].Mesh == null || ReferenceEquals(rows[0].Mesh, own))
                {
                    failures.Add(field + " gives " + biome + " no plinth of its own");
                }
            }

            if (TemplateBuilder.FindPart(root, "Plinth_Tundra").ActiveSelf)
            {
                failures.Add(field + " leaves its biome parts showing");
            }
        }

        Assert.Empty(failures);
    }

    /// <summary>
    /// The first two names end in something that is not accepted as a biome, and the third does not
    /// start with the first part's name. Plinth_Tundra is well formed, but no part in this recipe
    /// holds shapes, so it is refused as well.
    /// </summary>
    [Theory]
    [InlineData("Plinth_Desert2")]
    [InlineData("Plinth_None")]
    [InlineData("Ground_Tundra")]
    [InlineData("Plinth_Tundra")]
    public void A_booth_biome_change_names_its_part_then_parts_named_after_it_and_a_biome_that_hold_shapes(string second)
    {
        using var host = new HeadlessHost();
        var recipe = new TemplateRecipe
        {
            Name = "Booth",
            Parts = { new PartRecipe { Name = "Plinth" }, new PartRecipe { Name = second } },
            Components = { new ComponentRecipe { Kind = BoothTemplates.BIOME_BOOTH_ASSET_KIND, Parts = ["Plinth", second] } },
        };

        var error = Assert.Throws<RecipeException>(() => new TemplateBuilder().Build(recipe));
        // The error must carry the index of the component in the recipe, here the only one, so
        // that a content author can find it.
        Assert.Equal("components[0]", error.Field);
    }
}
