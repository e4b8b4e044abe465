/*
 * Sets up a headless game with island managers and two generated test levels, and carries it
 * through start, save, restart and disposal. The constructor clears process-wide state, then
 * creates the host, clock, settings, sun and sea before giving the root a factory for its
 * managers. Start must run before Levels or Save is used, because both look up live managers. Save
 * packs three managers into a game state that Restart can feed to the next game. The static
 * builders also serve tests that bring their own scene root, through Equip.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Lighting;
using Ovra.SceneManagers;
using Ovra.Scores;

namespace Ovra.Game.Tests.Islands;

/// <summary>
/// A headless game with the island managers, the sea and a small island set: a square terrain piece, trees
/// scattered on its grass, and two level templates in one collection.
/// </summary>
public sealed class IslandWorld : IDisposable
{
    /// <summary>
    /// The static tables and states are cleared first, since they outlive a single world and would
    /// otherwise carry over from an earlier test. The sun is created before the factory is set
    /// because the factory reads its components.
    /// </summary>
    public IslandWorld(int trees = 40)
    {
        GuidManager.ClearTables();
        GameState.Reset();
        LevelGenerationManager.ResetProcessState();
        Host = new HeadlessHost();
        // Clock is filled by its property initializer, which runs before the constructor body, so
        // it is ready here.
        Time.Clock = Clock;
        Settings = CreateSettings(trees);
        Root = new SceneObject("Root").AddComponent<TestRoot>();
        Sun = CreateSun();
        Sea();
        // A delegate and not a ready array: each call makes new managers around the same settings
        // and sun, so a restarted game need not reuse destroyed ones.
        Root.Factory = () => new IManager[]
        {
            new GuidManager(GuidSettings),
            new BuildingManager(new BuildingManagerSettings()),
            new ScoreManager(new ScoreManagerSettings { TargetPackThresholds = [20] }),
            new LightingManager(DefaultLight, Sun.GetComponent<DayNightCycle>()!, Sun.GetComponent<CloudCover>()!),
            new LevelGenerationManager(Settings),
            new IslandPropertiesManager(new IslandPropertiesManagerSettings()),
            new WeatherEffectManager(Weather),
        };
    }

    public HeadlessHost Host { get; }

    public TestRoot Root { get; }

    public SceneObject Sun { get; }

    public Ovra.Game.Tests.Buildings.BuildingWorld.SteppingClock Clock { get; } = new();

    public GuidManagerSettings GuidSettings { get; } = new();

    public LightSettings DefaultLight { get; } = new() { Name = "DefaultLight" };

    public WeatherSettings Weather { get; } = new();

    public LevelGenerationManagerSettings Settings { get; }

    /// <summary>
    /// Looked up on each read, so after Restart it gives the manager of the new game. Don't hold on
    /// to the result across a restart.
    /// </summary>
    public LevelGenerationManager Levels => RootManager.GetManager<LevelGenerationManager>();

    /// <summary>Gives a game scene root everything the island managers need.</summary>
    public static void Equip(GameSceneManager root)
    {
        // The sun's components are handed to the root below, so it has to exist first. The sea
        // needs no reference and is only placed in the scene.
        SceneObject sun = CreateSun();
        Sea();
        root.LightSettings = new LightSettings();
        root.DayNightCycle = sun.GetComponent<DayNightCycle>();
        root.CloudCover = sun.GetComponent<CloudCover>();
        // Ten trees here against the default 40 of the constructor, which keeps the island
        // smaller.
        root.LevelGenerationManagerSettings = CreateSettings(10);
        root.IslandPropertiesManagerSettings = new IslandPropertiesManagerSettings();
        root.WeatherSettings = new WeatherSettings();
        root.HideableManagerSettings = new Ovra.Environment.HideableManagerSettings();
        root.EnvironmentEffectManagerSettings = new Ovra.Environment.Effect.EnvironmentEffectManagerSettings();
        root.SubmergedIslandManagerSettings = new SubmergedIslandManagerSettings();
        root.IslandCloudManagerSettings = new Ovra.Environment.IslandCloudManagerSettings();
    }

    /// <summary>
    /// Starts initialization and steps the host until every manager is ready, for at most
    /// maxFrames.
    /// </summary>
    public void Start(int maxFrames = 3000)
    {
        RootManager.StartInitializing();
        Host.RunUntil(() => RootManager.IsInitialized, maxFrames, "managers initialized");
    }

    /// <summary>Ends this game and starts the next one from <paramref name="save"/>, as a load does.</summary>
    public void Restart(SerializedGameState? save)
    {
        // Destruction is spread over frames, so the old managers must be gone before the state is
        // replaced. One more step then runs before the new state is set up.
        RootManager.StartDestroying();
        Host.RunUntil(() => RootManager.IsDestroyed, 60, "managers destroyed");
        Host.Step(1);
        // Setup only prepares the next state and Apply makes it current. Both come before Start,
        // so the managers initialize against the saved state, or a fresh one when save is null.
        GameState.SetupNewGameState(GameMode.Highscore, save);
        GameState.ApplyNextGameState();
        Start();
    }

    public SerializedGameState Save()
    {
        var builder = new FlatBufferBuilder(1024);
        // FlatBuffers cannot nest table building, so each manager's table is finished before
        // StartSerializedGameState, and only its offset is added afterwards.
        Offset<SerializedLevelGenerationManager> levels = Levels.Serialize(builder);
        Offset<SerializedIslandPropertiesManager> properties = RootManager.GetManager<IslandPropertiesManager>().Serialize(builder);
        Offset<SerializedWeatherEffect> weather = RootManager.GetManager<WeatherEffectManager>().Serialize(builder);
        SerializedGameState.StartSerializedGameState(builder);
        SerializedGameState.AddLevelGenerationManager(builder, levels);
        SerializedGameState.AddIslandPropertiesManager(builder, properties);
        SerializedGameState.AddWeatherEffects(builder, weather);
        SerializedGameState.FinishSerializedGameStateBuffer(builder, SerializedGameState.EndSerializedGameState(builder));
        // SizedByteArray copies out just the used bytes, so the returned state reads from its own
        // array and not from the builder's buffer.
        return SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(builder.SizedByteArray()));
    }

    /// <summary>Every environment object of the island as (name hash, position, rotation, scale), in record order.</summary>
    public List<(int Id, Vector3 Position, Vector3 Euler, Vector3 Scale)> Snapshot() =>
        Levels.LevelAssets.Select(a => (ObjectNameHash.Compute(a.Object.Name), a.Object.Transform.Position, a.Object.Transform.EulerAngles, a.Object.Transform.LocalScale)).ToList();

    public void Dispose()
    {
        // The host is shut down before the static state is reset, so nothing still running in it
        // can write to the cleared state.
        Host.Dispose();
        LevelGenerationManager.ResetProcessState();
        GameState.Reset();
    }

    /// <summary>
    /// Builds one complete settings object whose two levels share the same piece and tree
    /// templates. The trees value is the lower end of the tree count; the upper end is 10 more.
    /// </summary>
    public static LevelGenerationManagerSettings CreateSettings(int trees)
    {
        SceneObject piece = TerrainPiece("Piece_Test", 40f, 3f);
        SceneObject tree = Scenery("Tree_Test", new Vector3(1f, 4f, 1f));
        var collection = new LevelCollection { Name = "Test_Islands" };
        // Both levels allow Temperate, and each has one further biome of its own, so the choice of
        // biome can decide which level fits.
        collection.LevelGenerators.Add(Level("Level_TestA", piece, tree, trees, BiomeType.Temperate | BiomeType.Tundra));
        collection.LevelGenerators.Add(Level("Level_TestB", piece, tree, trees, BiomeType.Temperate | BiomeType.Tropical));
        var levels = new LevelSettings[3];
        for (int i = 0; i < levels.Length; i++)
        {
            // The three stages share one collection and differ only in their score goals: 150, 200
            // and 250.
            levels[i] = new LevelSettings { Collection = collection, ScoreToComplete = 150 + (50 * i) };
        }

        // The bounds area is 120 units wide, well past the 40-unit piece, and a step of 4 divides
        // it into 30 per axis. The last initializer adds to the list the settings already hold; it
        // does not replace it.
        return new LevelGenerationManagerSettings
        {
            Levels = levels,
            Biomes =
            [
                new BiomeSettings { Name = "Temperate", EnvironmentBiomeRange = new Ovra.Core.Utility.Range { StartIndex = 1, EndIndex = 4 } },
                new BiomeSettings { Name = "Tundra", EnvironmentBiomeRange = new Ovra.Core.Utility.Range { StartIndex = 5, EndIndex = 8 } },
                new BiomeSettings { Name = "Tropical", EnvironmentBiomeRange = new Ovra.Core.Utility.Range { StartIndex = 13, EndIndex = 16 } },
            ],
            MassModifier = Curve.Linear(0f, 0f, 1f, 1f),
            MaxMassSize = 100f,
            MassIgnoreSize = 0.01f,
            BoundsSetting = new IslandBoundsSetting { AreaStart = new Vector2(-60f, -60f), AreaEnd = new Vector2(60f, 60f), StepSize = 4f, BoundsSizeLimitToInclude = 10f },
            EnviromentReference = { piece.GetComponent<EnviromentReference>(), tree.GetComponent<EnviromentReference>() },
        };
    }

    /// <summary>A square plateau piece: one grass box whose top is at <paramref name="height"/>, with a mesh for its mass.</summary>
    public static SceneObject TerrainPiece(string name, float size, float height)
    {
        SceneObject root = SceneObject.CreateDetached(name);
        root.SetActive(false);
        root.AddComponent<EnviromentReference>();
        SceneObject grass = SceneObject.CreateDetached("Grass");
        // The layer must match the mask of the Trees generator in Level, which looks for its
        // surface on the grass layer only.
        grass.Layer = IslandLayers.GRASS_LAYER;
        grass.Transform.SetParent(root.Transform, false);
        // Raised by half the height so that the box stands on the root's origin: height 3 gives a
        // centre at 1.5 and a top at 3.
        grass.AddComponent<BoxCollider>().Center = new Vector3(0f, height / 2f, 0f);
        grass.GetComponent<BoxCollider>()!.Size = new Vector3(size, height, size);
        // The mesh has the same extents as the collider and also starts at y = 0, so the two line
        // up.
        grass.AddComponent<MeshRenderer>().Mesh = BoxMesh(new Vector3(size, height, size));
        return root;
    }

    /// <summary>Scenery with a box mesh and a varying child, so restoring must replay its variation.</summary>
    public static SceneObject Scenery(string name, Vector3 size)
    {
        SceneObject root = SceneObject.CreateDetached(name);
        root.SetActive(false);
        root.AddComponent<EnviromentReference>();
        root.AddComponent<MeshRenderer>().Mesh = BoxMesh(size);
        SceneObject crown = SceneObject.CreateDetached("Crown");
        crown.Transform.SetParent(root.Transform, false);
        // Puts the crown on top of the box: the test tree is 4 high, so its crown starts at y = 4.
        crown.Transform.LocalPosition = new Vector3(0f, size.Y, 0f);
        SimpleGenerator variation = crown.AddComponent<SimpleGenerator>();
        // The ranges allow a shift of up to half a unit sideways or upwards, any turn, and a scale
        // from 0.7 to 1.3, so two copies will rarely look alike.
        variation.Min = new Vector3(-0.5f, 0f, -0.5f);
        variation.Max = new Vector3(0.5f, 0.5f, 0.5f);
        variation.Rotation = new MinMax(0f, 360f);
        variation.Scale = new MinMax(0.7f, 1.3f);
        return root;
    }

    /// <summary>
    /// Builds a detached, inactive level template with two generators as children. Terrain is added
    /// ahead of Trees, which need a grass surface to stand on.
    /// </summary>
    public static LevelGeneration Level(string name, SceneObject piece, SceneObject tree, int trees, BiomeType biomes)
    {
        SceneObject root = SceneObject.CreateDetached(name);
        root.SetActive(false);
        LevelGeneration level = root.AddComponent<LevelGeneration>();
        level.IslandGenerationSize = 1f;
        level.IslandSettings = new IslandSettings { Biomes = biomes, IslandResources = IslandResourceType.Grass };

        Generator(root, "Terrain", new IslandGenerationData { EnviromentSelection = { piece } });
        // With trees = 40 the amount ranges from 40 to 50. Positions reach 25 units out, while the
        // 40-unit piece ends 20 from its centre, so some picks can miss the grass. Layer is a bit
        // mask, hence the shift of the layer number.
        Generator(root, "Trees", new IslandGenerationData
        {
            EnviromentSelection = { tree },
            Amount = new Ovra.Core.Utility.Range { StartIndex = trees, EndIndex = trees + 10 },
            NeedSurface = true,
            Layer = 1 << IslandLayers.GRASS_LAYER,
            DistanceX = new MinMax(-25f, 25f),
            DistanceZ = new MinMax(-25f, 25f),
            RotationY = new MinMax(0f, 360f),
            MinDistFromSelf = 1.5f,
        });
        return level;
    }

    /// <summary>The scene's sea, as the game scene has it: its top at height 0, whatever island lies on it.</summary>
    public static SceneObject Sea()
    {
        var water = new SceneObject("Water") { Layer = IslandLayers.WATER_LAYER };
        // The box is 1 high, so a centre at -0.5 puts its top at 0. At 400 units wide it reaches
        // beyond the whole bounds area.
        water.Transform.Position = new Vector3(0f, -0.5f, 0f);
        water.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        return water;
    }

    /// <summary>
    /// The child is created detached like its level, and parented without keeping its world
    /// position, so it sits at the template's origin.
    /// </summary>
    private static void Generator(SceneObject level, string name, IslandGenerationData data)
    {
        SceneObject child = SceneObject.CreateDetached(name);
        child.Transform.SetParent(level.Transform, false);
        child.AddComponent<IslandGeneration>().Data = data;
    }

    private static SceneObject CreateSun()
    {
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        // The cycle is given the light from its own object, so the Light has to be added first.
        sun.AddComponent<DayNightCycle>().DirectionalLight = sun.GetComponent<Light>();
        sun.AddComponent<CloudCover>();
        return sun;
    }

    /// <summary>
    /// Not a full box: two opposite corners are enough to give the right bounds, and the single
    /// triangle has no area. Size (1, 4, 1) gives corners (-0.5, 0, -0.5) and (0.5, 4, 0.5), so the
    /// base rests on y = 0.
    /// </summary>
    private static Mesh BoxMesh(Vector3 size)
    {
        Vector3 h = size / 2f;
        var mesh = new Mesh("Box")
        {
            Vertices = [new Vector3(-h.X, 0f, -h.Z), new Vector3(h.X, size.Y, h.Z)],
            Indices = [0, 1, 0],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
