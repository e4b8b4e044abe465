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
        Assert.Equal(p.Y, _island.Grounded.LastValidYPos, 3);
    }
}
