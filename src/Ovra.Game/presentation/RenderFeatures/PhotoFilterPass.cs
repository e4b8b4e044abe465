/*
 * Filters the camera image in place with the material given at construction.
 */
using Ovra.Engine.Rendering;

namespace Ovra.RenderFeature;

/// <summary>The camera image through a filter material, by way of a temporary copy.</summary>
public sealed class PhotoFilterPass : RenderPass
{
    private readonly Material _material;

    public PhotoFilterPass(Material material)
    {
        _material = material;
        ConfigureInput(RenderPassInput.Color);
    }

    public override void Execute(RenderContext context, CameraFrame frame)
    {
        CommandBuffer cmd = CommandBufferPool.Get("Photo Filter");
        // The blit writes to the camera target, so it needs a separate texture to read the
        // unfiltered image from.
        RenderTexture copy = RenderTexture.GetTemporary(frame.Descriptor);
        cmd.Copy(frame.ColorTarget, copy);
        cmd.Blit(copy, frame.ColorTarget, _material);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
        // Handed back after the commands that use it have been executed.
        RenderTexture.ReleaseTemporary(copy);
    }
}
