/*
 * Tests the scatter generator and its density table directly on a headless host, without any game
 * managers. A test describes one generator through its data, wraps it in a level, runs the
 * generation from a fixed seed and inspects the copies left in the scene. Rejected copies can stay
 * there inactive, so tests that count successes filter by ActiveSelf. AssetEval returns true when
 * a generator could not place what was asked of it.
 */
using System.Numerics;
using Ovra.Core.Spatial;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Island.Generation;
using Range = Ovra.Core.Utility.Range;

namespace Ovra.Game.Tests.Islands;

public class ScatterGeneratorTests
{
    /// <summary>
    /// Equal indexes ask for an exact amount. A half size of 0 pins every candidate to the origin,
    /// which makes the outcome independent of the random position.
    /// </summary>
    private static IslandGenerationData Box(string asset, int amount, float half) => new()
    {
        EnviromentSelection = { IslandFixture.Asset(asset) },
        Amount = new Range { StartIndex = amount, EndIndex = amount },
        DistanceX = new MinMax(-half, half),
        DistanceZ = new MinMax(-half, half),
    };

    [Fact]
    public void Box_mode_keeps_copies_inside_the_box_and_apart_and_repeats_from_a_seed()
    {
        using var host = new HeadlessHost();
        var data = Box("Rock", 8, 20f);
        data.MinDistFromSelf = 4f;
        data.RotationY = new MinMax(0f, 360f);
        data.RotationStep = 90f;
        var (level, generator) = IslandFixture.Level(data);

        IslandFixture.RunGeneration(host, level, 42);
        var first = IslandFixture.Copies("Rock").Where(o => o.ActiveSelf).Select(o => (o.Transform.Position, o.Transform.EulerAngles.Y)).ToList();
        // The old copies must be gone before the second run, and the host is stepped once in
        // between; leftovers would lengthen the second list and fail the comparison.
        level.FullClean();
        host.Step(1);
        IslandFixture.RunGeneration(host, level, 42);
        var second = IslandFixture.Copies("Rock").Where(o => o.ActiveSelf).Select(o => (o.Transform.Position, o.Transform.EulerAngles.Y)).ToList();

        Assert.Equal(8, first.Count);
        Assert.Equal(first, second);
        Assert.All(first, c => Assert.True(MathF.Abs(c.Position.X) <= 20f && MathF.Abs(c.Position.Z) <= 20f));
        // Steps of 90 from 0 to 360 allow five values, of which 360 is the same as 0. Rounding
        // first absorbs small errors from reading the angle back.
        Assert.All(first, c => Assert.Contains(MathF.Round(c.Y) % 360f, new[] { 0f, 90f, 180f, 270f }));
        for (int i = 0; i < first.Count; i++)
        {
            for (int j = i + 1; j < first.Count; j++)
            {
                Assert.True(Vector3.Distance(first[i].Position, first[j].Position) >= 4f);
            }
        }

        Assert.False(generator.AssetEval());
    }

    [Fact]
    public void Disc_mode_samples_on_the_ring()
    {
        using var host = new HeadlessHost();
        var data = new IslandGenerationData
        {
            EnviromentSelection = { IslandFixture.Asset("Tree") },
            Amount = new Range { StartIndex = 12, EndIndex = 12 },
            UseDistanceFromCenter = true,
            DistanceFromCenterRange = new MinMax(0.3f, 0.5f),
        };
        var (level, _) = IslandFixture.Level(data, size: 100f);

        IslandFixture.RunGeneration(host, level, 7);

        var copies = IslandFixture.Copies("Tree");
        Assert.Equal(12, copies.Count);
        // The range is a fraction of the level size: 0.3 and 0.5 of 100 give radii from 30 to 50,
        // with 0.01 allowed for rounding.
        Assert.All(copies, c => Assert.InRange(new Vector2(c.Transform.Position.X, c.Transform.Position.Z).Length(), 29.99f, 50.01f));
    }

    [Fact]
    public void A_surface_at_height_zero_counts_as_a_hit_and_slopes_and_layers_are_checked()
    {
        using var host = new HeadlessHost();
        // The grass top lies at exactly 0, so a check that took height 0 for a miss would place
        // nothing. Grass covers 100 of the box's 6400 square units, so most candidates miss or
        // meet sand and have to be tried again.
        IslandFixture.Ground(Vector3.Zero, new Vector3(10f, 2f, 10f), top: 0f);
        IslandFixture.Ground(new Vector3(30f, 0f, 0f), new Vector3(10f, 2f, 10f), top: 3f, layer: IslandLayers.SAND_LAYER);
        Physics.SyncTransforms();
        var data = Box("Flower", 6, 40f);
        data.NeedSurface = true;
        data.Layer = 1 << IslandLayers.GRASS_LAYER;
        var (level, generator) = IslandFixture.Level(data);

        IslandFixture.RunGeneration(host, level, 3);

        var copies = IslandFixture.Copies("Flower").Where(o => o.ActiveSelf).ToList();
        Assert.Equal(6, copies.Count);
        Assert.All(copies, c =>
        {
            Assert.Equal(0f, c.Transform.Position.Y);
            Assert.InRange(c.Transform.Position.X, -5f, 5f);
        });
        Assert.False(generator.AssetEval());
    }

    /// <summary>
    /// The number of misses must equal the request, not merely reach it. The centred pad spans -7
    /// to 7 and gives none; the shifted one spans -1 to 13, still holds the origin, but loses the
    /// left ray at -1.5. So 0 matches the first pad and 1 the second.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(1, 0f, false)]
    [InlineData(1, 6f, true)]
    [InlineData(0, 6f, false)]
    public void Side_rays_must_fail_exactly_as_often_as_asked(int mustFail, float shiftX, bool placed)
    {
        // A 14-wide pad under a candidate at the origin with side rays 1.5 out: centred, all four side rays are good;
        // shifted 6 to +x, the left one misses.
        using var host = new HeadlessHost();
        IslandFixture.Ground(new Vector3(shiftX, 0f, 0f), new Vector3(14f, 1f, 14f), top: 1f);
        Physics.SyncTransforms();
        var data = Box("Stone", 1, 0f);
        data.NeedSurface = true;
        data.Layer = 1 << IslandLayers.GRASS_LAYER;
        data.ExtraLayerCheckDist = 1.5f;
        data.MustFailRayAmount = mustFail;
        var (level, generator) = IslandFixture.Level(data);

        IslandFixture.RunGeneration(host, level, 1);

        Assert.Equal(placed, !generator.AssetEval());
    }

    [Fact]
    public void A_child_generator_whose_parent_placed_nothing_places_nothing_and_amount_zero_reports_no_failure()
    {
        using var host = new HeadlessHost();
        var (level, parent) = IslandFixture.Level(Box("Base", 0, 5f), "Parent");
        var child = new Ovra.Engine.Scenes.SceneObject("Child");
        child.Transform.SetParent(level.Transform, false);
        var childGenerator = child.AddComponent<IslandGeneration>();
        childGenerator.Data = Box("Leaf", 3, 1f);
        // Leaf copies are placed around the parent's copies. The parent asks for 0, so there is
        // nothing to place them around, and neither generator may report that as a failure.
        childGenerator.ParentTarget = parent;

        IslandFixture.RunGeneration(host, level, 9);

        Assert.Empty(IslandFixture.Copies("Leaf"));
        Assert.False(parent.AssetEval());
        Assert.False(childGenerator.AssetEval());
    }

    [Fact]
    public void Blockers_keep_later_copies_out()
    {
        using var host = new HeadlessHost();
        var data = Box("Ruin", 1, 0f);
        var (level, generator) = IslandFixture.Level(data);
        // The blocker covers the origin, the single spot where this generator can try, so no retry
        // can succeed.
        level.AddBlocker(Vector3.Zero, 2f);

        IslandFixture.RunGeneration(host, level, 2);

        Assert.True(generator.AssetEval());
        Assert.Equal(1, generator.FailCounter);
        // The copy is created before it is rejected, and it stays in the scene switched off.
        Assert.False(IslandFixture.Copies("Ruin").Single().ActiveSelf);
    }

    [Fact]
    public void The_density_table_weights_pixels_and_maps_them_onto_the_unit_square()
    {
        var placement = new TexturePlacement();
        placement.Generate(new[] { 1f, 0.1f, 0.3f, 0f }, 2);

        // Full density: ceil(1 x 1 x 10) = 10 entries; 0.3: one entry; the floor value 0.1: none.
        Assert.Equal(10, placement.Coords.Count(c => c == 0));
        // The weight is squared: 0.3 x 0.3 x 10 is 0.9, rounded up to 1. By that sum 0.1 would
        // also round up to one entry, so it has to be excluded by the floor and not by the
        // formula.
        Assert.Equal(1, placement.Coords.Count(c => c == 2));
        Assert.DoesNotContain((short)1, placement.Coords);

        var single = new TexturePlacement();
        single.Generate(new[] { 1f, 0f, 0f, 0f }, 2);
        LRand.Init(4);
        Vector3 p = single.GetPosition(new Vector2Int(1, 1), out float color, 0f);
        // Only pixel 0 has any density, so every draw lands on it. In a 2 by 2 table it is the
        // corner of the unit square centred on the origin, hence -0.5 on both axes.
        Assert.Equal(new Vector3(-0.5f, 0f, -0.5f), p);
        Assert.Equal(1f, color);

        // One pixel above the limit must be refused outright rather than cut off.
        Assert.Throws<ArgumentException>(() => new TexturePlacement().Generate(new float[TexturePlacement.MAX_PIXELS + 1], 1));
    }
}
