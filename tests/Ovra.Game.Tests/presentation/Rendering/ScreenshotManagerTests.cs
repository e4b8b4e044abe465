/*
 * Tests screenshot capture from request to result, with a headless host whose backend records
 * blits and can be told to fail its read-backs. A request waits in the manager's queue until a
 * suitable camera renders, is copied into its own target in that frame and reports back in a later
 * one. The manager is initialized in the constructor and destroyed before the host, so frames must
 * be stepped by the test for a capture to advance.
 */
using System.Numerics;
using Ovra.Core.Rendering;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Game.Tests.Presentation.Rendering;

public sealed class ScreenshotManagerTests : IDisposable
{
    private static readonly Color Sky = new(0.2f, 0.6f, 0.9f);

    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 2400, ScreenHeight = 1080 });
    private readonly ScreenshotManager _manager = new();

    public ScreenshotManagerTests()
    {
        Assert.Null(_manager.Initialize());
    }

    public void Dispose()
    {
        _manager.Destroy();
        _host.Dispose();
    }

    /// <summary>
    /// The tag can be replaced, so a test can add a camera that renders like the main one but must
    /// be passed over.
    /// </summary>
    private static Camera MainCamera(string tag = ScreenshotManager.MAIN_CAMERA_TAG)
    {
        var obj = new SceneObject("Main Camera") { Tag = tag };
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        return camera;
    }

    /// <summary>
    /// Holds the target size, the source size and the expected scale (X, Y) and bias (Z, W). 576 x
    /// 324 is 16:9, about 1.778, and 2400 x 1080 is about 2.222, so 0.8 of the width is kept and
    /// 0.1 is cut from either side. A 1024 x 768 source is narrower, so the height is cut to 0.75
    /// with a bias of 0.125. Equal aspects keep the full picture.
    /// </summary>
    public static TheoryData<int, int, int, int, Vector4> Crops => new()
    {
        { 576, 324, 2400, 1080, new Vector4(0.8f, 1f, 0.1f, 0f) },
        { 576, 324, 1024, 768, new Vector4(1f, 0.75f, 0f, 0.125f) },
        { 640, 360, 1280, 720, new Vector4(1f, 1f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Crops))]
    public void The_copy_keeps_the_centred_window_of_the_requested_aspect(int w, int h, int ws, int hs, Vector4 expected)
    {
        var actual = ScreenshotRenderPass.CropScaleBias(w, h, ws, hs);
        Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"{actual}");
    }

    [Fact]
    public void Two_requests_before_a_frame_are_served_in_that_frame_in_order_each_with_its_own_target()
    {
        MainCamera();
        var order = new List<(int Width, bool Error, RenderTextureFormat Format)>();
        _manager.TakeScreenshot(576, 324, (r, f) => order.Add((r.Width, r.HasError, f)));
        _manager.TakeScreenshot(100, 100, (r, f) => order.Add((r.Width, r.HasError, f)));

        _host.Step();
        // Leaves out blits to the screen or to the camera colour target, so that what remains are
        // the screenshot copies.
        var copies = _host.Renderer.Backend.Blits.Where(b => b.Destination != null && b.Destination.Name != CameraFrame.COLOR_TARGET_NAME).ToList();
        Assert.Equal(2, copies.Count);
        Assert.NotSame(copies[0].Destination, copies[1].Destination);
        Assert.Equal((576, 324), (copies[0].Destination!.Width, copies[0].Destination!.Height));
        Assert.True(Vector4.Distance(new Vector4(0.8f, 1f, 0.1f, 0f), copies[0].ScaleBias) < 1e-5f);
        Assert.Equal(FilterMode.Point, copies[0].Filter);
        Assert.Equal(100, copies[1].Destination!.Width);
        // The copies exist after the first frame, but the callbacks wait for the read-back, which
        // arrives with the next step.
        Assert.Empty(order);

        _host.Step();
        Assert.Equal(new[] { (576, false, RenderTextureFormat.Rgba8Srgb), (100, false, RenderTextureFormat.Rgba8Srgb) }, order);

        // Served requests leave the queue: the next frames capture nothing.
        _host.Step(2);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void A_request_waits_for_a_game_camera_tagged_main_camera()
    {
        var other = MainCamera("Untagged");
        var served = 0;
        _manager.TakeScreenshot(64, 36, (_, _) => served++);
        _host.Step(3);
        Assert.Equal(0, served);

        var main = MainCamera();
        // The tag is right now, but a preview camera still doesn't serve the request, so tag and
        // camera type must both match.
        main.CameraType = CameraType.Preview;
        _host.Step(3);
        Assert.Equal(0, served);

        main.CameraType = CameraType.Game;
        // One step captures and one delivers; the request survived the six frames before that
        // without being dropped.
        _host.Step(2);
        Assert.Equal(1, served);
        Assert.True(other.IsAlive);
    }

    [Fact]
    public async Task A_jpeg_thumbnail_decodes_to_the_requested_size_and_the_camera_colour()
    {
        MainCamera();
        var task = _manager.TakeScreenshotAsyncJPG(576, 324);
        // The task advances as frames are stepped, so the host runs before the await. Awaiting
        // first would leave nobody to step it.
        _host.RunUntil(() => task.IsCompleted, 20, "thumbnail captured");

        var jpg = await task;
        Assert.True(ImageCodec.TryDecode(jpg, out var w, out var h, out var rgba));
        Assert.Equal((576, 324), (w, h));
        var sky = Sky.ToColor32();
        // JPEG is lossy, so single pixels may be off. The test averages the red, green and blue
        // bytes over the picture, skipping alpha in the groups of four, and allows 4 levels either
        // way.
        double r = 0, g = 0, b = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            r += rgba[i];
            g += rgba[i + 1];
            b += rgba[i + 2];
        }

        var n = rgba.Length / 4.0;
        Assert.InRange(r / n, sky.R - 4, sky.R + 4);
        Assert.InRange(g / n, sky.G - 4, sky.G + 4);
        Assert.InRange(b / n, sky.B - 4, sky.B + 4);
    }

    [Fact]
    public void A_failed_read_back_fails_the_jpeg_capture()
    {
        MainCamera();
        _host.Renderer.Backend.FailReadbacks = true;
        var task = _manager.TakeScreenshotAsyncJPG(576, 324);
        _host.RunUntil(() => task.IsCompleted, 20, "capture failed");
        // Task.Exception is an AggregateException, so the real failure is its inner one.
        Assert.IsType<ScreenshotFailedException>(task.Exception!.InnerException);
    }

    [Fact]
    public void Without_a_main_camera_the_jpeg_capture_fails_after_its_frame_limit_and_leaves_the_queue()
    {
        var task = _manager.TakeScreenshotAsyncJPG(576, 324);
        var start = Time.FrameCount;
        // The margin of 10 lets the capture give up by itself before RunUntil reaches its own
        // limit; the next check makes sure it didn't give up too early.
        _host.RunUntil(() => task.IsCompleted, ScreenshotManager.MAX_CAPTURE_FRAMES + 10, "capture gave up");
        Assert.True(Time.FrameCount - start > ScreenshotManager.MAX_CAPTURE_FRAMES);
        Assert.IsType<ScreenshotFailedException>(task.Exception!.InnerException);

        // A camera arriving later finds nothing left to capture.
        MainCamera();
        _host.Step(2);
        // The width 576 marks the abandoned request, as no other target in this test is asked for
        // at that size.
        Assert.DoesNotContain(_host.Renderer.Backend.Blits, b => b.Destination?.Width == 576);
    }

    [Fact]
    public void After_destroy_no_camera_captures_and_requests_need_an_initialized_manager()
    {
        MainCamera();
        var served = 0;
        _manager.TakeScreenshot(64, 36, (_, _) => served++);
        // Destroy discards the waiting request even though a suitable camera is there. Dispose
        // calls it again afterwards, so it has to bear a second call.
        Assert.Null(_manager.Destroy());
        _host.Step(3);
        Assert.Equal(0, served);

        Assert.Throws<InvalidOperationException>(() => new ScreenshotManager().TakeScreenshot(1, 1, (_, _) => { }));
        // This manager is already destroyed, yet a width of 0 is reported as an argument error.
        Assert.Throws<ArgumentOutOfRangeException>(() => _manager.TakeScreenshot(0, 10, (_, _) => { }));
    }
}
