/*
 * Hands an element the pointer event of a release.
 */
namespace Ovra.Engine.UI;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
