using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.UI.IslandTransitions;

namespace Ovra.Game.Tests.Islands;

/// <summary>A travel as a player asks for it on the booted game: the ring, the prompt's yes, and the next-island window.</summary>
internal static class TravelSteps
{
    public const int TRAVEL_FRAMES = 4000;

    public static ScoreManager IslandScores => RootManager.GetManager<ScoreManager>();

    public static NextIslandWindow Window => RootManager.GetManager<LevelGenerationManager>().NextIslandWindow!;

    /// <summary>Clicks the open ring and confirms the prompt; returns once the next-island window offers its two islands.</summary>
    public static void AskToTravel(TestGame.TestGame game)
    {
        game.Host.RunUntil(() => IslandScores.CanTravelToNextIsland, 60, "travel opened");
        game.Click(IslandRingBuilder.RING_BUTTON_NAME);
        game.Click("Yes");
        game.Host.RunUntil(() => Window.IsOpen && Window.State == NextIslandWindow.WindowState.PickingRewards, TRAVEL_FRAMES, "the next-island window offers two islands");
    }

    /// <summary>Selects and confirms the first candidate; returns once the new island is played.</summary>
    public static void PickFirstCandidate(TestGame.TestGame game)
    {
        ClickFirstCandidateTwice(game);
        game.Host.RunUntil(() => TestGame.TestGame.IsPlaying && !game.Levels.Travelling, TRAVEL_FRAMES, "the new island is played");
    }

    public static void ClickFirstCandidateTwice(TestGame.TestGame game)
    {
        game.Click(TravelWindowsBuilder.CANDIDATE_NAME + "1");
        game.Click(TravelWindowsBuilder.CANDIDATE_NAME + "1");
    }
}
