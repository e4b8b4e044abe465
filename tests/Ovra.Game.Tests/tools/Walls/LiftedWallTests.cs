/*
 * Lifts a wall with a height offset in sandbox mode and checks that dragging it still moves its
 * terrain path. The constructor applies the sandbox game state before the test starts the island,
 * then simulated dragging, a held key and one scroll step lead to the path that the wall rule
 * exposes.
 */
using System.Numerics;
using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Tools;

namespace Ovra.Game.Tests.Tools.Walls;

/// <summary>A wall lifted in the sandbox still redraws its path where the preview goes.</summary>
public sealed class LiftedWallTests : IDisposable
{
    private readonly WallIsland _walls = new();

    public LiftedWallTests()
    {
        GameState.SetupNewGameState(GameMode.Sandbox);
        GameState.ApplyNextGameState();
    }

    public void Dispose() => _walls.Dispose();

    [Fact]
    public void A_lifted_wall_follows_the_pointer_with_its_path()
    {
        _walls.Start();
        _walls.Wall.AllowHeightOffsetInSandbox = true;
        BuildingTool tool = _walls.Island.Activate(_walls.Wall);
        _walls.Island.Host.Step();
        _walls.Island.Grab(tool);
        _walls.Island.DragTo(new Vector3(-4f, 0f, 0f));
        _walls.Island.Devices.KeyDown(Key.H);
        _walls.Island.Devices.ScrollOnce(new Vector2(0f, 1f));
        _walls.Island.Host.Step();
        _walls.Island.Devices.KeyUp(Key.H);
        Assert.True(tool.HaveHeightOffset);

        _walls.Island.DragTo(new Vector3(5f, 0f, 0f));

        Vector3[] path = WallIsland.Points(_walls.Rule.TerrainPath);
        // Assert.All passes on an empty array, so this check has to come first. The range is 5
        // plus or minus 3, which a path left near the earlier drag target at -4 would miss.
        Assert.NotEmpty(path);
        Assert.All(path, p => Assert.InRange(p.X, 2f, 8f));
    }
}
