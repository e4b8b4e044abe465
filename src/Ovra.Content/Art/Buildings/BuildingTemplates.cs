using Ovra.Buildings;
using Ovra.Content.Templates;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Art.Buildings;

/// <summary>The component kinds that building art recipes put on their roots.</summary>
public static class BuildingTemplates
{
    public const string ART_VARIANT_KIND = "ArtVariant";

    public static void Register(TemplateBuilder builder) => builder.RegisterComponentKind(ART_VARIANT_KIND, AddArtVariant);

    /// <summary>The default look and the facade are two parts of the root, named in that order; the asset is the type the facade preference is named after.</summary>
    private static void AddArtVariant(SceneObject root, ComponentRecipe recipe)
    {
        if (recipe.Parts.Count != 2)
        {
            throw new ArgumentException($"An art variant names exactly two parts (the default look, then the facade); '{root.Name}' names {recipe.Parts.Count}.");
        }

        if (recipe.Parts[0] == recipe.Parts[1])
        {
            throw new ArgumentException($"The default look and the facade of '{root.Name}' must be two different parts.");
        }

        if (recipe.Asset is not BuildingSetting type)
        {
            throw new ArgumentException($"The art variant of '{root.Name}' must name its building type as its asset.");
        }

        var variant = root.AddComponent<ArtVariant>();
        variant.Variants = new List<SceneObject> { TemplateBuilder.FindPart(root, recipe.Parts[0]), TemplateBuilder.FindPart(root, recipe.Parts[1]) };
        variant.BuildingSettings = type;
    }
}
