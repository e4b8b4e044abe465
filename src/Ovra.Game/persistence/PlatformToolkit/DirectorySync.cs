using System.Runtime.InteropServices;

namespace PlatformToolkit;

/// <summary>
/// Flushes a folder's entries to the disk, so a file renamed into it is still there after a power cut. Only Linux
/// needs and allows it (an fsync of the folder itself); elsewhere the file system keeps renames on its own.
/// </summary>
internal static class DirectorySync
{
    private const int O_RDONLY = 0;
    private const int EINVAL = 22;

    /// <summary>True when the folder was synced, false where the platform or its file system cannot do it.</summary>
    public static bool Sync(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        int descriptor = Open(folder, O_RDONLY);
        if (descriptor < 0)
        {
            throw new IOException("Could not open the folder <" + folder + "> to sync it (errno " + Marshal.GetLastPInvokeError() + ").");
        }

        try
        {
            if (FSync(descriptor) == 0)
            {
                return true;
            }

            int error = Marshal.GetLastPInvokeError();
            if (error == EINVAL)
            {
                return false;
            }

            throw new IOException("Could not sync the folder <" + folder + "> (errno " + error + ").", error);
        }
        finally
        {
            _ = Close(descriptor);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
