/*
 * Assembles the event canvas and connects it to EventDisplay, which holds the behaviour. Register
 * comes first, because EventList looks the row template up by name. Build then runs BuildCanvas,
 * which adds the EventDisplay component and hands it to the panel helpers; they store the finished
 * panels in its fields and leave them inactive, so that EventDisplay decides when they appear. The
 * tower panel also has its own NationTowerDisplay, which receives the tower data, icons and rows.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.session.records;
using Game.ui.labels;
using Game.world;
using Color = Engine.Color;

namespace Game.ui.events;

/// <summary>
/// The event window's canvas: the HUD's event button with its badge, the event list with its registration panel, the
/// call popup, the nation-war banner, the survival result and, in the map with the nation towers, the tower panel.
/// </summary>
public static class EventDisplayTemplate
{
    public const string Name = "EventDisplay", RowName = "EventUI";
    /// <summary>
    /// The distance between the tops of neighbouring rows; BuildRow makes the row itself 6 shorter,
    /// which leaves the gap.
    /// </summary>
    public const float RowHeight = 58f;
    static readonly Color WindowBack = new(0.08f, 0.09f, 0.13f, 0.92f), RowBack = new(0.2f, 0.22f, 0.3f),
        Badge = new(1f, 0.8f, 0.1f), Preparing = new(0.3f, 0.55f, 1f), Started = new(0.3f, 0.9f, 0.35f), CloseColor = new(0.6f, 0.2f, 0.2f);
    /// <summary>The tower icons by nation, as the towers' crowns are coloured.</summary>
    static readonly Color[] NationColours = [new(0.8f, 0.25f, 0.2f), new(0.25f, 0.7f, 0.3f), new(0.3f, 0.4f, 0.9f)];
    public static readonly Color AllyColor = new(0.55f, 1f, 0.55f), EnemyColor = new(1f, 0.5f, 0.45f);

    public static void Register() => Templates.Register(RowName, BuildRow);

    /// <summary>Builds the window for a map; <paramref name="towers"/> are its nation towers (none outside the nation-war map).</summary>
    public static GameObject Build(List<NationTowerData> towers) => new Template(Name, () => BuildCanvas(towers)).Build();

    /// <summary>
    /// The component is added before any panel is made, because the helpers bind its methods to
    /// their buttons and write their objects into its fields.
    /// </summary>
    static GameObject BuildCanvas(List<NationTowerData> towers)
    {
        var canvas = UIBuilder.Canvas(Name, CanvasLayer.Normal, sortingOrder: 30);
        var root = canvas.transform;
        var display = root.gameObject.AddComponent<EventDisplay>();

        var button = UIBuilder.Button(root, "EventButton", "Event", new Vector2(90, 32), new Vector2(-633, -28));
        // Anchored to the top right corner, so the button's offset counts from there: its centre
        // is 633 left of the right edge and 28 below the top.
        button.GetComponent<RectTransform>()!.anchorMin = button.GetComponent<RectTransform>()!.anchorMax = new Vector2(1f, 1f);
        button.onClick.AddListener(display.ToggleEvent);
        var badge = UIBuilder.Panel(button.transform, "EventIconActivateUI", Badge, new Vector2(12, 12), new Vector2(40, 12));
        // The badge overlaps the button's corner; ignoring the pointer lets a press there reach
        // the button.
        badge.raycastTarget = false;
        display.EventIconActivateUI = badge.gameObject;
        // Dark until RefreshEventIcon finds an event that is preparing or started.
        badge.gameObject.SetActive(false);

        EventList(root, display);
        CallPopup(root, display);
        NationWarBanner(root, display);
        FinishSurvival(root, display);
        // Without towers the panel is not built and nationtowerui stays null, which
        // ShowNationTower accepts by doing nothing.
        if (towers.Count > 0) TowerPanel(root, display, towers);
        return canvas.gameObject;
    }

    static void EventList(Transform root, EventDisplay display)
    {
        var window = UIBuilder.Panel(root, "EventDisplayUI", WindowBack, new Vector2(440, 380), new Vector2(-200, 0));
        UIBuilder.Label(window.transform, "Title", "Events", 20, new Vector2(300, 30), new Vector2(-50, 165), TextAnchor.MiddleLeft);
        UIBuilder.Button(window.transform, "CloseEvent", "X", new Vector2(30, 28), new Vector2(195, 165), CloseColor).onClick.AddListener(display.HideEvent);
        // Must hold event rows only: SetupEventDisplay takes child i as the row of event i and
        // destroys children beyond the event count. Row i is placed i * 58 below this node, so the
        // fourth (i = 3) is at 115 - 174 = -59 in the window.
        var content = UIBuilder.Node(window.transform, "Content", new Vector2(400, RowHeight), new Vector2(0, 115));
        display.content = content.transform;
        display.rowtemplate = Templates.Get(RowName);
        display.rowheight = RowHeight;
        // As a child of the window the registration panel disappears with it but keeps its own
        // active flag, which is why HideEvent closes it before the window; otherwise it would
        // reappear with the list.
        RegisterPanel(window.transform, display);
        display.EventDisplayUI = window.gameObject;
        window.gameObject.SetActive(false);
    }

    /// <summary>
    /// Run through the registered template for a missing row. It only hands the widgets to EventUI;
    /// name, icon and state are left blank because the event is not known until UpdateData.
    /// </summary>
    static GameObject BuildRow()
    {
        var go = new GameObject(RowName);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(400, RowHeight - 6);
        var back = go.AddComponent<Image>();
        back.color = RowBack;
        var row = back.gameObject.AddComponent<EventUI>();
        row.btn = back.gameObject.AddComponent<Button>();
        row.btn.targetGraphic = back;
        row.image = UIBuilder.Panel(back.transform, "Icon", Color.white, new Vector2(42, 42), new Vector2(-170, 0));
        row.image.raycastTarget = false;
        row.txtname = UIBuilder.Label(back.transform, "Name", "", 17, new Vector2(230, 30), new Vector2(-20, 0), TextAnchor.MiddleLeft);
        // Both markers sit on the same spot at x 145, so they work as alternatives: with both
        // active, one would cover the other.
        row.activateblueui = Marker(back.transform, "ActivateBlueUI", "Preparing", Preparing);
        row.activategreenui = Marker(back.transform, "ActivateGreenUI", "Started", Started);
        return back.gameObject;
    }

    static GameObject Marker(Transform row, string name, string caption, Color colour)
    {
        var marker = UIBuilder.Panel(row, name, colour, new Vector2(86, 24), new Vector2(145, 0));
        marker.raycastTarget = false;
        UIBuilder.Label(marker.transform, "Text", caption, 13, new Vector2(86, 24), color: Color.black);
        marker.gameObject.SetActive(false);
        return marker.gameObject;
    }

    static void RegisterPanel(Transform window, EventDisplay display)
    {
        // Placed beside the list rather than over it: the window's right edge is at 220 and this
        // panel's left edge at 440 - 210 = 230. The alpha is raised to 1 to make it opaque.
        var panel = UIBuilder.Panel(window, "EventRegisterUI", WindowBack with { a = 1f }, new Vector2(420, 300), new Vector2(440, 0));
        var register = panel.gameObject.AddComponent<EventRegisterUI>();
        display.imageregisterevent = UIBuilder.Panel(panel.transform, "Icon", Color.white, new Vector2(64, 64), new Vector2(-160, 95));
        display.txtregisterevent = UIBuilder.Label(panel.transform, "Description", "", 15, new Vector2(290, 90), new Vector2(45, 95), TextAnchor.UpperLeft);
        register.txtstarttime = UIBuilder.Label(panel.transform, "StartTime", "", 18, new Vector2(380, 30), new Vector2(0, 10));
        register.txtendtime = UIBuilder.Label(panel.transform, "EndTime", "", 18, new Vector2(380, 30), new Vector2(0, -25));
        register.btnyes = UIBuilder.Button(panel.transform, "Yes", "Yes", new Vector2(120, 40), new Vector2(-75, -105));
        register.btnyes.onClick.AddListener(display.ConfirmRegister);
        register.btnno = UIBuilder.Button(panel.transform, "No", "No", new Vector2(120, 40), new Vector2(75, -105), CloseColor);
        register.btnno.onClick.AddListener(display.HideRegisterEvent);
        // Close spans -60 to 60 and so overlaps Yes (-135 to -15) and No (15 to 135). The three
        // fit only as a choice between the pair and Close alone.
        register.btnclose = UIBuilder.Button(panel.transform, "Close", "Close", new Vector2(120, 40), new Vector2(0, -105), CloseColor);
        register.btnclose.onClick.AddListener(display.HideRegisterEvent);
        display.eventregisterui = register;
        panel.gameObject.SetActive(false);
    }

    // Child 0 the event's name, child 1 its icon.
    static void CallPopup(Transform root, EventDisplay display)
    {
        var popup = UIBuilder.Panel(root, "EventCallUI", WindowBack, new Vector2(360, 130), new Vector2(0, 150));
        // ShowPopupEventCall finds the name and icon by child position, so this label and the icon
        // after it must stay the first two children; new widgets belong below them.
        UIBuilder.Label(popup.transform, "Name", "", 20, new Vector2(240, 30), new Vector2(40, 35), TextAnchor.MiddleLeft);
        UIBuilder.Panel(popup.transform, "Icon", Color.white, new Vector2(56, 56), new Vector2(-130, 20)).raycastTarget = false;
        UIBuilder.Label(popup.transform, "Text", "has started", 15, new Vector2(240, 24), new Vector2(40, 5), TextAnchor.MiddleLeft);
        UIBuilder.Button(popup.transform, "Join", "Join", new Vector2(120, 36), new Vector2(-70, -40)).onClick.AddListener(display.JoinEventCall);
        UIBuilder.Button(popup.transform, "Close", "Close", new Vector2(120, 36), new Vector2(70, -40), CloseColor).onClick.AddListener(display.HideEventCall);
        display.eventcallui = popup.gameObject;
        popup.gameObject.SetActive(false);
    }

    static void NationWarBanner(Transform root, EventDisplay display)
    {
        var banner = UIBuilder.Panel(root, "EventNationWarCallUI", new Color(0.45f, 0.08f, 0.08f, 0.9f), new Vector2(460, 60), new Vector2(0, -110));
        // Hangs from the middle of the canvas's top edge, its centre 110 below it. ShowNationWar
        // hides the banner again after its delay, and Join hides it at once.
        banner.rectTransform.anchorMin = banner.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        UIBuilder.Label(banner.transform, "Text", "The nation war has begun!", 20, new Vector2(300, 40), new Vector2(-70, 0), TextAnchor.MiddleLeft);
        UIBuilder.Button(banner.transform, "JoinNationWar", "Join", new Vector2(100, 36), new Vector2(170, 0)).onClick.AddListener(display.JoinNationWar);
        display.eventnationwarcallui = banner.gameObject;
        banner.gameObject.SetActive(false);
    }

    static void FinishSurvival(Transform root, EventDisplay display)
    {
        var panel = UIBuilder.Panel(root, "FinishSurvivalUI", WindowBack, new Vector2(300, 200));
        UIBuilder.Label(panel.transform, "Title", "Survival", 22, new Vector2(260, 30), new Vector2(0, 70));
        // Right-aligned against the left-aligned total, so the two labels read as one text, such
        // as 3 / 40, however many digits the rank has.
        display.txtsurvivalrank = UIBuilder.Label(panel.transform, "Rank", "", 40, new Vector2(110, 50), new Vector2(-40, 10), TextAnchor.MiddleRight);
        display.txttotalsurvivalplayer = UIBuilder.Label(panel.transform, "Total", "", 22, new Vector2(110, 50), new Vector2(60, 5), TextAnchor.MiddleLeft);
        // Only hides the panel, with nothing to report to EventDisplay, so a lambda on the panel
        // is enough.
        UIBuilder.Button(panel.transform, "Ok", "OK", new Vector2(120, 36), new Vector2(0, -65)).onClick.AddListener(() => panel.gameObject.SetActive(false));
        display.finishsurvivalui = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    // The panel's component stays awake on its own node, so the tower replies reach it while the panel is hidden.
    static void TowerPanel(Transform root, EventDisplay display, List<NationTowerData> towers)
    {
        var node = UIBuilder.Node(root, "NationTowerDisplay", Vector2.Zero);
        var towersdisplay = node.gameObject.AddComponent<NationTowerDisplay>();
        towersdisplay.towerdatalist = towers;
        // The icons are added in the order of NationColours, so an icon's list index equals its
        // colour's index there.
        for (var i = 0; i < NationColours.Length; i++) towersdisplay.towericons.Add(Sprite.Panel("tower icon " + i, NationColours[i]));
        towersdisplay.allyhealthicon = Sprite.Panel("ally tower hp", LabelTemplates.FriendFill);
        towersdisplay.enemyhealthicon = Sprite.Panel("enemy tower hp", LabelTemplates.HostileFill);
        (towersdisplay.allycolor, towersdisplay.enemycolor) = (AllyColor, EnemyColor);

        // 40 units for the timer and margins plus 46 per tower: three towers give a height of 178.
        var panel = UIBuilder.Panel(root, "NationTowerUI", WindowBack, new Vector2(250, 40 + towers.Count * 46));
        // The pivot moves to the left edge along with the anchors, so the position below puts that
        // edge 10 units from the screen's side, whatever the panel's size.
        panel.rectTransform.anchorMin = panel.rectTransform.anchorMax = panel.rectTransform.pivot = new Vector2(0f, 0.5f);
        panel.rectTransform.anchoredPosition = new Vector2(10, 40);
        // Children are placed from the panel's centre, so this is its top edge. With three towers
        // it is 89, which puts the timer at 71 and the rows at 33, -13 and -59.
        var top = (40 + towers.Count * 46) / 2f;
        var timer = UIBuilder.Label(panel.transform, "Time", "", 16, new Vector2(230, 24), new Vector2(0, top - 18));
        towersdisplay.nationwartimeui = timer.gameObject.AddComponent<NationWarTimeUI>();
        towersdisplay.nationwartimeui.txttime = timer;
        // Rows are added in the order of the tower list, so row i and tower i share an index.
        for (var i = 0; i < towers.Count; i++) towersdisplay.toweruilist.Add(TowerRow(panel.transform, i, top - 56 - i * 46));
        // Only this visible part is given to EventDisplay to switch on and off, not the node that
        // carries NationTowerDisplay.
        display.nationtowerui = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one tower's row centred at y and returns its NationTowerUI with the widgets assigned;
    /// the name stays empty until the tower's data is drawn.
    /// </summary>
    static NationTowerUI TowerRow(Transform panel, int i, float y)
    {
        var row = UIBuilder.Node(panel, "Tower" + (i + 1), new Vector2(230, 40), new Vector2(0, y));
        var ui = row.gameObject.AddComponent<NationTowerUI>();
        ui.image = UIBuilder.Panel(row.transform, "Icon", Color.white, new Vector2(34, 34), new Vector2(-96, 0));
        ui.image.raycastTarget = false;
        // The animator is created with its controller already set and then attached, so it is
        // never on the icon without one.
        ui.animatoricon = (Animator)ui.image.gameObject.AddComponent(new Animator { runtimeAnimatorController = TowerControllers.Icon() });
        ui.txtname = UIBuilder.Label(row.transform, "Name", "", 15, new Vector2(180, 18), new Vector2(20, 10), TextAnchor.MiddleLeft);
        ui.hpslider = UIBuilder.Slider(row.transform, "Hp", new Vector2(180, 10), new Vector2(20, -9), new Color(0f, 0f, 0f, 0.6f), Color.white);
        // The slider serves as a health bar, so the player must not be able to drag it.
        ui.hpslider.interactable = false;
        ui.hpfill = ui.hpslider.fillRect!.GetComponent<Image>();
        return ui;
    }
}
