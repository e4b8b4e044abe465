/*
 * Plays the end of a completed run as one step routine, started by Open and advanced frame by
 * frame. EndGameRoutine turns camera input off, shows the reward panel only when no earlier
 * completion is stored, then runs the credits and closes the window before it reports the game
 * over. The two button handlers only set flags, which the routine polls in its waiting loops. Fade
 * and Step drive the panels' alpha from unscaled frame time. IsRunning drops last, after camera
 * input is back.
 */
using System.Collections;
using Ovra.Buildings;
using Ovra.Core.Cameras;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Photobooth;
using Ovra.Scores;
using Ovra.UI.General;
using Ovra.UI.Scoring;

namespace Ovra.UI.IslandTransitions;

/// <summary>
/// The end of a run on the final island: the camera orbits the finished island, the first completion ever
/// presents a last facade, the credits roll, and the game is declared over without a continue.
/// </summary>
public sealed class GameCompleteWindow : SingletonWindow
{
    /// <summary>The unlock batch whose first entry is the reward of a first completion.</summary>
    public const int FINAL_REWARD_ISLAND_INDEX = 19;

    /// <summary>
    /// Both flags latch: a press made while the panel is still fading in is kept, and the waiting
    /// loop then ends without a further press.
    /// </summary>
    private bool _continueFromReward;
    private bool _continueFromCredits;

    public SceneObject? RewardContainer { get; set; }

    public CanvasGroup? RewardCanvasGroup { get; set; }

    public StationButton? RewardContinueButton { get; set; }

    public Label? RewardNameText { get; set; }

    public Credits? Credits { get; set; }

    public SceneObject? CreditsContainer { get; set; }

    public CanvasGroup? CreditsCanvasGroup { get; set; }

    public StationButton? CreditsContinueButton { get; set; }

    public float DelayBeforeFirstPopupWindow { get; set; } = 1f;

    public float DelayBetweenRewardAndCredits { get; set; } = 0.5f;

    public float DelayBeforeShowGameOver { get; set; } = 0.5f;

    public float WindowFadeTimes { get; set; } = 0.4f;

    public float CameraOrbitAmount { get; set; } = 0.15f;

    /// <summary>True from the opening until the game has been declared over.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>
    /// The flags are cleared before the routine starts, since presses left from an earlier opening
    /// would skip its waiting loops.
    /// </summary>
    public override void Open()
    {
        base.Open();
        _continueFromReward = false;
        _continueFromCredits = false;
        IsRunning = true;
        StartSteps(EndGameRoutine());
    }

    public void OnRewardButtonPressed() => _continueFromReward = true;

    public void OnCreditsButtonPressed() => _continueFromCredits = true;

    public IEnumerator EndGameRoutine()
    {
        UIManager ui = RootManager.GetManager<UIManager>();
        CameraManager camera = RootManager.GetManager<CameraManager>();
        ui.SetCurrentHovered(null, false);
        camera.EnableInput(false);
        camera.SetAutoOrbitAmount(CameraOrbitAmount);
        yield return new WaitForSeconds(DelayBeforeFirstPopupWindow);

        // Read before the next line writes 1, which would make the test false every time. The key
        // is written ahead of the reward, so a sequence cut short from here on does not present
        // the reward again.
        bool firstCompletion = PlayerPreferences.GetInt(IslandScoringUI.GAME_COMPLETED_KEY, 0) == 0;
        PlayerPreferences.SetInt(IslandScoringUI.GAME_COMPLETED_KEY, 1);
        if (firstCompletion)
        {
            BuildingManager buildings = RootManager.GetManager<BuildingManager>();
            buildings.UnlockBuildingArtVariantsForIslandIndex(FINAL_REWARD_ISLAND_INDEX);
            // With no batch, or an empty one, the name and the booth keep what they had, while the
            // panel still opens and waits for its button.
            if (buildings.GetBuildingArtVariantUnlockBatchForIslandIndex(FINAL_REWARD_ISLAND_INDEX) is { BuildingArtVariantUnlocks: [var first, ..] })
            {
                if (RewardNameText != null)
                {
                    RewardNameText.Text = first.Building?.Name.Value ?? string.Empty;
                }

                MainPhotobooth.SetupBooth(0, first.PhotoBooth);
            }

            RewardContainer?.SetActive(true);
            foreach (object? step in Fade(RewardCanvasGroup, true))
            {
                yield return step;
            }

            ui.SetCurrentHovered(RewardContinueButton, true);
            while (!_continueFromReward)
            {
                yield return null;
            }

            ui.SetCurrentHovered(null, true);
            foreach (object? step in Fade(RewardCanvasGroup, false))
            {
                yield return step;
            }

            RewardContainer?.SetActive(false);
            yield return new WaitForSeconds(DelayBetweenRewardAndCredits);
        }

        Credits?.StartCredits();
        CreditsContainer?.SetActive(true);
        foreach (object? step in Fade(CreditsCanvasGroup, true))
        {
            yield return step;
        }

        ui.SetCurrentHovered(CreditsContinueButton, true);
        while (!_continueFromCredits)
        {
            Credits?.UpdateCredits();
            yield return null;
        }

        ui.SetCurrentHovered(null, true);
        // Fade would not call UpdateCredits, so this loop repeats its stepping to keep the credits
        // moving while they vanish.
        float fraction = 0f;
        while (fraction < 1f)
        {
            fraction = Math.Min(1f, fraction + Step());
            SetAlpha(CreditsCanvasGroup, 1f - fraction);
            Credits?.UpdateCredits();
            yield return null;
        }

        CreditsContainer?.SetActive(false);
        yield return new WaitForSeconds(DelayBeforeShowGameOver);
        // Reaches the override below, so the credits have ended before the game is declared over.
        Close(true);
        ScoreManager.SetGameOver(false);
        camera.EnableInput(true);
        IsRunning = false;
    }

    /// <summary>Closing ends the credits, so their music gives way to the game's.</summary>
    public override void Close(bool selectPreviousHover)
    {
        Credits?.EndCredits();
        base.Close(selectPreviousHover);
    }

    /// <summary>
    /// Yields after each step, the final one included, so even a one-step fade takes a frame. A
    /// null group takes just as long.
    /// </summary>
    private IEnumerable<object?> Fade(CanvasGroup? group, bool fadeIn)
    {
        float fraction = 0f;
        while (fraction < 1f)
        {
            fraction = Math.Min(1f, fraction + Step());
            SetAlpha(group, fadeIn ? fraction : 1f - fraction);
            yield return null;
        }
    }

    /// <summary>
    /// Share of the fade covered this frame: 0.1 s of a 0.4 s fade gives 0.25, so four such frames
    /// complete it. A duration of zero or less gives 1, which avoids the division and ends the fade
    /// in one step.
    /// </summary>
    private float Step() => WindowFadeTimes <= 0f ? 1f : Time.UnscaledDeltaTime / WindowFadeTimes;

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group != null)
        {
            group.Alpha = alpha;
        }
    }
}
