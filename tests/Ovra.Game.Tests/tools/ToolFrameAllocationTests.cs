/*
 * Measures memory allocated per frame in the booted game while a building preview follows the
 * mouse around a small circle. The screen points are worked out first, warm-up circles run next,
 * and only then does AllocationProbe measure the same loop. The tool is opened and closed through
 * OnMainLoop.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Engine.Hosting;
using Ovra.Game.Tests.TestGame;
using Ovra.Tools;

namespace Ovra.Game.Tests.Tools;

/// <summary>The steady frame of the booted game with the building tool open and its preview carried over free ground.</summary>
public sealed class ToolFrameAllocationTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string MARKET = "Market";
    private const int CIRCLE_FRAMES = 24;
    private const int WARM_CIRCLES = 6;

    // A few metres round the ground point: the preview keeps moving, mostly valid, always in view.
    private const float RADIUS = 1.5f;

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void A_steady_frame_with_the_preview_moving_allocates_nothing()
    {
        Vector3 ground = _game.FindGroundPoint();
        BuildingSetting type = GameContent.Database.Find<BuildingSetting>(MARKET)!;
        var tool = new BuildingTool(GameContent.Database.GetSingle<BuildingToolSettings>(), type);
        _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));
        _game.MoveMouseTo(_game.ScreenOf(ground));
        // Filled before measuring, so the loop itself only reads stored points. Neighbouring
        // points are about 0.4 apart on the ground, so the preview moves in each frame.
        Vector2[] circle = new Vector2[CIRCLE_FRAMES];
        for (int i = 0; i < circle.Length; i++)
        {
            float angle = 2f * MathF.PI * i / circle.Length;
            circle[i] = _game.ScreenOf(ground + new Vector3(MathF.Cos(angle) * RADIUS, 0f, MathF.Sin(angle) * RADIUS));
        }

        int valid = 0;
        void Circle()
        {
            for (int i = 0; i < circle.Length; i++)
            {
                _game.Devices.MousePosition = circle[i];
                _game.Run(1);
                valid += tool.State!.IsValid ? 1 : 0;
            }
        }

        // 6 circles of 24 frames let first-use allocations happen before the measurement.
        for (int warm = 0; warm < WARM_CIRCLES; warm++)
        {
            Circle();
        }

        // Counts only measured frames, because zero allocation would prove little if the preview
        // had been invalid throughout.
        valid = 0;
        Assert.Equal(0, AllocationProbe.LeastAllocated(Circle));
        Assert.True(valid > 0, "the preview was valid in some frames");
        Assert.Same(tool, _game.Tools.GetActiveTool());
        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
        _game.Run(2);
        Assert.Empty(_game.Errors);
    }
}
