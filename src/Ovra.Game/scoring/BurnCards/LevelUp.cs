/*
 * Turns the distance to the next pack level into score. Activate reads that distance once and uses
 * it for the score, the flying chunk and the achievement check, then finishes the card; GetTooltip
 * asks for it afresh on each call.
 */
using System.Text.Json.Serialization;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Scores;
using Ovra.UI.LoadingScreens;
using PlatformToolkit;

namespace Ovra.BurnCards;

/// <summary>Grants the score still needed for the next building-pack level.</summary>
public sealed class LevelUp : BurnCard
{
    [JsonIgnore]
    public Sprite? ScoreChunkIcon { get; set; }

    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString NoFormatTooltip { get; set; }

    public override void Activate()
    {
        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        // Read before ModifyScore, since the added points change what is still needed.
        int amount = scores.GetScoreForNextPackLevel();
        scores.ModifyScore(amount, false);
        scores.GlobalAndPackScoreUI?.AddScoreChunk(amount, ScoreChunkIcon);
        RootManager.GetManager<BurnCardManager>().FinishedCurrentCard(false, true);
        if (amount >= GameAchievements.AchTactician.TargetUnlock)
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchTactician);
        }
    }

    public override string GetTooltip()
    {
        // HasInstance is tested before FindManager, so the manager lookup runs only once a root
        // exists; otherwise the text without a number is shown.
        if (LoadingScreen.LoadingScreenActive || !RootManager.HasInstance || RootManager.FindManager<ScoreManager>() is not { } scores)
        {
            return NoFormatTooltip.Value;
        }

        return BurnCardFormat.Format(DisplayDescription.Value, scores.GetScoreForNextPackLevel());
    }
}
