using Ovra.Engine.Platform;
using PlatformToolkit;

namespace Ovra.Core.SaveLoad;

/// <summary>Keeps the bytes of a file that could not be read beside it, so replacing the file loses nothing.</summary>
public static class DamagedFile
{
    /// <summary>The path of the copy (never one kept earlier), or null (logged) when no copy could be written.</summary>
    public static async Task<string?> KeepAside(string path, byte[] bytes)
    {
        string? keptPath = null;
        try
        {
            keptPath = await FreeName(path);
            await Platform.WriteAllBytesAsync(keptPath, bytes);
            return keptPath;
        }
        catch (Exception exception)
        {
            Log.Error("Could not keep a copy of the damaged file <" + path + "> as <" + (keptPath ?? path + DamagedCopy.SUFFIX) + ">: " + exception.Message);
            return null;
        }
    }

    // A name is taken by anything standing there: a file, a folder, or a link, wherever it leads.
    private static bool IsTaken(string name)
    {
        if (StandalonePlatform.GetContainedPath(name) is not { } full)
        {
            return true;
        }

        var entry = new FileInfo(full);
        return entry.Exists || entry.LinkTarget != null || Directory.Exists(full);
    }

    private static Task<string> FreeName(string path)
    {
        for (int number = 1; number <= DamagedCopy.MAX_COPIES; number++)
        {
            string name = DamagedCopy.Name(path, number);
            if (!IsTaken(name))
            {
                return Task.FromResult(name);
            }
        }

        return Task.FromException<string>(new IOException("all " + DamagedCopy.MAX_COPIES + " copy names are taken"));
    }
}
