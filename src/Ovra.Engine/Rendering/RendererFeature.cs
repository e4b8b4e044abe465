namespace Ovra.Engine.Rendering;

/// <summary>
/// A named, switchable producer of passes, authored into a <see cref="RendererData"/>: created once before its first
/// frame, asked every camera frame to add its passes while active, disposed with its renderer data.
/// </summary>
public abstract class RendererFeature : IDisposable
{
    public string Name { get; set; } = string.Empty;

    public bool IsActive { get; private set; } = true;

    internal bool IsCreated { get; private set; }

    public void SetActive(bool active) => IsActive = active;

    public abstract void Create();

    public abstract void AddRenderPasses(CameraFrame frame);

    /// <summary>After every feature added its passes: hand the passes the camera's targets.</summary>
    public virtual void SetupRenderPasses(CameraFrame frame)
    {
    }

    public void Dispose()
    {
        if (IsCreated)
        {
            Dispose(true);
            IsCreated = false;
        }

        GC.SuppressFinalize(this);
    }

    internal void EnsureCreated()
    {
        if (!IsCreated)
        {
            IsCreated = true;
            Create();
        }
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
