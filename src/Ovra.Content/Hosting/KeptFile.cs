using System.Security.Cryptography;
using Ovra.Engine.Platform;

namespace Ovra.Content.Hosting;

/// <summary>
/// A file the game keeps in its data folder to skip work at the next start: its own mark first, a checksum of all
/// before it last, written whole or not at all. A file that cannot be read or written only costs the work again, and
/// the log says so; it never stops the game.
/// </summary>
internal static class KeptFile
{
    private const int CHECKSUM_LENGTH = SHA256.HashSizeInBytes;

    private static int _writes;

    /// <summary>
    /// The file and the length of its body (all before the checksum) when it is whole and starts with
    /// <paramref name="mark"/>; false for a missing file, and with a log line naming <paramref name="what"/> and how it
    /// is <paramref name="redone"/> for one that is unreadable, damaged or foreign.
    /// </summary>
    public static bool TryRead(string path, ReadOnlySpan<byte> mark, string what, string redone, out byte[] file, out int length)
    {
        file = [];
        length = 0;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The kept {what} could not be read ({e.Message}); they are {redone} again.");
            return false;
        }

        length = file.Length - CHECKSUM_LENGTH;
        if (length < mark.Length || !file.AsSpan(0, mark.Length).SequenceEqual(mark)
            || !SHA256.HashData(file.AsSpan(0, length)).AsSpan().SequenceEqual(file.AsSpan(length)))
        {
            Log.Warning($"The kept {what} in {path} are damaged or not the game's; they are {redone} again.");
            return false;
        }

        return true;
    }

    /// <summary>Keeps <paramref name="body"/> with its checksum at <paramref name="path"/>; a failure is logged, naming what the next start then <paramref name="redoes"/>.</summary>
    public static void TryWrite(string path, ReadOnlySpan<byte> body, string what, string redoes)
    {
        // Each writer has a file of its own: two games starting on one data folder never write into the same one.
        var temporary = path + "." + System.Environment.ProcessId + "-" + Interlocked.Increment(ref _writes) + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(body);
                stream.Write(SHA256.HashData(body));
            }

            // Whole or not at all: a start that reads the file meanwhile, or a second game writing it, finds a complete file.
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The {what} could not be kept in {path} ({e.Message}); the next start {redoes} them again.");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception failed) when (failed is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: a stray temporary file is never read.
            }
        }
    }
}
