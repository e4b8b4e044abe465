/*
 * Lends render textures from one static list that holds both lent and idle ones, told apart by
 * IsTemporaryInUse. Get takes the first idle texture with matching storage or creates one, Return
 * marks it idle and stamps the frame, and Trim uses that stamp to free what has idled too long.
 * The list has no lock.
 */
namespace Ovra.Engine.Rendering;

/// <summary>Temporary render textures, reused by descriptor; ones left unused for a while are freed.</summary>
internal static class RenderTexturePool
{
    // Frames a returned texture may sit unused before its storage is freed.
    private const int UNUSED_FRAMES_BEFORE_RELEASE = 30;

    private static readonly List<RenderTexture> Textures = new();

    internal static int Count => Textures.Count;

    internal static RenderTexture Get(in RenderTextureDescriptor descriptor)
    {
        foreach (var t in Textures)
        {
            if (!t.IsTemporaryInUse && t.Descriptor.SameStorage(descriptor))
            {
                var reused = t;
                // Storage already matches, so this only rewrites sampling and name. The local
                // exists because a foreach variable cannot be passed by ref.
                RenderTexture.ReAllocateIfNeeded(ref reused!, descriptor);
                t.IsTemporaryInUse = true;
                return t;
            }
        }

        var created = new RenderTexture(descriptor) { IsTemporaryInUse = true };
        Textures.Add(created);
        return created;
    }

    internal static void Return(RenderTexture texture)
    {
        // Returning a texture twice throws, as does returning one that Dispose has removed from
        // the list.
        if (!Textures.Contains(texture) || !texture.IsTemporaryInUse)
        {
            throw new InvalidOperationException($"Render texture '{texture.Name}' is not a temporary texture in use.");
        }

        texture.IsTemporaryInUse = false;
        texture.LastUsedFrame = Timing.Time.FrameCount;
    }

    internal static void Forget(RenderTexture texture) => Textures.Remove(texture);

    /// <summary>Frees textures returned long ago; called once per frame.</summary>
    internal static void Trim(int frame)
    {
        // Walks backwards so that RemoveAt shifts only entries already visited. A texture returned
        // at frame 100 survives frame 130 (30 > 30 is false) and goes at 131.
        for (var i = Textures.Count - 1; i >= 0; i--)
        {
            var t = Textures[i];
            if (!t.IsTemporaryInUse && frame - t.LastUsedFrame > UNUSED_FRAMES_BEFORE_RELEASE)
            {
                Textures.RemoveAt(i);
                t.Release();
            }
        }
    }

    internal static void Clear()
    {
        foreach (var t in Textures)
        {
            // Release leaves the list alone, whereas Dispose would call Forget and modify it
            // during this loop.
            t.Release();
        }

        Textures.Clear();
    }
}
