using System.Text.Json.Serialization;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.UI;
using Ovra.Scores;

namespace Ovra.BurnCards;

/// <summary>Opens travel to the next island before the target is reached; its pack is used up for the game.</summary>
public sealed class Bypass : BurnCard, IRingEventCard
{
    [JsonIgnore]
    public Sprite? AnimationIcon { get; set; }

    public float AnimationSpawnDelay { get; set; }

    public override void Activate()
    {
        BurnCardManager cards = RootManager.GetManager<BurnCardManager>();
        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        if (scores.IslandScoreUI is { CanTravelToNextIsland: false, Bypassed: false } ring)
        {
            ring.EnableMoveIsland(true, true);
            ring.AddBanPackAnimation(DisplayName.Value, AnimationIcon, true, null, AnimationSpawnDelay);
            scores.PlayCelebration();
        }

        cards.RegisterOneTimeUseBurnCard(this);
        cards.FinishedCurrentCard(false, true);
    }
}
