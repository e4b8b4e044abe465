/*
 * Runs the ambient animations in a headless host and checks how they move, step by step. A test
 * root supplies the animation manager and a second manager whose start can be drawn out. Tests
 * usually start the game first, then create animated objects and step the host, since motion
 * begins only after initialization is complete. Wind is passed through a global shader vector, and
 * errors raised during a step are read from the host's error list. The random generator is seeded
 * for each case so that random phases repeat from run to run.
 */
using System.Numerics;
using Ovra.Animation;
using Ovra.Core.Animation;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Core.ManagerSystem;

namespace Ovra.Game.Tests.Core;

public sealed class AmbientAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TestRoot _root;
    private readonly M1 _slowStart = new();

    public AmbientAnimationTests()
    {
        GlobalRandom.InitState(7);
        _root = new SceneObject("Root").AddComponent<TestRoot>();
        // The factory runs only when initialization starts, so a test may still replace it or set
        // up the slow manager beforehand.
        _root.Factory = () => new IManager[] { new AnimationManager(), _slowStart };
    }

    public void Dispose() => _host.Dispose();

    private void StartGame()
    {
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 10, "initialized");
    }

    private static T Animated<T>(string name, Action<T>? setup = null)
        where T : IAnimation, new()
    {
        var obj = new SceneObject(name);
        // The object stays inactive until setup has run, so that activation finds the fields and
        // start position already set.
        obj.SetActive(false);
        var animation = obj.AddComponent<T>();
        setup?.Invoke(animation);
        obj.SetActive(true);
        return animation;
    }

    [Fact]
    public void A_zero_radius_spins_at_a_hundred_times_the_speed()
    {
        StartGame();
        var spinner = Animated<RotateAroundAxisSimple>("Mill", s => { s.RotationSpeed = 0.3f; s.RadiusModifier = 0f; });
        // One step passes before measuring, so the radius has already been raised from 0 to 0.01.
        // Dividing 0.3 by 0.01 gives 30 degrees per second, the hundredfold speed expected below.
        _host.Step();
        Quaternion before = spinner.Transform.LocalRotation;
        _host.Step();

        Assert.Equal(0.01f, spinner.RadiusModifier);
        Assert.Equal(0.3f * 100f * _host.FixedDeltaTime, Rotations.Angle(before, spinner.Transform.LocalRotation), 2);
    }

    [Fact]
    public void Nothing_moves_while_the_game_is_initializing()
    {
        // Four loading steps keep initialization open during the one and three host steps that
        // follow. StartGame is not used because it would wait until loading had ended.
        _slowStart.OnInitialize = () => _slowStart.Steps("loading", "loading", "loading", "loading");
        RootManager.StartInitializing();
        var spinner = Animated<RotateAroundAxisSimple>("Mill");
        _host.Step();
        Quaternion start = spinner.Transform.LocalRotation;

        _host.Step(3);
        Assert.Equal(start, spinner.Transform.LocalRotation);

        _host.RunUntil(() => RootManager.IsInitialized, 10, "initialized");
        _host.Step();
        Assert.NotEqual(start, spinner.Transform.LocalRotation);
    }

    [Fact]
    public void A_wind_turned_object_of_the_placement_preview_stays_still()
    {
        ShaderGlobals.SetVector(WindDirection.SHADER_NAME, new Vector4(1, 0, 0, 0));
        StartGame();
        var preview = Animated<RotateWithWindDirection>("Preview", r => r.IsFromBuildingTool = true);
        var placed = Animated<RotateWithWindDirection>("Placed");
        // Gives the placed object time to turn. A dot product above 0.9 means it faces within
        // about 26 degrees of the wind.
        _host.Step(300);

        Assert.Equal(Quaternion.Identity, preview.Transform.Rotation);
        Assert.True(Vector3.Dot(placed.Transform.Forward, Vector3.UnitX) > 0.9f);
    }

    [Fact]
    public void A_started_sway_keeps_the_wind_it_read()
    {
        ShaderGlobals.SetVector(WindDirection.SHADER_NAME, new Vector4(1, 0, 0, 0));
        StartGame();
        var sway = Animated<SwayWithWindDirection>("Reed");
        _host.Step();
        // The wind changes only after the sway has begun; pitch appearing in the loop would mean
        // that it was read again.
        ShaderGlobals.SetVector(WindDirection.SHADER_NAME, new Vector4(0, 1, 0, 0));

        // Up crossed with a wind along +x sways about -z only.
        for (int i = 0; i < 30; i++)
        {
            _host.Step();
            Vector3 euler = sway.Transform.EulerAngles;
            // Shifting by 180 before and after normalizing gives a signed angle: 359.9 becomes
            // -0.1, so a tiny negative tilt is not taken for a full turn.
            Assert.Equal(0f, Rotations.Normalize(euler.X + 180f) - 180f, 3);
        }

        Assert.NotEqual(0f, Rotations.Normalize(sway.Transform.EulerAngles.Z + 180f) - 180f, 3);
    }

    [Fact]
    public void Two_lights_with_the_same_settings_flicker_out_of_phase()
    {
        StartGame();
        var lights = new[] { "Lamp A", "Lamp B" }.Select(name => Animated<LightFlickering>(name, f =>
        {
            f.LightSourceReferences = new List<Light> { f.SceneObject.AddComponent<Light>() };
            // A constant curve of 1 removes the interference, leaving a range from LightIntensity
            // 1 up to 1 + Intensity 2 = 3.
            f.InterferenceCurve = Curve.Constant(0f, 1f, 1f);
            f.LightIntensity = 1f;
            f.Intensity = 2f;
            f.Speed = 3f;
        })).ToList();
        // The lights were collected into a list above because a lazy query would create new
        // objects each time it was read.
        _host.Step(3);

        float a = lights[0].LightSourceReferences[0].Intensity;
        float b = lights[1].LightSourceReferences[0].Intensity;
        Assert.InRange(a, 1f, 3f);
        Assert.InRange(b, 1f, 3f);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Two_bobbing_objects_float_out_of_phase_about_their_start_height_and_keep_their_x_and_z()
    {
        StartGame();
        var bobbers = new[] { "Buoy A", "Buoy B" }.Select(name => Animated<ObjectBobbing>(name, b =>
        {
            // Set during setup, before activation, so that height 5 is the start height the
            // bobbing swings around.
            b.Transform.LocalPosition = new Vector3(2f, 5f, 3f);
            b.Speed = 2f;
            b.Intensity = 0.5f;
        })).ToList();
        var heights = new List<(float A, float B)>();
        for (int i = 0; i < 300; i++)
        {
            _host.Step();
            // Compared exactly, so even a slight drift in x or z fails.
            Assert.All(bobbers, b => Assert.Equal((2f, 3f), (b.Transform.LocalPosition.X, b.Transform.LocalPosition.Z)));
            heights.Add((bobbers[0].Transform.LocalPosition.Y, bobbers[1].Transform.LocalPosition.Y));
        }

        // Over more than a period of pi seconds each reaches near both ends of start height +- intensity.
        foreach (float[] one in new[] { heights.Select(h => h.A).ToArray(), heights.Select(h => h.B).ToArray() })
        {
            Assert.InRange(one.Min(), 4.5f, 4.6f);
            Assert.InRange(one.Max(), 5.4f, 5.5f);
        }

        // One clearly different moment is enough: objects in phase would have equal heights at
        // each step.
        Assert.Contains(heights, h => MathF.Abs(h.A - h.B) > 0.1f);
    }

    [Fact]
    public void The_manager_ticks_only_registered_animations_and_drops_destroyed_ones()
    {
        StartGame();
        var spinner = Animated<RotateAroundAxisSimple>("Mill");
        _host.Step();
        // Destroyed while registered. If the manager still ticked it, the next steps would leave
        // an error in the host's list.
        SceneObject.Destroy(spinner.SceneObject);
        _host.Step(2);

        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void An_animation_made_without_a_game_is_not_registered()
    {
        // Leaves out the animation manager, so the lookup on activation fails. The exception ends
        // up in the host's error list and does not reach the test.
        _root.Factory = () => new IManager[] { _slowStart };
        StartGame();
        Animated<SwayLocal>("Flag");

        Assert.Contains(_host.Errors, e => e.Contains(nameof(KeyNotFoundException), StringComparison.Ordinal));
    }

    /// <summary>
    /// The object is 3 away, so 9 is compared with the range: 10 passes, 9 fails because the
    /// comparison is strict, and 4 fails although 3 &lt; 4. Callers therefore pass a range that is
    /// already squared.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(9f, false)]
    [InlineData(4f, false)]
    public void CheckDistance_compares_the_squared_distance_with_the_range_itself(float range, bool inRange)
    {
        StartGame();
        var sway = Animated<SwayLocal>("Flag");
        sway.Transform.Position = new Vector3(3, 0, 0);

        Assert.Equal(inRange, sway.CheckDistance(Vector3.Zero, range));
    }
}
