using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Ovra.Buildings;
using Ovra.Content.Hosting;
using Ovra.Engine;
using Ovra.Engine.Platform;

namespace Ovra.Content.Art.Icons;

/// <summary>
/// The building icons kept in the data folder between starts, so that only the first start after a change draws them.
/// The file is keyed by a hash of everything the drawing reads (each type's name, colours, meshes and their placement)
/// and of the build of the drawing code, so changed content or a new build draws afresh. A file that is damaged,
/// foreign, of another format or of other content is never used: the icons are drawn and the file written anew.
/// </summary>
public static class BuildingIconCache
{
    /// <summary>Where the game keeps the icons, under its data folder.</summary>
    public const string FILE_NAME = "Cache/BuildingIcons.bin";

    private const int FORMAT_VERSION = 1;
    private const int KEY_LENGTH = SHA256.HashSizeInBytes;
    private static readonly byte[] Magic = "OVRAICON"u8.ToArray();

    private const string WHAT = "building icons";

    /// <summary>The key of the icons drawn from these sources: equal keys draw equal icons.</summary>
    internal static byte[] KeyOf(BuildingIconSources sources)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The drawing code and the art builders live in this assembly: another build of it may draw otherwise.
        hash.AppendData(typeof(BuildingIconCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        Append(hash, BuildingIcons.ICON_SIZE);
        Append(hash, sources.Types.Count);
        for (var i = 0; i < sources.Types.Count; i++)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(sources.Types[i].AssetName));
            var (rim, light, accent) = sources.Looks[i];
            Append(hash, rim);
            Append(hash, light);
            Append(hash, accent);
            var shape = sources.Shapes[i];
            Append(hash, shape.Count);
            foreach (var (mesh, placement) in shape)
            {
                Append(hash, placement);
                Append(hash, mesh.Vertices.Length);
                hash.AppendData(MemoryMarshal.AsBytes(mesh.Vertices.AsSpan()));
                Append(hash, mesh.Colors.Length);
                hash.AppendData(MemoryMarshal.AsBytes(mesh.Colors.AsSpan()));
                Append(hash, mesh.Indices.Length);
                hash.AppendData(MemoryMarshal.AsBytes(mesh.Indices.AsSpan()));
            }
        }

        return hash.GetHashAndReset();
    }

    /// <summary>The kept icons of <paramref name="types"/>, when the file holds them under <paramref name="key"/>; false, with a log line, for a damaged, foreign or stale file, and for a missing one.</summary>
    internal static bool TryRead(string path, byte[] key, IReadOnlyList<BuildingSetting> types, out BuildingIconImages images)
    {
        images = null!;
        if (!KeptFile.TryRead(path, Magic, WHAT, "drawn", out var file, out var length))
        {
            return false;
        }

        bool parsed;
        Color32[][] icons;
        Color32[][] highlights;
        using (file)
        {
            parsed = TryParse(file, length, key, types, out icons, out highlights);
        }

        if (!parsed)
        {
            Log.Message("The kept building icons are of other content or another build; they are drawn again.");
            return false;
        }

        images = new BuildingIconImages(types, icons, highlights);
        return true;
    }

    /// <summary>Keeps the icons for the next start. A file that cannot be written costs only a redraw then.</summary>
    internal static void TryWrite(string path, byte[] key, BuildingIconImages images) => KeptFile.TryWrite(path, stream => Write(stream, key, images), WHAT, "draws");

    private static void Write(Stream stream, byte[] key, BuildingIconImages images)
    {
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(FORMAT_VERSION);
            writer.Write(key);
            writer.Write(BuildingIcons.ICON_SIZE);
            writer.Write(images.Types.Count);
            for (var i = 0; i < images.Types.Count; i++)
            {
                writer.Write(images.Types[i].AssetName);
                writer.Write(MemoryMarshal.AsBytes(images.Icons[i].AsSpan()));
                writer.Write(MemoryMarshal.AsBytes(images.Highlights[i].AsSpan()));
            }
        }
    }

    private static bool TryParse(Stream file, long length, byte[] key, IReadOnlyList<BuildingSetting> types, out Color32[][] icons, out Color32[][] highlights)
    {
        icons = [];
        highlights = [];
        try
        {
            using var reader = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
            reader.ReadBytes(Magic.Length);
            if (reader.ReadInt32() != FORMAT_VERSION
                || !reader.ReadBytes(KEY_LENGTH).AsSpan().SequenceEqual(key)
                || reader.ReadInt32() != BuildingIcons.ICON_SIZE
                || reader.ReadInt32() != types.Count)
            {
                return false;
            }

            var pixels = BuildingIcons.ICON_SIZE * BuildingIcons.ICON_SIZE;
            icons = new Color32[types.Count][];
            highlights = new Color32[types.Count][];
            for (var i = 0; i < types.Count; i++)
            {
                if (reader.ReadString() != types[i].AssetName
                    || !TryReadPixels(reader, pixels, out icons[i])
                    || !TryReadPixels(reader, pixels, out highlights[i]))
                {
                    return false;
                }
            }

            return reader.BaseStream.Position == length;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            return false;
        }
    }

    private static bool TryReadPixels(BinaryReader reader, int count, out Color32[] pixels)
    {
        pixels = new Color32[count];
        var bytes = MemoryMarshal.AsBytes(pixels.AsSpan());
        return reader.BaseStream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) == bytes.Length;
    }

    private static void Append(IncrementalHash hash, int value)
    {
        Span<byte> bytes = stackalloc byte[sizeof(int)];
        BitConverter.TryWriteBytes(bytes, value);
        hash.AppendData(bytes);
    }

    private static void Append(IncrementalHash hash, Color color) =>
        hash.AppendData(MemoryMarshal.AsBytes(new ReadOnlySpan<Color>(in color)));

    private static void Append(IncrementalHash hash, Matrix4x4 matrix) =>
        hash.AppendData(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in matrix)));
}
