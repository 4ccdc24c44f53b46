/*
 * Receives nonzero wheel movement on the nearest handling object, from the topmost hit upwards; no
 * press is needed.
 */
namespace Engine.UI;

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
