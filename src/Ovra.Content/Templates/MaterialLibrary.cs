using Ovra.Engine.Rendering;

namespace Ovra.Content.Templates;

/// <summary>One shared material per shader and sway, so templates and their copies batch together.</summary>
public sealed class MaterialLibrary
{
    /// <summary>Lit, flat, coloured by the mesh's vertex colours.</summary>
    public const string DEFAULT_SHADER = DefaultShaders.STANDARD;

    /// <summary>The mesh shaders' wind lean per unit of height; absent, nothing sways.</summary>
    public const string SWAY_STRENGTH = "_SwayStrength";

    private readonly Dictionary<(string Shader, float Sway), Material> _materials = new();

    /// <exception cref="ArgumentException">The sway is negative or not a number.</exception>
    public Material Get(string shader, float sway = 0f)
    {
        if (!(sway >= 0f) || !float.IsFinite(sway))
        {
            throw new ArgumentException($"A part's sway must be zero or more; it is {sway}.", nameof(sway));
        }

        if (shader.Length == 0)
        {
            shader = DEFAULT_SHADER;
        }

        if (!_materials.TryGetValue((shader, sway), out var material))
        {
            material = new Material(shader, sway == 0f ? shader : shader + " (Sway)");
            if (sway > 0f)
            {
                material.SetFloat(SWAY_STRENGTH, sway);
            }

            _materials.Add((shader, sway), material);
        }

        return material;
    }
}
