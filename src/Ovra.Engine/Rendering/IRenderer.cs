namespace Ovra.Engine.Rendering;

/// <summary>Draws the frame: every enabled camera over what its culling mask sees.</summary>
public interface IRenderer
{
    void Render();
}
