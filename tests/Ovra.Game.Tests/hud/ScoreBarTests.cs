/*
 * Checks two jobs of GlobalAndPackScoringUI: paying queued chunks into the global score, and
 * drawing the score and preview fills. The countdown test buffers points on the score manager,
 * hands the bar a chunk of the same size and samples the score after each host step. The fill test
 * passes its numbers straight to UpdatePreviewScore.
 */
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Scoring;
using Ovra.UI.Scoring;

namespace Ovra.Game.Tests.Hud;

public sealed class ScoreBarTests
{
    [Fact]
    public void Queued_chunks_count_down_one_point_per_frame_and_abort_leaves_the_rest_buffered()
    {
        using var world = new ScoreWorld(1000);
        world.Toolbar.Buildings = 1;
        world.Start();
        var bar = new SceneObject("Bar").AddComponent<GlobalAndPackScoringUI>();
        bar.DesiredScoreChunkAnimationTime = 0f;
        bar.ScoreChunkText = new SceneObject("Chunk").AddComponent<Label>();

        world.Scores.ModifyScore(3, false);
        bar.AddScoreChunk(3, null);
        world.Scores.ModifyScore(2, false);
        bar.AddScoreChunk(2, null);
        var seen = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            world.Host.Step(1);
            seen.Add(world.Scores.CurrentGlobalScore);
        }

        // The first sample is taken after a frame has run, so the starting 0 is prepended.
        // Distinct folds frames without a change, and a skipped value would leave a gap.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, seen.Prepend(0).Distinct());
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second - p.First <= 1));
        Assert.False(bar.IsAnimatingChunk);

        world.Scores.ModifyScore(10, false);
        bar.AddScoreChunk(10, null);
        world.Host.Step(4);
        bar.AbortChunkScoreAnimation();
        world.Host.Step(10);
        Assert.Equal((0, 0, false), (bar.ScoreChunkToGive, bar.QueuedScoreChunks, bar.IsAnimatingChunk));
        // 3 + 2 + 10 = 15: the abort stops the payout midway, yet shown score and buffer still add
        // up.
        Assert.Equal(15, world.Scores.CurrentGlobalScore + world.Scores.ScoreBufferAdd);
    }

    [Fact]
    public void Fills_show_the_preview_and_stay_empty_without_a_target()
    {
        using var host = new Ovra.Engine.Hosting.HeadlessHost();
        var bar = new SceneObject("Bar").AddComponent<GlobalAndPackScoringUI>();
        bar.ScoreFill = new SceneObject("Fill").AddComponent<Image>();
        bar.PreviewFill = new SceneObject("Preview").AddComponent<Image>();
        bar.PreviewFillNegative = new SceneObject("Negative").AddComponent<Image>();

        // 10 - 15 is below zero, so the negative fill takes over the 10 / 20.
        bar.UpdatePreviewScore(10, 20, -15);
        Assert.Equal((0f, 0f, 0.5f), (bar.ScoreFill.FillAmount, bar.PreviewFill.FillAmount, bar.PreviewFillNegative.FillAmount));
        // 10 / 20 = 0.5 and (10 + 5) / 20 = 0.75.
        bar.UpdatePreviewScore(10, 20, 5);
        Assert.Equal((0.5f, 0.75f, 0f), (bar.ScoreFill.FillAmount, bar.PreviewFill.FillAmount, bar.PreviewFillNegative.FillAmount));
        bar.UpdatePreviewScore(10, 0, 5);
        Assert.Equal((0f, 0f, 0f), (bar.ScoreFill.FillAmount, bar.PreviewFill.FillAmount, bar.PreviewFillNegative.FillAmount));
    }
}
