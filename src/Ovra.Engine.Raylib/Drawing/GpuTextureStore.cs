/*
 * Gives each engine texture one GPU copy, reached through the texture's BackendData and listed in
 * _live until it is freed. ForSampling sends render textures to ForTarget, which creates their
 * storage once, and CPU textures to Uploaded, which sends the pixels again when Version has moved
 * on. Release, Sweep and Dispose all free through Unload, which relies on _live to find
 * framebuffers sharing a depth texture. The constructor already makes GL calls, so a GL context
 * must be current by then.
 */
using Ovra.Engine.Rendering;
using Raylib_cs;
using Texture2D = Ovra.Engine.Rendering.Texture2D;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>
/// Makes and frees the GPU copies of textures: render textures by descriptor (RGBA8; sRGB stored as RGBA8, which
/// rlgl has no format for; half float where the device can render into it), CPU textures uploaded with their rows
/// turned bottom-up. Copies whose texture was collected without a release are freed by <see cref="Sweep"/>.
/// </summary>
internal sealed unsafe class GpuTextureStore : IDisposable
{
    private const int DISC_SIZE = 64;

    /// <summary>
    /// Each entry refers to its texture only weakly, so being listed here does not keep a texture
    /// from being collected.
    /// </summary>
    private readonly List<GpuTexture> _live = new();
    /// <summary>
    /// Scratch memory shared by the uploads. It only grows, so it can be longer than the current
    /// image; GL reads just the first width * height * 4 bytes.
    /// </summary>
    private byte[] _upload = Array.Empty<byte>();

    public GpuTextureStore()
    {
        SupportsFloatTargets = ProbeFloatTargets();
        WhiteId = Solid(255, 255, 255, 255);
        BlackId = Solid(0, 0, 0, 255);
        DiscId = Disc();
    }

    public bool SupportsFloatTargets { get; }

    public uint WhiteId { get; private set; }

    public uint BlackId { get; private set; }

    public uint DiscId { get; private set; }

    /// <summary>The render texture's storage, made to its current descriptor on first use.</summary>
    public GpuTexture ForTarget(RenderTexture texture)
    {
        if (texture.BackendData is GpuTexture existing)
        {
            // The descriptor is not compared here: a changed size or format takes effect only once
            // BackendData has been cleared, as Release does.
            return existing;
        }

        var isDepth = texture.Format == RenderTextureFormat.Depth;
        var format = texture.Format == RenderTextureFormat.RgbaHalf && SupportsFloatTargets ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
        var g = new GpuTexture(texture, texture.Width, texture.Height, format, isDepth);
        // Remembered and bound again below, so creating a target in the middle of a pass does not
        // redirect the draws that follow.
        var previous = Rlgl.GetActiveFramebuffer();
        g.Framebuffer = Rlgl.LoadFramebuffer();
        if (isDepth)
        {
            // False asks for a depth texture instead of a renderbuffer, so that it can be sampled.
            g.DepthId = Rlgl.LoadTextureDepth(g.Width, g.Height, false);
        }
        else
        {
            g.ColorId = Rlgl.LoadTexture(null, g.Width, g.Height, format, 1);
            Rlgl.FramebufferAttach(g.Framebuffer, g.ColorId, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (texture.DepthBufferBits > 0)
            {
                g.DepthId = Rlgl.LoadTextureDepth(g.Width, g.Height, false);
            }
        }

        if (g.DepthId != 0)
        {
            Rlgl.FramebufferAttach(g.Framebuffer, g.DepthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            g.AttachedDepth = g.DepthId;
        }

        // A target read before anything was drawn into it holds transparent black, not leftovers.
        Rlgl.EnableFramebuffer(g.Framebuffer);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.BindFramebuffer(0x8D40, (uint)previous);
        texture.BackendData = g;
        _live.Add(g);
        return g;
    }

    /// <summary>The texture's GPU copy for sampling, uploaded when its pixels changed; null for a texture of no known kind.</summary>
    public GpuTexture? ForSampling(Texture texture)
    {
        switch (texture)
        {
            case RenderTexture rt:
                // A disposed texture gives null, so that sampling it does not build its storage
                // anew.
                return rt.IsDisposed ? null : ForTarget(rt);
            case Texture2D t:
                return Uploaded(t);
            default:
                return null;
        }
    }

    /// <summary>Writes the sampling state when it differs from what GL has; binds and unbinds on the active unit.</summary>
    public static void ApplySampling(GpuTexture g, FilterMode filter, WrapMode wrap)
    {
        var id = g.SampleId;
        // Everything but Point is linear here, and below everything but Repeat clamps.
        var f = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        if (g.AppliedFilter != f)
        {
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, f);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, f);
            g.AppliedFilter = f;
        }

        var w = wrap == WrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        if (g.AppliedWrap != w)
        {
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, w);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, w);
            g.AppliedWrap = w;
        }
    }

    public void Release(Texture texture)
    {
        if (texture.BackendData is GpuTexture g)
        {
            Unload(g);
            _live.Remove(g);
        }

        // Clearing the link lets a later ForTarget or Uploaded build a fresh copy instead of using
        // freed ids.
        texture.BackendData = null;
        texture.UploadedVersion = -1;
    }

    /// <summary>Frees the copies of textures the game no longer holds.</summary>
    public void Sweep()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (!_live[i].Source.TryGetTarget(out _))
            {
                Unload(_live[i]);
                _live.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var g in _live.ToArray())
        {
            Unload(g);
            if (g.Source.TryGetTarget(out var t))
            {
                t.BackendData = null;
                t.UploadedVersion = -1;
            }
        }

        // Cleared only after the loop, so each Unload could still find the framebuffers that had
        // borrowed its depth texture.
        _live.Clear();
        foreach (var id in new[] { WhiteId, BlackId, DiscId })
        {
            if (id != 0)
            {
                Rlgl.UnloadTexture(id);
            }
        }

        // Zero ids make a second Dispose skip the unloading above.
        WhiteId = BlackId = DiscId = 0;
    }

    private GpuTexture Uploaded(Texture2D texture)
    {
        var g = texture.BackendData as GpuTexture;
        if (g != null && texture.UploadedVersion == texture.Version)
        {
            return g;
        }

        // UpdateTexture writes into storage of a fixed size, so a resized texture needs a new GPU
        // texture.
        if (g != null && (g.Width != texture.Width || g.Height != texture.Height))
        {
            Release(texture);
            g = null;
        }

        var width = texture.Width;
        var height = texture.Height;
        var size = width * height * 4;
        if (_upload.Length < size)
        {
            _upload = new byte[size];
        }

        // Engine rows run top-down; GL's first row is the bottom one.
        var pixels = texture.GetPixels();
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width, width);
            // For a 2x4 image, engine row 0 starts at byte (4 - 1 - 0) * 2 * 4 = 24 and row 3 at
            // byte 0.
            var dst = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var c = row[x];
                _upload[dst + (x * 4)] = c.R;
                _upload[dst + (x * 4) + 1] = c.G;
                _upload[dst + (x * 4) + 2] = c.B;
                _upload[dst + (x * 4) + 3] = c.A;
            }
        }

        fixed (byte* p = _upload)
        {
            if (g == null)
            {
                g = new GpuTexture(texture, width, height, PixelFormat.UncompressedR8G8B8A8, false)
                {
                    ColorId = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                };
                texture.BackendData = g;
                _live.Add(g);
            }
            else
            {
                // The id stays the same, so the filter and wrap recorded in the GpuTexture still
                // hold.
                Rlgl.UpdateTexture(g.ColorId, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, p);
            }
        }

        texture.UploadedVersion = texture.Version;
        return g;
    }

    private void Unload(GpuTexture g)
    {
        if (g.Framebuffer != 0)
        {
            // rlgl deletes whatever depth texture is attached when it frees a framebuffer; a borrowed one must survive.
            if (g.AttachedDepth != 0)
            {
                Rlgl.FramebufferAttach(g.Framebuffer, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            }

            Rlgl.UnloadFramebuffer(g.Framebuffer);
            g.Framebuffer = 0;
            g.AttachedDepth = 0;
        }

        if (g.DepthId != 0)
        {
            // Other framebuffers that borrowed this depth texture let go of it before the id can be reused.
            foreach (var other in _live)
            {
                // AttachedDepth can name another texture's depth, which is how a borrower is
                // recognised.
                if (other != g && other.AttachedDepth == g.DepthId && other.Framebuffer != 0)
                {
                    Rlgl.FramebufferAttach(other.Framebuffer, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
                    other.AttachedDepth = 0;
                }
            }

            Rlgl.UnloadTexture(g.DepthId);
            g.DepthId = 0;
        }

        if (g.ColorId != 0)
        {
            Rlgl.UnloadTexture(g.ColorId);
            g.ColorId = 0;
        }
    }

    private static bool ProbeFloatTargets()
    {
        var id = Rlgl.LoadTexture(null, 4, 4, PixelFormat.UncompressedR16G16B16A16, 1);
        if (id == 0)
        {
            return false;
        }

        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // A device may create a half float texture yet be unable to render into it, so only a
        // complete framebuffer counts as support.
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(id);
        return complete;
    }

    private static uint Solid(byte r, byte g, byte b, byte a)
    {
        // One texel is enough: every uv samples the same colour.
        var pixel = stackalloc byte[] { r, g, b, a };
        return Rlgl.LoadTexture(pixel, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    private static uint Disc()
    {
        var pixels = new byte[DISC_SIZE * DISC_SIZE * 4];
        for (var y = 0; y < DISC_SIZE; y++)
        {
            for (var x = 0; x < DISC_SIZE; x++)
            {
                // The half offset samples texel centres, which keeps the disc symmetric: x = 0
                // gives -0.984 and x = 63 gives 0.984.
                var dx = ((x + 0.5f) / DISC_SIZE * 2f) - 1f;
                var dy = ((y + 0.5f) / DISC_SIZE * 2f) - 1f;
                // Falls from 1 at distance 0.6 from the centre to 0 at distance 1; the clamp keeps
                // the inside at 1 and the corners at 0.
                var edge = Mathf.Clamp01((1f - MathF.Sqrt((dx * dx) + (dy * dy))) / 0.4f);
                var i = ((y * DISC_SIZE) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // Smoothstep rounds off both ends of the ramp. At distance 0.9 edge is 0.25, which
                // gives 0.156 and an alpha of 40.
                pixels[i + 3] = (byte)MathF.Round(edge * edge * (3f - (2f * edge)) * 255f);
            }
        }

        fixed (byte* p = pixels)
        {
            var id = Rlgl.LoadTexture(p, DISC_SIZE, DISC_SIZE, PixelFormat.UncompressedR8G8B8A8, 1);
            // Set here because the disc is a bare id, with no GpuTexture for ApplySampling to work
            // on.
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            return id;
        }
    }
}
