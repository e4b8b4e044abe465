/*
 * Checks how files in the Saves folder become rows of the listing, and how a stored JPEG becomes a
 * thumbnail. The listing tests write files into the headless host's data folder, through SaveFiles
 * or as raw bytes, and await SaveFileListing.Read on that host. The thumbnail tests work on bytes
 * in memory without touching the disk.
 */
using Ovra.Core;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Persistence;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.SaveLoad;

public sealed class SaveFileListingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_listing_keeps_playable_saves_newest_first_with_unparsable_dates_first_and_damaged_files_last()
    {
        // Mode 0 is accepted here because the file has a high-score name; the same mode under
        // "claims high score" drops that file from the list.
        SaveFiles.Write(_host.DataPath, "highscore_auto_4", mode: 0, date: "06/02/2026 08:00:00");
        SaveFiles.Write(_host.DataPath, "older", date: "06/01/2026 09:00:00");
        SaveFiles.Write(_host.DataPath, "newer", date: "06/03/2026 09:00:00");
        // Neither date can be read, yet both saves stay listed, ahead of the newest dated one.
        SaveFiles.Write(_host.DataPath, "no date", date: "the third of june");
        SaveFiles.Write(_host.DataPath, "also no date", date: "");
        SaveFiles.Write(_host.DataPath, "finished", gameOver: true);
        SaveFiles.Write(_host.DataPath, "old format", version: "3");
        SaveFiles.Write(_host.DataPath, "claims high score", mode: 0);
        // Four bytes can't hold a save, but the file still gets a row, marked as damaged. The
        // three bytes in newer.writing get none, so the name decides there.
        File.WriteAllBytes(Path.Combine(_host.DataPath, "Saves", "broken"), [1, 2, 3, 4]);
        File.WriteAllBytes(Path.Combine(_host.DataPath, "Saves", "newer.writing"), [1, 2, 3]);

        List<ListedSave> saves = _host.Await(SaveFileListing.Read());

        // The dated saves run 06/03, 06/02, 06/01. The finished game and the version 3 file are
        // missing.
        Assert.Equal(["also no date", "no date", "newer", "highscore_auto_4", "older", "broken"], saves.Select(s => s.FileName));
        Assert.Equal([false, false, false, true, false, false], saves.Select(s => s.IsHighscore));
        Assert.True(saves[^1].Damaged);
        Assert.All(saves, s => Assert.Equal("Saves/" + s.FileName, s.Path));
    }

    /// <summary>
    /// Each row breaks one condition: mode 0 but not retail, then retail but mode 1. With mode 0
    /// and retail both right, the listing test above does get its row.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_high_score_save_is_listed_only_from_its_own_file_and_only_when_released(int mode, bool retail)
    {
        SaveFiles.Write(_host.DataPath, "highscore_auto_4", mode: mode, retail: retail);

        Assert.Empty(_host.Await(SaveFileListing.Read()));
    }

    [Fact]
    public void A_damaged_high_score_save_is_listed_as_a_damaged_high_score_row()
    {
        // SaveFiles.Write would create the folder, but this test writes raw bytes, so it has to do
        // so itself. The high-score mark can only come from the file name, as the content is
        // unreadable.
        Directory.CreateDirectory(Path.Combine(_host.DataPath, "Saves"));
        File.WriteAllBytes(Path.Combine(_host.DataPath, "Saves", "highscore_auto_4"), [1, 2, 3, 4]);

        ListedSave save = Assert.Single(_host.Await(SaveFileListing.Read()));

        Assert.Equal((true, true), (save.Damaged, save.IsHighscore));
    }

    [Fact]
    public void A_missing_save_folder_lists_nothing()
    {
        // Nothing has been written, so Read must return an empty list instead of throwing.
        Assert.Empty(_host.Await(SaveFileListing.Read()));
    }

    [Fact]
    public void A_file_larger_than_any_save_is_listed_as_damaged_without_being_read()
    {
        SaveFiles.Write(_host.DataPath, "huge");
        using (var file = new FileStream(Path.Combine(_host.DataPath, "Saves", "huge"), FileMode.Open))
        {
            // Stretches a valid save to one byte over the limit, so its size is what sets it apart
            // from a listed save.
            file.SetLength(SaveFileListing.MAX_SAVE_FILE_BYTES + 1L);
        }

        ListedSave save = Assert.Single(_host.Await(SaveFileListing.Read()));

        Assert.True(save.Damaged);
    }

    /// <summary>
    /// One pixel too wide already fails. Swapped sides fail too, although 324 by 576 has the same
    /// 186,624 pixels.
    /// </summary>
    [Theory]
    [InlineData(576, 324, true)]
    [InlineData(577, 324, false)]
    [InlineData(324, 576, false)]
    public void A_thumbnail_shows_only_when_its_header_says_576_by_324(int width, int height, bool shown)
    {
        // Four bytes per pixel, so the accepted size takes 576 * 324 * 4 = 746,496 bytes.
        byte[] jpeg = ImageCodec.EncodeJpg(new byte[width * height * 4], width, height);
        byte[] bytes = SaveFiles.Build("Saves/pictured", SaveFiles.DATE, 1, false, "4", true, jpeg);
        SerializedGameMetaData metaData = GameState.GetSerializedGameStateFromBytes(bytes)!.Value.GameMetaData!.Value;

        Engine.Rendering.Texture2D? picture = GameState.DeserializeThumbnail(metaData);

        Assert.Equal(shown, picture != null);
        if (picture != null)
        {
            Assert.Equal((576, 324, "Saves/pictured-Thumbnail"), (picture.Width, picture.Height, picture.Name));
        }
    }

    /// <summary>
    /// The rows go from no bytes at all to a header that stops partway; each must return false
    /// without reading past the end.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xFF, 0xD8 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x01, 0xFF, 0xC0 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x01 })]
    public void Bytes_that_are_no_whole_jpeg_header_give_no_size(byte[] bytes)
    {
        Assert.False(GameState.TryReadJpegSize(bytes, out _, out _));
    }
}
