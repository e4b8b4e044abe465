using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Ovra.Engine.Platform;

namespace Ovra.Content.Hosting;

/// <summary>
/// A file the game keeps in its data folder to skip work at the next start: its own mark, format version and key
/// first, a checksum of all before it last, written whole or not at all. A file that cannot be read or written only costs the work again, and
/// the log says so; it never stops the game.
/// </summary>
internal static class KeptFile
{
    private const int CHECKSUM_LENGTH = SHA256.HashSizeInBytes;

    // Small enough to stay off the large-object heap.
    private const int CHUNK_LENGTH = 64 * 1024;

    private static int _writes;

    /// <summary>
    /// Reads the body after the file's mark, format version and key with <paramref name="parse"/>, which is given the
    /// body's end: true when the file is whole, is <paramref name="mark"/>'s in <paramref name="version"/>, is kept under
    /// <paramref name="key"/> and parses to its end. A missing file is false alone; an unreadable, damaged or foreign one
    /// logs that <paramref name="what"/> are <paramref name="redone"/>, a stale or unparsable one logs <paramref name="stale"/>.
    /// The file is read in chunks, never held whole.
    /// </summary>
    public static bool TryRead(string path, ReadOnlySpan<byte> mark, int version, ReadOnlySpan<byte> key, string what, string redone, string stale,
        Func<BinaryReader, long, bool> parse)
    {
        if (!TryOpen(path, mark, what, redone, out var file, out var length))
        {
            return false;
        }

        bool parsed;
        using (file)
        {
            parsed = TryParse(file, length, mark.Length, version, key, parse);
        }

        if (!parsed)
        {
            Log.Message(stale);
        }

        return parsed;
    }

    /// <summary>
    /// Keeps what <paramref name="write"/> writes after the mark, format version and key, with the checksum, at
    /// <paramref name="path"/>; a failure is logged, naming what the next start then <paramref name="redoes"/>.
    /// </summary>
    public static void TryWrite(string path, ReadOnlySpan<byte> mark, int version, ReadOnlySpan<byte> key, Action<BinaryWriter> write, string what, string redoes)
    {
        // Each writer has a file of its own: two games starting on one data folder never write into the same one.
        var temporary = path + "." + System.Environment.ProcessId + "-" + Interlocked.Increment(ref _writes) + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, CHUNK_LENGTH))
            {
                using var body = new HashingStream(stream);
                using (var writer = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
                {
                    writer.Write(mark);
                    writer.Write(version);
                    writer.Write(key);
                    write(writer);
                }

                stream.Write(body.Checksum());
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

    private static bool TryParse(Stream file, long length, int markLength, int version, ReadOnlySpan<byte> key, Func<BinaryReader, long, bool> parse)
    {
        try
        {
            using var reader = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
            reader.ReadBytes(markLength);
            if (reader.ReadInt32() != version || !reader.ReadBytes(key.Length).AsSpan().SequenceEqual(key))
            {
                return false;
            }

            return parse(reader, length) && file.Position == length;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// The file, open at its start, and the length of its body (all before the checksum) when it is whole and starts
    /// with <paramref name="mark"/>; false for a missing file, and with a log line for one that is unreadable, damaged
    /// or foreign.
    /// </summary>
    private static bool TryOpen(string path, ReadOnlySpan<byte> mark, string what, string redone, [NotNullWhen(true)] out Stream? body, out long length)
    {
        body = null;
        length = 0;
        FileStream? file = null;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, CHUNK_LENGTH);
            length = file.Length - CHECKSUM_LENGTH;
            if (length >= mark.Length && IsWhole(file, mark, length))
            {
                file.Position = 0;
                body = file;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            Log.Warning($"The kept {what} could not be read ({e.Message}); they are {redone} again.");
            return false;
        }

        file?.Dispose();
        Log.Warning($"The kept {what} in {path} are damaged or not the game's; they are {redone} again.");
        return false;
    }

    /// <summary>Whether the file starts with <paramref name="mark"/> and its last bytes are the checksum of the <paramref name="length"/> before them.</summary>
    private static bool IsWhole(FileStream file, ReadOnlySpan<byte> mark, long length)
    {
        Span<byte> start = stackalloc byte[mark.Length];
        file.ReadExactly(start);
        if (!start.SequenceEqual(mark))
        {
            return false;
        }

        file.Position = 0;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var chunk = ArrayPool<byte>.Shared.Rent(CHUNK_LENGTH);
        try
        {
            for (var left = length; left > 0;)
            {
                var read = file.Read(chunk, 0, (int)Math.Min(chunk.Length, left));
                if (read == 0)
                {
                    return false;
                }

                hash.AppendData(chunk, 0, read);
                left -= read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        Span<byte> stored = stackalloc byte[CHECKSUM_LENGTH];
        file.ReadExactly(stored);
        return hash.GetHashAndReset().AsSpan().SequenceEqual(stored);
    }
}
