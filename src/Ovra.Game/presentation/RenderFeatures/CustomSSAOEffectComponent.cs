using Ovra.Engine;
using Ovra.Engine.Rendering;

namespace Ovra.RenderFeature;

/// <summary>The colour ambient occlusion shades towards, read from the post-processing volume by the occlusion pass.</summary>
public sealed class CustomSSAOEffectComponent : VolumeComponent
{
    public Color Tint { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>Whether the tint differs from white; the pass runs either way.</summary>
    public bool IsActive()
    {
        float r = Tint.R - 1f;
        float g = Tint.G - 1f;
        float b = Tint.B - 1f;
        float a = Tint.A - 1f;
        return Active && ((r * r) + (g * g) + (b * b) + (a * a)) >= 1e-10f;
    }

    protected override string? ShaderName => null;

    protected override void WriteProperties(Material material)
    {
    }
}
