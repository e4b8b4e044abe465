namespace Ovra.Engine.Rendering;

/// <summary>Handed to executing passes: runs their command buffers through the backend, in order, at once.</summary>
public sealed class RenderContext
{
    internal RenderContext()
    {
    }

    /// <summary>The camera being drawn; null for work outside any camera.</summary>
    public CameraFrame? Frame { get; internal set; }

    public void ExecuteCommandBuffer(CommandBuffer buffer) => RenderPipeline.Execute(buffer, Frame);
}
