using System.Numerics;
using Google.FlatBuffers;
using Ovra.Core.AssetManagement;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Core.Spatial;
using Ovra.Engine;

namespace Ovra.Core.SaveLoad;

/// <summary>
/// Writes in-game values as save-file structs. Call each while the table that holds the field is open,
/// right before that table's Add of the field.
/// </summary>
public static class SerializeExtensions
{
    public static Offset<SerializedInt2> Serialize(this Vector2Int value, FlatBufferBuilder builder) =>
        SerializedInt2.CreateSerializedInt2(builder, value.X, value.Y);

    public static Offset<SerializedFloat2> Serialize(this Vector2 value, FlatBufferBuilder builder) =>
        SerializedFloat2.CreateSerializedFloat2(builder, value.X, value.Y);

    public static Offset<SerializedFloat3> Serialize(this Vector3 value, FlatBufferBuilder builder) =>
        SerializedFloat3.CreateSerializedFloat3(builder, value.X, value.Y, value.Z);

    public static Offset<SerializedQuaternion> Serialize(this Quaternion value, FlatBufferBuilder builder) =>
        SerializedQuaternion.CreateSerializedQuaternion(builder, value.X, value.Y, value.Z, value.W);

    public static Offset<SerializedColor> Serialize(this Color value, FlatBufferBuilder builder) =>
        SerializedColor.CreateSerializedColor(builder, value.R, value.G, value.B, value.A);

    public static Offset<SerializedAssetGuid> Serialize(this AssetGuid value, FlatBufferBuilder builder) =>
        SerializedAssetGuid.CreateSerializedAssetGuid(builder, value.A, value.B);

    public static Offset<SerializedAssetGuid> Serialize<T>(this Guid<T> value, FlatBufferBuilder builder) =>
        ((AssetGuid)value).Serialize(builder);

    /// <summary>A struct vector of the values, standing in the file in reverse enumeration order; 0 when there are none.</summary>
    public static VectorOffset Serialize(this IReadOnlyCollection<Vector3>? values, FlatBufferBuilder builder)
    {
        if (values is null || values.Count == 0)
        {
            return default;
        }

        SerializedStructsVectorHelper.StartSerializedFloat3Vector(builder, values.Count);
        foreach (Vector3 value in values)
        {
            value.Serialize(builder);
        }

        return builder.EndVector();
    }

    /// <summary>A struct vector of the values, standing in the file in reverse enumeration order; 0 when there are none.</summary>
    public static VectorOffset Serialize(this IReadOnlyCollection<Vector2Int>? values, FlatBufferBuilder builder)
    {
        if (values is null || values.Count == 0)
        {
            return default;
        }

        SerializedStructsVectorHelper.StartSerializedInt2Vector(builder, values.Count);
        foreach (Vector2Int value in values)
        {
            value.Serialize(builder);
        }

        return builder.EndVector();
    }

    /// <summary>A struct vector of the ids, standing in the file in reverse enumeration order; 0 when there are none.</summary>
    public static VectorOffset Serialize(this IReadOnlyCollection<AssetGuid>? values, FlatBufferBuilder builder)
    {
        if (values is null || values.Count == 0)
        {
            return default;
        }

        SerializedStructsVectorHelper.StartSerializedAssetGuidVector(builder, values.Count);
        foreach (AssetGuid value in values)
        {
            value.Serialize(builder);
        }

        return builder.EndVector();
    }
}
