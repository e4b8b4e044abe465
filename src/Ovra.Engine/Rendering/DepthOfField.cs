namespace Ovra.Engine.Rendering;

/// <summary>Blurs what lies away from the focus distance, reading the camera depth.</summary>
public sealed class DepthOfField : VolumeComponent
{
    public const string SHADER_NAME = "Hidden/PostProcess/DepthOfField";

    public DepthOfField() => Active = false;

    /// <summary>Distance from the camera that stays sharp.</summary>
    public float FocusDistance { get; set; } = 10f;

    public float FocalLength { get; set; } = 50f;

    public float Aperture { get; set; } = 5.6f;

    protected override string ShaderName => SHADER_NAME;

    protected override void WriteProperties(Material material)
    {
        material.SetFloat("_FocusDistance", FocusDistance);
        material.SetFloat("_FocalLength", FocalLength);
        material.SetFloat("_Aperture", Aperture);
    }
}
