/*
 * Runs the score bar against the real building tool, score manager and building registry of a
 * ToolIsland. The constructor hangs the bar on the score settings' link and then starts the
 * island; each test acts through the tool, the scores or the registry and reads the bar's fills
 * and chunk state. One test follows the preview from an active tool to its closing, the other
 * undoes a building while a chunk is still being paid out.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Tools;
using Ovra.Scores;
using Ovra.UI.Scoring;

namespace Ovra.Game.Tests.Hud;

/// <summary>The score bar beside the building tool and the undo, on the tool's headless island.</summary>
public sealed class ScoreBarToolTests : IDisposable
{
    private readonly ToolIsland _island = new();
    private readonly GlobalAndPackScoringUI _bar;

    public ScoreBarToolTests()
    {
        var barObject = new SceneObject("Score Bar");
        _bar = barObject.AddComponent<GlobalAndPackScoringUI>();
        _bar.ScoreChunkObject = new SceneObject("Chunk Badge");
        _bar.ScoreFill = new SceneObject("Fill").AddComponent<Image>();
        _bar.PreviewFill = new SceneObject("Preview Fill").AddComponent<Image>();
        _bar.PreviewFillNegative = new SceneObject("Negative Preview Fill").AddComponent<Image>();
        // The link is filled before Start, so the bar can already be found through it when the
        // island starts.
        _island.ScoreSettings.GlobalAndPackScoreUILink!.RegisterGameObject(barObject);
        _island.Start();
    }

    public void Dispose() => _island.Dispose();

    [Fact]
    public void The_held_buildings_preview_total_fills_the_bar_until_the_tool_closes()
    {
        ScoreManager scores = _island.Scores;
        scores.ApplyScore(4, true);
        BuildingSetting house = _island.House("House", baseScore: 7);
        _island.Activate(house);
        _island.Host.Step(2);

        // Pack score 4 of 20, with 7 more previewed.
        Assert.Equal((0.2f, 0.55f, 0f), Fills());

        // 4 - 6 is below zero: score and preview fills go empty and the negative fill shows the
        // current 4 / 20 = 0.2. One step is enough for the held tool to pass on the changed base
        // score.
        house.BaseScore = -6;
        _island.Host.Step();
        Assert.Equal((0f, 0f, 0.2f), Fills());

        _island.Tools.DeactivateCurrentTool();
        // With no preview left, the preview fill falls back to the score itself, 4 / 20.
        Assert.Equal((0.2f, 0.2f, 0f), Fills());

        // A closed tool's type no longer reaches the bar.
        house.RaisePreviewUIScore(9);
        Assert.Equal((0.2f, 0.2f, 0f), Fills());
    }

    [Fact]
    public void The_undo_with_a_loss_buffered_stops_the_chunk_countdown_and_settles_the_rest_once()
    {
        ScoreManager scores = _island.Scores;
        BuildingSetting house = _island.House("House");
        _island.Registry.Create(house, 2, 0, default, true, -1, Vector3.Zero, Vector3.One, Vector3.Zero);
        scores.ApplyScore(2, true);

        // A chunk of 6 counts down while a loss of 3 waits for its coins.
        scores.ModifyScore(6, false);
        _bar.AddScoreChunk(6, null);
        scores.ModifyScore(-3, false);
        // The score starts at 2, so 4 means two of the six chunk points are paid and four are
        // still buffered when the undo comes.
        _island.Host.RunUntil(() => scores.CurrentGlobalScore == 4, 120, "two chunk points given");

        _island.Registry.UndoLastBuilding();

        // 2 + 6 - 3 - 2: what was buffered is settled once, without the undone building.
        Assert.Equal((3, 0, 0), (scores.CurrentGlobalScore, scores.ScoreBufferAdd, scores.ScoreBufferRemove));
        Assert.False(_bar.IsAnimatingChunk);
        Assert.Equal(0, _bar.QueuedScoreChunks);
        Assert.False(_bar.ScoreChunkObject!.ActiveSelf);

        // Long enough for a countdown that was still alive to pay again and change the score.
        _island.Host.Step(120);
        Assert.Equal((3, 0, 0), (scores.CurrentGlobalScore, scores.ScoreBufferAdd, scores.ScoreBufferRemove));

        // The stopped countdown must not block later chunks: 3 + 2 = 5.
        scores.ModifyScore(2, false);
        _bar.AddScoreChunk(2, null);
        _island.Host.RunUntil(() => !_bar.IsAnimatingChunk, 240, "a fresh chunk given");
        Assert.Equal((5, 0), (scores.CurrentGlobalScore, scores.ScoreBufferAdd));
    }

    /// <summary>
    /// Rounds to three digits so that the tuples can be compared exactly despite float error; the
    /// three fill images must be assigned first.
    /// </summary>
    private (float Score, float Preview, float Negative) Fills() =>
        (MathF.Round(_bar.ScoreFill!.FillAmount, 3), MathF.Round(_bar.PreviewFill!.FillAmount, 3), MathF.Round(_bar.PreviewFillNegative!.FillAmount, 3));
}
