using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Input;
using Ovra.Engine.Physics;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.UI.MainMenus;
using Ovra.UI.Scoring;

namespace Ovra.Game.Tests.Tools;

/// <summary>Placements through the building tool in the booted game scene, as the pointer makes them.</summary>
public sealed class PlacementSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string HOUSE = "Cottage";
    private const int REST_FRAMES = 2;
    private const int SETTLE_FRAMES = 600;

    private readonly TestGame.TestGame _game = fixture.Game;

    private static ScoreManager Scores => RootManager.GetManager<ScoreManager>();

    [GameFact]
    public void A_placement_shows_its_total_on_the_bar_then_pays_it_in_coins_into_the_score_and_the_pack_fill()
    {
        GlobalAndPackScoringUI bar = Scores.GlobalAndPackScoreUI ?? throw new InvalidOperationException("The game scene has no score bar.");
        BuildingTool tool = Hold(HOUSE, _game.FindGroundPoint());
        BuildingToolState state = tool.State!;
        int total = state.LastScore + tool.TargetSettings!.GetSpecialScoring();
        int global = Scores.CurrentGlobalScore;
        Assert.True(state.IsValid, "the preview stands on free level grass");
        Assert.True(total > 0, "a cottage alone on grass scores its base score");

        // The held building's total reaches the bar's preview fill.
        Assert.Equal(PackFill(0), bar.ScoreFill!.FillAmount, 3);
        Assert.Equal(PackFill(total), bar.PreviewFill!.FillAmount, 3);

        Building? placed = null;
        tool.OnBuildingPlaced += b => placed = b;
        Tap(tool);
        Assert.NotNull(placed);
        Assert.Equal(total, Scores.ScoreBufferAdd);
        Assert.True(RootManager.GetManager<ScoreCoinVisualManager>().QueuedBatches + RootManager.GetManager<ScoreCoinVisualManager>().CoinsInUse > 0, "coins fly to the bar");

        _game.Host.RunUntil(() => Scores.ScoreBufferAdd == 0, SETTLE_FRAMES, "the coins landed");
        Assert.Equal(global + total, Scores.CurrentGlobalScore);
        Assert.Equal(Scores.CurrentGlobalScore.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.GlobalScoreText!.Text);
        Assert.Equal(PackFill(0), bar.ScoreFill.FillAmount, 3);
        Assert.True(bar.ScoreFill.FillAmount > 0f, "the pack bar fills");

        Close();
        Assert.Equal(bar.ScoreFill.FillAmount, bar.PreviewFill.FillAmount, 3);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_second_confirm_on_the_spot_just_used_is_refused_as_overlapping()
    {
        int before = _game.Buildings.Buildings.Count;
        BuildingTool tool = Hold(HOUSE, _game.FindGroundPoint());
        Tap(tool);
        Assert.Equal(before + 1, _game.Buildings.Buildings.Count);

        _game.Run(REST_FRAMES);
        Tap(tool);
        _game.Run(REST_FRAMES);

        Assert.Equal(before + 1, _game.Buildings.Buildings.Count);
        Assert.False(tool.State!.IsValid, "the preview stands inside the building just placed");
        Close();
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Opening_the_menu_while_a_building_is_held_only_ends_the_placement_and_a_second_press_opens_it()
    {
        Hold(HOUSE, _game.FindGroundPoint());

        PressKey(Key.Escape);
        Assert.False(_game.Tools.HaveActiveTool);
        Assert.False(MainMenu.IsOpen);

        PressKey(Key.Escape);
        Assert.True(MainMenu.IsOpen);

        PressKey(Key.Escape);
        _game.Host.RunUntil(() => !MainMenu.IsOpen && TestGame.TestGame.IsPlaying, SETTLE_FRAMES, "the menu closed");
        Assert.Empty(_game.Errors);
    }

    private static float PackFill(int preview) =>
        Mathf.Clamp01((Scores.CurrentPackScore + preview) / (float)Scores.TargetScoreForNextPack);

    [GameFact]
    public void A_refused_spot_is_tinted_its_grey_total_keeps_a_dark_rim_and_a_tap_there_jolts_the_preview_and_places_nothing()
    {
        BuildingTool tool = Hold(HOUSE, WaterInView());
        BuildingToolState state = tool.State!;
        BuildingToolSettings settings = GameContent.Database.GetSingle<BuildingToolSettings>();
        Assert.False(state.IsValid, "a house cannot stand in the sea");

        // The preview takes the strong red tint; the total is a pale grey on its own dark rim, never red on the red
        // error outline.
        Assert.True(state.Renderers.Count > 0);
        for (int i = 0; i < state.Renderers.Count; i++)
        {
            Assert.Same(settings.MaterialInvalid, state.Renderers[i].SharedMaterial);
        }

        Color tint = settings.MaterialInvalid!.Color;
        Assert.True(tint.R > 3f * tint.G && tint.R > 3f * tint.B, "the refused tint is a plain red: " + tint);
        ScorePreviewManager previews = RootManager.GetManager<ScorePreviewManager>();
        ScorePreviewText total = previews.TotalScore < 0 ? previews.ActiveScoreTextsNegative[^1] : previews.ActiveScoreTextsPositive[^1];
        Assert.Equal(GameContent.Database.GetSingle<ScorePreviewManagerSettings>().UnplacableScorePreviewTint, total.Color);
        Assert.True(total.TextMesh.HasOutline, "the total has no rim");
        Assert.InRange(ContrastRatio(total.Color, total.TextMesh.OutlineColor), 4.5, 21.0);
        Assert.True(ContrastRatio(total.Color, GameContent.Database.GetSingle<Ovra.Core.Rendering.OutlineManagerSettings>().ColorNeutralError) >= 2.0, "the total reads like the error outline");

        int buildings = _game.Buildings.Buildings.Count;
        Vector3 scale = state.Transform!.LocalScale;
        Tap(tool);
        float jolt = 0f;
        for (int i = 0; i < 30; i++)
        {
            jolt = MathF.Max(jolt, (state.Transform.LocalScale - scale).Length());
            _game.Run(1);
        }

        Assert.Equal(buildings, _game.Buildings.Buildings.Count);
        Assert.True(jolt > 0.05f, "the refused tap did not move the preview");
        _game.Host.RunUntil(() => state.Transform.LocalScale == scale, SETTLE_FRAMES, "the preview came back to its size");
        Close();
        Assert.Empty(_game.Errors);
    }

    /// <summary>Open sea near the island's start point, well inside the view and clear of the toolbar.</summary>
    private Vector3 WaterInView()
    {
        Physics.SyncTransforms();
        Vector3 start = _game.Levels.StartPosition;
        for (float d = 4f; d < 80f; d += 2f)
        {
            for (int i = 0; i < 16; i++)
            {
                float angle = i * MathF.Tau / 16f;
                var p = new Vector3(start.X + (d * MathF.Cos(angle)), 0f, start.Z + (d * MathF.Sin(angle)));
                Vector3 screen = _game.Camera.Camera.WorldToScreenPoint(p);
                bool inView = screen.Z > 0f && screen.X > 100f && screen.X < _game.Devices.ScreenWidth - 100f && screen.Y > 160f && screen.Y < _game.Devices.ScreenHeight - 120f;
                bool sea = !Physics.Raycast(new Vector3(p.X, 200f, p.Z), -Vector3.UnitY, out RaycastHit hit, 400f) || hit.Point.Y <= 0.001f;
                if (inView && sea)
                {
                    return p;
                }
            }
        }

        throw new InvalidOperationException("No open sea in view near the island's start point " + start + ".");
    }

    // The ratio of relative luminances as the accessibility guidelines define it.
    private static double ContrastRatio(Color a, Color b)
    {
        static double Linear(float channel) => channel <= 0.03928 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Opens the tool for the type and carries its preview to the point with the mouse, no button held.</summary>
    private BuildingTool Hold(string typeName, Vector3 world)
    {
        BuildingSetting type = GameContent.Database.Find<BuildingSetting>(typeName)!;
        var tool = new BuildingTool(GameContent.Database.GetSingle<BuildingToolSettings>(), type);
        _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));
        _game.Run(REST_FRAMES);
        _game.MoveMouseTo(_game.ScreenOf(world));
        return tool;
    }

    /// <summary>A click where the pointer rests, on the preview that follows it: a confirm.</summary>
    private void Tap(BuildingTool tool)
    {
        Assert.True(tool.State != null, "the tool holds a preview");
        _game.Devices.MouseDown(MouseButton.Left);
        _game.Run(1);
        _game.Devices.MouseUp(MouseButton.Left);
        _game.Run(1);
    }

    private void PressKey(Key key)
    {
        _game.Devices.KeyDown(key);
        _game.Run(1);
        _game.Devices.KeyUp(key);
        _game.Run(REST_FRAMES);
    }


    private void Close()
    {
        if (_game.Tools.HaveActiveTool)
        {
            _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
        }
    }
}
