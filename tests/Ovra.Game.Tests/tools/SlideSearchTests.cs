/*
 * Records which positions the building tool tries when it searches for a valid place near its last
 * valid one. Search opens a tool whose only rule is ProbeRecorder, lets one frame run, then swaps
 * in the test's accept function and calls TryToFindACloseValidPosition directly. The tests compare
 * the recorded positions, in order, with those worked out from the returned start position and
 * step length.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Engine.Timing;
using Ovra.Tools;

namespace Ovra.Game.Tests.Tools;

public sealed class SlideSearchTests : IDisposable
{
    private readonly ToolIsland _island = new();
    private readonly ProbeRecorder _recorder = new();

    public SlideSearchTests()
    {
        _island.Start();
        // Two steps over 90 degrees either side give the three directions the tests expect.
        _island.Settings.SnapRotationSteps = 2f;
        _island.Settings.SnapSearchAngle = 90f;
    }

    public void Dispose() => _island.Dispose();

    /// <summary>A rule that notes where it was asked and accepts only where <see cref="Accept"/> says.</summary>
    private sealed class ProbeRecorder : BuildingToolValidator
    {
        public List<Vector3> Asked { get; } = new();

        public Func<Vector3, bool> Accept { get; set; } = _ => true;

        /// <summary>
        /// Notes the position before judging it, so rejected probes are recorded too.
        /// </summary>
        public override bool Validate(BuildingToolState state)
        {
            Vector3 p = state.Transform!.Position;
            Asked.Add(p);
            return Accept(p);
        }
    }

    /// <summary>
    /// Returns the start position and the length of one slide step; towards is an offset from that
    /// start and defaults to +x. The configure callback runs before the tool opens.
    /// </summary>
    private BuildingTool Search(Func<Vector3, Vector3, bool> accept, out Vector3 last, out float step, Vector3? towards = null, Action<BuildingSetting>? configure = null)
    {
        BuildingSetting type = _island.House("Slider");
        type.PlacementRules = [_recorder];
        configure?.Invoke(type);
        BuildingTool tool = _island.Activate(type);
        // The recorder still accepts everything here, so the tool settles on a valid preview
        // before the search.
        _island.Host.Step();
        last = tool.State!.Transform!.Position;
        // A lambda cannot capture an out parameter, hence the copy.
        Vector3 l = last;
        tool.State.LastValidPosition = l;
        step = _island.Settings.SnapSlideSpeed * Time.DeltaTime;
        _recorder.Accept = p => accept(p, l);
        // Forgets the probes of the opening frame, so index 0 is the search's first question.
        _recorder.Asked.Clear();
        tool.TryToFindACloseValidPosition(l + (towards ?? Vector3.UnitX));
        return tool;
    }

    [Fact]
    public void Each_direction_probes_one_step_out_then_adds_the_same_offset_to_x_and_z()
    {
        Search((_, _) => false, out Vector3 l, out float s);

        // Towards +x with 90 degrees either side: -z, +x, +z; each probed at offsets 0, 1.5 s and 3 s.
        var expected = new List<Vector3> { l };
        foreach (Vector3 m in new[] { -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitZ })
        {
            for (int j = 0; j < 3; j++)
            {
                float o = s * 1.5f * j;
                // The offset goes to both axes whatever the direction: for -z and j = 1 the probe
                // is at x + 1.5 s and z - s + 1.5 s = z + 0.5 s.
                expected.Add(new Vector3(l.X + (s * m.X) + o, l.Y, l.Z + (s * m.Z) + o));
            }
        }

        Assert.Equal(expected.Count, _recorder.Asked.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector3.Distance(expected[i], _recorder.Asked[i]) < 1e-4f, $"probe {i}: {_recorder.Asked[i]}, expected {expected[i]}");
        }
    }

    [Fact]
    public void After_a_first_step_is_taken_the_later_directions_are_probed_at_their_first_step_only()
    {
        // Only the first step of the first direction (-z) is valid.
        BuildingTool tool = Search((p, l) => p.Z < l.Z - 0.01f, out Vector3 l, out float s);

        // The start, then one probe for each of the three directions, against ten when nothing is
        // accepted.
        Assert.Equal(4, _recorder.Asked.Count);
        Vector3 taken = new(l.X, l.Y, l.Z - s);
        Assert.True(Vector3.Distance(taken, tool.State!.LastValidPosition) < 1e-4f, $"last valid at {tool.State.LastValidPosition}");
        Assert.True(tool.State.IsValid);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sea_level_type_probes_from_the_last_valid_height_or_from_the_pointer_height_while_islands_rise(bool rising)
    {
        if (rising)
        {
            // The islet must already be moving when the search runs.
            RaiseAnIslet();
        }

        // Above the snap range, so the probes keep the height they are given.
        Vector3 towards = new(0.6f, 1f, 0f);
        Search((_, _) => false, out Vector3 l, out _, towards, type =>
        {
            type.SnapToSeaLevel = true;
            type.SnapToSeaLevelRange = 0.001f;
        });

        // Probe 0 is the start itself, so probe 1 is the first to show which height was chosen.
        float expected = rising ? l.Y + towards.Y : l.Y;
        Assert.Equal(expected, _recorder.Asked[1].Y, 3);
    }

    private void RaiseAnIslet()
    {
        SubmergedIslandManager islands = RootManager.GetManager<SubmergedIslandManager>();
        islands.AddIsland(new Submerge { Steps = 1, StartY = 10f }, new SceneObject("Islet"));
        islands.Islands[0].SetStart();
        islands.Islands[0].IncreaseStep();
        _island.Host.Step();
        // Guards the setup: with a still islet the rising case would not test its own branch.
        Assert.True(islands.IsMoving, "the islet rises");
    }
}
