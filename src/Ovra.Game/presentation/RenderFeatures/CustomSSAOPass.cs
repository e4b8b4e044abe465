/*
 * Darkens the camera image by occlusion in two blits that share one material. OnCameraSetup sizes
 * the occlusion target from the camera's descriptor; Execute fills that target with shader pass 0,
 * publishes it under a global name and draws it onto the image with pass 1. The target is kept
 * from frame to frame until Release.
 */
using Ovra.Engine;
using Ovra.Engine.Rendering;

namespace Ovra.RenderFeature;

/// <summary>
/// Before transparent objects: occlusion from the depth into a half-size target, then the camera image darkened
/// by it towards the tint of the volume's <see cref="CustomSSAOEffectComponent"/> (white without one), multiplied
/// into the image in place, so no full-size copy is needed.
/// </summary>
public sealed class CustomSSAOPass : RenderPass
{
    public const string PASS_NAME = "Custom Post Process Effects";
    public const string OCCLUSION_TEXTURE = "_SSAOTexture";
    public const string AO_COLOR = "_AOColor";

    private readonly Material _customSSAOMaterial;
    private RenderTexture? _occlusion;

    public CustomSSAOPass(Material ssaoMaterial)
    {
        _customSSAOMaterial = ssaoMaterial;
        RenderPassEvent = RenderPassEvent.BeforeRenderingTransparents;
        ConfigureInput(RenderPassInput.Color);
    }

    public RenderTexture? Occlusion => _occlusion;

    public override void OnCameraSetup(CameraFrame frame)
    {
        RenderTextureDescriptor full = frame.Descriptor;
        full.DepthBufferBits = 0;
        RenderTextureDescriptor half = full;
        // Integer division rounds down, so 1921 pixels become 960; the lower bound of 1 keeps a
        // one-pixel image from asking for a target of size zero.
        half.Width = Math.Max(1, full.Width / 2);
        half.Height = Math.Max(1, full.Height / 2);
        RenderTexture.ReAllocateIfNeeded(ref _occlusion, half, FilterMode.Bilinear, WrapMode.Clamp, OCCLUSION_TEXTURE);
    }

    public override void Execute(RenderContext context, CameraFrame frame)
    {
        if (_occlusion == null)
        {
            return;
        }

        Color tint = FindTint();
        CommandBuffer cmd = CommandBufferPool.Get(PASS_NAME);
        cmd.Blit(frame.DepthTarget, _occlusion, _customSSAOMaterial, 0);
        // Recorded after the first blit, so whatever samples the global name from here on gets
        // this frame's occlusion.
        cmd.SetGlobalTexture(OCCLUSION_TEXTURE, _occlusion);
        _customSSAOMaterial.SetColor(AO_COLOR, tint);
        cmd.Blit(_occlusion, frame.ColorTarget, _customSSAOMaterial, 1);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }

    /// <summary>
    /// Clearing the field lets Execute return early until OnCameraSetup allocates a new target.
    /// </summary>
    internal void Release()
    {
        _occlusion?.Dispose();
        _occlusion = null;
    }

    private static Color FindTint()
    {
        IReadOnlyList<PostProcessVolume> volumes = RenderRegistry.Volumes;
        // The first volume with an active effect decides and tints are not blended; an active
        // effect left white still ends the search.
        for (int i = 0; i < volumes.Count; i++)
        {
            if (volumes[i].Profile.TryGet(out CustomSSAOEffectComponent effect) && effect.Active)
            {
                return effect.Tint;
            }
        }

        return new Color(1f, 1f, 1f, 1f);
    }
}
