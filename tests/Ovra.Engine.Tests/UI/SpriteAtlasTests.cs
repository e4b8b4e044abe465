using Ovra.Engine.UI;

namespace Ovra.Engine.Tests.UI;

public class SpriteAtlasTests
{
    [Fact]
    public void A_full_page_is_sealed_when_the_next_opens_and_only_a_sealed_page_gives_up_its_pixels()
    {
        var atlas = new SpriteAtlas();
        var first = atlas.Add("first", 1000, 600, static (_, _) => new Color32(10, 20, 30, 255));
        var second = atlas.Add("second", 1000, 600, static (_, _) => new Color32(40, 50, 60, 255));

        Assert.Equal(2, atlas.Pages.Count);
        Assert.True(first.Texture.IsSealed);
        Assert.False(second.Texture.IsSealed);
        Assert.Throws<InvalidOperationException>(second.Texture.ReleasePixels);
        Assert.Equal(new Color32(40, 50, 60, 255), second.Texture.GetPixel(5, 5));

        first.Texture.ReleasePixels();

        Assert.True(first.Texture.IsReleased);
        Assert.Empty(first.Texture.Pixels);
        Assert.Throws<InvalidOperationException>(() => first.Texture.GetPixel(5, 5));
        Assert.Same(first, atlas.Get("first"));
        var third = atlas.Add("third", 100, 100, static (_, _) => default);
        Assert.Same(second.Texture, third.Texture);
    }

    [Fact]
    public void A_picture_of_a_render_target_holds_no_pixels()
    {
        var picture = UiTexture.Rendered(new object(), 256, 256, "target");

        Assert.Empty(picture.Pixels);
        Assert.Equal((256, 256), (picture.Width, picture.Height));
    }
}
