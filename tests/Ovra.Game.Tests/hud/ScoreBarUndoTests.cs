/*
 * Covers the undo of a building while the score bar is still paying out a chunk and a loss is
 * buffered. The constructor registers the bar in the score settings' link before starting the
 * island, and the undo is then called on the registry, not on the bar. The bar must stop counting,
 * hide its chunk badge and leave the score manager with empty buffers.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Tools;
using Ovra.Scores;
using Ovra.UI.Scoring;

namespace Ovra.Game.Tests.Hud;

public sealed class ScoreBarUndoTests : IDisposable
{
    private readonly ToolIsland _island = new();
    private readonly GlobalAndPackScoringUI _bar;

    public ScoreBarUndoTests()
    {
        var barObject = new SceneObject("Score Bar");
        _bar = barObject.AddComponent<GlobalAndPackScoringUI>();
        _bar.ScoreChunkObject = new SceneObject("Chunk Badge");
        _island.ScoreSettings.GlobalAndPackScoreUILink!.RegisterGameObject(barObject);
        _island.Start();
    }

    public void Dispose() => _island.Dispose();

    [Fact]
    public void The_undo_with_a_loss_buffered_stops_the_chunk_countdown_and_settles_the_rest_once()
    {
        ScoreManager scores = _island.Scores;
        BuildingSetting house = _island.House("House");
        _island.Registry.Create(house, 2, 0, default, true, -1, Vector3.Zero, Vector3.One, Vector3.Zero);
        // Books the 2 points that the undo later takes back, so the countdown starts from a score
        // of 2.
        scores.ApplyScore(2, true);

        // A chunk of 6 counts down while a loss of 3 waits for its coins.
        scores.ModifyScore(6, false);
        _bar.AddScoreChunk(6, null);
        scores.ModifyScore(-3, false);
        // Stops midway on purpose: 2 + 2 = 4, with four chunk points and the loss of 3 still open.
        _island.Host.RunUntil(() => scores.CurrentGlobalScore == 4, 120, "two chunk points given");

        _island.Registry.UndoLastBuilding();

        // 2 + 6 - 3 - 2: what was buffered is settled once, without the undone building.
        Assert.Equal((3, 0, 0), (scores.CurrentGlobalScore, scores.ScoreBufferAdd, scores.ScoreBufferRemove));
        Assert.False(_bar.IsAnimatingChunk);
        Assert.Equal(0, _bar.QueuedScoreChunks);
        Assert.False(_bar.ScoreChunkObject!.ActiveSelf);

        // A countdown or coin left running would change the score within these frames.
        _island.Host.Step(120);
        Assert.Equal((3, 0, 0), (scores.CurrentGlobalScore, scores.ScoreBufferAdd, scores.ScoreBufferRemove));

        // A new chunk must still run after the abort: 3 + 2 = 5.
        scores.ModifyScore(2, false);
        _bar.AddScoreChunk(2, null);
        _island.Host.RunUntil(() => !_bar.IsAnimatingChunk, 240, "a fresh chunk given");
        Assert.Equal((5, 0), (scores.CurrentGlobalScore, scores.ScoreBufferAdd));
    }
}
