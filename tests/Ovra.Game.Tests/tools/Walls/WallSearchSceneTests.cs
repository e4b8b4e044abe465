/*
 * Compares three searches for the same line in the booted game: one with the point cache switched
 * off, one straight after the buildings hash is rebuilt, and one repeated over what that search
 * left behind. The houses must be placed before the hash is built, or the pathfinder has no
 * obstacles to route around. The cache switch is static, so it is put back after each uncached
 * search.
 */
using System.Numerics;
using Ovra.Content.Scenes;
using Ovra.Game.Tests.TestGame;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Game.Tests.Tools.Walls;

/// <summary>
/// The content's wall rule over the booted island's buildings, a few cottages placed for it: every route that a search
/// over a fresh hashing and a search over a warm cache find is the one that a search without any cache finds.
/// </summary>
public sealed class WallSearchSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string HOUSE = "Cottage";

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void Routes_over_a_fresh_hashing_and_a_warm_cache_are_those_of_a_search_without_cache()
    {
        Vector3 ground = _game.FindGroundPoint();
        var houses = new[] { ground, ground + new Vector3(4f, 0f, 0.5f), ground + new Vector3(-1f, 0f, 4.5f) };
        foreach (Vector3 house in houses)
        {
            _game.Place(HOUSE, house);
        }

        ValidateWall rule = GameContent.Database.Find<ValidateWall>(nameof(ValidateWall)) ?? throw new InvalidOperationException("The content has no wall rule.");
        WallPathfinder.WarmUp();
        rule.RebuildBuildingsHash();
        // Without obstacle points each route would be a straight line and the comparison would
        // prove nothing.
        Assert.True(rule.Pathfinder.Points.Count > 0, "the placed houses are obstacles");

        // Lines of the rule's length through the houses and between them, and lines that end in a house.
        var lines = new List<(Vector3 Start, Vector3 End)>();
        // Eight directions, 45 degrees apart, give sixteen lines: one about a point slightly off a
        // house's centre, and one from the same start to the next house. For i = 2 the first lies
        // along z near the third house, and the second ends at the first house.
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.Tau / 8f;
            var half = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (rule.StartLength / 2f);
            Vector3 middle = houses[i % houses.Length] + new Vector3(0.7f, 0f, -0.3f);
            lines.Add((rule.RaycastTerrain(new Vector2(middle.X - half.X, middle.Z - half.Z), ground.Y), rule.RaycastTerrain(new Vector2(middle.X + half.X, middle.Z + half.Z), ground.Y)));
            lines.Add((lines[^1].Start, houses[(i + 1) % houses.Length]));
        }

        // Counts the lines whose route has a bend, so the test cannot pass on straight lines
        // alone.
        int routed = 0;
        foreach ((Vector3 start, Vector3 end) in lines)
        {
            WallPathfinder.ToggleWallPathFinderPointCache();
            (bool Found, Vector2[] Route) plain;
            try
            {
                // The toggle only flips the setting, so this confirms that it is now off. It
                // stands inside the try so that a failure here still flips it back.
                Assert.False(WallPathfinder.UseCache);
                plain = Search(rule, start, end);
            }
            finally
            {
                WallPathfinder.ToggleWallPathFinderPointCache();
            }

            // The rebuild must come directly before the first cached search, and the repeat
            // directly after it; otherwise the two would not cover both a new and a filled cache.
            rule.RebuildBuildingsHash();
            (bool Found, Vector2[] Route) fresh = Search(rule, start, end);
            (bool Found, Vector2[] Route) warm = Search(rule, start, end);

            Assert.Equal(plain.Found, fresh.Found);
            Assert.Equal(plain.Route, fresh.Route);
            Assert.Equal(plain.Found, warm.Found);
            Assert.Equal(plain.Route, warm.Route);
            if (plain.Found && plain.Route.Length > 2)
            {
                routed++;
            }
        }

        Assert.True(routed > 0, "some line is routed round a house");
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Copies the path into an array so that routes can be compared point by point. The path is
    /// returned for a failed search too, so its leftovers must also agree.
    /// </summary>
    private static (bool Found, Vector2[] Route) Search(ValidateWall rule, Vector3 start, Vector3 end)
    {
        ArrayList<Vector2> path = default;
        bool found = rule.Pathfinder.Pathfind(start, end, ref path);
        var route = new Vector2[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            route[i] = path[i];
        }

        return (found, route);
    }
}
