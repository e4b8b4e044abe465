/*
 * Drives the card through simulated mouse input and the toolbar, then checks buildings, score and
 * the special undo. The two played tests follow one path: start a game, find a tree in view, add
 * the card, switch the bar to boons, click the card, hover the tree and tap. They share the
 * fixture's game, so each starts a new high score game first. The last test plays no card; it
 * builds saved undo data by hand and feeds it to the loader, for which it still needs a running
 * game.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Content.Scenes;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Input;
using Ovra.Engine.Rendering;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;
using Ovra.UI.BuildingBar;

namespace Ovra.Game.Tests.Hud;

/// <summary>The Blooming Trees card in the booted game: the sphere under the pointer, what counts as a tap, the upgrade and its undo over a continue.</summary>
public sealed class BloomingTreesGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    /// <summary>
    /// Frames to run after cards are added or the bar changes mode, before the next button is
    /// clicked by name. Longer waits are multiples of it.
    /// </summary>
    private const int SETTLE_FRAMES = 60;

    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    private static BloomingTrees Card => GameContent.Database.Find<BloomingTrees>("BloomingTrees")!;

    [GameFact]
    public void Only_a_short_tap_blooms_the_trees_under_the_sphere_and_the_undo_brings_them_back_after_a_continue()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        BloomingTrees card = Card;
        // A building can bloom when its variation guid is that of a prefab some replacement names
        // as its default, so the test compares guids and not building names.
        HashSet<AssetGuid> blooming = card.Replacements.Select(r => r.Default!.GetComponent<PrefabWithGuid>()!.Guid).ToHashSet();
        // The tree must also be in view, because the test points the mouse at its screen position.
        // First throws if the island has no such tree.
        Building tree = game.Buildings.Buildings.First(b => blooming.Contains(b.VariationGuid) && InView(game, b));
        // The place in the list, not the object, is followed from here on: the bloom, the continue
        // and the undo must all keep the building at this index.
        int index = game.Buildings.GetBuildingIndex(tree);
        (BuildingSetting Type, AssetGuid Variant) before = (tree.Setting, tree.VariationGuid);

        game.OnMainLoop(() => Toolbar.AddBurnCards([card], false, false, false, false));
        game.Run(SETTLE_FRAMES);
        game.Click("Mode Toggle");
        game.Run(SETTLE_FRAMES);
        game.Click("Boon Card BloomingTrees");
        Assert.Same(card, game.Tools.GetActiveTool());

        // A hovering mouse moves the sphere: the tree under it shows its blooming preview and hides its own art.
        game.Devices.MousePosition = game.ScreenOf(tree.Transform.Position);
        // The preview follows the pointer over frames, so a few must pass before the counts are
        // read.
        game.Run(3);
        Assert.True(card.PendingCount > 0);
        Assert.Equal(card.PendingCount, card.PreviewCount);
        Assert.True(Renderers(tree).All(r => r.ForceRenderingOff));

        // A drag of more than 50 pixels, and a hold of more than a quarter second, are no taps.
        Vector2 start = game.Devices.MousePosition;
        game.Devices.MouseDown(MouseButton.Left);
        game.Run(1);
        // The pointer moves while the button is down and ends 10 pixels beyond the limit, so the
        // release must leave the card active.
        game.Devices.MousePosition = start + new Vector2(BloomingTrees.TAP_MAX_DISTANCE + 10f, 0f);
        game.Run(1);
        game.Devices.MouseUp(MouseButton.Left);
        game.Run(1);
        Assert.Same(card, game.Tools.GetActiveTool());
        // Back to the start with the button up, so that the next press differs from a tap by its
        // duration alone.
        game.Devices.MousePosition = start;
        game.Run(2);
        game.Devices.MouseDown(MouseButton.Left);
        // The division is truncated and 3 frames are added to land past the limit. With a limit of
        // 0.25 s and a step of 0.02 s, 12.5 becomes 12, and 12 + 3 = 15 frames hold the button for
        // 0.3 s.
        game.Run((int)(BloomingTrees.TAP_MAX_TIME / game.Host.FixedDeltaTime) + 3);
        game.Devices.MouseUp(MouseButton.Left);
        game.Run(1);
        Assert.Same(card, game.Tools.GetActiveTool());
        Assert.Same(before.Type, game.Buildings.Buildings[index].Setting);

        // Points still waiting in a score buffer are counted, so the gain can be checked right
        // after the tap without waiting for them to be paid out.
        int scoreBefore = RootManager.GetManager<ScoreManager>().GetCurrentScoreIncludingBuffers();
        // Read before the tap, while the sphere still has its targets. The same number is expected
        // in the score gain, in the saved undo and in the score taken back.
        int trees = card.PendingCount;
        game.Devices.MouseDown(MouseButton.Left);
        game.Run(1);
        game.Devices.MouseUp(MouseButton.Left);
        game.Run(1);
        Assert.False(game.Tools.HaveActiveTool, "the tool closes after one use");
        Assert.Equal(0, card.PreviewCount);
        Building bloomed = game.Buildings.Buildings[index];
        Assert.StartsWith("Bloom", bloomed.Setting.AssetName, StringComparison.Ordinal);
        Assert.Equal(scoreBefore + (trees * card.ScorePerTree), RootManager.GetManager<ScoreManager>().GetCurrentScoreIncludingBuffers());
        Assert.Empty(Toolbar.BurnCardButtons);
        Assert.IsType<BloomingTrees.Undo>(Toolbar.UndoButton.SpecialUndo);

        game.Run(SETTLE_FRAMES * 3);
        game.SaveAndContinue();
        // The undo is fetched from the toolbar again, since the one to check is the one rebuilt
        // from the save. It must hold one previous setting per bloomed tree.
        var restored = Assert.IsType<BloomingTrees.Undo>(Toolbar.UndoButton.SpecialUndo);
        Assert.Equal(trees, restored.PreviousSettings.Count);
        Assert.StartsWith("Bloom", game.Buildings.Buildings[index].Setting.AssetName, StringComparison.Ordinal);
        // A fresh baseline after the continue, so the undo is measured against the loaded score:
        // it must take off trees * ScorePerTree.
        int scoreSaved = RootManager.GetManager<ScoreManager>().GetCurrentScoreIncludingBuffers();

        game.OnMainLoop(Toolbar.OnUndoButtonPressed);
        // Type and variation must both return; another variant of the same tree type would fail.
        Assert.Equal(before, (game.Buildings.Buildings[index].Setting, game.Buildings.Buildings[index].VariationGuid));
        Assert.Equal(scoreSaved - (trees * card.ScorePerTree), RootManager.GetManager<ScoreManager>().GetCurrentScoreIncludingBuffers());
        Assert.Equal(new[] { "BloomingTrees:1" }, Toolbar.BurnCardButtons.Select(b => b.BurnCard.Name + ":" + b.Amount));
        Assert.Null(Toolbar.UndoButton.SpecialUndo);
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void Undoing_a_bloom_that_earned_a_pack_takes_the_pack_back_and_the_bar_shows_a_pack_score_below_zero_with_its_minus()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        BloomingTrees card = Card;
        HashSet<AssetGuid> blooming = card.Replacements.Select(r => r.Default!.GetComponent<PrefabWithGuid>()!.Guid).ToHashSet();
        Building tree = game.Buildings.Buildings.First(b => blooming.Contains(b.VariationGuid) && InView(game, b));

        // One point short of the first pack: the bloom's score earns it.
        game.OnMainLoop(() => scores.ApplyScore(scores.GetScoreForNextPackLevel() - 1, true));
        (int Global, int Level, int Packs) before = (scores.CurrentGlobalScore, scores.PackLevel, Toolbar.BuildingPackCount);
        game.OnMainLoop(() => Toolbar.AddBurnCards([card], false, false, false, false));
        game.Run(SETTLE_FRAMES);
        game.Click("Mode Toggle");
        game.Run(SETTLE_FRAMES);
        game.Click("Boon Card BloomingTrees");
        game.Devices.MousePosition = game.ScreenOf(tree.Transform.Position);
        game.Run(3);
        game.Devices.MouseDown(MouseButton.Left);
        game.Run(1);
        game.Devices.MouseUp(MouseButton.Left);
        // Both conditions matter: the level must have risen and the buffer must be empty, so that
        // the undo meets a pack already granted and no points still on their way.
        game.Host.RunUntil(() => scores.ScoreBufferAdd == 0 && scores.PackLevel > before.Level, SETTLE_FRAMES * 5, "the bloom's coins earned a pack");
        Assert.Equal(before.Packs + 1, Toolbar.BuildingPackCount);

        game.OnMainLoop(Toolbar.OnUndoButtonPressed);
        // Score, level and pack count are compared together, so an undo that returned the points
        // but kept the pack would fail.
        Assert.Equal(before, (scores.CurrentGlobalScore, scores.PackLevel, Toolbar.BuildingPackCount));
        Assert.True(scores.CurrentPackScore >= 0, "pack score " + scores.CurrentPackScore);
        Assert.Equal(scores.CurrentPackScore.ToString(System.Globalization.CultureInfo.InvariantCulture), scores.GlobalAndPackScoreUI!.CurrentPackScoreText!.Text);

        // A loss at the first pack level leaves the pack score below 0; the bar shows what must be made up, and an empty fill.
        game.OnMainLoop(() => scores.ApplyScore(-(scores.CurrentPackScore + 4), true));
        Assert.Equal(-4, scores.CurrentPackScore);
        Assert.Equal(("-4", 0f), (scores.GlobalAndPackScoreUI.CurrentPackScoreText.Text, scores.GlobalAndPackScoreUI.ScoreFill!.FillAmount));
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void A_saved_undo_of_an_unknown_card_is_dropped_and_one_of_a_bad_place_or_type_fails_the_load()
    {
        var game = fixture.Game;
        game.StartNewHighScoreGame();
        BuildingSetting tree = GameContent.Database.Find<BuildingSetting>("Tree")!;
        // An unknown card gives null and no exception, so the save still loads, only without this
        // undo. A negative index or an unknown building type throws instead.
        Assert.Null(BloomingTrees.Undo.FromSave(Saved(new AssetGuid(12345, 678), 3, tree.Guid)));
        Assert.Single(BloomingTrees.Undo.FromSave(Saved(Card.Guid, 3, tree.Guid))!.PreviousSettings);
        Assert.Throws<InvalidDataException>(() => BloomingTrees.Undo.FromSave(Saved(Card.Guid, -1, tree.Guid)));
        Assert.Throws<InvalidDataException>(() => BloomingTrees.Undo.FromSave(Saved(Card.Guid, 3, new AssetGuid(99, 99))));
    }

    /// <summary>
    /// Builds a saved undo with one entry in each of its three parallel vectors: place, former type
    /// and former variant.
    /// </summary>
    private static SerializedBloomingTreesUndo Saved(AssetGuid card, int index, AssetGuid type)
    {
        var builder = new FlatBufferBuilder(256);
        VectorOffset indices = SerializedBloomingTreesUndo.CreatePreviousIndicesVector(builder, [index]);
        // FlatBuffers allows no nested building, so all three vectors must be ended before the
        // table is started.
        SerializedStructsVectorHelper.StartSerializedAssetGuidVector(builder, 1);
        type.Serialize(builder);
        VectorOffset types = builder.EndVector();
        SerializedStructsVectorHelper.StartSerializedAssetGuidVector(builder, 1);
        default(AssetGuid).Serialize(builder);
        VectorOffset variants = builder.EndVector();
        SerializedBloomingTreesUndo.StartSerializedBloomingTreesUndo(builder);
        // The guid is a struct stored inline in the table, so it has to be written here, between
        // the table's start and its end.
        SerializedBloomingTreesUndo.AddBurnCard(builder, card.Serialize(builder));
        SerializedBloomingTreesUndo.AddPreviousIndices(builder, indices);
        SerializedBloomingTreesUndo.AddPreviousSettings(builder, types);
        SerializedBloomingTreesUndo.AddPreviousVariants(builder, variants);
        builder.Finish(SerializedBloomingTreesUndo.EndSerializedBloomingTreesUndo(builder).Value);
        return SerializedBloomingTreesUndo.GetRootAsSerializedBloomingTreesUndo(builder.DataBuffer);
    }

    private static bool InView(TestGame.TestGame game, Building building)
    {
        Vector2 screen = game.ScreenOf(building.Transform.Position);
        // Margins keep the tree away from the screen edges. At 1920 by 1080, x must lie strictly
        // between 200 and 1720 and y strictly between 250 and 930.
        return screen.X > 200f && screen.X < game.Devices.ScreenWidth - 200f && screen.Y > 250f && screen.Y < game.Devices.ScreenHeight - 150f;
    }

    private static List<Renderer> Renderers(Building building)
    {
        var renderers = new List<Renderer>();
        // Fills the list passed in with the renderers under the building's art, so a tree made of
        // several parts is checked part by part.
        building.ArtInstance.GetComponentsInChildren(renderers);
        return renderers;
    }
}
