using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Content.Islands;

/// <summary>
/// A level template: the root with its <see cref="LevelGeneration"/> and one child per scatter generator, in the
/// order given. The generators' order is the order they run in: terrain first, then what stands on it. The sea is
/// the game scene's own, so a restored island, which never instantiates its template, still has it.
/// </summary>
public sealed class LevelTemplateAsset : DataAsset, ITemplateSource
{
    public float Size { get; set; } = 1f;

    public IslandSettings IslandSettings { get; set; } = new();

    public bool Leylines { get; set; }

    public bool SacredRock { get; set; }

    public int LevelIndexType { get; set; } = -1;

    public int ExtraLimitAmount { get; set; } = 10000;

    public List<GeneratorRecipe> Generators { get; set; } = new();

    public SceneObject BuildTemplate(string name, TemplateBuilder builder)
    {
        var root = SceneObject.CreateDetached(name);
        root.SetActive(false);
        var level = root.AddComponent<LevelGeneration>();
        level.IslandGenerationSize = Size;
        level.IslandSettings = IslandSettings;
        level.Leylines = Leylines;
        level.SacredRock = SacredRock;
        level.LevelIndexType = LevelIndexType;
        level.ExtraLimitAmount = ExtraLimitAmount;

        var generators = new List<IslandGeneration>();
        for (var i = 0; i < Generators.Count; i++)
        {
            var recipe = Generators[i];
            if (recipe.Name.Length == 0)
            {
                throw new RecipeException($"generators[{i}].name", $"'{name}': every generator needs a name.");
            }

            var child = SceneObject.CreateDetached(recipe.Name);
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = recipe.Position;
            child.Transform.LocalRotation = Rotations.Euler(recipe.Rotation);
            var generator = child.AddComponent<IslandGeneration>();
            generator.Data = recipe.Data;
            if (recipe.Data.ParentTarget.Length > 0)
            {
                generator.ParentTarget = generators.Find(g => g.Name == recipe.Data.ParentTarget)
                    ?? throw new RecipeException($"generators[{i}].data.parentTarget", $"'{name}': no earlier generator is named '{recipe.Data.ParentTarget}'.");
            }

            generators.Add(generator);
        }

        return root;
    }
}
