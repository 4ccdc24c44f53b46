using Engine;
using Engine.UI;

namespace Game.ui.spirits;

/// <summary>One button of the emote shortcut panel.</summary>
public class EmoShorcutUI : Behaviour
{
    public Button? btn;
    public Image? image;
}
