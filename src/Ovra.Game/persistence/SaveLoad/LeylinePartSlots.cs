using Google.FlatBuffers;
using Ovra.Core.SaveLoad.GameState;

namespace Ovra.Core.SaveLoad;

/// <summary>Writing and reading the per-slot glow states of the leyline art.</summary>
public static class LeylinePartSlots
{
    /// <summary>
    /// The vector of leyline parts, one entry per slot. A slot without a part (offset 0) gets a default part:
    /// a null entry would point outside the buffer and fail verification of the whole save.
    /// </summary>
    public static VectorOffset CreateLeylinePartsVector(FlatBufferBuilder builder, Offset<SerializedLeylinePart>[] slots)
    {
        Offset<SerializedLeylinePart>[] entries = slots;
        Offset<SerializedLeylinePart> emptyPart = default;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Value != 0)
            {
                continue;
            }

            if (emptyPart.Value == 0)
            {
                SerializedLeylinePart.StartSerializedLeylinePart(builder);
                emptyPart = SerializedLeylinePart.EndSerializedLeylinePart(builder);
                entries = (Offset<SerializedLeylinePart>[])slots.Clone();
            }

            entries[i] = emptyPart;
        }

        return SerializedPropertiesBuildingManager.CreateLeylinePartsVector(builder, entries);
    }

    /// <summary>The saved state of slot <paramref name="index"/>; a slot beyond the vector reads as defaults.</summary>
    public static LeylinePartState GetLeylinePartOrDefault(this SerializedPropertiesBuildingManager table, int index)
    {
        if (index < 0 || index >= table.LeylinePartsLength || table.LeylineParts(index) is not { } part)
        {
            return default;
        }

        return new LeylinePartState(part.CurrentGlow, part.CurrentFade, part.IsGlowing, part.IsFading);
    }
}
