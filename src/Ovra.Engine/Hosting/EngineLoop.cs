using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;

namespace Ovra.Engine.Hosting;

/// <summary>
/// One frame of the engine, the same for the window and the headless host: devices, time, scene updates,
/// step sequences, main-thread continuations, late updates, deferred destroys and scene replacement, render.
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
        Time.Reset(clock);
        MainLoop.Reset();
        SceneLoader.Reset();
        RenderRegistry.Clear();
        ShaderGlobals.Clear();
        RenderSettings.Reset();
        Application.ResetQuit();
        EnginePrefs.Unload();
        Keyboard.Current = new Keyboard();
        Mouse.Current = new Mouse();
        UiSystem.Reset();
        Context = new MainThreadContext();
        Scene.Active = new Scene("Empty");
    }

    public MainThreadContext Context { get; }

    public void RunFrame(float unscaledDelta)
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            // 1. Devices.
            Keyboard.Current.BeginFrame();
            Mouse.Current.BeginFrame();
            _devices.Poll();
            Keyboard.Current.CommitTypedText();
            Mouse.Current.CommitFrame();

            // 2. Time.
            Time.Advance(unscaledDelta);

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

            // 7. Deferred destroys, then a requested scene replaces the active one.
            Scene.Active?.ProcessDestroys();
            SceneLoader.ProcessPending();

            // 8. Render.
            _renderer.Render();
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
