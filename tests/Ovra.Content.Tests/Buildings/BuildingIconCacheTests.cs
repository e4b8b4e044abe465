using System.Numerics;
using System.Security.Cryptography;
using Ovra.Buildings;
using Ovra.Content.Art.Icons;
using Ovra.Content.Loading;
using Ovra.Engine;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.UI;

namespace Ovra.Content.Tests.Buildings;

/// <summary>
/// The building icons kept in the data folder: a later start takes them without drawing, changed content draws them
/// afresh, and a file that is damaged, foreign or unwritable only costs a redraw. A drawing always writes the file, so
/// a file left as it was (its write time kept) tells that the kept icons were taken.
/// </summary>
public sealed class BuildingIconCacheTests : IDisposable
{
    private static readonly DateTime Past = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly Lazy<(AssetDatabase Content, Dictionary<string, Color32[]> Drawn)> Shared = new(() =>
    {
        var content = AssetDatabase.Load(ContentFixture.RepositoryContent());
        return (content, PixelsOf(BuildingIcons.Draw(content)));
    });

    private readonly ContentFixture _data = new();

    private string CacheFile => Path.Combine(_data.Root, BuildingIconCache.FILE_NAME);

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_later_start_takes_the_kept_icons_and_they_are_the_drawn_ones()
    {
        var (content, drawn) = Shared.Value;
        BuildingIcons.LoadOrDraw(content, CacheFile);
        Assert.True(File.Exists(CacheFile));
        File.SetLastWriteTimeUtc(CacheFile, Past);

        // The same content loaded again, as the next start loads it.
        var kept = BuildingIcons.LoadOrDraw(AssetDatabase.Load(ContentFixture.RepositoryContent()), CacheFile);

        Assert.Equal(Past, File.GetLastWriteTimeUtc(CacheFile));
        AssertSame(drawn, PixelsOf(kept));
    }

    [Fact]
    public void Changed_content_draws_afresh_and_keeps_the_new_icons()
    {
        var content = AssetDatabase.Load(ContentFixture.RepositoryContent());
        var before = PixelsOf(BuildingIcons.LoadOrDraw(content, CacheFile));
        File.SetLastWriteTimeUtc(CacheFile, Past);

        // One type's art is changed: its shape turns over, as an edited template would give.
        var type = content.GetAll<BuildingSetting>().First(t => t.ArtPrefabs.Length > 0);
        var art = new List<MeshRenderer>();
        type.ArtPrefabs[0].GetComponentsInChildren(art, includeInactive: true);
        var mesh = art.First(r => r.Mesh != null).Mesh!;
        var authored = mesh.Vertices;
        mesh.Vertices = authored.Select(v => new Vector3(v.X, -v.Y, v.Z)).ToArray();
        try
        {
            var after = PixelsOf(BuildingIcons.LoadOrDraw(content, CacheFile));

            Assert.NotEqual(Past, File.GetLastWriteTimeUtc(CacheFile));
            Assert.False(before[type.AssetName].AsSpan().SequenceEqual(after[type.AssetName]));
            AssertSame(PixelsOf(BuildingIcons.Draw(content)), after);

            // The next start of the changed content takes what was kept.
            File.SetLastWriteTimeUtc(CacheFile, Past);
            BuildingIcons.LoadOrDraw(content, CacheFile);
            Assert.Equal(Past, File.GetLastWriteTimeUtc(CacheFile));
        }
        finally
        {
            // Art meshes may be shared between loads of the content.
            mesh.Vertices = authored;
        }
    }

    public static TheoryData<string> Damages => new() { "other content", "one byte changed", "cut short", "empty", "foreign file", "longer" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_file_is_never_used_and_is_written_anew(string damage)
    {
        var (content, drawn) = Shared.Value;
        BuildingIcons.LoadOrDraw(content, CacheFile);
        var bytes = File.ReadAllBytes(CacheFile);
        File.WriteAllBytes(CacheFile, damage switch
        {
            "other content" => UnderAnotherKey(bytes),
            // A pixel of an icon deep in the file, where only the checksum can tell.
            "one byte changed" => bytes.Select((b, i) => i == bytes.Length / 2 ? (byte)(b ^ 0x40) : b).ToArray(),
            "cut short" => bytes[..(bytes.Length - 1000)],
            "empty" => [],
            "foreign file" => "OVRAICON is how this text starts, and nothing else about it fits"u8.ToArray(),
            _ => [.. bytes, 0],
        });
        File.SetLastWriteTimeUtc(CacheFile, Past);
        var logged = new List<string>();
        void OnLogged(LogLevel level, string text)
        {
            lock (logged)
            {
                logged.Add(text);
            }
        }

        Log.OnLogged += OnLogged;
        BuildingIconImages icons;
        try
        {
            icons = BuildingIcons.LoadOrDraw(content, CacheFile);
        }
        finally
        {
            Log.OnLogged -= OnLogged;
        }

        AssertSame(drawn, PixelsOf(icons));
        Assert.Contains(logged, static l => l.StartsWith("The kept building icons", StringComparison.Ordinal) && l.EndsWith("they are drawn again.", StringComparison.Ordinal));
        Assert.NotEqual(Past, File.GetLastWriteTimeUtc(CacheFile));
        File.SetLastWriteTimeUtc(CacheFile, Past);
        BuildingIcons.LoadOrDraw(content, CacheFile);
        Assert.Equal(Past, File.GetLastWriteTimeUtc(CacheFile));
    }

    [Fact]
    public void A_place_that_cannot_be_written_still_gives_the_drawn_icons()
    {
        var (content, drawn) = Shared.Value;
        // The cache folder's place is taken by a file.
        File.WriteAllText(Path.Combine(_data.Root, "Cache"), "not a folder");

        AssertSame(drawn, PixelsOf(BuildingIcons.LoadOrDraw(content, CacheFile)));
        Assert.False(Directory.Exists(Path.Combine(_data.Root, "Cache")));
    }

    // The file as other content would have left it: a sound checksum over another key (after the mark and the format number).
    private static byte[] UnderAnotherKey(byte[] bytes)
    {
        var result = bytes.ToArray();
        result[12] ^= 0xFF;
        var body = result.AsSpan(0, result.Length - SHA256.HashSizeInBytes);
        SHA256.HashData(body, result.AsSpan(body.Length));
        return result;
    }

    private static Dictionary<string, Color32[]> PixelsOf(BuildingIconImages images)
    {
        var atlas = new SpriteAtlas();
        BuildingIcons.Apply(images, atlas);
        var result = new Dictionary<string, Color32[]>(StringComparer.Ordinal);
        foreach (var type in images.Types)
        {
            result[type.AssetName] = [.. Pixels(type.Icon!), .. Pixels(type.HighlightIcon!)];
        }

        return result;
    }

    private static IEnumerable<Color32> Pixels(Sprite sprite)
    {
        var rect = sprite.PixelRect;
        for (var y = 0; y < (int)rect.Height; y++)
        {
            for (var x = 0; x < (int)rect.Width; x++)
            {
                yield return sprite.Texture.Pixels[(((int)rect.Y + y) * sprite.Texture.Width) + (int)rect.X + x];
            }
        }
    }

    private static void AssertSame(Dictionary<string, Color32[]> expected, Dictionary<string, Color32[]> actual)
    {
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        foreach (var (name, pixels) in expected)
        {
            Assert.True(pixels.AsSpan().SequenceEqual(actual[name]), $"{name}'s icon differs");
        }
    }
}
