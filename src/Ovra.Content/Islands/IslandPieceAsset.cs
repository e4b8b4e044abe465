using Ovra.Content.Art;
using Ovra.Content.Art.Islands;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Islands;

/// <summary>A terrain piece: a height-field island shape in a biome's palette, placed by the terrain generators.</summary>
public sealed class IslandPieceAsset : DataAsset, ITemplateSource
{
    public Palette? Palette { get; set; }

    public IslandPieceRecipe Shape { get; set; } = new();

    public EnvironmentMarker Marker { get; set; } = new();

    public SceneObject BuildTemplate(string name, TemplateBuilder builder)
    {
        if (Palette == null)
        {
            throw new RecipeException("palette", "A terrain piece needs a palette.");
        }

        try
        {
            var root = IslandPieceBuilder.Build(name, Shape, Palette, builder.Materials.Get(string.Empty)).Root;
            Marker.Apply(root);
            return root;
        }
        catch (ArgumentException e)
        {
            throw new RecipeException("shape", e.Message);
        }
    }
}
