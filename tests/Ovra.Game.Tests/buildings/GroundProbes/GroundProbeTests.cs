/*
 * Tests how GroundPoint decides that there is ground below a position, and how Foundation uses
 * support from below to show or hide its plinth. Each test adds blocks on the ground layer of a
 * started ToolIsland, syncs the physics so that queries see them, and then probes at chosen
 * positions. The distances are picked close to the limits, so a small change to the probe's raised
 * origin or its scaling makes a case fail.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Tools;

namespace Ovra.Game.Tests.Buildings.GroundProbes;

public sealed class GroundProbeTests : IDisposable
{
    private readonly ToolIsland _island = new();

    public GroundProbeTests() => _island.Start();

    public void Dispose() => _island.Dispose();

    [Theory]
    [InlineData(0f, 0.25f, true)] // hit 0.45 from the raised origin
    [InlineData(0f, 0.35f, true)] // 0.55, but at the shore line the limit is 0.8
    [InlineData(5f, 5.35f, false)] // 0.55 on a plateau: beyond 0.5
    [InlineData(5f, 5.25f, true)]
    public void A_probe_finds_ground_within_its_scaled_distance(float groundTop, float probeHeight, bool expected)
    {
        if (groundTop > 0f)
        {
            // The block is one unit high and placed by its centre, so its top lies at groundTop:
            // for 5 the centre is 4.5 and the top 5.
            _island.Block("Plateau", new Vector3(-50f, groundTop - 0.5f, -50f), new Vector3(10f, 1f, 10f), ToolIsland.GROUND_LAYER);
            Physics.SyncTransforms();
        }

        GroundPoint probe = Probe(new Vector3(-50f, probeHeight, -50f));

        Assert.Equal(expected, probe.DoCheck(out float height));
        // The height is checked in the failing case too: at 5.35 the probe is refused, yet it
        // still reports the plateau's 5.
        Assert.Equal(groundTop, height, 3);
        Assert.Equal(expected, probe.IsHittingGround());
    }

    [Fact]
    public void Over_water_a_probe_fails_and_an_anti_ground_probe_passes()
    {
        GroundPoint probe = Probe(new Vector3(25f, 0.1f, 0f));
        GroundPoint anti = Probe(new Vector3(25f, 0.1f, 0f));
        anti.AntiGround = true;
        GroundPoint antiOnLand = Probe(new Vector3(-5f, 0.1f, 0f));
        antiOnLand.AntiGround = true;

        Assert.False(probe.DoCheck(out _));
        Assert.True(anti.DoCheck(out _));
        Assert.False(antiOnLand.DoCheck(out _));
        // AntiGround turns round the result of DoCheck only; IsHittingGround still reports the
        // land.
        Assert.True(antiOnLand.IsHittingGround());
    }

    [Fact]
    public void A_slope_steeper_than_ten_degrees_past_vertical_is_no_ground()
    {
        // A 30 degree slope counts; the probe sits just above it.
        _island.Block("Slope", new Vector3(-60f, 0f, 40f), new Vector3(20f, 1f, 20f), ToolIsland.GROUND_LAYER, Ovra.Engine.Rotations.Euler(30f, 0f, 0f));
        Physics.SyncTransforms();
        // Finds the slope's surface from above, so the probe can be set 0.1 over the real hit
        // point.
        Physics.Raycast(new Vector3(-60f, 20f, 40f), -Vector3.UnitY, out RaycastHit hit, 100f, 1 << ToolIsland.GROUND_LAYER);

        GroundPoint probe = Probe(hit.Point + new Vector3(0f, 0.1f, 0f));

        // Flat ground has a normal 180 degrees from down, so a 30 degree slope gives 150.
        Assert.InRange(GroundPoint.AngleFromDown(hit.Normal), 149f, 151f);
        Assert.True(probe.DoCheck(out float height));
        Assert.Equal(hit.Point.Y, height, 3);
    }

    [Fact]
    public void A_foundation_shows_only_where_none_of_its_five_points_finds_support()
    {
        var building = new SceneObject("Plinth owner");
        var plinth = new SceneObject("Plinth");
        // Starts hidden, so the first assertion can pass only if Validation switched it on.
        plinth.SetActive(false);
        Foundation foundation = building.AddComponent<Foundation>();
        foundation.Plinth = plinth;
        foundation.FoundationDistance = 2f;
        _island.Block("Post", new Vector3(24.5f, -0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), ToolIsland.GROUND_LAYER);
        Physics.SyncTransforms();

        foundation.Validation(new Vector3(25f, 0.2f, 10f), false);
        Assert.True(plinth.ActiveSelf, "nothing below over the water");

        // The post spans x 24.25 to 24.75, so the centre at 25.5 misses it and only an outlying
        // point can find it.
        foundation.Validation(new Vector3(25.5f, 0.2f, 0f), false);
        Assert.False(plinth.ActiveSelf, "the post one unit west holds it");
    }

    private static GroundPoint Probe(Vector3 position)
    {
        var probe = new SceneObject("Probe");
        probe.Transform.Position = position;
        return probe.AddComponent<GroundPoint>();
    }
}
