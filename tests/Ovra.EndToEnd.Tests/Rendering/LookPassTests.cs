namespace Ovra.EndToEnd.Tests.Rendering;

/// <summary>
/// The post-processing passes in a real window: the game's look check draws a floor meeting a wall on the left, far
/// black and white stripes on the right and a near red square, plainly, with ambient occlusion, with depth of
/// field focused near, through the interface blur, outlined and with a score-area disc on the floor; and on the
/// screen with a window shut and open.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class LookPassTests : IClassFixture<LookPassTests.LookCheckRun>
{
    // The floor meets the wall on this row of the 320 x 180 picture; rows well above and below are open.
    private const int CREASE_ROW = 110;

    private readonly LookCheckRun _run;
    private readonly VirtualDisplay _display;

    public LookPassTests(VirtualDisplay display, LookCheckRun run)
    {
        _display = display;
        _run = run;
    }

    [WindowFact]
    public void Ambient_occlusion_darkens_the_corner_and_leaves_open_surfaces_alone()
    {
        var plain = _run.Load(_display, "plain.png");
        var ao = _run.Load(_display, "ao.png");

        Assert.True(ao.Pixel(80, CREASE_ROW).G + 20 < plain.Pixel(80, CREASE_ROW).G, $"corner {plain.Pixel(80, CREASE_ROW)} -> {ao.Pixel(80, CREASE_ROW)}");
        Assert.InRange(ao.Pixel(80, 40).G - plain.Pixel(80, 40).G, -4, 4);
        Assert.InRange(ao.Pixel(80, 170).G - plain.Pixel(80, 170).G, -4, 4);
    }

    [WindowFact]
    public void Depth_of_field_softens_the_far_stripes_and_keeps_the_near_square_sharp()
    {
        var plain = _run.Load(_display, "plain.png");
        var dof = _run.Load(_display, "dof.png");

        Assert.True(Contrast(dof, 30, 170, 310) < Contrast(plain, 30, 170, 310) * 0.9, $"far stripes {Contrast(plain, 30, 170, 310)} -> {Contrast(dof, 30, 170, 310)}");
        Assert.Equal(plain.Pixel(203, 51), dof.Pixel(203, 51));
    }

    [WindowFact]
    public void A_score_area_disc_lying_on_the_floor_is_filled_evenly_not_cut_into_stripes_by_it()
    {
        var plain = _run.Load(_display, "plain.png");
        var area = _run.Load(_display, "area.png");

        // Down each column, runs of one to three rows where the floor shows through between rows the disc covers.
        int changed = 0, gaps = 0;
        for (int x = 0; x < area.Width; x++)
        {
            bool seen = false;
            int gap = 0;
            for (int y = 0; y < area.Height; y++)
            {
                var (a, b) = (plain.Pixel(x, y), area.Pixel(x, y));
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 6)
                {
                    gap++;
                    continue;
                }

                changed++;
                gaps += seen && gap is > 0 and <= 3 ? 1 : 0;
                seen = true;
                gap = 0;
            }
        }

        Assert.True(changed > 1000, $"the disc covers only {changed} pixels");
        Assert.True(gaps * 100 < changed, $"{gaps} thin gaps in the {changed} pixels the disc covers");
    }

    [WindowFact]
    public void The_interface_blur_is_a_smooth_downsampled_copy_that_differs_from_its_source()
    {
        var source = _run.Load(_display, "blurred-source.png");
        var blur = _run.Load(_display, "blur.png");

        Assert.Equal((160, 90), (blur.Width, blur.Height));
        Assert.True(Contrast(blur, 15, 85, 155) * 2 < Contrast(source, 30, 170, 310) / 2, "the stripes are not blurred away");
        int largestStep = 0;
        for (int y = 0; y < blur.Height; y++)
        {
            for (int x = 1; x < blur.Width; x++)
            {
                largestStep = Math.Max(largestStep, Math.Abs(blur.Pixel(x, y).G - blur.Pixel(x - 1, y).G));
            }
        }

        Assert.True(largestStep < 40, $"a step of {largestStep} between neighbouring pixels");

        // Where the picture is plain the blur keeps its colour.
        Assert.InRange(blur.Pixel(20, 20).G - source.Pixel(40, 40).G, -6, 6);
    }

    [WindowFact]
    public void The_outline_draws_a_ring_of_its_colour_around_the_object_and_leaves_the_rest_alone()
    {
        var plain = _run.Load(_display, "plain.png");
        var outlined = _run.Load(_display, "outline.png");

        // The near square's left and top edges, walking out from a point inside it.
        int left = 203;
        while (IsRed(plain.Pixel(left - 1, 51)))
        {
            left--;
        }

        int top = 51;
        while (IsRed(plain.Pixel(203, top - 1)))
        {
            top--;
        }

        Assert.True(IsOutline(outlined.Pixel(left - 2, 51)), $"left of the square: {outlined.Pixel(left - 2, 51)}");
        Assert.True(IsOutline(outlined.Pixel(203, top - 2)), $"above the square: {outlined.Pixel(203, top - 2)}");
        Assert.Equal(plain.Pixel(203, 51), outlined.Pixel(203, 51));
        Assert.Equal(plain.Pixel(left - 12, 51), outlined.Pixel(left - 12, 51));
        Assert.Equal(plain.Pixel(60, 100), outlined.Pixel(60, 100));
    }

    [WindowFact]
    public void Behind_an_open_window_the_game_is_blurred_not_only_dimmed()
    {
        var closed = _run.Load(_display, "window-closed.png");
        var open = _run.Load(_display, "window-open.png");

        // Over the far stripes: a dimmed picture keeps its sharpest step in proportion to its spread; a blurred one
        // spreads each edge over many pixels.
        double closedRoughness = Roughness(closed);
        double openRoughness = Roughness(open);
        Assert.True(openRoughness < closedRoughness * 0.4, $"roughness {closedRoughness:F3} -> {openRoughness:F3}");
        Assert.True(Spread(open) > 5, "the game does not show through the window's backdrop");
    }

    [WindowFact]
    public void Every_pass_has_its_shader_so_nothing_falls_back()
    {
        string[] warnings = _run.Lines(_display, "warnings.txt");

        Assert.DoesNotContain(warnings, w => w.Contains("Shader", StringComparison.Ordinal) || w.Contains("Missing effect Material.", StringComparison.Ordinal));
    }

    private static bool IsRed((byte R, byte G, byte B) c) => c.R > 200 && c.G < 60 && c.B < 60;

    private static bool IsOutline((byte R, byte G, byte B) c) => c.R > 150 && c.B > 150 && c.G < 100;

    // The largest step between neighbouring pixels over the stripes, against the spread of their values.
    private static double Roughness(PngImage image)
    {
        var (x0, x1, y) = StripeRow(image);
        int largest = 0;
        for (int x = x0 + 1; x < x1; x++)
        {
            largest = Math.Max(largest, Math.Abs(image.Pixel(x, y).G - image.Pixel(x - 1, y).G));
        }

        return largest / Math.Max(Spread(image), 1.0);
    }

    private static double Spread(PngImage image)
    {
        var (x0, x1, y) = StripeRow(image);
        double mean = 0;
        for (int x = x0; x < x1; x++)
        {
            mean += image.Pixel(x, y).G;
        }

        mean /= x1 - x0;
        double variance = 0;
        for (int x = x0; x < x1; x++)
        {
            variance += Math.Pow(image.Pixel(x, y).G - mean, 2);
        }

        return Math.Sqrt(variance / (x1 - x0));
    }

    private static (int X0, int X1, int Y) StripeRow(PngImage image) => (image.Width * 170 / 320, image.Width * 310 / 320, image.Height * 30 / 180);

    // Summed change along a row between two columns.
    private static int Contrast(PngImage image, int y, int from, int to)
    {
        int sum = 0;
        for (int x = from + 1; x < to; x++)
        {
            sum += Math.Abs(image.Pixel(x, y).G - image.Pixel(x - 1, y).G);
        }

        return sum;
    }

    /// <summary>Runs the look check once for all the tests of this class.</summary>
    public sealed class LookCheckRun : GameCheckRun
    {
        public LookCheckRun()
            : base("--look-check", "look")
        {
        }

        public string[] Lines(VirtualDisplay display, string name)
        {
            Ensure(display);
            return File.ReadAllLines(Path.Combine(Folder, name));
        }
    }
}
