namespace Engine.UI;

/// <summary>Runs its click listeners when the player clicks it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isInteractive) onClick.Invoke();
    }
}
