/*
 * Checks which saves GameState.TryLoadGame accepts and which it refuses, on a headless host
 * without a booted game. Save builds the bytes: a fill callback writes tables into the builder and
 * leaves their offsets in a Parts object, then Save adds metadata and root and, if asked, stamps a
 * checksum. Stamped saves are damaged byte by byte through Mutate, while unstamped ones carry a
 * single impossible value, so both grounds for refusal are covered. The loads share static state
 * in GameState, which is why it is reset around each test.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Hosting;

namespace Ovra.Game.Tests.Persistence;

/// <summary>
/// xUnit makes a new instance for each test, so each test has its own host, while the static
/// GameState and PlayerPreferences outlive it and need the resets.
/// </summary>
public sealed class SaveRefusalTests : IDisposable
{
    /// <summary>
    /// A fixed seed makes the same run of mutations come back for the same save bytes, so a failure
    /// can be repeated from its index.
    /// </summary>
    private const int SEED = 20261227;
    /// <summary>
    /// Also the number expected in the name of the last copy kept aside.
    /// </summary>
    private const int MUTATIONS = 60;

    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The host already exists here, since field initializers run before the constructor body. The
    /// folder is needed because File.WriteAllBytes does not create one.
    /// </summary>
    public SaveRefusalTests()
    {
        GameState.Reset();
        PlayerPreferences.Reset();
        Directory.CreateDirectory(Full("Saves"));
    }

    public void Dispose()
    {
        _host.Dispose();
        GameState.Reset();
        PlayerPreferences.Reset();
    }

    private string Full(string relative) => Path.Combine(_host.DataPath, relative);

    /// <summary>
    /// Loads one sound save, then 60 damaged variants of it. Each variant is made from the
    /// untouched bytes, so damage does not add up.
    /// </summary>
    [Fact]
    public void A_stamped_save_loads_and_every_seeded_change_to_its_bytes_is_refused_without_touching_the_staged_game()
    {
        byte[] good = Save(Sane, checksum: true);
        File.WriteAllBytes(Full("Saves/good"), good);
        // Without this check the refusals below would prove nothing, as the save might be refused
        // for some other reason.
        Assert.True(_host.Await(GameState.TryLoadGame("Saves/good")).Loaded);

        var random = new Random(SEED);
        for (int i = 0; i < MUTATIONS; i++)
        {
            (string kind, byte[] mutated) = Mutate(good, random);
            // Stages a fresh sandbox game each round, which also clears what the good load staged.
            // If a refused save leaked into the staged state, the mode or SaveData would differ
            // below.
            GameState.SetupNewGameState(GameMode.Sandbox);
            File.WriteAllBytes(Full("Saves/mutated"), mutated);

            SaveLoadResult result = _host.Await(GameState.TryLoadGame("Saves/mutated"));

            Assert.True(result.Outcome == SaveLoadOutcome.Damaged, "mutation " + i + " (" + kind + ") was not refused");
            Assert.Equal(GameMode.Sandbox, GameState.NextGameState.GameMode);
            Assert.Null(GameState.NextGameState.SaveData);
        }

        // Each refusal kept its own copy; none replaced an earlier one.
        Assert.True(File.Exists(Full("Saves/mutated.damaged")));
        // The first copy has no number; after 60 refusals the last is Saves/mutated.60.damaged.
        Assert.True(File.Exists(Full("Saves/mutated." + MUTATIONS + ".damaged")));
    }

    /// <summary>
    /// Each row pairs a label with a callback that fills one table and leaves the rest absent, so a
    /// refusal can be traced to one value. Indices are out of range on purpose: Buildings writes a
    /// single entry, so child 7 matches none, and the spirit row writes no buildings at all.
    /// </summary>
    public static TheoryData<string, Action<FlatBufferBuilder, Parts>> InsaneValues => new()
    {
        { "NaN building position", (b, p) => p.Buildings = Buildings(b, position: new Vector3(float.NaN, 0, 0)) },
        { "far building position", (b, p) => p.Buildings = Buildings(b, position: new Vector3(0, 1e30f, 0)) },
        { "zero building scale", (b, p) => p.Buildings = Buildings(b, scale: Vector3.Zero) },
        { "infinite building angle", (b, p) => p.Buildings = Buildings(b, rotation: new Vector3(0, float.PositiveInfinity, 0)) },
        { "building score of -2^31", (b, p) => p.Buildings = Buildings(b, score: int.MinValue) },
        { "child naming no building", (b, p) => p.Buildings = Buildings(b, child: 7) },
        { "pack target of 2^30", (b, p) => p.Score = SerializedScoreManager.CreateSerializedScoreManager(b, next_pack_target_score: 1 << 30) },
        { "NaN scenery scale", (b, p) => p.Island = Island(b, environmentScale: new Vector3(1, float.NaN, 1)) },
        { "NaN start position", (b, p) => p.Island = Island(b, start: new Vector3(float.NaN, 0, 0)) },
        { "unknown island property", (b, p) => p.Property = SerializedIslandPropertiesManager.CreateSerializedIslandPropertiesManager(b, 99) },
        { "spirit on a missing building", (b, p) => p.Spirits = SerializedSpiritManager.CreateSerializedSpiritManager(b, SerializedSpiritManager.CreateSpiritsVector(b, [SerializedSpirit.CreateSerializedSpirit(b, 3, -1)])) },
        { "counter of 2^31-1", (b, p) => p.Trackers = SaveFixture.CreateTrackers(b, ("boons_used", int.MaxValue)) },
    };

    /// <summary>
    /// The save is unstamped, so its bytes are sound and the value itself must cause the refusal.
    /// The logged error tells this refusal from one for unreadable bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(InsaneValues))]
    public void A_save_from_before_checksums_with_a_value_no_game_has_is_refused_and_kept_aside(string kind, Action<FlatBufferBuilder, Parts> insane)
    {
        File.WriteAllBytes(Full("Saves/old"), Save(insane, checksum: false));
        GameState.SetupNewGameState(GameMode.Sandbox);

        SaveLoadResult result = _host.Await(GameState.TryLoadGame("Saves/old"));

        // Compares outcome and kept path in one step; the label is the failure message, so the
        // failing row can be recognized.
        Assert.True(new SaveLoadResult(SaveLoadOutcome.Damaged, "Saves/old.damaged") == result, kind);
        Assert.Null(GameState.NextGameState.SaveData);
        Assert.Contains(_host.Errors, e => e.StartsWith("The save <Saves/old> holds values no game can have", StringComparison.Ordinal));
    }

    /// <summary>
    /// The counterpart to the theory above: a missing checksum alone is no ground for refusal.
    /// </summary>
    [Fact]
    public void A_sane_save_from_before_checksums_still_loads()
    {
        File.WriteAllBytes(Full("Saves/old"), Save(Sane, checksum: false));

        Assert.True(_host.Await(GameState.TryLoadGame("Saves/old")).Loaded);
    }

    /// <summary>
    /// Fills four tables with acceptable values and leaves Property and Spirits unset.
    /// </summary>
    private static void Sane(FlatBufferBuilder builder, Parts parts)
    {
        parts.Buildings = Buildings(builder);
        parts.Score = SerializedScoreManager.CreateSerializedScoreManager(builder, 1000, 300, 500, 0, 3, 12, 250, -1, true, 2, false);
        parts.Island = Island(builder);
        parts.Trackers = SaveFixture.CreateTrackers(builder, ("boons_used", 2));
    }

    /// <summary>
    /// Picks one of four kinds of damage and returns a label for the failure message. Each kind is
    /// certain to differ from the input, because an unchanged copy would load and fail the test.
    /// </summary>
    private static (string Kind, byte[] Bytes) Mutate(byte[] good, Random random)
    {
        byte[] bytes = (byte[])good.Clone();
        switch (random.Next(4))
        {
            case 0:
                int at = random.Next(bytes.Length);
                // Flips exactly one bit: a shift of 3 gives the mask 8, which turns 5 into 13.
                bytes[at] ^= (byte)(1 << random.Next(8));
                return ("bit " + at, bytes);
            case 1:
                // Between 1 and 63 extra bytes, never none.
                byte[] tail = new byte[random.Next(1, 64)];
                random.NextBytes(tail);
                return ("appended " + tail.Length, [.. bytes, .. tail]);
            case 2:
                // A value changed in place keeps the buffer valid; only the checksum can tell.
                int word = random.Next(bytes.Length / 4) * 4;
                uint before = BitConverter.ToUInt32(bytes, word);
                // The mask is at least 1, so the XOR cannot leave the word as it was.
                BitConverter.TryWriteBytes(bytes.AsSpan(word), before ^ (uint)random.Next(1, int.MaxValue));
                return ("word " + word, bytes);
            default:
                // Keeps from 0 to length - 1 bytes, so the file may be empty but is never whole.
                return ("truncated", bytes[..random.Next(bytes.Length)]);
        }
    }

    /// <summary>
    /// The callback runs first, since its tables must be finished before the root that refers to
    /// them.
    /// </summary>
    private static byte[] Save(Action<FlatBufferBuilder, Parts> fill, bool checksum)
    {
        var builder = new FlatBufferBuilder(1024);
        var parts = new Parts();
        fill(builder, parts);
        var name = builder.CreateString("Saves/test");
        var version = builder.CreateString(GameState.HIGHSCORE_SAVE_FILE_VERSION);
        // The placeholder is passed only when Stamp runs below; the two must change together.
        var metaData = SerializedGameMetaData.CreateSerializedGameMetaData(
            builder, nameOffset: name, versionOffset: version, is_retail: true, checksum: checksum ? SaveChecksum.PLACEHOLDER : 0);
        // An offset left unset in Parts is zero, and the builder writes no field for it.
        var root = SerializedGameState.CreateSerializedGameState(
            builder,
            metaData,
            parts.Buildings,
            parts.Score,
            level_generation_managerOffset: parts.Island,
            island_properties_managerOffset: parts.Property,
            misc_tracker_managerOffset: parts.Trackers,
            spirit_managerOffset: parts.Spirits);
        SerializedGameState.FinishSerializedGameStateBuffer(builder, root);
        byte[] bytes = builder.SizedByteArray();
        if (checksum)
        {
            SaveChecksum.Stamp(bytes);
        }

        return bytes;
    }

    /// <summary>
    /// An argument left out gets an acceptable value, so a caller spoils just the one it names. A
    /// child of -1 means an empty list, so -1 itself cannot be written as a child.
    /// </summary>
    private static Offset<SerializedBuildingManager> Buildings(
        FlatBufferBuilder builder, Vector3? position = null, Vector3? scale = null, Vector3? rotation = null, int score = 42, int child = -1)
    {
        var children = SerializedBuilding.CreateChildedBuildingsVector(builder, child == -1 ? [] : [child]);
        SerializedBuilding.StartSerializedBuilding(builder);
        SerializedBuilding.AddAssetGuid(builder, SaveFixture.TypeA.Serialize(builder));
        SerializedBuilding.AddPosition(builder, (position ?? new Vector3(10, 2, 30)).Serialize(builder));
        SerializedBuilding.AddScale(builder, (scale ?? Vector3.One).Serialize(builder));
        SerializedBuilding.AddRotation(builder, (rotation ?? new Vector3(0, 90, 0)).Serialize(builder));
        SerializedBuilding.AddScore(builder, score);
        SerializedBuilding.AddChildedBuildings(builder, children);
        var building = SerializedBuilding.EndSerializedBuilding(builder);
        return SerializedBuildingManager.CreateSerializedBuildingManager(builder, SerializedBuildingManager.CreateBuildingsVector(builder, [building]));
    }

    /// <summary>
    /// Works like Buildings for the island: only the scenery scale and start position can be
    /// changed. Level id, biome and seed are not added and read back as defaults.
    /// </summary>
    private static Offset<SerializedLevelGenerationManager> Island(FlatBufferBuilder builder, Vector3? environmentScale = null, Vector3? start = null)
    {
        SerializedEnvironment.StartSerializedEnvironment(builder);
        SerializedEnvironment.AddPosition(builder, new Vector3(1, 0, -1).Serialize(builder));
        SerializedEnvironment.AddScale(builder, (environmentScale ?? new Vector3(2, 2, 2)).Serialize(builder));
        SerializedEnvironment.AddRotation(builder, new Vector3(0, 45, 0).Serialize(builder));
        var environment = SerializedEnvironment.EndSerializedEnvironment(builder);
        var environments = SerializedLevelGenerationManager.CreateEnvironmentsVector(builder, [environment]);
        SerializedLevelGenerationManager.StartSerializedLevelGenerationManager(builder);
        SerializedLevelGenerationManager.AddStartPosition(builder, (start ?? new Vector3(0, 10, 0)).Serialize(builder));
        SerializedLevelGenerationManager.AddBoundsMin(builder, new Vector3(-50, 0, -50).Serialize(builder));
        SerializedLevelGenerationManager.AddBoundsMax(builder, new Vector3(50, 100, 50).Serialize(builder));
        SerializedLevelGenerationManager.AddEnvironments(builder, environments);
        return SerializedLevelGenerationManager.EndSerializedLevelGenerationManager(builder);
    }

    /// <summary>The tables a test save is made of; absent ones stay out of the file.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// Offsets count within one builder, so each one stored here must come from the builder
        /// that Save passed to the callback.
        /// </summary>
        public Offset<SerializedBuildingManager> Buildings { get; set; }

        public Offset<SerializedScoreManager> Score { get; set; }

        public Offset<SerializedLevelGenerationManager> Island { get; set; }

        public Offset<SerializedIslandPropertiesManager> Property { get; set; }

        public Offset<SerializedMiscTrackerManager> Trackers { get; set; }

        public Offset<SerializedSpiritManager> Spirits { get; set; }
    }
}
