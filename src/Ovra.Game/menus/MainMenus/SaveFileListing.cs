using System.Globalization;
using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Platform;
using PlatformToolkit;

namespace Ovra.UI.MainMenus;

/// <summary>
/// Reads the save folder for the save page: which files become rows, in which order. Every listed file is outside
/// input: it is read only when it is below the save folder and not larger than <see cref="MAX_SAVE_FILE_BYTES"/>, and
/// checked whole before anything inside it is shown.
/// </summary>
public static class SaveFileListing
{
    public const string SAVE_FOLDER = "Saves";

    /// <summary>Far above any save the game writes; a larger file is not read into memory.</summary>
    public const int MAX_SAVE_FILE_BYTES = 32 * 1024 * 1024;

    /// <summary>Where a date that does not parse sorts: before every real date, newest first.</summary>
    public static readonly DateTime UnparsableDate = DateTime.MaxValue;

    public static readonly string HighscoreFileName = Path.GetFileName(GameState.HIGHSCORE_SAVE_FILE_PATH);

    /// <summary>
    /// The listed saves, newest first. Files that cannot be read, that are over, of another format version, or an
    /// unreleased high-score save are left out; a file that fails its check, the high-score save among them, is listed as damaged. A folder that
    /// cannot be listed faults the task.
    /// </summary>
    public static async Task<List<ListedSave>> Read()
    {
        var saves = new List<ListedSave>();
        if (!await Platform.PersistentMount(SAVE_FOLDER))
        {
            return saves;
        }

        try
        {
            foreach (string file in await Platform.GetFilesAsync(SAVE_FOLDER))
            {
                if (await ReadOne(Path.GetFileName(file)) is { } save)
                {
                    saves.Add(save);
                }
            }
        }
        finally
        {
            await Platform.PersistentUnmount();
        }

        Sort(saves);
        return saves;
    }

    /// <summary>The save of that file name in the save folder, or null when it is not to be listed.</summary>
    public static async Task<ListedSave?> ReadOne(string fileName)
    {
        string path = GameState.SAVE_FOLDER_PATH + fileName;
        bool highscore = string.Equals(fileName, HighscoreFileName, StringComparison.Ordinal);
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || StandalonePlatform.GetContainedPath(path, SAVE_FOLDER) is null)
        {
            Log.Warning("The save <" + path + "> is not listed: it does not lie in the save folder.");
            return null;
        }

        byte[] bytes;
        try
        {
            int size = StandalonePlatform.GetFileSize(path);
            if (size > MAX_SAVE_FILE_BYTES)
            {
                Log.Warning("The save <" + path + "> is not read: " + size + " bytes is more than any save holds.");
                return Damaged(path, fileName, highscore);
            }

            bytes = await Platform.ReadAllBytesAsync(path);
        }
        catch (Exception exception)
        {
            Log.Warning("The save <" + path + "> could not be read: " + exception.Message);
            return null;
        }

        if (GameState.GetSerializedGameStateFromBytes(bytes) is not { } root || root.GameMetaData is not { } metaData)
        {
            Log.Warning("The save <" + path + "> is damaged.");
            return Damaged(path, fileName, highscore);
        }

        if (metaData.GameOver || metaData.Version != GameState.HIGHSCORE_SAVE_FILE_VERSION)
        {
            return null;
        }

        // The high-score row comes only from the auto-save's own file; a sandbox save never takes its place.
        bool highscoreMode = metaData.GameMode == (int)GameMode.Highscore;
        if (highscore != highscoreMode || (highscore && !GameState.SaveDataAllowedInBuildType(root)))
        {
            return null;
        }

        return new ListedSave(path, fileName, root, ParseDate(metaData.Date), highscore);
    }

    public static DateTime ParseDate(string? date) =>
        DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime parsed) ? parsed : UnparsableDate;

    /// <summary>Newest first; each date was parsed once, so the order is the same however often it is compared.</summary>
    public static void Sort(List<ListedSave> saves) =>
        saves.Sort(static (a, b) =>
        {
            int byDate = b.SortDate.CompareTo(a.SortDate);
            return byDate != 0 ? byDate : string.CompareOrdinal(a.FileName, b.FileName);
        });

    // The high-score save shows as damaged in its own row, as a sandbox save does in the list.
    private static ListedSave Damaged(string path, string fileName, bool highscore) => new(path, fileName, null, DateTime.MinValue, highscore);
}
