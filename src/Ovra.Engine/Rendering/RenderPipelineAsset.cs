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
}
