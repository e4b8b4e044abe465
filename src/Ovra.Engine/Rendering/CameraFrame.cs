namespace Ovra.Engine.Rendering;

/// <summary>
/// A camera's render state: its off-screen colour target and depth texture (sized to the camera), its description,
/// and the passes enqueued for the frame being drawn.
/// </summary>
public sealed class CameraFrame
{
    public const string COLOR_TARGET_NAME = "_CameraColorTexture";
    public const string DEPTH_TARGET_NAME = "_CameraDepthTexture";

    private readonly List<RenderPass> _passes = new();
    private RenderTexture? _color;
    private RenderTexture? _depth;
    private RenderTexture? _spare;

    internal CameraFrame(Camera camera) => Camera = camera;

    public Camera Camera { get; }

    public CameraType CameraType => Camera.CameraType;

    /// <summary>The scene is drawn here; passes read and write it; its final copy goes to the camera's target.</summary>
    public RenderTexture ColorTarget => _color ?? throw new InvalidOperationException("The camera has not begun rendering.");

    /// <summary>A sampleable depth texture of the scene (outlines, depth of field and ambient occlusion read it).</summary>
    public RenderTexture DepthTarget => _depth ?? throw new InvalidOperationException("The camera has not begun rendering.");

    /// <summary>The camera target's description: its pixel size, RGBA8, no depth buffer.</summary>
    public RenderTextureDescriptor Descriptor { get; private set; }

    public int Width => Descriptor.Width;

    public int Height => Descriptor.Height;

    public IReadOnlyList<RenderPass> Passes => _passes;

    /// <summary>Adds a pass to this camera's current frame only.</summary>
    public void EnqueuePass(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);

        // Stable by event: insert after every pass at the same or an earlier point.
        var i = _passes.Count;
        while (i > 0 && _passes[i - 1].RenderPassEvent > pass.RenderPassEvent)
        {
            i--;
        }

        _passes.Insert(i, pass);
    }

    internal void Begin()
    {
        var width = Math.Max(1, Camera.PixelWidth);
        var height = Math.Max(1, Camera.PixelHeight);
        Descriptor = new RenderTextureDescriptor(width, height) { FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        RenderTexture.ReAllocateIfNeeded(ref _color, new RenderTextureDescriptor(width, height), FilterMode.Bilinear, WrapMode.Clamp, COLOR_TARGET_NAME);
        RenderTexture.ReAllocateIfNeeded(ref _depth, new RenderTextureDescriptor(width, height, RenderTextureFormat.Depth, 24), FilterMode.Point, WrapMode.Clamp, DEPTH_TARGET_NAME);
        _passes.Clear();
    }

    internal void End() => _passes.Clear();

    /// <summary>
    /// A second colour target like <see cref="ColorTarget"/>, made on first use: a full-screen effect writes it
    /// from the colour target and <see cref="SwapColorTargets"/> makes it the colour target, sparing a copy.
    /// </summary>
    internal RenderTexture SpareColorTarget()
    {
        RenderTexture.ReAllocateIfNeeded(ref _spare, new RenderTextureDescriptor(Width, Height), FilterMode.Bilinear, WrapMode.Clamp, COLOR_TARGET_NAME);
        return _spare!;
    }

    internal void SwapColorTargets()
    {
        if (_spare != null)
        {
            (_color, _spare) = (_spare, _color);
        }
    }

    internal void ReleaseTargets()
    {
        _color?.Dispose();
        _depth?.Dispose();
        _spare?.Dispose();
        _color = null;
        _depth = null;
        _spare = null;
    }
}
