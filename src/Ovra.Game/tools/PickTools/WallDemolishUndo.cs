using System.Numerics;
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;

namespace Ovra.Tools;

/// <summary>
/// The undo record of a demolished wall: the building record plus the wall's chain of points, kept through saves.
/// The undo lays the rebuilt wall along that chain before anyone hears of it.
/// </summary>
public sealed class WallDemolishUndo : BaseDemolishUndo
{
    /// <summary>The wall's points in path order; shared with the demolished wall's art, which nothing changes once it is gone.</summary>
    public ArrayList<Vector3> Path;

    public override SpecializedBurnCardUndoData Type => SpecializedBurnCardUndoData.SerializedDemolishWall;

    public override bool IsBurnCardUndo => false;

    protected override Building Rebuild(BuildingManager registry, BuildingSetting type)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Building building = registry.Create(type, Score, 0, Variation, false, -1, Position, Scale, Rotation);
        if (building.ArtInstance.GetComponent<WallArt>() is { } art)
        {
            art.SetPath(Path);
            art.BindToBuilding();
        }

        registry.RaiseBuildingCreated(building, false);
        return building;
    }

    public override int Serialize(FlatBufferBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);

        // The builder writes back to front, so pushing the last point first stores the path in order.
        SerializedDemolishWall.StartPathVector(builder, Path.Count);
        for (int i = Path.Count - 1; i >= 0; i--)
        {
            Path[i].Serialize(builder);
        }

        VectorOffset path = builder.EndVector();
        SerializedDemolishWall.StartSerializedDemolishWall(builder);
        SerializedDemolishWall.AddPosition(builder, Position.Serialize(builder));
        SerializedDemolishWall.AddRotation(builder, Rotation.Serialize(builder));
        SerializedDemolishWall.AddScale(builder, Scale.Serialize(builder));
        SerializedDemolishWall.AddVariation(builder, Variation.Serialize(builder));
        SerializedDemolishWall.AddBuildingId(builder, BuildingID.Serialize(builder));
        SerializedDemolishWall.AddScore(builder, Score);
        SerializedDemolishWall.AddScoreRemoved(builder, ScoreRemoved);
        SerializedDemolishWall.AddHadSpirit(builder, HadSpirit);
        SerializedDemolishWall.AddSpiritCount(builder, SpiritCount);
        SerializedDemolishWall.AddPath(builder, path);
        return SerializedDemolishWall.EndSerializedDemolishWall(builder).Value;
    }

    public override void Deserialize(IFlatbufferObject table)
    {
        if (table is not SerializedDemolishWall saved)
        {
            throw new ArgumentException("A wall demolition is read from a " + table?.GetType().Name + " table.", nameof(table));
        }

        Position = saved.Position.Deserialize();
        Rotation = saved.Rotation.Deserialize();
        Scale = saved.Scale.Deserialize();
        BuildingID = saved.BuildingId.Deserialize();
        Variation = saved.Variation.Deserialize();
        Score = saved.Score;
        ScoreRemoved = saved.ScoreRemoved;
        HadSpirit = saved.HadSpirit;
        SpiritCount = saved.SpiritCount;
        Path = default;
        for (int i = 0; i < saved.PathLength; i++)
        {
            Path.Add(saved.Path(i).Deserialize());
        }
    }
}
