using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Ovra.Content.Hosting;
using Ovra.Engine.Audio;
using Ovra.Engine.Platform;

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
    private const int KEY_LENGTH = SHA256.HashSizeInBytes;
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
        clips = [];
        if (!KeptFile.TryRead(path, Magic, WHAT, "synthesized", out var file, out var length))
        {
            return false;
        }

        bool parsed;
        using (file)
        {
            parsed = TryParse(file, length, key, clips);
        }

        if (!parsed)
        {
            clips = [];
            Log.Message("The kept sounds are of another build of the game; they are synthesized again.");
            return false;
        }

        return true;
    }

    /// <summary>Keeps the bank for the next start. A file that cannot be written costs only a synthesis then.</summary>
    internal static void TryWrite(string path, byte[] key, SoundBank bank) => KeptFile.TryWrite(path, stream => Write(stream, key, bank), WHAT, "synthesizes");

    private static void Write(Stream stream, byte[] key, SoundBank bank)
    {
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(FORMAT_VERSION);
            writer.Write(key);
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
    }

    private static bool TryParse(Stream file, long length, byte[] key, List<(AudioClip Clip, bool Loop)> clips)
    {
        try
        {
            using var reader = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
            reader.ReadBytes(Magic.Length);
            if (reader.ReadInt32() != FORMAT_VERSION || !reader.ReadBytes(KEY_LENGTH).AsSpan().SequenceEqual(key))
            {
                return false;
            }

            var count = reader.ReadInt32();
            for (var i = 0; i < count; i++)
            {
                var name = reader.ReadString();
                var loop = reader.ReadBoolean();
                var channels = reader.ReadInt32();
                var frequency = reader.ReadInt32();
                var scale = reader.ReadSingle();
                var sampleCount = reader.ReadInt32();
                if (sampleCount < 0 || (long)sampleCount * sizeof(short) > length - reader.BaseStream.Position)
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

            return reader.BaseStream.Position == length;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException)
        {
            return false;
        }
    }
}
