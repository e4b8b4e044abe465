/*
 * Starts a high-score game on the shared fixture, forces the wind effect on and compares where its
 * streaks point with the wind direction held in the shader globals. The wind is read after the
 * game has started, then the effect gets time to turn towards it. Cleanup sits in a finally block
 * because the booted game outlives the test.
 */
using System.Numerics;
using Ovra.Animation;
using Ovra.Core.Animation;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Game.Tests.TestGame;
using Ovra.Island;

namespace Ovra.Game.Tests.Islands;

/// <summary>The booted game's wind effect follows the island's wind.</summary>
public sealed class WindEffectGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    // The turn eases in at the authored speed of one per second, so it is all but done within ten seconds.
    private const int TURN_FRAMES = 600;

    private readonly TestGame.TestGame _game = fixture.Game;

    private static WeatherEffectManager Weather => RootManager.GetManager<WeatherEffectManager>();

    [GameFact]
    public void The_wind_streaks_turn_to_face_the_island_wind()
    {
        _game.StartNewHighScoreGame();
        Vector4 global = ShaderGlobals.GetVector(WindDirection.SHADER_NAME);
        // The shader vector's X and Y are world X and Z, so (0, 1) means wind along +Z.
        var wind = Vector3.Normalize(new Vector3(global.X, 0f, global.Y));
        try
        {
            _game.OnMainLoop(() => Weather.ForceWeatherAndWind(string.Empty, true));
            var gusts = Weather.CurrentWind!.GetComponentInChildren<RotateWithWindDirection>()!;
            _game.Run(TURN_FRAMES);

            Vector3 forward = Vector3.Transform(Vector3.UnitZ, gusts.Transform.Rotation);
            // Both vectors are flat and of unit length, so the dot product is the cosine of the
            // angle between them; 0.95 allows about 18 degrees.
            float facing = Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)), wind);
            Assert.True(facing > 0.95f, "the streaks face " + forward + ", the wind blows along " + wind);
        }
        finally
        {
            _game.OnMainLoop(() => Weather.ClearWeatherEffects());
            _game.Run(1);
        }
    }
}
