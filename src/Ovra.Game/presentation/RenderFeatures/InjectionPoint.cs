using Ovra.Engine.Rendering;

namespace Ovra.RenderFeature;

/// <summary>Where a full-screen feature runs in the camera's frame.</summary>
public enum InjectionPoint
{
    BeforeRenderingTransparents = RenderPassEvent.BeforeRenderingTransparents,
    BeforeRenderingPostProcessing = RenderPassEvent.BeforeRenderingPostProcessing,
    AfterRenderingPostProcessing = RenderPassEvent.AfterRenderingPostProcessing,
}
