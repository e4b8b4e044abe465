using System.Numerics;
using Ovra.Engine.Rendering;

namespace Ovra.RenderFeature;

/// <summary>A photo filter of its own: the camera image through a colour matrix and a vignette, after post-processing.</summary>
public sealed class PhotoFilterRendererFeature : RendererFeature
{
    private Material? _material;
    private PhotoFilterPass? _pass;

    /// <summary>Rows of the colour matrix; each dots (r, g, b, 1).</summary>
    public Vector4 Row0 { get; set; } = new(1f, 0f, 0f, 0f);

    public Vector4 Row1 { get; set; } = new(0f, 1f, 0f, 0f);

    public Vector4 Row2 { get; set; } = new(0f, 0f, 1f, 0f);

    public float Vignette { get; set; }

    public Material? Material => _material;

    public override void Create()
    {
        _material = new Material(PostProcessShaders.PHOTO_FILTER, Name);
        _pass = new PhotoFilterPass(_material) { RenderPassEvent = RenderPassEvent.AfterRenderingPostProcessing };
    }

    public override void AddRenderPasses(CameraFrame frame)
    {
        if (frame.CameraType != CameraType.Game)
        {
            return;
        }

        _material!.SetVector("_FilterRow0", Row0);
        _material.SetVector("_FilterRow1", Row1);
        _material.SetVector("_FilterRow2", Row2);
        _material.SetFloat("_Vignette", Vignette);
        frame.EnqueuePass(_pass!);
    }
}
