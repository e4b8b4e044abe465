namespace Ovra.Scores;

/// <summary>What the score manager drives on the island score ring, reached through its link.</summary>
public interface IIslandScoreRing
{
    /// <summary>Travel was opened by a boon card before the target was reached.</summary>
    bool Bypassed { get; }

    /// <summary>The next-island button is pressable.</summary>
    bool CanTravelToNextIsland { get; }

    void Activate(bool active);

    void UpdateUI();

    void UpdatePreviewScore(int currentScore, int previewScore);

    void UpdateProgress(int currentScore);

    void SetNewTarget(int targetScore);

    void EnableMoveIsland(bool animate, bool isBypass);

    void CreateBurnCardPackRewardUI(int count, int nextIndex, float fraction, bool animate, bool overscore);

    void OnBurnCardRewarded(bool playFeedback, bool overscore);

    void UpdateOverscorePointers(int startScore, int endScore, int currentScore);

    void Cleanup();

    void AbortBanPackAnimation();

    /// <summary>Queues a small event beside the ring: a pack banned, rerolls or bargains added, a bypass.</summary>
    void AddBanPackAnimation(string text, Ovra.Engine.UI.Sprite? icon, bool crossOverText, Ovra.Audio.AudioReference? spawnAudio, float spawnDelay);
}
