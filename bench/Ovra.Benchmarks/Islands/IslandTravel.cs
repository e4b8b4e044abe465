using Ovra.Benchmarks.Core;
using System.Diagnostics;
using Ovra.Core.Cameras;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.UI.IslandTransitions;
using Ovra.UI.LoadingScreens;
using Ovra.UI.MainMenus;

namespace Ovra.Benchmarks.Islands;

/// <summary>
/// A whole travel on the booted game scene, as a player makes it: the target score reached, the prompt confirmed,
/// the first reward candidate picked, the facade window continued at once, until the new island is played.
/// </summary>
public static class IslandTravel
{
    // A start, or a travel with its window animations, takes far fewer frames; one that needs more has hung.
    public const int MAX_FRAMES = 5000;

    private const int SETTLE_FRAMES = 30;

    private static LevelGenerationManager Levels => RootManager.GetManager<LevelGenerationManager>();

    /// <summary>The game is being played: no menu, loading screen, generation or travel in the way.</summary>
    public static bool IsPlaying =>
        RootManager.CurrentState == ManagerState.Initialized && !MainMenu.IsOpen && !MainMenu.IsLocked && !MainMenu.IsStarting
        && !LoadingScreen.LoadingScreenActive && !Levels.Generating && !Levels.Travelling && RootManager.GetManager<CameraManager>().CanReadInput;

    public static void UntilPlaying(HeadlessHost host) => BootedHost.Until(host, () => IsPlaying, "the island is played", MAX_FRAMES);

    /// <summary>
    /// Travels to the next island and steps its first frames; <paramref name="frame"/> gets each frame's
    /// milliseconds, whether the new island was being built in it and whether it was outside the loading screen.
    /// </summary>
    public static void Run(HeadlessHost host, Action<double, bool, bool> frame)
    {
        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        BootedHost.OnMainLoop(host, () => scores.ApplyScore(scores.TargetScoreForNextIsland - scores.CurrentIslandScore, true));
        NextIslandWindow window = Levels.NextIslandWindow!;
        FacadeRewardsWindow facades = Levels.FacadeRewardsWindow!;
        BootedHost.OnMainLoop(host, Levels.TravelToNextIsland);
        bool picked = false;
        for (int frames = 0; !IsPlaying; frames++)
        {
            if (frames == MAX_FRAMES)
            {
                throw new TimeoutException($"The travel did not end within {MAX_FRAMES} frames (island {Levels.IslandIndex}, window {window.State} open {window.IsOpen}, travelling {Levels.Travelling}, loading {LoadingScreen.LoadingScreenActive}, locked {MainMenu.IsLocked}, menu {MainMenu.IsOpen}, camera {RootManager.GetManager<CameraManager>().CanReadInput}). {string.Join(" | ", host.Errors)}");
            }

            if (facades.IsPlaying)
            {
                BootedHost.OnMainLoop(host, facades.OnRewardButtonPressed);
            }

            if (!picked && window.IsOpen && window.State == NextIslandWindow.WindowState.PickingRewards)
            {
                BootedHost.OnMainLoop(host, () =>
                {
                    window.OnRewardSelected(0);
                    window.OnRewardSelected(0);
                });
                picked = true;
            }

            bool building = picked && window.State == NextIslandWindow.WindowState.Exited;
            bool outside = !LoadingScreen.LoadingScreenActive;
            long start = Stopwatch.GetTimestamp();
            host.Step();
            frame(Stopwatch.GetElapsedTime(start).TotalMilliseconds, building, outside);
        }

        // The first frames on the new island, out of the loading screen.
        for (int i = 0; i < SETTLE_FRAMES; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            frame(Stopwatch.GetElapsedTime(start).TotalMilliseconds, false, true);
        }
    }
}
