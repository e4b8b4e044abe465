using System.Numerics;
using Ovra.Engine.Rendering;

namespace Ovra.Core.Rendering;

/// <summary>
/// Copies the camera image, after post-processing, into one temporary target per queued request (cropped to the
/// request's aspect ratio around the centre and scaled in the same copy) and reads each back.
/// </summary>
public sealed class ScreenshotRenderPass : RenderPass, IDisposable
{
    private readonly List<(int Width, int Height, ScreenshotCallback Callback)> _workQueue = new();

    public ScreenshotRenderPass()
    {
        RenderPassEvent = RenderPassEvent.AfterRenderingPostProcessing;
        ConfigureInput(RenderPassInput.Color);
    }

    public void TakeScreenshot(int width, int height, ScreenshotCallback callback)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(callback);
        _workQueue.Add((width, height, callback));
    }

    public bool IsWorkQueueEmpty() => _workQueue.Count == 0;

    /// <summary>The source window of a W x H capture from a camera image of ws x hs, as (scaleX, scaleY, biasX, biasY).</summary>
    public static Vector4 CropScaleBias(int width, int height, int sourceWidth, int sourceHeight)
    {
        var rs = sourceHeight / (float)sourceWidth;
        var r = height / (float)width;
        var scaleX = MathF.Min(1f, rs / r);
        var scaleY = MathF.Min(1f, r / rs);
        return new Vector4(scaleX, scaleY, 0.5f - (0.5f * scaleX), 0.5f - (0.5f * scaleY));
    }

    public override void Execute(RenderContext context, CameraFrame frame)
    {
        if (_workQueue.Count == 0)
        {
            return;
        }

        var commands = CommandBufferPool.Get("ScreenshotRenderPass");
        var source = frame.ColorTarget;
        foreach (var (width, height, callback) in _workQueue)
        {
            var descriptor = new RenderTextureDescriptor(width, height, RenderTextureFormat.Rgba8Srgb)
            {
                FilterMode = FilterMode.Point,
                WrapMode = WrapMode.Repeat,
            };
            var target = RenderTexture.GetTemporary(descriptor);
            commands.Blit(source, target, null, 0, CropScaleBias(width, height, source.Width, source.Height), FilterMode.Point);
            commands.RequestReadback(target, readback =>
            {
                try
                {
                    callback(readback, target.Format);
                }
                finally
                {
                    RenderTexture.ReleaseTemporary(target);
                }
            });
        }

        _workQueue.Clear();
        context.ExecuteCommandBuffer(commands);
        CommandBufferPool.Release(commands);
    }

    public void Dispose()
    {
    }

    /// <summary>Drops a request that has not been served yet; false when it was served or never queued.</summary>
    internal bool Cancel(ScreenshotCallback callback)
    {
        for (var i = 0; i < _workQueue.Count; i++)
        {
            if (_workQueue[i].Callback == callback)
            {
                _workQueue.RemoveAt(i);
                return true;
            }
        }

        return false;
    }
}
