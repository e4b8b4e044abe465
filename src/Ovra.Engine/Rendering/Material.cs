using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>A shader by name and its named properties. Renderers share a material unless given their own copy.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Vector4> _vectors = new();

    public Material(string shaderName, string name = "Material")
    {
        ShaderName = shaderName;
        Name = name;
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        ShaderName = source.ShaderName;
        Name = source.Name;
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in source._vectors)
        {
            _vectors[k] = v;
        }
    }

    public string Name { get; set; }

    public string ShaderName { get; set; }

    /// <summary>The main tint ("_Color").</summary>
    public Color Color
    {
        get => GetColor("_Color", Color.White);
        set => SetColor("_Color", value);
    }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name, Vector4 fallback = default) => _vectors.TryGetValue(name, out var v) ? v : fallback;

    public void SetColor(string name, Color value) => _vectors[name] = value.ToVector4();

    public Color GetColor(string name, Color fallback = default) => _vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : fallback;
}
