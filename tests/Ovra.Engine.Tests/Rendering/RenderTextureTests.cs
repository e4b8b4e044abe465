/*
 * Checks when a render texture is allocated, kept or freed. Each test works against its own
 * headless host, disposed with the test class. The reallocation test calls the ref-based helper
 * directly and follows object identity and AllocationCount, while the camera test steps frames and
 * lets the camera resize its own target. The pool test takes and returns textures by descriptor,
 * then steps frames until the idle one is gone. Pool size is static state, so it is compared with
 * a count read moments earlier and not with a fixed number.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;

namespace Ovra.Engine.Tests.Rendering;

public sealed class RenderTextureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Reallocation_happens_only_when_size_or_format_change()
    {
        RenderTexture? texture = null;
        var descriptor = new RenderTextureDescriptor(541, 963);
        // The ref variable starts as null, so the helper creates the texture itself and reports
        // that by returning true.
        Assert.True(RenderTexture.ReAllocateIfNeeded(ref texture, descriptor, FilterMode.Point, WrapMode.Clamp, "_PassRT1"));
        var first = texture!;
        Assert.Equal(("_PassRT1", FilterMode.Point), (first.Name, first.FilterMode));

        // Filter and wrap mode are not part of the size or format, so they are updated in place:
        // the result is false and the count stays at 1.
        Assert.False(RenderTexture.ReAllocateIfNeeded(ref texture, descriptor, FilterMode.Bilinear, WrapMode.Repeat, "_PassRT1"));
        Assert.Same(first, texture);
        Assert.Equal((FilterMode.Bilinear, WrapMode.Repeat), (texture!.FilterMode, texture.WrapMode));
        Assert.Equal(1, texture.AllocationCount);

        // Going from 541 to 270 wide allocates again inside the same object, so references held
        // elsewhere stay valid across a resize.
        descriptor.Width = 270;
        Assert.True(RenderTexture.ReAllocateIfNeeded(ref texture, descriptor));
        Assert.Same(first, texture);
        Assert.Equal((270, 963, 2), (first.Width, first.Height, first.AllocationCount));

        descriptor.ColorFormat = RenderTextureFormat.Rgba8Srgb;
        Assert.True(RenderTexture.ReAllocateIfNeeded(ref texture, descriptor));

        // The descriptor is unchanged here. Disposal alone makes the helper return true, and it
        // puts a new object in the ref instead of reviving the old one.
        first.Dispose();
        Assert.True(RenderTexture.ReAllocateIfNeeded(ref texture, descriptor));
        Assert.NotSame(first, texture);
    }

    [Fact]
    public void Camera_targets_follow_the_camera_size()
    {
        var camera = new Ovra.Engine.Scenes.SceneObject("Cam").AddComponent<Camera>();
        _host.Step();
        var color = camera.Frame!.ColorTarget;
        Assert.Equal((1280, 720), (color.Width, color.Height));
        Assert.Equal((RenderTextureFormat.Depth, 24), (camera.Frame.DepthTarget.Format, camera.Frame.DepthTarget.DepthBufferBits));

        _host.Step();
        Assert.Equal(1, color.AllocationCount);

        // Only the width changes, and the next frame reallocates the same target: AllocationCount
        // goes from 1 to 2.
        _host.Devices.ScreenWidth = 800;
        _host.Step();
        Assert.Same(color, camera.Frame.ColorTarget);
        Assert.Equal((800, 2), (color.Width, color.AllocationCount));
    }

    [Fact]
    public void Temporary_textures_are_reused_after_release_and_freed_when_left_unused()
    {
        var descriptor = new RenderTextureDescriptor(576, 324, RenderTextureFormat.Rgba8Srgb);
        var a = RenderTexture.GetTemporary(descriptor);
        var b = RenderTexture.GetTemporary(descriptor);
        Assert.NotSame(a, b);

        RenderTexture.ReleaseTemporary(a);
        Assert.Same(a, RenderTexture.GetTemporary(descriptor));
        Assert.NotSame(a, RenderTexture.GetTemporary(new RenderTextureDescriptor(64, 64)));
        // A texture made with the constructor was not handed out by the pool, so the pool refuses
        // it.
        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(new RenderTexture(4, 4)));

        RenderTexture.ReleaseTemporary(a);
        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(a));
        // Of the three textures taken above only this one has been returned, so 40 idle frames
        // lower the count by exactly one.
        var pooled = RenderTexturePool.Count;
        _host.Step(40);
        Assert.Equal(pooled - 1, RenderTexturePool.Count);
        Assert.NotSame(a, RenderTexture.GetTemporary(descriptor));
    }

    [Fact]
    public void Float_targets_fall_back_to_rgba8_where_the_device_lacks_them_and_descriptors_are_checked()
    {
        var desc = new RenderTextureDescriptor(8, 8, RenderTextureFormat.RgbaHalf);
        Assert.Equal(RenderTextureFormat.RgbaHalf, new RenderTexture(desc).Format);
        // Device support is read when a texture is constructed: the same descriptor gives RgbaHalf
        // before this switch and Rgba8 after it.
        _host.Renderer.Backend.SupportsFloatTargets = false;
        Assert.Equal(RenderTextureFormat.Rgba8, new RenderTexture(desc).Format);

        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 8));
        Assert.Throws<ArgumentException>(() => new RenderTexture(8, 8, RenderTextureFormat.Rgba8, 16));
    }
}
