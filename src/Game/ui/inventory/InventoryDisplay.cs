/*
 * Shows the session's bag, money, equipment and character stats, reading them from
 * DatabaseManager.instance each time and keeping no copy. Awake collects the cells, and OnEnable
 * redraws bag, money, equipment and page buttons at each opening; after that, callers use the
 * public refresh methods when records change. Paging only changes pageno and refills the same
 * cells. DetailText and DetailBackgroundHeight work together: the first counts the stat lines, the
 * second turns that count into a panel height. PickAutoItem is the one path that writes to a
 * session record.
 */
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.startup;
using Game.ui.hud;
using Game.ui.skills;

namespace Game.ui.inventory;

/// <summary>
/// The inventory window: the bag as pages of <see cref="CellsPerPage"/> cells (pages beyond the bag's size locked),
/// the gold, CC and fame texts, the equipment cells, the character status panel and the item detail panel.
/// It only reads the session owner's records; the bag replies refresh it.
/// </summary>
public class InventoryDisplay : Behaviour
{
    public const int CellsPerPage = 42;
    public const int PageCount = 5;
    public const float DetailHeight = 90f, DetailLineHeight = 20f, MechaDetailHeight = 130f;

    public static InventoryDisplay? instance;

    /// <summary>
    /// Lasts no longer than the window is open: OnDisable clears it.
    /// </summary>
    public bool iselectautoitem;
    public Transform? inventorycontent;
    public Text? txtcc, txtgold, txtcurfame;
    /// <summary>
    /// In the order of the content's children, which is what ties a cell to its bag position.
    /// </summary>
    public ItemSlotUI[] listitemslotui = [];
    /// <summary>
    /// Matched by index with listcharequipdata, so the order of this array decides which cell shows
    /// which piece.
    /// </summary>
    public ItemEquipmentUI[] listitemequipui = [];
    public int selectitemid;
    public int pageno;
    public List<Button> btnpages = new();
    public GameObject? statusinfoui;
    public Text? txthp, txtmp, txtpatk, txtpdef, txtmatk, txtmdef, txtcrit, txtblock, txtatkspd, txtmovespd, txtrank;
    public GameObject? itemshopdetailui;
    public RectTransform? bgitemdetailrect;
    public Text? txtitemname, txtitemdetail, txtitemprice;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake()
    {
        instance = this;
        // Without a content node the cell array stays empty, and the loops over it do nothing.
        if (inventorycontent is null) return;
        var cells = new List<ItemSlotUI>();
        // Only direct children are looked at; a cell nested deeper would be missed.
        foreach (var child in inventorycontent.Children)
            if (child.GetComponent<ItemSlotUI>() is { } cell) cells.Add(cell);
        listitemslotui = cells.ToArray();
    }

    protected override void OnEnable()
    {
        // Each opening starts with gold in place of fame and no item detail. pageno is not reset,
        // so the window reopens on the page last shown.
        HideFame();
        SetupInventoryContent();
        RefreshGold();
        RefreshEquipContent();
        HideDetail();
        SetupPageButton();
    }

    protected override void Start() => UpdateStatusInfo();

    protected override void OnDisable() => iselectautoitem = false;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Cell i of the page shows the stack at <see cref="pageno"/> × <see cref="CellsPerPage"/> + i, or nothing.</summary>
    public void SetupInventoryContent()
    {
        // With no bag the cells are emptied, not left with old contents.
        var bag = db?.dbitemsinventory;
        for (var i = 0; i < listitemslotui.Length; i++)
        {
            // On page 1, cell 5 shows bag index 1 × 42 + 5 = 47; indexes at or past the bag's
            // count give an empty cell.
            var index = pageno * CellsPerPage + i;
            if (bag is not null && index < bag.Count) listitemslotui[i].UpdateData(bag[index]);
            else listitemslotui[i].EmptyData();
        }
    }

    public void RefreshGold()
    {
        if (db is not { } d) return;
        Set(txtgold, "G " + d.gold);
        Set(txtcc, "CC: " + d.cc);
        Set(txtcurfame, "Fame : " + d.curfame);
        Set(txtrank, d.totalfame.ToString());
    }

    /// <summary>Page i is locked while the bag holds fewer than (i + 1) × <see cref="CellsPerPage"/> positions; a locked page asks for the expander.</summary>
    public void SetupPageButton()
    {
        // With no session data the size counts as 0, which locks all the pages.
        var max = db?.maxinventoryslot ?? 0;
        for (var i = 0; i < btnpages.Count; i++)
        {
            var button = btnpages[i];
            var locked = IsLocked(i, max);
            // The button's second child is shown only while the page is locked; a button without
            // one is left as it is.
            if (button.transform.childCount > 1) button.transform.GetChild(1).gameObject.SetActive(locked);
            // This runs at every opening, so old handlers must go first; otherwise one click would
            // open several pages or popups.
            button.onClick.RemoveAllListeners();
            // A copy for the lambda: the loop variable is shared by the handlers, and after the
            // loop they would all see btnpages.Count.
            var page = i;
            if (locked) button.onClick.AddListener(AskAddSlot);
            else button.onClick.AddListener(() => OpenPage(page));
        }
    }

    /// <summary>
    /// A page opens only when the bag covers it completely: 84 slots open pages 0 and 1, while 83
    /// still lock page 1.
    /// </summary>
    public static bool IsLocked(int page, int maxinventoryslot) => maxinventoryslot < (page + 1) * CellsPerPage;

    static void AskAddSlot()
    {
        // An unknown item gives a null icon, and the popup is asked for all the same.
        var icon = db?.GetItemById(DatabaseManager.BackpackExpander) is { } item ? SkillIcons.Get(item.icon, item.itemname) : null;
        // The request goes out only when the confirm button is clicked, and the database manager
        // is looked up again at that moment.
        CanvasManager.instance?.ShowPopupConfirm("Add Slot", icon, confirm => confirm.onClick.AddListener(() => db?.UpdateMaxInventoryRequest()));
    }

    void OpenPage(int page)
    {
        pageno = page;
        SetupInventoryContent();
        // The open page's button cannot be clicked, which also marks where the player is; the
        // others become clickable again.
        for (var i = 0; i < btnpages.Count; i++) btnpages[i].interactable = i != page;
    }

    /// <summary>Shows page <paramref name="value"/> without a lock test.</summary>
    public void SetPageNo(int value)
    {
        // Leaves the page buttons alone, unlike OpenPage, so their marking may show another page.
        pageno = value;
        SetupInventoryContent();
    }

    /// <summary>Starts the used stack's cooldown group on the cells: its kind, or for kind None the same item.</summary>
    public void UpdateCooldown(ItemInventory used)
    {
        // Two different items of the same kind cool down together, while an item of kind None
        // affects only cells with its own id. Only the cells of the page on display are reached.
        foreach (var cell in listitemslotui)
            if (used.cooldowntype != ItemCooldownType.None ? cell.cooldowntype == used.cooldowntype : cell.itemid == used.itemid)
                cell.UpdateCooldown(used);
    }

    public void RefreshEquipContent()
    {
        if (db is not { } d) return;
        // Stops at the shorter of the two lists, so surplus cells keep what they show and surplus
        // records are ignored.
        for (var i = 0; i < listitemequipui.Length && i < d.listcharequipdata.Count; i++)
        {
            listitemequipui[i].index = i;
            listitemequipui[i].UpdateData(d.listcharequipdata[i]);
        }
    }

    public void ShowStatusInfo()
    {
        if (statusinfoui is null) return;
        // Toggles the panel; the texts are refreshed on closing as well as on opening.
        statusinfoui.SetActive(!statusinfoui.activeSelf);
        UpdateStatusInfo();
    }

    public void UpdateStatusInfo()
    {
        if (db is not { } d) return;
        var me = d.userdata;
        Set(txthp, me.curhp + "/" + me.totalmaxhp);
        Set(txtmp, me.curmp + "/" + me.totalmaxmp);
        Set(txtpatk, me.physicalatkdamage.ToString());
        Set(txtpdef, me.physicaldefdamage.ToString());
        Set(txtmatk, me.magicalatkdamage.ToString());
        Set(txtmdef, me.magicaldefdamage.ToString());
        Set(txtatkspd, me.totalatkspeed.ToString());
        Set(txtmovespd, me.totalmovespeed.ToString());
        Set(txtcrit, me.totalcritchance + " %");
        Set(txtblock, me.totalblockchance + " %");
        Set(txtrank, "0");
    }

    public void UpdateDetail(Item item)
    {
        itemshopdetailui?.SetActive(true);
        Set(txtitemname, item.itemname);
        var (text, lines) = DetailText(item);
        Set(txtitemdetail, text);
        // Only the height follows the text; the width is kept.
        if (bgitemdetailrect is not null) bgitemdetailrect.sizeDelta = new Vector2(bgitemdetailrect.sizeDelta.X, DetailBackgroundHeight(item.itemtype, lines));
        Set(txtitemprice, "Sell Price : " + item.sellprice + " G");
    }

    /// <summary>An equipment item's stat lines (each addition above 0, maximum HP and MP not listed), then the description.</summary>
    public static (string text, int statlines) DetailText(Item item)
    {
        var text = new StringBuilder();
        var lines = 0;
        // Appends and counts in one step, so the count cannot drift from the lines actually
        // written.
        void Line(bool shown, string line)
        {
            if (!shown) return;
            text.Append(line).Append('\n');
            lines++;
        }
        // Other item types skip this block and return the plain description with a count of 0.
        if (item.itemtype == ItemType.Equipment)
        {
            Line(item.regenhpadd > 0, "Regen Hp " + item.regenhpadd);
            Line(item.regenmpadd > 0, "Regen Mp " + item.regenmpadd);
            Line(item.patkadd > 0, "P Atk " + item.patkadd);
            Line(item.pdefadd > 0, "P Def " + item.pdefadd);
            Line(item.matkadd > 0, "M Atk " + item.matkadd);
            Line(item.mdefadd > 0, "M Def " + item.mdefadd);
            Line(item.movespeedadd > 0, "Move Speed " + item.movespeedadd);
            Line(item.atkspeedadd > 0, "Atk Speed " + item.atkspeedadd);
            Line(item.blockadd > 0, "Block " + item.blockadd + " %");
            Line(item.criticaladd > 0, "Critical " + item.criticaladd + " %");
        }
        // Not counted as a stat line: its room is part of the base height.
        text.Append(item.description);
        return (text.ToString(), lines);
    }

    /// <summary>
    /// Equipment with three stat lines gets 90 + 20 × 3 = 150. A mecha has a fixed 130, and the
    /// line count is ignored for all but equipment.
    /// </summary>
    public static float DetailBackgroundHeight(ItemType type, int statlines) => type switch
    {
        ItemType.Equipment => DetailHeight + DetailLineHeight * statlines,
        ItemType.Mecha => MechaDetailHeight,
        _ => DetailHeight,
    };

    public void HideDetail() => itemshopdetailui?.SetActive(false);

    /// <summary>
    /// Fame and gold take turns: showing one hides the other, and HideFame swaps them back.
    /// </summary>
    public void ShowFame()
    {
        txtcurfame?.gameObject.SetActive(true);
        txtgold?.gameObject.SetActive(false);
    }

    public void HideFame()
    {
        txtcurfame?.gameObject.SetActive(false);
        txtgold?.gameObject.SetActive(true);
    }

    /// <summary>The auto-potion pick: the entry the skill book's row is choosing for takes the item, the book redraws its rows and the window closes.</summary>
    public void PickAutoItem(int itemid)
    {
        // Gives up quietly if no row is choosing or its id lies outside autoitems, for example -1;
        // the window then stays open.
        if (db is not { } d || SkillDisplay.instance?.selectautoitemui is not { } row || row.id < 0 || row.id >= d.autoitems.Count) return;
        // Written before the refresh, so that the redrawn rows show the new item.
        d.autoitems[row.id].itemid = itemid;
        SkillDisplay.instance.RefreshAutoPotion();
        CanvasGameplay.instance?.CloseInventory();
    }

    /// <summary>
    /// Skips a label that was not assigned, so a window lacking some texts still fills the rest.
    /// </summary>
    static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
