using System.Numerics;

namespace Ovra.Engine.Audio;

/// <summary>
/// One sound as the mixer plays it: clip, cursor, gain, pitch by resampling, and 2D/3D placement.
/// An audio source owns one; it joins its renderer's active list while playing.
/// </summary>
public class AudioVoice
{
    private readonly AudioRenderer _renderer;
    private AudioClip? _clip;
    private double _cursor;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private bool _hasLastGain;
    private float _lastLeft;
    private float _lastRight;

    public AudioVoice(AudioRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        _renderer = renderer;
    }

    /// <summary>Setting a clip stops playback and rewinds.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
            {
                return;
            }

            Stop();
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; 2 plays an octave up in half the time. Negative counts as 0 (held).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 8f);
    }

    public bool Loop { get; set; }

    /// <summary>0 is a flat 2D sound, 1 is fully placed in the world.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 1f : Math.Max(0.01f, value);
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 500f : Math.Max(0.01f, value);
    }

    public AudioRolloffMode RolloffMode { get; set; }

    /// <summary>The mixer group the voice is mixed through; none goes straight to the output.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>World position used for 3D placement.</summary>
    public Vector3 Position { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Playback position in seconds; a seek is clamped into the clip.</summary>
    public float Time
    {
        get => _clip == null ? 0f : (float)(_cursor / _clip.Frequency);
        set
        {
            if (_clip == null || float.IsNaN(value))
            {
                return;
            }

            _cursor = Math.Clamp((double)value * _clip.Frequency, 0d, Math.Max(0d, _clip.Samples - 1d));
        }
    }

    /// <summary>Playback position in frames of the clip.</summary>
    public int TimeSamples
    {
        get => (int)_cursor;
        set
        {
            if (_clip != null)
            {
                _cursor = Math.Clamp(value, 0, Math.Max(0, _clip.Samples - 1));
            }
        }
    }

    internal int ActiveIndex { get; set; } = -1;

    /// <summary>Starts from the current position; while already playing it restarts from the beginning.</summary>
    public void Play()
    {
        if (_clip == null || _clip.Samples == 0)
        {
            return;
        }

        if (IsPlaying)
        {
            _cursor = 0d;
            return;
        }

        IsPlaying = true;
        _hasLastGain = false;
        _renderer.Add(this);
    }

    public void Stop()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            _renderer.Remove(this);
        }

        _cursor = 0d;
    }

    /// <summary>Copies every setting (not the play state) from another voice.</summary>
    public void CopySettingsFrom(AudioVoice other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Clip = other._clip;
        _volume = other._volume;
        _pitch = other._pitch;
        Loop = other.Loop;
        _spatialBlend = other._spatialBlend;
        _minDistance = other._minDistance;
        _maxDistance = other._maxDistance;
        RolloffMode = other.RolloffMode;
        OutputAudioMixerGroup = other.OutputAudioMixerGroup;
    }

    /// <summary>Gain of the distance roll-off alone, 0..1.</summary>
    public float DistanceGain(float distance)
    {
        var min = _minDistance;
        var max = Math.Max(_maxDistance, min);
        if (distance <= min)
        {
            return 1f;
        }

        if (RolloffMode == AudioRolloffMode.Linear)
        {
            return max <= min ? 0f : Math.Clamp((max - distance) / (max - min), 0f, 1f);
        }

        return min / Math.Min(distance, max);
    }

    /// <summary>Lets a voice owned by a scene object read its position just before it is mixed.</summary>
    protected virtual void RefreshPosition()
    {
    }

    /// <summary>Left and right gain for this block: volume, group chain, listener volume, roll-off and pan.</summary>
    internal void ComputeGains(long stamp, out float left, out float right)
    {
        var gain = _volume * _renderer.MasterVolume;
        if (OutputAudioMixerGroup != null)
        {
            gain *= OutputAudioMixerGroup.GainForBlock(stamp);
        }

        var pan = 0f;
        if (_spatialBlend > 0f)
        {
            RefreshPosition();
            var offset = Position - _renderer.ListenerPosition;
            var distance = offset.Length();
            var panned = 0f;
            if (distance > 0.0001f)
            {
                var local = Vector3.Transform(offset / distance, Quaternion.Conjugate(_renderer.ListenerRotation));
                panned = Math.Clamp(local.X, -1f, 1f);
            }

            gain *= 1f + ((DistanceGain(distance) - 1f) * _spatialBlend);
            pan = panned * _spatialBlend;
        }

        // Balance law: the centre keeps full level on both sides, a hard side silences the other one.
        left = gain * Math.Min(1f, 1f - pan);
        right = gain * Math.Min(1f, 1f + pan);
    }

    /// <summary>Adds this voice into an interleaved stereo block; false when it reached its end and stopped.</summary>
    internal bool Mix(Span<float> stereo, long stamp)
    {
        var clip = _clip;
        if (clip == null)
        {
            IsPlaying = false;
            return false;
        }

        ComputeGains(stamp, out var left, out var right);
        if (!_hasLastGain)
        {
            _lastLeft = left;
            _lastRight = right;
            _hasLastGain = true;
        }

        var frames = stereo.Length / 2;
        // The samples before their scale: a clip's samples may arrive from another thread, their scale set ahead of them.
        var data = clip.Data;
        // Ramp gains across the block so volume changes never step; the clip's sample scale rides on the gains.
        var scale = clip.SampleScale;
        var stepLeft = (left - _lastLeft) * scale / frames;
        var stepRight = (right - _lastRight) * scale / frames;
        var gainLeft = _lastLeft * scale;
        var gainRight = _lastRight * scale;
        _lastLeft = left;
        _lastRight = right;

        var step = (double)_pitch * clip.Frequency / _renderer.SampleRate;
        var length = clip.Samples;
        var cursor = _cursor;
        var loop = Loop;
        var ended = false;

        if (data == null)
        {
            // The samples are still on their way: the voice runs on in silence and is heard from where it has got to.
            cursor += step * frames;
            if (cursor >= length)
            {
                if (loop)
                {
                    cursor -= length * Math.Floor(cursor / length);
                }
                else
                {
                    ended = true;
                }
            }
        }
        else if (clip.Channels == 1)
        {
            for (var i = 0; i < frames; i++)
            {
                if (cursor >= length)
                {
                    if (!loop)
                    {
                        ended = true;
                        break;
                    }

                    cursor -= length * Math.Floor(cursor / length);
                }

                var index = (int)cursor;
                var frac = (float)(cursor - index);
                var next = index + 1;
                float a = data[index];
                float b = next < length ? data[next] : (loop ? data[0] : 0);
                var sample = a + ((b - a) * frac);
                gainLeft += stepLeft;
                gainRight += stepRight;
                stereo[2 * i] += sample * gainLeft;
                stereo[(2 * i) + 1] += sample * gainRight;
                cursor += step;
            }
        }
        else
        {
            for (var i = 0; i < frames; i++)
            {
                if (cursor >= length)
                {
                    if (!loop)
                    {
                        ended = true;
                        break;
                    }

                    cursor -= length * Math.Floor(cursor / length);
                }

                var index = (int)cursor;
                var frac = (float)(cursor - index);
                var next = index + 1;
                if (next >= length)
                {
                    next = loop ? 0 : -1;
                }

                float aL = data[2 * index];
                float aR = data[(2 * index) + 1];
                float bL = next >= 0 ? data[2 * next] : 0;
                float bR = next >= 0 ? data[(2 * next) + 1] : 0;
                gainLeft += stepLeft;
                gainRight += stepRight;
                stereo[2 * i] += (aL + ((bL - aL) * frac)) * gainLeft;
                stereo[(2 * i) + 1] += (aR + ((bR - aR) * frac)) * gainRight;
                cursor += step;
            }
        }

        if (ended)
        {
            IsPlaying = false;
            _cursor = 0d;
            return false;
        }

        _cursor = cursor;
        return true;
    }
}
