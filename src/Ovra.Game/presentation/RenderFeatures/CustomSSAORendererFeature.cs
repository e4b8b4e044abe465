/*
 * Owns the occlusion material and the pass that draws with it. Create builds both; for game
 * cameras AddRenderPasses then queues the pass and SetupRenderPasses declares its inputs. Both
 * methods use the pass without a null check, so Create has to come first, and again after Dispose.
 */
using Ovra.Engine.Rendering;

namespace Ovra.RenderFeature;

/// <summary>Ambient occlusion from the camera depth at half size, shaded towards the volume's tint, for game cameras.</summary>
public sealed class CustomSSAORendererFeature : RendererFeature
{
    private Material? _customSSAOMaterial;
    private CustomSSAOPass? _customSSAOPass;

    public string CustomSSAOShader { get; set; } = PostProcessShaders.AMBIENT_OCCLUSION;

    public CustomSSAOPass? Pass => _customSSAOPass;

    public override void Create()
    {
        _customSSAOMaterial = new Material(CustomSSAOShader, "CustomSSAO");
        _customSSAOPass = new CustomSSAOPass(_customSSAOMaterial);
    }

    public override void AddRenderPasses(CameraFrame frame)
    {
        if (frame.CameraType == CameraType.Game)
        {
            frame.EnqueuePass(_customSSAOPass!);
        }
    }

    public override void SetupRenderPasses(CameraFrame frame)
    {
        if (frame.CameraType == CameraType.Game)
        {
            // Adds depth to the colour input declared in the pass's constructor, because the first
            // blit reads the depth target.
            _customSSAOPass!.ConfigureInput(RenderPassInput.Color | RenderPassInput.Depth);
        }
    }

    protected override void Dispose(bool disposing)
    {
        _customSSAOPass?.Release();
        _customSSAOPass = null;
        _customSSAOMaterial = null;
    }
}
