using System.Text;
using Ovra.Engine.Platform;

namespace PlatformToolkit;

/// <summary>
/// A small text record of the local game services in the persistent data folder: read once per data folder,
/// written whole, one write at a time.
/// </summary>
public sealed class LocalRecordFile
{
    private readonly string _path;
    private Task _writing = Task.CompletedTask;
    private string? _folder;

    public LocalRecordFile(string path)
    {
        _path = path;
    }

    /// <summary>
    /// True when the data folder is not the one the record was read from (another player profile, a test): the
    /// owner then forgets what it holds and reads the record of the new folder.
    /// </summary>
    public bool FollowDataFolder()
    {
        string folder = Application.PersistentDataPath;
        if (string.Equals(_folder, folder, StringComparison.Ordinal))
        {
            return false;
        }

        _folder = folder;
        _writing = Task.CompletedTask;
        return true;
    }

    /// <summary>A record holds a few short lines; a larger file is damage and is not read into memory.</summary>
    public const int MAX_BYTES = 64 * 1024;

    /// <summary>The record's bytes, or null when there is none yet; a file above <see cref="MAX_BYTES"/> fails with <see cref="InvalidDataException"/>.</summary>
    public async Task<byte[]?> ReadAsync()
    {
        if (!await Platform.FileExistsAsync(_path))
        {
            return null;
        }

        int size = StandalonePlatform.GetFileSize(_path);
        if (size > MAX_BYTES)
        {
            throw new InvalidDataException("the file holds " + size + " bytes, more than the " + MAX_BYTES + " a record may hold");
        }

        return await Platform.ReadAllBytesAsync(_path);
    }

    public static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>Writes the text made when the previous write has ended, so two writes in one frame never race for the file.</summary>
    public Task WriteAsync(Func<string> text)
    {
        _writing = WriteAfterAsync(_writing, text);
        return _writing;
    }

    private async Task WriteAfterAsync(Task previous, Func<string> text)
    {
        try
        {
            await previous;
        }
        catch (Exception)
        {
            // That write's caller has already handled its own failure.
        }

        await Platform.WriteAllBytesAsync(_path, Encoding.UTF8.GetBytes(text()));
    }
}
