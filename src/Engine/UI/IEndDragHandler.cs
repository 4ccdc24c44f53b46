/*
 * Ends a begun drag at release, after OnPointerUp and any click, if the target still exists.
 */
namespace Engine.UI;

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
