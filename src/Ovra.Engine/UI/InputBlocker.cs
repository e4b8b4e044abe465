namespace Ovra.Engine.UI;

/// <summary>An invisible element that swallows pointer input over its rectangle (stretch it to block a whole canvas).</summary>
public sealed class InputBlocker : Graphic
{
    internal override void Populate(UiDrawList list)
    {
    }
}
