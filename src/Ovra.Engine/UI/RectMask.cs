using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>Clips the subtree's drawing and hit-testing to the element's on-screen box.</summary>
public sealed class RectMask : Component
{
}
