/*
 * Generates the islands of the content headless, finds the one with the most objects, and
 * benchmarks generating it and restoring it from a save. Setup boots the game scene, times each
 * template cold, lets the compiled code settle, times them again, then keeps the largest template
 * and its serialized bytes for the benchmarks. Run drives asynchronous work by stepping the host
 * and collects the frame times; Start restarts the managers, either for a new game or from a save.
 * The order in Setup matters, since the cold figures are only cold before anything else has
 * generated.
 */
using System.Diagnostics;
using System.Runtime;
using BenchmarkDotNet.Attributes;
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.Content.Islands;
using Ovra.Content.Loading;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.SceneManagers;

namespace Ovra.Benchmarks.Islands;

/// <summary>
/// The largest island of the real content (the template whose island holds the most objects and buildings),
/// generated on the game scene's managers and restored from its save, headless. The set-up prints every level's
/// generation time and longest frame twice: on the first pass (code compiled at first use, as a fresh process
/// runs it) and once the runtime has finished recompiling the hot code (as the game runs after its first
/// island); then the restore's time.
/// </summary>
[MemoryDiagnoser]
public class ContentIslandBenchmark
{
    /// <summary>
    /// Set before each generation, so passes and iterations build from the same seed and their
    /// times can be compared.
    /// </summary>
    private const int SEED = 20261227;

    // Far more than a start or a generation takes; one that needs more has hung.
    private const int MAX_FRAMES = 3000;

    // The runtime first runs quickly compiled code and recompiles what stays hot in the background, once no new
    // code has been compiled for a moment; passes continue until a whole pass compiles almost nothing new.
    private const int MAX_SETTLING_PASSES = 12;
    /// <summary>
    /// A pass with fewer new compilations than this counts as settled; 19 ends the search, 20 does
    /// not.
    /// </summary>
    private const int SETTLED_COMPILATIONS = 20;
    private const int TIERING_PAUSE_MS = 250;

    private HeadlessHost _host = null!;
    private LevelGeneration _largest = null!;
    private byte[] _save = [];

    /// <summary>
    /// Looked up on each use, because Start destroys and restarts the managers and a cached one
    /// would be stale.
    /// </summary>
    private static LevelGenerationManager Levels => RootManager.GetManager<LevelGenerationManager>();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        string content = FindContent();
        AssetDatabase database = AssetDatabase.Load(content);
        // Content errors stop the set-up here, so no figures are taken from incomplete content.
        if (database.Errors.Count > 0)
        {
            throw new InvalidOperationException(string.Join("\n", database.Errors));
        }

        var root = new SceneObject("GameSceneManager").AddComponent<GameSceneManager>();
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        IslandSceneSetup.BuildWater();
        Camera camera = new SceneObject("Main Camera").AddComponent<Camera>();
        InputActionAsset input = InputActionAsset.Load(Path.Combine(content, "input", "OvraInputActions.json"));
        // The settings must be on the root before Start below initializes its managers.
        Ovra.Content.Settings.GameSceneSettings.Apply(root, database, input, camera, sun);
        root.Volume = new SceneObject("Post Processing").AddComponent<PostProcessVolume>();
        Start(null);

        // A template listed in several collections is kept once, so it is not generated twice in a
        // pass.
        LevelGeneration[] templates = root.LevelGenerationManagerSettings!.Levels.SelectMany(r => r.Collection!.LevelGenerators).Distinct().OfType<LevelGeneration>().ToArray();

        foreach (LevelGeneration template in templates)
        {
            (double total, double longest, int frames) = Generate(template);
            Console.WriteLine($"// {template.Name}, first pass: generated in {total:F1} ms over {frames} frames, longest frame {longest:F2} ms");
        }

        int passes = Settle(templates);
        Console.WriteLine($"// the compiled code settled after {passes} more passes");

        // Starts below zero so that the first template is taken even if it has no objects; on a
        // tie the earlier one stays.
        int most = -1;
        foreach (LevelGeneration template in templates)
        {
            (double total, double longest, int frames) = Generate(template);
            Console.WriteLine($"// {template.Name}: generated in {total:F1} ms over {frames} frames, longest frame {longest:F2} ms");
            // Counted before the next Generate, which destroys these buildings.
            int objects = Levels.LevelAssets.Count + RootManager.GetManager<BuildingManager>().Buildings.Count;
            if (objects > most)
            {
                most = objects;
                _largest = template;
            }
        }

        (double largestTotal, double largestLongest, int largestFrames) = Generate(_largest);
        Console.WriteLine($"// largest island: {_largest.Name}, {most} objects and buildings; generated in {largestTotal:F1} ms over {largestFrames} frames, longest frame {largestLongest:F2} ms");
        // The largest island was generated again just above because the loop ends on the last
        // template, and Save writes whatever island is current.
        _save = Save();
        long start = Stopwatch.GetTimestamp();
        // The time covers destroying the running managers as well as starting them from the save.
        Start(SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(_save)));
        Console.WriteLine($"// restored in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms (all game-scene managers restarted)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Clears the buildings outside the timed part, and only for the generation benchmark. With an
    /// iteration setup BenchmarkDotNet defaults to one invocation per iteration, so each generation
    /// follows a clearing.
    /// </summary>
    [IterationSetup(Target = nameof(GenerateLargestIsland))]
    public void ClearIsland() => Run(RootManager.GetManager<BuildingManager>().DestroyAllBuildings());

    [Benchmark]
    public void GenerateLargestIsland()
    {
        // The template and seed are set first, as GenerateLevel itself is given neither.
        Levels.NextIsland(_largest);
        Levels.SetSeed(SEED);
        Run(Levels.GenerateLevel(-1, 0f, 0f, 0f));
    }

    /// <summary>
    /// Wraps the saved bytes anew each time, so each restore reads from the start of the buffer;
    /// Start first tears down the managers left by the previous call.
    /// </summary>
    [Benchmark]
    public void RestoreLargestIsland() => Start(SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(_save)));

    /// <summary>Generates every level again until a pass compiles almost no new code; returns the passes made.</summary>
    private int Settle(LevelGeneration[] templates)
    {
        for (int pass = 1; pass <= MAX_SETTLING_PASSES; pass++)
        {
            Thread.Sleep(TIERING_PAUSE_MS);
            // Read after the pause, so methods recompiled in the background during it do not count
            // against this pass.
            long compiled = JitInfo.GetCompiledMethodCount();
            foreach (LevelGeneration template in templates)
            {
                Generate(template);
            }

            if (JitInfo.GetCompiledMethodCount() - compiled < SETTLED_COMPILATIONS)
            {
                return pass;
            }
        }

        // Reaching the limit is not an error; the result is then 12 whether or not the last pass
        // settled.
        return MAX_SETTLING_PASSES;
    }

    /// <summary>
    /// Clears the old buildings, then generates the template from the fixed seed. The figures of
    /// the clearing run are dropped, so only the generation's frames are returned.
    /// </summary>
    private (double Total, double Longest, int Frames) Generate(LevelGeneration template)
    {
        Run(RootManager.GetManager<BuildingManager>().DestroyAllBuildings());
        Levels.NextIsland(template);
        Levels.SetSeed(SEED);
        return Run(Levels.GenerateLevel(-1, 0f, 0f, 0f));
    }

    /// <summary>
    /// Steps the host until the task completes and returns the summed and longest step times. Work
    /// done before the task was handed over is not in them, and a task that is already complete
    /// gives zeros.
    /// </summary>
    private (double Total, double Longest, int Frames) Run(Task task)
    {
        double total = 0;
        double longest = 0;
        int frames = 0;
        while (!task.IsCompleted)
        {
            // Checked before stepping, so exactly 3000 frames may run; a task still pending then
            // is reported with the host's errors.
            if (frames == MAX_FRAMES)
            {
                throw new TimeoutException($"The generation did not finish within {MAX_FRAMES} frames. {string.Join(" | ", _host.Errors)}");
            }

            long start = Stopwatch.GetTimestamp();
            _host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            total += ms;
            longest = Math.Max(longest, ms);
            frames++;
        }

        // Rethrows the task's own exception, which would otherwise be lost because the loop only
        // looks at completion.
        task.GetAwaiter().GetResult();
        return (total, longest, frames);
    }

    /// <summary>
    /// Brings the managers up on a fresh game state, from the save or as a new game when it is
    /// null. Running managers are destroyed first, and the new state is applied before
    /// initialization starts, so that the managers start on it.
    /// </summary>
    private void Start(SerializedGameState? save)
    {
        if (RootManager.CurrentState == ManagerState.Initialized)
        {
            RootManager.StartDestroying();
            ManagerFrames.UntilDestroyed(_host, MAX_FRAMES);
            // One more frame runs between the teardown and the new start.
            _host.Step();
        }

        GameState.SetupNewGameState(GameMode.Highscore, save);
        GameState.ApplyNextGameState();
        RootManager.StartInitializing();
        ManagerFrames.UntilInitialized(_host, MAX_FRAMES);
    }

    /// <summary>
    /// Serializes the current island into a byte array. FlatBuffers does not allow nested tables to
    /// be built at once, so the four managers write theirs first and the root table then stores
    /// only their offsets.
    /// </summary>
    private static byte[] Save()
    {
        var builder = new FlatBufferBuilder(1 << 16);
        Offset<SerializedLevelGenerationManager> levels = Levels.Serialize(builder);
        Offset<SerializedBuildingManager> buildings = RootManager.GetManager<BuildingManager>().Serialize(builder);
        Offset<SerializedIslandPropertiesManager> properties = RootManager.GetManager<IslandPropertiesManager>().Serialize(builder);
        Offset<SerializedWeatherEffect> weather = RootManager.GetManager<WeatherEffectManager>().Serialize(builder);
        SerializedGameState.StartSerializedGameState(builder);
        SerializedGameState.AddLevelGenerationManager(builder, levels);
        SerializedGameState.AddBuildingManager(builder, buildings);
        SerializedGameState.AddIslandPropertiesManager(builder, properties);
        SerializedGameState.AddWeatherEffects(builder, weather);
        SerializedGameState.FinishSerializedGameStateBuffer(builder, SerializedGameState.EndSerializedGameState(builder));
        // Copies just the used part of the builder's buffer, so the save does not depend on the
        // builder.
        return builder.SizedByteArray();
    }

    /// <summary>
    /// Walks up from the binaries to the folder holding the solution and takes its content folder;
    /// outside a repository it falls back to the default path.
    /// </summary>
    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ovra.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        return ContentFolder.DefaultPath;
    }
}
