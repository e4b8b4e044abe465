namespace Ovra.Engine.Rendering;

/// <summary>
/// A texture the GPU renders into. Its storage follows the descriptor; the backend allocates it on first use and
/// frees it on <see cref="Release"/>. Temporary textures come from a pool keyed by descriptor.
/// </summary>
public sealed class RenderTexture : Texture, IDisposable
{
    private RenderTextureDescriptor _descriptor;

    public RenderTexture(in RenderTextureDescriptor descriptor)
    {
        Apply(descriptor);
        AllocationCount = 1;
    }

    public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8, int depthBufferBits = 0)
        : this(new RenderTextureDescriptor(width, height, format, depthBufferBits))
    {
    }

    public RenderTextureDescriptor Descriptor => _descriptor;

    public override int Width => _descriptor.Width;

    public override int Height => _descriptor.Height;

    /// <summary>The colour format actually used: a float request falls back to RGBA8 where the device lacks float targets.</summary>
    public RenderTextureFormat Format { get; private set; }

    public int DepthBufferBits => _descriptor.DepthBufferBits;

    public bool IsDisposed { get; private set; }

    /// <summary>How many times storage was (re)made for this texture; a size change counts, a sampling change does not.</summary>
    internal int AllocationCount { get; private set; }

    internal bool IsTemporaryInUse { get; set; }

    internal int LastUsedFrame { get; set; }

    /// <summary>
    /// Makes <paramref name="texture"/> match the descriptor: creates it when missing, remakes its storage only when
    /// size or format differ, and updates sampling and name in place. Returns whether storage was (re)made.
    /// </summary>
    public static bool ReAllocateIfNeeded(ref RenderTexture? texture, in RenderTextureDescriptor descriptor)
    {
        if (texture == null || texture.IsDisposed)
        {
            texture = new RenderTexture(descriptor);
            return true;
        }

        if (texture._descriptor.SameStorage(descriptor))
        {
            texture.Apply(descriptor);
            return false;
        }

        texture.Release();
        texture.Apply(descriptor);
        texture.AllocationCount++;
        return true;
    }

    public static bool ReAllocateIfNeeded(ref RenderTexture? texture, RenderTextureDescriptor descriptor, FilterMode filter, WrapMode wrap, string name)
    {
        descriptor.FilterMode = filter;
        descriptor.WrapMode = wrap;
        descriptor.Name = name;
        return ReAllocateIfNeeded(ref texture, descriptor);
    }

    /// <summary>A texture of this descriptor from the pool; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(in RenderTextureDescriptor descriptor) => RenderTexturePool.Get(descriptor);

    public static void ReleaseTemporary(RenderTexture texture) => RenderTexturePool.Return(texture);

    /// <summary>Frees the GPU storage; the texture is made again on its next use.</summary>
    public void Release()
    {
        if (BackendData != null)
        {
            RenderPipeline.Backend?.ReleaseTexture(this);
            BackendData = null;
        }

        UploadedVersion = -1;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        Release();
        IsDisposed = true;
        RenderTexturePool.Forget(this);
    }

    private void Apply(in RenderTextureDescriptor descriptor)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(descriptor.Width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(descriptor.Height);
        if (descriptor.DepthBufferBits != 0 && descriptor.DepthBufferBits != 24)
        {
            throw new ArgumentException("Depth buffer bits must be 0 or 24.", nameof(descriptor));
        }

        _descriptor = descriptor;
        Name = descriptor.Name;
        FilterMode = descriptor.FilterMode;
        WrapMode = descriptor.WrapMode;
        Format = descriptor.ColorFormat == RenderTextureFormat.RgbaHalf && !(RenderPipeline.Backend?.SupportsFloatTargets ?? true)
            ? RenderTextureFormat.Rgba8
            : descriptor.ColorFormat;
    }
}
