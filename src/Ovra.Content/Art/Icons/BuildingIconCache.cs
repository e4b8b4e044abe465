using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Ovra.Buildings;
using Ovra.Content.Hosting;
using Ovra.Engine;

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
        var icons = new Color32[types.Count][];
        var highlights = new Color32[types.Count][];
        bool kept = KeptFile.TryRead(path, Magic, FORMAT_VERSION, key, WHAT, "drawn",
            "The kept building icons are of other content or another build; they are drawn again.", (reader, _) => TryParse(reader, types, icons, highlights));
        images = kept ? new BuildingIconImages(types, icons, highlights) : null!;
        return kept;
    }

    /// <summary>Keeps the icons for the next start. A file that cannot be written costs only a redraw then.</summary>
    internal static void TryWrite(string path, byte[] key, BuildingIconImages images) => KeptFile.TryWrite(path, Magic, FORMAT_VERSION, key, writer => Write(writer, images), WHAT, "draws");

    private static void Write(BinaryWriter writer, BuildingIconImages images)
    {
        writer.Write(BuildingIcons.ICON_SIZE);
        writer.Write(images.Types.Count);
        for (var i = 0; i < images.Types.Count; i++)
        {
            writer.Write(images.Types[i].AssetName);
            writer.Write(MemoryMarshal.AsBytes(images.Icons[i].AsSpan()));
            writer.Write(MemoryMarshal.AsBytes(images.Highlights[i].AsSpan()));
        }
    }

    private static bool TryParse(BinaryReader reader, IReadOnlyList<BuildingSetting> types, Color32[][] icons, Color32[][] highlights)
    {
        if (reader.ReadInt32() != BuildingIcons.ICON_SIZE || reader.ReadInt32() != types.Count)
        {
            return false;
        }

        var pixels = BuildingIcons.ICON_SIZE * BuildingIcons.ICON_SIZE;
        for (var i = 0; i < types.Count; i++)
        {
            if (reader.ReadString() != types[i].AssetName
                || !TryReadPixels(reader, pixels, out icons[i])
                || !TryReadPixels(reader, pixels, out highlights[i]))
            {
                return false;
            }
        }

        return true;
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
