using System.Globalization;
using Google.FlatBuffers;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Timing;
using Ovra.UI.BuildInformation;
using PlatformToolkit;

namespace Ovra.Core;

/// <summary>
/// The process-wide hand-over of the current game between the menus and the game scene, and the reading and
/// writing of save files.
/// </summary>
public static class GameState
{
    public const string SAVE_FOLDER_PATH = "Saves/";
    public const string HIGHSCORE_SAVE_FILE_VERSION = "4";
    public const string HIGHSCORE_SAVE_FILE_PATH = "Saves/highscore_auto_4";
    public const int THUMBNAIL_WIDTH = 576;
    public const int THUMBNAIL_HEIGHT = 324;

    /// <summary>More than an uncompressed picture of the thumbnail's size.</summary>
    public const int MAX_THUMBNAIL_BYTES = THUMBNAIL_WIDTH * THUMBNAIL_HEIGHT * 4;
    public const string LAST_SAVE_KEY_PREFERENCE = "last_save_key";
    public const string LAST_SAVE_VERSION_PREFERENCE = "last_save_version";

    private const int INITIAL_BUFFER_SIZE = 1024;

    private static int _savesInFlight;

    public static GameMode GameMode { get; private set; } = GameMode.Highscore;

    /// <summary>The save the current game was loaded from; absent for a new game.</summary>
    public static SerializedGameState? SaveData { get; private set; }

    public static bool IsGameOver { get; set; }

    /// <summary>A save is running. Saves that overlap (one starting while another waits for its picture) all count.</summary>
    public static bool IsSaving => _savesInFlight > 0;

    public static void SetupNewGameState(GameMode gameMode, SerializedGameState? saveData = null)
    {
        NextGameState.GameMode = gameMode;
        NextGameState.SaveData = saveData;
        NextGameState.IsGameOver = false;
    }

    public static void ApplyNextGameState()
    {
        SaveData = NextGameState.SaveData;
        GameMode = NextGameState.GameMode;
        IsGameOver = NextGameState.IsGameOver;
    }

    /// <summary>
    /// Reads the save at <paramref name="path"/> and stages it. Nothing is staged unless the whole file checks out;
    /// a failure is logged and gives false.
    /// </summary>
    public static async Task<bool> LoadGame(string path) => (await TryLoadGame(path)).Loaded;

    /// <summary>
    /// As <see cref="LoadGame"/>, and tells a damaged save apart: its bytes are kept aside as a numbered
    /// ".damaged" copy and the save itself goes, so it is neither continued nor listed again and the next save loses nothing.
    /// </summary>
    public static async Task<SaveLoadResult> TryLoadGame(string path)
    {
        byte[] bytes;
        try
        {
            if (!IsSavePath(path))
            {
                Log.Error("Refused to load <" + path + ">: saves are read only from \"" + SAVE_FOLDER_PATH + "\".");
                return FailedLoad(path);
            }

            bytes = await Platform.ReadAllBytesAsync(path);
        }
        catch (Exception exception)
        {
            Log.Error(exception.Message);
            return FailedLoad(path);
        }

        // The verifier never throws: what passes it reads inside the buffer.
        if (GetSerializedGameStateFromBytes(bytes) is not { } root)
        {
            Log.Error("The save <" + path + "> is damaged or not a save file (" + bytes.Length + " bytes failed verification).");
            return await DamagedLoad(path, bytes);
        }

        if (root.GameMetaData is not { } metaData)
        {
            Log.Error("The save <" + path + "> has no metadata.");
            return await DamagedLoad(path, bytes);
        }

        // Checked whole before anything is staged, so a refused save leaves the running game as it is.
        if ((SaveValueCheck.Problem(root) ?? RootManager.CheckSaveContent(root)) is { } problem)
        {
            Log.Error("The save <" + path + "> holds values no game can have: " + problem);
            return await DamagedLoad(path, bytes);
        }

        NextGameState.SaveData = root;
        NextGameState.GameMode = metaData.GameMode == (int)GameMode.Highscore ? GameMode.Highscore : GameMode.Sandbox;
        NextGameState.IsGameOver = metaData.GameOver;
        return new SaveLoadResult(SaveLoadOutcome.Loaded);
    }

    /// <summary>
    /// Writes the current game to <paramref name="path"/>. With <paramref name="highscoreToSandbox"/> a high-score
    /// game is stored as a sandbox save and the last-save preferences stay as they are. A failure faults the task.
    /// </summary>
    public static async Task<bool> SaveGame(string path, bool highscoreToSandbox)
    {
        _savesInFlight++;
        try
        {
            if (!IsSavePath(path))
            {
                throw new ArgumentException("Refused to save to <" + path + ">: saves are written only into \"" + SAVE_FOLDER_PATH + "\".", nameof(path));
            }

            IReadOnlyList<IManager> managers = RootManager.CurrentManagers;
            byte[] thumbnail = await TakeThumbnail(managers);

            // From here to the write everything happens in one go, so every table shows the same moment.
            if (!highscoreToSandbox)
            {
                PlayerPreferences.SetString(LAST_SAVE_KEY_PREFERENCE, path);
                PlayerPreferences.SetString(LAST_SAVE_VERSION_PREFERENCE, HIGHSCORE_SAVE_FILE_VERSION);
            }

            var builder = new FlatBufferBuilder(INITIAL_BUFFER_SIZE);
            Offset<SerializedGameMetaData> metaData = SerializeMetaData(builder, thumbnail, highscoreToSandbox, path);
            Offset<SerializedGameState> root = SerializeRoot(builder, metaData, SerializedManagers(managers));
            SerializedGameState.FinishSerializedGameStateBuffer(builder, root);
            byte[] bytes = builder.SizedByteArray();
            SaveChecksum.Stamp(bytes);
            return await Platform.WriteAllBytesAsync(path, bytes);
        }
        finally
        {
            _savesInFlight--;
        }
    }

    public static Offset<SerializedGameMetaData> SerializeMetaData(FlatBufferBuilder builder, byte[] thumbnail, bool highscoreToSandbox, string name)
    {
        StringOffset nameOffset = builder.CreateString(name);
        StringOffset date = builder.CreateString(Time.Clock.Now.ToString("G", CultureInfo.InvariantCulture));
        StringOffset hash = builder.CreateString(WatermarkUI.GitHash);
        StringOffset version = builder.CreateString(HIGHSCORE_SAVE_FILE_VERSION);

        // The picture stands byte-reversed in the file, as if added from its first byte to its last; one block
        // of the reversed bytes lays down the same bytes without a call per byte.
        sbyte[] reversed = new sbyte[thumbnail.Length];
        for (int i = 0; i < thumbnail.Length; i++)
        {
            reversed[i] = unchecked((sbyte)thumbnail[thumbnail.Length - 1 - i]);
        }

        VectorOffset thumbnailOffset;
        if (reversed.Length == 0)
        {
            SerializedGameMetaData.StartThumbnailBytesVector(builder, 0);
            thumbnailOffset = builder.EndVector();
        }
        else
        {
            thumbnailOffset = SerializedGameMetaData.CreateThumbnailBytesVectorBlock(builder, reversed);
        }

        GameMode gameMode = highscoreToSandbox ? GameMode.Sandbox : GameMode;
        GameMode origin = highscoreToSandbox ? GameMode.Highscore : GameMode;
        bool gameOver = !highscoreToSandbox && IsGameOver;
        return SerializedGameMetaData.CreateSerializedGameMetaData(
            builder, nameOffset, date, (int)gameMode, gameOver, thumbnailOffset, (int)origin, hash, version, true, SaveChecksum.PLACEHOLDER);
    }

    /// <summary>
    /// The root view of a save file's bytes, or null when the bytes are not a valid save: the buffer fails its
    /// check, or its checksum (when it has one) does not match, as after appended or changed bytes.
    /// </summary>
    public static SerializedGameState? GetSerializedGameStateFromBytes(byte[] bytes)
    {
        if (!SaveFileVerifier.IsValidGameState(bytes) || !SaveChecksum.Matches(bytes))
        {
            return null;
        }

        return SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(bytes));
    }

    public static bool SaveDataAllowedInBuildType(SerializedGameState? saveData) => saveData?.GameMetaData?.IsRetail == true;

    /// <summary>The JPEG bytes of a save's picture in their proper order, or null when the save has none.</summary>
    public static byte[]? DeserializeThumbnailBytes(SerializedGameMetaData metaData)
    {
        int length = metaData.ThumbnailBytesLength;
        if (length == 0)
        {
            return null;
        }

        byte[] jpeg = new byte[length];
        for (int i = 0; i < length; i++)
        {
            jpeg[i] = unchecked((byte)metaData.ThumbnailBytes(length - 1 - i));
        }

        return jpeg;
    }

    /// <summary>
    /// The save's picture as a texture named after the save, or null when the save has none or it is no JPEG of
    /// 576 x 324. The bytes come from a file, so the decoder sees them only when they fit such a picture.
    /// </summary>
    public static Texture2D? DeserializeThumbnail(SerializedGameMetaData metaData)
    {
        int length = metaData.ThumbnailBytesLength;
        if (length == 0 || length > MAX_THUMBNAIL_BYTES || DeserializeThumbnailBytes(metaData) is not { } jpeg)
        {
            return null;
        }

        var texture = new Texture2D(THUMBNAIL_WIDTH, THUMBNAIL_HEIGHT);
        if (!TryReadJpegSize(jpeg, out int width, out int height) || width != THUMBNAIL_WIDTH || height != THUMBNAIL_HEIGHT
            || !texture.LoadImage(jpeg) || texture.Width != THUMBNAIL_WIDTH || texture.Height != THUMBNAIL_HEIGHT)
        {
            Log.Warning("The thumbnail of the save <" + metaData.Name + "> is not an image.");
            return null;
        }

        texture.Name = metaData.Name + "-Thumbnail";
        return texture;
    }

    /// <summary>The size in a JPEG's first frame header, walking its markers from the start-of-image marker.</summary>
    public static bool TryReadJpegSize(ReadOnlySpan<byte> jpeg, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8)
        {
            return false;
        }

        int position = 2;
        while (position + 4 <= jpeg.Length)
        {
            if (jpeg[position] != 0xFF)
            {
                return false;
            }

            byte marker = jpeg[position + 1];
            if (marker == 0xFF)
            {
                position++;
                continue;
            }

            int segment = (jpeg[position + 2] << 8) | jpeg[position + 3];
            if (segment < 2)
            {
                return false;
            }

            // Start-of-frame markers C0 to CF, except C4 (Huffman tables), C8 (reserved) and CC (arithmetic coding).
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (segment < 7 || position + 9 > jpeg.Length)
                {
                    return false;
                }

                height = (jpeg[position + 5] << 8) | jpeg[position + 6];
                width = (jpeg[position + 7] << 8) | jpeg[position + 8];
                return width > 0 && height > 0;
            }

            position += 2 + segment;
        }

        return false;
    }

    /// <summary>Forgets the current and the staged game, as at the start of the process.</summary>
    internal static void Reset()
    {
        GameMode = GameMode.Highscore;
        SaveData = null;
        IsGameOver = false;
        _savesInFlight = 0;
        SetupNewGameState(GameMode.Highscore);
    }

    private static bool IsSavePath(string path) => StandalonePlatform.GetContainedPath(path, SAVE_FOLDER_PATH) is not null;

    private static SaveLoadResult FailedLoad(string path)
    {
        Log.Error("Failed to load save with path <" + path + ">\nDouble check so it exists");
        return new SaveLoadResult(SaveLoadOutcome.Failed);
    }

    /// <summary>A damaged save leaves its place once its bytes are safe; while no copy can be made it stays where it is.</summary>
    private static async Task<SaveLoadResult> DamagedLoad(string path, byte[] bytes)
    {
        FailedLoad(path);
        string keptPath = path;
        if (await DamagedFile.KeepAside(path, bytes) is { } copy)
        {
            keptPath = copy;
            try
            {
                await Platform.FileDeleteAsync(path);
            }
            catch (Exception exception)
            {
                Log.Error("The damaged save <" + path + "> was kept as <" + copy + "> but could not be removed: " + exception.Message);
            }
        }

        Log.Error("The damaged save <" + path + "> is kept as <" + keptPath + ">.");
        return new SaveLoadResult(SaveLoadOutcome.Damaged, keptPath);
    }

    /// <summary>The save's picture; a capture that fails leaves the save without one rather than losing the save.</summary>
    private static async Task<byte[]> TakeThumbnail(IReadOnlyList<IManager> managers)
    {
        foreach (IManager manager in managers)
        {
            if (manager is not IScreenshotService screenshots)
            {
                continue;
            }

            try
            {
                return await screenshots.TakeScreenshotAsyncJPG(THUMBNAIL_WIDTH, THUMBNAIL_HEIGHT);
            }
            catch (Exception exception)
            {
                Log.Warning("The save's thumbnail could not be taken; saving without one: " + exception.Message);
                return [];
            }
        }

        return [];
    }

    private static List<ISerializedManager> SerializedManagers(IReadOnlyList<IManager> managers)
    {
        var serialized = new List<ISerializedManager>();
        foreach (IManager manager in managers)
        {
            if (manager is ISerializedManager table)
            {
                serialized.Add(table);
            }
        }

        serialized.Sort(static (a, b) => a.SaveTableSlot.CompareTo(b.SaveTableSlot));
        return serialized;
    }

    private static Offset<SerializedGameState> SerializeRoot(FlatBufferBuilder builder, Offset<SerializedGameMetaData> metaData, List<ISerializedManager> managers)
    {
        var offsets = new int[(int)SaveTableSlot.SpiritManager + 1];
        foreach (ISerializedManager manager in managers)
        {
            int slot = (int)manager.SaveTableSlot;
            if (offsets[slot] != 0)
            {
                throw new InvalidOperationException("Two managers write the save table " + manager.SaveTableSlot + ".");
            }

            offsets[slot] = manager.SerializeTable(builder);
        }

        return SerializedGameState.CreateSerializedGameState(
            builder,
            metaData,
            new Offset<SerializedBuildingManager>(offsets[(int)SaveTableSlot.BuildingManager]),
            new Offset<SerializedScoreManager>(offsets[(int)SaveTableSlot.ScoreManager]),
            new Offset<SerializedBuildingRewardManager>(offsets[(int)SaveTableSlot.BuildingRewardManager]),
            new Offset<SerializedLevelGenerationManager>(offsets[(int)SaveTableSlot.LevelGenerationManager]),
            new Offset<SerializedBurnCardManager>(offsets[(int)SaveTableSlot.BurnCardManager]),
            new Offset<SerializedPropertiesBuildingManager>(offsets[(int)SaveTableSlot.PropertiesBuildingManager]),
            new Offset<SerializedIslandPropertiesManager>(offsets[(int)SaveTableSlot.IslandPropertiesManager]),
            new Offset<SerializedWeatherEffect>(offsets[(int)SaveTableSlot.WeatherEffects]),
            new Offset<SerializedTutorialManager>(offsets[(int)SaveTableSlot.TutorialManager]),
            new Offset<SerializedSubmergedIslandsManager>(offsets[(int)SaveTableSlot.SubmergedIslandsManager]),
            new Offset<SerializedMiscTrackerManager>(offsets[(int)SaveTableSlot.MiscTrackerManager]),
            new Offset<SerializedSpiritManager>(offsets[(int)SaveTableSlot.SpiritManager]));
    }

    /// <summary>The game the menus have staged; the start sequence makes it current with <see cref="ApplyNextGameState"/>.</summary>
    public static class NextGameState
    {
        public static GameMode GameMode { get; internal set; } = GameMode.Highscore;

        public static SerializedGameState? SaveData { get; internal set; }

        public static bool IsGameOver { get; internal set; }
    }
}
