using Ovra.Engine.Audio;
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Raylib_cs;

namespace Ovra.Engine.Raylib.Audio;

/// <summary>
/// Plays the mixed frames through one raylib audio stream. Without an audio device (or when the stream cannot be
/// made) it stays silent and makes no raylib sound object at all; the game runs on either way.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int SUB_BUFFER_FRAMES = 1024;

    // More queued than this is dropped from the oldest end, so latency stays bounded when frames run long.
    private const int MAX_QUEUED_FRAMES = SUB_BUFFER_FRAMES * 4;

    private readonly float[] _ring = new float[MAX_QUEUED_FRAMES * 2 * 2];
    private readonly float[] _chunk = new float[SUB_BUFFER_FRAMES * 2];
    private readonly bool _ownsDevice;
    private AudioStream _stream;
    private int _readFrame;
    private int _queuedFrames;
    private bool _disposed;

    public RaylibAudioOutput()
    {
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Raylib_cs.Raylib.InitAudioDevice();
            _ownsDevice = Raylib_cs.Raylib.IsAudioDeviceReady();
        }

        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened; the game runs without sound.");
            return;
        }

        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(SUB_BUFFER_FRAMES);
        var stream = Raylib_cs.Raylib.LoadAudioStream(AudioSystem.SAMPLE_RATE, 32, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning("The audio stream could not be created; the game runs without sound.");
            CloseDevice();
            return;
        }

        _stream = stream;
        IsActive = true;
        Raylib_cs.Raylib.PlayAudioStream(_stream);
    }

    /// <summary>False when there is no device: writes are then dropped.</summary>
    public bool IsActive { get; private set; }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (!IsActive)
        {
            return;
        }

        Enqueue(stereo);
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(_stream))
        {
            Dequeue(_chunk);
            Submit();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (IsActive)
        {
            IsActive = false;
            Raylib_cs.Raylib.StopAudioStream(_stream);
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
        }

        CloseDevice();
    }

    private unsafe void Submit()
    {
        fixed (float* data = _chunk)
        {
            Raylib_cs.Raylib.UpdateAudioStream(_stream, data, SUB_BUFFER_FRAMES);
        }
    }

    private void Enqueue(ReadOnlySpan<float> stereo)
    {
        var capacity = _ring.Length / 2;
        var frames = stereo.Length / 2;
        for (var i = 0; i < frames; i++)
        {
            var write = (_readFrame + _queuedFrames) % capacity;
            _ring[2 * write] = stereo[2 * i];
            _ring[(2 * write) + 1] = stereo[(2 * i) + 1];
            _queuedFrames++;
            if (_queuedFrames > capacity)
            {
                _queuedFrames = capacity;
                _readFrame = (_readFrame + 1) % capacity;
            }
        }

        if (_queuedFrames > MAX_QUEUED_FRAMES)
        {
            var drop = _queuedFrames - MAX_QUEUED_FRAMES;
            _readFrame = (_readFrame + drop) % capacity;
            _queuedFrames -= drop;
        }
    }

    // Fills one stream chunk; an empty queue pads with silence rather than repeating old sound.
    private void Dequeue(float[] chunk)
    {
        var capacity = _ring.Length / 2;
        for (var i = 0; i < SUB_BUFFER_FRAMES; i++)
        {
            if (_queuedFrames > 0)
            {
                chunk[2 * i] = _ring[2 * _readFrame];
                chunk[(2 * i) + 1] = _ring[(2 * _readFrame) + 1];
                _readFrame = (_readFrame + 1) % capacity;
                _queuedFrames--;
            }
            else
            {
                chunk[2 * i] = 0f;
                chunk[(2 * i) + 1] = 0f;
            }
        }
    }

    private void CloseDevice()
    {
        if (_ownsDevice && Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Raylib_cs.Raylib.CloseAudioDevice();
        }
    }
}
