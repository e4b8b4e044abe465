using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.UI.Tutorial;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>The tutorial's panels over the play interface in a first game, through the layout matrix.</summary>
public sealed class TutorialLayoutSceneTests
{
    private const int STEP_FRAMES = 600;
    private const int SETTLE_FRAMES = 120;

    private static TutorialManager Tutorial => RootManager.GetManager<TutorialManager>();

    [Fact]
    public void The_tutorial_panels_lay_out_cleanly()
    {
        using (TestGame.TestGame game = TestGame.TestGame.BootWithTutorial())
        {
            var tour = new LayoutTour(game);
            ShownEntry(game, "TutorialLookAround");
            game.Run(SETTLE_FRAMES);
            tour.Check("tutorial step TutorialLookAround");
            tour.AssertClean();
        }

        using (TestGame.TestGame game = TestGame.TestGame.BootWithTutorial(firstGamePlayed: true))
        {
            var tour = new LayoutTour(game);
            game.Click("Building Pack Button");
            game.Click(BuildingPackWindowBuilder.SLOT_NAME + 0);
            ShownEntry(game, "TutorialPickBuilding");
            game.Run(SETTLE_FRAMES);
            tour.Check("tutorial step TutorialPickBuilding");

            // A picked building's tooltip with its Place button, then the building held: the panel keeps clear of both.
            game.Click("Building Button");
            game.Run(SETTLE_FRAMES);
            tour.Check("tutorial step TutorialPickBuilding with the building tooltip");
            game.Click("Place Button");
            ShownEntry(game, "TutorialPlaceBuilding");
            game.Run(SETTLE_FRAMES);
            tour.Check("tutorial step TutorialPlaceBuilding");

            tour.AssertClean();
        }
    }

    private static void ShownEntry(TestGame.TestGame game, string name) =>
        game.Host.RunUntil(() => Tutorial.ActiveEntry?.Name == name && Tutorial.HaveSpawnedActiveEntry, STEP_FRAMES, name + " shown");
}
