namespace Ovra.Engine.Rendering;

/// <summary>
/// The headless renderer: runs the whole frame graph (handlers, features, culling, passes, read-backs) against the
/// headless backend and counts what it did, drawing nothing.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    public NullRenderer()
    {
        RenderPipeline.Backend = Backend;
    }

    public NullRenderBackend Backend { get; } = new();

    public int FramesRendered { get; private set; }

    /// <summary>Draws made in the last frame, over all cameras.</summary>
    public int LastDrawCount { get; private set; }

    public RenderStats LastStats { get; private set; }

    public void Render()
    {
        Backend.ClearRecords();
        RenderPipeline.Render(Backend);
        LastStats = RenderPipeline.LastFrameStats;
        LastDrawCount = LastStats.Draws;
        FramesRendered++;
    }
}
