using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>Colour grading by lift, gamma and gain; only the gamma term is set by the game. (0,0,0,0) is neutral.</summary>
public sealed class LiftGammaGain : VolumeComponent
{
    public const string SHADER_NAME = "Hidden/PostProcess/LiftGammaGain";

    /// <summary>While false the gamma value is ignored and the effect is neutral.</summary>
    public bool GammaOverride { get; set; }

    /// <summary>Per channel and overall shift of the midtones, each in -1..1.</summary>
    public Vector4 Gamma { get; set; }

    protected override string ShaderName => SHADER_NAME;

    protected override void WriteProperties(Material material)
    {
        material.SetVector("_Gamma", GammaOverride ? Gamma : Vector4.Zero);
    }
}
