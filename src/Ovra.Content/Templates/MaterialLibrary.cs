using Ovra.Engine.Rendering;

namespace Ovra.Content.Templates;

/// <summary>One shared material per shader, so templates and their copies batch together.</summary>
public sealed class MaterialLibrary
{
    /// <summary>Lit, flat, coloured by the mesh's vertex colours.</summary>
    public const string DEFAULT_SHADER = DefaultShaders.STANDARD;

    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public Material Get(string shader)
    {
        if (shader.Length == 0)
        {
            shader = DEFAULT_SHADER;
        }

        if (!_materials.TryGetValue(shader, out var material))
        {
            material = new Material(shader, shader);
            _materials.Add(shader, material);
        }

        return material;
    }
}
