/*
 * Tests how a sunken island rises step by step to its generated height, and how saved islands are
 * matched with the ones in the scene. The stepping test drives a SubmergedIsland directly, moving
 * it by hand after each host frame. The loading tests register scene objects with a
 * SubmergedIslandManager first and then deserialize a table built in memory by Table and Entry,
 * because entries can only be matched with islands already added.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Islands;

public sealed class SubmergedIslandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// host and disposes it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The flags are the expected results of successive IncreaseStep calls. With 2 steps and a
    /// delay of 2, two calls are refused, two raise the island, and the fifth is refused because
    /// the last step is reached.
    /// </summary>
    [Theory]
    [InlineData(3, 0, new[] { true, true, true, false, false })]
    [InlineData(2, 2, new[] { false, false, true, true, false })]
    [InlineData(1, 1, new[] { false, true, false })]
    public void Steps_wait_out_the_delay_stop_at_the_last_and_end_at_the_generated_height(int steps, int delay, bool[] moves)
    {
        SubmergedIsland island = Island(new Vector3(4f, 2f, -3f), steps, delay, 6f, 1f);
        island.SetStart();
        // Generated at 2 with a depth of 6, the island starts at 2 - 6 = -4.
        Assert.Equal(-4f, island.Height);
        foreach (bool expected in moves)
        {
            Assert.Equal(expected, island.IncreaseStep());
            RunUntilSettled(island);
        }

        Assert.Equal(steps, island.CurrentStep);
        Assert.Equal(2f, island.Height, 5);
        // Y is replaced because the line above already checked it with a tolerance; this compares
        // X and Z, which rising must not change.
        Assert.Equal(new Vector3(4f, 2f, -3f), island.Target.Transform.Position with { Y = 2f });
    }

    [Fact]
    public void An_island_with_speed_0_never_counts_as_moving()
    {
        var manager = new SubmergedIslandManager(new SubmergedIslandManagerSettings());
        SceneObject root = new("Islet");
        manager.AddIsland(null, root);
        manager.Deserialize(Table(builder => Entry(builder, currentY: -2f, step: 1, stepAmount: 1f, startY: -3f, steps: 3, speed: 0f)));

        SubmergedIsland island = manager.Islands[0];
        Assert.Equal(-2f, island.DesiredY);
        // Puts the island 8 units below its desired height. With speed 0 it could never get there,
        // so counting it as moving would keep it moving forever.
        root.Transform.Position = new Vector3(0f, -10f, 0f);
        Assert.False(island.NeedToMove);
    }

    [Fact]
    public void Saved_islands_find_their_own_environment_object_so_a_missing_one_shifts_nothing()
    {
        var manager = new SubmergedIslandManager(new SubmergedIslandManagerSettings());
        SceneObject first = new("First");
        SceneObject third = new("Third");

        // The second environment object's template is gone, so only the first and the third come back.
        manager.AddIsland(null, first, 0);
        manager.AddIsland(null, third, 2);
        // The entry for environment 1 has no island and must be dropped. Pairing by position
        // instead would put the third object at -7.
        manager.Deserialize(Table(
            builder => Entry(builder, currentY: -1f, step: 1, stepAmount: 1f, startY: -2f, steps: 2, speed: 0.5f, environment: 0),
            builder => Entry(builder, currentY: -7f, step: 0, stepAmount: 2f, startY: -7f, steps: 3, speed: 0.5f, environment: 1),
            builder => Entry(builder, currentY: -3f, step: 2, stepAmount: 0.5f, startY: -4f, steps: 4, speed: 0.5f, environment: 2, ids: [3, 3])));

        Assert.Equal(-1f, first.Transform.Position.Y);
        Assert.Equal(-3f, third.Transform.Position.Y);
        Assert.Equal(2, manager.Islands[1].CurrentStep);
        Assert.Equal(4, manager.Islands[1].Steps);
    }

    [Fact]
    public void Files_without_environment_indices_pair_by_position_and_extra_entries_are_ignored()
    {
        var manager = new SubmergedIslandManager(new SubmergedIslandManagerSettings());
        SceneObject only = new("Only");
        manager.AddIsland(null, only);
        // The height -1.5 lies between the start at -2 and step 1 at -1, so the check shows that
        // the saved current height is restored, not one worked out from the step.
        manager.Deserialize(Table(
            builder => Entry(builder, currentY: -1.5f, step: 1, stepAmount: 1f, startY: -2f, steps: 2, speed: 0.5f),
            builder => Entry(builder, currentY: -9f, step: 0, stepAmount: 1f, startY: -9f, steps: 2, speed: 0.5f)));

        Assert.Equal(-1.5f, only.Transform.Position.Y);
        Assert.Single(manager.Islands);
    }

    private static SubmergedIsland Island(Vector3 at, int steps, int delay, float depth, float speed)
    {
        var root = new SceneObject("Islet");
        root.Transform.Position = at;
        return new SubmergedIsland(root, steps, delay, depth, speed);
    }

    /// <summary>
    /// Gives up after 2000 frames without failing; an island that has not arrived is caught by the
    /// caller's height check.
    /// </summary>
    private void RunUntilSettled(SubmergedIsland island)
    {
        for (int i = 0; i < 2000 && island.NeedToMove; i++)
        {
            _host.Step(1);
            island.Move();
        }
    }

    /// <summary>
    /// FlatBuffers cannot nest objects under construction, so the entries are written first, then
    /// the vector of their offsets, then the root table.
    /// </summary>
    private static SerializedSubmergedIslandsManager Table(params Func<FlatBufferBuilder, Offset<SerializedSubmergedIsland>>[] entries)
    {
        var builder = new FlatBufferBuilder(256);
        Offset<SerializedSubmergedIsland>[] offsets = entries.Select(e => e(builder)).ToArray();
        VectorOffset vector = SerializedSubmergedIslandsManager.CreateIslandsVector(builder, offsets);
        builder.Finish(SerializedSubmergedIslandsManager.CreateSerializedSubmergedIslandsManager(builder, vector).Value);
        return SerializedSubmergedIslandsManager.GetRootAsSerializedSubmergedIslandsManager(builder.DataBuffer);
    }

    /// <summary>
    /// The buildings vector must be complete before the entry's own table is started. An
    /// environment of -1 stands for a file that has no index.
    /// </summary>
    private static Offset<SerializedSubmergedIsland> Entry(FlatBufferBuilder builder, float currentY, int step, float stepAmount, float startY, int steps, float speed,
        int environment = -1, int[]? ids = null)
    {
        VectorOffset buildings = SerializedSubmergedIsland.CreateBuildingsVector(builder, ids ?? []);
        return SerializedSubmergedIsland.CreateSerializedSubmergedIsland(builder, currentY, step, 0, buildings, speed, stepAmount, startY, steps, environment);
    }
}
