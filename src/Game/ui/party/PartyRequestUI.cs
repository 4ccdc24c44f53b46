using Engine;
using Engine.UI;

namespace Game.ui.party;

/// <summary>One player looking for a party: name, skill points and job.</summary>
public class PartyRequestUI : Behaviour
{
    public Text? txtname, txtpoin, txtjob;
    public Button? btnclick;
}
