using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Engine.Raylib.Audio;
using Ovra.Engine.Raylib.Devices;
using Ovra.Engine.Raylib.Drawing;
using Ovra.Engine.Timing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ovra.Engine.Raylib.Window;

/// <summary>
/// The game in a real window: opens a resizable v-synced "Ovra" window with OpenGL 3.3 and runs the engine loop
/// in it, one frame per displayed frame, stepped by real time. One host per process.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    public const string WINDOW_TITLE = "Ovra";
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 720;

    private readonly WindowDisplay _display = new();
    private bool _disposed;

    /// <summary>
    /// Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display or no OpenGL 3.3.
    /// <paramref name="wrapDevices"/> may put a backend around the window's devices (scripted input for tests).
    /// </summary>
    public RaylibHost(int width = DEFAULT_WIDTH, int height = DEFAULT_HEIGHT, Func<IDeviceBackend, IDeviceBackend>? wrapDevices = null)
    {
        var problem = DisplayCheck.Problem();
        if (problem != null)
        {
            throw new WindowUnavailableException(problem);
        }

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        try
        {
            WindowOpening.Open(width, height, WINDOW_TITLE);
        }
        finally
        {
            DisplayCheck.Release();
        }

        if (!Rl.IsWindowReady())
        {
            throw new WindowUnavailableException(DisplayCheck.NotAnswering());
        }

        if (Rlgl.GetVersion() < GlVersion.OpenGl33)
        {
            Rl.CloseWindow();
            throw new WindowUnavailableException($"Ovra needs OpenGL 3.3; this driver offers only {Rlgl.GetVersion()}.");
        }

        // Escape belongs to the game, not to closing the window.
        Rl.SetExitKey(KeyboardKey.Null);
        try
        {
            Renderer = new RaylibRenderer();
        }
        catch
        {
            Rl.CloseWindow();
            throw;
        }

        Devices = new RaylibDevices();
        Loop = new EngineLoop(wrapDevices?.Invoke(Devices) ?? Devices, Renderer, new SystemClock());
        Audio = new RaylibAudioOutput();
        Loop.AudioOutput = Audio;
        Screen.SetSize(Rl.GetRenderWidth(), Rl.GetRenderHeight());
        WindowDisplay.ReportMonitorResolutions();
    }

    public EngineLoop Loop { get; }

    public RaylibRenderer Renderer { get; }

    public RaylibAudioOutput Audio { get; }

    internal RaylibDevices Devices { get; }

    /// <summary>
    /// Runs frames until the window is closed or the game asks to quit, or, with a limit, until that many frames
    /// have run; the last of a limited run is read back for <see cref="CaptureFrame"/>. Returns the frames run.
    /// </summary>
    public int Run(int? maxFrames = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var frames = 0;
        while (!(maxFrames.HasValue && frames >= maxFrames.Value) && !Rl.WindowShouldClose() && !Application.IsQuitRequested)
        {
            if (maxFrames.HasValue && frames == maxFrames.Value - 1)
            {
                Renderer.CaptureNextFrame();
            }

            _display.Apply();

            // Raylib's frame time is the real time the last frame took; the engine clamps it to Time.MaximumDeltaTime.
            Loop.RunFrame(Rl.GetFrameTime());
            frames++;
        }

        return frames;
    }

    /// <summary>The last frame of the last limited <see cref="Run"/>, rows from the top down.</summary>
    public FrameCapture CaptureFrame() =>
        Renderer.LastCapture ?? throw new InvalidOperationException("No frame has been read back: run the host with a frame limit first.");

    /// <summary>Unloads the scene, stops the sound, frees the GPU resources and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Loop.Shutdown();
        Loop.AudioOutput = null;
        Audio.Dispose();
        Renderer.Dispose();
        Devices.Dispose();
        Rl.CloseWindow();
    }
}
