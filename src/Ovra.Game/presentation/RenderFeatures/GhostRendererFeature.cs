/*
 * Passes the filter's settings to a GhostPass and queues it for the camera; without a material it
 * warns and queues nothing. Create has to run before AddRenderPasses, which uses the pass
 * unchecked. The pass owns the targets and the history, so ResetFilter and Dispose simply forward
 * to it.
 */
using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;

namespace Ovra.RenderFeature;

/// <summary>The ghost-trail photo filter: each frame mixes the camera image with the previous result.</summary>
public sealed class GhostRendererFeature : RendererFeature, IFilter
{
    private GhostPass? _GhostPass;

    public Material? passMaterial { get; set; }

    public InjectionPoint RendererInjectionPoint { get; set; } = InjectionPoint.AfterRenderingPostProcessing;

    public float Decay { get; set; } = 5f;

    public float StepSize { get; set; } = 0.1f;

    public Vector2 NoiseScale { get; set; } = new(1f, 2f);

    public GhostPass? Pass => _GhostPass;

    /// <summary>
    /// The injection point is read here alone, so a later change takes effect with the next Create.
    /// </summary>
    public override void Create() => _GhostPass = new GhostPass { RenderPassEvent = (RenderPassEvent)RendererInjectionPoint };

    public override void AddRenderPasses(CameraFrame frame)
    {
        if (passMaterial == null)
        {
            Log.Warning($"Missing effect Material. {nameof(GhostRendererFeature)}");
            return;
        }

        // Decay and step size are given in hundredths: the defaults 5 and 0.1 arrive as 0.05 and
        // 0.001.
        _GhostPass!.Setup(passMaterial, Decay / 100f, StepSize / 100f, NoiseScale, frame);
        frame.EnqueuePass(_GhostPass);
    }

    public void ResetFilter() => _GhostPass?.ResetHistory();

    protected override void Dispose(bool disposing) => _GhostPass?.Release();
}
