/*
 * Builds a running interface for headless tests and takes it down again. The constructor clears
 * static state, starts a host with camera, listener and audio, links a root canvas, and steps the
 * host until RootManager reports its managers initialized. Tests then add elements with Create,
 * advance frames with Step and read the sounds through PlayingSounds. Managers and views are
 * reached through statics, so Dispose destroys and resets them before the next test, and it fails
 * the test on any logged error that ExpectedErrors does not hold.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Content.Settings;
using Ovra.Core.Cameras;
using Ovra.Core.GameObjectLinking;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Audio;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.Game.Tests.Presentation;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.General;

/// <summary>
/// A headless host with a root canvas (its fade lists linked), the audio component with every interface sound, and
/// a root holding the input, camera and interface managers, initialized.
/// </summary>
internal sealed class UiRig : IDisposable
{
    public UiRig(Action<UIManagerSettings>? configure = null)
    {
        // These statics outlive a rig, so a view, button or frozen navigation left by an earlier
        // test in the same process would otherwise leak into this one.
        InputManager.ResetProcessState();
        IMainMenuView.Current = null;
        ILoadingScreenView.Current = null;
        UIManager.FreezeGamepadNavigation = false;
        StationButtonAnimated.ActiveButtons.Clear();
        StationButtonAnimated.ActiveButtonsLookup.Clear();

        Host = new HeadlessHost();
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        var ears = new SceneObject("Listener");
        ears.Transform.SetParent(cameraObject.Transform, false);
        ears.AddComponent<AudioListener>();
        Audio = StartAudio();

        Settings = new UIManagerSettings
        {
            RootCanvas = new ScriptableGameObjectLink { Name = "RootCanvas" },
            MessagePromptLink = new ScriptableGameObjectLink { Name = "MessagePromptLink" },
            OptionPromptLink = new ScriptableGameObjectLink { Name = "OptionPromptLink" },
            saveInputPromptLink = new ScriptableGameObjectLink { Name = "SaveInputPromptLink" },
            MainMenuLink = new ScriptableGameObjectLink { Name = "MainMenuLink" },
        };
        // Runs before the canvas takes its link from Settings and before UIManager is built, so a
        // link or option changed here reaches both.
        configure?.Invoke(Settings);

        RootObject = new SceneObject("Root Canvas");
        // Kept inactive while the components are added, so the link component already has its Link
        // when the object becomes active.
        RootObject.SetActive(false);
        RootCanvas = RootObject.AddComponent<Canvas>();
        Fade = RootObject.AddComponent<UIFadeCanvases>();
        RootObject.AddComponent<GameObjectLink>().Link = Settings.RootCanvas;
        RootObject.SetActive(true);

        var input = new InputManager(GameInputAsset.Load(), 0.2f, 1e10f);
        Camera = new CameraManager(camera, PresentationSettingsFactory.CreateCameraManagerSettings());
        Root = new SceneObject("Root").AddComponent<TestRoot>();
        // The delegate builds UIManager when it is invoked, not here; it must be in place before
        // StartInitializing, while the input and camera managers exist already and are captured.
        Root.Factory = () => new IManager[] { input, Camera, new UIManager(Settings) };
        RootManager.StartInitializing();
        // Initializing goes on while the host runs, so UIManager is fetched after IsInitialized
        // holds.
        Host.RunUntil(() => RootManager.IsInitialized, 10, "managers initialized");
        Manager = RootManager.GetManager<UIManager>();
        Input = input;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ScriptedDevices Devices => Host.Devices;

    public AudioManager Audio { get; }

    public UIManagerSettings Settings { get; }

    public SceneObject RootObject { get; }

    public Canvas RootCanvas { get; }

    public UIFadeCanvases Fade { get; }

    public TestRoot Root { get; }

    public CameraManager Camera { get; }

    public InputManager Input { get; }

    public UIManager Manager { get; }

    /// <summary>Logged errors the test provokes on purpose.</summary>
    public HashSet<string> ExpectedErrors { get; } = new();

    /// <summary>Adds a component to a fresh object under the root canvas, authoring it before it is created.</summary>
    public T Create<T>(string name, Action<T>? author = null, Vector2? position = null)
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        // Activation waits until author has run, so the component first becomes active with its
        // fields and rectangle set.
        obj.SetActive(false);
        obj.Transform.SetParent(RootObject.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        // Anchors and pivot at zero place the element's minimum corner at position, measured from
        // the canvas's minimum corner: position (10, 20) covers 10 to 110 by 20 to 70 with the
        // size below, unless author changes it.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position ?? Vector2.Zero;
        rect.SizeDelta = new Vector2(100f, 50f);
        var component = obj.AddComponent<T>();
        author?.Invoke(component);
        obj.SetActive(true);
        return component;
    }

    /// <summary>The interface sounds now playing, by name.</summary>
    public List<string> PlayingSounds() =>
        Audio.UISources.Where(s => s.IsPlaying).Select(s => s.AudioSource.Clip!.Name).ToList();

    /// <summary>
    /// Empties the result of PlayingSounds, so a test can tell the sounds its next step starts from
    /// earlier ones.
    /// </summary>
    public void StopSounds()
    {
        foreach (var source in Audio.UISources)
        {
            source.Stop();
        }
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Also fails the test when a frame logged an error.</summary>
    public void Dispose()
    {
        // Destroying also spans frames, so the host has to be run until IsDestroyed before it is
        // disposed. It is skipped when no initialized root exists.
        if (RootManager.HasInstance && RootManager.IsInitialized)
        {
            RootManager.StartDestroying();
            Host.RunUntil(() => RootManager.IsDestroyed, 10, "managers destroyed");
        }

        // Taken after the managers are destroyed, so errors from that count too, and copied before
        // the host goes. An expected error must match the whole logged string. The assertion comes
        // last so that a failure cannot skip the resets.
        var errors = Host.Errors.Where(e => !ExpectedErrors.Contains(e)).ToList();
        Host.Dispose();
        IMainMenuView.Current = null;
        ILoadingScreenView.Current = null;
        InputManager.ResetProcessState();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    internal static AudioManager StartAudio()
    {
        var settings = new AudioManagerSettings { MusicList = [new AudioClip("track", new float[10_000], 1, 1000)] };
        foreach (var kind in Enum.GetValues<UIAudio>())
        {
            // Named after the enum member because PlayingSounds returns clip names; a test can
            // compare them with UIAudio values.
            var clip = new AudioClip(kind.ToString(), new float[10_000], 1, 1000);
            settings.UIAudioReferences.Add(new UIAudioReference(kind, new AudioReference { Name = kind.ToString(), AudioClips = [clip] }));
        }

        var audio = new SceneObject("Audio").AddComponent<AudioManager>();
        // Settings and source amounts are assigned before Initialize so that it finds them set.
        audio.AudioManagerSettings = settings;
        audio.SourceAmountUI = 32;
        audio.SourceAmountTries = 32;
        audio.Initialize();
        return audio;
    }
}
