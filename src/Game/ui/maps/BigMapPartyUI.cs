using Engine;
using Engine.UI;

namespace Game.ui.maps;

/// <summary>One party member's marker on the big map: a world object at the member's position and the nick over it.</summary>
public sealed class BigMapPartyUI : Behaviour
{
    public int id;
    public Text? txtname;
}
