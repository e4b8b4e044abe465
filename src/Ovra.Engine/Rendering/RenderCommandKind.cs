/*
 * Tells RenderPipeline.Execute which backend call or shader global a RenderCommand stands for;
 * unlisted values throw.
 */
namespace Ovra.Engine.Rendering;

public enum RenderCommandKind
{
    SetRenderTarget = 0,
    Clear = 1,
    DrawRenderer = 2,
    DrawRenderers = 3,
    Blit = 4,
    Copy = 5,
    SetGlobalFloat = 6,
    SetGlobalVector = 7,
    SetGlobalMatrix = 8,
    SetGlobalTexture = 9,
    RequestReadback = 10,
}
