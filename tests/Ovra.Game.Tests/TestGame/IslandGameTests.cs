/*
 * Plays the booted game to check the first island's score thresholds, the ambience and audio
 * listener, and what a save and continue restores. The tests share the class fixture's game, and
 * each starts a new high score game first so that earlier play does not count. The continue test
 * records the state, reloads and compares, then uses physics rays to find open water where a
 * building must be refused.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Scores;

namespace Ovra.Game.Tests.TestGame;

/// <summary>The island as the booted game plays it: its score targets, its sound, and what a continue brings back.</summary>
public sealed class IslandGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string HOUSE = "Cottage";

    // The bed of a new scene's ambience starts after its one-second delay.
    private const int AMBIENCE_FRAMES = 90;

    /// <summary>
    /// PointOutAtSea tries 8 directions, 45 degrees apart, and walks each in 200 steps of 2 units,
    /// so it looks at most 398 units from the start before the look-ahead.
    /// </summary>
    private const int SEA_DIRECTIONS = 8;
    private const float SHORE_STEP = 2f;
    private const float SCREEN_MARGIN = 40f;
    private const int SHORE_STEPS = 200;
    // Well past the shore, so the preview cannot slide back onto land from there.
    private const float OUT_TO_SEA = 16f;

    private readonly TestGame _game = fixture.Game;

    /// <summary>
    /// Looked up on each use and not kept, so a test reads the manager registered at that moment,
    /// also after a continue.
    /// </summary>
    private static ScoreManager Scores => RootManager.GetManager<ScoreManager>();

    private static WeatherEffectManager Weather => RootManager.GetManager<WeatherEffectManager>();

    [GameFact]
    public void Island_0_takes_its_target_its_first_boon_pack_and_its_travel_unlock_from_the_first_level_row()
    {
        _game.StartNewHighScoreGame();
        Assert.Equal(0, _game.Levels.IslandIndex);
        Assert.Equal(150, Scores.TargetScoreForNextIsland);
        Assert.Equal(75, Scores.TargetScoreForNextBurnCardPack);

        // The steps stop one point short of each threshold and then cross it: 74 and 75 for the
        // pack, 149 and 150 for travel. The pack counter already stands at 1 before the first pack
        // is earned.
        Scores.ApplyScore(74, true);
        Assert.Equal(1, Scores.BurnCardPackRewardCounter);
        Scores.ApplyScore(1, true);
        Assert.Equal(2, Scores.BurnCardPackRewardCounter);
        Scores.ApplyScore(74, true);
        Assert.False(Scores.CanTravelToNextIsland);
        Scores.ApplyScore(1, true);
        Assert.True(Scores.CanTravelToNextIsland);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void The_ambience_plays_the_current_biome_bed_and_the_listener_follows_the_zoom()
    {
        _game.StartNewHighScoreGame();
        AudioManager audio = AudioManager.Instance!;
        _game.Run(AMBIENCE_FRAMES);
        AssertBiomeBed(audio);

        float before = _game.Camera.ZoomValue();
        for (int i = 0; i < 20; i++)
        {
            _game.Devices.ScrollOnce(new Vector2(0f, 1f));
            _game.Run(1);
        }

        _game.Run(1);
        float zoom = _game.Camera.ZoomValue();
        Assert.True(Math.Abs(zoom - before) > 0.1f, $"the wheel zoomed from {before} to {zoom}");
        AudioManagerSettings settings = audio.AudioManagerSettings;
        // The listener moves linearly between its two set positions: zoom 0 puts it at the start,
        // 0.5 halfway and 1 at the end.
        Vector3 expected = settings.AudioistenerStartPosition + ((settings.AudioistenerEndPosition - settings.AudioistenerStartPosition) * zoom);
        Vector3 listener = audio.Listener!.Transform.LocalPosition;
        Assert.True(Vector3.Distance(expected, listener) < 1e-3f, $"listener at {listener}, zoom {zoom} puts it at {expected}");
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Continue_brings_back_the_island_with_its_sea_colliders_buildings_scores_weather_and_biome_bed()
    {
        _game.StartNewHighScoreGame();
        // Replaces whatever weather the new game has with rain and wind, so the state to be
        // restored is known.
        Weather.ClearWeatherEffects();
        Weather.ForceWeatherAndWind("rain", true);
        Assert.True(_game.Place(HOUSE, _game.FindGroundPoint()), "the tool placed the house");
        LevelGenerationManager levels = _game.Levels;
        (int Seed, int Index, BiomeType Biome, int Assets) island = (levels.GeneratedSeed, levels.IslandIndex, LevelGenerationManager.CurrentBiome, levels.LevelAssets.Count);
        Vector3[] buildings = BuildingPositions();
        // Points still in the buffers are counted here, because after the continue they are
        // expected in the global score.
        int score = Scores.GetCurrentScoreIncludingBuffers();
        (string? Name, bool Wind, bool Rain) weather = (Weather.CurrentWeather?.Name, Weather.CurrentWind != null, Weather.PlayRainSfx);
        // With no weather, null would equal null after the continue and prove nothing.
        Assert.NotNull(weather.Name);

        _game.SaveAndContinue();
        _game.Run(AMBIENCE_FRAMES);

        // Fetched again, so the comparison does not read an object held from before the continue.
        levels = _game.Levels;
        Assert.Equal(island, (levels.GeneratedSeed, levels.IslandIndex, LevelGenerationManager.CurrentBiome, levels.LevelAssets.Count));
        Assert.Equal(buildings, BuildingPositions());
        Assert.Equal(score, Scores.CurrentGlobalScore);
        Assert.Equal(weather, (Weather.CurrentWeather?.Name, Weather.CurrentWind != null, Weather.PlayRainSfx));
        AudioManager audio = AudioManager.Instance!;
        AssertBiomeBed(audio);
        Assert.Same(audio.AudioManagerSettings.FindWeatherAssets(true, true)!.AudioClip, audio.AmbiencePlayer!.WeatherTargetSource.Clip);

        // The sea is the scene's, so it is there although the level template was never instantiated.
        Vector3 sea = PointOutAtSea(levels.StartPosition);
        // The ray runs from 200 above the water to 200 below it with no layer mask, so anything
        // else above the sea would be hit first and fail the layer check.
        Assert.True(Physics.Raycast(sea + (Vector3.UnitY * 200f), -Vector3.UnitY, out RaycastHit hit, 400f));
        Assert.Equal(IslandLayers.WATER_LAYER, hit.Collider!.SceneObject.Layer);
        Assert.Equal(0f, hit.Point.Y, 3);

        // The restored land carries a new house; the sea refuses one.
        Assert.True(_game.Place(HOUSE, _game.FindGroundPoint()), "the tool placed a house on the restored land");
        // Counted after the house on land was added, so the refused one must leave the number
        // unchanged.
        int count = _game.Buildings.Buildings.Count;
        Assert.False(_game.Place(HOUSE, sea), "a house was placed over the sea");
        Assert.Equal(count, _game.Buildings.Buildings.Count);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Looks up the expected clip from the current biome and the time of day. Callers run
    /// AMBIENCE_FRAMES first, since the volume must already have risen above zero.
    /// </summary>
    private void AssertBiomeBed(AudioManager audio)
    {
        AmbiencePlayer ambience = audio.AmbiencePlayer!;
        AmbienceAsset bed = audio.AudioManagerSettings.FindBiomeAsset(LevelGenerationManager.CurrentBiome, ambience.IsNight)
            ?? throw new InvalidOperationException("The content has no ambience for " + LevelGenerationManager.CurrentBiome + ".");
        Assert.Same(bed.AudioClip, ambience.BiomeTargetSource.Clip);
        Assert.True(ambience.BiomeTargetSource.IsPlaying);
        Assert.True(ambience.BiomeTargetSource.Volume > 0f, "the bed is fading in");
    }

    private Vector3[] BuildingPositions() => _game.Buildings.Buildings.Select(b => b.Transform.Position).ToArray();

    /// <summary>From the start point outwards, past the shore, a point over open water that the pointer can reach on screen.</summary>
    private Vector3 PointOutAtSea(Vector3 start)
    {
        // The rays below read collider positions, so pending transform changes are passed to
        // physics first.
        Physics.SyncTransforms();
        for (int direction = 0; direction < SEA_DIRECTIONS; direction++)
        {
            // Direction 2, for example, gives a quarter turn, so the step points along positive Z.
            float angle = direction * MathF.Tau / SEA_DIRECTIONS;
            var step = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            for (int i = 0; i < SHORE_STEPS; i++)
            {
                Vector3 point = new Vector3(start.X, 0f, start.Z) + (step * (i * SHORE_STEP));
                // Water is required here and 16 and 32 units farther on. The middle point is the
                // one returned, so it has water on both sides along the line and a narrow inlet is
                // less likely to pass.
                if (IsOverWater(point) && IsOverWater(point + (step * OUT_TO_SEA)) && IsOverWater(point + (step * 2f * OUT_TO_SEA)))
                {
                    Vector3 sea = point + (step * OUT_TO_SEA);
                    if (OnScreen(_game.ScreenOf(sea)))
                    {
                        return sea;
                    }

                    // Only the first stretch of open water in a direction is considered. If its
                    // point is off screen, the search moves to the next direction.
                    break;
                }
            }
        }

        // Throws instead of returning a poor point, which could make a placement fail for a reason
        // other than the sea.
        throw new InvalidOperationException("No open water in view around the start point " + start + ".");
    }

    /// <summary>
    /// The bounds are strict on all four sides: on a screen 800 wide, X must lie between 40 and
    /// 760.
    /// </summary>
    private bool OnScreen(Vector2 screen) =>
        screen.X > SCREEN_MARGIN && screen.X < _game.Devices.ScreenWidth - SCREEN_MARGIN
        && screen.Y > SCREEN_MARGIN && screen.Y < _game.Devices.ScreenHeight - SCREEN_MARGIN;

    /// <summary>
    /// Casts straight down from height 200 to -200 against the building surfaces and the water
    /// layer, whose index is shifted into a mask bit. Land above the water is hit first and gives
    /// false, and so does hitting nothing.
    /// </summary>
    private static bool IsOverWater(Vector3 point) =>
        Physics.Raycast(new Vector3(point.X, 200f, point.Z), -Vector3.UnitY, out RaycastHit hit, 400f, BuildingManager.AllSurfaces | (1 << IslandLayers.WATER_LAYER))
        && hit.Collider!.SceneObject.Layer == IslandLayers.WATER_LAYER;
}
