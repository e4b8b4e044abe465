/*
 * Adds NumRerolls to the count held by BuildingRewardManager, by one of two routes. Activate is
 * the card route, with ring animation, tooltip refresh and card finish; InstaAddRerolls only adds
 * the rerolls and plays the sound itself.
 */
using System.Text.Json.Serialization;
using Ovra.Audio;
using Ovra.BuildingRewards;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.UI;

namespace Ovra.BurnCards;

/// <summary>Adds rerolls for the pack-choice windows.</summary>
public sealed class Reroll : BurnCard, IRingEventCard
{
    public int NumRerolls { get; set; }

    [JsonIgnore]
    public Sprite? AnimationIcon { get; set; }

    public AudioReference? SpawnAudio { get; set; }

    public AudioReference? RerollingAudio { get; set; }

    public float RerollsAddedSpawnAnimationDelay { get; set; } = 0.2f;

    public override void Activate()
    {
        RootManager.GetManager<BuildingRewardManager>().ModifyRerolls(NumRerolls);
        // Skipped when there is no score manager or ring; the rerolls are already added by then. A
        // NumRerolls of 3 shows as "+3" in every culture.
        RootManager.FindManager<Scores.ScoreManager>()?.IslandScoreUI?.AddBanPackAnimation(
            "+" + NumRerolls.ToString(System.Globalization.CultureInfo.InvariantCulture), AnimationIcon, false, SpawnAudio, RerollsAddedSpawnAnimationDelay);
        // Card tooltips can quote the stored count, which has just changed.
        BurnCardManager.Toolbar?.RefreshBurnCardTooltip();
        RootManager.GetManager<BurnCardManager>().FinishedCurrentCard(false, true);
    }

    /// <summary>The rerolls of a picked reroll pack, without a card being played.</summary>
    public void InstaAddRerolls()
    {
        RootManager.GetManager<BuildingRewardManager>().ModifyRerolls(NumRerolls);
        SpawnAudio?.Play();
    }

    public override string GetTooltip()
    {
        // Counts as 0 while no root or reward manager exists, so the text can still be built.
        int stored = RootManager.HasInstance ? RootManager.FindManager<BuildingRewardManager>()?.NumRerolls ?? 0 : 0;
        return BurnCardFormat.Format(DisplayDescription.Value, NumRerolls, stored);
    }
}
