/*
 * Builds the smallest scene the audio manager can run in and hands its parts to the tests. The
 * constructor creates the host first, then the camera with its listener, the mixer and the
 * settings, and finally the manager, which it initializes. Tests change the view or call
 * AudioManager, step Host, and dispose the rig to check for logged errors. The static
 * AudioManager.GameView points at this rig's view until then.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Engine.Audio;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Presentation.Audio;

/// <summary>A headless host with a camera, its listener and an initialized audio component.</summary>
internal sealed class AudioTestRig : IDisposable
{
    public AudioTestRig(Action<AudioManagerSettings>? configure = null, bool startFrame = true)
    {
        Host = new HeadlessHost();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var ears = new SceneObject("Listener");
        // As a child of the camera, the listener has a local position that is its offset from the
        // camera, which the zoom tests read.
        ears.Transform.SetParent(camera.Transform, false);
        ListenerObject = ears;
        ears.AddComponent<AudioListener>();

        Mixer = new AudioMixer("Game");
        Music = Mixer.AddGroup("Music");
        Biome = Mixer.AddGroup("Biome");
        Weather = Mixer.AddGroup("Weather");
        Settings = new AudioManagerSettings
        {
            MusicList = [Clip("track", 10f)],
            MusicStinger = [Clip("stinger", 3f)],
            MusicMixerGroup = Music,
            BiomeMixerGroup = Biome,
            WeatherMixerGroup = Weather,
        };
        // Has to run before Initialize, so that a test's settings are there when the manager sets
        // itself up.
        configure?.Invoke(Settings);

        AudioManager.GameView = View;
        Manager = new SceneObject("Audio").AddComponent<AudioManager>();
        Manager.AudioManagerSettings = Settings;
        Manager.AudioMixer = Mixer;
        Manager.Initialize();
        // Tests that need the game time to be exactly 0 pass false. The others start one frame in,
        // which their step counts allow for.
        if (startFrame)
        {
            Host.Step();
        }
    }

    public HeadlessHost Host { get; }

    public SceneObject ListenerObject { get; }

    public AudioMixer Mixer { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Biome { get; }

    public AudioMixerGroup Weather { get; }

    public AudioManagerSettings Settings { get; }

    public AudioManager Manager { get; }

    public TestView View { get; } = new();

    /// <summary>
    /// Makes a silent clip at 1000 samples per second, so 0.05 seconds is 50 samples. At least one
    /// sample is kept, even for a length of zero.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new float[Math.Max(1, (int)(seconds * 1000))], 1, 1000);

    public static AudioReference Reference(params AudioClip[] clips) => new() { Name = "test", AudioClips = [.. clips] };

    /// <summary>Moves the listener in the world without the zoom offset (the root is not initialized).</summary>
    public void PlaceListener(Vector3 position) => ListenerObject.Transform.Position = position;

    /// <summary>Also fails the test when a frame logged an error (a component callback that threw).</summary>
    public void Dispose()
    {
        // The errors are copied before the host is disposed and asserted last, so a failure still
        // leaves the host disposed and the static view cleared.
        var errors = Host.Errors.ToList();
        Host.Dispose();
        AudioManager.GameView = null;
        Assert.Empty(errors);
    }

    /// <summary>
    /// Stands in for the running game: tests set the values and the manager picks them up in later
    /// frames.
    /// </summary>
    internal sealed class TestView : IAudioGameView
    {
        public float CameraZoomValue { get; set; }

        public BiomeType CurrentBiome { get; set; }
    }
}
