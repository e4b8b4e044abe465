/*
 * Compiles a fixed table of shader definitions into programs keyed by name and pass, then answers
 * which program to draw with. ForMesh, ForBlit and ForInterface each ask TryGet for a program of
 * the kind they can draw, and fall back in their own way when it finds none. TryGet itself handles
 * a missing pass by using pass 0. Two sets remember what has been warned about, so a lookup
 * repeated for every draw does not flood the log. The library owns its programs and frees them in
 * Dispose.
 */
using System.Diagnostics.CodeAnalysis;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;

namespace Ovra.Engine.Raylib.Shaders;

/// <summary>
/// The shaders the backend provides, compiled when the renderer starts. A material's shader name picks one; a name
/// the backend does not know falls back (the lit shader for meshes, a plain copy for blits) with one warning per name.
/// A shader's passes are programs of their own; a pass index the shader lacks draws pass 0, also with one warning.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    /// <summary>
    /// Name and pass together must be unique, because the constructor's Add throws on a repeat. A
    /// shader with several passes needs a pass 0, since that is what a missing pass falls back to.
    /// </summary>
    private static readonly ShaderDefinition[] Definitions =
    {
        new(DefaultShaders.STANDARD, ShaderKind.Mesh, "Mesh.vert", "Lit.frag", Cull: true, AlwaysBlend: false),
        new(DefaultShaders.UNLIT, ShaderKind.Mesh, "Mesh.vert", "Unlit.frag", Cull: true, AlwaysBlend: false),
        new(DefaultShaders.WATER, ShaderKind.Mesh, "Water.vert", "Water.frag", Cull: true, AlwaysBlend: false),
        new(DefaultShaders.UI, ShaderKind.Mesh, "Mesh.vert", "Ui.frag", Cull: false, AlwaysBlend: true),
        new(DefaultShaders.PARTICLE, ShaderKind.Mesh, "Mesh.vert", "Particle.frag", Cull: false, AlwaysBlend: true),
        new(DefaultShaders.VIEW_RAY, ShaderKind.Mesh, "ViewRay.vert", "ViewRay.frag", Cull: false, AlwaysBlend: true),
        new(DefaultShaders.BLIT, ShaderKind.FullScreen, "Blit.vert", "Blit.frag", Cull: false, AlwaysBlend: false),
        new(LiftGammaGain.SHADER_NAME, ShaderKind.FullScreen, "Blit.vert", "LiftGammaGain.frag", Cull: false, AlwaysBlend: false),
        new(DepthOfField.SHADER_NAME, ShaderKind.FullScreen, "Blit.vert", "DepthOfField.frag", Cull: false, AlwaysBlend: false),
        new(DefaultShaders.OUTLINE, ShaderKind.FullScreen, "Blit.vert", "OutlineSilhouette.frag", Cull: false, AlwaysBlend: false),
        new(DefaultShaders.OUTLINE, ShaderKind.FullScreen, "Blit.vert", "OutlineSilhouetteWide.frag", Cull: false, AlwaysBlend: false, Pass: 1),
        new(DefaultShaders.OUTLINE, ShaderKind.FullScreen, "Blit.vert", "OutlineComposite.frag", Cull: false, AlwaysBlend: true, Pass: 2),
        new(PostProcessShaders.KAWASE_BLUR, ShaderKind.FullScreen, "Blit.vert", "KawaseBlur.frag", Cull: false, AlwaysBlend: false),
        new(PostProcessShaders.GHOST, ShaderKind.FullScreen, "Blit.vert", "Ghost.frag", Cull: false, AlwaysBlend: false),
        new(PostProcessShaders.AMBIENT_OCCLUSION, ShaderKind.FullScreen, "Blit.vert", "AmbientOcclusion.frag", Cull: false, AlwaysBlend: false),
        new(PostProcessShaders.AMBIENT_OCCLUSION, ShaderKind.FullScreen, "Blit.vert", "AmbientOcclusionComposite.frag", Cull: false, AlwaysBlend: false, Pass: 1, Multiply: true),
        new(PostProcessShaders.FXAA, ShaderKind.FullScreen, "Blit.vert", "Fxaa.frag", Cull: false, AlwaysBlend: false),
        new(PostProcessShaders.PHOTO_FILTER, ShaderKind.FullScreen, "Blit.vert", "PhotoFilter.frag", Cull: false, AlwaysBlend: false),
        new(DefaultShaders.UI_BACKDROP, ShaderKind.Interface, "Interface.vert", "UiBackdrop.frag", Cull: false, AlwaysBlend: true),
    };

    private readonly Dictionary<(string Name, int Pass), GlShader> _shaders = new();
    /// <summary>
    /// Shared by the three lookups: a name one of them has warned about stays silent in the others.
    /// </summary>
    private readonly HashSet<string> _warnedNames = new(StringComparer.Ordinal);
    private readonly HashSet<(string, int)> _warnedPasses = new();

    public ShaderLibrary()
    {
        try
        {
            foreach (var d in Definitions)
            {
                _shaders.Add((d.Name, d.Pass), new GlShader(d));
            }
        }
        catch
        {
            // When a program fails to compile, no caller receives the instance to dispose it, so
            // the ones already built are freed here before the exception goes on.
            Dispose();
            throw;
        }

        // Looked up only after the loop has filled the dictionary; removing either table entry
        // would make the constructor throw.
        Lit = _shaders[(DefaultShaders.STANDARD, 0)];
        Copy = _shaders[(DefaultShaders.BLIT, 0)];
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

        // Fails only for an unknown name or a shader of another kind; a missing pass has already
        // been replaced by pass 0.
        if (TryGet(material.ShaderName, pass, ShaderKind.Mesh, out var shader))
        {
            return shader;
        }

        // Add returns true only the first time a name goes in, which limits the warning to one.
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

        if (TryGet(material.ShaderName, pass, ShaderKind.FullScreen, out var shader))
        {
            return shader;
        }

        if (_warnedNames.Add(material.ShaderName))
        {
            Log.Warning($"Shader '{material.ShaderName}' (material '{material.Name}') is not available for full-screen copies; copying plainly.");
        }

        return Copy;
    }

    /// <summary>The shader for interface quads with this material, or null for raylib's own (a name it lacks warns once).</summary>
    public GlShader? ForInterface(Material material)
    {
        // Interface shaders are looked up at pass 0 only.
        if (TryGet(material.ShaderName, 0, ShaderKind.Interface, out var shader))
        {
            return shader;
        }

        if (_warnedNames.Add(material.ShaderName))
        {
            Log.Warning($"Shader '{material.ShaderName}' (material '{material.Name}') is not available for the interface; drawing with the plain interface shader.");
        }

        // Unlike the other two lookups there is no substitute program: the caller must handle null
        // by keeping raylib's own shader.
        return null;
    }

    public void Dispose()
    {
        foreach (var s in _shaders.Values)
        {
            s.Dispose();
        }

        // Clearing lets a second Dispose pass harmlessly. Lit and Copy still point at disposed
        // programs afterwards and must not be drawn with.
        _shaders.Clear();
    }

    /// <summary>
    /// On false the out value may still hold a shader of the wrong kind, so callers must go by the
    /// result and not by a null test.
    /// </summary>
    private bool TryGet(string name, int pass, ShaderKind kind, [NotNullWhen(true)] out GlShader? shader)
    {
        if (_shaders.TryGetValue((name, pass), out shader))
        {
            // An exact match of the wrong kind fails at once, without trying pass 0.
            return shader.Definition.Kind == kind;
        }

        // Asking for pass 5 of the outline shader misses the exact key, finds pass 0 and accepts
        // it for a blit; for a mesh the kind differs, so the lookup fails.
        if (!_shaders.TryGetValue((name, 0), out shader) || shader.Definition.Kind != kind)
        {
            return false;
        }

        // Comes after the kind check, so a shader of the wrong kind gets only the caller's
        // warning.
        if (_warnedPasses.Add((name, pass)))
        {
            Log.Warning($"Shader '{name}' has no pass {pass}; drawing pass 0.");
        }

        return true;
    }
}
