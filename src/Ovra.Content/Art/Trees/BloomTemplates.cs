/*
 * Registers a component kind whose handler puts a BloomingTreePrefab on the template root and
 * stores the recipe's asset in it as the building type.
 */
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Content.Templates;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Art.Trees;

/// <summary>The component kind that blooming-tree recipes put on their roots: the type the upgraded tree becomes.</summary>
public static class BloomTemplates
{
    public const string BLOOMING_TREE_KIND = "BloomingTreePrefab";

    public static void Register(TemplateBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterComponentKind(BLOOMING_TREE_KIND, AddBloomingTree);
    }

    private static void AddBloomingTree(SceneObject root, ComponentRecipe recipe)
    {
        // A missing asset fails this test as well as one of another type, and it throws before the
        // component is added.
        if (recipe.Asset is not BuildingSetting type)
        {
            throw new ArgumentException($"The blooming tree '{root.Name}' must name the type it becomes as its asset.");
        }

        root.AddComponent<BloomingTreePrefab>().BuildingSettings = type;
    }
}
