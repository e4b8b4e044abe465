using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>
/// The headless device: executes nothing, but follows each texture's contents as one plain colour (a clear sets it,
/// a blit or copy carries it over), so a read-back returns a plain image of the requested size in that colour.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private readonly Dictionary<Texture, Color32> _plain = new(ReferenceEqualityComparer.Instance);
    private readonly List<BlitRecord> _blits = new();
    private RenderTexture? _target;
    private Color32 _screen;

    public bool SupportsFloatTargets { get; set; } = true;

    /// <summary>When set, every read-back fails, as a lost device would make it.</summary>
    public bool FailReadbacks { get; set; }

    /// <summary>When set, read-backs stay unfinished, as a device that never answers.</summary>
    public bool StallReadbacks { get; set; }

    /// <summary>Blits and copies since the last <see cref="ClearRecords"/>.</summary>
    public IReadOnlyList<BlitRecord> Blits => _blits;

    /// <summary>The colour of the last image copied to the screen.</summary>
    public Color32 ScreenColor => _screen;

    public void ClearRecords() => _blits.Clear();

    public Color32 PlainColorOf(Texture texture) => _plain.GetValueOrDefault(texture);

    public void BeginCamera(CameraFrame frame)
    {
    }

    public void EndCamera(CameraFrame frame)
    {
    }

    public void SetRenderTarget(RenderTexture? color, RenderTexture? depth) => _target = color;

    public void Clear(bool clearColor, bool clearDepth, Color color)
    {
        if (clearColor)
        {
            SetPlain(_target, color.ToColor32());
        }
    }

    public void Draw(in DrawItem item, Material? material, int pass)
    {
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass, Vector4 scaleBias, FilterMode filter)
    {
        _blits.Add(new BlitRecord(source, destination, material, pass, scaleBias, filter));
        SetPlain(destination, PlainColorOf(source));
    }

    public void Copy(Texture source, RenderTexture destination)
    {
        _blits.Add(new BlitRecord(source, destination, null, 0, CommandBuffer.IDENTITY_SCALE_BIAS, FilterMode.Point));
        SetPlain(destination, PlainColorOf(source));
    }

    public void ReadPixels(RenderTexture source, ReadbackRequest request)
    {
        if (StallReadbacks)
        {
            return;
        }

        if (FailReadbacks || source.IsDisposed)
        {
            request.Fail();
            return;
        }

        var c = PlainColorOf(source);
        var bytes = new byte[request.Width * request.Height * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            bytes[i] = c.R;
            bytes[i + 1] = c.G;
            bytes[i + 2] = c.B;
            bytes[i + 3] = c.A;
        }

        request.Complete(bytes);
    }

    public void ReleaseTexture(Texture texture) => _plain.Remove(texture);

    private void SetPlain(RenderTexture? target, Color32 color)
    {
        if (target == null)
        {
            _screen = color;
            return;
        }

        // Marks the texture as holding device storage, as a real backend would on first use.
        target.BackendData ??= this;
        _plain[target] = color;
    }
}
