/*
 * Tells an element, without event data, that it was deselected.
 */
namespace Ovra.Engine.UI;

public interface IDeselectHandler
{
    void OnDeselect();
}
