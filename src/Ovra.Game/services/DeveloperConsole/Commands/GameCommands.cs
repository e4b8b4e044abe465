#if INCLUDE_DEVELOPER_CONSOLE
using System.Globalization;
using DeveloperConsole;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Island.Generation;
using Ovra.Lighting;
using Ovra.Scores;

namespace Ovra.Debugging;

/// <summary>The game's console commands; each reports what it did to the console log.</summary>
public static class GameCommands
{
    public const string SCREENSHOT_FOLDER = "Screenshots";

    // More than a toolbar ever holds in play; each given building becomes a toolbar entry.
    public const int MAX_GIVEN_BUILDINGS = 100;

    public const int MAX_ADDED_SCORE = 10_000;

    private static PhysicsDebugView? _physicsDebugView;

    [RegisterConsoleCommand]
    private static void GiveBuildings([BuildingNameEnum] string building, int count)
    {
        var type = Manager<GuidManager>().GetScriptableObjects<BuildingSetting>().FirstOrDefault(b => string.Equals(b.AssetName, building, StringComparison.Ordinal))
            ?? throw new ArgumentException("No building type is named '" + building + "'.");
        if (count is < 1 or > MAX_GIVEN_BUILDINGS)
        {
            DevCon.Log("[int count] must be from 1 to " + MAX_GIVEN_BUILDINGS.ToString(CultureInfo.InvariantCulture) + ", not " + count.ToString(CultureInfo.InvariantCulture) + "; nothing was given.");
            return;
        }

        var bar = Manager<BuildingRewardManager>().BuildingBarHighscore ?? throw new InvalidOperationException("The main toolbar is not there.");
        var list = Enumerable.Repeat(type, count).ToList();
        bar.AddBuildings(list, false, false);
        DevCon.Log("Gave " + list.Count.ToString(CultureInfo.InvariantCulture) + " " + building + ".");
    }

    [RegisterConsoleCommand]
    private static void AddScore(int amount)
    {
        // Each settled point runs the pack checks: a huge gift would earn packs without end.
        if (amount is < -MAX_ADDED_SCORE or > MAX_ADDED_SCORE)
        {
            DevCon.Log("[int amount] must be from " + (-MAX_ADDED_SCORE).ToString(CultureInfo.InvariantCulture) + " to " + MAX_ADDED_SCORE.ToString(CultureInfo.InvariantCulture) + ", not " + amount.ToString(CultureInfo.InvariantCulture) + "; score unchanged.");
            return;
        }

        var scores = Manager<ScoreManager>();
        scores.ModifyScore(amount, true);
        DevCon.Log("Added " + amount.ToString(CultureInfo.InvariantCulture) + " points; the score is " + scores.CurrentGlobalScore.ToString(CultureInfo.InvariantCulture) + ".");
    }

    [RegisterConsoleCommand]
    private static void GenerateIsland(int seed)
    {
        var levels = Manager<LevelGenerationManager>();
        levels.SetSeed(seed);
        _ = levels.GenerateLevel((int)LevelGenerationManager.CurrentBiome, 0f, 0f, 0f);
        DevCon.Log("Generating the island with seed " + seed.ToString(CultureInfo.InvariantCulture) + ".");
    }

    /// <summary>Replaces the island with the run's first level of the biome, cleared as travel clears it.</summary>
    [RegisterConsoleCommand]
    private static void GenerateIslandIn(string biome, int seed)
    {
        if (!Enum.TryParse(biome, true, out BiomeType type) || !BiomeTypes.All.Contains(type))
        {
            DevCon.Log("No biome is named '" + biome + "'.");
            return;
        }

        var levels = Manager<LevelGenerationManager>();
        LevelGeneration? level = levels.Settings.Levels.SelectMany(row => row.Collection?.LevelGenerators ?? [])
            .FirstOrDefault(l => l != null && (l.IslandSettings.Biomes & type) != 0);
        if (level == null || levels.Generating || levels.Travelling)
        {
            DevCon.Log(level == null ? "No level of the run has the " + type + " biome." : "An island is already being made.");
            return;
        }

        _ = RegenerateAs(levels, level, type, seed);
    }

    private static async Task RegenerateAs(LevelGenerationManager levels, LevelGeneration level, BiomeType biome, int seed)
    {
        try
        {
            Manager<IslandPropertiesBuildingManager>().CleanUp();
            Manager<SpiritManager>().Cleanup();
            Manager<LanternManager>().CleanUp();
            await Manager<BuildingManager>().DestroyAllBuildings();
            levels.NextIsland(level);
            levels.SetSeed(seed);
            await levels.GenerateLevel((int)biome, 0f, 0f, 0f);
        }
        catch (InvalidOperationException e)
        {
            DevCon.Log("The island could not be made: " + e.Message);
            return;
        }

        var spirits = Manager<SpiritManager>().Spirits;
        DevCon.Log("Generated " + level.Name + " in " + LevelGenerationManager.CurrentBiome + " with " + spirits.Count.ToString(CultureInfo.InvariantCulture) + " spirits, "
            + spirits.Count(s => s.SpiritArt.ActiveInHierarchy).ToString(CultureInfo.InvariantCulture) + " shown.");
    }

    [RegisterConsoleCommand]
    private static void Travel()
    {
        var levels = Manager<LevelGenerationManager>();
        if (levels.IsFinalIsland || levels.Travelling)
        {
            DevCon.Log(levels.Travelling ? "A travel is already under way." : "This is the final island: the run ends here.");
            return;
        }

        levels.TravelToNextIsland();
        DevCon.Log("Travelling to the next island.");
    }

    [RegisterConsoleCommand]
    private static void SetTimeOfDay(float time)
    {
        var clamped = Math.Clamp(time, 0f, 1f);
        PlayerPreferences.SetInt(DayNightCycle.DAYNIGHT_CYCLE_KEY, 0);
        PlayerPreferences.SetFloat(DayNightCycle.TIME_OF_DAY_KEY, clamped);
        DevCon.Log("Time of day " + clamped.ToString("0.###", CultureInfo.InvariantCulture) + ", the day-night cycle stopped.");
    }

    [RegisterConsoleCommand]
    private static void TogglePhysicsDebugView()
    {
        if (_physicsDebugView != null && !SceneObject.IsNullOrDestroyed(_physicsDebugView.SceneObject))
        {
            SceneObject.Destroy(_physicsDebugView.SceneObject);
            _physicsDebugView = null;
            DevCon.Log("Physics debug view off.");
            return;
        }

        _physicsDebugView = new SceneObject(PhysicsDebugView.OBJECT_NAME).AddComponent<PhysicsDebugView>();
        DevCon.Log("Physics debug view on: solid colliders green, triggers yellow.");
    }

    [RegisterConsoleCommand]
    private static void Screenshot()
    {
        var name = Path.Combine(SCREENSHOT_FOLDER, "Screenshot-" + Time.FrameCount.ToString(CultureInfo.InvariantCulture) + ".jpg");
        _ = SaveScreenshot(name);
    }

    private static async Task SaveScreenshot(string name)
    {
        try
        {
            var bytes = await Manager<ScreenshotManager>().TakeScreenshotAsyncJPG(Screen.Width, Screen.Height);
            var path = Path.Combine(Application.PersistentDataPath, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            await File.WriteAllBytesAsync(path, bytes);
            DevCon.Log("Saved " + path + ".");
        }
        catch (Exception e) when (e is ScreenshotFailedException or IOException or UnauthorizedAccessException)
        {
            DevCon.Log("The screenshot failed: " + e.Message);
        }
    }

    private static T Manager<T>()
        where T : class, IManager =>
        RootManager.FindManager<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " is running.");
}
#endif
