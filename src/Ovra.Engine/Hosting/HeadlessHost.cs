using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Timing;

namespace Ovra.Engine.Hosting;

/// <summary>
/// Runs the engine without a window on the caller's thread with a fixed time step. Tests step frames and assert
/// between steps. The host's main-thread context is current on the creating thread for the host's lifetime, so
/// async game code started from the test resumes inside the frames; tests wait for it with <see cref="RunUntil"/>.
/// File work runs on the same thread in the frame after it was asked for, so a run depends on frames alone.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext;
    private readonly IFileWorkScheduler _previousFileWork;
    private readonly string _previousStreamingAssetsPath;
    private readonly string? _ownedDataPath;
    private readonly List<(LogLevel Level, string Text)> _log = new();
    private bool _disposed;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        FixedDeltaTime = options.FixedDeltaTime;
        if (options.DataPath == null)
        {
            _ownedDataPath = Path.Combine(Path.GetTempPath(), "ovra-test-" + System.Environment.ProcessId + "-" + Interlocked.Increment(ref _hostCounter));
            Directory.CreateDirectory(_ownedDataPath);
        }

        DataPath = options.DataPath ?? _ownedDataPath!;
        Application.PersistentDataPath = DataPath;
        // A host's own streaming-assets folder is given back when it ends, so a later test reads the shipped one.
        _previousStreamingAssetsPath = Application.StreamingAssetsPath;
        if (options.StreamingAssetsPath != null)
        {
            Application.StreamingAssetsPath = options.StreamingAssetsPath;
        }

        Log.WriteToConsole = options.LogToConsole;
        Log.ResetListeners();
        Log.OnLogged += Record;

        Clock = new FixedClock(options.StartTime);
        Devices = new ScriptedDevices { ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight };
        Renderer = new NullRenderer();
        Loop = new EngineLoop(Devices, Renderer, Clock);
        Audio = new HeadlessAudioOutput();
        Loop.AudioOutput = Audio;
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Screen.ReportResolutions([]);

        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Loop.Context);
        _previousFileWork = FileWork.Scheduler;
        FileWork.Scheduler = new FrameStepFileWork(Loop.Context);
    }

    private static int _hostCounter;

    public EngineLoop Loop { get; }

    public ScriptedDevices Devices { get; }

    public NullRenderer Renderer { get; }

    /// <summary>Receives every frame's mixed sound.</summary>
    public HeadlessAudioOutput Audio { get; }

    public FixedClock Clock { get; }

    public float FixedDeltaTime { get; }

    public string DataPath { get; }

    /// <summary>Every line logged since the host started.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> LogLines
    {
        get
        {
            lock (_log)
            {
                return _log.ToArray();
            }
        }
    }

    public IEnumerable<string> Errors => LogLines.Where(static l => l.Level == LogLevel.Error).Select(static l => l.Text);

    /// <summary>Runs exactly this many frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FixedDeltaTime);
            Loop.RunFrame(FixedDeltaTime);
        }
    }

    /// <summary>
    /// Steps until the condition holds and returns the number of frames run; fails when it has not held after
    /// <paramref name="maxFrames"/> frames.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 10_000, string? what = null)
    {
        for (var frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            if (frames == maxFrames)
            {
                break;
            }

            Step();
        }

        throw new TimeoutException($"The condition {(what == null ? string.Empty : "'" + what + "' ")}did not hold within {maxFrames} frames.");
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Loop.Shutdown();
        FileWork.Scheduler = _previousFileWork;
        Application.StreamingAssetsPath = _previousStreamingAssetsPath;
        Log.OnLogged -= Record;
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (_ownedDataPath != null)
        {
            try
            {
                Directory.Delete(_ownedDataPath, true);
            }
            catch (IOException)
            {
                // A file still open elsewhere keeps the folder; the temp folder is cleaned by the system.
            }
        }
    }

    private void Record(LogLevel level, string text)
    {
        lock (_log)
        {
            _log.Add((level, text));
        }
    }
}
