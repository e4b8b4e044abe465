namespace Ovra.Engine.Rendering;

/// <summary>An ordered set of renderer features, one per quality level's pipeline.</summary>
public sealed class RendererData : IDisposable
{
    public RendererData(string name = "RendererData") => Name = name;

    public string Name { get; set; }

    public List<RendererFeature> Features { get; } = new();

    public void Dispose()
    {
        foreach (var f in Features)
        {
            f.Dispose();
        }
    }
}
