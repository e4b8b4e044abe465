/*
 * Guards the save format in three ways: the bytes of the metadata with its picture, the loading of
 * a stored save file, and the frame a save's picture shows. The first test needs the serializer
 * alone. The other two drive the running game, stepping frames until a state is reached, with
 * FRAMES as the limit for shutting down and saving. That game comes from a fixture shared by the
 * class, so the camera hook is taken off again in a finally block.
 */
using Google.FlatBuffers;
using Ovra.Content.Scenes;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.AutoSaving;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Persistence;

/// <summary>Saves stay what they were: files written before still continue, and a save's picture is of the moment it was asked for.</summary>
public sealed class SaveCompatibilityTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int FRAMES = 600;

    // A high-score save with one placed cottage, written by the game before the picture was encoded off the frame.
    private static readonly string OldSave = Path.Combine(AppContext.BaseDirectory, "persistence", "Fixtures", "highscore_auto_4");

    private readonly TestGame.TestGame _game = fixture.Game;

    /// <summary>
    /// The small lengths cover an empty vector and the padding to four bytes, and 40,000 forces the
    /// builder to grow beyond its first 1,024 bytes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(40_000)]
    public void The_metadata_lays_down_the_bytes_of_a_picture_added_from_its_first_byte_to_its_last(int length)
    {
        byte[] picture = new byte[length];
        // Seeding with the length gives the same picture on each run, so a failure can be
        // repeated.
        new Random(length).NextBytes(picture);
        var written = new FlatBufferBuilder(1024);
        written.Finish(GameState.SerializeMetaData(written, picture, false, "Saves/same").Value);
        // Name, date, hash and version are taken from the written table, so that values the
        // serializer picks itself cannot cause a mismatch. The comparison is then about layout,
        // creation order and the picture.
        SerializedGameMetaData meta = SerializedGameMetaData.GetRootAsSerializedGameMetaData(new ByteBuffer(written.SizedByteArray()));

        var expected = new FlatBufferBuilder(1024);
        StringOffset name = expected.CreateString(meta.Name);
        StringOffset date = expected.CreateString(meta.Date);
        StringOffset hash = expected.CreateString(meta.Hash);
        StringOffset version = expected.CreateString(meta.Version);
        SerializedGameMetaData.StartThumbnailBytesVector(expected, length);
        // The builder fills a vector from its end, so adding first to last stores the picture
        // reversed: 1, 2, 3 lies in the file as 3, 2, 1. A serializer that copied the array
        // straight in would break this layout.
        foreach (byte value in picture)
        {
            expected.AddSbyte(unchecked((sbyte)value));
        }

        VectorOffset thumbnail = expected.EndVector();
        expected.Finish(SerializedGameMetaData.CreateSerializedGameMetaData(
            expected, name, date, meta.GameMode, meta.GameOver, thumbnail, meta.GameModeOrigin, hash, version, meta.IsRetail, meta.Checksum).Value);

        Assert.Equal(expected.SizedByteArray(), written.SizedByteArray());
    }

    [GameFact]
    public void A_save_written_by_an_earlier_build_continues_with_its_buildings()
    {
        byte[] old = File.ReadAllBytes(OldSave);
        int buildings = SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(old)).BuildingManager!.Value.BuildingsLength;
        // The building count was taken from the file first, so the game is compared with the save
        // itself. Shutting down spans frames, so the save and its keys are put in place only after
        // the state is Destroyed.
        _game.OnMainLoop(RootManager.StartDestroying);
        _game.Host.RunUntil(() => RootManager.CurrentState == ManagerState.Destroyed, FRAMES, "the game shut down");
        string path = Path.Combine(_game.Host.DataPath, GameState.HIGHSCORE_SAVE_FILE_PATH);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, old);
        // The scene load below takes no save as an argument. What to continue is given beforehand
        // by the file and by these two keys, its path and its version.
        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_KEY, GameState.HIGHSCORE_SAVE_FILE_PATH);
        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_VERSION_KEY, GameState.HIGHSCORE_SAVE_FILE_VERSION);

        SceneLoader.LoadSceneAsync(GameSceneBuilder.SCENE_NAME);
        _game.RunUntilPlaying();

        // Save data must be present for the building count to mean that the game continued instead
        // of starting anew.
        Assert.True(GameState.SaveData != null, string.Join("\n", _game.Errors));
        Assert.Equal(buildings, _game.Buildings.Buildings.Count);
        Assert.False(File.Exists(path + ".damaged"), "the save was taken for damaged");
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_save_carries_the_picture_of_the_frame_it_was_asked_in_not_of_a_later_one()
    {
        var asked = new Color(0.9f, 0.1f, 0.1f);
        var later = new Color(0.1f, 0.1f, 0.9f);
        bool requested = false;
        bool painted = false;

        // The first frame drawn after the request shows one colour, every other frame another.
        void Paint(CameraFrame frame)
        {
            // Other cameras are passed over, or one drawn earlier could use up the first frame
            // before the main camera is reached.
            if (frame.Camera.SceneObject.Tag != ScreenshotManager.MAIN_CAMERA_TAG)
            {
                return;
            }

            // True exactly once, for the first main-camera frame after the request. From then on
            // painted is set and the later colour returns, so a picture taken one frame late would
            // be blue instead of red.
            bool first = requested && !painted;
            painted |= first;
            frame.Camera.BackgroundColor = first ? asked : later;
        }

        RenderPipeline.OnBeginCameraRendering += Paint;
        try
        {
            Assert.True(AutoSaveManager.TryGetRunning(out AutoSaveManager? saves));
            Task<bool> save = null!;
            _game.OnMainLoop(() =>
            {
                // The save is asked for and the flag raised in one main-loop callback, so that no
                // frame is drawn between the two.
                save = saves.SaveGame(GameState.HIGHSCORE_SAVE_FILE_PATH, false);
                requested = true;
            });
            // Waits for the manager to leave its saving state as well as for the task, so that the
            // file is read only when both agree that the save is over.
            _game.Host.RunUntil(() => save.IsCompleted && !saves.IsSaving, FRAMES, "the game saved");
            Assert.True(save.Result, string.Join("\n", _game.Errors));
        }
        finally
        {
            RenderPipeline.OnBeginCameraRendering -= Paint;
        }

        byte[] file = File.ReadAllBytes(Path.Combine(_game.Host.DataPath, GameState.HIGHSCORE_SAVE_FILE_PATH));
        SerializedGameMetaData meta = SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(file)).GameMetaData!.Value;
        Assert.True(ImageCodec.TryDecode(GameState.DeserializeThumbnailBytes(meta), out _, out _, out byte[] rgba), "the thumbnail is a JPEG");
        Color32 expected = asked.ToColor32();
        // JPEG is lossy, hence the margin of 8. The asked colour has red near 230 and blue near
        // 26, and the later one has them the other way round, far outside the margin. Index 0 is
        // the red and index 2 the blue of the first pixel.
        Assert.InRange(rgba[0], expected.R - 8, expected.R + 8);
        Assert.InRange(rgba[2], expected.B - 8, expected.B + 8);
        Assert.Empty(_game.Errors);
    }
}
