/*
 * Builds small islands by hand for generation tests and drives their generation to the end. Asset
 * and Template make detached, inactive objects to copy from, while Ground and Level create
 * ordinary scene objects. RunGeneration seeds both random generators, awaits the level's Generate,
 * then repeats GenerateAssets until it reports true, syncing physics after each step. Copies then
 * finds placed objects by name.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Islands;

/// <summary>Small hand-made islands: flat box surfaces, marker templates and one-generator levels.</summary>
internal static class IslandFixture
{
    /// <summary>A detached asset template: a marker on the root and, when sized, a box collider on the given layer.</summary>
    public static SceneObject Asset(string name, Vector3? boxSize = null, int layer = 0)
    {
        var root = SceneObject.CreateDetached(name);
        root.SetActive(false);
        root.Layer = layer;
        root.AddComponent<EnviromentReference>();
        if (boxSize.HasValue)
        {
            root.AddComponent<BoxCollider>().Size = boxSize.Value;
        }

        return root;
    }

    /// <summary>An empty detached template, for objects that only need to exist (weather, wind).</summary>
    public static SceneObject Template(string name)
    {
        var template = SceneObject.CreateDetached(name);
        template.SetActive(false);
        return template;
    }

    /// <summary>A flat box in the scene whose top face is at <paramref name="top"/>.</summary>
    public static SceneObject Ground(Vector3 center, Vector3 size, float top, int layer = IslandLayers.GRASS_LAYER)
    {
        var ground = new SceneObject("Ground") { Layer = layer };
        // The box is centred on its position, so the centre lies half a height below the top: top
        // 3 with size.Y 2 gives y = 2.
        ground.Transform.Position = new Vector3(center.X, top - (size.Y / 2f), center.Z);
        ground.AddComponent<BoxCollider>().Size = size;
        return ground;
    }

    public static (LevelGeneration Level, IslandGeneration Generator) Level(IslandGenerationData data, string generatorName = "Gen", float size = 1f)
    {
        var root = new SceneObject("Level");
        var level = root.AddComponent<LevelGeneration>();
        level.IslandGenerationSize = size;
        var child = new SceneObject(generatorName);
        child.Transform.SetParent(root.Transform, false);
        var generator = child.AddComponent<IslandGeneration>();
        generator.Data = data;
        return (level, generator);
    }

    /// <summary>
    /// Steps the host until the task ends, within a budget of 10000, then GetResult rethrows the
    /// task's own exception, so a failed generation fails the test.
    /// </summary>
    public static void Run(HeadlessHost host, Task task)
    {
        host.RunUntil(() => task.IsCompleted, 10000, "generation");
        task.GetAwaiter().GetResult();
    }

    public static void RunGeneration(HeadlessHost host, LevelGeneration level, int seed, BiomeType biome = BiomeType.Temperate)
    {
        // Both generators get the same seed before anything is drawn, so a run repeats for a given
        // seed.
        Ovra.Core.Utility.LRand.Init(seed);
        Ovra.Engine.GlobalRandom.InitState(seed);
        var masses = new List<(Vector3, float)>();
        Run(host, level.Generate(biome, masses, seed));
        Physics.SyncTransforms();
        // A false result means another pass is due. Each pass gets the same masses list, and the
        // sync lets it see colliders placed by the pass before.
        while (true)
        {
            Task<bool> next = level.GenerateAssets(biome, masses, seed);
            Run(host, next);
            Physics.SyncTransforms();
            if (next.Result)
            {
                break;
            }
        }
    }

    /// <summary>
    /// Matches exact names among the root objects of the active scene only, so a copy parented
    /// under another object is not found.
    /// </summary>
    public static List<SceneObject> Copies(string name) =>
        Scene.Active!.RootObjects.Where(o => o.Name == name).ToList();
}
