/*
 * Carries a demolished building's undo through a save, while the rebuilding itself is inherited
 * from BaseDemolishUndo. Serialize writes nine values into one table, and Deserialize copies the
 * same nine into an empty record, which must happen before DoUndo runs. A value added to one side
 * only would be lost or reset on loading.
 */
using Google.FlatBuffers;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;

namespace Ovra.Tools;

/// <summary>The undo record of a demolished building.</summary>
public sealed class BuildingDemolishUndo : BaseDemolishUndo
{
    public override SpecializedBurnCardUndoData Type => SpecializedBurnCardUndoData.SerializedDemolishBuilding;

    public override bool IsBurnCardUndo => true;

    public override int Serialize(FlatBufferBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // Each value is serialized right before its Add call because FlatBuffers stores structs
        // inline in the open table; no other table, string or vector may be started before the End
        // call.
        SerializedDemolishBuilding.StartSerializedDemolishBuilding(builder);
        SerializedDemolishBuilding.AddPosition(builder, Position.Serialize(builder));
        SerializedDemolishBuilding.AddRotation(builder, Rotation.Serialize(builder));
        SerializedDemolishBuilding.AddScale(builder, Scale.Serialize(builder));
        SerializedDemolishBuilding.AddVariation(builder, Variation.Serialize(builder));
        SerializedDemolishBuilding.AddBuildingId(builder, BuildingID.Serialize(builder));
        SerializedDemolishBuilding.AddScore(builder, Score);
        SerializedDemolishBuilding.AddScoreRemoved(builder, ScoreRemoved);
        SerializedDemolishBuilding.AddHadSpirit(builder, HadSpirit);
        SerializedDemolishBuilding.AddSpiritCount(builder, SpiritCount);
        return SerializedDemolishBuilding.EndSerializedDemolishBuilding(builder).Value;
    }

    public override void Deserialize(IFlatbufferObject table)
    {
        // A null table fails this test too, so it also ends in the ArgumentException.
        if (table is not SerializedDemolishBuilding saved)
        {
            throw new ArgumentException("A building demolition is read from a " + table?.GetType().Name + " table.", nameof(table));
        }

        Position = saved.Position.Deserialize();
        Rotation = saved.Rotation.Deserialize();
        Scale = saved.Scale.Deserialize();
        BuildingID = saved.BuildingId.Deserialize();
        Variation = saved.Variation.Deserialize();
        Score = saved.Score;
        ScoreRemoved = saved.ScoreRemoved;
        HadSpirit = saved.HadSpirit;
        // A count of 0 beside a set flag still returns one spirit, as SpiritsToReturn takes
        // Math.Max(1, 0).
        SpiritCount = saved.SpiritCount;
    }
}
