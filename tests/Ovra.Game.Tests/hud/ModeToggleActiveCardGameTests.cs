/*
 * Follows a building-effect card on the toolbar's mode toggle, from the press that puts its art
 * there to the cancelling click or the placed building that takes it away. PressCard turns the
 * toolbar to the cards and presses one, and AssertFace then tells which of the two faces is up.
 * Frames are run between the steps because the faces change with motions.
 */
using Ovra.BuildingRewards;
using Ovra.BurnCards;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.BuildingBar;

namespace Ovra.Game.Tests.Hud;

/// <summary>The mode toggle of the booted game while a building-effect card is in use: the card's art takes the face's place until it is cancelled or used.</summary>
public sealed class ModeToggleActiveCardGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    /// <summary>
    /// Frames to let a motion end, so that scales are final and buttons can be clicked.
    /// </summary>
    private const int SETTLE_FRAMES = 60;

    private readonly TestGame.TestGame _game = fixture.Game;

    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    [GameFact]
    public void A_pressed_building_effect_card_shows_on_the_toggle_until_it_is_cancelled_or_used()
    {
        _game.StartNewHighScoreGame();
        BuildingBarToggleButton toggle = Toolbar.ToggleButton;
        var card = GameContent.Database.Find<ShrinkBuilding>("ShrinkBuilding")!;
        _game.OnMainLoop(() => Toolbar.AddBurnCards([card, card], false, false, false, false));
        AssertFace(toggle, shown: true);

        PressCard(toggle, card);
        var icon = toggle._activeBurncardIcon!;
        Assert.Same(card.Icon, icon.Sprite);
        Assert.Equal(1f, toggle._activeBurnCardArt!.Transform.LocalScale.X, 3);
        // The art has settled at full size by now, but the icon on it keeps changing scale, so two
        // samples 20 frames apart differ.
        float first = icon.Transform.LocalScale.X;
        _game.Run(20);
        Assert.NotEqual(first, icon.Transform.LocalScale.X);

        _game.Click("Mode Toggle");
        Assert.False(toggle.HasActiveEffectBurnCard, "a click on the shown card cancels it");
        _game.Run(SETTLE_FRAMES);
        AssertFace(toggle, shown: true);
        Assert.Equal(1f, toggle._toggleArt!.Transform.LocalScale.X, 3);

        PressCard(toggle, card);
        Assert.True(_game.Place("Cottage", _game.FindGroundPoint()));
        Assert.False(toggle.HasActiveEffectBurnCard, "placing a building uses the card");
        AssertFace(toggle, shown: true);
        Assert.Empty(_game.Errors);
    }

    private void PressCard(BuildingBarToggleButton toggle, BurnCard card)
    {
        // This flips the side instead of choosing one, so PressCard must be called while the
        // building side is up.
        _game.OnMainLoop(() => Toolbar.ToggleToolbarMode(false, false));
        _game.Run(SETTLE_FRAMES);
        _game.Click(BurnCardButton.NAME_PREFIX + card.Name);
        Assert.Same(card, toggle.ActiveEffectBurnCard);
        _game.Run(SETTLE_FRAMES);
        AssertFace(toggle, shown: false);
    }

    // The face with its side names, or the card in use with its icon: never both.
    private static void AssertFace(BuildingBarToggleButton toggle, bool shown)
    {
        // Hierarchy state is compared because a part can be active itself and still hidden by an
        // inactive parent.
        Assert.Equal((shown, !shown, !shown),
            (toggle._toggleArt!.ActiveInHierarchy, toggle._activeBurnCardArt!.ActiveInHierarchy, toggle._activeBurncardIcon!.SceneObject.ActiveInHierarchy));
    }
}
