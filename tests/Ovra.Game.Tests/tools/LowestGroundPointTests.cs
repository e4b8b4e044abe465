/*
 * Checks on a small test island how a held building's preview is grounded by its probe points.
 * Each test configures a building type first, then activates the tool with it and steps the host,
 * so the tool starts from the finished settings. The island is started in the constructor and
 * disposed after each test.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Engine.Scenes;
using Ovra.Tools;

namespace Ovra.Game.Tests.Tools;

public sealed class LowestGroundPointTests : IDisposable
{
    private readonly ToolIsland _island = new();

    public LowestGroundPointTests() => _island.Start();

    public void Dispose() => _island.Dispose();

    [Fact]
    public void A_lowest_ground_snap_without_ground_points_leaves_the_preview_at_its_own_height()
    {
        BuildingSetting pier = _island.House("Pier");
        pier.SnapToLowestGroundPoint = true;
        pier.PlacementRules = [_island.Grounded];
        SceneObject art = pier.ArtPrefabs[0];
        // Runs from the last child down, so destroying one does not shift the indices still to be
        // visited.
        for (int i = art.Transform.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = art.Transform.GetChild(i).SceneObject;
            if (child.GetComponent<GroundPoint>() != null)
            {
                SceneObject.DestroyImmediate(child);
            }
        }

        BuildingTool tool = _island.Activate(pier);
        _island.Host.Step(3);

        Vector3 p = tool.State!.Transform!.Position;
        Assert.True(MathF.Abs(p.Y) < 0.01f, $"the preview stands at {p}");
        Assert.True(tool.State.IsValid);
        // The rule must remember the height the preview really stands at, even with no probe to
        // measure from.
        Assert.Equal(p.Y, _island.Grounded.LastValidYPos, 3);
    }

    [Theory]
    [InlineData(new[] { -1, -1, -1, -1 }, false)]
    [InlineData(new[] { 0, 0, 1, 1 }, true)]
    [InlineData(new[] { -1, 0, -1, 0 }, false)]
    [InlineData(new[] { 0, 0, 0, 0 }, true)]
    public void A_probe_group_needs_ground_under_one_of_its_probes_and_an_ungrouped_probe_needs_it_under_itself(int[] groups, bool valid)
    {
        // Probes in the art's order: (-x, -z), (+x, -z), (-x, +z), (+x, +z); at the shore the +x side stands over water.
        BuildingSetting hut = _island.House("Hut");
        hut.PlacementRules = [_island.Grounded];
        var probes = new List<GroundPoint>();
        hut.ArtPrefabs[0].GetComponentsInChildren(probes, true);
        for (int i = 0; i < probes.Count; i++)
        {
            probes[i].GroupIndex = groups[i];
        }

        BuildingTool tool = _island.Activate(hut);
        _island.Host.Step();

        // At x = 20.5 probes 0 and 2 have ground, 1 and 3 have water. Groups 0, 0, 1, 1 pass
        // because each pair holds one dry probe; -1, 0, -1, 0 fails because group 0 is made of the
        // two wet ones.
        Assert.Equal(valid, tool.DoValidation(new Vector3(20.5f, 0f, 0f)));
    }
}
