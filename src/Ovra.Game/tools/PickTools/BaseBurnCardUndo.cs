using Google.FlatBuffers;
using Ovra.Core.SaveLoad.GameState;

namespace Ovra.Tools;

/// <summary>A pending undo of the main toolbar, saved under its union tag while it waits.</summary>
public abstract class BaseBurnCardUndo
{
    /// <summary>The union tag under which the record is saved.</summary>
    public abstract SpecializedBurnCardUndoData Type { get; }

    /// <summary>True moves the toolbar's selection to its mode toggle after the undo; false to the building button used last.</summary>
    public abstract bool IsBurnCardUndo { get; }

    /// <summary>Writes the record's save table and returns its offset; 0 when the record has no table.</summary>
    public abstract int Serialize(FlatBufferBuilder builder);

    /// <summary>Fills an empty record from its save table.</summary>
    public abstract void Deserialize(IFlatbufferObject table);

    public abstract void DoUndo();
}
