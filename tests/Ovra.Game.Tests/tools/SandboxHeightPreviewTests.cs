/*
 * Checks when the height line is shown and where it ends while a building is held above the
 * island. The constructor selects sandbox mode, then a test calls Start with the layers the line
 * may hit, which adds the preview manager to the island's own managers. Lift raises a held
 * building by touch and wheel, and the tests read LineShown and LineEnd from the running manager.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Sandbox;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Game.Tests.Tools;

/// <summary>The line from a lifted held building down to the highest surface below it.</summary>
public sealed class SandboxHeightPreviewTests : IDisposable
{
    private readonly ToolIsland _island = new();

    public SandboxHeightPreviewTests()
    {
        // The _island initializer has already run and reset GameState, so the mode is set after it
        // and before Start brings the managers up.
        GameState.SetupNewGameState(GameMode.Sandbox);
        GameState.ApplyNextGameState();
    }

    public void Dispose() => _island.Dispose();

    private SandboxHeightPreviewManager Line => RootManager.GetManager<SandboxHeightPreviewManager>();

    [Theory]
    [InlineData(true, 4f)]
    [InlineData(false, 0f)]
    public void A_lifted_building_draws_a_line_to_one_above_the_top_below_or_to_the_water_line(bool buildingBelow, float endHeight)
    {
        // The mask leaves out the ground. The house is 3 high, so the line ends at 3 + 1 = 4;
        // without it nothing is hit and the end is 0.
        Start(1 << BuildingManager.BUILDING_LAYER);
        BuildingSetting house = _island.House("Hut");
        Vector3 spot = new(6f, 0f, 0f);
        if (buildingBelow)
        {
            _island.Place(house, spot);
        }

        BuildingTool tool = _island.Activate(house);
        Lift(tool, spot + new Vector3(3f, 0f, 0f), spot, notches: 4);

        Assert.True(Line.LineShown);
        Vector3 held = tool.State!.Transform!.Position;
        Assert.Equal(new Vector3(held.X, endHeight, held.Z), Line.LineEnd);
    }

    [Fact]
    public void Setting_the_height_back_hides_the_line_the_next_frame_and_closing_the_tool_at_once()
    {
        Start(1 << ToolIsland.GROUND_LAYER);
        _island.Settings.MinHeightOffset = 0f;
        BuildingTool tool = _island.Activate(_island.House("Hut"));
        Lift(tool, new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 0f), notches: 1);
        Assert.True(Line.LineShown);

        // Lift leaves H down, so these wheel notches still change the height.
        _island.Devices.ScrollOnce(new Vector2(0f, -1f));
        _island.Host.Step();
        _island.Devices.ScrollOnce(new Vector2(0f, -1f));
        _island.Host.Step();
        Assert.False(tool.HaveHeightOffset);
        _island.Host.Step();
        Assert.False(Line.LineShown);

        _island.Devices.ScrollOnce(new Vector2(0f, 1f));
        _island.Host.Step(2);
        Assert.True(Line.LineShown);
        _island.Tools.DeactivateCurrentTool();
        Assert.False(Line.LineShown);
    }

    private void Start(int rayCastMask)
    {
        var settings = new SandboxHeightPreviewManagerSettings
        {
            RayCastMask = rayCastMask,
            PreviewPrefabLine = ScoreShapePreviewBuilder.Build(new ScoreShapePreviewManagerSettings()).PreviewPrefabLine,
        };
        // Kept in a local because the new lambda replaces Root.Factory; reading the property
        // inside it would make it call itself without end.
        Func<IEnumerable<IManager>?> managers = _island.Root.Factory;
        _island.Root.Factory = () => [.. managers() ?? [], new SandboxHeightPreviewManager(settings)];
        _island.Start();
    }

    /// <summary>Holds the preview at a ground point, moves it over another and lifts it by wheel notches with the height key.</summary>
    private void Lift(BuildingTool tool, Vector3 ground, Vector3 over, int notches)
    {
        // Grab reads tool.State, so a frame runs before it.
        _island.Host.Step();
        _island.Grab(tool);
        _island.DragTo(ground);
        _island.Devices.KeyDown(Key.H);
        for (int i = 0; i < notches; i++)
        {
            _island.Devices.ScrollOnce(new Vector2(0f, 1f));
            _island.Host.Step();
        }

        _island.DragTo(over);
        _island.Host.Step();
    }
}
