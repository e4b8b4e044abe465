/*
 * Hands an element the pointer event when the pointer leaves.
 */
namespace Ovra.Engine.UI;

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
