using Ovra.Content.Art;
using Ovra.Content.Art.Trees;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Islands;

/// <summary>Scenery the generators scatter (trees, flowers, grass, rocks, ruins): an art-kit recipe with its marker and variation.</summary>
public sealed class SceneryAsset : DataAsset, ITemplateSource
{
    public Palette? Palette { get; set; }

    /// <summary>Seeds the colour variation of the meshes.</summary>
    public int Seed { get; set; }

    /// <summary>The layer of every object: the default layer for plants, the rock layer for what stands solid, the building layer for what becomes a building.</summary>
    public int Layer { get; set; }

    /// <summary>The size of the asset's look beside the buildings (see <see cref="TemplateRecipe.Scale"/>).</summary>
    public float Scale { get; set; } = 1f;

    public List<PartRecipe> Parts { get; set; } = new();

    public EnvironmentMarker Marker { get; set; } = new();

    /// <summary>Set on the markers of island-property buildings.</summary>
    public PropertyMarker? Property { get; set; }

    public List<VariationRecipe> Variations { get; set; } = new();

    /// <summary>Components of the root (a sway hangs its part from a pivot, so a variation still finds the part below it).</summary>
    public List<ComponentRecipe> Components { get; set; } = new();

    /// <summary>Set on small scenery that hides under buildings: the box, in the root's space, that buildings cover it by.</summary>
    public BoxColliderRecipe? HideableCollider { get; set; }

    public SceneObject BuildTemplate(string name, TemplateBuilder builder)
    {
        var recipe = new TemplateRecipe { Name = name, Palette = Palette, Seed = Seed, Layer = Layer, Scale = Scale, Parts = Parts, Components = Components };
        var root = builder.Build(recipe).Root;
        Marker.Apply(root);
        Property?.Apply(root);
        if (HideableCollider != null)
        {
            HideableScenery.Equip(root, HideableCollider.Center, HideableCollider.Size);
        }

        for (var i = 0; i < Variations.Count; i++)
        {
            var variation = Variations[i];
            var part = FindChild(root, variation.Part)
                ?? throw new RecipeException($"variations[{i}].part", $"'{name}' has no part named '{variation.Part}'.");
            variation.Apply(part, Scale);
        }

        return root;
    }

    /// <summary>The part by name: a child of the root, or of a pivot the root's components hung it from.</summary>
    private static SceneObject? FindChild(SceneObject root, string name)
    {
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i).SceneObject;
            if (child.Name == name)
            {
                return child;
            }

            if (child.Name == name + SwayTemplates.PIVOT_SUFFIX && child.Transform.ChildCount == 1)
            {
                return child.Transform.GetChild(0).SceneObject;
            }
        }

        return null;
    }
}
