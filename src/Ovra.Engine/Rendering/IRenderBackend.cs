using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>
/// What a device does with the render model. The engine decides the frame (cameras, culling, draw lists, passes,
/// targets) and calls these in order; the backend only executes them. Cameras may also be drawn on demand between
/// frames (<see cref="Camera.Render"/>), so every call must work outside the window's own frame too.
/// Screen-space and texture rows follow the engine's convention (y up in uv, read-back rows top-down); any vertical
/// flip of the device stays inside the backend.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Whether float colour targets can be rendered into; when not, they fall back to RGBA8.</summary>
    bool SupportsFloatTargets { get; }

    /// <summary>Draws until <see cref="EndCamera"/> use this camera's view and projection and its frame's targets.</summary>
    void BeginCamera(CameraFrame frame);

    void EndCamera(CameraFrame frame);

    /// <summary>Colour target null means the screen; depth null means no depth buffer.</summary>
    void SetRenderTarget(RenderTexture? color, RenderTexture? depth);

    void Clear(bool clearColor, bool clearDepth, Color color);

    /// <summary>Draws the item with the given material (null: the backend's default) and shader pass.</summary>
    void Draw(in DrawItem item, Material? material, int pass);

    /// <summary>
    /// Full-screen copy into <paramref name="destination"/> (null: the screen) through the material's pass (null: a
    /// plain copy), the source bound as "_MainTex" and sampled at uv * (x, y) + (z, w) of <paramref name="scaleBias"/>.
    /// </summary>
    void Blit(Texture source, RenderTexture? destination, Material? material, int pass, Vector4 scaleBias, FilterMode filter);

    void Copy(Texture source, RenderTexture destination);

    /// <summary>Starts reading the texture back; completes or fails the request now or in a later frame.</summary>
    void ReadPixels(RenderTexture source, ReadbackRequest request);

    /// <summary>Frees the GPU storage held in the texture's backend data.</summary>
    void ReleaseTexture(Texture texture);
}
