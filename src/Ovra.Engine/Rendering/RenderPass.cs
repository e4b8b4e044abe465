namespace Ovra.Engine.Rendering;

/// <summary>
/// Custom work in a camera's frame: enqueued for one frame (by a "camera begins rendering" handler or a renderer
/// feature), set up for the camera, then executed at its <see cref="RenderPassEvent"/>.
/// </summary>
public abstract class RenderPass
{
    public RenderPassEvent RenderPassEvent { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    public RenderPassInput Input { get; private set; }

    /// <summary>
    /// False for a pass after the post-processing that may read the picture before its anti-aliasing (a blur); such
    /// passes leave the anti-aliasing to the final copy, sparing a full-screen pass.
    /// </summary>
    public bool NeedsAntialiasedColor { get; set; } = true;

    public void ConfigureInput(RenderPassInput input) => Input = input;

    /// <summary>Before any pass of this camera executes: size targets to the camera.</summary>
    public virtual void OnCameraSetup(CameraFrame frame)
    {
    }

    /// <summary>Records commands and runs them with <see cref="RenderContext.ExecuteCommandBuffer"/>.</summary>
    public abstract void Execute(RenderContext context, CameraFrame frame);

    /// <summary>After the camera's frame.</summary>
    public virtual void OnCameraCleanup(CameraFrame frame)
    {
    }
}
