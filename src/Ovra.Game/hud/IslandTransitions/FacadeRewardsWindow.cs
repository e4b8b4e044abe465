/*
 * Runs the reward presentation as one stepwise routine that Open starts. The routine unlocks the
 * facades for the current island index, fills the photo booths and labels from the matching batch,
 * fades the window in, waits for the continue button, and fades out. The button handler and the
 * routine communicate only through a flag, which the routine polls once per step. IsPlaying is
 * true from the routine's first step until the fade-out has finished.
 */
using System.Collections;
using Ovra.Audio;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Photobooth;
using Ovra.UI.General;

namespace Ovra.UI.IslandTransitions;

/// <summary>Unlocks and presents the facades that completing the island earns, and waits for the player to continue.</summary>
public sealed class FacadeRewardsWindow : SingletonWindow
{
    private bool _isPlaying;
    private bool _continueFromReward;

    public float WindowFadeInTime { get; set; } = 0.3f;

    public float WindowFadeOutTime { get; set; } = 0.3f;

    public CanvasGroup? CanvasGroup { get; set; }

    public StationButton? RewardContinueButton { get; set; }

    /// <summary>One label per unlocked building type; at least as many as the largest unlock batch has entries.</summary>
    public Label[] BuildingHeaders { get; set; } = [];

    public Label? UnlockText { get; set; }

    public AudioReference? AppearAudio { get; set; }

    public AudioReference? ClaimAudio { get; set; }

    public bool IsPlaying => _isPlaying;

    public override void Open()
    {
        base.Open();
        // Must be cleared before the routine starts, or a press from an earlier opening would skip
        // the wait.
        _continueFromReward = false;
        StartSteps(RewardRoutine());
    }

    public void OnRewardButtonPressed()
    {
        _continueFromReward = true;
        ClaimAudio?.Play();
    }

    public IEnumerator RewardRoutine()
    {
        _isPlaying = true;
        SetAlpha(0f);
        AppearAudio?.Play();
        int index = RootManager.GetManager<LevelGenerationManager>().IslandIndex;
        BuildingManager buildings = RootManager.GetManager<BuildingManager>();
        buildings.UnlockBuildingArtVariantsForIslandIndex(index);
        // Without a batch for this index the labels and booths are left as they were, but the
        // window still fades in and waits for the player.
        if (buildings.GetBuildingArtVariantUnlockBatchForIslandIndex(index) is { } batch)
        {
            if (UnlockText != null)
            {
                UnlockText.Text = batch.UnlockText.Value;
            }

            for (int k = 0; k < batch.BuildingArtVariantUnlocks.Length; k++)
            {
                BuildingArtVariantUnlock unlock = batch.BuildingArtVariantUnlocks[k];
                MainPhotobooth.SetupBooth(k, unlock.PhotoBooth);
                // Every entry gets a booth, but headers are written only as far as labels exist:
                // with three unlocks and two labels, the third name is not shown.
                if (k < BuildingHeaders.Length)
                {
                    BuildingHeaders[k].Text = unlock.Building?.Name.Value ?? string.Empty;
                }
            }
        }

        float fraction = 0f;
        while (fraction < 1f)
        {
            fraction = Math.Min(1f, fraction + Step(WindowFadeInTime));
            SetAlpha(fraction);
            yield return null;
        }

        UIManager ui = RootManager.GetManager<UIManager>();
        ui.SetCurrentHovered(RewardContinueButton, true);
        // A press during the fade-in is remembered, so this loop then ends without waiting.
        while (!_continueFromReward)
        {
            yield return null;
        }

        ui.SetCurrentHovered(null, true);
        fraction = 0f;
        while (fraction < 1f)
        {
            fraction = Math.Min(1f, fraction + Step(WindowFadeOutTime));
            SetAlpha(1f - fraction);
            // The last step does not yield, so _isPlaying turns false in the same step in which
            // the alpha reaches 0.
            if (fraction < 1f)
            {
                yield return null;
            }
        }

        _isPlaying = false;
    }

    /// <summary>
    /// Gives the share of a fade covered by this frame: 0.03 s of a 0.3 s fade is 0.1, or about ten
    /// steps. A duration of zero or less finishes in one step and avoids the division.
    /// </summary>
    private static float Step(float duration) => duration <= 0f ? 1f : Time.UnscaledDeltaTime / duration;

    private void SetAlpha(float alpha)
    {
        if (CanvasGroup != null)
        {
            CanvasGroup.Alpha = alpha;
        }
    }
}
