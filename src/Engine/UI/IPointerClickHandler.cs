/*
 * Lets an object receive pointer clicks, described by the PointerEventData passed in.
 */
namespace Engine.UI;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
