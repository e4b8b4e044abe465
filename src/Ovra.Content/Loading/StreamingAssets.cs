using Ovra.Engine.Platform;

namespace Ovra.Content.Loading;

/// <summary>
/// Reads the files shipped in the streaming-assets folder (content/StreamingAssets, copied beside the executable).
/// Paths are relative to that folder; a leading '/' is allowed, a path that leaves the folder is refused.
/// </summary>
public static class StreamingAssets
{
    public static string GetPath(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var trimmed = relativePath.TrimStart('/', '\\');
        var root = Path.GetFullPath(Application.StreamingAssetsPath);
        var full = Path.GetFullPath(Path.Combine(root, trimmed));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(trimmed) || !full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{relativePath}' is not a path inside the streaming-assets folder.", nameof(relativePath));
        }

        return full;
    }

    public static bool Exists(string relativePath) => File.Exists(GetPath(relativePath));

    /// <summary>The file's text, or null (with a logged warning) when it is missing or cannot be read.</summary>
    public static string? TryReadAllText(string relativePath)
    {
        var path = GetPath(relativePath);
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException e)
        {
            Log.Warning($"Could not read streaming asset '{relativePath}': {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"Could not read streaming asset '{relativePath}': {e.Message}");
            return null;
        }
    }

    /// <summary>Reads on the thread pool; null (with a logged warning) when the file is missing or cannot be read.</summary>
    public static async Task<string?> ReadAllTextAsync(string relativePath)
    {
        var path = GetPath(relativePath);
        try
        {
            return await Task.Run(() => File.ReadAllTextAsync(path));
        }
        catch (IOException e)
        {
            Log.Warning($"Could not read streaming asset '{relativePath}': {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"Could not read streaming asset '{relativePath}': {e.Message}");
            return null;
        }
    }
}
