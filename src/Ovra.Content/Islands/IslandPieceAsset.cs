/*
 * Turns an authored shape and palette into a terrain template in two steps. PrepareTemplate does
 * the shaping ahead and keeps either the surfaces or the error; BuildTemplate takes what was kept,
 * builds the scene object and applies the marker. Without a prepared result, BuildTemplate does
 * the shaping itself.
 */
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

    private IslandPieceSurfaces? _surfaces;
    private ArgumentException? _shapeFault;

    public void PrepareTemplate()
    {
        if (Palette == null)
        {
            // Nothing is reported here: BuildTemplate throws for the missing palette.
            return;
        }

        try
        {
            _surfaces = IslandPieceBuilder.Shape(Shape, Palette);
        }
        catch (ArgumentException e)
        {
            // Kept instead of thrown, so that BuildTemplate can report it as a fault of the
            // recipe's shape.
            _shapeFault = e;
        }
    }

    public SceneObject BuildTemplate(string name, TemplateBuilder builder)
    {
        if (Palette == null)
        {
            throw new RecipeException("palette", "A terrain piece needs a palette.");
        }

        // The shaped faces are needed once: the template's meshes hold them from here on.
        var (surfaces, fault) = (_surfaces, _shapeFault);
        (_surfaces, _shapeFault) = (null, null);
        if (fault != null)
        {
            throw new RecipeException("shape", fault.Message);
        }

        try
        {
            // The surfaces are null when nothing was prepared or an earlier build has used them
            // up, and are then shaped anew.
            var root = IslandPieceBuilder.Build(name, surfaces ?? IslandPieceBuilder.Shape(Shape, Palette), builder.Materials.Get(string.Empty)).Root;
            Marker.Apply(root);
            return root;
        }
        catch (ArgumentException e)
        {
            throw new RecipeException("shape", e.Message);
        }
    }
}
