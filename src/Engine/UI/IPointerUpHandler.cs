/*
 * Lets an object receive a pointer's release, with pressPosition available for comparison.
 */
namespace Engine.UI;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
