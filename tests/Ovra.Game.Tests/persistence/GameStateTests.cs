/*
 * Tests saving, loading and staging of a game through GameState, with real files in the headless
 * host's data folder. A test chooses its managers through the root's factory, calls StartGame to
 * bring them up, then awaits SaveGame, which gathers a picture and one table from each serializing
 * manager. LoadGame stages the result in NextGameState, where most tests read it back, and
 * ApplyNextGameState makes it current. GameState and PlayerPreferences are static, so both are
 * reset before and after each test. The fakes at the end supply a fixed score, a controllable
 * picture and a clashing table.
 */
using Google.FlatBuffers;
using Ovra.Code.Core.Utility;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Core.Rendering;
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.UI.BuildInformation;

namespace Ovra.Game.Tests.Persistence;

public sealed class GameStateTests : IDisposable
{
    /// <summary>
    /// Stands in for a picture: it must come back byte for byte, and the test of a thumbnail that
    /// is no image relies on it failing to decode.
    /// </summary>
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0x01, 0x02, 0x80, 0xFF, 0xD9];

    private readonly HeadlessHost _host = new();
    private readonly TestRoot _root;
    private readonly FakeScreenshots _screenshots = new();
    private readonly MiscTrackerManager _trackers = new();
    private readonly FakeScoreManager _score = new();

    public GameStateTests()
    {
        GameState.Reset();
        PlayerPreferences.Reset();
        _root = new SceneObject("Root").AddComponent<TestRoot>();
        // The factory is only stored here, which lets a test put in other managers before it calls
        // StartGame.
        _root.Factory = () => [_score, _screenshots, _trackers];
    }

    /// <summary>
    /// Call this before saving, and only after the factory is final; the single step lets the
    /// initialization run.
    /// </summary>
    private void StartGame()
    {
        RootManager.StartInitializing();
        _host.Step();
    }

    public void Dispose()
    {
        GameState.Reset();
        PlayerPreferences.Reset();
        _host.Dispose();
    }

    private string Full(string relative) => Path.Combine(_host.DataPath, relative);

    [Fact]
    public void A_saved_game_loads_back_with_its_metadata_and_every_registered_table()
    {
        StartGame();
        _trackers.Increase(MiscTrackerManager.TOTAL_NR_OF_TEMPELS, 3);
        _trackers.Set(MiscTrackerManager.BOONS_USED_ON_ISLAND, 2);
        // Set so that the flag has to survive the round trip; false would be indistinguishable
        // from a field that was not written.
        GameState.IsGameOver = true;

        Assert.True(_host.Await(GameState.SaveGame(GameState.HIGHSCORE_SAVE_FILE_PATH, highscoreToSandbox: false)));
        Assert.False(GameState.IsSaving);
        Assert.Equal((576, 324), _screenshots.LastSize);
        // An ordinary save records itself as the last one in the preferences, key and version
        // both.
        Assert.Equal(GameState.HIGHSCORE_SAVE_FILE_PATH, PlayerPreferences.GetString("last_save_key", string.Empty));
        Assert.Equal("4", PlayerPreferences.GetString("last_save_version", string.Empty));

        Assert.True(_host.Await(GameState.LoadGame(GameState.HIGHSCORE_SAVE_FILE_PATH)));
        var root = GameState.NextGameState.SaveData!.Value;
        var meta = root.GameMetaData!.Value;
        Assert.Equal("Saves/highscore_auto_4", meta.Name);
        Assert.Equal("06/01/2026 12:00:00", meta.Date);
        Assert.Equal((0, 0, true, "4", true), (meta.GameMode, meta.GameModeOrigin, meta.GameOver, meta.Version, meta.IsRetail));
        Assert.Equal(Jpeg, GameState.DeserializeThumbnailBytes(meta));
        // The stored vector runs backwards: index 0 holds the picture's last byte, 0xD9, and
        // DeserializeThumbnailBytes turns the order round again. The cast is unchecked because the
        // accessor's value may be negative for bytes above 127.
        Assert.Equal(Jpeg[^1], unchecked((byte)meta.ThumbnailBytes(0)));
        Assert.Equal(GameMode.Highscore, GameState.NextGameState.GameMode);
        Assert.True(GameState.NextGameState.IsGameOver);
        Assert.True(GameState.SaveDataAllowedInBuildType(root));

        Assert.Equal(1234, root.ScoreManager!.Value.Score);
        // No building manager is registered, so its table is absent and reads as null, not as an
        // empty table.
        Assert.Null(root.BuildingManager);
        var trackers = root.MiscTrackerManager!.Value;
        Assert.Equal(2, trackers.TrackersLength);
        Assert.Equal(("total_tempels", 3), (trackers.Trackers(0)!.Value.Key, trackers.Trackers(0)!.Value.Value));
    }

    [Fact]
    public void A_high_score_game_saved_under_a_name_becomes_a_sandbox_save_and_keeps_the_last_save()
    {
        StartGame();
        // A known value is planted first, so the check below can tell "left alone" from "written
        // with the new path".
        PlayerPreferences.SetString("last_save_key", "Saves/highscore_auto_4");
        GameState.IsGameOver = true;

        Assert.True(_host.Await(GameState.SaveGame("Saves/My Island", highscoreToSandbox: true)));
        Assert.Equal("Saves/highscore_auto_4", PlayerPreferences.GetString("last_save_key", string.Empty));
        Assert.False(PlayerPreferences.HasKey("last_save_version"));

        // The leading slash is accepted and leads to the same file, while the stored name has
        // none.
        Assert.True(_host.Await(GameState.LoadGame("/Saves/My Island")));
        var meta = GameState.NextGameState.SaveData!.Value.GameMetaData!.Value;
        // Mode 1 is Sandbox and origin 0 keeps the trace of the high score game. Game over is
        // saved as false although the running game has it set.
        Assert.Equal((1, 0, false, "Saves/My Island"), (meta.GameMode, meta.GameModeOrigin, meta.GameOver, meta.Name));
        Assert.Equal(GameMode.Sandbox, GameState.NextGameState.GameMode);
        Assert.False(GameState.NextGameState.IsGameOver);
    }

    [Fact]
    public void A_save_that_starts_while_another_waits_for_its_picture_keeps_the_saving_flag_until_both_are_written()
    {
        StartGame();
        Task<bool> first = GameState.SaveGame("Saves/first", false);
        // Puts the two saves a frame apart, so the first can finish while the second still waits
        // for its picture.
        _host.Step();
        Task<bool> second = GameState.SaveGame("Saves/second", false);

        _host.RunUntil(() => first.IsCompleted, 20, "the first save ended");
        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(second.IsCompleted);
        // A flag simply cleared by whichever save ends first would be false here; it has to stay
        // set for as long as any save is running.
        Assert.True(GameState.IsSaving, "the second save is still running");

        Assert.True(_host.Await(second));
        Assert.False(GameState.IsSaving);
        // Loading both files shows that the overlapping saves each wrote a complete buffer of
        // their own.
        Assert.True(_host.Await(GameState.LoadGame("Saves/first")));
        Assert.True(_host.Await(GameState.LoadGame("Saves/second")));
    }

    [Theory]
    [InlineData("no picture")]
    [InlineData("capture failed")]
    public void A_save_without_a_picture_has_an_empty_thumbnail(string kind)
    {
        StartGame();
        // Both rows start from empty bytes; in the second the service throws as well, and the save
        // must still succeed.
        _screenshots.Bytes = [];
        _screenshots.Fail = kind == "capture failed";
        Assert.True(_host.Await(GameState.SaveGame("Saves/empty", false)));
        Assert.True(_host.Await(GameState.LoadGame("Saves/empty")));
        var meta = GameState.NextGameState.SaveData!.Value.GameMetaData!.Value;
        Assert.Equal(0, meta.ThumbnailBytesLength);
        Assert.Null(GameState.DeserializeThumbnailBytes(meta));
        Assert.Null(GameState.DeserializeThumbnail(meta));
        // Works in both directions: the failed capture must be logged, and a picture that is
        // merely empty must not be.
        Assert.Equal(_screenshots.Fail, _host.LogLines.Any(l => l.Text.StartsWith("The save's thumbnail could not be taken", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_real_capture_gives_a_thumbnail_texture_and_a_missing_camera_only_costs_the_picture()
    {
        // Swaps the fake for the real ScreenshotManager, which finds its camera by the tag set
        // below.
        _root.Factory = () => [new ScreenshotManager(), _trackers];
        StartGame();
        var camera = new SceneObject("Main Camera") { Tag = ScreenshotManager.MAIN_CAMERA_TAG };
        camera.AddComponent<Camera>();

        Assert.True(_host.Await(GameState.SaveGame("Saves/pictured", false)));
        Assert.True(_host.Await(GameState.LoadGame("Saves/pictured")));
        var texture = GameState.DeserializeThumbnail(GameState.NextGameState.SaveData!.Value.GameMetaData!.Value);
        Assert.Equal((576, 324, "Saves/pictured-Thumbnail"), (texture!.Width, texture.Height, texture.Name));

        // Without a camera the capture gives up after its frame limit; the save still reaches the disk.
        SceneObject.Destroy(camera);
        var save = GameState.SaveGame(GameState.HIGHSCORE_SAVE_FILE_PATH, false);
        // The capture may use up its whole frame limit, and the ten extra frames leave room for
        // the write that follows.
        _host.RunUntil(() => save.IsCompleted, ScreenshotManager.MAX_CAPTURE_FRAMES + 10, "save without a camera");
        Assert.True(save.IsCompletedSuccessfully);
        Assert.True(_host.Await(GameState.LoadGame(GameState.HIGHSCORE_SAVE_FILE_PATH)));
        Assert.Equal(0, GameState.NextGameState.SaveData!.Value.GameMetaData!.Value.ThumbnailBytesLength);
    }

    [Fact]
    public void A_thumbnail_that_is_no_image_gives_no_texture()
    {
        StartGame();
        Assert.True(_host.Await(GameState.SaveGame("Saves/odd", false)));
        Assert.True(_host.Await(GameState.LoadGame("Saves/odd")));
        // The stored bytes are present but do not decode, so the result is null with a log line
        // and not an exception.
        Assert.Null(GameState.DeserializeThumbnail(GameState.NextGameState.SaveData!.Value.GameMetaData!.Value));
        Assert.Contains(_host.LogLines, l => l.Text == "The thumbnail of the save <Saves/odd> is not an image.");
    }

    [Fact]
    public void The_save_records_the_short_hash_of_the_build()
    {
        string assets = Path.Combine(_host.DataPath, "StreamingAssets");
        string previous = Application.StreamingAssetsPath;
        Directory.CreateDirectory(Path.Combine(assets, "Watermark"));
        File.WriteAllText(Path.Combine(assets, "Watermark", "Version.txt"), "TIMESTAMP=2026-06-01T10:00:00Z\nSHA=3f2a9c81d70b4e14\n");
        Application.StreamingAssetsPath = assets;
        // The watermark keeps static state, so it is reset before the new version file is used and
        // again afterwards, when the old path is back.
        WatermarkUI.ResetStatics();
        try
        {
            StartGame();
            Assert.True(_host.Await(GameState.SaveGame("Saves/hashed", false)));
            Assert.True(_host.Await(GameState.LoadGame("Saves/hashed")));
            // The SHA in the file has sixteen characters, and the save must hold what ShortHash
            // gives for the first eight, 3f2a9c81.
            Assert.Equal(WatermarkUI.ShortHash("3f2a9c81"), GameState.NextGameState.SaveData!.Value.GameMetaData!.Value.Hash);
        }
        finally
        {
            Application.StreamingAssetsPath = previous;
            WatermarkUI.ResetStatics();
        }
    }

    [Theory]
    [InlineData("table")]
    [InlineData("path")]
    public void A_failed_save_faults_clears_the_flag_and_leaves_the_old_file(string failing)
    {
        StartGame();
        // A good save comes first, so there are known bytes to compare with after the failure.
        _host.Await(GameState.SaveGame(GameState.HIGHSCORE_SAVE_FILE_PATH, false));
        byte[] before = File.ReadAllBytes(Full(GameState.HIGHSCORE_SAVE_FILE_PATH));
        _score.Fail = failing == "table";
        // The two rows fail at different points: one while a table is serialized, the other
        // because the target lies outside the save folder.
        string path = failing == "path" ? "Preferences/Player" : GameState.HIGHSCORE_SAVE_FILE_PATH;

        var save = GameState.SaveGame(path, false);
        // The exception type is left open, since what matters is that the task faults and does not
        // return false.
        Assert.ThrowsAny<Exception>(() => _host.Await(save));

        Assert.False(GameState.IsSaving);
        Assert.Equal(before, File.ReadAllBytes(Full(GameState.HIGHSCORE_SAVE_FILE_PATH)));
        Assert.False(File.Exists(Full("Preferences/Player")));
    }

    public static TheoryData<string> DamagedFiles => new() { "missing", "empty", "truncated", "bit-flipped", "no metadata", "not a save" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_is_a_clean_failed_load_that_keeps_the_staged_game(string kind)
    {
        StartGame();
        _host.Await(GameState.SaveGame("Saves/good", false));
        byte[] good = File.ReadAllBytes(Full("Saves/good"));
        // Null means no file is written at all. Byte 3 is the top byte of a FlatBuffer's
        // little-endian root offset, so flipping 0x80 there moves the root about two gigabytes
        // away. The "no metadata" buffer is well formed and can be refused only for the table it
        // lacks.
        byte[]? damaged = kind switch
        {
            "missing" => null,
            "empty" => [],
            "truncated" => good[..(good.Length - 9)],
            "bit-flipped" => Flip(good, 3, 0x80),
            "no metadata" => RootWithoutMetaData(),
            _ => "this is a text file"u8.ToArray(),
        };
        if (damaged is not null)
        {
            File.WriteAllBytes(Full("Saves/bad"), damaged);
        }

        // Created after the good save and just before the load, so that any change to the staged
        // game comes from the failed load.
        var staged = new FakeStaging();
        SaveLoadResult result = _host.Await(GameState.TryLoadGame("Saves/bad"));

        staged.AssertUnchanged();
        Assert.False(result.Loaded);
        Assert.Contains(_host.Errors, e => e == "Failed to load save with path <Saves/bad>\nDouble check so it exists");

        // A file that was there is damaged: its bytes move aside, so neither a continue nor the next save meets it.
        Assert.False(File.Exists(Full("Saves/bad")));
        if (damaged is null)
        {
            // A missing file is only Failed, with nothing to keep; a file that was there is
            // Damaged, and the result carries the path of its copy.
            Assert.Equal(new SaveLoadResult(SaveLoadOutcome.Failed), result);
            Assert.False(File.Exists(Full("Saves/bad.damaged")));
        }
        else
        {
            Assert.Equal(new SaveLoadResult(SaveLoadOutcome.Damaged, "Saves/bad.damaged"), result);
            // The copy must equal the damaged bytes exactly, which for the "empty" kind means a
            // file of length zero.
            Assert.Equal(damaged, File.ReadAllBytes(Full("Saves/bad.damaged")));
        }
    }

    /// <summary>
    /// The rows cover a direct path outside, two that climb out with "..", and the save folder
    /// itself, which is inside but not a file.
    /// </summary>
    [Theory]
    [InlineData("Preferences/Player")]
    [InlineData("Saves/../Preferences/Player")]
    [InlineData("../../etc/passwd")]
    [InlineData("Saves")]
    public void Only_files_inside_the_save_folder_are_loaded(string path)
    {
        StartGame();
        PlayerPreferences.SetInt("tutorial", 1);
        // Writes a real preferences file, so the refusal cannot be explained by the file being
        // missing.
        _host.Await(PlayerPreferences.Save());

        Assert.False(_host.Await(GameState.LoadGame(path)));
        // Two errors are expected, the refusal with its reason and then the general failure that
        // other failed loads report too.
        Assert.Contains(_host.Errors, e => e.StartsWith("Refused to load <" + path + ">", StringComparison.Ordinal));
        Assert.Contains(_host.Errors, e => e.StartsWith("Failed to load save with path <" + path + ">", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_single_byte_corruption_is_refused_or_reads_without_fault()
    {
        StartGame();
        _trackers.Set(MiscTrackerManager.NUMBER_OF_UNDO, 1);
        _host.Await(GameState.SaveGame("Saves/good", false));
        byte[] good = File.ReadAllBytes(Full("Saves/good"));

        // Every table of the schema passes through the check without it throwing.
        byte[] full = SaveFixture.BuildFullGameState();
        foreach (byte mask in new byte[] { 0x01, 0x80, 0xFF })
        {
            for (int i = 0; i < full.Length; i++)
            {
                // The result is dropped because either answer is acceptable here; only an
                // exception fails the test.
                _ = GameState.GetSerializedGameStateFromBytes(Flip(full, i, mask));
            }
        }

        for (int i = 0; i < good.Length * 3; i++)
        {
            // Each byte gets three masks in turn: i = 7 gives byte 2 with mask 0x80, since 7 / 3
            // is 2 and 7 % 3 is 1.
            byte mask = (i % 3) switch { 0 => 0x01, 1 => 0x80, _ => 0xA5 };
            // Null means the check refused the buffer, which is a pass, so the loop moves on.
            if (GameState.GetSerializedGameStateFromBytes(Flip(good, i / 3, mask)) is not { } root)
            {
                continue;
            }

            // Whatever passed the check reads inside the buffer.
            var meta = root.GameMetaData;
            // FlatBuffers decodes a field only when it is accessed, so each one has to be read for
            // a bad offset to show. Damage may also have removed a table, hence the null handling.
            _ = (meta?.Name, meta?.Date, meta?.Version, meta?.Hash);
            for (int b = 0; b < (meta?.ThumbnailBytesLength ?? 0); b++)
            {
                _ = meta!.Value.ThumbnailBytes(b);
            }

            var trackers = root.MiscTrackerManager;
            for (int t = 0; t < (trackers?.TrackersLength ?? 0); t++)
            {
                _ = trackers!.Value.Trackers(t)?.Key;
            }

            _ = root.ScoreManager?.Score;
        }
    }

    [Fact]
    public void Staging_and_applying_the_next_game()
    {
        StartGame();
        _host.Await(GameState.SaveGame("Saves/good", false));
        _host.Await(GameState.LoadGame("Saves/good"));
        var saved = GameState.NextGameState.SaveData;

        // Set by hand so that the next call has something to clear: staging a new game must not
        // inherit the old game over flag.
        GameState.NextGameState.IsGameOver = true;
        GameState.SetupNewGameState(GameMode.Sandbox, saved);
        Assert.False(GameState.NextGameState.IsGameOver);

        GameState.ApplyNextGameState();
        // Applied twice on purpose: applying leaves the staged game in place, so the second call
        // must not lose the save data.
        GameState.ApplyNextGameState();
        Assert.Equal(GameMode.Sandbox, GameState.GameMode);
        Assert.NotNull(GameState.SaveData);
        Assert.Equal(GameMode.Sandbox, GameState.NextGameState.GameMode);

        GameState.SetupNewGameState(GameMode.Highscore);
        GameState.ApplyNextGameState();
        // Staging without save data has to clear what the earlier game left, and null data is not
        // allowed in the build.
        Assert.Null(GameState.SaveData);
        Assert.False(GameState.SaveDataAllowedInBuildType(null));
    }

    [Fact]
    public void Two_managers_writing_the_same_table_fail_the_save()
    {
        // Both managers claim the MiscTrackerManager slot, and a save has room for one table in
        // each slot.
        _root.Factory = () => [_trackers, new OtherTrackerWriter()];
        StartGame();

        var save = GameState.SaveGame("Saves/twice", false);
        var error = Assert.Throws<InvalidOperationException>(() => _host.Await(save));
        // The message must name the contested slot, so the clash can be found from the error
        // alone.
        Assert.Contains("MiscTrackerManager", error.Message, StringComparison.Ordinal);
        Assert.False(GameState.IsSaving);
    }

    [Fact]
    public void Without_a_screenshot_service_the_save_has_no_picture()
    {
        // With no screenshot service registered the save must go on, so the picture is optional
        // and not a precondition.
        _root.Factory = () => [_trackers];
        StartGame();
        Assert.True(_host.Await(GameState.SaveGame("Saves/plain", false)));
        Assert.True(_host.Await(GameState.LoadGame("Saves/plain")));
        Assert.Equal(0, GameState.NextGameState.SaveData!.Value.GameMetaData!.Value.ThumbnailBytesLength);
    }

    private static byte[] Flip(byte[] bytes, int index, byte mask)
    {
        // Works on a clone because callers flip the same buffer again and again, and each result
        // must differ from the intact one in a single byte.
        byte[] copy = (byte[])bytes.Clone();
        copy[index] ^= mask;
        return copy;
    }

    private static byte[] RootWithoutMetaData()
    {
        var builder = new FlatBufferBuilder(64);
        // No arguments are given, so the fields stay absent, yet the buffer is properly finished.
        // The 64 is only a starting size that the builder can grow.
        SerializedGameState.FinishSerializedGameStateBuffer(builder, SerializedGameState.CreateSerializedGameState(builder));
        return builder.SizedByteArray();
    }

    /// <summary>A staged game that a failed load must leave exactly as it was.</summary>
    private sealed class FakeStaging
    {
        private readonly SerializedGameState? _saveData;

        public FakeStaging()
        {
            GameState.SetupNewGameState(GameMode.Sandbox);
            GameState.NextGameState.IsGameOver = true;
            // Null at this point, as the game was staged without save data; a failed load that
            // still staged its data would turn HasValue true.
            _saveData = GameState.NextGameState.SaveData;
        }

        public void AssertUnchanged()
        {
            Assert.Equal(GameMode.Sandbox, GameState.NextGameState.GameMode);
            Assert.True(GameState.NextGameState.IsGameOver);
            Assert.Equal(_saveData.HasValue, GameState.NextGameState.SaveData.HasValue);
        }
    }

    private sealed class FakeScreenshots : IManager, IScreenshotService
    {
        public byte[] Bytes { get; set; } = Jpeg;

        public bool Fail { get; set; }

        public (int Width, int Height) LastSize { get; private set; }

        public async Task<byte[]> TakeScreenshotAsyncJPG(int width, int height)
        {
            // Noted before the wait, so the size is known even when the capture then fails.
            LastSize = (width, height);
            // Waiting a frame keeps the save unfinished for a while, which the test of overlapping
            // saves depends on.
            await Ovra.Engine.Timing.MainLoop.NextFrame();
            return Fail ? throw new InvalidOperationException("capture failed") : Bytes;
        }

        public IEnumerator<string?>? Initialize() => null;

        public IEnumerator<string?>? Destroy() => null;

        public void Update()
        {
        }
    }

    private sealed class FakeScoreManager : IManager, ISerializedManager
    {
        public bool Fail { get; set; }

        public SaveTableSlot SaveTableSlot => SaveTableSlot.ScoreManager;

        /// <summary>
        /// The interface wants a plain int, so the typed offset is unwrapped with Value. The score
        /// 1234 is what the round trip test looks for.
        /// </summary>
        public int SerializeTable(FlatBufferBuilder builder) =>
            Fail ? throw new InvalidOperationException("table failed") : SerializedScoreManager.CreateSerializedScoreManager(builder, 1234).Value;

        public IEnumerator<string?>? Initialize() => null;

        public IEnumerator<string?>? Destroy() => null;

        public void Update()
        {
        }
    }

    private sealed class OtherTrackerWriter : IManager, ISerializedManager
    {
        public SaveTableSlot SaveTableSlot => SaveTableSlot.MiscTrackerManager;

        /// <summary>
        /// Writes a valid table, so the save can fail only because the slot is claimed twice.
        /// </summary>
        public int SerializeTable(FlatBufferBuilder builder) => SaveFixture.CreateTrackers(builder).Value;

        public IEnumerator<string?>? Initialize() => null;

        public IEnumerator<string?>? Destroy() => null;

        public void Update()
        {
        }
    }
}
