using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Ovra.Content.Hosting;
using Ovra.Engine.Audio;

namespace Ovra.Content.Sound;

/// <summary>
/// The synthesized sounds kept in the data folder between starts, so that only the first start after a new build
/// synthesizes them. The sounds are made by code alone, so the file is keyed by the build of the synthesis code and
/// of the clips' sample form: another build synthesizes afresh. A file that is damaged, foreign, of another format or
/// of another build is never used: the sounds are synthesized and the file written anew.
/// </summary>
public static class SoundBankCache
{
    /// <summary>Where the game keeps the sounds, under its data folder.</summary>
    public const string FILE_NAME = "Cache/SoundBank.bin";

    private const int FORMAT_VERSION = 1;
    private static readonly byte[] Magic = "OVRASND1"u8.ToArray();

    private const string WHAT = "sounds";

    /// <summary>The key of the bank this build synthesizes: the synthesis code and the clip's sample form.</summary>
    internal static byte[] CurrentKey()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(typeof(SoundBank).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        hash.AppendData(typeof(AudioClip).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        return hash.GetHashAndReset();
    }

    /// <summary>The kept clips with their loop marks, when the file holds a whole bank under <paramref name="key"/>; false for a missing, damaged, foreign or stale file.</summary>
    internal static bool TryRead(string path, byte[] key, out List<(AudioClip Clip, bool Loop)> clips)
    {
        var read = new List<(AudioClip Clip, bool Loop)>();
        bool kept = KeptFile.TryRead(path, Magic, FORMAT_VERSION, key, WHAT, "synthesized",
            "The kept sounds are of another build of the game; they are synthesized again.", (reader, length) => TryParse(reader, length, read));
        clips = kept ? read : [];
        return kept;
    }

    internal static void TryWrite(string path, byte[] key, SoundBank bank) => KeptFile.TryWrite(path, Magic, FORMAT_VERSION, key, writer => Write(writer, bank), WHAT, "synthesizes");

    private static void Write(BinaryWriter writer, SoundBank bank)
    {
        writer.Write(bank.Clips.Count);
        foreach (var clip in bank.Clips)
        {
            var samples = clip.GetHeldSamples();
            writer.Write(clip.Name);
            writer.Write(bank.IsLoop(clip));
            writer.Write(clip.Channels);
            writer.Write(clip.Frequency);
            writer.Write(clip.SampleScale);
            writer.Write(samples.Length);
            writer.Write(MemoryMarshal.AsBytes(samples));
        }
    }

    private static bool TryParse(BinaryReader reader, long length, List<(AudioClip Clip, bool Loop)> clips)
    {
        var file = reader.BaseStream;
        var count = reader.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            var loop = reader.ReadBoolean();
            var channels = reader.ReadInt32();
            var frequency = reader.ReadInt32();
            var scale = reader.ReadSingle();
            var sampleCount = reader.ReadInt32();
            if (sampleCount < 0 || (long)sampleCount * sizeof(short) > length - file.Position)
            {
                return false;
            }

            var samples = new short[sampleCount];
            var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
            if (file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) != bytes.Length)
            {
                return false;
            }

            clips.Add((AudioClip.FromHeldSamples(name, samples, scale, channels, frequency), loop));
        }

        return true;
    }
}
