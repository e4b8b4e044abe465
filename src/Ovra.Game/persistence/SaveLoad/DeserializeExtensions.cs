/*
 * Copies the fields of nullable save structs, in order, into engine values, so callers need no
 * null check of their own.
 */
using System.Numerics;
using Ovra.Core.AssetManagement;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Core.Spatial;
using Ovra.Engine;

namespace Ovra.Core.SaveLoad;

/// <summary>Reads save-file structs back as in-game values; an absent struct reads as zeros.</summary>
public static class DeserializeExtensions
{
    public static Vector2Int Deserialize(this SerializedInt2? value) =>
        value is { } v ? new Vector2Int(v.X, v.Y) : default;

    public static Vector2 Deserialize(this SerializedFloat2? value) =>
        value is { } v ? new Vector2(v.X, v.Y) : Vector2.Zero;

    public static Vector3 Deserialize(this SerializedFloat3? value) =>
        value is { } v ? new Vector3(v.X, v.Y, v.Z) : Vector3.Zero;

    /// <summary>
    /// An absent rotation gives (0, 0, 0, 0), which is not the identity (0, 0, 0, 1).
    /// </summary>
    public static Quaternion Deserialize(this SerializedQuaternion? value) =>
        value is { } v ? new Quaternion(v.X, v.Y, v.Z, v.W) : default;

    public static Color Deserialize(this SerializedColor? value) =>
        value is { } v ? new Color(v.R, v.G, v.B, v.A) : Color.Clear;

    /// <summary>
    /// Here v is the unwrapped struct, so the call binds to the non-nullable overload below and
    /// does not recurse.
    /// </summary>
    public static AssetGuid Deserialize(this SerializedAssetGuid? value) =>
        value is { } v ? v.Deserialize() : default;

    public static AssetGuid Deserialize(this SerializedAssetGuid value) => new(value.A, value.B);
}
