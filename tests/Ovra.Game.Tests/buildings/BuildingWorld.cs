/*
 * Builds the world the building tests run in: a headless host, a root that creates the managers,
 * and settings the tests fill with types. Type and Art register what they make in the guid
 * settings, Start initializes the managers, and Place then creates buildings through the registry.
 * Save and Restart carry a game over into new managers. Much of the state is static, so the
 * constructor clears it before use and Dispose clears it again, and only one world can be in use
 * at a time.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Code.Core.Utility;
using Ovra.Core;
using Ovra.Core.Animation;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.Island;
using Ovra.Scores;

namespace Ovra.Game.Tests.Buildings;

/// <summary>A headless game with the registry and the managers it calls, and a few building types with box art.</summary>
public sealed class BuildingWorld : IDisposable
{
    private readonly List<BuildingSetting> _types = new();
    private readonly List<PrefabWithGuid> _prefabs = new();
    /// <summary>
    /// Types and art draw from the same counter, so no two guids made here are equal.
    /// </summary>
    private long _nextId = 100;

    public BuildingWorld()
    {
        GuidManager.ClearTables();
        GameState.Reset();
        Host = new HeadlessHost();
        Time.Clock = Clock;
        Root = new SceneObject("Root").AddComponent<TestRoot>();
        // Each call makes new managers but hands them the same GuidSettings and Settings objects,
        // so types registered once are still known after a restart.
        Root.Factory = () => new IManager[]
        {
            new AnimationManager(),
            new GuidManager(GuidSettings),
            new BuildingManager(Settings),
            new ScoreManager(new ScoreManagerSettings { TargetPackThresholds = [20] }),
            new BurnCardManager(new BurnCardManagerSettings()),
            new IslandPropertiesManager(new IslandPropertiesManagerSettings()),
            new ScoreCoinVisualManager(new ScoreCoinManagerSettings()),
            new SubmergedIslandManager(new SubmergedIslandManagerSettings()),
            new MiscTrackerManager(),
            new SpiritManager(new SpiritManagerSettings()),
        };
    }

    public HeadlessHost Host { get; }

    public TestRoot Root { get; }

    public SteppingClock Clock { get; } = new();

    public GuidManagerSettings GuidSettings { get; } = new();

    public BuildingManagerSettings Settings { get; } = new();

    /// <summary>
    /// Looked up on every read, because a restart replaces the managers and a stored reference
    /// would point at the old one.
    /// </summary>
    public BuildingManager Registry => RootManager.GetManager<BuildingManager>();

    public ScoreManager Scores => RootManager.GetManager<ScoreManager>();

    public MiscTrackerManager Counters => RootManager.GetManager<MiscTrackerManager>();

    public void Start()
    {
        RootManager.StartInitializing();
        Host.RunUntil(() => RootManager.IsInitialized, 60, "managers initialized");
    }

    /// <summary>Ends this game and starts the next one from <paramref name="save"/>, as a load does.</summary>
    public void Restart(SerializedGameState? save, GameMode mode = GameMode.Highscore)
    {
        // The old managers must be gone before the next state is applied, and their destruction
        // takes host steps, hence the wait.
        RootManager.StartDestroying();
        Host.RunUntil(() => RootManager.IsDestroyed, 60, "managers destroyed");
        GameState.SetupNewGameState(mode, save);
        GameState.ApplyNextGameState();
        Start();
    }

    public SerializedGameState Save()
    {
        var builder = new FlatBufferBuilder(1024);
        // Serialized before the game state table is started, as FlatBuffers does not allow one
        // table to be built inside another.
        Offset<SerializedBuildingManager> table = Registry.Serialize(builder);
        SerializedGameState.StartSerializedGameState(builder);
        SerializedGameState.AddBuildingManager(builder, table);
        SerializedGameState.FinishSerializedGameStateBuffer(builder, SerializedGameState.EndSerializedGameState(builder));
        return SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(builder.SizedByteArray()));
    }

    /// <summary>A template root with one box collider child on the building layer.</summary>
    public SceneObject Art(string name, Vector3? size = null)
    {
        SceneObject root = SceneObject.CreateDetached(name);
        // The template is kept inactive, as it is only a source for copies and not a building in
        // the scene.
        root.SetActive(false);
        root.Layer = BuildingManager.BUILDING_LAYER;
        PrefabWithGuid withGuid = root.AddComponent<PrefabWithGuid>();
        withGuid.Guid = new AssetGuid(_nextId++, 7);
        SceneObject body = SceneObject.CreateDetached("Body");
        body.Layer = BuildingManager.BUILDING_LAYER;
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<BoxCollider>().Size = size ?? new Vector3(2f, 3f, 2f);
        _prefabs.Add(withGuid);
        GuidSettings.PrefabsWithGuids.Add(withGuid);
        return root;
    }

    public BuildingSetting Type(string name, params string[] artNames)
    {
        var type = new BuildingSetting { Guid = new AssetGuid(_nextId++, 1), Name = default, BaseScore = 5 };
        ((Ovra.Engine.Assets.DataAsset)type).Name = name;
        // Without art names a type gets one variant, so "House" gets "House_01".
        type.ArtPrefabs = (artNames.Length == 0 ? [name + "_01"] : artNames).Select(n => Art(n)).ToArray();
        _types.Add(type);
        GuidSettings.ScriptableObjectsWithGuids.Add(type);
        return type;
    }

    /// <summary>
    /// Creates a player-placed building with no trading post score, no chosen variant, unit scale
    /// and no rotation.
    /// </summary>
    public Building Place(BuildingSetting type, Vector3 position, int score = 5) =>
        Registry.Create(type, score, 0, default, true, -1, position, Vector3.One, Vector3.Zero);

    public void Dispose()
    {
        // A world that was never started has no managers to shut down. Otherwise they go first,
        // since waiting for them needs a live host.
        if (RootManager.HasInstance && RootManager.IsInitialized)
        {
            RootManager.StartDestroying();
            Host.RunUntil(() => RootManager.IsDestroyed, 60, "managers destroyed");
        }

        Host.Dispose();
        GuidManager.ClearTables();
        GameState.Reset();
    }

    /// <summary>A clock that moves one millisecond on every read, so each clock seed differs.</summary>
    public sealed class SteppingClock : IClock
    {
        private DateTime _now = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

        /// <summary>
        /// Reads through UtcNow, so it moves the clock as well.
        /// </summary>
        public DateTime Now => UtcNow;

        public DateTime UtcNow => _now = _now.AddMilliseconds(1);

        public double RealtimeSeconds => 0;
    }
}
