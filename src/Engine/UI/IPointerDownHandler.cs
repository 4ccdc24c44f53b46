/*
 * Lets an object react to a pointer press; InputField takes the keyboard here.
 */
namespace Engine.UI;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
