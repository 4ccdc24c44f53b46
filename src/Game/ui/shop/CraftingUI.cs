/*
 * Lists the recipes of a category, works out what a chosen recipe costs for a quantity, and sends
 * the craft request. Awake collects the row components the window was built with, and OnEnable
 * refills the recipe rows at each opening. A click on a recipe row leads to ShowDetailCraft, which
 * stores the recipe and its gold and lets changeQty compute the rest; BtnCrafting then tests the
 * stored recipe and quantity with CanCraft. The fields ending in Check are this shared selection,
 * which HideDetailCraft resets.
 */
using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;
using Game.startup;
using Game.ui.skills;

namespace Game.ui.shop;

/// <summary>
/// The crafting window: the recipes of one category, a recipe's gold and materials for a chosen quantity, the test
/// of both, and the request to craft.
/// </summary>
public class CraftingUI : Behaviour
{
    /// <summary>
    /// Set on waking, so null before the window's first opening; the rows' click handlers reach the
    /// window through it.
    /// </summary>
    public static CraftingUI? instance;

    public Transform? craftingcontent;
    public ItemCraftCategory lastitemcrafttype;
    public ItemCraftUI[] listcraftui = [];
    public GameObject? itemcraftingdetailui;
    public Image? itemcraftingdetailimage;
    public Text? itemcraftingdetailname;
    public Text? itemcraftingdetailgold;
    public InputField? itemcraftingdetailqty;
    public Transform? craftingdetailcontent;
    public ItemCraftReqUI[] listcraftrequi = [];
    public ItemCraft itemcraftCheck = new();
    public int itemcraftqtyCheck;
    public int itemcraftgoldCheck;
    public Button? BtnCraft;
    public GameObject? itemcraftingreqdetailui;
    public Image? itemcraftingreqdetailimage;
    public Text? itemcraftingreqdetailname;
    public Text? itemcraftingreqdetailqty;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake()
    {
        instance = this;
        listcraftui = Rows<ItemCraftUI>(craftingcontent);
        listcraftrequi = Rows<ItemCraftReqUI>(craftingdetailcontent);
    }

    /// <summary>
    /// Children without the component give null and are dropped by OfType; the order of the
    /// children is kept, so index 0 is the first row built.
    /// </summary>
    static T[] Rows<T>(Transform? parent) where T : Component =>
        parent is null ? [] : parent.Children.Select(c => c.GetComponent<T>()).OfType<T>().ToArray();

    protected override void OnEnable() => RefreshCraftContent();

    protected override void OnDestroy()
    {
        // Only the current holder clears the field, so destroying an older window does not unset a
        // newer one's.
        if (instance == this) instance = null;
    }

    /// <summary>The recipes of the chosen category, one a row; no pages.</summary>
    public void RefreshCraftContent()
    {
        var shown = db?.dbitemcrafts.FindAll(c => c.itemcraftcategory == lastitemcrafttype) ?? [];
        // Rows past the end of the list get null, which blanks what the previous category left in
        // them.
        for (var i = 0; i < listcraftui.Length; i++) listcraftui[i].UpdateData(i < shown.Count ? shown[i] : null);
    }

    public void SetItemCraftCategory(int value)
    {
        lastitemcrafttype = (ItemCraftCategory)value;
        RefreshCraftContent();
    }

    public void ShowDetailCraft(ItemCraft itemcraft)
    {
        itemcraftingdetailui?.SetActive(true);
        itemcraftCheck = itemcraft;
        itemcraftgoldCheck = itemcraft.gold;
        if (db?.GetItemById(itemcraft.itemid) is { } item)
        {
            if (itemcraftingdetailimage is not null) itemcraftingdetailimage.sprite = SkillIcons.Get(item.icon, item.itemname);
            Set(itemcraftingdetailname, item.itemname);
        }
        // Emptied before the call so that changeQty takes its quantity 1 branch; text left from
        // the last recipe could fail to parse and return before the gold and the rows are redrawn.
        if (itemcraftingdetailqty is not null) itemcraftingdetailqty.text = "";
        changeQty();
    }

    /// <summary>An empty field counts as 1; a text that is no whole number changes nothing; below 1 the craft button is off.</summary>
    public void changeQty()
    {
        var text = itemcraftingdetailqty?.text ?? "";
        if (text.Length == 0) itemcraftqtyCheck = 1;
        else if (ShopQuantity.TryRead(text, out var quantity)) itemcraftqtyCheck = quantity;
        else return;
        // For gold 250 and quantity 3 this shows G 750. An unreadable text does not get this far,
        // so quantity, labels and button keep the last readable value together.
        Set(itemcraftingdetailgold, "G " + ShopQuantity.Total(itemcraftqtyCheck, itemcraftgoldCheck));
        for (var i = 0; i < listcraftrequi.Length; i++)
            listcraftrequi[i].UpdateData(i < itemcraftCheck.itemreq.Count ? itemcraftCheck.itemreq[i] : null, itemcraftqtyCheck);
        if (BtnCraft is not null) BtnCraft.interactable = itemcraftqtyCheck >= 1;
    }

    public void ShowDetailCraftReq(ItemCraftReq itemcraftreq)
    {
        if (db?.GetItemById(itemcraftreq.itemid) is not { } item) return;
        itemcraftingreqdetailui?.SetActive(true);
        if (itemcraftingreqdetailimage is not null) itemcraftingreqdetailimage.sprite = SkillIcons.Get(item.icon, item.itemname);
        Set(itemcraftingreqdetailname, item.itemname);
        Set(itemcraftingreqdetailqty, ShopQuantity.Total(itemcraftreq.itemquantity, itemcraftqtyCheck).ToString());
    }

    public void HideDetailCraftReq()
    {
        itemcraftingreqdetailui?.SetActive(false);
        Set(itemcraftingreqdetailname, "");
        Set(itemcraftingreqdetailqty, "");
    }

    public void BtnCrafting()
    {
        // The request has to come before HideDetailCraft, which resets the recipe and the quantity
        // it sends. A missing database manager ends in Fail! too.
        if (db is { } d && CanCraft(itemcraftCheck, itemcraftqtyCheck, d)) d.CraftCombineRequest(itemcraftCheck.id, itemcraftqtyCheck);
        else CanvasManager.instance?.ShowInfo("Fail!");
        HideDetailCraft();
    }

    /// <summary>
    /// Every material held (a material held 0 times fails even when 0 are needed) and enough of it, and more gold than
    /// the cost: equal is not enough. A quantity below 1 never passes.
    /// </summary>
    public static bool CanCraft(ItemCraft recipe, int quantity, DatabaseManager d)
    {
        // Needed because a quantity of 0 or less makes the totals 0 or negative, which the
        // comparisons below could let through.
        if (quantity < 1) return false;
        foreach (var req in recipe.itemreq)
        {
            var held = d.GetTotalAmountItemInventory(req.itemid);
            if (held == 0 || held < ShopQuantity.Total(req.itemquantity, quantity)) return false;
        }
        // Two crafts at 100 gold cost 200, so 201 passes and 200 does not. The product is a long,
        // so a large quantity cannot wrap round to a small cost.
        return d.gold > ShopQuantity.Total(quantity, recipe.gold);
    }

    public void HideDetailCraft()
    {
        itemcraftingdetailui?.SetActive(false);
        itemcraftCheck = new ItemCraft();
        itemcraftqtyCheck = 0;
        itemcraftgoldCheck = 0;
        Set(itemcraftingdetailname, "");
        Set(itemcraftingdetailgold, "");
        foreach (var row in listcraftrequi) row.thisObject?.SetActive(false);
    }

    static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
