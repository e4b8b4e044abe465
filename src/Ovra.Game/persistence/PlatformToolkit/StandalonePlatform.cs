using Ovra.Engine.Platform;

namespace PlatformToolkit;

/// <summary>Files under the engine's persistent data folder, and the local game services.</summary>
public sealed class StandalonePlatform : IPlatform
{
    private const string TEMPORARY_SUFFIX = ".writing";
    private const int WRITE_BUFFER_SIZE = 4096;
    private const int MAX_LINK_HOPS = 40;
    private const string WRITE_PROBE = ".write-check";

    // The folders the game writes files into.
    private static readonly string[] WRITTEN_FOLDERS = ["Saves", "Preferences"];

    private readonly LocalGameServices _gameServices = new();

    /// <summary>The back end of achievements (and later of the leaderboard) on this device.</summary>
    public IGameServices GameServices => _gameServices;

    public static string JoinPath(string a, string b)
    {
        a = a.Replace('\\', '/').TrimEnd('/');
        b = b.Replace('\\', '/').Trim('/');
        return a + "/" + b;
    }

    /// <summary>
    /// The canonical full path of <paramref name="relativePath"/> below <paramref name="folder"/> of the
    /// persistent data folder, or null when it would lead outside that folder (through "..", a drive, a
    /// malformed name, or a symbolic link on the way whose target lies outside).
    /// </summary>
    public static string? GetContainedPath(string relativePath, string folder = "")
    {
        string root = DataFolder();
        try
        {
            string fence = RealPath(Path.GetFullPath(folder.Length == 0 ? root : JoinPath(root, folder))).TrimEnd('/', '\\');
            string full = Path.GetFullPath(JoinPath(root, relativePath));
            return IsBelow(full, fence) && IsBelow(RealPath(full), fence) ? full : null;
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static int GetFileSize(string filePath)
    {
        // A link's own length is that of its target's name; the read gets the target's bytes.
        var file = new FileInfo(ResolveOrThrow(filePath));
        long length = (file.LinkTarget != null ? file.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? file : file).Length;
        if (length > int.MaxValue)
        {
            throw new IOException("File <" + filePath + "> is too large to read (" + length + " bytes).");
        }

        return (int)length;
    }

    public StorageFailureCause? WriteProblem { get; private set; }

    /// <summary>
    /// Removes what writes cut off by a crash left behind (their temporary files; the files they were replacing are
    /// whole) and tries a write, so a data folder that cannot be written is told at start rather than at the
    /// first save.
    /// </summary>
    public Task Initialize()
    {
        string root = DataFolder();
        foreach (string folder in WRITTEN_FOLDERS)
        {
            RemoveStaleTemporaryFiles(JoinPath(root, folder));
        }

        WriteProblem = ProbeWrite(root);
        return Task.CompletedTask;
    }

    public Task<bool> WriteAllBytesAsync(string filePath, byte[] bytes)
    {
        try
        {
            // A null image would otherwise write as an empty file over the old one.
            ArgumentNullException.ThrowIfNull(bytes);
            string fullPath = ResolveOrThrow(filePath);
            return FileWork.Run(() => WriteReplacing(fullPath, bytes));
        }
        catch (Exception exception)
        {
            return Task.FromException<bool>(exception);
        }
    }

    public Task<byte[]> ReadAllBytesAsync(string filePath)
    {
        int size = GetFileSize(filePath);
        return ReadCore(ResolveOrThrow(filePath), filePath, 0, size, requireWholeSize: true);
    }

    public Task<byte[]> ReadBytesAsync(string filePath, int offset, int size)
    {
        return ReadCore(ResolveOrThrow(filePath), filePath, offset, size, requireWholeSize: false);
    }

    public Task<bool> FileExistsAsync(string filePath)
    {
        try
        {
            return Task.FromResult(File.Exists(ResolveOrThrow(filePath)));
        }
        catch (Exception exception)
        {
            return Task.FromException<bool>(exception);
        }
    }

    public Task<bool> FileDeleteAsync(string filePath)
    {
        try
        {
            string fullPath = ResolveOrThrow(filePath);
            if (!File.Exists(fullPath))
            {
                return Task.FromResult(false);
            }

            File.Delete(fullPath);
            return Task.FromResult(true);
        }
        catch (Exception exception)
        {
            return Task.FromException<bool>(exception);
        }
    }

    /// <summary>
    /// The files directly inside a folder, as paths that the read operations take back. A write's temporary file
    /// and a copy of a damaged file are no files of the folder's own and are left out.
    /// </summary>
    public Task<IEnumerable<string>> GetFilesAsync(string path)
    {
        try
        {
            string root = DataFolder();
            ResolveOrThrow(path);
            string folder = JoinPath(root, path);
            var files = new List<string>();
            if (Directory.Exists(folder))
            {
                foreach (string file in Directory.EnumerateFiles(folder))
                {
                    if (file.EndsWith(TEMPORARY_SUFFIX, StringComparison.Ordinal) || DamagedCopy.IsCopy(file))
                    {
                        continue;
                    }

                    files.Add(file[root.Length..].Replace('\\', '/'));
                }
            }

            return Task.FromResult<IEnumerable<string>>(files);
        }
        catch (Exception exception)
        {
            return Task.FromException<IEnumerable<string>>(exception);
        }
    }

    public Task<bool> PersistentMount(string folder) => Task.FromResult(true);

    public Task PersistentUnmount() => Task.CompletedTask;

    public void UnlockAchievement(GameAchievements.GameAchievement achievement)
    {
        if (!_gameServices.IsSignedIn)
        {
            Log.Warning("User is not authenticated with Google Play Games. Achievement cannot be unlocked.");
            return;
        }

        string key = achievement.SteamID;
        string? identifier = Runtime.AndroidAchievementMapper.MapSteamToAndroid(key);
        if (identifier is null || _gameServices.IsUnlockedOrPending(identifier))
        {
            return;
        }

        Log.Message("Unlocking achievement " + key + " - mapped to " + identifier);
        _gameServices.ReportAchievement(identifier, 100.0, success =>
        {
            if (success)
            {
                Log.Message("Achievement " + key + " - mapped to " + identifier + " unlocked successfully.");
            }
            else
            {
                Log.Error("Failed to unlock achievement " + key + " - mapped to " + identifier);
            }
        });
    }

    public void SetAchievementProgress(GameAchievements.GameAchievement achievement, int progress)
    {
    }

    public void OpenStorePage(Platform.StoreLink storeLink)
    {
    }

    private static void RemoveStaleTemporaryFiles(string folder)
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }

            foreach (string file in Directory.EnumerateFiles(folder, "*" + TEMPORARY_SUFFIX))
            {
                // Deletes a link itself, never what it points at.
                File.Delete(file);
                Log.Warning("Removed <" + file + ">, left behind by a write that did not finish.");
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not clear unfinished writes from <" + folder + ">: " + exception.Message);
        }
    }

    private static StorageFailureCause? ProbeWrite(string root)
    {
        string probe = JoinPath(root, WRITE_PROBE);
        try
        {
            Directory.CreateDirectory(root);
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            StorageFailureCause cause = StorageFailure.CauseOf(exception, root);
            Log.Error("The data folder <" + root + "> cannot be written (" + cause + "): " + exception.Message + " Games and settings will not be saved.");
            return cause;
        }
    }

    private static bool IsBelow(string path, string fence) =>
        path.StartsWith(fence + Path.DirectorySeparatorChar, StringComparison.Ordinal)
        || path.StartsWith(fence + Path.AltDirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// The path with every symbolic link on it replaced by its target, component by component; a link that leads
    /// nowhere yet still counts by its target, since writing through it would create that target.
    /// </summary>
    private static string RealPath(string fullPath, int depth = 0)
    {
        string? rootPart = Path.GetPathRoot(fullPath);
        if (string.IsNullOrEmpty(rootPart))
        {
            return fullPath;
        }

        string real = rootPart;
        foreach (string part in fullPath[rootPart.Length..].Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries))
        {
            real = Path.Combine(real, part);
            while (new FileInfo(real).LinkTarget is { } target)
            {
                if (++depth > MAX_LINK_HOPS)
                {
                    throw new IOException("Too many symbolic links on <" + fullPath + ">.");
                }

                // The target may pass through further links of its own.
                real = RealPath(Path.GetFullPath(target, Path.GetDirectoryName(real) ?? rootPart), depth);
            }
        }

        return real;
    }

    private static string DataFolder() => Application.PersistentDataPath.Replace('\\', '/').TrimEnd('/');

    private static string ResolveOrThrow(string relativePath)
    {
        string? fullPath = GetContainedPath(relativePath);
        if (fullPath is null)
        {
            string message = "Refused the path <" + relativePath + ">: it leads outside the persistent data folder.";
            Log.Error(message);
            throw new UnauthorizedAccessException(message);
        }

        return fullPath;
    }

    internal static Task<byte[]> ReadCore(string fullPath, string filePath, int offset, int size, bool requireWholeSize)
    {
        if (!File.Exists(fullPath))
        {
            throw new FileNotFoundException("No file at <" + filePath + ">.", filePath);
        }

        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        return FileWork.Run(() =>
        {
            byte[] bytes = new byte[size];
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            stream.Seek(offset, SeekOrigin.Begin);
            int read = 0;
            while (read < size)
            {
                int count = stream.Read(bytes, read, size - read);
                if (count == 0)
                {
                    break;
                }

                read += count;
            }

            if (requireWholeSize && read < size)
            {
                throw new IOException("File <" + filePath + "> shrank while it was read: " + read + " of " + size + " bytes.");
            }

            return bytes;
        });
    }

    /// <summary>
    /// Replaces the file in one step: the new content is written and synced beside it, renamed over it, and the
    /// folder is synced so the rename itself survives a power cut. The old file stays whole until the rename.
    /// </summary>
    private static bool WriteReplacing(string fullPath, byte[] bytes)
    {
        string? folder = Path.GetDirectoryName(fullPath);
        string temporaryPath = fullPath + TEMPORARY_SUFFIX;
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // A link placed at the temporary name is removed, never written through: the rename below would
            // otherwise put the link itself in the file's place.
            using (var stream = ExclusiveFile.CreateNew(temporaryPath, WRITE_BUFFER_SIZE))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporaryPath, fullPath, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporaryPath);
            StorageFailureCause cause = StorageFailure.CauseOf(exception, folder ?? fullPath);
            throw new StorageFailureException(cause, "Writing <" + fullPath + "> failed: " + exception.Message, exception);
        }

        if (!string.IsNullOrEmpty(folder))
        {
            DirectorySync.Sync(folder);
        }

        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
