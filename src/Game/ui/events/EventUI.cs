using Engine;
using Engine.UI;
using Game.session.catalogue;
using Game.ui.skills;

namespace Game.ui.events;

/// <summary>One row of the event list: markers of a preparing and of a started event, icon, name, and its button.</summary>
public class EventUI : Behaviour
{
    public GameObject? activateblueui, activategreenui;
    public Image? image;
    public Text? txtname;
    public Button? btn;

    public void UpdateData(GameEvent gameevent, EventDisplay display)
    {
        activateblueui?.SetActive(gameevent.eventState == GameEventState.Prepare);
        activategreenui?.SetActive(gameevent.eventState == GameEventState.Start);
        if (txtname is not null) txtname.text = gameevent.eventname;
        if (image is not null && gameevent.icon != "") image.sprite = SkillIcons.Get(gameevent.icon, gameevent.eventname);
        if (btn is null) return;
        btn.onClick.RemoveAllListeners();
        btn.onClick.AddListener(() => display.ShowRegisterEvent(gameevent));
    }
}
