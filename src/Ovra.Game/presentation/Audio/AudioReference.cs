using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Audio;
using Ovra.Engine.Platform;
using Ovra.Engine.Timing;

namespace Ovra.Audio;

/// <summary>
/// An authored sound: clips picked in order or at random, a cooldown in game time, an audible distance,
/// a volume, a mixer group and a pitch range. Its play state is shared by everyone who plays it.
/// </summary>
public sealed class AudioReference : DataAsset
{
    private List<AudioClip> _audioClips = [];
    private float _coolDown;
    private bool _inOrder;
    private int _distance;
    private float _maxVolume = 1f;
    private AudioMixerGroup? _mixerGroup;
    private Vector2 _randomPitch = Vector2.One;
    private float _time = -100f;
    private int _orderIndex;

    public List<AudioClip> AudioClips
    {
        get => _audioClips;
        set => _audioClips = value ?? [];
    }

    /// <summary>Seconds of game time before the sound plays again; 0 for none.</summary>
    public float CoolDown
    {
        get => _coolDown;
        set => _coolDown = value;
    }

    public bool InOrder
    {
        get => _inOrder;
        set => _inOrder = value;
    }

    /// <summary>World units within which the listener hears a positioned play; 0 for no limit.</summary>
    public int Distance
    {
        get => _distance;
        set => _distance = value;
    }

    public float MaxVolume
    {
        get => _maxVolume;
        set => _maxVolume = value;
    }

    public AudioMixerGroup? MixerGroup
    {
        get => _mixerGroup;
        set => _mixerGroup = value;
    }

    /// <summary>Minimum and maximum pitch.</summary>
    public Vector2 RandomPitch
    {
        get => _randomPitch;
        set => _randomPitch = value;
    }

    /// <summary>An interface sound.</summary>
    public void Play()
    {
        if (!Accept(null) || !TryPickClip(out var clip))
        {
            return;
        }

        AudioManager.Play(clip, _maxVolume, _mixerGroup, DrawPitch());
    }

    /// <summary>An interface sound with a chosen clip (the index is clamped into the list).</summary>
    public void Play(int clipIndex)
    {
        if (!Accept(null) || !HasClips())
        {
            return;
        }

        var clip = _audioClips[Math.Clamp(clipIndex, 0, _audioClips.Count - 1)];
        AudioManager.Play(clip, _maxVolume, _mixerGroup, DrawPitch());
    }

    /// <summary>A sound at a place in the world.</summary>
    public void Play(Vector3 position)
    {
        if (!Accept(position) || !TryPickClip(out var clip))
        {
            return;
        }

        AudioManager.Play(clip, position, _maxVolume, _mixerGroup, DrawPitch());
    }

    /// <summary>Plays on a source the caller owns; its volume stays as it is.</summary>
    public void PlayOwnAudioSource(AudioSource audioSource)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        if (!Accept(audioSource.Transform.Position) || !TryPickClip(out var clip))
        {
            return;
        }

        audioSource.Clip = clip;
        audioSource.OutputAudioMixerGroup = _mixerGroup;
        audioSource.Pitch = DrawPitch();
        audioSource.Play();
    }

    /// <summary>A loop source set up for this sound, with no cooldown or distance test.</summary>
    public AudioSourceHandler? GetLoopSource()
    {
        if (!TryPickClip(out var clip))
        {
            return null;
        }

        var handler = AudioManager.GetLoopSource(clip, _mixerGroup, DrawPitch());
        handler.SetMaxVolume(_maxVolume);
        return handler;
    }

    /// <summary>Stops a loop source and gives it back to the pool.</summary>
    public void ReturnLoopSource(AudioSourceHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handler.Stop();
        AudioManager.ReturnLoopSource(handler);
    }

    // Interface plays (no position) make no distance check, so they do not depend on where the camera stands.
    private bool Accept(Vector3? position)
    {
        if (_distance != 0 && position.HasValue && !AudioManager.InRange(position.Value, _distance))
        {
            return false;
        }

        var now = Time.GameTime;
        if (_coolDown != 0f && now < _time + _coolDown)
        {
            return false;
        }

        _time = now;
        return true;
    }

    private bool TryPickClip(out AudioClip clip)
    {
        clip = null!;
        if (!HasClips())
        {
            return false;
        }

        if (_inOrder)
        {
            clip = _audioClips[Math.Clamp(_orderIndex, 0, _audioClips.Count - 1)];
            _orderIndex++;
            if (_orderIndex >= _audioClips.Count)
            {
                _orderIndex = 0;
            }

            return true;
        }

        AudioManager.ReseedFromClock();
        clip = _audioClips[GlobalRandom.Range(0, _audioClips.Count)];
        return true;
    }

    private bool HasClips()
    {
        if (_audioClips.Count > 0)
        {
            return true;
        }

        Log.Error($"Audio reference '{Name}' has no clips.");
        return false;
    }

    private float DrawPitch() => GlobalRandom.Range(_randomPitch.X, _randomPitch.Y);
}
