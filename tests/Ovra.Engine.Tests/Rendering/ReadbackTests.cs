/*
 * Follows one read-back from request to delivery. The constructor subscribes a handler that
 * enqueues a CapturePass; the pass blits the camera's colour into a small texture, asks for its
 * pixels and notes the frame number. The request's callback then adds the request and the frame of
 * its arrival to the two lists, which the tests check after stepping the host.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Engine.Tests.Rendering;

public sealed class ReadbackTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 320, ScreenHeight = 180 });
    private readonly List<ReadbackRequest> _delivered = new();
    private readonly List<int> _deliveredFrames = new();
    /// <summary>
    /// Negative until CapturePass.Execute runs. The handler tests it before enqueueing, so a test
    /// makes one request however many frames it steps.
    /// </summary>
    private int _requestedFrame = -1;

    public ReadbackTests()
    {
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        camera.BackgroundColor = new Color(1f, 0.5f, 0f);
        var pass = new CapturePass(this);
        Action<CameraFrame> handler = frame =>
        {
            if (_requestedFrame < 0)
            {
                frame.EnqueuePass(pass);
            }
        };
        RenderPipeline.OnBeginCameraRendering += handler;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_read_back_arrives_in_a_later_frame_as_a_plain_image_of_the_source_size_and_colour()
    {
        _host.Step();
        Assert.Equal(Time.FrameCount, _requestedFrame);
        Assert.Empty(_delivered);

        _host.Step();
        var request = Assert.Single(_delivered);
        Assert.True(_deliveredFrames[0] > _requestedFrame);
        Assert.False(request.HasError);
        Assert.Equal((96, 54), (request.Width, request.Height));
        var data = request.GetData();
        Assert.Equal(96 * 54 * 4, data.Length);
        // Green 0.5 becomes 128, since 0.5 * 255 is 127.5 and is rounded up. The last pixel must
        // match the first, as the camera draws nothing but its background.
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, data[..4].ToArray());
        Assert.Equal(data[..4].ToArray(), data[^4..].ToArray());
    }

    [Fact]
    public void A_failed_read_back_is_delivered_with_its_error_flag_and_no_pixels()
    {
        // Set before the first step, because the request is already made in that step.
        _host.Renderer.Backend.FailReadbacks = true;
        _host.Step(2);
        var request = Assert.Single(_delivered);
        Assert.True(request.HasError);
        Assert.True(request.GetData().IsEmpty);
    }

    [Fact]
    public void A_read_back_the_device_never_finishes_fails_after_a_bounded_number_of_frames()
    {
        _host.Renderer.Backend.StallReadbacks = true;
        // The step that makes the request is among these frames, so nothing may have arrived yet;
        // two more go past the limit.
        _host.Step(RenderPipeline.MAX_READBACK_FRAMES);
        Assert.Empty(_delivered);
        _host.Step(2);
        Assert.True(Assert.Single(_delivered).HasError);
        Assert.Equal(0, RenderPipeline.PendingReadbackCount);
    }

    private sealed class CapturePass : RenderPass
    {
        private readonly ReadbackTests _owner;

        public CapturePass(ReadbackTests owner)
        {
            _owner = owner;
            RenderPassEvent = RenderPassEvent.AfterRenderingPostProcessing;
        }

        public override void Execute(RenderContext context, CameraFrame frame)
        {
            _owner._requestedFrame = Time.FrameCount;
            // Smaller than the 320 by 180 screen, so the size in the request can only come from
            // this texture.
            var target = new RenderTexture(96, 54);
            var commands = CommandBufferPool.Get("capture");
            commands.Blit(frame.ColorTarget, target);
            commands.RequestReadback(target, r =>
            {
                _owner._delivered.Add(r);
                _owner._deliveredFrames.Add(Time.FrameCount);
            });
            // The buffer goes back to the pool only after it has been executed.
            context.ExecuteCommandBuffer(commands);
            CommandBufferPool.Release(commands);
        }
    }
}
