/*
 * Builds the skill book window in code and stores its parts in the fields of a SkillDisplay, which
 * fills and switches them later. Build makes the window and the component first, since the tabs,
 * the detail panel and the auto-potion rows all need the book to store their parts in or to take
 * their handlers from. Tab and Content make the scrolling lists, while Info and AutoPotion add the
 * InfoSkillUI and AutoItemUI components with their fields set. List rows are not built with the
 * window: SkillDisplay receives two templates for them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.ui.inventory;
using Color = Engine.Color;

namespace Game.ui.skills;

/// <summary>
/// The skill book inside the HUD: the three tabs with their scroll views, the skill points with the button that
/// raises the maximum, the skill detail on the right and the auto-potion rows at the bottom.
/// </summary>
public static class SkillBookTemplate
{
    public const float X = 470f;
    static readonly Color TabColour = new(0.3f, 0.32f, 0.45f), Cover = new(0f, 0f, 0f, 0.55f), Marker = new(1f, 0.8f, 0.2f);
    /// <summary>
    /// Both templates share Row; the flag decides whether the parts that only skills need are
    /// added.
    /// </summary>
    static readonly Template SkillRow = new("SkillRow", () => Row(true)), EmoteRow = new("EmoteRow", () => Row(false));

    /// <summary>Builds the hidden book under <paramref name="parent"/>; <paramref name="close"/> is its X button.</summary>
    public static GameObject Build(Transform parent, Action close)
    {
        var window = UIBuilder.Panel(parent, "SkillBookUI", InventoryTemplate.WindowBack, new Vector2(780, 560));
        // Anchor and pivot are both at the middle of the left edge, so X is the gap between the
        // parent's left edge and the window's, whatever the parent's width.
        window.rectTransform.anchorMin = window.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        window.rectTransform.pivot = new Vector2(0f, 0.5f);
        // Below the HUD's buttons.
        window.rectTransform.anchoredPosition = new Vector2(X, -12f);
        window.gameObject.SetActive(false);
        var book = window.gameObject.AddComponent<SkillDisplay>();
        var w = window.transform;
        (book.prefabskill, book.prefabemoskill) = (SkillRow, EmoteRow);
        UIBuilder.Label(w, "Title", "Skills", 18, new Vector2(200, 28), new Vector2(-280, 256), TextAnchor.MiddleLeft);
        UIBuilder.Button(w, "CloseSkillBook", "X", new Vector2(30, 28), new Vector2(368, 256), new Color(0.6f, 0.2f, 0.2f)).onClick.AddListener(close);
        UIBuilder.Label(w, "PointsCaption", "Skill points", 14, new Vector2(100, 24), new Vector2(90, 256), TextAnchor.MiddleRight);
        book.txtcurskillpoin = UIBuilder.Label(w, "CurSkillPoin", "", 15, new Vector2(40, 24), new Vector2(165, 256), TextAnchor.MiddleRight);
        UIBuilder.Label(w, "PointsSlash", "/", 15, new Vector2(14, 24), new Vector2(192, 256));
        book.txtmaxskillpoin = UIBuilder.Label(w, "MaxSkillPoin", "", 15, new Vector2(40, 24), new Vector2(220, 256), TextAnchor.MiddleLeft);
        book.btnmaxskillpoin = UIBuilder.Button(w, "AddMaxSkillPoin", "+", new Vector2(30, 26), new Vector2(262, 256), new Color(0.2f, 0.55f, 0.3f));

        (book.offensetab, book.offensescrollview, var offense) = Tab(w, "Offense", 0, book.LoadOffenseSkill);
        (book.assisttab, book.assistscrollview, var assist) = Tab(w, "Assist", 1, book.LoadBuffSkill);
        (book.basictab, book.basicscrollview, var basic) = Tab(w, "Basic", 2, book.LoadBasicEmoSkill);
        // Lists are children of their tab's scroll content, so they scroll with it and are hidden
        // with its view.
        book.offenseskillcontent = Content(offense, "OffenseSkillContent", 0f);
        book.offensealljobskillcontent = Content(offense, "OffenseAllJobSkillContent", 0f, "Every job");
        book.assistskillcontent = Content(assist, "AssistSkillContent", 0f);
        // Starts 400 below the top of content that is 800 high, which leaves the upper half to the
        // job's own list.
        book.assistalljobskillcontent = Content(assist, "AssistAllJobSkillContent", -400f, "Every job");
        book.basicskillcontent = Content(basic, "BasicSkillContent", 0f, "Actions");
        // With the header this makes two fixed children in this list, against one in the emote
        // list; code that goes through the children by index must allow for the difference.
        UIBuilder.Node(book.basicskillcontent.transform, "Spacer", Vector2.Zero);
        book.basicemocontent = Content(basic, "BasicEmoContent", -200f, "Emotes");
        // The three views lie on the same spot, so only the offense view stays active at the
        // start.
        book.assistscrollview!.SetActive(false);
        book.basicscrollview!.SetActive(false);
        // These fields hold the marker strips under the tab buttons, not the buttons, so hiding
        // them leaves all three tabs clickable.
        book.assisttab!.SetActive(false);
        book.basictab!.SetActive(false);

        Info(w, book);
        AutoPotion(w, book);
        return window.gameObject;
    }

    /// <summary>
    /// Makes a tab button, its marker strip and its scroll view. Buttons are 120 wide with a step
    /// of 126, so they stand 6 apart at x -310, -184 and -58. The load handler runs on each click
    /// and belongs to the book, so the book must exist before this call.
    /// </summary>
    static (GameObject marker, GameObject view, RectTransform content) Tab(Transform w, string name, int i, Action load)
    {
        var button = UIBuilder.Button(w, name + "Tab", name, new Vector2(120, 30), new Vector2(-310 + i * 126, 218), TabColour);
        button.onClick.AddListener(load);
        var marker = UIBuilder.Panel(button.transform, "Marker", Marker, new Vector2(120, 4), new Vector2(0, -15));
        // The strip overlaps the button's lower edge and must not take its clicks.
        marker.raycastTarget = false;
        var view = UIBuilder.Panel(w, name + "ScrollView", new Color(0f, 0f, 0f, 0.25f), new Vector2(490, 330), new Vector2(-135, 30));
        var content = UIBuilder.Node(view.transform, name + "Content", new Vector2(490, 800));
        // Pinned to the view's top left corner, so the lists inside are placed by negative y
        // values going down.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0f, 1f);
        content.anchoredPosition = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        return (marker.gameObject, view.gameObject, content);
    }

    // A list's parent hanging from the scroll content's top; a caption is its fixed first child.
    static RectTransform Content(RectTransform scroll, string name, float y, string? caption = null)
    {
        // The height can be 0 because children are placed from the top left corner and do not
        // depend on the size.
        var content = UIBuilder.Node(scroll.transform, name, new Vector2(490, 0));
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0f, 1f);
        content.anchoredPosition = new Vector2(0, y);
        if (caption is null) return content;
        // Uses the book's own HeaderHeight, so the caption and the layout in SkillDisplay keep the
        // same measure.
        var header = UIBuilder.Label(content.transform, "Header", caption, 14, new Vector2(480, SkillDisplay.HeaderHeight), Vector2.Zero, TextAnchor.MiddleLeft);
        header.rectTransform.anchorMin = header.rectTransform.anchorMax = header.rectTransform.pivot = new Vector2(0f, 1f);
        header.rectTransform.anchoredPosition = new Vector2(8, 0);
        return content;
    }

    static GameObject Row(bool skill)
    {
        // A row has no parent while it is a template.
        var back = UIBuilder.Panel(null!, skill ? "SkillRow" : "EmoteRow", InventoryTemplate.CellBack, new Vector2(232, 72));
        var row = back.gameObject.AddComponent<SkillUI>();
        // The whole background is the button. Icon, texts and cover turn off raycastTarget so that
        // a click on them still reaches it.
        row.btnskill = back.gameObject.AddComponent<Button>();
        row.btnskill.targetGraphic = back;
        row.image = UIBuilder.Panel(back.transform, "Icon", Color.white, new Vector2(56, 56), new Vector2(-80, 0));
        row.image.raycastTarget = false;
        row.txtname = UIBuilder.Label(back.transform, "Name", "", 14, new Vector2(150, 22), new Vector2(30, 14), TextAnchor.MiddleLeft);
        row.txtname.raycastTarget = false;
        // An emote row ends here, so its txtskilllevel, hasnoskill and btninfo stay null and code
        // that uses them must check.
        if (!skill) return back.gameObject;
        row.txtskilllevel = UIBuilder.Label(back.transform, "Level", "", 13, new Vector2(90, 20), new Vector2(0, -16), TextAnchor.MiddleLeft);
        row.txtskilllevel.raycastTarget = false;
        // Covers the icon and texts of a row, but is made before the info button, which therefore
        // lies above it and can still be clicked.
        var cover = UIBuilder.Panel(back.transform, "NoSkill", Cover, Vector2.Zero, stretch: true);
        cover.raycastTarget = false;
        row.hasnoskill = cover.gameObject;
        row.btninfo = UIBuilder.Button(back.transform, "Info", "i", new Vector2(30, 30), new Vector2(90, -16), TabColour);
        return back.gameObject;
    }

    /// <summary>
    /// Builds the detail panel and links it both ways: InfoSkillUI gets the labels and buttons it
    /// fills, and the book gets the panel it shows and hides. The click handlers for upgrade and
    /// delete are set by InfoSkillUI.UpdateData, as they depend on the skill.
    /// </summary>
    static void Info(Transform w, SkillDisplay book)
    {
        var panel = UIBuilder.Panel(w, "SkillInfoUI", InventoryTemplate.CellBack, new Vector2(260, 330), new Vector2(250, 30));
        var info = panel.gameObject.AddComponent<InfoSkillUI>();
        var p = panel.transform;
        info.image = UIBuilder.Panel(p, "Icon", Color.white, new Vector2(48, 48), new Vector2(-95, 130));
        info.txtname = UIBuilder.Label(p, "Name", "", 16, new Vector2(170, 24), new Vector2(30, 140), TextAnchor.MiddleLeft);
        info.txthittype = UIBuilder.Label(p, "HitType", "", 13, new Vector2(170, 20), new Vector2(30, 116), TextAnchor.MiddleLeft);
        // The HP line needs its own node because InfoSkillUI switches off the parent of txthpcost
        // when the cost is 0. If the label hung from the panel like the lines below, such a skill
        // would hide the whole panel.
        var hp = UIBuilder.Node(p, "HpCostLine", new Vector2(240, 20), new Vector2(0, 86));
        UIBuilder.Label(hp.transform, "Caption", "HP cost", 13, new Vector2(110, 20), new Vector2(-60, 0), TextAnchor.MiddleLeft);
        info.txthpcost = UIBuilder.Label(hp.transform, "HpCost", "", 13, new Vector2(110, 20), new Vector2(60, 0), TextAnchor.MiddleRight);
        info.txtmpcost = Line(p, "MpCost", "MP cost", 64);
        info.txtrange = Line(p, "Range", "Range", 42);
        info.txtcooldown = Line(p, "Cooldown", "Cooldown", 20);
        info.txtdesc = UIBuilder.Label(p, "Description", "", 12, new Vector2(240, 90), new Vector2(0, -50), TextAnchor.UpperLeft);
        info.btnupgrade = UIBuilder.Button(p, "UpgradeSkill", "Upgrade", new Vector2(110, 32), new Vector2(-60, -130), new Color(0.2f, 0.55f, 0.3f));
        // Has the size and place of the upgrade button, which it replaces at the top level.
        var max = UIBuilder.Panel(p, "MaxLevel", Marker, new Vector2(110, 32), new Vector2(-60, -130));
        UIBuilder.Label(max.transform, "Text", "Max", 15, new Vector2(110, 32), color: Color.black);
        info.btnmax = max.gameObject;
        info.btndelete = UIBuilder.Button(p, "DeleteSkill", "Delete", new Vector2(110, 32), new Vector2(60, -130), new Color(0.6f, 0.2f, 0.2f));
        UIBuilder.Button(p, "HideSkillInfo", "x", new Vector2(26, 26), new Vector2(112, 146), new Color(0.6f, 0.2f, 0.2f)).onClick.AddListener(book.HideSkillInfo);
        book.skillinfoui = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Puts a caption on the left and its value on the right at the same height; only the value
    /// label is returned, since the caption does not change.
    /// </summary>
    static Text Line(Transform p, string name, string caption, float y)
    {
        UIBuilder.Label(p, name + "Caption", caption, 13, new Vector2(110, 20), new Vector2(-60, y), TextAnchor.MiddleLeft);
        return UIBuilder.Label(p, name, "", 13, new Vector2(110, 20), new Vector2(60, y), TextAnchor.MiddleRight);
    }

    // Two threshold rows (HP, MP) and two potion rows, in the order the book fills them.
    static void AutoPotion(Transform w, SkillDisplay book)
    {
        var area = UIBuilder.Panel(w, "AutoPotion", new Color(0f, 0f, 0f, 0.25f), new Vector2(750, 120), new Vector2(0, -205));
        UIBuilder.Label(area.transform, "Title", "Auto potion", 14, new Vector2(200, 22), new Vector2(-265, 46), TextAnchor.MiddleLeft);
        var sliders = new AutoItemUI[2];
        var potions = new AutoItemUI[2];
        for (var i = 0; i < 2; i++)
        {
            // The HP row lies at y 12 and the MP row 44 lower, at -32.
            var y = 12f - i * 44f;
            UIBuilder.Label(area.transform, "Caption" + i, i == 0 ? "HP at" : "MP at", 14, new Vector2(60, 26), new Vector2(-330, y), TextAnchor.MiddleLeft);
            var slider = UIBuilder.Slider(area.transform, i == 0 ? "AutoHpSlider" : "AutoMpSlider", new Vector2(300, 22), new Vector2(-130, y),
                new Color(0.15f, 0.15f, 0.2f), i == 0 ? new Color(0.85f, 0.15f, 0.15f) : new Color(0.2f, 0.4f, 0.95f));
            // The component sits on the slider and has no image, amount or button, while the
            // potion's one below has no slider or percentage. AutoItemUI.UpdateData skips the
            // fields that are null, so one class serves both kinds.
            var row = sliders[i] = slider.gameObject.AddComponent<AutoItemUI>();
            row.slider = slider;
            row.txtpercent = UIBuilder.Label(area.transform, "Percent" + i, "", 14, new Vector2(70, 26), new Vector2(60, y), TextAnchor.MiddleLeft);
            // Each slider is tied to a fixed entry, 0 for HP and 1 for MP, so moving it does not
            // depend on the row's id.
            Action changed = i == 0 ? row.OnHpSliderChange : row.OnMpSliderChange;
            // The value passed in is dropped because the handler reads it from the slider itself.
            slider.onValueChanged.AddListener(_ => changed());

            var pick = UIBuilder.Button(area.transform, i == 0 ? "AutoHpItem" : "AutoMpItem", "", new Vector2(40, 40), new Vector2(180, y), InventoryTemplate.CellBack);
            var potion = potions[i] = pick.gameObject.AddComponent<AutoItemUI>();
            potion.btnclick = pick;
            potion.image = UIBuilder.Panel(pick.transform, "Icon", Color.white, new Vector2(34, 34));
            // Keeps the icon from taking the click meant for the pick button.
            potion.image.raycastTarget = false;
            potion.txtamount = UIBuilder.Label(pick.transform, "Amount", "", 12, new Vector2(38, 14), new Vector2(0, -13), TextAnchor.MiddleRight);
            potion.txtamount.raycastTarget = false;
            UIBuilder.Label(area.transform, "PickCaption" + i, "choose potion", 12, new Vector2(120, 26), new Vector2(270, y), TextAnchor.MiddleLeft);
        }
        // Indexes 0 and 1 are the HP and MP sliders, 2 and 3 the HP and MP potions; another order
        // would show one entry's data in another's row.
        book.autoitemsui.AddRange([sliders[0], sliders[1], potions[0], potions[1]]);
    }
}
