namespace PlatformToolkit;

/// <summary>Reads the cause of a failed file operation from its error, so the player is told what to fix.</summary>
public static class StorageFailure
{
    // Linux and macOS pass the errno as the error's code.
    private const int ENOSPC = 28;
    private const int EROFS = 30;
    private const int EDQUOT_LINUX = 122;
    private const int EDQUOT_MACOS = 69;

    // Windows passes an HRESULT whose low word is the system error.
    private const int ERROR_WRITE_PROTECT = 19;
    private const int ERROR_HANDLE_DISK_FULL = 39;
    private const int ERROR_DISK_FULL = 112;

    /// <summary>
    /// Whether the error came from the storage rather than from the game's code: a full disk or a refused write is
    /// told in one line naming its cause; only a fault of the code deserves a stack trace.
    /// </summary>
    public static bool IsStorageError(Exception exception)
    {
        for (Exception? e = exception; e != null; e = e.InnerException)
        {
            if (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One log line for a storage error: what failed, the cause, and the system's own words.</summary>
    public static string Describe(string what, Exception exception)
    {
        Exception innermost = exception;
        while (innermost.InnerException != null && innermost is StorageFailureException or AggregateException)
        {
            innermost = innermost.InnerException;
        }

        return what + " (" + CauseOf(exception) + "): " + innermost.Message.ReplaceLineEndings(" ");
    }

    public static StorageFailureCause CauseOf(Exception exception)
    {
        for (Exception? e = exception; e != null; e = e.InnerException)
        {
            if (e is StorageFailureException storage)
            {
                return storage.Cause;
            }

            if (e is UnauthorizedAccessException)
            {
                return StorageFailureCause.Permission;
            }

            if (e is IOException io && CauseOfCode(io.HResult) is var cause and not StorageFailureCause.Other)
            {
                return cause;
            }
        }

        return StorageFailureCause.Other;
    }

    /// <summary>
    /// The cause of a failed write into <paramref name="folder"/>: a refusal in a folder that nobody may write to
    /// is a read-only folder, not a question of the game's rights.
    /// </summary>
    public static StorageFailureCause CauseOf(Exception exception, string folder)
    {
        StorageFailureCause cause = CauseOf(exception);
        return cause == StorageFailureCause.Permission && IsReadOnlyFolder(folder) ? StorageFailureCause.ReadOnly : cause;
    }

    /// <summary>Whether the nearest existing folder at or above <paramref name="folder"/> grants nobody the right to write.</summary>
    public static bool IsReadOnlyFolder(string folder)
    {
        try
        {
            var directory = new DirectoryInfo(folder);
            while (directory is { Exists: false })
            {
                directory = directory.Parent;
            }

            if (directory == null)
            {
                return false;
            }

            if (OperatingSystem.IsWindows())
            {
                return directory.Attributes.HasFlag(FileAttributes.ReadOnly);
            }

            const UnixFileMode ANY_WRITE = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
            return (directory.UnixFileMode & ANY_WRITE) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private static StorageFailureCause CauseOfCode(int code)
    {
        if (OperatingSystem.IsWindows())
        {
            return (code & 0xFFFF) switch
            {
                ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL => StorageFailureCause.Full,
                ERROR_WRITE_PROTECT => StorageFailureCause.ReadOnly,
                _ => StorageFailureCause.Other,
            };
        }

        int quota = OperatingSystem.IsMacOS() ? EDQUOT_MACOS : EDQUOT_LINUX;
        return code switch
        {
            ENOSPC => StorageFailureCause.Full,
            EROFS => StorageFailureCause.ReadOnly,
            _ when code == quota => StorageFailureCause.Full,
            _ => StorageFailureCause.Other,
        };
    }
}
