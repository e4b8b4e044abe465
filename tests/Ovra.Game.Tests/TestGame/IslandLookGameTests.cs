/*
 * Checks the look of the booted game: the cloud ring, the feature set of each quality level, the
 * photo filters, depth of field, and the colours a biome change applies. The tests share one game
 * through the class fixture, so each starts a new high score game and most read state from
 * managers found in RootManager. Changes to game state mostly go through OnMainLoop, and Run then
 * advances the frames that let them take effect. Each test ends by requiring that the game logged
 * no errors. Angle and DeltaDegrees serve the cloud ring test.
 */
using System.Numerics;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Environment;
using Ovra.Environment.Effect;
using Ovra.FX;
using Ovra.Island.Generation;
using Ovra.RenderFeature;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.TestGame;

/// <summary>Clouds, quality levels, photo filters and depth of field on the booted game.</summary>
public sealed class IslandLookGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame _game = fixture.Game;

    [GameFact]
    public void The_island_gets_a_ring_of_the_chosen_cloud_set_and_a_fog_change_rebuilds_it_with_the_other()
    {
        _game.StartNewHighScoreGame();
        IslandCloudManager clouds = RootManager.GetManager<IslandCloudManager>();
        // Any non-zero density counts as high here, and a missing preference reads as 0. The test
        // needs only the side it starts on, so that it can flip to the other one and finally come
        // back.
        bool high = PlayerPreferences.GetInt(PlayerSettings.FOG_DENSITY, 0) != 0;
        CloudSpawningSettings first = clouds.CurrentClouds!;
        Assert.Equal(first.Amount, clouds.Active.Count);
        Assert.All(clouds.Active, c => Assert.Same(IslandCloudManager.Parent, c.Transform.Parent));
        Assert.All(clouds.Active, c => Assert.True(c.ActiveInHierarchy));

        _game.OnMainLoop(() => PlayerPreferences.SetInt(PlayerSettings.FOG_DENSITY, high ? 0 : 1));
        _game.Run(1);
        Assert.NotSame(first, clouds.CurrentClouds);
        Assert.Equal(clouds.CurrentClouds!.Amount, clouds.Active.Count);

        // -1 takes the ring away without a new one; the clouds wait in the pool.
        _game.OnMainLoop(() => PlayerPreferences.SetInt(PlayerSettings.FOG_DENSITY, -1));
        _game.Run(1);
        Assert.Empty(clouds.Active);
        Assert.All(IslandCloudManager.Pool, c => Assert.False(c.ActiveSelf));
        // Going back to the starting density after -1 does not bring the ring back, so Active must
        // still be empty. It also leaves the preference on the side it started from for the tests
        // that share this game.
        _game.OnMainLoop(() => PlayerPreferences.SetInt(PlayerSettings.FOG_DENSITY, high ? 1 : 0));
        _game.Run(1);
        Assert.Empty(clouds.Active);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Reused_clouds_keep_an_evenly_spaced_ring_after_ten_rounds()
    {
        _game.StartNewHighScoreGame();
        Template cloud = RootManager.GetManager<IslandCloudManager>().CurrentClouds!.Cloud!;

        // No jitter: the inner and outer radius meet and the height is fixed, so a cloud sits exactly on its ring angle.
        var set = new CloudSpawningSettings { Cloud = cloud, BoundsShrinkPrecentage = 0f, BoundsExtent = 0f, MinHeight = 10f, MaxHeight = 10f, Amount = 4 };
        // Both slots hold the same set, so the fog density preference cannot change which clouds
        // this manager spawns.
        var manager = new IslandCloudManager(new IslandCloudManagerSettings { HighEndClouds = set, LowEndClouds = set });
        _game.OnMainLoop(() =>
        {
            manager.Initialize();
            // Eleven passes: round 0 makes the first ring, and rounds 1 to 10 are the ten that
            // reuse clouds. CleanUp has to come before each SpawnClouds, or Active would hold more
            // than one ring of four.
            for (int round = 0; round <= 10; round++)
            {
                manager.CleanUp();
                manager.SpawnClouds();
            }
        });

        Bounds bounds = _game.Levels.MapBounds;
        var centre = new Vector3(bounds.Center.X, 0f, bounds.Center.Z);
        float[] angles = manager.Active.Select(c => Angle(c.Transform.Position - centre)).ToArray();
        Assert.Equal(4, angles.Length);
        // The expected angles are 0, 90, 180 and 270 in the order of Active, so the order of the
        // clouds is checked along with their spacing. Angle reports the last one as about -90,
        // which is why the comparison goes through DeltaDegrees.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(MathF.Abs(DeltaDegrees(angles[i], 90f * i)) < 0.01f, $"cloud {i} at {angles[i]} degrees");
            Assert.Equal(10f, manager.Active[i].Transform.Position.Y, 3);
        }

        // This manager was constructed by the test, so the test has to tear it down as well; the
        // frame that follows lets any error from that surface before Errors is read.
        _game.OnMainLoop(() => manager.Destroy());
        _game.Run(1);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Each_quality_level_draws_its_own_set_of_features()
    {
        _game.StartNewHighScoreGame();

        // Lowest to highest: post effects, anti-aliasing, cloud shadows, ambient occlusion, blur steps.
        (bool Post, bool Aa, bool Cookies, bool Ao, int Blur)[] expected =
        [
            (false, false, false, false, 0),
            (true, false, false, false, 2),
            (true, true, true, false, 4),
            (true, true, true, true, 4),
            (true, true, true, true, 6),
        ];
        for (int level = 0; level < QualityLevels.COUNT; level++)
        {
            // The table is indexed by pipeline level, lowest first. Single throws unless a level
            // has exactly one blur feature, so the 0 expected at the lowest level means a feature
            // that is present with no iterations, not a missing one.
            RenderPipelineAsset pipeline = QualityLevels.GetPipeline(level)!;
            List<RendererFeature> features = pipeline.RendererData.Features;
            var actual = (pipeline.PostProcessing, pipeline.AllowAntialiasing, pipeline.LightCookies,
                features.OfType<CustomSSAORendererFeature>().Any(), features.OfType<UIBlurRendererFeature>().Single().Iterations);
            Assert.Equal(expected[level], actual);
        }

        // The highest level runs the occlusion pass and publishes the blur for the interface.
        _game.OnMainLoop(() => PlayerSettings.SetQuality(0));
        _game.Run(2);
        Assert.NotNull(ShaderGlobals.GetTexture(UIBlurPass.GLOBAL_BLUR_TEXTURE));
        Assert.NotNull(QualityLevels.ActivePipeline!.RendererData.Features.OfType<CustomSSAORendererFeature>().Single().Pass!.Occlusion);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_filter_switches_on_alone_in_every_level_restarting_only_when_it_was_off()
    {
        _game.StartNewHighScoreGame();
        FilterManager filters = RootManager.GetManager<FilterManager>();
        FilterManagerSettings settings = filters.Settings;
        Assert.Equal(QualityLevels.COUNT, settings.RenderData.Length);
        FilterManagerSettings.FilterInfo noir = settings.FilterNames.First(f => f.OverrideTimeOfDay);
        // Ghost is excluded because this filter is used to push Ghost out; choosing Ghost itself
        // would leave its trail running and prove nothing.
        FilterManagerSettings.FilterInfo plain = settings.FilterNames.First(f => !f.OverrideTimeOfDay && f.Name != "Ghost");

        filters.SetFilter("Ghost", out float none);
        Assert.Equal(-1f, none);
        // The pass sets HasInitialized only once frames are drawn, so they must run before the
        // flag can be read as true.
        _game.Run(2);
        GhostPass ghost = QualityLevels.ActivePipeline!.RendererData.Features.OfType<GhostRendererFeature>().Single().Pass!;
        Assert.True(ghost.HasInitialized);

        // Choosing it again keeps the trail; another filter turns it off, and coming back restarts it.
        filters.SetFilter("Ghost", out _);
        Assert.True(ghost.HasInitialized);
        filters.SetFilter(plain.Name, out _);
        // The renderer data also holds features that are not filters, so only those whose name
        // appears in FilterNames are compared. Every level must then show exactly one active
        // filter, the plain one.
        Assert.All(settings.RenderData, d => Assert.Equal([plain.Name], d.Features.Where(f => f.IsActive && settings.FilterNames.Any(n => n.Name == f.Name)).Select(f => f.Name)));
        filters.SetFilter("Ghost", out _);
        // No frame has run since Ghost was switched on again, so the cleared flag is still
        // visible; running one here could initialise the pass again and hide the restart.
        Assert.False(ghost.HasInitialized);

        filters.SetFilter(noir.Name, out float time);
        Assert.Equal(Math.Clamp(noir.TimeOfDay, 0f, 1f), time);

        // An unknown name switches every filter off and reports no time of day.
        filters.SetFilter("Filter_None", out float unknown);
        Assert.Equal(-1f, unknown);
        Assert.All(settings.RenderData, d => Assert.DoesNotContain(d.Features, f => f.IsActive && settings.FilterNames.Any(n => n.Name == f.Name)));
        filters.DisableFilters();
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Depth_of_field_glides_to_what_the_camera_looks_at_only_while_it_is_on()
    {
        _game.StartNewHighScoreGame();
        DoFManager dof = RootManager.GetManager<DoFManager>();
        Assert.False(dof.IsActive);
        float before = dof.Focus;
        _game.Run(3);
        // Exact equality is intended: while the effect is off, the focus may not drift even
        // slightly.
        Assert.Equal(before, dof.Focus);

        _game.OnMainLoop(dof.Activate);
        _game.Run(1);
        // This sample after a single frame tells a glide from a jump. Had the focus snapped to its
        // target, the value after 60 more frames would not be greater than this one.
        float one = dof.Focus;
        _game.Run(60);
        float settled = dof.Focus;
        Assert.True(settled > one && one > before, $"focus {before} -> {one} -> {settled}");
        Assert.True(_game.Camera.CameraObject.Transform.Position.Length() > 0f);
        _game.OnMainLoop(dof.Disable);
        _game.Run(1);
        Assert.False(dof.IsActive);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Each_biome_draws_a_variant_of_its_own_ocean_group_and_the_interface_tint_fades_to_its_gradient_in_a_second()
    {
        _game.StartNewHighScoreGame();
        LevelGenerationManagerSettings settings = _game.Levels.Settings;

        // Whatever biome the new island drew, the first switch below must be to another one, or there is no fade.
        _game.OnMainLoop(() => _game.Levels.ChangeBoothBiome(BiomeType.Temperate));
        // 61 frames outlast the fade, so the loop starts from a settled tint. The same total is
        // used inside it: after 30 frames the target is not yet reached, after 31 more it is.
        _game.Run(61);
        // Each biome is paired with the ocean group it must draw from. Neighbouring entries
        // differ, and the first differs from the Temperate set above, so each step causes a real
        // fade.
        foreach ((BiomeType biome, int group) in new[] { (BiomeType.Tundra, 1), (BiomeType.Tropical, 3), (BiomeType.Temperate, 0) })
        {
            _game.OnMainLoop(() => _game.Levels.ChangeBoothBiome(biome));
            // Variants count from 1 while the colour arrays count from 0, hence variant - 1 below;
            // variant 1 reads element 0. The ocean and icon colours are checked before any further
            // Run because they switch at once, unlike the gradient.
            int variant = _game.Levels.CurrentBiomeIndex;
            Assert.Equal(group, OceanColorVariants.GroupOf(variant));
            Assert.Equal(settings.OceanColorVariants!.GetGroup(group)[0], ShaderGlobals.GetColor("_OceanWaterPrimaryColor"));
            Assert.Equal(settings.UIBuildingIconColorVariants!.ColorVariantsArrayA[variant - 1], ShaderGlobals.GetColor("_BuildingIconTintColorA"));

            Color target = settings.UIGradientColorVariants!.GradientColorArrayStart[settings.CalculateIndex(variant)];
            _game.Run(30);
            Assert.NotEqual(target, ShaderGlobals.GetColor("_GradientTintColorA"));
            _game.Run(31);
            Assert.Equal(target, ShaderGlobals.GetColor("_GradientTintColorA"));
        }

        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Surface_puffs_take_the_variant_s_particle_colour_and_drift_with_its_wind()
    {
        _game.StartNewHighScoreGame();
        LevelGenerationManagerSettings settings = _game.Levels.Settings;
        EnvironmentEffect grass = RootManager.GetManager<EnvironmentEffectManager>().Settings.EnvironmentEffects
            .Single(e => e.LayerMask == EnvironmentEffectManager.SURFACE_GRASS);
        // One puff lives through both biome changes, so the new colour and wind have to reach an
        // effect that already exists, not just one created afterwards.
        SceneObject puff = grass.ClickEffect!.Instantiate();
        ParticleEffect effect = puff.GetComponent<ParticleEffect>()!;
        foreach (BiomeType biome in new[] { BiomeType.Tundra, BiomeType.Lava })
        {
            _game.OnMainLoop(() => _game.Levels.ChangeBoothBiome(biome));
            _game.Run(1);
            int variant = _game.Levels.CurrentBiomeIndex;
            Assert.Equal(settings.VFXColorVariants!.GrassColorVariantsArray[variant - 1].ToVector4(), effect.GetVector4(effect.ColorProperty));
            Assert.Equal(settings.VFXColorVariants.GetWindDirection(), effect.GetVector2(effect.DirectionProperty));
        }

        SceneObject.Destroy(puff);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_debug_variant_overrides_the_variant_the_island_applied_every_frame()
    {
        _game.StartNewHighScoreGame();
        var debug = new SceneObject("Debug Variants").AddComponent<Ovra.Debugging.DebugBiomeVariants>();
        debug._variant = 27;
        _game.OnMainLoop(() => _game.Levels.ChangeBoothBiome(BiomeType.Temperate));
        // The biome change writes the island's own variant, and the debug component must have put
        // 27 back by the end of this frame.
        _game.Run(1);
        Assert.Equal(27f, ShaderGlobals.GetFloat("_Variant"));

        SceneObject.Destroy(debug.SceneObject);
        _game.Run(1);
        // The last override would otherwise stay in the shader global, so the biome is applied
        // once more after the component is gone, to write the island's variant again.
        _game.OnMainLoop(() => _game.Levels.ChangeBoothBiome(BiomeType.Temperate));
        _game.Run(1);
        Assert.Equal(_game.Levels.CurrentBiomeIndex, ShaderGlobals.GetFloat("_Variant"));
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Degrees around the Y axis, 0 along +Z and 90 along +X, in the range -180 to 180. The height
    /// of the offset is ignored.
    /// </summary>
    private static float Angle(Vector3 offset) => MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI;

    private static float DeltaDegrees(float a, float b)
    {
        // The remainder keeps the sign of a - b, so the result can lie anywhere between -360 and
        // 360 and is then folded into -180 to 180. For a = -90 and b = 270 the difference is -360
        // and the result 0; for a = -179 and b = 180 it is -359, which becomes 1.
        float d = (a - b) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
