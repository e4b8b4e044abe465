using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>Sizes its element to the preferred size of its content (text, sprite or layout group) on each axis chosen.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal bool Fits(int axis) => (axis == 0 ? HorizontalFit : VerticalFit) == FitMode.PreferredSize;
}
