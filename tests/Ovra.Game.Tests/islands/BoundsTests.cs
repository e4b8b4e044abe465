/*
 * Checks the box that a level's ray survey returns for ground of known size. Each test lays out
 * ground in its own headless host and calls Survey, which syncs the physics, starts the
 * calculation and runs the host until the task is done.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Island;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Islands;

public class BoundsTests
{
    private static Bounds Survey(HeadlessHost host, IslandBoundsSetting settings)
    {
        Physics.SyncTransforms();
        var (level, _) = IslandFixture.Level(new IslandGenerationData());
        var task = level.CalculateBounds(settings);
        // The survey spreads over frames, so the host must run until the task has finished; only
        // then does reading Result not block.
        IslandFixture.Run(host, task);
        return task.Result;
    }

    /// <summary>
    /// The area is 80 by 30. A step of 1 gives 2,400 rays and a step of 0.25 gives 320 × 120 =
    /// 38,400, and both must find the same edges.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)] // 38,400 rays: the survey spans many frames
    public void A_non_square_area_surveys_x_along_rows_and_ignores_water_and_stray_rocks(float step)
    {
        using var host = new HeadlessHost();
        IslandFixture.Ground(new Vector3(20f, 0f, 5f), new Vector3(20f, 2f, 10f), top: 2f);
        // The rock lies inside the surveyed area, so counting it would pull the minimum x from 10
        // to about -35.
        IslandFixture.Ground(new Vector3(-35f, 0f, 0f), new Vector3(1f, 2f, 1f), top: 1f, IslandLayers.ROCK_LAYER);
        IslandFixture.Ground(Vector3.Zero, new Vector3(400f, 1f, 400f), top: 0f, IslandLayers.WATER_LAYER);
        var settings = new IslandBoundsSetting
        {
            AreaStart = new Vector2(-40f, -10f),
            AreaEnd = new Vector2(40f, 20f),
            StepSize = step,
            Padding = Vector3.Zero,
        };

        Bounds bounds = Survey(host, settings);

        // The land spans x 10..30 and z 0..10; grid points land on whole numbers inside it.
        Assert.Equal(10f, bounds.Min.X, 3);
        Assert.Equal(30f, bounds.Max.X, 3);
        Assert.Equal(0f, bounds.Min.Z, 3);
        Assert.Equal(10f, bounds.Max.Z, 3);
        Assert.Equal(2f, bounds.Center.Y, 3);
    }

    [Fact]
    public void Only_water_gives_a_padded_box_at_the_origin_and_uniform_size_squares_the_box()
    {
        using var host = new HeadlessHost();
        IslandFixture.Ground(Vector3.Zero, new Vector3(400f, 1f, 400f), top: 0f, IslandLayers.WATER_LAYER);

        Bounds water = Survey(host, new IslandBoundsSetting { StepSize = 10f });
        Assert.Equal(Vector3.Zero, water.Center);
        Assert.Equal(new Vector3(10f, 10f, 10f), water.Size);

        // The land is 70 by 30, so the equal sides must follow the longer one; the range below
        // leaves some room above 70 for the padding and the grid step.
        IslandFixture.Ground(Vector3.Zero, new Vector3(70f, 2f, 30f), top: 1f);
        Bounds square = Survey(host, new IslandBoundsSetting { StepSize = 2.5f, UniformSize = true });
        Assert.Equal(square.Size.X, square.Size.Z);
        Assert.InRange(square.Size.X, 75f, 81f);
    }
}
