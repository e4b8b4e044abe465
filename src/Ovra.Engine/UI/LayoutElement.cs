using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>
/// Overrides what a layout group reads of an element: preferred and flexible sizes (negative = not set), or
/// leaving the group's arrangement altogether. Code may change the sizes every frame (animated widths).
/// </summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    public bool IgnoreLayout { get; set; }

    internal float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    internal float Flexible(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
}
