namespace Ovra.Engine.Rendering;

/// <summary>
/// The headless renderer: walks what would be drawn (so drawing code runs in tests) and counts it, drawing nothing.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    public int FramesRendered { get; private set; }

    public int LastDrawCount { get; private set; }

    public void Render()
    {
        var draws = 0;
        foreach (var camera in RenderRegistry.Cameras)
        {
            foreach (var r in RenderRegistry.Renderers)
            {
                if (r.Mesh != null && (camera.CullingMask & (1 << r.SceneObject.Layer)) != 0)
                {
                    draws++;
                }
            }
        }

        LastDrawCount = draws;
        FramesRendered++;
    }
}
