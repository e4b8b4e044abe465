namespace Ovra.Engine.Rendering;

/// <summary>Where in a camera's frame a pass runs; passes at the same point run in the order they were enqueued.</summary>
public enum RenderPassEvent
{
    BeforeRendering = 0,
    BeforeRenderingOpaques = 250,
    AfterRenderingOpaques = 300,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRenderingPostProcessing = 600,

    /// <summary>After the final copy to the camera's target (the screen or its texture).</summary>
    AfterRendering = 1000,
}
