using Engine;
using Engine.UI;

namespace Game.startup;

/// <summary>A close control bound in the scene: a click hides <see cref="target"/>. Code that clears a button's listeners leaves it in place.</summary>
public sealed class HideOnClick : Behaviour, IPointerClickHandler
{
    public GameObject? target;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (target.Exists()) CanvasManager.instance?.HideUI(target!);
    }
}
