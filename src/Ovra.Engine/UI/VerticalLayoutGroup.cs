/*
 * Makes axis 1, the vertical, the main axis for LayoutGroup.
 */
namespace Ovra.Engine.UI;

public sealed class VerticalLayoutGroup : LayoutGroup
{
    internal override int MainAxis => 1;
}
