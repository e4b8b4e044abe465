/*
 * Draws the icons of the repository's building types into one sprite atlas and checks the
 * resulting pixels. The drawing happens once, on first use, and the tests share its content and
 * atlas. One test applies a second load of the content to that same atlas, which must add no
 * sprites; the test for missing art uses an atlas of its own. Pixel and Pixels read a sprite
 * through its rectangle in the atlas texture.
 */
using Ovra.Buildings;
using Ovra.Content.Art.Icons;
using Ovra.Content.Loading;
using Ovra.Engine;
using Ovra.Engine.UI;

namespace Ovra.Content.Tests.Buildings;

public class BuildingIconTests
{
    private static readonly Lazy<(AssetDatabase Content, SpriteAtlas Atlas)> Drawn = new(() =>
    {
        var content = AssetDatabase.Load(ContentFixture.RepositoryContent());
        var atlas = new SpriteAtlas();
        BuildingIcons.Apply(content, atlas);
        return (content, atlas);
    });

    private static List<BuildingSetting> Types => Drawn.Value.Content.GetAll<BuildingSetting>();

    /// <summary>
    /// Turns a position inside the sprite into an index in the row-by-row atlas texture. For a
    /// sprite at (64, 0) in a texture 256 wide, pixel (2, 3) is at 3 * 256 + 64 + 2 = 834.
    /// </summary>
    private static Color32 Pixel(Sprite sprite, int x, int y) =>
        sprite.Texture.Pixels[(((int)sprite.PixelRect.Y + y) * sprite.Texture.Width) + (int)sprite.PixelRect.X + x];

    private static IEnumerable<Color32> Pixels(Sprite sprite)
    {
        for (var y = 0; y < (int)sprite.PixelRect.Height; y++)
        {
            for (var x = 0; x < (int)sprite.PixelRect.Width; x++)
            {
                yield return Pixel(sprite, x, y);
            }
        }
    }

    [Fact]
    public void Every_type_gets_its_four_sprites_from_the_atlas_and_masks_follow_the_icon_shape()
    {
        foreach (var type in Types)
        {
            var sprites = new[] { type.Icon, type.IconMask, type.HighlightIcon, type.HighlightMask };
            Assert.All(sprites, s => Assert.NotNull(s));
            Assert.Same(type.Icon, Drawn.Value.Atlas.Get(BuildingIcons.ICON_PREFIX + type.AssetName));

            var icon = Pixels(type.Icon!).ToList();
            var mask = Pixels(type.IconMask!).ToList();
            // Compared in pixel order, so the mask must repeat the icon's soft edges exactly, not
            // just its outline.
            Assert.Equal(icon.Select(p => p.A), mask.Select(p => p.A));
            Assert.All(mask, p => Assert.True(p.R == 255 && p.G == 255 && p.B == 255));

            // The building fills a good part of the icon and leaves the corners clear.
            var covered = icon.Count(p => p.A > 128);
            // Between a tenth and nine tenths: of 10000 pixels, 1000 to 9000 must be more than
            // half opaque.
            Assert.InRange(covered, icon.Count / 10, icon.Count * 9 / 10);
            Assert.Equal(0, Pixel(type.Icon!, 0, 0).A);

            // The highlight's rim is wider, so its shape covers more.
            Assert.True(Pixels(type.HighlightMask!).Count(p => p.A > 128) > covered, $"{type.AssetName}'s highlight is no larger than its icon");
        }
    }

    [Fact]
    public void Icons_are_never_pure_black_or_white_and_tell_the_types_apart()
    {
        var byImage = new Dictionary<string, string>();
        foreach (var type in Types)
        {
            var icon = Pixels(type.Icon!).ToList();
            // Only fully opaque pixels are judged, so clear or half-clear ones may hold black or
            // white.
            Assert.DoesNotContain(icon, p => p.A == 255 && ((p.R == 0 && p.G == 0 && p.B == 0) || (p.R == 255 && p.G == 255 && p.B == 255)));
            // Eight hex digits for each pixel make equal keys mean identical images; a single
            // differing pixel is enough to tell two types apart.
            var key = string.Concat(icon.Select(p => $"{p.R:x2}{p.G:x2}{p.B:x2}{p.A:x2}"));
            Assert.False(byImage.TryGetValue(key, out var twin), $"{type.AssetName} has the same icon as {twin}");
            byImage[key] = type.AssetName;
        }
    }

    [Fact]
    public void A_facade_is_left_out_of_the_icon_and_a_second_load_reuses_the_sprites()
    {
        // A separate load gives new BuildingSetting objects, so the shared sprite below can only
        // reach this cottage through the atlas.
        var content = AssetDatabase.Load(ContentFixture.RepositoryContent());
        var atlas = Drawn.Value.Atlas;
        var count = atlas.Count;
        var cottage = content.Find<BuildingSetting>("Cottage")!;
        Assert.True(cottage.HaveFacadeVariation);

        BuildingIcons.Apply(content, atlas);

        Assert.Equal(count, atlas.Count);
        Assert.Same(Drawn.Value.Content.Find<BuildingSetting>("Cottage")!.Icon, cottage.Icon);
    }

    [Fact]
    public void A_type_without_art_gets_a_plain_disc_instead_of_a_crash()
    {
        var atlas = new SpriteAtlas();
        var type = new BuildingSetting();

        BuildingIcons.Apply(type, null, atlas);

        // Icon, highlight and their two masks; the atlas started empty, so the count is this
        // type's alone.
        Assert.Equal(4, atlas.Count);
        Assert.True(Pixel(type.Icon!, BuildingIcons.ICON_SIZE / 2, BuildingIcons.ICON_SIZE / 2).A == 255);
        Assert.Equal(0, Pixel(type.Icon!, 0, 0).A);
    }
}
