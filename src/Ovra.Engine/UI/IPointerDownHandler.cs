/*
 * Hands an element the pointer event of a press.
 */
namespace Ovra.Engine.UI;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
