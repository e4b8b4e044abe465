using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Benchmarks.Core;
using Ovra.Benchmarks.Islands;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.UI.MainMenus;

namespace Ovra.Benchmarks.Persistence;

/// <summary>
/// The real game's save and load: the booted game scene with 1,000 real content buildings, all its managers and
/// the thumbnail taken from the main camera. Background work runs on the thread pool as in the game. The save's
/// main-thread time counts the save's own code in every frame it spans, not the frames waiting for the picture;
/// the picture's encoding and the file write off the main thread are reported apart. The load is the file read
/// (off the main thread), the buffer check, the whole-save check and the staging; it is compared with
/// System.Text.Json reading the same game from bytes.
/// </summary>
[MemoryDiagnoser]
public class SaveLoadBenchmark
{
    public const int BUILDINGS = 1_000;

    private const string PATH = "Saves/benchmark";
    private const int COLUMNS = 40;
    private const float SPACING = 4f;
    private const int MAX_FRAMES = 2_000;
    private const double SAVE_GOAL_MS = 10;
    private const double LOAD_GOAL_MS = 5;
    private const double JSON_GOAL_RATIO = 5;
    private const int RATIO_ROUNDS = 60;

    private static readonly TimeSpan WARM_TIME = TimeSpan.FromSeconds(1);

    private static readonly string[] Types = ["Cottage", "Tree", "Farm", "Windmill", "Market", "Lumberjack", "Flower", "Workshop"];

    private readonly List<double> _mainThread = new();
    private readonly List<double> _encode = new();
    private readonly List<double> _write = new();
    private readonly List<int> _frames = new();

    private HeadlessHost _host = null!;
    private MainThreadTimer _timer = null!;
    private TimedFileWork _files = null!;
    private byte[] _save = [];
    private byte[] _json = [];

    [GlobalSetup]
    public void Setup()
    {
        string content = BootedHost.FindContent();
        _host = new HeadlessHost(new HeadlessOptions { StreamingAssetsPath = Path.Combine(content, "StreamingAssets") });
        _files = new TimedFileWork();
        FileWork.Scheduler = _files;
        _timer = new MainThreadTimer(_host.Loop.Context);
        if (!GameContent.IsLoaded)
        {
            GameContent.Load(content);
        }

        ContentScenes.Register();
        SceneLoader.LoadSceneImmediate(GameSceneBuilder.SCENE_NAME);
        IslandTravel.UntilPlaying(_host);

        // Only the benchmark saves: the timed auto-save would run alongside.
        PlayerPreferences.SetInt(PlayerSettings.AUTO_SAVE, 0);
        PlaceTown();
        if (!Save() || !Load())
        {
            throw new InvalidOperationException("The benchmark save does not save and load: " + string.Join(" | ", _host.Errors));
        }

        _save = File.ReadAllBytes(Path.Combine(_host.DataPath, PATH));
        SerializedGameState root = GameState.GetSerializedGameStateFromBytes(_save) ?? throw new InvalidOperationException("The benchmark save does not verify.");
        if (root.BuildingManager?.BuildingsLength != BUILDINGS)
        {
            throw new InvalidOperationException($"The save holds {root.BuildingManager?.BuildingsLength} buildings, not {BUILDINGS}.");
        }

        _json = JsonSaveState.From(root).ToUtf8();
        Clear();
    }

    [GlobalCleanup(Target = nameof(Save))]
    public void CleanupSave()
    {
        double mainThread = Median(_mainThread);
        Goal($"save main thread ≤ {SAVE_GOAL_MS:0} ms", mainThread, "ms", mainThread <= SAVE_GOAL_MS);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// save off the main thread: thumbnail encode {Median(_encode):0.00} ms, file write {Median(_write):0.00} ms; {Median(_frames):0} frames waited, not counted ({_save.Length / 1024} KB file)"));
        Dispose();
    }

    [GlobalCleanup(Target = nameof(Load))]
    public void CleanupLoad()
    {
        double mainThread = Median(_mainThread);
        Goal($"load main thread ≤ {LOAD_GOAL_MS:0} ms", mainThread, "ms", mainThread <= LOAD_GOAL_MS);
        Dispose();
    }

    [GlobalCleanup(Target = nameof(CheckAndStageFromBytes))]
    public void CleanupCheck()
    {
        // Both warmed to their optimized code first, then timed in alternating rounds in one process, so the
        // ratio holds under any load.
        Warm(() => CheckAndStageFromBytes());
        Warm(() => JsonFromBytes());
        var save = new List<double>();
        var json = new List<double>();
        for (int i = 0; i < RATIO_ROUNDS; i++)
        {
            save.Add(Time(() => CheckAndStageFromBytes()));
            json.Add(Time(() => JsonFromBytes()));
        }

        double ratio = Median(json) / Median(save);
        Goal($"load ≥ {JSON_GOAL_RATIO:0}× faster than System.Text.Json", ratio, "×", ratio >= JSON_GOAL_RATIO,
            string.Create(CultureInfo.InvariantCulture, $" (check and stage {Median(save):0.000} ms, System.Text.Json {Median(json):0.000} ms, {_json.Length / 1024} KB of JSON)"), warmed: true);
        Dispose();
    }

    [GlobalCleanup(Target = nameof(JsonFromBytes))]
    public void CleanupJson() => Dispose();

    /// <summary>A whole save, from the request to the file on disk.</summary>
    [Benchmark]
    public bool Save()
    {
        _files.Reset();
        _timer.Reset();
        Task<bool> task = _timer.Start(() => GameState.SaveGame(PATH, highscoreToSandbox: false));
        int frames = Await(task);
        _mainThread.Add(_timer.Elapsed.TotalMilliseconds);
        _frames.Add(frames);
        IReadOnlyList<TimeSpan> pieces = _files.Pieces;
        if (pieces.Count >= 2)
        {
            _encode.Add(pieces[0].TotalMilliseconds);
            _write.Add(pieces[^1].TotalMilliseconds);
        }

        return task.GetAwaiter().GetResult();
    }

    /// <summary>A whole load through the game state: read, check and stage.</summary>
    [Benchmark]
    public bool Load()
    {
        _timer.Reset();
        Task<bool> task = _timer.Start(() => GameState.LoadGame(PATH));
        Await(task);
        _mainThread.Add(_timer.Elapsed.TotalMilliseconds);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>What the load does once the bytes are read: the buffer check, the whole-save check and the staging's read of the metadata.</summary>
    [Benchmark]
    public int CheckAndStageFromBytes()
    {
        SerializedGameState root = GameState.GetSerializedGameStateFromBytes(_save) ?? throw new InvalidOperationException("The save does not verify.");
        if ((SaveValueCheck.Problem(root) ?? RootManager.CheckSaveContent(root)) is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        return root.GameMetaData!.Value.GameMode;
    }

    /// <summary>System.Text.Json reading the same game into objects.</summary>
    [Benchmark]
    public int JsonFromBytes() => JsonSaveState.Read(_json).Buildings.Count;

    private static void Warm(Action action)
    {
        var spent = Stopwatch.StartNew();
        while (spent.Elapsed < WARM_TIME)
        {
            action();
        }
    }

    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Median<T>(List<T> values)
        where T : IConvertible
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        double[] sorted = values.Select(static v => v.ToDouble(CultureInfo.InvariantCulture)).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    // The ratio's rounds are warmed even in a dry run; the other figures are then one cold call.
    private static void Goal(string goal, double figure, string unit, bool met, string detail = "", bool warmed = false)
    {
        string load = File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
        string value = unit == "×" ? figure.ToString("0.0", CultureInfo.InvariantCulture) + "×" : figure.ToString("0.00", CultureInfo.InvariantCulture) + " " + unit;
        string dry = Program.IsDryRun && !warmed ? " (dry run: one cold call, not a measurement)" : string.Empty;
        Console.WriteLine($"// goal {goal}: {value} {(met ? "met" : "not met")}{detail}, load average {load}{dry}");
    }

    /// <summary>A grid of real content buildings of mixed types, placed by the player, up to <see cref="BUILDINGS"/>.</summary>
    private void PlaceTown()
    {
        BuildingSetting[] types = Types.Select(static name => GameContent.Database.Find<BuildingSetting>(name)
            ?? throw new InvalidOperationException("The content has no building type named '" + name + "'.")).ToArray();
        BuildingManager buildings = RootManager.GetManager<BuildingManager>();
        BootedHost.OnMainLoop(_host, () =>
        {
            // The island brings its own buildings; the town fills up to the figure.
            for (int i = buildings.Buildings.Count; i < BUILDINGS; i++)
            {
                var position = new Vector3(((i % COLUMNS) - (COLUMNS / 2)) * SPACING, 0f, ((i / COLUMNS) - (BUILDINGS / COLUMNS / 2)) * SPACING);
                BuildingSetting type = types[i % types.Length];
                buildings.Create(type, type.BaseScore, 0, default, true, -1, position, Vector3.One, new Vector3(0f, 90f * (i % 4), 0f));
            }
        });
        _host.Step(5);
    }

    private int Await(Task task)
    {
        int frames = 0;
        while (!task.IsCompleted)
        {
            if (frames++ == MAX_FRAMES)
            {
                throw new TimeoutException($"The save or load did not end within {MAX_FRAMES} frames. {string.Join(" | ", _host.Errors)}");
            }

            _host.Step();
        }

        return frames;
    }

    private void Clear()
    {
        _mainThread.Clear();
        _encode.Clear();
        _write.Clear();
        _frames.Clear();
    }

    private void Dispose()
    {
        RootManager.StartDestroying();
        BootedHost.Until(_host, () => RootManager.IsDestroyed, "the game was destroyed", MAX_FRAMES);
        _host.Dispose();
    }
}
