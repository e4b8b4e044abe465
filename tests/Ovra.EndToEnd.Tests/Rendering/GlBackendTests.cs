using Ovra.Engine.Rendering;

namespace Ovra.EndToEnd.Tests.Rendering;

/// <summary>
/// The GL backend in a real window: the game's render check draws blue sky, red unlit quads over the top-left
/// quarter and a green lit quad over the bottom-right one, and writes what its blits, read-backs, booth camera and
/// screenshot manager delivered.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class GlBackendTests : IClassFixture<GlBackendTests.RenderCheckRun>
{
    private readonly RenderCheckRun _run;
    private readonly VirtualDisplay _display;

    public GlBackendTests(VirtualDisplay display, RenderCheckRun run)
    {
        _display = display;
        _run = run;
    }

    [WindowFact]
    public void A_blit_into_a_render_texture_reads_back_top_row_first_with_the_scene_in_place()
    {
        var image = _run.Load(_display, "blit.png");

        Assert.Equal((64, 36), (image.Width, image.Height));
        AssertColor(image, 8, 4, Red, "top-left");
        AssertColor(image, 30, 4, Red, "top, left of the centre");
        AssertColor(image, 56, 4, Blue, "top-right");
        AssertColor(image, 8, 31, Blue, "bottom-left");
        var green = image.Pixel(56, 31);
        Assert.True(green.G > 60 && green.R < 30 && green.B < 30, $"Expected the lit green quad bottom-right, found {green}.");
    }

    [WindowFact]
    public void The_sun_cookie_shades_the_lit_quad_with_its_top_row()
    {
        // Left half of the green quad under the cookie's black texel: ambient only; right half fully lit.
        var image = _run.Load(_display, "blit.png");

        var shaded = image.Pixel(40, 31);
        var lit = image.Pixel(60, 31);
        Assert.InRange(shaded.G, 100, 130);
        Assert.True(lit.G >= 250, $"Expected the lit side at full green, found {lit}.");
        Assert.InRange(image.Pixel(40, 20).G, 100, 130);
    }

    [WindowFact]
    public void World_text_and_particles_reach_the_screen()
    {
        var screen = _run.Load(_display, "screen.png");

        var white = Count(screen, 0.5, 0.0, 1.0, 0.5, p => p.R > 200 && p.G > 200 && p.B > 200);
        var red = Count(screen, 0.0, 0.5, 0.5, 1.0, p => p.R > 150 && p.B < 150);
        Assert.True(white > 200, $"Expected the white text in the top-right quarter, found {white} white pixels.");
        Assert.True(red > 200, $"Expected red particles in the bottom-left quarter, found {red} red pixels.");
    }

    [WindowFact]
    public void A_blit_with_scale_and_bias_copies_only_that_window_of_the_source()
    {
        // uv * (0.5, 0.5) + (0, 0.5): the source's top-left quarter, the red quad, stretched over the target.
        var image = _run.Load(_display, "quadrant.png");

        Assert.Equal((32, 18), (image.Width, image.Height));
        foreach (var (x, y) in new[] { (1, 1), (30, 1), (1, 16), (30, 16), (16, 9) })
        {
            AssertColor(image, x, y, Red, $"({x}, {y})");
        }
    }

    [WindowFact]
    public void A_float_target_reads_back_as_the_same_bytes()
    {
        var image = _run.Load(_display, "half.png");

        Assert.Equal((64, 36), (image.Width, image.Height));
        AssertColor(image, 8, 4, Red, "top-left");
        AssertColor(image, 56, 4, Blue, "top-right");
    }

    [WindowFact]
    public void A_blit_through_a_material_runs_its_shader_with_the_material_values()
    {
        // Colour grading with an overall gamma of 1 takes the square root of every channel: the shaded green's 115 becomes 171.
        var image = _run.Load(_display, "graded.png");

        AssertColor(image, 8, 4, Red, "top-left");
        Assert.InRange(image.Pixel(40, 31).G, 164, 178);
    }

    [WindowFact]
    public void A_disabled_camera_rendered_on_demand_between_frames_fills_its_texture()
    {
        var image = _run.Load(_display, "booth.png");

        Assert.Equal((32, 32), (image.Width, image.Height));
        AssertColor(image, 16, 16, (0, 255, 0), "centre");
    }

    [WindowFact]
    public void A_point_light_lights_the_lit_surface_near_it_and_nothing_beyond_its_range()
    {
        var image = _run.Load(_display, "point.png");

        // The quad is grey under the sun and its cookie; the red light adds red to its centre and not to its corners.
        var centre = image.Pixel(16, 16);
        var corner = image.Pixel(1, 1);
        Assert.True(centre.R > centre.G + 20, $"The point light does not light the quad's centre: {centre}.");
        Assert.True(Math.Abs(corner.R - corner.G) <= 2, $"The point light reaches past its range into the corner: {corner}.");
    }

    [WindowFact]
    public void A_swaying_material_leans_with_the_wind_by_its_own_time_offset()
    {
        var image = _run.Load(_display, "sway.png");

        // Near the top and near the foot of each bar: the left bar's offset puts it at the top of its sway, the
        // right one's at the bottom, so the left leans about five times as far; without the offsets they would lean alike.
        double left = Centre(image, 0, 32, 24) - Centre(image, 0, 32, 41);
        double right = Centre(image, 32, 64, 24) - Centre(image, 32, 64, 41);
        Assert.True(right >= 0 && left > right + 4, $"The bars lean by {left} and {right} pixels.");
    }

    [WindowFact]
    public void The_thumbnail_is_a_576_by_324_jpeg_of_the_camera_image()
    {
        var bytes = _run.Read(_display, "thumbnail.jpg");

        Assert.True(ImageCodec.TryDecode(bytes, out var width, out var height, out var rgba), "The thumbnail is no image.");
        Assert.Equal((576, 324), (width, height));

        // A quarter red, a quarter lit green, half blue.
        double r = 0, g = 0, b = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            r += rgba[i];
            g += rgba[i + 1];
            b += rgba[i + 2];
        }

        var n = width * height;
        Assert.InRange(r / n, 50, 80);
        Assert.InRange(g / n, 15, 65);
        Assert.InRange(b / n, 115, 140);
    }

    private static readonly (int R, int G, int B) Red = (255, 0, 0);
    private static readonly (int R, int G, int B) Blue = (0, 0, 255);

    /// <summary>The mean x of the red pixels of a row between two columns.</summary>
    private static double Centre(PngImage image, int from, int to, int row)
    {
        double sum = 0;
        var count = 0;
        for (var x = from; x < to; x++)
        {
            var p = image.Pixel(x, row);
            if (p.R > 150 && p.B < 100)
            {
                sum += x;
                count++;
            }
        }

        Assert.True(count > 0, $"No bar between x {from} and {to} in row {row}.");
        return sum / count;
    }

    private static int Count(PngImage image, double left, double top, double right, double bottom, Func<(byte R, byte G, byte B), bool> match)
    {
        var count = 0;
        for (var y = (int)(top * image.Height); y < (int)(bottom * image.Height); y++)
        {
            for (var x = (int)(left * image.Width); x < (int)(right * image.Width); x++)
            {
                count += match(image.Pixel(x, y)) ? 1 : 0;
            }
        }

        return count;
    }

    private static void AssertColor(PngImage image, int x, int y, (int R, int G, int B) expected, string where)
    {
        var p = image.Pixel(x, y);
        Assert.True(
            Math.Abs(p.R - expected.R) <= 3 && Math.Abs(p.G - expected.G) <= 3 && Math.Abs(p.B - expected.B) <= 3,
            $"Expected {expected} at {where}, found {p}.");
    }

    /// <summary>Runs the render check once for all the tests of this class.</summary>
    public sealed class RenderCheckRun : GameCheckRun
    {
        public RenderCheckRun()
            : base("--render-check", "gl")
        {
        }

        public byte[] Read(VirtualDisplay display, string name)
        {
            Ensure(display);
            return File.ReadAllBytes(Path.Combine(Folder, name));
        }
    }
}
