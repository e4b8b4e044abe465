/*
 * Identifies a demolition as a burn-card undo of the serialized demolish-building type; undoing it
 * runs only the inherited GiveDemolishCard.
 */
using Ovra.Core.SaveLoad.GameState;

namespace Ovra.Tools;

/// <summary>The undo record of a demolished building.</summary>
public sealed class BuildingDemolishUndo : BaseDemolishUndo
{
    public override SpecializedBurnCardUndoData Type => SpecializedBurnCardUndoData.SerializedDemolishBuilding;

    public override bool IsBurnCardUndo => true;

    public override void DoUndo() => GiveDemolishCard();
}
