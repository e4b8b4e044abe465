using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>Colour grading by lift, gamma and gain; only the gamma term is set by the game. (0,0,0,0) is neutral.</summary>
public sealed class LiftGammaGain : VolumeComponent
{
    public const string SHADER_NAME = "Hidden/PostProcess/LiftGammaGain";

    /// <summary>The shader value of the gamma shift; the anti-aliasing reads it too, to grade in its own pass.</summary>
    public const string GAMMA = "_Gamma";

    /// <summary>While false the gamma value is ignored and the effect is neutral.</summary>
    public bool GammaOverride { get; set; }

    /// <summary>Per channel and overall shift of the midtones, each in -1..1.</summary>
    public Vector4 Gamma { get; set; }

    protected override string ShaderName => SHADER_NAME;

    public override bool IsNeutral => !GammaOverride || Gamma == Vector4.Zero;

    protected override void WriteProperties(Material material)
    {
        material.SetVector(GAMMA, GammaOverride ? Gamma : Vector4.Zero);
    }
}
