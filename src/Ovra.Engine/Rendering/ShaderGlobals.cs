/*
 * Holds process-wide shader values in four static dictionaries, one each for floats, vectors,
 * matrices and textures. Setters overwrite, plain getters substitute a fallback for a missing
 * name, and the TryGet methods report whether the name was set. The tables are independent, so one
 * name can hold a float and a matrix at once. Access is not locked.
 */
using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>Global shader values by name, read by every material that does not set its own.</summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, float> Floats = new();
    private static readonly Dictionary<string, Vector4> Vectors = new();
    private static readonly Dictionary<string, Matrix4x4> Matrices = new();
    private static readonly Dictionary<string, Texture?> Textures = new();

    public static void SetFloat(string name, float value) => Floats[name] = value;

    public static float GetFloat(string name, float fallback = 0f) => Floats.TryGetValue(name, out var v) ? v : fallback;

    public static void SetVector(string name, Vector4 value) => Vectors[name] = value;

    public static Vector4 GetVector(string name, Vector4 fallback = default) => Vectors.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>
    /// Colours live in the vector table, so SetColor and SetVector with the same name overwrite
    /// each other, and GetVector can read a colour back.
    /// </summary>
    public static void SetColor(string name, Color value) => Vectors[name] = value.ToVector4();

    public static Color GetColor(string name, Color fallback = default) => Vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : fallback;

    public static void SetMatrix(string name, Matrix4x4 value) => Matrices[name] = value;

    /// <summary>
    /// A missing name yields identity, which leaves points unchanged; TryGetMatrix instead outputs
    /// an all-zero matrix when it returns false.
    /// </summary>
    public static Matrix4x4 GetMatrix(string name) => Matrices.TryGetValue(name, out var v) ? v : Matrix4x4.Identity;

    public static void SetTexture(string name, Texture? value) => Textures[name] = value;

    /// <summary>
    /// Null means either never set or set to null; TryGetTexture tells them apart by returning true
    /// for a stored null.
    /// </summary>
    public static Texture? GetTexture(string name) => Textures.TryGetValue(name, out var v) ? v : null;

    public static bool TryGetFloat(string name, out float value) => Floats.TryGetValue(name, out value);

    public static bool TryGetVector(string name, out Vector4 value) => Vectors.TryGetValue(name, out value);

    public static bool TryGetMatrix(string name, out Matrix4x4 value) => Matrices.TryGetValue(name, out value);

    public static bool TryGetTexture(string name, out Texture? value) => Textures.TryGetValue(name, out value);

    internal static void Clear()
    {
        Floats.Clear();
        Vectors.Clear();
        Matrices.Clear();
        Textures.Clear();
    }
}
