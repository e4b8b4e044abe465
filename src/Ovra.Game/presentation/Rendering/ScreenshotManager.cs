using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Timing;

namespace Ovra.Core.Rendering;

/// <summary>
/// Captures the main game camera's image at any size: requests queue up, are copied during the main camera's next
/// frame and arrive a few frames later. The save routine takes its JPEG thumbnails here.
/// </summary>
public sealed class ScreenshotManager : IManager, IScreenshotService
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    public const int JPEG_QUALITY = 75;

    /// <summary>Frames a JPEG capture waits for its image before it fails, so a save never stalls on a thumbnail.</summary>
    public const int MAX_CAPTURE_FRAMES = 240;

    private ScreenshotRenderPass? _screenshotRenderPass;
    private bool _subscribed;

    public IEnumerator<string?>? Initialize()
    {
        _screenshotRenderPass = new ScreenshotRenderPass();
        if (!_subscribed)
        {
            RenderPipeline.OnBeginCameraRendering += OnBeginCameraRendering;
            _subscribed = true;
        }

        return null;
    }

    public IEnumerator<string?>? Destroy()
    {
        if (_subscribed)
        {
            RenderPipeline.OnBeginCameraRendering -= OnBeginCameraRendering;
            _subscribed = false;
        }

        return null;
    }

    public void Update()
    {
    }

    public void TakeScreenshot(int width, int height, ScreenshotCallback callback) => Pass.TakeScreenshot(width, height, callback);

    /// <summary>
    /// The JPEG bytes of a width x height capture. The frame is read back on the main thread as every capture is;
    /// only the encoding runs as background work, so the frames spent waiting for the picture stay free. Fails
    /// with <see cref="ScreenshotFailedException"/> when the read-back fails or no main camera served the request
    /// within <see cref="MAX_CAPTURE_FRAMES"/> frames.
    /// </summary>
    public async Task<byte[]> TakeScreenshotAsyncJPG(int width, int height)
    {
        Task<byte[]>? encoding = null;
        var failed = false;
        ScreenshotCallback callback = (readback, format) =>
        {
            if (readback.HasError)
            {
                failed = true;
                return;
            }

            // The read-back's pixels are never changed once delivered, so the worker reads them where they lie.
            encoding = FileWork.Run(() => EncodeJPG(readback, format));
        };
        var pass = Pass;
        pass.TakeScreenshot(width, height, callback);
        var start = Time.FrameCount;
        while (encoding == null)
        {
            if (failed)
            {
                throw new ScreenshotFailedException("The screenshot could not be read back from the graphics device.");
            }

            if (Time.FrameCount - start > MAX_CAPTURE_FRAMES)
            {
                pass.Cancel(callback);
                throw new ScreenshotFailedException($"No main camera rendered the screenshot within {MAX_CAPTURE_FRAMES} frames.");
            }

            await MainLoop.Delay(1);
        }

        try
        {
            return await encoding;
        }
        catch (ArgumentException exception)
        {
            throw new ScreenshotFailedException("The screenshot could not be encoded: " + exception.Message);
        }
    }

    /// <summary>The read-back's pixels as a JPEG of its size at quality 75.</summary>
    public static byte[] EncodeJPG(ReadbackRequest readback, RenderTextureFormat format)
    {
        if (readback.HasError)
        {
            throw new ArgumentException("The read-back failed and holds no image.", nameof(readback));
        }

        // Read-backs are RGBA8 bytes whatever the target's format, so every format encodes the same way.
        return ImageCodec.EncodeJpg(readback.GetData(), readback.Width, readback.Height, JPEG_QUALITY);
    }

    private ScreenshotRenderPass Pass => _screenshotRenderPass ?? throw new InvalidOperationException("ScreenshotManager is not initialized.");

    private void OnBeginCameraRendering(CameraFrame frame)
    {
        var pass = _screenshotRenderPass;
        if (pass == null || pass.IsWorkQueueEmpty())
        {
            return;
        }

        if (frame.CameraType == CameraType.Game && frame.Camera.SceneObject.Tag == MAIN_CAMERA_TAG)
        {
            frame.EnqueuePass(pass);
        }
    }
}
