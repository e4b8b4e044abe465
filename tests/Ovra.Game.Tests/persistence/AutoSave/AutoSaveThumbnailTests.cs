/*
 * Saves the booted game, reads the file back from disk and decodes the thumbnail in its metadata,
 * which proves that the picture really reached the save file.
 */
using Google.FlatBuffers;
using Ovra.Core;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Rendering;
using Ovra.Game.Tests.TestGame;

namespace Ovra.Game.Tests.Persistence.AutoSave;

public sealed class AutoSaveThumbnailTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void The_auto_save_of_the_booted_game_carries_a_thumbnail_of_the_camera_view()
    {
        _game.SaveAndContinue();

        byte[] file = File.ReadAllBytes(Path.Combine(_game.Host.DataPath, GameState.HIGHSCORE_SAVE_FILE_PATH));
        SerializedGameMetaData meta = SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(file)).GameMetaData!.Value;
        Assert.True(ImageCodec.TryDecode(GameState.DeserializeThumbnailBytes(meta), out int width, out int height, out _), "the thumbnail is a JPEG");
        // The expected size has a ratio of 16 to 9: 576 / 16 = 36 and 324 / 9 = 36.
        Assert.Equal((576, 324), (width, height));
        Assert.Empty(_game.Errors);
    }
}
