/*
 * Measures the per-frame updates of the submerged island, hideable and environment effect
 * managers, called directly instead of through a host step. The set-up starts the game scene's
 * managers with a few settings overridden, places islets and grass, starts the islets moving and
 * runs warm-up frames through the benchmark method itself. State carries over from one call to the
 * next, so the islets must move slowly enough to stay in motion throughout the run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Content.Loading;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Environment;
using Ovra.Environment.Effect;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.SceneManagers;

namespace Ovra.Benchmarks.Islands;

/// <summary>
/// One frame of the reactive scenery on the game scene's managers: five islets rising through the water line with
/// scenery on them and their waves (a pool of 40), and 500 hideables walked for moved colliders.
/// </summary>
[MemoryDiagnoser]
public class ReactiveSceneryFrameBenchmark
{
    private const int MAX_FRAMES = 3000;
    private const int ISLETS = 5;
    private const int WAVES = 40;
    /// <summary>
    /// The total number of grass copies: 5 islets with 20 each make 100, and the other 400 are
    /// placed away from the islets.
    /// </summary>
    private const int HIDEABLES = 500;
    private const int SCENERY_PER_ISLET = 20;
    private const int WARM_FRAMES = 600;

    // So slow that the islets stay across the water line for the whole run.
    private const float CRAWL_SPEED = 1e-6f;

    private HeadlessHost _host = null!;
    private SubmergedIslandManager _islands = null!;
    private HideableManager _hideables = null!;
    private EnvironmentEffectManager _effects = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        string content = ContentIslandBenchmark.FindContent();
        AssetDatabase database = AssetDatabase.Load(content);
        var root = new SceneObject("GameSceneManager").AddComponent<GameSceneManager>();
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        Ovra.Content.Islands.IslandSceneSetup.BuildWater();
        Camera camera = new SceneObject("Main Camera").AddComponent<Camera>();
        InputActionAsset input = InputActionAsset.Load(Path.Combine(content, "input", "OvraInputActions.json"));
        Ovra.Content.Settings.GameSceneSettings.Apply(root, database, input, camera, sun);
        root.Volume = new SceneObject("Post Processing").AddComponent<PostProcessVolume>();
        // These overrides come after Apply, which provides the settings object, and before
        // initialization, so that the managers start with them.
        root.SubmergedIslandManagerSettings!.PooledAmount = WAVES;
        root.SubmergedIslandManagerSettings.RaiseSpeed = CRAWL_SPEED;
        GameState.SetupNewGameState(GameMode.Highscore);
        GameState.ApplyNextGameState();
        RootManager.StartInitializing();
        ManagerFrames.UntilInitialized(_host, MAX_FRAMES);

        _islands = RootManager.GetManager<SubmergedIslandManager>();
        _hideables = RootManager.GetManager<HideableManager>();
        _effects = RootManager.GetManager<EnvironmentEffectManager>();
        // First throws when the content has no template of that name, so a renamed template stops
        // the set-up here.
        Template islet = database.Templates.Values.First(t => t.Name == "TemperateRisingIslet_01");
        Template grass = database.Templates.Values.First(t => t.Name == "TemperateGrass_01");
        var submerge = new Submerge { Submerged = true, Steps = 1, StartY = 1f };
        for (int i = 0; i < ISLETS; i++)
        {
            // Islets stand 60 apart along x, from 400 to 640.
            SceneObject copy = Place(islet, new Vector3(400f + (i * 60f), 0f, 400f));
            _islands.AddIsland(submerge, copy);
            for (int s = 0; s < SCENERY_PER_ISLET; s++)
            {
                // Lays the scenery out five to a row, 2 above the islet's origin: index 7 gives an
                // offset of (2, 2, 1).
                _islands.AddMiscObject(copy, Place(grass, copy.Transform.Position + new Vector3(s % 5, 2f, s / 5)));
            }
        }

        // Fills the count up to HIDEABLES in rows of 25. The last index, 399, lands at (-376, 1,
        // -385), far from the islets.
        for (int i = 0; i < HIDEABLES - (ISLETS * SCENERY_PER_ISLET); i++)
        {
            Place(grass, new Vector3(-400f + (i % 25), 1f, -400f + (i / 25)));
        }

        // Runs once the scenery has been added, so each islet already has its objects when its
        // step is raised.
        foreach (SubmergedIsland island in _islands.Islands)
        {
            island.SetStart();
            island.IncreaseStep();
        }

        _host.Step(3);
        // Only the three managers are updated here, as in the measured call, so measuring begins
        // from a state that has already run for 600 updates.
        for (int i = 0; i < WARM_FRAMES; i++)
        {
            SceneryFrame();
        }

        // Shows whether the intended load was reached: islets still moving, waves visible and the
        // number of hideables registered.
        Console.WriteLine($"// {_islands.Islands.Count(i => i.NeedToMove)} of {_islands.Islands.Count} islets moving, {_islands.WaveSpawner.PooledWaves.Count(w => w.SceneObject.ActiveSelf)} of {_islands.WaveSpawner.PooledWaves.Count} waves shown, {_hideables.Hideables.Count} hideables");
    }

    /// <summary>Templates are kept switched off; a copy is switched on as the generators do.</summary>
    private static SceneObject Place(Template template, Vector3 at)
    {
        SceneObject copy = template.Instantiate(at, Quaternion.Identity);
        copy.SetActive(true);
        return copy;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The three managers' updates of one frame, at the host's fixed frame time.</summary>
    [Benchmark]
    public void SceneryFrame()
    {
        // Keep these calls free of host steps, or the rest of the scene's frame would be measured
        // too.
        _islands.Update();
        _hideables.Update();
        _effects.Update();
    }
}
