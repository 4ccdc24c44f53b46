/*
 * Starts a drag, but only on an object that also has an IDragHandler, since that picks the target.
 */
namespace Engine.UI;

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
