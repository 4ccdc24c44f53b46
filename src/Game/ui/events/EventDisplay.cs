using System.Collections;
using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.startup;
using Game.ui.skills;

namespace Game.ui.events;

/// <summary>
/// The game-event window: the badge on the HUD's event button, the list of timed events, the registration panel,
/// the popup that calls the player to a started event, the nation-war call banner, the survival finish panel and
/// the tower panel shown while a nation war runs. It reads the event rows; the event replies refresh it.
/// </summary>
public class EventDisplay : Behaviour
{
    public const float NationWarCallSeconds = 30f;
    public const int NationWarMap = 2;
    public const string NotAvailable = "Event Not Avalaible";

    public static EventDisplay? instance;

    public GameObject? EventIconActivateUI;
    public GameObject? EventDisplayUI;
    public Template? rowtemplate;
    public Transform? content;
    public float rowheight = 60f;
    public EventRegisterUI? eventregisterui;
    public Image? imageregisterevent;
    public Text? txtregisterevent;
    public GameEvent? selectgameevent;
    /// <summary>Child 0 holds the event's name, child 1 its icon.</summary>
    public GameObject? eventcallui;
    public GameObject? eventnationwarcallui;
    public GameObject? finishsurvivalui;
    public Text? txtsurvivalrank, txttotalsurvivalplayer;
    public GameObject? nationtowerui;
    Coroutine? nationwarhide;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        SetupEventDisplay();
        RefreshEventIcon();
    }

    /// <summary>The badge shows while some event is preparing or started.</summary>
    public void RefreshEventIcon()
    {
        var lit = db?.dataevents.dbevents.Exists(e => e.eventState is GameEventState.Prepare or GameEventState.Start) ?? false;
        if (EventIconActivateUI is not null && EventIconActivateUI.activeSelf != lit) EventIconActivateUI.SetActive(lit);
    }

    /// <summary>One row per event row, in order: rows reused, missing ones made from the template, surplus ones destroyed.</summary>
    public void SetupEventDisplay()
    {
        if (content is null || db is not { } d) return;
        var events = d.dataevents.dbevents;
        for (var i = 0; i < events.Count; i++)
        {
            var row = i < content.childCount ? content.GetChild(i).GetComponent<EventUI>() : NewRow(i);
            row?.UpdateData(events[i], this);
        }
        for (var i = content.childCount - 1; i >= events.Count; i--) Destroy(content.GetChild(i).gameObject);
    }

    EventUI? NewRow(int i)
    {
        if (rowtemplate is null) return null;
        var row = Instantiate(rowtemplate, content);
        row.name = rowtemplate.name + (i + 1);
        if (row.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = new System.Numerics.Vector2(0, -i * rowheight);
        return row.GetComponent<EventUI>();
    }

    /// <summary>The HUD's event button.</summary>
    public void ShowEvent()
    {
        EventDisplayUI?.SetActive(true);
        SetupEventDisplay();
    }

    public void HideEvent()
    {
        HideRegisterEvent();
        EventDisplayUI?.SetActive(false);
    }

    public void ToggleEvent()
    {
        if (EventDisplayUI is { activeSelf: true }) HideEvent();
        else ShowEvent();
    }

    public void ShowRegisterEvent(GameEvent gameevent)
    {
        if (eventregisterui is null) return;
        eventregisterui.UpdateFromGameEvent(gameevent);
        selectgameevent = gameevent;
        eventregisterui.gameObject.SetActive(true);
        if (imageregisterevent is not null) imageregisterevent.sprite = gameevent.icon != "" ? SkillIcons.Get(gameevent.icon, gameevent.eventname) : null;
        if (txtregisterevent is not null) txtregisterevent.text = gameevent.eventdesc;
    }

    public void HideRegisterEvent() => eventregisterui?.gameObject.SetActive(false);

    /// <summary>Registers for the selected event, or joins it once it has started; the server decides.</summary>
    public void RegisterGameEvent()
    {
        if (selectgameevent is not { } gameevent) return;
        if (!gameevent.eventenable)
        {
            CanvasManager.instance?.ShowInfo(NotAvailable, 2f);
            return;
        }
        if (gameevent.eventid == EventRegisterUI.CloseOnlyEvent) return;
        if (gameevent.eventState == GameEventState.Start) db?.GameEventJoinRequest(gameevent.eventid);
        else db?.GameEventRegisterRequest(gameevent.eventid);
    }

    /// <summary>The registration panel's yes button: register or join, then close the panel.</summary>
    public void ConfirmRegister()
    {
        RegisterGameEvent();
        HideRegisterEvent();
    }

    public void ShowPopupEventCall(GameEvent gameevent)
    {
        selectgameevent = gameevent;
        if (eventcallui is null) return;
        if (eventcallui.transform.GetChild(0).GetComponent<Text>() is { } name) name.text = gameevent.eventname;
        if (eventcallui.transform.GetChild(1).GetComponent<Image>() is { } icon)
            icon.sprite = gameevent.icon != "" ? SkillIcons.Get(gameevent.icon, gameevent.eventname) : null;
        eventcallui.SetActive(true);
    }

    /// <summary>The call popup's join button: joins the called event.</summary>
    public void JoinEventCall()
    {
        RegisterGameEvent();
        HideEventCall();
    }

    public void HideEventCall() => eventcallui?.SetActive(false);

    /// <summary>In the nation-war map the player is placed again; from any other map he moves there.</summary>
    public void JoinNationWar()
    {
        if (db is not { } d) return;
        if (d.mapid == NationWarMap) d.RespawnRequest();
        else d.MoveMapRequest(NationWarMap);
        eventnationwarcallui?.SetActive(false);
    }

    /// <summary>Shows the nation-war banner for <see cref="NationWarCallSeconds"/> from the latest call.</summary>
    public void ShowNationWar()
    {
        if (eventnationwarcallui is null) return;
        eventnationwarcallui.SetActive(true);
        StopCoroutine(nationwarhide);
        nationwarhide = StartCoroutine(HideNationWar());
    }

    IEnumerator HideNationWar()
    {
        yield return new WaitForSeconds(NationWarCallSeconds);
        eventnationwarcallui?.SetActive(false);
        nationwarhide = null;
    }

    public void ShowFinishSurvival(int rank, int total)
    {
        if (txtsurvivalrank is not null) txtsurvivalrank.text = rank.ToString();
        if (txttotalsurvivalplayer is not null) txttotalsurvivalplayer.text = "/ " + total;
        finishsurvivalui?.SetActive(true);
    }

    public void ShowNationTower(bool shown)
    {
        if (nationtowerui is not null && nationtowerui.activeSelf != shown) nationtowerui.SetActive(shown);
    }

    /// <summary>Escape: closes the registration panel, else the event list, else the call popups and the survival result.</summary>
    public static bool CloseOpen()
    {
        if (instance is not { } display) return false;
        foreach (var panel in new[] { display.eventregisterui?.gameObject, display.EventDisplayUI, display.eventcallui, display.eventnationwarcallui, display.finishsurvivalui })
        {
            if (panel is null || !panel.activeSelf) continue;
            panel.SetActive(false);
            return true;
        }
        return false;
    }
}
