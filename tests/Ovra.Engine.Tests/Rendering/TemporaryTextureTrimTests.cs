/*
 * Pins down how long a returned temporary texture stays in the pool: it survives 30 frames and is
 * freed on the 31st, and taking it again restarts the count. Both tests step a headless host,
 * because idle time is counted in frames.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;

namespace Ovra.Engine.Tests.Rendering;

public sealed class TemporaryTextureTrimTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AReturnedTextureIsKeptForThirtyFramesAndFreedOnTheNext()
    {
        var descriptor = new RenderTextureDescriptor(96, 54);
        var texture = RenderTexture.GetTemporary(descriptor);
        RenderTexture.ReleaseTemporary(texture);
        var pooled = RenderTexturePool.Count;

        _host.Step(30);
        Assert.Equal(pooled, RenderTexturePool.Count);

        _host.Step();
        Assert.Equal(pooled - 1, RenderTexturePool.Count);
        Assert.NotSame(texture, RenderTexture.GetTemporary(descriptor));
    }

    [Fact]
    public void TakingATextureAgainRestartsItsThirtyFrames()
    {
        var descriptor = new RenderTextureDescriptor(96, 54);
        var texture = RenderTexture.GetTemporary(descriptor);
        RenderTexture.ReleaseTemporary(texture);
        _host.Step(20);
        Assert.Same(texture, RenderTexture.GetTemporary(descriptor));
        RenderTexture.ReleaseTemporary(texture);

        // The texture has been idle for 20 frames and now for 30 more. Without the restart at
        // frame 20, the total of 50 would have freed it.
        _host.Step(30);
        Assert.Same(texture, RenderTexture.GetTemporary(descriptor));
    }
}
