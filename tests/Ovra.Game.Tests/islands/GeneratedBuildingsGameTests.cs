/*
 * Checks that the trees and flowers of a generated island are real buildings, and that an island
 * can be repeated from its seed and from a save. The first test scores a Lumberjack at one spot
 * with and without the trees around it. The second turns the whole island into lines of text with
 * Island and compares them after a second generation and after a continue. OnLoop starts
 * asynchronous game work on the main loop and runs frames until it ends; both tests use it to
 * destroy the old buildings before they generate again.
 */
using System.Globalization;
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Island;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.TestGame;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Islands;

/// <summary>Trees and flowers of a generated island as buildings of the registry, on the booted game.</summary>
public sealed class GeneratedBuildingsGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string LUMBERJACK = "Lumberjack";
    /// <summary>
    /// The most frames OnLoop grants a piece of work before the wait fails.
    /// </summary>
    private const int GENERATION_FRAMES = 3000;
    /// <summary>
    /// Pixels that a chosen spot must keep from each screen edge, so that a tap can reach it.
    /// </summary>
    private const float SCREEN_MARGIN = 60f;
    private const int FOREST_SEED = 1332204892;
    private const string WIND = "Wind_01";

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void A_generated_forest_is_made_of_Tree_buildings_and_a_Lumberjack_beside_it_scores_from_them()
    {
        _game.StartNewHighScoreGame();

        // The island comes from the clock, which moves with every frame the start takes; this one has woods in reach of a tap.
        OnLoop(_game.Buildings.DestroyAllBuildings);
        // The seed has to be set before GenerateLevel runs, or the island would not be the known
        // one with woods within reach.
        _game.Levels.SetSeed(FOREST_SEED);
        OnLoop(() => _game.Levels.GenerateLevel(-1, 0f, 0f, 0f));
        BuildingManager buildings = _game.Buildings;
        List<Building> trees = buildings.Buildings.Where(b => b.Setting.IsTree).ToList();
        Assert.True(trees.Count > 10, "only " + trees.Count + " Tree buildings");
        Assert.All(trees, tree => Assert.False(tree.PlayerPlaced));
        Assert.All(trees, tree => Assert.True(tree.ArtInstance.ActiveInHierarchy));

        // Hideable scenery: a building placed over a tree is not blocked by it.
        Assert.All(buildings.Buildings.Where(b => b.Setting.IsTree || b.Setting.IsFlower), b => Assert.True(b.IsHideable, b.Setting.Name + " is not hideable"));

        // The scatter copies that became buildings are neither shown nor saved as scenery.
        Assert.DoesNotContain(_game.Levels.LevelAssets, a => a.Object.GetComponent<Ovra.Island.EnviromentReference>()?.BuildingReference != null);

        // The spot is chosen while the trees still stand and is used for both placements, so the
        // two scores differ only by the trees.
        Vector3 spot = SpotBesideTrees(trees);
        Assert.True(_game.Place(LUMBERJACK, spot), "the Lumberjack was placed beside the forest");
        Building lumberjack = buildings.GetLastBuilding()!;
        int besideTrees = lumberjack.Score;
        buildings.Remove(lumberjack);
        // The list is a copy taken earlier, so buildings can be removed from the registry during
        // the loop. The radius of 20 clears far more than the tree beside the spot.
        foreach (Building tree in trees.Where(t => Vector3.Distance(t.Transform.Position, spot) < 20f))
        {
            buildings.Remove(tree);
        }

        _game.Run(2);
        Assert.True(_game.Place(LUMBERJACK, spot), "the Lumberjack was placed where the trees stood");
        int withoutTrees = buildings.GetLastBuilding()!.Score;
        Assert.True(besideTrees > withoutTrees, $"beside the trees {besideTrees}, without them {withoutTrees}");
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void The_same_seed_gives_the_same_island_and_a_continue_gives_it_again_with_its_generated_buildings_once()
    {
        _game.StartNewHighScoreGame();
        LevelGenerationManager levels = _game.Levels;
        // The text of the first island is the reference for both later comparisons. Lists are
        // compared in order, so the same objects in another order fail too.
        List<string> island = Island();
        Assert.Contains(island, line => line.StartsWith("building Tree", StringComparison.Ordinal));

        WeatherEffectManager weather = RootManager.GetManager<WeatherEffectManager>();
        (string? Weather, bool Wind) picked = (weather.CurrentWeather?.Name, weather.CurrentWind != null);
        int clouds = ActiveClouds();
        Assert.True(clouds > 0, "the island has its cloud ring");

        // Whatever the first island's seed drew, a wind of its own must not outlive it.
        if (weather.CurrentWind == null)
        {
            // Gives the first island a wind it did not draw, so the second generation has
            // something to clear; the snapshot in picked was taken before and still says no wind.
            _game.OnMainLoop(() => weather.ForceWeatherAndWind(string.Empty, true));
        }

        // As a travel does: the old island's buildings go before the island is built again.
        OnLoop(_game.Buildings.DestroyAllBuildings);
        // Feeds back the seed that the current island was generated from.
        levels.SetSeed(levels.GeneratedSeed);
        OnLoop(() => levels.GenerateLevel(-1, 0f, 0f, 0f));
        Assert.Equal(island, Island());
        Assert.Equal(picked, (weather.CurrentWeather?.Name, weather.CurrentWind != null));
        // Without a drawn wind the forced one must be gone, so 0 is expected. With one, exactly 1
        // is expected, since 2 would mean that the first island's wind object survived.
        Assert.Equal(picked.Wind ? 1 : 0, Roots(WIND));
        Assert.True(picked.Weather == null || Roots(picked.Weather) == 1, "one " + picked.Weather);
        Assert.Equal(clouds, ActiveClouds());

        _game.SaveAndContinue();
        // Buildings that were both restored from the save and generated anew would add lines and
        // fail this comparison.
        Assert.Equal(island, Island());
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Objects already destroyed are left out, as they could otherwise be counted beside their
    /// replacements.
    /// </summary>
    private static int Roots(string name) => Scene.Active!.RootObjects.Count(o => o.IsAlive && o.Name == name);

    private static int ActiveClouds()
    {
        // Single also fails the test when there is no live Fog root or more than one.
        SceneObject fog = Scene.Active!.RootObjects.Single(o => o.IsAlive && o.Name == "Fog");
        int active = 0;
        for (int i = 0; i < fog.Transform.ChildCount; i++)
        {
            active += fog.Transform.GetChild(i).SceneObject.ActiveSelf ? 1 : 0;
        }

        return active;
    }

    /// <summary>Every environment object of the island with its whole hierarchy, then every building, as lines of text.</summary>
    private List<string> Island()
    {
        var lines = new List<string>();
        foreach ((SceneObject obj, bool submerged) in _game.Levels.LevelAssets)
        {
            Describe(obj.Transform, submerged ? "submerged " : string.Empty, lines);
        }

        foreach (Building building in _game.Buildings.Buildings)
        {
            Transform t = building.Transform;
            // Buildings are written with their local scale, while scenery in Describe uses the
            // scale accumulated over its parents.
            lines.Add("building " + building.Setting.Name + " " + Pose(t.Position, t.Rotation, t.LocalScale) + " placed " + building.PlayerPlaced);
        }

        return lines;
    }

    /// <summary>
    /// Walks the hierarchy depth first and adds two spaces to the prefix per level, so a child that
    /// moves to another depth changes the text even when its pose stays the same.
    /// </summary>
    private static void Describe(Transform t, string prefix, List<string> lines)
    {
        lines.Add(prefix + t.SceneObject.Name + " " + t.SceneObject.ActiveSelf + " " + Pose(t.Position, t.Rotation, t.LossyScale));
        for (int i = 0; i < t.ChildCount; i++)
        {
            Describe(t.GetChild(i), prefix + "  ", lines);
        }
    }

    /// <summary>
    /// The rotation is written as its turned Z and Y axes. A quaternion and its negation are the
    /// same rotation but would print as different numbers.
    /// </summary>
    private static string Pose(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Round(position) + " " + Round(Vector3.Transform(Vector3.UnitZ, rotation)) + " " + Round(Vector3.Transform(Vector3.UnitY, rotation)) + " " + Round(scale);

    /// <summary>
    /// Adding 0.0 turns a negative zero into a plain one: -0.0004 rounds to -0, which would
    /// otherwise print as -0.000 and differ from 0.000.
    /// </summary>
    private static string Round(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({Math.Round(v.X, 3) + 0.0:F3} {Math.Round(v.Y, 3) + 0.0:F3} {Math.Round(v.Z, 3) + 0.0:F3})");

    /// <summary>Free level grass in view, a few steps from a tree with others close by.</summary>
    private Vector3 SpotBesideTrees(List<Building> trees)
    {
        Physics.SyncTransforms();
        // Trees with the most neighbours within 8 units come first, which makes a clear difference
        // in score likely. Each tree counts itself, which does not change the order.
        foreach (Building tree in trees.OrderByDescending(t => trees.Count(o => Vector3.Distance(o.Transform.Position, t.Transform.Position) < 8f)))
        {
            for (int direction = 0; direction < 8; direction++)
            {
                // Eight directions 45 degrees apart, 3.5 units from the tree: direction 2 is a
                // quarter turn and gives the offset (0, 0, 3.5).
                float angle = direction * MathF.Tau / 8f;
                Vector3 p = tree.Transform.Position + (new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 3.5f);
                // The ray has no layer mask, so the topmost collider decides, and a spot covered
                // by anything other than grass is refused. A normal with Y of at least 0.95 allows
                // a slope of about 18 degrees.
                if (Physics.Raycast(new Vector3(p.X, 200f, p.Z), -Vector3.UnitY, out RaycastHit hit, 400f)
                    && hit.Collider!.SceneObject.Layer == IslandLayers.GRASS_LAYER
                    && hit.Normal.Y >= 0.95f
                    && hit.Point.Y > 0f
                    && InView(hit.Point))
                {
                    return hit.Point;
                }
            }
        }

        throw new InvalidOperationException("No free level grass in view beside the island's trees.");
    }

    private bool InView(Vector3 world)
    {
        Vector2 screen = _game.ScreenOf(world);
        return screen.X > SCREEN_MARGIN && screen.X < _game.Devices.ScreenWidth - SCREEN_MARGIN
            && screen.Y > SCREEN_MARGIN && screen.Y < _game.Devices.ScreenHeight - SCREEN_MARGIN;
    }

    /// <summary>Starts game work on the main loop and runs frames until it is done.</summary>
    private void OnLoop(Func<Task> work)
    {
        Task? task = null;
        // The action must have run before the wait below first tests its condition, because that
        // reads the task.
        _game.OnMainLoop(() => task = work());
        _game.Host.RunUntil(() => task!.IsCompleted, GENERATION_FRAMES, "the work finished");
        // Rethrows a failure of the work as its own exception, so a faulted task does not pass for
        // a finished one.
        task!.GetAwaiter().GetResult();
    }
}
