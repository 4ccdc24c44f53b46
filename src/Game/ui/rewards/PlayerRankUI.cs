using Engine;
using Engine.UI;
using Game.session.records;

namespace Game.ui.rewards;

/// <summary>One row of a ranking: the place, the nick, the nation and the total.</summary>
public class PlayerRankUI : Behaviour
{
    public Text? textno, txtname, txtrace, txttotal;

    public void UpdateData(int place, string nick, Races races, int total)
    {
        if (textno is not null) textno.text = place.ToString();
        if (txtname is not null) txtname.text = nick;
        if (txtrace is not null) txtrace.text = races.ToString();
        if (txttotal is not null) txttotal.text = total.ToString();
    }
}
