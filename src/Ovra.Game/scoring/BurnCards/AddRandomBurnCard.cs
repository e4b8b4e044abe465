/*
 * Activation takes one pack from the sealed queue, adds its cards to the toolbar and, when set,
 * adds score. It then finishes the card and asks for an auto-save.
 */
using System.Text.Json.Serialization;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.UI.AutoSaving;

namespace Ovra.BurnCards;

/// <summary>Puts the cards of the next sealed pack on the toolbar, with an optional score gain.</summary>
public sealed class AddRandomBurnCard : BurnCard
{
    public int ScoreToGain { get; set; }

    [JsonIgnore]
    public Sprite? ScoreChunkIcon { get; set; }

    public override void Activate()
    {
        BurnCardManager cards = RootManager.GetManager<BurnCardManager>();
        BurnCardPack? bypassPack = null;
        // The toolbar may name one pack to pass over; with no toolbar nothing is barred.
        BurnCardManager.Toolbar?.GetBypassPackIfExists(out bypassPack);
        LevelGeneration? level = RootManager.FindManager<LevelGenerationManager>()?.TargetLevel;
        BurnCardPack pack = cards.PickSealedBoonCard(level, bypassPack);
        BurnCardManager.Toolbar?.AddBurnCards(pack.BurnCards, false, false, true, false);
        if (ScoreToGain > 0)
        {
            ScoreManager scores = RootManager.GetManager<ScoreManager>();
            scores.ModifyScore(ScoreToGain, false);
            scores.GlobalAndPackScoreUI?.AddScoreChunk(ScoreToGain, ScoreChunkIcon);
        }

        // Comes after the cards and the score are in, so the game-over check counts them, and
        // before the save, so the save holds the finished use.
        cards.FinishedCurrentCard(false, true);
        AutoSaveManager.TrySave();
    }

    public override string GetTooltip() => BurnCardFormat.Format(DisplayDescription.Value, ScoreToGain);
}
