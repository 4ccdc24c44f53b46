/*
 * Picks the drag target at press time; calls then come only in frames where the pointer moved.
 */
namespace Engine.UI;

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
