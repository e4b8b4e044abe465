using Ovra.Engine.Audio;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;

namespace Ovra.Engine.Hosting;

/// <summary>
/// One frame of the engine, the same for the window and the headless host: devices, time, scene updates,
/// step sequences, main-thread continuations, late updates, deferred destroys and scene replacement, render, sound.
/// </summary>
public sealed class EngineLoop
{
    private readonly IDeviceBackend _devices;
    private readonly IRenderer _renderer;

    /// <summary>Resets the engine's process-wide state and starts with an empty active scene.</summary>
    public EngineLoop(IDeviceBackend devices, IRenderer renderer, IClock clock)
    {
        _devices = devices;
        _renderer = renderer;

        // A loop left running by an earlier host (a test that failed before disposing it) ends here, so its
        // objects count as destroyed rather than lingering into this run.
        Scene.Active?.Unload();
        Time.Reset(clock);
        MainLoop.Reset();
        SceneLoader.Reset();
        RenderRegistry.Clear();
        ShaderGlobals.Clear();
        RenderSettings.Reset();
        QualityLevels.Reset();
        Application.ResetQuit();
        EnginePrefs.Unload();
        AudioSystem.Reset();
        Physics.Physics.Reset();
        Keyboard.Current = new Keyboard();
        Mouse.Current = new Mouse();
        Gamepad.Current = new Gamepad();
        Touchscreen.Current = new Touchscreen();
        InputSystem.Reset();
        Cursor.Reset();
        UiSystem.Reset();
        Context = new MainThreadContext();
        Scene.Active = new Scene("Empty");
    }

    public MainThreadContext Context { get; }

    /// <summary>Where each frame's mixed sound goes; none mixes and drops it.</summary>
    public IAudioOutput? AudioOutput { get; set; }

    public void RunFrame(float unscaledDelta)
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            // 1. Devices.
            Keyboard.Current.BeginFrame();
            Mouse.Current.BeginFrame();
            Gamepad.Current.BeginFrame();
            Touchscreen.Current.BeginFrame();
            _devices.Poll();
            Keyboard.Current.CommitTypedText();
            Mouse.Current.CommitFrame();

            // 2. Time.
            Time.Advance(unscaledDelta);

            // 3. Input actions.
            InputSystem.Update();

            // 4. Interface events.
            UiSystem.Update();

            // 5. Scene objects, step sequences, continuations, late updates.
            var scene = Scene.Active;
            if (scene != null)
            {
                scene.RunFirstFrames();
                scene.RunUpdates();
                scene.Steps.AdvanceAll();
            }

            MainLoop.CompleteDue();
            Context.Pump();
            Scene.Active?.RunLateUpdates();

            // 6. Physics sync.
            Scene.Active?.Physics.SyncTransforms();

            // 7. Deferred destroys, then a requested scene replaces the active one.
            Scene.Active?.ProcessDestroys();
            SceneLoader.ProcessPending();

            // 8. Render.
            _renderer.Render();

            // 9. Sound: mix the frame's samples and hand them to the output.
            AudioSystem.MixFrame(unscaledDelta, AudioOutput);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Unloads the active scene, running every destroyed callback.</summary>
    public void Shutdown()
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Scene.Active?.Unload();
            Scene.Active = null;
            MainLoop.Reset();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }
}
