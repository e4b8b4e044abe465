/*
 * Copies a FlatBuffers save into plain objects and turns those into JSON bytes and back, giving
 * System.Text.Json the same game to read. From walks the root table once and copies the values
 * out, so the result no longer depends on the save's buffer. ToUtf8 then writes the object tree
 * and Read rebuilds it, both with the same Options. The load benchmark converts its save once
 * during set-up and afterwards times only Read.
 */
using System.Text.Json;
using Ovra.Core.SaveLoad.GameState;

namespace Ovra.Benchmarks.Persistence;

/// <summary>
/// The same game as a save file, as plain objects for System.Text.Json: the metadata with its picture, the
/// buildings with their wall and chain data, the seed trackers, the scores, the island and the counters. The
/// smaller tables (rewards, boon cards, tutorial, spirits) are left out, which only favours the JSON side.
/// </summary>
public sealed class JsonSaveState
{
    /// <summary>
    /// Shared by ToUtf8 and Read, so that both follow the same rules. System.Text.Json caches type
    /// metadata on the options instance; new options for each call would add that set-up cost to
    /// the measured reads.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public JsonMetaData MetaData { get; set; } = new();

    public List<JsonBuilding> Buildings { get; set; } = new();

    public List<JsonSeedTracker> SeedTrackers { get; set; } = new();

    /// <summary>
    /// Positional values in the order From lists them, or empty when the save has no score table.
    /// </summary>
    public int[] Scores { get; set; } = [];

    public JsonIsland Island { get; set; } = new();

    public Dictionary<string, int> Trackers { get; set; } = new();

    /// <summary>
    /// Needs a root with metadata, since the forced Value throws without it. The other tables are
    /// optional: a missing one leaves its property at the empty default.
    /// </summary>
    public static JsonSaveState From(SerializedGameState root)
    {
        var state = new JsonSaveState();
        SerializedGameMetaData meta = root.GameMetaData!.Value;
        // C# has no direct conversion from the returned array type to byte[], hence the detour
        // through Array. The runtime accepts that cast between arrays of same-sized integers and
        // copies nothing. A save without a picture gets an empty array.
        state.MetaData = new JsonMetaData
        {
            Name = meta.Name, Date = meta.Date, GameMode = meta.GameMode, GameOver = meta.GameOver, GameModeOrigin = meta.GameModeOrigin,
            Hash = meta.Hash, Version = meta.Version, IsRetail = meta.IsRetail, Thumbnail = meta.GetThumbnailBytesArray() is { } bytes ? (byte[])(Array)bytes : [],
        };
        if (root.BuildingManager is { } buildings)
        {
            for (int i = 0; i < buildings.BuildingsLength; i++)
            {
                SerializedBuilding b = buildings.Buildings(i)!.Value;
                var building = new JsonBuilding
                {
                    AssetGuid = Guid(b.AssetGuid), Position = Float3(b.Position), Scale = Float3(b.Scale), Rotation = Float3(b.Rotation),
                    Score = b.Score, TradingPostScore = b.TradingPostScore, VariationGuid = Guid(b.VariationGuid), ColliderModifier = b.ColliderModifier,
                    SpecializedDataType = (byte)b.SpecializedDataType, NatureInteractions = b.NatureInteractions, PlayerPlaced = b.PlayerPlaced, UsingFacade = b.UsingFacade,
                    ChildedBuildings = new int[b.ChildedBuildingsLength],
                };
                // The array was sized from the vector's length just above, so this loop fills it
                // exactly and keeps the order.
                for (int c = 0; c < building.ChildedBuildings.Length; c++)
                {
                    building.ChildedBuildings[c] = b.ChildedBuildings(c);
                }

                // The tag decides which type the union is read as. FlatBuffers does not check the
                // type argument against the tag, so a mismatch would misread the bytes. Other tags
                // keep only their number, and both arrays stay null.
                if (b.SpecializedDataType == SpecializedBuildingData.SerializedWallPath)
                {
                    SerializedWallPath wall = b.SpecializedData<SerializedWallPath>()!.Value;
                    building.WallPoints = new float[wall.PointsLength][];
                    for (int p = 0; p < wall.PointsLength; p++)
                    {
                        building.WallPoints[p] = Float3(wall.Points(p));
                    }
                }
                else if (b.SpecializedDataType == SpecializedBuildingData.SerializedChainScore)
                {
                    SerializedChainScore chain = b.SpecializedData<SerializedChainScore>()!.Value;
                    building.ChainBuildings = new int[chain.BuildingsLength];
                    for (int c = 0; c < chain.BuildingsLength; c++)
                    {
                        building.ChainBuildings[c] = chain.Buildings(c);
                    }
                }

                state.Buildings.Add(building);
            }

            for (int i = 0; i < buildings.SeedTrackersLength; i++)
            {
                SerializedBuildingSeedTracker t = buildings.SeedTrackers(i)!.Value;
                state.SeedTrackers.Add(new JsonSeedTracker
                {
                    TypeGuid = Guid(t.TypeGuid), NextSeed = t.NextSeed, UndoSeed = t.UndoSeed, UseUndoSeed = t.UseUndoSeed, StreakPrefix = t.StreakPrefix, StreakCount = t.StreakCount,
                });
            }
        }

        if (root.ScoreManager is { } s)
        {
            // The names are lost here and only the position tells the nine values apart, so a new
            // value belongs at the end.
            state.Scores = [s.Score, s.IslandScore, s.NextPackTargetScore, s.NextPackStartScore, s.PackLevel, s.TradingPostScore, s.PackScore, s.BurnCardPackRewardCounter, s.OverscoreLevel];
        }

        if (root.LevelGenerationManager is { } level)
        {
            state.Island = new JsonIsland
            {
                Seed = level.Seed, InstanceId = level.InstanceId, IslandIndex = level.IslandIndex, BiomeIndex = level.BiomeIndex, RerollSeed = level.RerollSeed,
                StartPosition = Float3(level.StartPosition), BoundsMin = Float3(level.BoundsMin), BoundsMax = Float3(level.BoundsMax),
            };
            // The new island starts with empty lists, which this loop and the next one fill in the
            // save's order.
            for (int i = 0; i < level.LevelsLength; i++)
            {
                SerializedLevel l = level.Levels(i)!.Value;
                state.Island.Levels.Add([l.InstanceId, l.BiomeIndex, l.LevelIndexType]);
            }

            for (int i = 0; i < level.EnvironmentsLength; i++)
            {
                SerializedEnvironment e = level.Environments(i)!.Value;
                state.Island.Environments.Add(new JsonEnvironment
                {
                    InstanceId = e.InstanceId, SeedIndex = e.SeedIndex, Position = Float3(e.Position), Scale = Float3(e.Scale), Rotation = Float3(e.Rotation), Submerged = e.Submerged, Flags = e.Flags,
                });
            }
        }

        if (root.MiscTrackerManager is { } trackers)
        {
            for (int i = 0; i < trackers.TrackersLength; i++)
            {
                SerializedTracker t = trackers.Trackers(i)!.Value;
                // Assigning through the indexer lets a repeated key overwrite the earlier value,
                // where Add would throw.
                state.Trackers[t.Key] = t.Value;
            }
        }

        return state;
    }

    public byte[] ToUtf8() => JsonSerializer.SerializeToUtf8Bytes(this, Options);

    /// <summary>
    /// Malformed JSON throws a JsonException. The result is null only for the JSON literal null,
    /// which ToUtf8 does not write for an instance.
    /// </summary>
    public static JsonSaveState Read(byte[] utf8) => JsonSerializer.Deserialize<JsonSaveState>(utf8, Options)!;

    /// <summary>
    /// A missing guid becomes two zeros, so the array has length two in either case, with A before
    /// B.
    /// </summary>
    private static long[] Guid(SerializedAssetGuid? guid) => guid is { } g ? [g.A, g.B] : [0, 0];

    /// <summary>
    /// The order is X, Y, Z. A missing vector becomes three zeros, so readers can index the result
    /// without a length check.
    /// </summary>
    private static float[] Float3(SerializedFloat3? value) => value is { } v ? [v.X, v.Y, v.Z] : [0f, 0f, 0f];

    public sealed class JsonMetaData
    {
        public string? Name { get; set; }

        public string? Date { get; set; }

        public int GameMode { get; set; }

        public bool GameOver { get; set; }

        /// <summary>
        /// System.Text.Json writes a byte array as one Base64 string, four characters for three
        /// bytes: a 40,000-byte picture takes 53,336 characters.
        /// </summary>
        public byte[] Thumbnail { get; set; } = [];

        public int GameModeOrigin { get; set; }

        public string? Hash { get; set; }

        public string? Version { get; set; }

        public bool IsRetail { get; set; }
    }

    /// <summary>
    /// At most one of WallPoints and ChainBuildings is set, following SpecializedDataType. The
    /// unused one is still written to the JSON as null.
    /// </summary>
    public sealed class JsonBuilding
    {
        public long[] AssetGuid { get; set; } = [];

        public float[] Position { get; set; } = [];

        public float[] Scale { get; set; } = [];

        public float[] Rotation { get; set; } = [];

        public int Score { get; set; }

        public int TradingPostScore { get; set; }

        public long[] VariationGuid { get; set; } = [];

        public int[] ChildedBuildings { get; set; } = [];

        public float ColliderModifier { get; set; }

        /// <summary>
        /// The union tag as its number, cast from the enum in From.
        /// </summary>
        public byte SpecializedDataType { get; set; }

        /// <summary>
        /// One inner array of X, Y, Z for each point of the wall; null for a building that is not a
        /// wall.
        /// </summary>
        public float[][]? WallPoints { get; set; }

        public int[]? ChainBuildings { get; set; }

        public int NatureInteractions { get; set; }

        public bool PlayerPlaced { get; set; }

        public bool UsingFacade { get; set; }
    }

    public sealed class JsonSeedTracker
    {
        public long[] TypeGuid { get; set; } = [];

        public uint NextSeed { get; set; }

        public uint UndoSeed { get; set; }

        public bool UseUndoSeed { get; set; }

        public string? StreakPrefix { get; set; }

        public int StreakCount { get; set; }
    }

    public sealed class JsonIsland
    {
        public int Seed { get; set; }

        public int InstanceId { get; set; }

        public int IslandIndex { get; set; }

        public int BiomeIndex { get; set; }

        public int RerollSeed { get; set; }

        public float[] StartPosition { get; set; } = [];

        public float[] BoundsMin { get; set; } = [];

        public float[] BoundsMax { get; set; } = [];

        /// <summary>
        /// Each entry holds three numbers in a fixed order: InstanceId, BiomeIndex, LevelIndexType.
        /// </summary>
        public List<int[]> Levels { get; set; } = new();

        public List<JsonEnvironment> Environments { get; set; } = new();
    }

    public sealed class JsonEnvironment
    {
        public int InstanceId { get; set; }

        public int SeedIndex { get; set; }

        public float[] Position { get; set; } = [];

        public float[] Scale { get; set; } = [];

        public float[] Rotation { get; set; } = [];

        public bool Submerged { get; set; }

        public int Flags { get; set; }
    }
}
