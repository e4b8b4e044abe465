namespace Ovra.EndToEnd.Tests;

/// <summary>Photo mode's "Blur the distance": with it on, the far island loses its sharp edges.</summary>
[Collection(WindowCollection.NAME)]
public sealed class PhotoModeWindowTests(VirtualDisplay display)
{
    // The top of the picture: the far side of the island and the sea behind it, away from where the camera focuses.
    private const double DISTANCE_BAND = 0.3;

    // A step in green between neighbouring pixels that only a sharp edge makes; the sea's shading is far smoother.
    private const int SHARP_STEP = 12;

    [WindowFact]
    public void Blurring_the_distance_takes_most_of_the_edge_contrast_out_of_the_far_island()
    {
        using var run = new ScriptedRun(display, "photo");
        string sharp = run.File("sharp.png"), blurred = run.File("blurred.png");

        var log = run.Play(false,
            "--wait-playing",
            "--press", "Escape@+2",
            "--click", "Photo Mode@+10",
            "--click", "Hide UI@+20",
            "--capture-at", sharp + "@+30",
            "--press", "Escape@+2",
            "--click", "Toggle photo_mode_depth_of_field/Box@+20",
            "--click", "Hide UI@+20",
            "--capture-at", blurred + "@+60");
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        int off = SharpEdges(PngImage.Load(sharp)), on = SharpEdges(PngImage.Load(blurred));
        Assert.True(off > 300, $"The distance shows only {off} sharp edge pixels to blur.");
        Assert.True(on * 2 < off, $"The distance keeps its edges with the blur on: {off} sharp edge pixels, then {on}.");
    }

    /// <summary>The pixels of the top band whose green differs from their left neighbour's by a sharp edge's step.</summary>
    private static int SharpEdges(PngImage image)
    {
        var edges = 0;
        for (var y = 0; y < (int)(image.Height * DISTANCE_BAND); y++)
        {
            for (var x = 1; x < image.Width; x++)
            {
                edges += Math.Abs(image.Pixel(x, y).G - image.Pixel(x - 1, y).G) >= SHARP_STEP ? 1 : 0;
            }
        }

        return edges;
    }
}
