namespace Ovra.Engine.Rendering;

/// <summary>The camera images a pass reads.</summary>
[Flags]
public enum RenderPassInput
{
    None = 0,
    Color = 1,
    Depth = 2,
}
