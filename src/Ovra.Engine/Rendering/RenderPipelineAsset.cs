namespace Ovra.Engine.Rendering;

/// <summary>The pipeline settings of one quality level: which renderer data (features) its cameras use.</summary>
public sealed class RenderPipelineAsset
{
    public RenderPipelineAsset(string name, RendererData rendererData)
    {
        Name = name;
        RendererData = rendererData;
    }

    public string Name { get; set; }

    public RendererData RendererData { get; set; }

    /// <summary>Whether the post-processing volumes draw at this level.</summary>
    public bool PostProcessing { get; set; } = true;

    /// <summary>Whether cameras' anti-aliasing draws at this level.</summary>
    public bool AllowAntialiasing { get; set; } = true;

    /// <summary>Whether lights project their cookies (the cloud shadows) at this level.</summary>
    public bool LightCookies { get; set; } = true;
}
