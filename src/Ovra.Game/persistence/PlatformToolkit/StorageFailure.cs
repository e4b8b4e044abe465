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

    public static StorageFailureCause CauseOf(Exception exception)
    {
        for (Exception? e = exception; e != null; e = e.InnerException)
        {
            if (e is UnauthorizedAccessException)
            {
                return StorageFailureCause.ReadOnly;
            }

            if (e is IOException io && CauseOfCode(io.HResult) is var cause and not StorageFailureCause.Other)
            {
                return cause;
            }
        }

        return StorageFailureCause.Other;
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
