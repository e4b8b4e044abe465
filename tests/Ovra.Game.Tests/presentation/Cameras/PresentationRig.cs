/*
 * Builds the scene that the camera and cursor tests share: a headless host, a root, an engine
 * camera and four managers. The constructor clears static state and creates the host and scene
 * objects, leaving the managers unset. A test may change the settings objects first, then calls
 * Start, which creates the managers from them and runs frames until the root is initialized. From
 * then on the test scripts Devices and calls Step. Dispose shuts the host down and clears the
 * static state again, so nothing leaks into the next test.
 */
using Ovra.Content.Settings;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Presentation.Cameras;

/// <summary>A headless game root with the input, camera, picking and cursor managers and the authored settings.</summary>
internal sealed class PresentationRig : IDisposable
{
    public PresentationRig()
    {
        // These three are static and outlive a rig, so they are cleared here as well as in
        // Dispose, whatever ran before.
        InputManager.ResetProcessState();
        PlayerPreferences.Reset();
        IMainMenuView.Current = null;
        Host = new HeadlessHost();
        Root = new SceneObject("Root").AddComponent<TestRoot>();
        Camera = new SceneObject("Main Camera").AddComponent<Camera>();
    }

    public HeadlessHost Host { get; }

    public ScriptedDevices Devices => Host.Devices;

    public TestRoot Root { get; }

    public Camera Camera { get; }

    public CameraManagerSettings CameraSettings { get; } = PresentationSettingsFactory.CreateCameraManagerSettings();

    public MousePositionManagerSettings PickSettings { get; } = PresentationSettingsFactory.CreateMousePositionManagerSettings();

    public CursorManagerSettings CursorSettings { get; } = PresentationSettingsFactory.CreateCursorManagerSettings();

    /// <summary>
    /// This and the other manager properties are null until Start has run, despite their
    /// non-nullable types.
    /// </summary>
    public InputManager Input { get; private set; } = null!;

    public CameraManager CameraManager { get; private set; } = null!;

    public MousePositionManager Pointer { get; private set; } = null!;

    public CursorManager Cursor { get; private set; } = null!;

    /// <summary>Creates the managers (and any others the test needs) and runs until the root is initialized.</summary>
    public void Start(params IManager[] others)
    {
        Input = new InputManager(GameInputAsset.Load(), 0.2f, 1e10f);
        CameraManager = new CameraManager(Camera, CameraSettings);
        Pointer = new MousePositionManager(PickSettings);
        Cursor = new CursorManager(CursorSettings);
        // The root gets its managers through this factory, so it must be set before initializing
        // starts. The rig's own managers come first, the test's extra ones after them.
        Root.Factory = () => new IManager[] { Input, CameraManager, Pointer, Cursor }.Concat(others);
        RootManager.StartInitializing();
        // Waits for at most 30, naming the awaited condition for a failed wait.
        Host.RunUntil(() => RootManager.IsInitialized, 30, "managers initialized");
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        IMainMenuView.Current = null;
        PlayerPreferences.Reset();
        InputManager.ResetProcessState();
    }
}
