/*
 * Checks when the boon-pack pip on the mode toggle plays and what clears it, along with the
 * borders of both sides. A pack is earned through the score manager, and the test then walks the
 * toggle through the boon side, a shown card and hiding. The pip plays only on the building side
 * with no card shown; a request in another state is ignored. Each step starts from the state the
 * one before it left, so their order matters.
 */
using Ovra.BuildingRewards;
using Ovra.BurnCards;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;
using Ovra.UI.BuildingBar;

namespace Ovra.Game.Tests.Hud;

/// <summary>The mode toggle of the booted game: the pip that tells of a boon pack earned, and the border of the side it shows.</summary>
public sealed class ModeTogglePipGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int SETTLE_FRAMES = 60;

    private readonly TestGame.TestGame _game = fixture.Game;

    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    [GameFact]
    public void A_boon_pack_earned_on_the_building_side_plays_the_pip_and_the_boon_side_clears_it_and_shows_its_own_border()
    {
        _game.StartNewHighScoreGame();
        BuildingBarToggleButton toggle = Toolbar.ToggleButton;
        AssertSide(toggle, building: true);

        var scores = RootManager.GetManager<ScoreManager>();
        // Just the points up to the next pack's threshold, so that exactly one pack is earned. The
        // true passed to ApplyScore below lets it check for unlocks.
        int missing = scores.TargetScoreForNextBurnCardPack - scores.CurrentIslandScore;
        Assert.True(missing > 0, "the island has a boon pack to earn");
        _game.OnMainLoop(() => scores.ApplyScore(missing, true));
        Assert.Equal(1, Toolbar.BurnCardPackCount);
        // The pip grows from zero, so a few frames must pass before its scale can be seen.
        _game.Run(10);
        var pip = toggle._burnCardRewardedAnimation!;
        Assert.True(pip.IsRunning, "earning a boon pack plays the pip");
        Assert.True(pip.Transform.LocalScale.X > 0f, "the pip shows while it plays");

        _game.Click("Mode Toggle");
        Assert.False(Toolbar.IsInBuildingMode);
        Assert.False(pip.IsRunning, "the boon side clears the pip");
        Assert.Equal(0f, pip.Transform.LocalScale.X);
        AssertSide(toggle, building: false);

        // The boon side shows the pack itself.
        _game.OnMainLoop(toggle.PlayBurnCardPipAnimation);
        Assert.False(pip.IsRunning);

        // The toggle's motion has to end before it is clicked again.
        _game.Run(SETTLE_FRAMES);
        _game.Click("Mode Toggle");
        AssertSide(toggle, building: true);
        _game.OnMainLoop(toggle.PlayBurnCardPipAnimation);
        Assert.True(pip.IsRunning);
        var card = GameContent.Database.Find<ShrinkBuilding>("ShrinkBuilding")!;
        _game.OnMainLoop(() => toggle.ActivateBuildingEffectBurnCard(card));
        Assert.False(pip.IsRunning, "a card shown on the toggle clears the pip");
        _game.OnMainLoop(toggle.PlayBurnCardPipAnimation);
        Assert.False(pip.IsRunning, "no pip over a shown card");
        // The card must leave the toggle first, or the next request for the pip would be ignored
        // and hiding would have nothing to clear.
        _game.OnMainLoop(toggle.DeactivateBuildingEffectBurnCard);

        _game.OnMainLoop(toggle.PlayBurnCardPipAnimation);
        _game.OnMainLoop(() => toggle.Hide(true, false));
        Assert.False(pip.IsRunning, "hiding the toggle clears the pip first");
        Assert.Equal(0f, pip.Transform.LocalScale.X);
        Assert.Empty(_game.Errors);
    }

    private static void AssertSide(BuildingBarToggleButton toggle, bool building)
    {
        // The icon, border and highlight of one side must be on while those of the other are off;
        // comparing all six at once also catches a mix of the two.
        Assert.Equal(
            (building, building, building, !building, !building, !building),
            (toggle._buildingModeIconParent!.ActiveSelf, toggle._buildingModeBoarder!.ActiveSelf, toggle._buildingModeBoarderHighlight!.SceneObject.ActiveSelf,
                toggle._burnCardModeIconParent!.ActiveSelf, toggle._burnCardModeBoarder!.ActiveSelf, toggle._burnCardModeBoarderHighlight!.SceneObject.ActiveSelf));
    }
}
