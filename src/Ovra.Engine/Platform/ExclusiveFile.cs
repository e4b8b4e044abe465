namespace Ovra.Engine.Platform;

/// <summary>
/// Opens a file the game is about to fill from scratch without following a symbolic link: whatever stands at the
/// path (an old file, or a link someone placed there) is removed as an entry, and the file is created new and
/// exclusively, so a link made in between fails the open instead of sending the bytes elsewhere.
/// </summary>
public static class ExclusiveFile
{
    public static FileStream CreateNew(string path, int bufferSize = 4096, FileShare share = FileShare.None)
    {
        var entry = new FileInfo(path);
        if (entry.Exists || entry.LinkTarget != null)
        {
            // Deleting a link removes the link itself; its target is left as it is.
            entry.Delete();
        }

        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, share, bufferSize);
    }

    /// <summary>Whether <paramref name="path"/> is itself a symbolic link (existing or dangling).</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;
}
