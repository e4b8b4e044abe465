namespace Ovra.Engine.Rendering;

/// <summary>Names of the full-screen shaders of the blur, ghost, ambient-occlusion, anti-aliasing and photo-filter passes.</summary>
public static class PostProcessShaders
{
    /// <summary>One Kawase step of "_KawaseOffset" pixels.</summary>
    public const string KAWASE_BLUR = "Hidden/UIBlur";

    /// <summary>Mixes "_MainTex" with the previous result "_BlitTex" by "_GhostDecay".</summary>
    public const string GHOST = "Hidden/Ghost";

    /// <summary>Pass 0: occlusion from the camera depth (written at reduced size); pass 1: the image darkened by "_SSAOTexture" towards "_AOColor".</summary>
    public const string AMBIENT_OCCLUSION = "Hidden/CustomSSAO";

    /// <summary>Fast approximate anti-aliasing; "_FxaaSpan" is the edge search reach in pixels.</summary>
    public const string FXAA = "Hidden/PostProcess/FXAA";

    /// <summary>A colour matrix ("_FilterRow0..2") and a vignette ("_Vignette").</summary>
    public const string PHOTO_FILTER = "Hidden/PhotoFilter";
}
