using Ovra.Buildings;
using Ovra.Content.Templates;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Content.Art.Buildings;

/// <summary>The component kind that shows parts of building art only in the biomes they belong to.</summary>
public static class BiomeArtTemplates
{
    public const string BIOME_VARIANT_KIND = "BiomeVariant";

    public static void Register(TemplateBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterComponentKind(BIOME_VARIANT_KIND, AddBiomeVariant);
    }

    /// <summary>
    /// Each named part is named for what it is, then an underscore and each biome it shows in, joined by underscores
    /// ("Snow_Tundra"). The parts start hidden, so art shown before it starts (a booth picture) shows none of them.
    /// </summary>
    private static void AddBiomeVariant(SceneObject root, ComponentRecipe recipe)
    {
        if (recipe.Parts.Count == 0)
        {
            throw new ArgumentException($"The biome parts of '{root.Name}' name no parts.");
        }

        var rows = new List<VariantData>(recipe.Parts.Count);
        foreach (string name in recipe.Parts)
        {
            rows.Add(new VariantData { Asset = TemplateBuilder.FindPart(root, name).Transform, BiomeType = BiomesOf(root, name) });
        }

        foreach (VariantData row in rows)
        {
            row.Asset!.SceneObject.SetActive(false);
        }

        root.AddComponent<BiomeVariant>().BiomeAssetVariants = rows;
    }

    private static BiomeType BiomesOf(SceneObject root, string name)
    {
        string[] words = name.Split('_');
        BiomeType biomes = BiomeType.None;
        for (int i = 1; i < words.Length; i++)
        {
            if (!Enum.TryParse(words[i], false, out BiomeType biome) || biome == BiomeType.None || !Enum.IsDefined(biome))
            {
                throw new ArgumentException($"The biome part '{name}' of '{root.Name}' must be named for what it is, then '_' and each biome it shows in; '{words[i]}' is no biome.");
            }

            biomes |= biome;
        }

        return biomes == BiomeType.None
            ? throw new ArgumentException($"The biome part '{name}' of '{root.Name}' names no biome after its name.")
            : biomes;
    }
}
