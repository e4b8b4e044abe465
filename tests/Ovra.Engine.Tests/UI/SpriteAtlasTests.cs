/*
 * Covers how atlas pages and their textures give up pixels once a backend has them. A page's
 * pixels can be released, after which new sprites on it arrive as patches instead of being written
 * into the page. The first two tests go through SpriteAtlas, the others use UiTexture directly to
 * pin down its rules on release, patches and render targets.
 */
using Ovra.Engine.UI;

namespace Ovra.Engine.Tests.UI;

public class SpriteAtlasTests
{
    [Fact]
    public void A_full_page_is_sealed_when_the_next_opens_and_a_released_page_keeps_no_pixels()
    {
        var atlas = new SpriteAtlas();
        // Two sprites of this size do not fit on one page, so adding the second forces a new page
        // and seals the first.
        var first = atlas.Add("first", 1000, 600, static (_, _) => new Color32(10, 20, 30, 255));
        var second = atlas.Add("second", 1000, 600, static (_, _) => new Color32(40, 50, 60, 255));

        Assert.Equal(2, atlas.Pages.Count);
        Assert.True(first.Texture.IsSealed);
        Assert.False(second.Texture.IsSealed);
        Assert.True(second.Texture.MayRelease);
        Assert.Equal(new Color32(40, 50, 60, 255), second.Texture.GetPixel(5, 5));

        first.Texture.ReleasePixels();

        Assert.True(first.Texture.IsReleased);
        Assert.Empty(first.Texture.Pixels);
        Assert.Throws<InvalidOperationException>(() => first.Texture.GetPixel(5, 5));
        Assert.Same(first, atlas.Get("first"));
        var third = atlas.Add("third", 100, 100, static (_, _) => default);
        // Releasing the first page leaves the second open, and small sprites continue to fill it.
        Assert.Same(second.Texture, third.Texture);
    }

    [Fact]
    public void A_sprite_added_to_a_page_the_backend_took_arrives_as_a_patch_for_the_backend_to_upload()
    {
        var atlas = new SpriteAtlas();
        var first = atlas.Add("first", 10, 10, static (_, _) => new Color32(1, 2, 3, 255));
        var page = first.Texture;
        Assert.True(page.MayRelease);
        Assert.False(page.IsSealed);

        page.ReleasePixels();
        // The version has to grow with a patch even though the page itself holds no pixels any
        // more.
        var before = page.Version;
        var second = atlas.Add("second", 3, 2, static (x, y) => new Color32((byte)x, (byte)y, 9, 255));

        Assert.Same(page, second.Texture);
        Assert.True(page.Version > before);
        var patch = Assert.Single(page.Patches);
        Assert.Equal(((int)second.PixelRect.X, (int)second.PixelRect.Y, 3, 2), (patch.X, patch.Y, patch.Width, patch.Height));
        // Patch pixels are stored row by row, 3 wide, so index 1 × 3 + 2 = 5 is x = 2, y = 1,
        // which the fill function colours (2, 1, 9).
        Assert.Equal(new Color32(2, 1, 9, 255), patch.Pixels[(1 * 3) + 2]);
        Assert.Empty(page.Pixels);

        // Clearing drops the pending uploads but not the sprite, which the atlas still returns.
        page.ClearPatches();
        Assert.Empty(page.Patches);
        Assert.Same(second, atlas.Get("second"));
    }

    [Fact]
    public void Only_a_released_texture_that_takes_patches_takes_one_and_only_where_it_fits()
    {
        var plain = new UiTexture(8, 8);
        Assert.False(plain.MayRelease);
        Assert.Throws<InvalidOperationException>(plain.ReleasePixels);
        Assert.Throws<InvalidOperationException>(() => plain.Patch(0, 0, 1, 1, new Color32[1]));

        var page = new UiTexture(8, 8) { TakesPatches = true };
        // Taking patches is not enough: until its pixels are released, the texture refuses them.
        Assert.Throws<InvalidOperationException>(() => page.Patch(0, 0, 1, 1, new Color32[1]));
        page.ReleasePixels();
        // A 3-wide patch at 6 would reach 9 on an 8-wide texture. The next call fails because 2x2
        // needs four pixels and gets three, while 2x2 at 6 ends exactly at 8 and is accepted.
        Assert.Throws<ArgumentException>(() => page.Patch(6, 6, 3, 3, new Color32[9]));
        Assert.Throws<ArgumentException>(() => page.Patch(0, 0, 2, 2, new Color32[3]));
        page.Patch(6, 6, 2, 2, new Color32[4]);
        Assert.Single(page.Patches);
    }

    [Fact]
    public void A_picture_of_a_render_target_holds_no_pixels()
    {
        // Width and height come from the arguments, since there are no pixels to derive them from.
        var picture = UiTexture.Rendered(new object(), 256, 256, "target");

        Assert.Empty(picture.Pixels);
        Assert.Equal((256, 256), (picture.Width, picture.Height));
    }
}
