using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;

namespace Ovra.Engine.Raylib.Shaders;

/// <summary>
/// The shaders the backend provides, compiled when the renderer starts. A material's shader name picks one; a name
/// the backend does not know falls back (the lit shader for meshes, a plain copy for blits) with one warning per name.
/// Every shader has one pass; a higher pass index draws that pass, also with one warning.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private static readonly ShaderDefinition[] Definitions =
    {
        new(DefaultShaders.STANDARD, ShaderKind.Mesh, "Mesh.vert", "Lit.frag", Cull: true, AlwaysBlend: false),
        new(DefaultShaders.UNLIT, ShaderKind.Mesh, "Mesh.vert", "Unlit.frag", Cull: true, AlwaysBlend: false),
        new(DefaultShaders.WATER, ShaderKind.Mesh, "Water.vert", "Water.frag", Cull: true, AlwaysBlend: false),
        new(DefaultShaders.UI, ShaderKind.Mesh, "Mesh.vert", "Ui.frag", Cull: false, AlwaysBlend: true),
        new(DefaultShaders.PARTICLE, ShaderKind.Mesh, "Mesh.vert", "Particle.frag", Cull: false, AlwaysBlend: true),
        new(DefaultShaders.BLIT, ShaderKind.FullScreen, "Blit.vert", "Blit.frag", Cull: false, AlwaysBlend: false),
        new(LiftGammaGain.SHADER_NAME, ShaderKind.FullScreen, "Blit.vert", "LiftGammaGain.frag", Cull: false, AlwaysBlend: false),
        new(DepthOfField.SHADER_NAME, ShaderKind.FullScreen, "Blit.vert", "DepthOfField.frag", Cull: false, AlwaysBlend: false),
    };

    private readonly Dictionary<string, GlShader> _shaders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedNames = new(StringComparer.Ordinal);
    private readonly HashSet<(string, int)> _warnedPasses = new();

    public ShaderLibrary()
    {
        try
        {
            foreach (var d in Definitions)
            {
                _shaders.Add(d.Name, new GlShader(d));
            }
        }
        catch
        {
            Dispose();
            throw;
        }

        Lit = _shaders[DefaultShaders.STANDARD];
        Copy = _shaders[DefaultShaders.BLIT];
    }

    public GlShader Lit { get; }

    public GlShader Copy { get; }

    public IEnumerable<GlShader> All => _shaders.Values;

    /// <summary>The shader for drawing a mesh with this material (null: the default lit material).</summary>
    public GlShader ForMesh(Material? material, int pass)
    {
        if (material == null)
        {
            return Lit;
        }

        if (_shaders.TryGetValue(material.ShaderName, out var shader) && shader.Definition.Kind == ShaderKind.Mesh)
        {
            CheckPass(shader, pass);
            return shader;
        }

        if (_warnedNames.Add(material.ShaderName))
        {
            Log.Warning($"Shader '{material.ShaderName}' (material '{material.Name}') is not available for meshes; drawing with '{DefaultShaders.STANDARD}'.");
        }

        return Lit;
    }

    /// <summary>The shader for a full-screen copy through this material (null: a plain copy).</summary>
    public GlShader ForBlit(Material? material, int pass)
    {
        if (material == null)
        {
            return Copy;
        }

        if (_shaders.TryGetValue(material.ShaderName, out var shader) && shader.Definition.Kind == ShaderKind.FullScreen)
        {
            CheckPass(shader, pass);
            return shader;
        }

        if (_warnedNames.Add(material.ShaderName))
        {
            Log.Warning($"Shader '{material.ShaderName}' (material '{material.Name}') is not available for full-screen copies; copying plainly.");
        }

        return Copy;
    }

    public void Dispose()
    {
        foreach (var s in _shaders.Values)
        {
            s.Dispose();
        }

        _shaders.Clear();
    }

    private void CheckPass(GlShader shader, int pass)
    {
        if (pass != 0 && _warnedPasses.Add((shader.Definition.Name, pass)))
        {
            Log.Warning($"Shader '{shader.Definition.Name}' has one pass; pass {pass} draws as pass 0.");
        }
    }
}
