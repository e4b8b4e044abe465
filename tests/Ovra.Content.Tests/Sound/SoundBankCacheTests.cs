using System.Runtime.Versioning;
using System.Security.Cryptography;
using Ovra.Content.Sound;
using Ovra.Engine.Audio;
using Ovra.Engine.Platform;

namespace Ovra.Content.Tests.Sound;

/// <summary>
/// The sounds kept in the data folder: a later start takes them without synthesizing, a file of another build, a
/// damaged or a foreign one is synthesized afresh with a log line, and a place that cannot be written only costs a
/// synthesis. A synthesis always writes the file, so a file left as it was (its write time kept) tells that the kept
/// sounds were taken.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class SoundBankCacheTests : IDisposable
{
    private static readonly DateTime Past = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // Where the key sits in the file: after the eight-byte mark and the format number.
    private const int KEY_OFFSET = 12;

    private static readonly Lazy<SoundBank> Synthesized = new(SoundBank.Build);

    private readonly ContentFixture _data = new();
    private readonly List<(LogLevel Level, string Text)> _logged = [];

    public SoundBankCacheTests() => Log.OnLogged += OnLogged;

    private string CacheFile => Path.Combine(_data.Root, SoundBankCache.FILE_NAME);

    public void Dispose()
    {
        Log.OnLogged -= OnLogged;
        foreach (var folder in new[] { _data.Root, Path.Combine(_data.Root, "Cache") })
        {
            if (Directory.Exists(folder))
            {
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        _data.Dispose();
    }

    [Fact]
    public void A_later_start_takes_the_kept_sounds_and_they_are_the_synthesized_ones()
    {
        // A fresh data folder: the cache folder does not exist yet.
        AssertSame(Synthesized.Value, SoundBank.LoadOrBuild(CacheFile));
        Assert.True(File.Exists(CacheFile));
        File.SetLastWriteTimeUtc(CacheFile, Past);

        var kept = SoundBank.LoadOrBuild(CacheFile);

        Assert.Equal(Past, File.GetLastWriteTimeUtc(CacheFile));
        AssertSame(Synthesized.Value, kept);
        Assert.DoesNotContain(_logged, static l => l.Text.Contains("kept sounds", StringComparison.Ordinal));
    }

    [Fact]
    public void A_first_start_has_every_clip_at_its_length_at_once_and_keeps_them_only_once_all_are_synthesized()
    {
        var prepared = SoundBank.LoadOrPrepare(CacheFile);
        var declared = prepared.Clips.Select(c => Form(prepared, c)).ToList();

        // Every clip is there by name, channels, rate and length before the long ones have their samples.
        Assert.Equal(Synthesized.Value.Clips.Select(c => Form(Synthesized.Value, c)), declared);
        string[] late = [SoundNames.Music(0), SoundNames.MUSIC_STINGER, SoundNames.Ambience(SoundBank.Biomes[0], false), SoundNames.WEATHER_STORM, SoundNames.TRAVEL_LOOP];
        Assert.All(late, name => Assert.False(prepared.Get(name).HasSamples, name));
        Assert.True(prepared.Get(SoundNames.MENU_CLICK).HasSamples);
        // A game closed now keeps nothing, and the next start prepares them again.
        Assert.False(prepared.IsComplete);
        Assert.False(File.Exists(CacheFile));
        Assert.False(SoundBank.LoadOrPrepare(CacheFile).IsComplete);

        prepared.StartSynthesis();
        prepared.Finish();

        Assert.True(prepared.IsComplete);
        Assert.Equal(declared, prepared.Clips.Select(c => Form(prepared, c)));
        Assert.All(prepared.Clips, static c => Assert.Equal(c.Samples * c.Channels, c.GetHeldSamples().Length));
        AssertSame(Synthesized.Value, prepared);
        File.SetLastWriteTimeUtc(CacheFile, Past);
        var kept = SoundBank.LoadOrBuild(CacheFile);
        Assert.Equal(Past, File.GetLastWriteTimeUtc(CacheFile));
        AssertSame(Synthesized.Value, kept);
    }

    public static TheoryData<string> Damages => new() { "another build", "one byte changed", "cut short", "empty", "foreign file", "longer" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_stale_damaged_or_foreign_file_is_never_used_and_is_written_anew(string damage)
    {
        SoundBank.LoadOrBuild(CacheFile);
        var bytes = File.ReadAllBytes(CacheFile);
        File.WriteAllBytes(CacheFile, damage switch
        {
            "another build" => OfAnotherBuild(bytes),
            // A sample deep in the file, where only the checksum can tell.
            "one byte changed" => bytes.Select((b, i) => i == bytes.Length / 2 ? (byte)(b ^ 0x40) : b).ToArray(),
            "cut short" => bytes[..(bytes.Length - 1000)],
            "empty" => [],
            "foreign file" => "OVRASND1 is how this text starts, and nothing else about it fits"u8.ToArray(),
            _ => [.. bytes, 0],
        });
        File.SetLastWriteTimeUtc(CacheFile, Past);
        lock (_logged)
        {
            _logged.Clear();
        }

        var bank = SoundBank.LoadOrBuild(CacheFile);

        AssertSame(Synthesized.Value, bank);
        Assert.Contains(_logged, static l => l.Text.Contains("kept sounds", StringComparison.Ordinal) && l.Text.Contains("synthesized again", StringComparison.Ordinal));
        Assert.NotEqual(Past, File.GetLastWriteTimeUtc(CacheFile));
        File.SetLastWriteTimeUtc(CacheFile, Past);
        SoundBank.LoadOrBuild(CacheFile);
        Assert.Equal(Past, File.GetLastWriteTimeUtc(CacheFile));
    }

    public static TheoryData<string> Unwritable => new() { "a file where the folder is", "a folder where the file is", "a read-only data folder" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_place_that_cannot_be_written_still_gives_the_synthesized_sounds(string place)
    {
        switch (place)
        {
            case "a file where the folder is":
                File.WriteAllText(Path.Combine(_data.Root, "Cache"), "not a folder");
                break;
            case "a folder where the file is":
                Directory.CreateDirectory(CacheFile);
                break;
            default:
                File.SetUnixFileMode(_data.Root, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
        }

        var bank = SoundBank.LoadOrBuild(CacheFile);

        AssertSame(Synthesized.Value, bank);
        // The superuser writes into a read-only folder all the same; anyone else is told the sounds were not kept.
        Assert.True(File.Exists(CacheFile) || _logged.Exists(static l => l.Level == LogLevel.Warning && l.Text.Contains("could not be kept", StringComparison.Ordinal)));
        Assert.Empty(Directory.EnumerateFiles(_data.Root, "*.tmp", SearchOption.AllDirectories));
    }

    private void OnLogged(LogLevel level, string text)
    {
        lock (_logged)
        {
            _logged.Add((level, text));
        }
    }

    // The file as another build of the game would have left it: a sound checksum over another key.
    private static byte[] OfAnotherBuild(byte[] bytes)
    {
        var result = bytes.ToArray();
        result[KEY_OFFSET] ^= 0xFF;
        var body = result.AsSpan(0, result.Length - SHA256.HashSizeInBytes);
        SHA256.HashData(body, result.AsSpan(body.Length));
        return result;
    }

    private static (string Name, int Channels, int Frequency, int Samples, bool Loop) Form(SoundBank bank, AudioClip clip) =>
        (clip.Name, clip.Channels, clip.Frequency, clip.Samples, bank.IsLoop(clip));

    private static void AssertSame(SoundBank expected, SoundBank actual)
    {
        Assert.Equal(expected.Clips.Select(static c => c.Name), actual.Clips.Select(static c => c.Name));
        for (var i = 0; i < expected.Clips.Count; i++)
        {
            AudioClip want = expected.Clips[i], got = actual.Clips[i];
            Assert.Equal((want.Channels, want.Frequency, want.SampleScale, expected.IsLoop(want)), (got.Channels, got.Frequency, got.SampleScale, actual.IsLoop(got)));
            Assert.True(want.GetHeldSamples().SequenceEqual(got.GetHeldSamples()), want.Name + " differs from the synthesized clip");
        }
    }
}
