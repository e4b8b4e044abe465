using System.Numerics;
using Ovra.Content.Art;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Content.Islands;

/// <summary>
/// A level template: the root with its <see cref="LevelGeneration"/>, the flat sea (a water collider on the water
/// layer with its top at height 0, and its surface mesh) and one child per scatter generator, in the order given.
/// The generators' order is the order they run in: terrain first, then what stands on it.
/// </summary>
public sealed class LevelTemplateAsset : DataAsset, ITemplateSource
{
    public const string WATER_OBJECT = "Water";

    private const float WATER_THICKNESS = 1f;

    public float Size { get; set; } = 1f;

    public IslandSettings IslandSettings { get; set; } = new();

    public bool Leylines { get; set; }

    public bool SacredRock { get; set; }

    public int LevelIndexType { get; set; } = -1;

    public int ExtraLimitAmount { get; set; } = 10000;

    /// <summary>Half the side of the square sea around the island's centre.</summary>
    public float WaterHalfSize { get; set; } = 600f;

    public Color WaterColor { get; set; } = new(0.3f, 0.55f, 0.72f);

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
        AddWater(root, builder.Materials.Get(string.Empty));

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

    private void AddWater(SceneObject root, Material material)
    {
        var water = SceneObject.CreateDetached(WATER_OBJECT);
        water.Layer = IslandLayers.WATER_LAYER;
        water.Transform.SetParent(root.Transform, false);
        var collider = water.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, -WATER_THICKNESS / 2f, 0f);
        collider.Size = new Vector3(WaterHalfSize * 2f, WATER_THICKNESS, WaterHalfSize * 2f);

        var mesh = new MeshBuilder();
        var h = WaterHalfSize;
        mesh.AddQuadFacing(new Vector3(-h, 0f, -h), new Vector3(-h, 0f, h), new Vector3(h, 0f, h), new Vector3(h, 0f, -h), Vector3.UnitY, WaterColor.ToColor32());
        var renderer = water.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.ToMesh(root.Name + "/" + WATER_OBJECT);
        renderer.Material = material;
    }
}
