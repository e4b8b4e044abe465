/*
 * Stores shader properties in four dictionaries, one for each kind of value, keyed by property
 * name. Setters add or overwrite an entry, and getters answer a missing name with a fallback, null
 * or the identity matrix. Colours live in the vector table, so a colour and a vector set under one
 * name are the same entry. The read-only dictionaries are live views of these tables and show
 * later changes.
 */
using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>
/// A shader by name and its named properties. Renderers share a material unless given their own copy
/// (<see cref="Renderer.GetInstanceMaterial"/>). The shader's passes are addressed by index when drawing.
/// </summary>
public sealed class Material
{
    /// <summary>Materials with a queue at or above this draw after the opaques, back to front.</summary>
    public const int TRANSPARENT_QUEUE = 2500;

    /// <summary>
    /// Lies below TRANSPARENT_QUEUE, so a new material counts as opaque until its queue is raised.
    /// </summary>
    public const int OPAQUE_QUEUE = 2000;

    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly Dictionary<string, Texture?> _textures = new();
    private readonly Dictionary<string, Matrix4x4> _matrices = new();

    public Material(string shaderName, string name = "Material")
    {
        ShaderName = shaderName;
        Name = name;
    }

    /// <summary>A copy with the same shader, queue and property values.</summary>
    public Material(Material source)
    {
        ShaderName = source.ShaderName;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        // Entries are copied into this material's own dictionaries, so later property changes on
        // either side leave the other alone; the texture objects stay shared.
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in source._vectors)
        {
            _vectors[k] = v;
        }

        foreach (var (k, v) in source._textures)
        {
            _textures[k] = v;
        }

        foreach (var (k, v) in source._matrices)
        {
            _matrices[k] = v;
        }
    }

    public string Name { get; set; }

    public string ShaderName { get; set; }

    public int RenderQueue { get; set; } = OPAQUE_QUEUE;

    /// <summary>
    /// Derived from the queue at each read, so moving RenderQueue from 2000 to 2500 is enough to
    /// switch it.
    /// </summary>
    public bool IsTransparent => RenderQueue >= TRANSPARENT_QUEUE;

    /// <summary>The main tint ("_Color").</summary>
    public Color Color
    {
        // White is only the answer for an unset tint; reading it stores nothing, so HasProperty
        // still reports "_Color" as absent.
        get => GetColor("_Color", Color.White);
        set => SetColor("_Color", value);
    }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    public IReadOnlyDictionary<string, Matrix4x4> Matrices => _matrices;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>
    /// Tests for the key, not the value: a texture set to null counts as present, although
    /// GetTexture returns null either way.
    /// </summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name) || _matrices.ContainsKey(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name, Vector4 fallback = default) => _vectors.TryGetValue(name, out var v) ? v : fallback;

    public void SetColor(string name, Color value) => _vectors[name] = value.ToVector4();

    public Color GetColor(string name, Color fallback = default) => _vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : fallback;

    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;

    /// <summary>
    /// Falls back to the identity because a default Matrix4x4 is all zeros and would collapse
    /// whatever it transforms.
    /// </summary>
    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var v) ? v : Matrix4x4.Identity;
}
