namespace Ovra.Engine.Rendering;

/// <summary>What the pipeline did in a frame, counted the same for every backend.</summary>
public struct RenderStats
{
    public int Cameras;
    public int Passes;
    public int Draws;
    public int Blits;
    public int Clears;
    public int Readbacks;
}
