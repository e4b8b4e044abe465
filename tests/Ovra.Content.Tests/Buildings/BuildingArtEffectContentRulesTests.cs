/*
 * Checks the effects attached to building art. Two tests read the shipped templates: the pyre's
 * flickering light, flame sway and time offset must stay within the limits below, and cottages and
 * fisher huts must carry a hidden snow part for the tundra. The last test builds small faulty
 * recipes and expects TemplateBuilder to refuse them. Messages spell out the content file, recipe
 * and component, so a failure leads straight to the entry to edit.
 */
using Ovra.Buildings;
using Ovra.Content.Art.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Core.Animation;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Content.Tests.Buildings;

/// <summary>Fire light, swaying flames and biome parts of the building art in buildings/building-art.json and buildings/sandbox-variance-art.json.</summary>
public sealed class BuildingArtEffectContentRulesTests
{
    private const string FILE = "buildings/building-art.json";

    // A fire lights its neighbours; brighter than the sun at its peak, it would wash them out.
    private const float MAX_FIRE_INTENSITY = 2f;

    private const float MAX_FIRE_RANGE = 6f;

    // Flames lean with the wind; more than this per unit of height and the smoke drifts off the pyre.
    private const float MAX_SWAY = 0.15f;

    private static readonly AssetDatabase Db = AssetDatabase.Load(ContentFixture.RepositoryContent());

    [Fact]
    public void The_pyre_fire_flickers_a_point_light_of_its_own_over_its_flames_which_sway_from_a_random_time_offset()
    {
        TemplateRecipe recipe = Recipe("Pyre_01");
        SceneObject root = Db.GetTemplate(recipe.Guid)!.Root;
        string field = FILE + ": Pyre_01.components[";

        var flicker = root.GetComponent<LightFlickering>();
        Assert.True(flicker != null, field + LightTemplates.FLICKERING_KIND + "] is missing");
        // Exactly one light is allowed, and Assert.Single hands it back for the checks that
        // follow.
        Light light = Assert.Single(flicker.LightSourceReferences);
        Assert.Equal(LightType.Point, light.Type);
        Assert.True(light.Range is > 0f and <= MAX_FIRE_RANGE, field + LightTemplates.FLICKERING_KIND + "].values.range is " + light.Range);
        // Base intensity plus flicker strength is taken as the peak. That holds while the curve
        // stays between 0 and 1, which the loop below samples in steps of 0.05.
        Assert.True(flicker.LightIntensity + flicker.Intensity <= MAX_FIRE_INTENSITY, field + LightTemplates.FLICKERING_KIND + "].values: the fire peaks above " + MAX_FIRE_INTENSITY);
        Assert.True(flicker.Speed > 0f, field + LightTemplates.FLICKERING_KIND + "].values.speed does not move the wave");
        for (float t = 0f; t <= 1f; t += 0.05f)
        {
            Assert.InRange(flicker.InterferenceCurve.Evaluate(t), 0f, 1f);
        }

        // The light stands among the flames, not buried in the ground or above the smoke.
        Bounds flames = TemplateBuilder.FindPart(root, "Signature").GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        // The light's local height is compared with the top of the flame mesh in the mesh's own
        // space, so the check counts on the Signature part being neither raised nor scaled.
        float height = light.Transform.LocalPosition.Y;
        Assert.True(height > 0f && height < flames.Max.Y, field + LightTemplates.FLICKERING_KIND + "].parts: the light stands at " + height);

        var offset = root.GetComponent<ShaderRandomTimeOffset>();
        Assert.True(offset != null, field + ShaderOffsetTemplates.SHADER_RANDOM_TIME_OFFSET_KIND + "] is missing");
        Assert.True(offset.MaxOffset >= 1f, field + ShaderOffsetTemplates.SHADER_RANDOM_TIME_OFFSET_KIND + "].values.maxOffset spreads the flames by less than a second");
        Assert.True(offset.SetSwayTimeOffset);
        // Every renderer given a time offset must really sway: a strength of zero fails just as
        // one above the limit does, because an offset on a still material would show nothing.
        foreach (MeshRenderer renderer in offset.Renderer)
        {
            float sway = renderer.SharedMaterial!.GetFloat(MaterialLibrary.SWAY_STRENGTH);
            Assert.True(sway is > 0f and <= MAX_SWAY, FILE + ": Pyre_01.parts[" + renderer.SceneObject.Name + "].sway is " + sway);
        }
    }

    [Fact]
    public void Every_house_and_fisher_hut_wears_snow_on_its_roof_in_the_tundra_alone_and_starts_without_it()
    {
        var failures = new List<string>();
        List<TemplateRecipe> homes = Db.GetAll<TemplateRecipe>().Where(static r => r.Name.StartsWith("Cottage_", StringComparison.Ordinal) || r.Name.StartsWith("Fisher_", StringComparison.Ordinal)).ToList();
        // Keeps the test from passing on an empty list when the name prefixes change.
        Assert.NotEmpty(homes);
        foreach (TemplateRecipe recipe in homes)
        {
            string field = Db.EntryOf(recipe)!.File + ": " + recipe.Name + ".components[" + BiomeArtTemplates.BIOME_VARIANT_KIND + "]";
            SceneObject root = Db.GetTemplate(recipe.Guid)!.Root;
            if (root.GetComponent<BiomeVariant>() is not { } variant)
            {
                failures.Add(field + " is missing");
                continue;
            }

            // Variants without an asset are passed over. Two variants that both name Snow_Tundra
            // make SingleOrDefault throw, so the test fails outright instead of adding to the
            // list.
            VariantData? snow = variant.BiomeAssetVariants.SingleOrDefault(static v => v.Asset?.SceneObject.Name == "Snow_Tundra");
            // The part must be switched off in the template itself, since it should appear only
            // once the tundra is chosen, and it needs a renderer to have anything to show.
            if (snow == null || snow.BiomeType != BiomeType.Tundra || snow.Asset!.SceneObject.ActiveSelf || snow.Asset.SceneObject.GetComponent<MeshRenderer>() == null)
            {
                failures.Add(field + " must name a hidden Snow_Tundra part with shapes, shown in the tundra alone");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// The snow cases vary the part's name: no biome at all, an unknown one, and None, which does
    /// not count as a biome. Still has shapes but no sway, so a random time offset has nothing to
    /// shift there even with maxOffset given. The flickering case supplies a range of 2 and must be
    /// refused all the same.
    /// </summary>
    [Theory]
    [InlineData(BiomeArtTemplates.BIOME_VARIANT_KIND, "Snow", "")]
    [InlineData(BiomeArtTemplates.BIOME_VARIANT_KIND, "Snow_Arctic", "")]
    [InlineData(BiomeArtTemplates.BIOME_VARIANT_KIND, "Snow_None", "")]
    [InlineData(ShaderOffsetTemplates.SHADER_RANDOM_TIME_OFFSET_KIND, "Still", "maxOffset")]
    [InlineData(ShaderOffsetTemplates.SHADER_RANDOM_TIME_OFFSET_KIND, "Flame", "")]
    [InlineData(LightTemplates.FLICKERING_KIND, "Flame", "range")]
    public void An_art_effect_names_parts_that_fit_it(string kind, string part, string value)
    {
        using var host = new HeadlessHost();
        var shape = new SphereShape { Radius = 0.5f, Color = "#808080" };
        var component = new ComponentRecipe { Kind = kind, Parts = [part] };
        if (value.Length > 0)
        {
            component.Values[value] = 2f;
        }

        var recipe = new TemplateRecipe
        {
            Name = "Art",
            Parts =
            {
                new PartRecipe { Name = part, Shapes = { shape } },
                new PartRecipe { Name = "Flame", Sway = 0.1f, Shapes = { shape } },
            },
            Components = { component },
        };
        // For the Flame cases both parts would bear the same name. Dropping the first, which has
        // no sway, leaves the swaying one, so the refusal cannot come from a duplicate name or a
        // still part.
        if (part == "Flame")
        {
            recipe.Parts.RemoveAt(0);
        }

        var error = Assert.Throws<RecipeException>(() => new TemplateBuilder().Build(recipe));
        // Only the component's index is asserted, so the message may change freely while the error
        // keeps pointing at the right entry.
        Assert.Equal("components[0]", error.Field);
    }

    /// <summary>
    /// Throws when the name is missing or used twice, so a renamed recipe shows up at once.
    /// </summary>
    private static TemplateRecipe Recipe(string name) => Db.GetAll<TemplateRecipe>().Single(r => r.Name == name);
}
