/*
 * Turns a save's tagged undo back into a record whose DoUndo can run. Read chooses the record
 * class by the tag; both demolition kinds start empty and are filled from their table by Fill. A
 * null result means that nothing can be undone.
 */
using Google.FlatBuffers;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Platform;

namespace Ovra.Tools;

/// <summary>Makes the pending undo record of a saved undo slot from its union tag.</summary>
public static class BurnCardUndoReader
{
    /// <summary>The record, or null for no record and for a tag this game cannot take back (logged).</summary>
    public static BaseBurnCardUndo? Read(SerializedUndo saved)
    {
        switch (saved.BurnCardUndoType)
        {
            case SpecializedBurnCardUndoData.NONE:
                return null;
            case SpecializedBurnCardUndoData.SerializedDemolishBuilding:
                return Fill(new BuildingDemolishUndo(), saved.BurnCardUndo<SerializedDemolishBuilding>());
            case SpecializedBurnCardUndoData.SerializedDemolishWall:
                return Fill(new WallDemolishUndo(), saved.BurnCardUndo<SerializedDemolishWall>());
            // The tag alone is enough here, so no table is read.
            case SpecializedBurnCardUndoData.SerializedSpiritUndo:
                return new SpiritUndo();
            case SpecializedBurnCardUndoData.SerializedBloomingTreesUndo:
                return saved.BurnCardUndo<SerializedBloomingTreesUndo>() is { } bloom ? BurnCards.BloomingTrees.Undo.FromSave(bloom) : null;
            default:
                Log.Warning("The save holds a " + saved.BurnCardUndoType + " undo, which this game cannot take back.");
                return null;
        }
    }

    private static BaseBurnCardUndo? Fill<TTable>(BaseBurnCardUndo record, TTable? table)
        where TTable : struct, IFlatbufferObject
    {
        // The tag and its table are read separately, so a tag can arrive with a null table.
        if (table is not { } saved)
        {
            Log.Warning("The save's " + record.Type + " undo has no record; there is nothing to take back.");
            return null;
        }

        // Deserialize may check the table's type, as BuildingDemolishUndo does by throwing, so
        // each case in Read must pair the tag, record class and table type correctly.
        record.Deserialize(saved);
        return record;
    }
}
