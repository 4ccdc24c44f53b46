/*
 * Builds the party's UI in code and wires it to the behaviours that run it. Build is the way in:
 * it calls the helpers for the rows, windows and panels and stores the results on
 * PartyMemberDisplay or CanvasGameplay, which show them later. Register has to run before
 * NotificationWindow, which fetches its row from Templates by name. Windows, menus and countdown
 * panels end up inactive once their handlers are set. Positions are offsets with y growing
 * upwards, so a lower row has a smaller y.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;
using Game.ui.hud;
using Color = Engine.Color;

namespace Game.ui.party;

/// <summary>
/// The party on the HUD: the member frame under the own bars, the Party and notification buttons by the menu, and the
/// hidden party, seekers and notification windows with the summon and recall panels.
/// </summary>
public static class PartyTemplate
{
    /// <summary>
    /// MemberRows is also the limit on members shown: PartyMemberDisplay stops filling when its
    /// rows run out.
    /// </summary>
    public const int MemberRows = 5, BuffIcons = 5;
    /// <summary>
    /// These are distances from one row's top to the next, not box heights: the boxes are made 4
    /// lower, 42 and 40, which leaves the gap between rows.
    /// </summary>
    public const float RowHeight = 46f, NotifRowHeight = 44f;
    public const string NotifRow = "NotificationUI";
    /// <summary>
    /// Taken from the HUD's template, so a colour changed there changes the members' bars too.
    /// </summary>
    public static readonly Color HpColor = CanvasGameplayTemplate.HpColor, MpColor = CanvasGameplayTemplate.MpColor;
    static readonly Color WindowBack = new(0.08f, 0.09f, 0.13f, 0.92f), RowBack = new(0.18f, 0.2f, 0.28f, 0.85f),
        BarBack = new(0f, 0f, 0f, 0.55f), Close = new(0.6f, 0.2f, 0.2f), Mark = new(0.2f, 0.75f, 0.35f), Badge = new(0.95f, 0.55f, 0.1f);

    /// <summary>
    /// Ties each row name to the method that builds it. The names must be the ones the lists ask
    /// for: PartyRequestListDisplay passes RowTemplate to its list view, and NotificationWindow
    /// gets NotifRow.
    /// </summary>
    public static void Register()
    {
        Templates.Register(PartyRequestListDisplay.RowTemplate, SeekerRow);
        Templates.Register(NotifRow, NotificationRow);
    }

    /// <summary>Builds the party's parts under the HUD's <paramref name="root"/>, the menu's buttons under <paramref name="menu"/>.</summary>
    public static void Build(Transform root, Transform menu, CanvasGameplay hud)
    {
        Register();
        var node = UIBuilder.Node(root, "PartyMemberDisplay", Vector2.Zero, stretch: true);
        var display = node.gameObject.AddComponent<PartyMemberDisplay>();

        // Five rows of 46 make the frame 230 high. With anchor and pivot both at the top left, it
        // starts 20 from the left edge and 130 below the top.
        var frame = UIBuilder.Node(node.transform, "PartyMemberFrame", new Vector2(230, MemberRows * RowHeight), new Vector2(20, -130));
        frame.anchorMin = frame.anchorMax = new Vector2(0f, 1f);
        frame.pivot = new Vector2(0f, 1f);
        for (var i = 0; i < MemberRows; i++) display.listpartymemberui.Add(MemberRow(frame.transform, i));
        display.partymemberdisplayui = frame.gameObject;
        // Hidden until PartyMemberDisplay.Start finds the first party slot in use.
        frame.gameObject.SetActive(false);

        // One button serves both windows, because ShowPartyDetailUI chooses between party and
        // seekers at the moment of the click.
        UIBuilder.Button(menu, "PartyButton", "Party", new Vector2(90, 32), new Vector2(-720, 0)).onClick.AddListener(display.ShowPartyDetailUI);
        var badge = UIBuilder.Button(menu, "NotifBadge", "!", new Vector2(40, 32), new Vector2(-792, 0), Badge);
        badge.onClick.AddListener(hud.ToggleNotification);
        hud.notifactivateui = badge.gameObject;
        badge.gameObject.SetActive(false);

        display.partydisplayui = PartyWindow(node.transform);
        display.partyrequestui = SeekersWindow(node.transform);
        display.partysummonui = Countdown(node.transform, "PartySummonUI", "Summon the party here?", "Summon").AddComponent<SummonTeamUI>();
        // Found by name, so "Count" and "Confirm" here must stay the same as the child names given
        // in Countdown.
        display.partysummonui.txtcount = display.partysummonui.transform.Find("Count")!.GetComponent<Text>();
        display.partysummonui.transform.Find("Confirm")!.GetComponent<Button>()!.onClick.AddListener(display.partysummonui.ConfirmSummonParty);
        // Countdown returns the panel active, so it is switched off here after the wiring;
        // ShowCallParty switches it on.
        display.partysummonui.gameObject.SetActive(false);
        display.partyrecallui = Countdown(node.transform, "PartyRecallUI", "The leader calls the party", "Go").AddComponent<SummonRecallUI>();
        display.partyrecallui.txtcount = display.partyrecallui.transform.Find("Count")!.GetComponent<Text>();
        display.partyrecallui.transform.Find("Confirm")!.GetComponent<Button>()!.onClick.AddListener(display.partyrecallui.ConfirmRecall);
        display.partyrecallui.gameObject.SetActive(false);
        // This window is handed to the HUD, while CloseOpen reaches it through
        // NotificationDisplay.instance instead of a field on PartyMemberDisplay.
        hud.notificationui = NotificationWindow(node.transform);
    }

    /// <summary>
    /// Makes the row empty and inactive. PartyMemberUI.UpdateData fills it and switches it on for a
    /// member, or off when there is none.
    /// </summary>
    static PartyMemberUI MemberRow(Transform frame, int i)
    {
        var back = UIBuilder.Panel(frame, "PartyMemberUI" + i, RowBack, new Vector2(230, RowHeight - 4));
        back.rectTransform.anchorMin = back.rectTransform.anchorMax = new Vector2(0f, 1f);
        back.rectTransform.pivot = new Vector2(0f, 1f);
        // Row 2 sits at -92; the last, row 4, starts at -184 and ends at -226, inside the frame's
        // 230.
        back.rectTransform.anchoredPosition = new Vector2(0, -i * RowHeight);
        var row = back.gameObject.AddComponent<PartyMemberUI>();
        row.btnclick = back.gameObject.AddComponent<Button>();
        row.btnclick.targetGraphic = back;
        row.playerjobframe = UIBuilder.Panel(back.transform, "JobFrame", Color.white, new Vector2(38, 38), new Vector2(-93, 0));
        // The whole panel is the button, so the graphics on top of it give up raycasts; otherwise
        // they would take the tap meant for the row.
        row.playerjobframe.raycastTarget = false;
        // An icon of 32 in a frame of 38 leaves a border of 3 on each side, where the job's colour
        // shows.
        row.playerjobicon = UIBuilder.Panel(row.playerjobframe.transform, "JobIcon", Color.white, new Vector2(32, 32));
        row.playerjobicon.raycastTarget = false;
        row.txtnick = UIBuilder.Label(back.transform, "Nick", "", 13, new Vector2(90, 16), new Vector2(-25, 12), TextAnchor.MiddleLeft);
        row.txtnick.raycastTarget = false;
        row.hpslider = Bar(back.transform, "Hp", HpColor, new Vector2(20, -2));
        row.mpslider = Bar(back.transform, "Mp", MpColor, new Vector2(20, -13));
        for (var j = 0; j < BuffIcons; j++)
        {
            // The icons are 14 wide and 16 apart, with centres at x 30, 46, 62, 78 and 94, above
            // the bars. Their order counts: CheckBuff puts buff j in icon j.
            var icon = UIBuilder.Panel(back.transform, "Buff" + j, Color.white, new Vector2(14, 14), new Vector2(30 + j * 16, 12));
            icon.raycastTarget = false;
            icon.gameObject.SetActive(false);
            row.buffimage.Add(icon);
        }
        back.gameObject.SetActive(false);
        return row;
    }

    /// <summary>
    /// A slider used only for display: it can't be dragged, and its own image lets taps through to
    /// the row's button.
    /// </summary>
    static Slider Bar(Transform parent, string name, Color fill, Vector2 at)
    {
        var slider = UIBuilder.Slider(parent, name, new Vector2(170, 8), at, BarBack, fill);
        slider.interactable = false;
        slider.GetComponent<Image>()!.raycastTarget = false;
        return slider;
    }

    static GameObject PartyWindow(Transform parent)
    {
        var window = Window(parent, "PartyDisplay", "Party", new Vector2(440, 400), out var close);
        var display = window.gameObject.AddComponent<PartyDisplay>();
        close.onClick.AddListener(display.Close);
        // One row per slot, added in slot order, because SetupPartyContent pairs row i with entry
        // i of the roster. The centres go down by 40 from 130: 130, 90, 50 and so on, with 4
        // between boxes 36 high.
        for (var i = 0; i < DatabaseManager.PartySlotCount; i++)
        {
            var back = UIBuilder.Panel(window.transform, "PartyUI" + i, RowBack, new Vector2(400, 36), new Vector2(0, 130 - i * 40));
            var row = back.gameObject.AddComponent<PartyUI>();
            row.btnclick = back.gameObject.AddComponent<Button>();
            row.btnclick.targetGraphic = back;
            (row.txtnick, row.txtskillpoin, row.txtjob) = Columns(back.transform);
            display.listpartyui.Add(row);
        }
        var allow = UIBuilder.Button(window.transform, "AllowInvite", "", new Vector2(28, 28), new Vector2(-190, -125), Color.white);
        allow.onClick.AddListener(display.CheckMarkInvite);
        // The check is more than a picture: CheckMarkInvite sends its active state as the block
        // request, so hiding it for another reason would turn the next request round.
        var check = UIBuilder.Panel(allow.transform, "Checkmark", Mark, new Vector2(18, 18));
        check.raycastTarget = false;
        UIBuilder.Label(window.transform, "AllowInviteText", "Allow invite", 15, new Vector2(120, 28), new Vector2(-110, -125), TextAnchor.MiddleLeft)
            .raycastTarget = false;
        (display.btnallowinvite, display.checkmarkinvite) = (allow, check.gameObject);
        display.btndismissparty = UIBuilder.Button(window.transform, "DismissParty", "Dismiss", new Vector2(110, 34), new Vector2(40, -125), Close);
        display.btndismissparty.onClick.AddListener(display.DismissParty);
        UIBuilder.Button(window.transform, "LeaveParty", "Leave", new Vector2(110, 34), new Vector2(160, -125)).onClick.AddListener(display.LeaveParty);

        // One menu serves all the rows, since ShowPartyClick keeps the tapped member's id in
        // selectuserid for both buttons to use.
        var menu = UIBuilder.Panel(window.transform, "PartyClick", new Color(0f, 0f, 0f, 0.85f), new Vector2(170, 100), new Vector2(0, -40));
        UIBuilder.Button(menu.transform, "ChangeLeader", "Make Leader", new Vector2(150, 36), new Vector2(0, 22)).onClick.AddListener(display.ChangeLeader);
        UIBuilder.Button(menu.transform, "KickMember", "Kick", new Vector2(150, 36), new Vector2(0, -22), Close).onClick.AddListener(display.KickMember);
        display.showpartyclick = menu.gameObject;
        menu.gameObject.SetActive(false);
        window.gameObject.SetActive(false);
        return window.gameObject;
    }

    static GameObject SeekersWindow(Transform parent)
    {
        var window = Window(parent, "PartyRequestListDisplay", "Looking For Party", new Vector2(440, 420), out var close);
        var display = window.gameObject.AddComponent<PartyRequestListDisplay>();
        close.onClick.AddListener(display.Close);
        var view = UIBuilder.Panel(window.transform, "PartyRequestList", new Color(0f, 0f, 0f, 0.3f), new Vector2(400, 280), new Vector2(0, 15));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = UIBuilder.Node(view.transform, "Content", new Vector2(400, 0));
        // With anchor and pivot at the same corner, position zero lays the content's top left
        // corner on the view's.
        scroll.content.anchorMin = scroll.content.anchorMax = scroll.content.pivot = new Vector2(0f, 1f);
        scroll.content.anchoredPosition = Vector2.Zero;
        display.listview = view.gameObject.AddComponent<LoopListView>();
        // Must equal the height SeekerRow gives its box. With the spacing a row takes 44, so the
        // view of 280 shows six whole rows and the top of a seventh.
        display.listview.itemHeight = 40f;
        display.listview.spacing = 4f;

        var register = UIBuilder.Button(window.transform, "AddRequestList", "Look For Party", new Vector2(170, 36), new Vector2(-90, -165));
        register.onClick.AddListener(display.AddRequestList);
        // Only a sign beside the button, with no click of its own; RefreshCheck shows it.
        var check = UIBuilder.Panel(window.transform, "CheckRequestParty", Mark, new Vector2(22, 22), new Vector2(15, -165));
        check.raycastTarget = false;
        display.checkrequestparty = check.gameObject;
        check.gameObject.SetActive(false);

        // The menu has no cancel button: it goes away with an invitation or when RefreshContent
        // redraws the list.
        var menu = UIBuilder.Panel(window.transform, "PartyClickUI", new Color(0f, 0f, 0f, 0.85f), new Vector2(170, 60), new Vector2(110, -165));
        UIBuilder.Button(menu.transform, "InviteParty", "Invite", new Vector2(150, 40)).onClick.AddListener(display.InviteParty);
        display.partyclickui = menu.gameObject;
        menu.gameObject.SetActive(false);
        window.gameObject.SetActive(false);
        return window.gameObject;
    }

    /// <summary>
    /// The seekers' row with empty texts and no click handler; OnGetItemByIndex sets both for the
    /// entry it draws.
    /// </summary>
    static GameObject SeekerRow()
    {
        var back = RowRoot(PartyRequestListDisplay.RowTemplate, new Vector2(400, 40));
        var row = back.gameObject.AddComponent<PartyRequestUI>();
        row.btnclick = back.gameObject.AddComponent<Button>();
        row.btnclick.targetGraphic = back;
        (row.txtname, row.txtpoin, row.txtjob) = Columns(back.transform);
        return back.gameObject;
    }

    // A player's row: name on the left, skill points and job to the right; clicks go to the row.
    static (Text name, Text points, Text job) Columns(Transform row)
    {
        // Offsets are from the row's centre: the name covers -190 to -10, the points 10 to 70 and
        // the job 90 to 190, so the columns don't overlap and fit a row 400 wide.
        var name = UIBuilder.Label(row, "Nick", "", 15, new Vector2(180, 30), new Vector2(-100, 0), TextAnchor.MiddleLeft);
        var points = UIBuilder.Label(row, "SkillPoin", "", 15, new Vector2(60, 30), new Vector2(40, 0));
        var job = UIBuilder.Label(row, "Job", "", 15, new Vector2(100, 30), new Vector2(140, 0));
        foreach (var text in new[] { name, points, job }) text.raycastTarget = false;
        return (name, points, job);
    }

    static GameObject NotificationWindow(Transform parent)
    {
        var window = Window(parent, "NotificationDisplay", "Notifications", new Vector2(400, 420), out var close);
        var display = window.gameObject.AddComponent<NotificationDisplay>();
        close.onClick.AddListener(display.Close);
        var content = UIBuilder.Node(window.transform, "NotifContent", new Vector2(360, 300), new Vector2(0, 10));
        content.pivot = new Vector2(0.5f, 1f);
        // Moving the pivot to the top edge needs a new y to keep the box where it was: 300 high
        // and centred on 10, its top is at 10 + 150 = 160. NotificationDisplay.Place hangs the
        // rows from that edge.
        content.anchoredPosition = new Vector2(0, 160);
        display.notifcontent = content.transform;
        display.notifrow = Templates.Get(NotifRow);
        // The display's spacing and the template's height come from the same constant, so the rows
        // can't drift into each other when it changes.
        display.rowheight = NotifRowHeight;
        // RefreshNotif picks an icon by the type's numeric value, so position i must belong to
        // value i. That holds while the enum's values run from 0 without gaps.
        for (var i = 0; i < Enum.GetValues<Game.session.records.NotificationType>().Length; i++)
            display.notificons.Add(Sprite.Panel("notif " + i, Badge));
        UIBuilder.Button(window.transform, "ClearNotif", "Clear All", new Vector2(140, 34), new Vector2(0, -175), Close).onClick.AddListener(display.ConfirmClearNotif);

        // The dialog is a child of the window, so it also disappears when the window closes.
        // ShowNotif writes its two texts before the player answers.
        var dialog = UIBuilder.Panel(window.transform, "ConfirmUI", new Color(0f, 0f, 0f, 0.92f), new Vector2(360, 200));
        display.txtnotiftitle = UIBuilder.Label(dialog.transform, "Title", "", 20, new Vector2(340, 30), new Vector2(0, 70));
        display.txtnotifmessage = UIBuilder.Label(dialog.transform, "Message", "", 16, new Vector2(340, 60), new Vector2(0, 20));
        // A click passes no argument, so the lambdas supply the answer.
        UIBuilder.Button(dialog.transform, "NotifYes", "Yes", new Vector2(120, 40), new Vector2(-75, -60), Mark).onClick.AddListener(() => display.NotifConfirm(true));
        UIBuilder.Button(dialog.transform, "NotifNo", "No", new Vector2(120, 40), new Vector2(75, -60), Close).onClick.AddListener(() => display.NotifConfirm(false));
        display.confirmui = dialog.gameObject;
        dialog.gameObject.SetActive(false);
        window.gameObject.SetActive(false);
        return window.gameObject;
    }

    /// <summary>
    /// The row that RefreshNotif instantiates when it has more invitations than rows;
    /// NotificationUI.UpdateData then sets its texts, icon and click.
    /// </summary>
    static GameObject NotificationRow()
    {
        var back = RowRoot(NotifRow, new Vector2(360, NotifRowHeight - 4));
        var row = back.gameObject.AddComponent<NotificationUI>();
        row.btn = back.gameObject.AddComponent<Button>();
        row.btn.targetGraphic = back;
        row.image = UIBuilder.Panel(back.transform, "Icon", Color.white, new Vector2(30, 30), new Vector2(-160, 0));
        row.txtnick = UIBuilder.Label(back.transform, "Nick", "", 15, new Vector2(170, 30), new Vector2(-50, 0), TextAnchor.MiddleLeft);
        row.txticon = UIBuilder.Label(back.transform, "Type", "", 14, new Vector2(110, 30), new Vector2(115, 0));
        foreach (var graphic in new Graphic[] { row.image, row.txtnick, row.txticon }) graphic.raycastTarget = false;
        return back.gameObject;
    }

    // A row template's root: a box of its own, placed by the list that takes it.
    static Image RowRoot(string name, Vector2 size)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().sizeDelta = size;
        // The image is returned, not the object, because both callers also need it as their
        // button's target graphic.
        var back = go.AddComponent<Image>();
        back.color = RowBack;
        return back;
    }

    /// <summary>
    /// Makes the shared look of the summon and recall panels, without behaviour: the caller adds
    /// the component, links the child named "Count", sets the click on "Confirm" and hides the
    /// panel.
    /// </summary>
    static GameObject Countdown(Transform parent, string name, string caption, string confirm)
    {
        var panel = UIBuilder.Panel(parent, name, WindowBack, new Vector2(320, 120), new Vector2(0, 120));
        UIBuilder.Label(panel.transform, "Text", caption, 17, new Vector2(300, 30), new Vector2(0, 35));
        UIBuilder.Label(panel.transform, "Count", "", 22, new Vector2(80, 30), new Vector2(0, 5));
        UIBuilder.Button(panel.transform, "Confirm", confirm, new Vector2(130, 36), new Vector2(0, -35), Mark);
        return panel.gameObject;
    }

    /// <summary>
    /// Makes the back, title and close button of a window. The close button comes out without a
    /// handler, because the display it must call is added by the caller afterwards; the caller also
    /// hides the window.
    /// </summary>
    static RectTransform Window(Transform parent, string name, string title, Vector2 size, out Button close)
    {
        var window = UIBuilder.Panel(parent, name, WindowBack, size);
        // For a window of 440 by 400 the title covers x -200 to 160 at height 178, and the close
        // button covers 183 to 213, 7 short of the right edge. The title's width is cut by 80 to
        // keep clear of the button.
        UIBuilder.Label(window.transform, "Title", title, 18, new Vector2(size.X - 80, 28), new Vector2(-20, size.Y / 2 - 22), TextAnchor.MiddleLeft);
        close = UIBuilder.Button(window.transform, "Close", "X", new Vector2(30, 28), new Vector2(size.X / 2 - 22, size.Y / 2 - 22), Close);
        return window.rectTransform;
    }
}
