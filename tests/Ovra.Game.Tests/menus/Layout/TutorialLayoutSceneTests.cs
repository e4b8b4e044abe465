using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Scores;
using Ovra.UI.BuildingBar;
using Ovra.UI.Tutorial;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>The tutorial's panels over the play interface in a first game, through the layout matrix.</summary>
public sealed class TutorialLayoutSceneTests
{
    private const int STEP_FRAMES = 600;
    private const int SETTLE_FRAMES = 120;
    private const int LONG_STEP_FRAMES = 3000;

    // Longer than the whole tour, which the score step would otherwise close in the middle of.
    private const float READ_SCORE_HOLD_SECONDS = 600f;

    // The first placement, then three while the placing step is shown.
    private const int PLACEMENTS = 4;

    private static TutorialManager Tutorial => RootManager.GetManager<TutorialManager>();

    private static BuildingBarHighscore Toolbar => TestGame.TestGame.Find<BuildingBarHighscore>();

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

            // Four placements finish the placing steps; the first pack earned then asks to be opened.
            BuildingSetting house = GameContent.Database.GetAll<BuildingPack>().First().Buildings[0];
            game.OnMainLoop(() =>
            {
                for (int i = 0; i < PLACEMENTS; i++)
                {
                    Toolbar.AddBuilding(house, false, false, -1);
                }
            });
            Place(game);

            // The score step holds placing back until it closes by itself, held open here for the tour; the step
            // asking for more follows.
            Hold(game);
            TutorialEntry readScore = GameContent.Database.Find<TutorialEntry>("TutorialReadScore")!;
            float closeAfter = readScore.CloseAfterTime;
            readScore.CloseAfterTime = READ_SCORE_HOLD_SECONDS;
            ShownEntry(game, "TutorialReadScore");
            game.Run(SETTLE_FRAMES);
            tour.Check("tutorial step TutorialReadScore", () => Assert.Equal("TutorialReadScore", Tutorial.ActiveEntry?.Name));
            readScore.CloseAfterTime = closeAfter;
            game.Host.RunUntil(() => Tutorial.CompletedEntries.Contains(readScore.Guid), LONG_STEP_FRAMES, "the score step closed");
            Hold(game);
            game.Host.RunUntil(() => Tutorial.ActiveEntry?.Name == "TutorialPlaceMore" && Tutorial.HaveSpawnedActiveEntry, LONG_STEP_FRAMES, "TutorialPlaceMore shown");
            game.Run(SETTLE_FRAMES);
            tour.Check("tutorial step TutorialPlaceMore");
            for (int placed = 1; placed < PLACEMENTS; placed++)
            {
                Hold(game);
                Place(game);
            }

            game.OnMainLoop(() => RootManager.GetManager<ScoreManager>().ApplyScore(RootManager.GetManager<ScoreManager>().TargetScoreForNextPack, true));
            game.OnMainLoop(() => game.Tools.DeactivateCurrentTool());
            game.Host.RunUntil(() => Tutorial.ActiveEntry?.Name is "TutorialOpenPack" && Tutorial.HaveSpawnedActiveEntry, LONG_STEP_FRAMES, "TutorialOpenPack shown");
            game.Run(SETTLE_FRAMES);
            tour.Check("tutorial step TutorialOpenPack");

            // Opening the pack finishes that step; a boon pack earned then asks to be opened.
            game.Click("Building Pack Button");
            game.Click(BuildingPackWindowBuilder.SLOT_NAME + 0);
            game.OnMainLoop(() => Toolbar.BurnCardPackButton.SetNumPacks(1));
            game.Host.RunUntil(() => Tutorial.ActiveEntry?.Name is "TutorialOpenBoonPack" && Tutorial.HaveSpawnedActiveEntry, LONG_STEP_FRAMES, "TutorialOpenBoonPack shown");
            game.Run(SETTLE_FRAMES);
            tour.Check("tutorial step TutorialOpenBoonPack");

            tour.AssertClean();
        }
    }

    private static void Hold(TestGame.TestGame game)
    {
        if (!game.Tools.HaveActiveTool)
        {
            game.OnMainLoop(() =>
            {
                Toolbar.OnBuildingButtonPressed(Toolbar.BuildingButtons[0]);
                Toolbar.StartBuildingToolWithCurrentBuilding();
            });
            game.Run(30);
        }
    }

    private static void Place(TestGame.TestGame game) =>
        Assert.True(game.PlaceWith(Toolbar.ActiveBuildingTool!, game.FindGroundPoint()), "a building was placed");

    private static void ShownEntry(TestGame.TestGame game, string name) =>
        game.Host.RunUntil(() => Tutorial.ActiveEntry?.Name == name && Tutorial.HaveSpawnedActiveEntry, STEP_FRAMES, name + " shown");
}
