/*
 * Keeps music running by alternating between two sources. Play draws a clip from the unplayed
 * list, moves it to the taken list and hands it to StartOnInactive, which starts it on the other
 * source, sets the change timer and flips _active. Update has to run every frame: it calls Play
 * when the timer runs out and moves both volumes by one unit per second, which turns the swap into
 * a cross-fade. Initialize must come first, because it creates both sources.
 */
using Ovra.Engine;
using Ovra.Engine.Audio;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Audio;

/// <summary>A shuffled playlist on two looping sources that cross-fade; no track repeats until all have played.</summary>
public sealed class MusicPlayer
{
    private readonly List<AudioClip> _musicList = [];
    private readonly List<AudioClip> _takenList = [];
    private AudioSource _sourceOne = null!;
    private AudioSource _sourceTwo = null!;
    private bool _active;
    private float _changeTimer;
    private float _maxVolume = 1f;
    private float _fadeBackTimer;
    private AudioClip? _current;

    public AudioSource SourceOne => _sourceOne;

    public AudioSource SourceTwo => _sourceTwo;

    /// <summary>The source that plays the newest track.</summary>
    public AudioSource ActiveSource => _active ? _sourceOne : _sourceTwo;

    public AudioClip? Current => _current;

    public float ChangeTimer => _changeTimer;

    public float MaxVolume => _maxVolume;

    public IReadOnlyList<AudioClip> MusicList => _musicList;

    public IReadOnlyList<AudioClip> TakenList => _takenList;

    public void Initialize(IReadOnlyList<AudioClip> musicList, AudioManagerSettings audioManagerSettings)
    {
        ArgumentNullException.ThrowIfNull(musicList);
        ArgumentNullException.ThrowIfNull(audioManagerSettings);
        _musicList.Clear();
        _musicList.AddRange(musicList);
        _sourceOne = CreateSource("musicOne", audioManagerSettings.MusicMixerGroup);
        _sourceTwo = CreateSource("musicTwo", audioManagerSettings.MusicMixerGroup);
    }

    /// <summary>Starts the next random track on the inactive source.</summary>
    public void Play()
    {
        AudioManager.ReseedFromClock();
        if (_musicList.Count == 0)
        {
            _musicList.AddRange(_takenList);
            _takenList.Clear();
        }

        if (_musicList.Count == 0)
        {
            throw new InvalidOperationException("The music list holds no clip.");
        }

        var clip = _musicList[GlobalRandom.Range(0, _musicList.Count)];
        // Removes a single entry, so a clip listed twice is played twice per round.
        _musicList.Remove(clip);
        _takenList.Add(clip);
        StartOnInactive(clip);
    }

    /// <summary>Starts a clip on the inactive source without touching the playlist.</summary>
    public void ForcePlayNext(AudioClip audioClip)
    {
        ArgumentNullException.ThrowIfNull(audioClip);
        StartOnInactive(audioClip);
    }

    /// <summary>
    /// Only sets the cap; Update lowers the volume towards it and puts the cap back to 1 when the
    /// timer runs out. With zero or negative seconds the cap stays, since Update counts down only a
    /// positive timer.
    /// </summary>
    public void FadeDown(float volume, float secondsBeforeBack)
    {
        _maxVolume = volume;
        _fadeBackTimer = secondsBeforeBack;
    }

    public void Update()
    {
        var dt = Time.DeltaTime;
        if (_fadeBackTimer > 0f)
        {
            _fadeBackTimer -= dt;
            if (_fadeBackTimer <= 0f)
            {
                _maxVolume = 1f;
            }
        }

        if (_changeTimer > 0f)
        {
            _changeTimer -= dt;
            if (_changeTimer <= 0f)
            {
                Play();
            }
        }

        // Read after the change timer, because Play flips _active and the fades must already treat
        // the new source as active.
        var active = ActiveSource;
        if (active.Volume < _maxVolume)
        {
            active.Volume = Math.Min(active.Volume + dt, _maxVolume);
        }
        else if (active.Volume > _maxVolume)
        {
            // May drop below the cap by part of a frame's step; the branch above then raises it to
            // the cap exactly.
            active.Volume -= dt;
        }

        var other = _active ? _sourceTwo : _sourceOne;
        if (other.Volume > 0f)
        {
            other.Volume -= dt;
            if (other.Volume <= 0f)
            {
                other.Clip = null;
            }
        }
    }

    private void StartOnInactive(AudioClip clip)
    {
        var source = _active ? _sourceTwo : _sourceOne;
        _current = clip;
        source.Clip = clip;
        source.Stop();
        source.Play();

        // The next track starts one second before the end; a clip too short for that advances at its end.
        _changeTimer = clip.Length - 1f;
        if (_changeTimer <= 0f)
        {
            _changeTimer = clip.Length;
        }

        // Flipped last, since the source above was picked by the old value.
        _active = !_active;
    }

    private static AudioSource CreateSource(string name, AudioMixerGroup? group)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = group;
        source.Loop = true;
        source.Volume = 0f;
        return source;
    }
}
