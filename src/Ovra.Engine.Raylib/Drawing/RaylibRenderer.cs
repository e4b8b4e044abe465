using Ovra.Engine.Rendering;
using Ovra.Engine.UI;
using Rlgl = Raylib_cs.Rlgl;
using Rl = Raylib_cs.Raylib;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>
/// Draws the window's frame: the engine's frame graph through the GL backend (every camera into its off-screen
/// target, passes, the final copies to the screen), then the interface draw list and the 2D overlay on top.
/// Must only be used while the window is open.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly UiDrawListRenderer _ui;
    private bool _captureNext;
    private bool _disposed;

    internal RaylibRenderer()
    {
        Overlay = new Overlay2D();
        UiDrawListRenderer? ui = null;
        try
        {
            ui = new UiDrawListRenderer();
            Backend = new RaylibRenderBackend(Overlay.Font);
        }
        catch
        {
            ui?.Dispose();
            Overlay.Dispose();
            throw;
        }

        _ui = ui;

        RenderPipeline.Backend = Backend;
    }

    /// <summary>Raised every frame after the 3D pass and the interface; draw flat quads and text through the overlay here.</summary>
    public event Action<Overlay2D>? OnDrawOverlay;

    public Overlay2D Overlay { get; }

    /// <summary>The device the engine's frame graph runs on.</summary>
    public RaylibRenderBackend Backend { get; }

    /// <summary>The frame read back by the last <see cref="CaptureNextFrame"/> request, once that frame was drawn.</summary>
    public FrameCapture? LastCapture { get; private set; }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int LastDrawCount { get; private set; }

    public void CaptureNextFrame() => _captureNext = true;

    public void Render()
    {
        Rl.BeginDrawing();
        Backend.BeginFrame();
        RenderPipeline.Render(Backend);
        Backend.EndFrame();
        LastDrawCount = RenderPipeline.LastFrameStats.Draws;

        _ui.Draw(UiSystem.BuildDrawList(), Backend);
        OnDrawOverlay?.Invoke(Overlay);

        if (_captureNext)
        {
            _captureNext = false;
            Rlgl.DrawRenderBatchActive();
            LastCapture = ReadBack();
        }

        Rl.EndDrawing();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (RenderPipeline.Backend == Backend)
        {
            RenderPipeline.Backend = null;
        }

        Backend.Dispose();
        _ui.Dispose();
        Overlay.Dispose();
    }

    private static unsafe FrameCapture ReadBack()
    {
        var width = Rl.GetRenderWidth();
        var height = Rl.GetRenderHeight();

        // rlgl flips the rows to top-down order and makes every pixel opaque.
        var pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(pixels, bytes.Length).CopyTo(bytes);
            return new FrameCapture(width, height, bytes);
        }
        finally
        {
            Rl.MemFree(pixels);
        }
    }
}
