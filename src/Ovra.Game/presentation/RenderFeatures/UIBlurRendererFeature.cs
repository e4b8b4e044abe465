using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.UI;

namespace Ovra.RenderFeature;

/// <summary>
/// Publishes a Kawase-blurred, downsampled copy of the camera image for frosted interface backgrounds, in the frames
/// in which the interface shows one.
/// </summary>
public sealed class UIBlurRendererFeature : RendererFeature
{
    private UIBlurPass? _UIBlurPass;
    private UIBlurPass.PassData? _passData;
    private bool _requiresColor;

    public Material? passMaterial { get; set; }

    public int PassIndex { get; set; }

    public InjectionPoint RendererInjectionPoint { get; set; } = InjectionPoint.AfterRenderingPostProcessing;

    public float Intensity { get; set; } = 1f;

    public float Downsample { get; set; } = 2f;

    public float Scale { get; set; } = 0.5f;

    public int Iterations { get; set; } = 6;

    public RenderPassInput Requirements { get; set; } = RenderPassInput.Color;

    public UIBlurPass? Pass => _UIBlurPass;

    public override void Create()
    {
        // A blurred backdrop looks the same from the picture before its anti-aliasing.
        _UIBlurPass = new UIBlurPass { RenderPassEvent = (RenderPassEvent)RendererInjectionPoint, NeedsAntialiasedColor = false };
        _requiresColor = (Requirements & RenderPassInput.Color) != 0;
        RenderPassInput input = (int)RendererInjectionPoint > (int)InjectionPoint.BeforeRenderingTransparents ? Requirements & ~RenderPassInput.Color : Requirements;
        _UIBlurPass.ConfigureInput(input);
        _passData = new UIBlurPass.PassData();
    }

    public override void AddRenderPasses(CameraFrame frame)
    {
        if (passMaterial == null)
        {
            Log.Warning($"Missing effect Material. {nameof(UIBlurRendererFeature)}");
            return;
        }

        // Only backdrops read the blur; while none is shown the frame is spared it.
        if (!UiSystem.BackdropShown)
        {
            return;
        }

        UIBlurPass.PassData data = _passData!;
        data.EffectMaterial = passMaterial;
        data.PassIndex = PassIndex;
        data.RequiresColor = _requiresColor;
        data.Intensity = Intensity;
        data.Scale = Scale;
        data.Iterations = Iterations;
        _UIBlurPass!.Setup(data, Downsample, frame);
        frame.EnqueuePass(_UIBlurPass);
    }

    protected override void Dispose(bool disposing) => _UIBlurPass?.Release();
}
