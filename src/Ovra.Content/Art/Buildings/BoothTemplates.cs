using Ovra.Content.Templates;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;
using Ovra.Photobooth;

namespace Ovra.Content.Art.Buildings;

/// <summary>The component kinds of the photo booths' own art.</summary>
public static class BoothTemplates
{
    public const string BIOME_BOOTH_ASSET_KIND = "BiomeBoothAsset";

    public static void Register(TemplateBuilder builder) => builder.RegisterComponentKind(BIOME_BOOTH_ASSET_KIND, AddBiomeBoothAsset);

    /// <summary>
    /// The first named part changes with the previewed biome; each further part, named after it, an underscore and a
    /// biome, holds the mesh it shows in that biome and stays hidden itself.
    /// </summary>
    private static void AddBiomeBoothAsset(SceneObject root, ComponentRecipe recipe)
    {
        if (recipe.Parts.Count < 2)
        {
            throw new ArgumentException($"A booth biome change names the part that changes, then one part per biome; '{root.Name}' names {recipe.Parts.Count}.");
        }

        SceneObject target = TemplateBuilder.FindPart(root, recipe.Parts[0]);
        var rows = new List<BiomeAsset>();
        for (var i = 1; i < recipe.Parts.Count; i++)
        {
            string name = recipe.Parts[i];
            string prefix = recipe.Parts[0] + "_";
            if (!name.StartsWith(prefix, StringComparison.Ordinal)
                || !Enum.TryParse(name[prefix.Length..], false, out BiomeType biome)
                || biome == BiomeType.None
                || !Enum.IsDefined(biome))
            {
                throw new ArgumentException($"The booth part '{name}' of '{root.Name}' must be named '{prefix}' and a biome.");
            }

            SceneObject variant = TemplateBuilder.FindPart(root, name);
            Mesh mesh = variant.GetComponent<MeshRenderer>()?.Mesh ?? throw new ArgumentException($"The booth part '{name}' of '{root.Name}' has no shapes to show.");
            variant.SetActive(false);
            rows.Add(new BiomeAsset { BiomeType = biome, Mesh = mesh });
        }

        target.AddComponent<BiomeBoothAssetChange>()._biomeAssets = rows;
    }
}
