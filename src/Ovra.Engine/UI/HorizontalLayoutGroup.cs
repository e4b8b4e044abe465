/*
 * Lays out along axis 0, the horizontal one, through LayoutGroup.
 */
namespace Ovra.Engine.UI;

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    internal override int MainAxis => 0;
}
