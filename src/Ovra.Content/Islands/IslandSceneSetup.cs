using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Art;
using Ovra.Content.Loading;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Environment;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Lighting;
using Ovra.SceneManagers;

namespace Ovra.Content.Islands;

/// <summary>
/// Equips the game scene for islands: the sea, the sun's day-night cycle and cloud cover, the island managers'
/// settings on the root, and hideable trees and flowers.
/// </summary>
public static class IslandSceneSetup
{
    /// <summary>The light used where a biome brings none.</summary>
    public const string DEFAULT_LIGHT = "LightSettings_Default";

    /// <summary>A day passes in this many seconds.</summary>
    public const float DAY_LENGTH_SECONDS = 480f;

    /// <summary>A new biome's day starts in the morning.</summary>
    public const float START_TIME_OF_DAY = 0.18f;

    public const float LIGHT_ROTATION_SPEED = 0.25f;

    public const string WATER_OBJECT = "Water";

    /// <summary>Half the side of the square sea around the island's centre.</summary>
    public const float WATER_HALF_SIZE = 600f;

    private const float WATER_THICKNESS = 1f;

    public static Color WaterColor => new(0.3f, 0.55f, 0.72f);

    /// <summary>
    /// The sea of every island, generated or restored: a collider on the water layer with its top at height 0 and
    /// the surface mesh whose renderer the water effects dress per biome.
    /// </summary>
    public static MeshRenderer BuildWater()
    {
        var water = new SceneObject(WATER_OBJECT) { Layer = IslandLayers.WATER_LAYER };
        var collider = water.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, -WATER_THICKNESS / 2f, 0f);
        collider.Size = new Vector3(WATER_HALF_SIZE * 2f, WATER_THICKNESS, WATER_HALF_SIZE * 2f);

        var mesh = new MeshBuilder();
        const float H = WATER_HALF_SIZE;
        mesh.AddQuadFacing(new Vector3(-H, 0f, -H), new Vector3(-H, 0f, H), new Vector3(H, 0f, H), new Vector3(H, 0f, -H), Vector3.UnitY, WaterColor.ToColor32());
        var renderer = water.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.ToMesh(WATER_OBJECT);
        renderer.Material = new Material(DefaultShaders.STANDARD, WATER_OBJECT);
        return renderer;
    }

    /// <summary>Adds the cycle and the clouds to <paramref name="sun"/> (which has the scene's <see cref="Light"/>) and hands the root its island settings.</summary>
    /// <exception cref="InvalidOperationException">The sun has no light, or the content lacks one of the settings.</exception>
    public static void Wire(GameSceneManager root, AssetDatabase database, SceneObject sun)
    {
        var light = sun.GetComponent<Light>() ?? throw new InvalidOperationException($"The sun '{sun.Name}' has no Light.");
        var cycle = sun.GetComponent<DayNightCycle>() ?? sun.AddComponent<DayNightCycle>();
        cycle.DirectionalLight = light;
        cycle.DayCycleLengthInSeconds = DAY_LENGTH_SECONDS;
        cycle.DefaultStartTimeOfDay = START_TIME_OF_DAY;
        cycle.LightRotationSpeedModifier = LIGHT_ROTATION_SPEED;
        var clouds = sun.GetComponent<CloudCover>() ?? sun.AddComponent<CloudCover>();

        root.LightSettings = database.Find<LightSettings>(DEFAULT_LIGHT)
            ?? throw new InvalidOperationException($"The content has no LightSettings named '{DEFAULT_LIGHT}'.");
        root.DayNightCycle = cycle;
        root.CloudCover = clouds;
        root.LevelGenerationManagerSettings = database.GetSingle<LevelGenerationManagerSettings>();
        root.IslandPropertiesManagerSettings = database.GetSingle<IslandPropertiesManagerSettings>();
        root.WeatherSettings = database.GetSingle<WeatherSettings>();
        ScenerySetup.Equip(root, database);
        MakeScatteredTypesHideable(database);
    }

    /// <summary>
    /// The trees and flowers that the scatter turns into buildings are hideable scenery: a building placed over one
    /// is not blocked by it, whichever art it shows, generic or its biome's.
    /// </summary>
    public static void MakeScatteredTypesHideable(AssetDatabase database)
    {
        foreach (BuildingSetting type in database.GetAll<BuildingSetting>())
        {
            if (!type.IsTree && !type.IsFlower)
            {
                continue;
            }

            foreach (SceneObject art in type.ArtPrefabs)
            {
                MakeHideable(art);
            }

            if (type.BiomeCollection is not { } collection)
            {
                continue;
            }

            if (collection.Default != null)
            {
                MakeHideable(collection.Default);
            }

            foreach (BiomAsset row in collection.BiomAsset)
            {
                foreach (SceneObject? art in row.Asset.Concat(row.SandboxAsset))
                {
                    if (art != null)
                    {
                        MakeHideable(art);
                    }
                }
            }
        }
    }

    private static void MakeHideable(SceneObject art) => HideableScenery.EquipAroundMeshes(art);
}
