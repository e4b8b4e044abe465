/*
 * Plays sounds through pooled sources and drives the music, ambience, mixer levels and listener
 * from one scene component. Initialize builds the players, pools and interface table and publishes
 * the instance; operations that go through Current throw before that. An AudioReference tests
 * cooldown and range, picks a clip and then calls a Play overload or GetLoopSource here. Each
 * frame Update places the listener, steps music and ambience, moves an environment source and
 * advances the fading loops. Callers share the pools, so clip, mixer group and pitch are set anew
 * whenever a source is taken.
 */
using System.Numerics;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Audio;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Audio;

/// <summary>
/// The one audio component: pools of interface, world and loop sources, the interface sound table, mixer volumes
/// and snapshots, the listener, the music, the ambience and the positional emitters. Reached through static operations.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>
    /// The last instance to run Initialize; OnDestroyed clears it only if it still points to the
    /// component being destroyed.
    /// </summary>
    private static AudioManager? _audioManager;

    private AudioManagerSettings _audioManagerSettings = new();
    private AudioMixer? _audioMixer;
    private string _musicParameter = string.Empty;
    private string _effectParameter = string.Empty;
    private Curve _musicCurve = Curve.Linear(0f, 0f, 1f, 1f);
    private Curve _effectCurve = Curve.Linear(0f, 0f, 1f, 1f);
    /// <summary>
    /// Applied first to the master, music and effect levels; the music and effect curves then turn
    /// its result into the value for the mixer.
    /// </summary>
    private Curve _volumeCurve = Curve.Linear(0f, 0f, 1f, 1f);
    private AudioMixerSnapshot? _gameSnap;
    private AudioMixerSnapshot? _gameSnapNight;
    private AudioMixerSnapshot? _pauseSnap;
    private float _snapTransitionTo = 0.1f;
    private float _snapTransitionToNight = 0.1f;
    /// <summary>
    /// The point from which environment emitters are measured. It is separate from _audioListener,
    /// which InRange uses.
    /// </summary>
    private Transform? _audioListenerSource;
    private AudioSource? _3dSourceBaseSettings;
    private SceneObject? _audioDebugText;
    /// <summary>
    /// Filled once by Initialize, so entries added to the settings afterwards are not found by
    /// PlayUI.
    /// </summary>
    private readonly Dictionary<UIAudio, AudioReference> _uiAudioLookup = [];
    private MusicPlayer? _musicPlayer;
    private AmbiencePlayer? _ambiencePlayer;
    private readonly List<AudioSourceHandler> _uiAudioSources = [];
    private readonly List<AudioSourceHandler> _worldAudioSources = [];
    private readonly List<AudioSourceHandler> _uiLoopSources = [];
    /// <summary>
    /// Sources handed out by GetLoopSource. Membership here is what lets ReturnLoopSource accept a
    /// handler.
    /// </summary>
    private readonly List<AudioSourceHandler> _uiLoopSourcesInUse = [];
    private readonly List<LoopSourceHandler> _loopSourceHandlers = [];
    /// <summary>
    /// The source tried last, not the next one. It is advanced before use, so the first play on a
    /// fresh pool of 50 tries source 1, and source 0 comes after 49.
    /// </summary>
    private int _uiIndex;
    private int _worldIndex;
    /// <summary>
    /// Sizes both the world pool and the loop pool, and is read only while Initialize runs.
    /// </summary>
    private int _sourceAmount = 10;
    private int _sourceAmountUI = 50;
    /// <summary>
    /// How many interface sources one play may examine before the sound is dropped.
    /// </summary>
    private int _sourceAmountTries = 10;
    private AudioListener? _audioListener;
    private bool _isPause;
    /// <summary>
    /// Set when credits music is played and used up by the next PlayGameOver.
    /// </summary>
    private bool _playedCredits;

    /// <summary>The running game as the audio component needs it; none before the game scene provides it.</summary>
    public static IAudioGameView? GameView { get; set; }

    public static AudioManager? Instance => _audioManager;

    public bool Initialized { get; private set; }

    public AudioManagerSettings AudioManagerSettings { get => _audioManagerSettings; set => _audioManagerSettings = value; }

    public AudioMixer? AudioMixer { get => _audioMixer; set => _audioMixer = value; }

    public string MusicParameter { get => _musicParameter; set => _musicParameter = value; }

    public string EffectParameter { get => _effectParameter; set => _effectParameter = value; }

    public Curve MusicCurve { get => _musicCurve; set => _musicCurve = value; }

    public Curve EffectCurve { get => _effectCurve; set => _effectCurve = value; }

    public Curve VolumeCurve { get => _volumeCurve; set => _volumeCurve = value; }

    public AudioMixerSnapshot? GameSnap { get => _gameSnap; set => _gameSnap = value; }

    public AudioMixerSnapshot? GameSnapNight { get => _gameSnapNight; set => _gameSnapNight = value; }

    public AudioMixerSnapshot? PauseSnap { get => _pauseSnap; set => _pauseSnap = value; }

    public float SnapTransitionTo { get => _snapTransitionTo; set => _snapTransitionTo = value; }

    public float SnapTransitionToNight { get => _snapTransitionToNight; set => _snapTransitionToNight = value; }

    public Transform? AudioListenerSource { get => _audioListenerSource; set => _audioListenerSource = value; }

    public AudioSource? BaseSettings3D { get => _3dSourceBaseSettings; set => _3dSourceBaseSettings = value; }

    public SceneObject? AudioDebugText { get => _audioDebugText; set => _audioDebugText = value; }

    public int SourceAmount { get => _sourceAmount; set => _sourceAmount = value; }

    public int SourceAmountUI { get => _sourceAmountUI; set => _sourceAmountUI = value; }

    public int SourceAmountTries { get => _sourceAmountTries; set => _sourceAmountTries = value; }

    public MusicPlayer? MusicPlayer => _musicPlayer;

    public AmbiencePlayer? AmbiencePlayer => _ambiencePlayer;

    public AudioListener? Listener => _audioListener;

    public IReadOnlyList<AudioSourceHandler> UISources => _uiAudioSources;

    public IReadOnlyList<AudioSourceHandler> WorldSources => _worldAudioSources;

    public IReadOnlyList<AudioSourceHandler> FreeLoopSources => _uiLoopSources;

    public IReadOnlyList<AudioSourceHandler> LoopSourcesInUse => _uiLoopSourcesInUse;

    public IReadOnlyList<LoopSourceHandler> Loops => _loopSourceHandlers;

    public bool IsPause => _isPause;

    public bool PlayedCredits => _playedCredits;

    private static AudioManager Current =>
        _audioManager ?? throw new InvalidOperationException("The audio manager has not been initialized.");

    /// <summary>Builds the players, the source pools and the interface table; a second call does nothing.</summary>
    public void Initialize()
    {
        // OnFirstFrame calls this again after an earlier set-up. Without the guard the pools would
        // be filled twice and the players replaced.
        if (Initialized)
        {
            return;
        }

        _ambiencePlayer = new AmbiencePlayer();
        _musicPlayer = new MusicPlayer();
        _audioManager = this;
        var camera = Camera.Main;
        // With no camera or no listener this stays null: Update then leaves the listener alone and
        // InRange measures from the world origin.
        _audioListener = camera?.SceneObject.GetComponentInChildren<AudioListener>();
        if (_audioListener == null)
        {
            Log.Warning("The audio manager found no listener on the main camera.");
        }

        for (var i = 0; i < _sourceAmountUI; i++)
        {
            _uiAudioSources.Add(CreateSource(0f, null));
        }

        // One count feeds two pools: the default 10 makes 10 flat loop sources and 10 spatial
        // world sources. Only the world sources copy the 3D template.
        for (var i = 0; i < _sourceAmount; i++)
        {
            _uiLoopSources.Add(CreateSource(0f, null));
            _worldAudioSources.Add(CreateSource(1f, _3dSourceBaseSettings));
        }

        _uiAudioLookup.Clear();
        foreach (var entry in _audioManagerSettings.UIAudioReferences)
        {
            if (!_uiAudioLookup.TryAdd(entry.UIAudio, entry.AudioReference))
            {
                Log.Warning($"Interface sound {entry.UIAudio} is listed twice; the first entry is used.");
            }
        }

        _ambiencePlayer.Initialize(Transform, _audioManagerSettings);
        // Set last, because Update takes this flag to mean that both players exist.
        Initialized = true;
    }

    /// <summary>
    /// Looks for an idle interface source, and drops the sound if none turns up within the allowed
    /// tries. With 50 sources, 10 tries and the index at 48, it examines 49, then 0 to 8. The index
    /// stays where the search stopped, so after a drop the next call goes on at 9.
    /// </summary>
    public static void Play(AudioClip clip, float maxVolume, AudioMixerGroup? mixerGroup, float pitch)
    {
        var manager = Current;
        var sources = manager._uiAudioSources;
        if (sources.Count == 0)
        {
            return;
        }

        AudioSourceHandler? handler = null;
        for (var tries = 0; tries < manager._sourceAmountTries; tries++)
        {
            manager._uiIndex++;
            if (manager._uiIndex >= sources.Count)
            {
                manager._uiIndex = 0;
            }

            handler = sources[manager._uiIndex];
            if (!handler.IsPlaying)
            {
                break;
            }
        }

        // The loop can also end by running out of tries on a busy source, hence the second test.
        // The handler is null only when the number of tries is zero or less.
        if (handler == null || handler.IsPlaying)
        {
            return;
        }

        handler.AudioSource.OutputAudioMixerGroup = mixerGroup;
        // Applies the volume at once. The requested volume is 1 from Initialize, so a maximum of
        // 0.4 gives 0.4 and a maximum of 1.5 still gives 1.
        handler.SetMaxVolume(maxVolume);
        handler.AudioSource.Clip = clip;
        handler.AudioSource.Pitch = pitch;
        handler.Play();
    }

    /// <summary>
    /// Takes the next world source in turn without asking whether it is busy, unlike the interface
    /// overload. With 10 sources, the eleventh sound reuses the source of the first, even if that
    /// one is still playing.
    /// </summary>
    public static void Play(AudioClip clip, Vector3 position, float maxVolume, AudioMixerGroup? mixerGroup, float pitch)
    {
        var manager = Current;
        var sources = manager._worldAudioSources;
        if (sources.Count == 0)
        {
            return;
        }

        manager._worldIndex++;
        if (manager._worldIndex >= sources.Count)
        {
            manager._worldIndex = 0;
        }

        var handler = sources[manager._worldIndex];
        handler.AudioSource.OutputAudioMixerGroup = mixerGroup;
        handler.SetMaxVolume(maxVolume);
        handler.AudioSource.Clip = clip;
        // The source is moved before it starts, so the sound does not begin at the place of the
        // previous one.
        handler.SetPosition(position);
        handler.AudioSource.Pitch = pitch;
        handler.Play();
    }

    /// <summary>Takes a loop source; the pool grows by one whenever its last free source is taken.</summary>
    public static AudioSourceHandler GetLoopSource(AudioClip clip, AudioMixerGroup? mixerGroup, float pitch)
    {
        var manager = Current;
        // Each take leaves a free source behind, so this happens only when the pool was built
        // empty.
        if (manager._uiLoopSources.Count == 0)
        {
            manager._uiLoopSources.Add(manager.CreateSource(0f, null));
        }

        var handler = manager._uiLoopSources[0];
        manager._uiLoopSources.RemoveAt(0);
        // With 10 free sources, the tenth take empties the list and an eleventh source is made at
        // once: 10 in use, 1 free.
        if (manager._uiLoopSources.Count == 0)
        {
            manager._uiLoopSources.Add(manager.CreateSource(0f, null));
        }

        // The caller now owns the handler until ReturnLoopSource. It is not started here, and
        // AudioReference.GetLoopSource sets its maximum volume afterwards.
        manager._uiLoopSourcesInUse.Add(handler);
        handler.AudioSource.Clip = clip;
        handler.AudioSource.Loop = true;
        handler.AudioSource.OutputAudioMixerGroup = mixerGroup;
        handler.AudioSource.Pitch = pitch;
        return handler;
    }

    public static void ReturnLoopSource(AudioSourceHandler handler)
    {
        var manager = Current;
        // Only a handler still marked as in use goes back, so a second return or a handler from
        // another pool cannot enter the free list. The source is not stopped here;
        // AudioReference.ReturnLoopSource does that first.
        if (manager._uiLoopSourcesInUse.Remove(handler))
        {
            manager._uiLoopSources.Add(handler);
        }
    }

    /// <summary>Starts a fading loop and keeps it updated until it has faded out after its end.</summary>
    public static LoopSourceHandler BeginLoop(AudioReference audioReference, float fadeSpeed)
    {
        var manager = Current;
        var loop = new LoopSourceHandler();
        loop.Start(audioReference, fadeSpeed);
        // From here Update advances the loop until it reports that it is finished. A reference
        // without clips gives a silent loop that is still kept, so it needs End like the others.
        manager._loopSourceHandlers.Add(loop);
        return loop;
    }

    /// <summary>
    /// An unlisted sound throws, while a listed one can still stay silent because of its own
    /// cooldown or an empty clip list.
    /// </summary>
    public static void PlayUI(UIAudio uiAudio)
    {
        var manager = Current;
        if (!manager._uiAudioLookup.TryGetValue(uiAudio, out var reference))
        {
            throw new KeyNotFoundException($"No sound is set for interface sound {uiAudio}.");
        }

        reference.Play();
    }

    public static void ChangeMasterVolume(float volume)
    {
        var manager = Current;
        // NaN counts as full volume; other values are held to 0..1 before the curve is read.
        var v = float.IsNaN(volume) ? 1f : Mathf.Clamp01(volume);
        // The master level goes to the listener's static volume, not to a mixer parameter, so it
        // works without a mixer.
        AudioListener.Volume = manager._volumeCurve.Evaluate(v);
    }

    /// <summary>
    /// The value is clamped, then passed through the volume curve and the music curve, in that
    /// order. With the default linear curves 0.5 reaches the mixer as 0.5; without a mixer nothing
    /// happens.
    /// </summary>
    public static void ChangeMusicVolume(float volume)
    {
        var manager = Current;
        manager._audioMixer?.SetFloat(manager._musicParameter, manager._musicCurve.Evaluate(manager._volumeCurve.Evaluate(Mathf.Clamp01(volume))));
    }

    /// <summary>
    /// Takes the same path as the music volume, with the effect curve and the effect parameter at
    /// the end.
    /// </summary>
    public static void ChangeEffectVolume(float volume)
    {
        var manager = Current;
        manager._audioMixer?.SetFloat(manager._effectParameter, manager._effectCurve.Evaluate(manager._volumeCurve.Evaluate(Mathf.Clamp01(volume))));
    }

    public static void SetSnap(bool pause)
    {
        var manager = Current;
        // Kept so that a later UpdateSnap still knows whether the game is paused.
        manager._isPause = pause;
        manager.ChooseSnap();
    }

    /// <summary>
    /// Chooses again from the stored pause state and the current night state, for use when only the
    /// time of day has changed.
    /// </summary>
    public static void UpdateSnap() => Current.ChooseSnap();

    /// <summary>Whether the listener is closer than the distance to the position.</summary>
    public static bool InRange(Vector3 position, float distance)
    {
        var manager = Current;
        var listener = manager._audioListener;
        // A missing or destroyed listener counts as standing at the world origin, so ranged sounds
        // are then judged from there.
        var at = listener != null && listener.IsAlive ? listener.Transform.Position : Vector3.Zero;
        return Vector3.Distance(at, position) < distance;
    }

    /// <summary>
    /// Does nothing before Initialize, as does SetWeather, whereas the operations that use Current
    /// throw.
    /// </summary>
    public static void SetTimeOfDay(float time) => _audioManager?._ambiencePlayer?.SetTimeOfDay(time);

    public static void SetWeather(bool rain, bool wind) => _audioManager?._ambiencePlayer?.SetWeather(rain, wind);

    public static void SetTargetAmbienceVolume(float volume) => Current.Ambience.TargetVolume = volume;

    public static void TriggerStringer()
    {
        var manager = Current;
        var stingers = manager._audioManagerSettings.MusicStinger;
        if (stingers.Count == 0)
        {
            throw new InvalidOperationException("The audio settings hold no music stinger.");
        }

        manager.Music.ForcePlayNext(stingers[GlobalRandom.Range(0, stingers.Count)]);
    }

    /// <summary>
    /// A null clip hands control back to the normal music; any other clip is forced in as the next
    /// one.
    /// </summary>
    public static void PlayCustomMusic(AudioClip? audioClip, bool wasCredit)
    {
        var manager = Current;
        // The flag is only raised here. Later music that is not credits leaves it set until
        // PlayGameOver clears it.
        if (wasCredit)
        {
            manager._playedCredits = true;
        }

        if (audioClip == null)
        {
            manager.Music.Play();
        }
        else
        {
            manager.Music.ForcePlayNext(audioClip);
        }
    }

    public static void PlayCelebration()
    {
        var manager = Current;
        manager._audioManagerSettings.Celebration?.Play();
        // The music is faded down even when no celebration sound is set or its cooldown refuses
        // the play.
        manager.Music.FadeDown(0f, manager._audioManagerSettings.CelebrationTime);
    }

    public static void PlayGameOver()
    {
        var manager = Current;
        // Game over right after the credits is skipped once, sound and fade alike. The flag is
        // cleared on the way out, so the following call plays normally.
        if (manager._playedCredits)
        {
            manager._playedCredits = false;
            return;
        }

        manager._audioManagerSettings.GameOver?.Play();
        manager.Music.FadeDown(0f, manager._audioManagerSettings.GameOverTime);
    }

    /// <summary>Reseeds the global generator from the clock's local time in 100 ns ticks, cut to 32 bits.</summary>
    internal static void ReseedFromClock() => GlobalRandom.InitState(unchecked((int)Time.Clock.Now.Ticks));

    protected override void OnCreated() => _audioDebugText?.SetActive(false);

    protected override void OnFirstFrame()
    {
        // Normally the main menu has initialized the component by now; without it the music could never start.
        Initialize();
        // Initialize only creates the music player; its clip list is handed over here and must be
        // in place before Play.
        Music.Initialize(_audioManagerSettings.MusicList, _audioManagerSettings);
        Music.Play();
    }

    protected override void Update()
    {
        // The Music and Ambience accessors throw while their players are missing, so frames before
        // set-up end here.
        if (!Initialized)
        {
            return;
        }

        var view = GameView;
        // Without a running game the listener keeps its last local position instead of following a
        // default zoom of 0.
        if (view != null && RootManager.HasInstance && RootManager.IsInitialized && _audioListener != null && _audioListener.IsAlive)
        {
            var start = _audioManagerSettings.AudioistenerStartPosition;
            var end = _audioManagerSettings.AudioistenerEndPosition;
            // Moves in a straight line with the zoom. With the default offsets, 0 gives (0, 15,
            // 50), 0.5 gives (0, 7.5, 25) and 1 gives the origin. The zoom is not clamped, so 1.2
            // runs past the end to (0, -3, -10).
            _audioListener.Transform.LocalPosition = start + ((end - start) * view.CameraZoomValue);
        }

        Music.Update();
        Ambience.Update();
        if (_audioListenerSource != null && _audioListenerSource.SceneObject.IsAlive)
        {
            EnvironmentSourceManager.UpdateActive(_audioListenerSource.Position);
        }

        // The index moves on only when nothing was removed, because RemoveAt shifts the next loop
        // into the current slot.
        for (var i = 0; i < _loopSourceHandlers.Count;)
        {
            if (_loopSourceHandlers[i].Update())
            {
                _loopSourceHandlers.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    protected override void OnDestroyed()
    {
        // A component destroyed late must not clear the reference to a newer one that has already
        // taken over.
        if (_audioManager == this)
        {
            _audioManager = null;
        }
    }

    private MusicPlayer Music => _musicPlayer ?? throw new InvalidOperationException("The audio manager has not been initialized.");

    private AmbiencePlayer Ambience => _ambiencePlayer ?? throw new InvalidOperationException("The audio manager has not been initialized.");

    private void ChooseSnap()
    {
        // Pause wins over night: the night snapshot is used only while unpaused, with its own
        // transition time. An unset snapshot is skipped and starts no transition.
        if (!_isPause && _ambiencePlayer is { IsNight: true })
        {
            _gameSnapNight?.TransitionTo(_snapTransitionToNight);
        }
        else
        {
            (_isPause ? _pauseSnap : _gameSnap)?.TransitionTo(_snapTransitionTo);
        }
    }

    /// <summary>
    /// Makes a child object holding one source. The new handler belongs to no pool until the caller
    /// adds it.
    /// </summary>
    private AudioSourceHandler CreateSource(float spatialBlend, AudioSource? baseSettings)
    {
        var obj = new SceneObject("AudioSource_" + (int)spatialBlend);
        obj.Transform.SetParent(Transform, false);
        var source = obj.AddComponent<AudioSource>();
        var handler = new AudioSourceHandler(source);
        handler.Initialize(spatialBlend, baseSettings);
        return handler;
    }
}
