using Ovra.Engine.Platform;
using PlatformToolkit;

namespace Ovra.Core.SaveLoad;

/// <summary>Keeps the bytes of a file that could not be read beside it, so replacing the file loses nothing.</summary>
public static class UnreadableFile
{
    /// <summary>The path of the copy, or null (logged) when no copy could be written.</summary>
    public static async Task<string?> KeepAside(string path, byte[] bytes)
    {
        string keptPath = path + Platform.UNREADABLE_SUFFIX;
        try
        {
            await Platform.WriteAllBytesAsync(keptPath, bytes);
            return keptPath;
        }
        catch (Exception exception)
        {
            Log.Error("Could not keep a copy of the unreadable file <" + path + "> as <" + keptPath + ">: " + exception.Message);
            return null;
        }
    }
}
