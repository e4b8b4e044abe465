using Ovra.Content.Templates;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Art.Walls;

/// <summary>The wall art's component: its four piece templates are parts of the root, which parents every generated piece.</summary>
public static class WallTemplates
{
    public const string WALL_ART_KIND = "WallArt";

    public static void Register(TemplateBuilder builder) => builder.RegisterComponentKind(WALL_ART_KIND, AddWallArt);

    /// <summary>The parts name the outer tower, the inner tower, the segment and the gate, in that order.</summary>
    private static void AddWallArt(SceneObject root, ComponentRecipe recipe)
    {
        if (recipe.Parts.Count != 4)
        {
            throw new ArgumentException($"The wall art of '{root.Name}' names four parts (outer tower, inner tower, segment, gate); it names {recipe.Parts.Count}.");
        }

        var art = root.AddComponent<WallArt>();
        art.ArtParent = root.Transform;
        art.OuterTowerPrefab = TemplateBuilder.FindPart(root, recipe.Parts[0]);
        art.InnerTowerPrefab = TemplateBuilder.FindPart(root, recipe.Parts[1]);
        art.SegmentPrefab = TemplateBuilder.FindPart(root, recipe.Parts[2]);
        art.GatePrefab = TemplateBuilder.FindPart(root, recipe.Parts[3]);
    }
}
