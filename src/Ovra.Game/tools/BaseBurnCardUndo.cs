using Google.FlatBuffers;
using Ovra.Core.SaveLoad.GameState;

namespace Ovra.Tools;

/// <summary>A pending undo of the main toolbar: a demolition or a boon-card use, saved with the game under its union tag.</summary>
public abstract class BaseBurnCardUndo
{
    /// <summary>The tag of the record in the save's undo union.</summary>
    public abstract SpecializedBurnCardUndoData Type { get; }

    /// <summary>Undoing it gives a boon card back.</summary>
    public abstract bool IsBurnCardUndo { get; }

    /// <summary>Writes the record's table; 0 for none.</summary>
    public virtual int Serialize(FlatBufferBuilder builder) => 0;

    public virtual void Deserialize(Table table)
    {
    }

    public abstract void DoUndo();
}
