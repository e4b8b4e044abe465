using Google.FlatBuffers;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Island;
using Ovra.Scores;

namespace Ovra.Tools;

/// <summary>The undo of one spirit placed with the spirit tool; saved as its union tag alone.</summary>
public sealed class SpiritUndo : BaseBurnCardUndo
{
    public override SpecializedBurnCardUndoData Type => SpecializedBurnCardUndoData.SerializedSpiritUndo;

    public override bool IsBurnCardUndo => true;

    public override int Serialize(FlatBufferBuilder builder) => 0;

    public override void Deserialize(IFlatbufferObject table)
    {
    }

    /// <summary>Takes the latest spirit away with its score and what its card earned on an Aurora island, and gives the card back.</summary>
    public override void DoUndo()
    {
        int bonus = RootManager.FindManager<IslandPropertiesManager>()?.GetAuroraBonusBurnCardScore() ?? 0;
        CardToolLinks.RemoveLatestSpirit();
        RootManager.GetManager<ScoreManager>().ModifyScore(-(bonus + CardToolLinks.SpiritScore), true);
        CardToolLinks.GiveSpiritCard();
    }
}
