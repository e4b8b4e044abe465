using Ovra.Content.Scenes;

namespace Ovra.EndToEnd.Tests;

/// <summary>What a captured frame of a running game must show, whatever the island's biome, weather or time of day.</summary>
internal static class WorldFrame
{
    /// <summary>The loading screen has gone and the island and sea give the picture real contrast.</summary>
    public static void AssertShowsTheWorld(PngImage image)
    {
        var loading = GameSceneBuilder.LoadingColor.ToColor32();
        var uncovered = 0;
        var sampled = 0;
        var darkest = 255.0;
        var brightest = 0.0;
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
            {
                var (r, g, b) = image.Pixel(x, y);
                sampled++;
                if (Math.Abs(r - loading.R) + Math.Abs(g - loading.G) + Math.Abs(b - loading.B) > 30)
                {
                    uncovered++;
                }

                var luminance = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
                darkest = Math.Min(darkest, luminance);
                brightest = Math.Max(brightest, luminance);
            }
        }

        Assert.True(uncovered > sampled / 2, $"The loading screen still covers the world: {uncovered} of {sampled} samples differ from it.");
        Assert.True(brightest - darkest > 40, $"The frame has no contrast (luminance {darkest:0} to {brightest:0}).");
    }
}
