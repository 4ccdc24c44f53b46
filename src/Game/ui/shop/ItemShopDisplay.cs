/*
 * Shows shop offers page by page and turns a click on an offer or a bag item into a buy or sell
 * request. Start asks the database manager for the offers; RefreshShopContent filters dbitemshop
 * by category and currency and hands one page to the cells, and the tab and page methods change
 * that state before calling it. ShowDetailItemShop and ShowDetailItemShopSell record the selected
 * ids and open one shared detail panel, whose quantity field BuyItemShop and SellItemShop read.
 * Both test the quantity before they send, and a refusal shows a message or ends silently.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.startup;
using Game.ui.inventory;

namespace Game.ui.shop;

/// <summary>
/// The general shop: the server's offers of one category and one currency, <see cref="CellsPerPage"/> a page, an
/// item's detail with its price, buying a quantity of an offer and selling a quantity of a bag stack. It opens with
/// the inventory window, whose cells then open the sell detail.
/// </summary>
public class ItemShopDisplay : Behaviour
{
    /// <summary>
    /// Has to equal the grid that ShopTemplate lays out, 7 columns by 6 rows.
    /// </summary>
    public const int CellsPerPage = 42;

    public static ItemShopDisplay? instance;

    public GameObject? itemshopdetailui;
    public RectTransform? bgitemdetailrect;
    public Text? txtitemname, txtitemdetail, txtitemprice;
    public InputField? inputqty;
    public Button? btnbuy, btnsell;
    public int selectitemshopid;
    public int sellitemid;
    public int sellinventoryid;
    public Button? btnnext, btnprev;
    public int pageno;
    public int maxpage;
    public ItemShopCategory lastitemshopcategory;
    public ItemSellType lastitemselltype;
    /// <summary>The parent of the offer cells, read when the object wakes.</summary>
    public Transform? shopcontent;
    public ItemShopUI[] listshopui = [];
    /// <summary>
    /// This class only reads the list, so whatever fills it has to call RefreshShopContent for the
    /// cells to follow.
    /// </summary>
    public List<ItemShop> dbitemshop = new();

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake()
    {
        instance = this;
        if (shopcontent is not null) listshopui = shopcontent.Children.Select(c => c.GetComponent<ItemShopUI>()).OfType<ItemShopUI>().ToArray();
    }

    protected override void Start() => db?.ListItemShopRequest();

    protected override void OnEnable()
    {
        pageno = 0;
        RefreshShopContent();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void RefreshShopContent()
    {
        var shown = dbitemshop.FindAll(o => o.itemshopcategory == lastitemshopcategory && o.itemselltype == lastitemselltype);
        maxpage = shown.Count / CellsPerPage;
        for (var i = 0; i < listshopui.Length; i++)
        {
            // Pages count from 0: cell 3 of page 1 shows offer 45. Indices past the end pass null,
            // which blanks the cell.
            var index = pageno * CellsPerPage + i;
            listshopui[i].UpdateData(index < shown.Count ? shown[index] : null);
        }
        if (InventoryDisplay.instance is { } bag)
        {
            if (lastitemselltype == ItemSellType.Fame) bag.ShowFame();
            else bag.HideFame();
        }
        if (btnnext is not null) btnnext.interactable = pageno != maxpage;
        if (btnprev is not null) btnprev.interactable = pageno != 0;
    }

    public void SetItemShopCategory(int value)
    {
        // Back to the first page, because the new filter may give fewer offers than the old page
        // number needs.
        pageno = 0;
        lastitemshopcategory = (ItemShopCategory)value;
        RefreshShopContent();
    }

    public void SetItemSellType(int value)
    {
        pageno = 0;
        // A new currency also returns to the General category, while SetItemShopCategory keeps the
        // currency.
        lastitemshopcategory = ItemShopCategory.General;
        lastitemselltype = (ItemSellType)value;
        RefreshShopContent();
    }

    public void NextPage()
    {
        if (pageno >= maxpage) return;
        pageno++;
        RefreshShopContent();
    }

    public void PrevPage()
    {
        if (pageno <= 0) return;
        pageno--;
        RefreshShopContent();
    }

    public void ShowDetailItemShop(ItemShop itemshop, Item item)
    {
        selectitemshopid = itemshop.id;
        btnbuy?.gameObject.SetActive(true);
        btnsell?.gameObject.SetActive(false);
        UpdateDetail(item);
        Set(txtitemprice, "Price : " + itemshop.itemselltype switch
        {
            ItemSellType.Gold => itemshop.gold + " G",
            ItemSellType.CC => itemshop.cc + " CC",
            _ => itemshop.fame + " Fame",
        });
    }

    public void ShowDetailItemShopSell(ItemInventory iteminventory, Item item)
    {
        // Clears the offer, as the panel now stands for a bag stack; sellinventoryid is what
        // SellItemShop looks up.
        selectitemshopid = 0;
        sellitemid = item.itemid;
        sellinventoryid = iteminventory.id;
        btnbuy?.gameObject.SetActive(false);
        btnsell?.gameObject.SetActive(true);
        UpdateDetail(item);
        Set(txtitemprice, "Sell Price : " + item.sellprice + " G");
    }

    void UpdateDetail(Item item)
    {
        itemshopdetailui?.SetActive(true);
        Set(txtitemname, item.itemname);
        if (inputqty is not null) inputqty.text = "1";
        var (text, lines) = InventoryDisplay.DetailText(item);
        Set(txtitemdetail, text);
        // Only the height changes; the price, quantity field and buttons are anchored to the
        // background's bottom and move with it.
        if (bgitemdetailrect is not null)
            bgitemdetailrect.sizeDelta = new Vector2(bgitemdetailrect.sizeDelta.X, InventoryDisplay.DetailBackgroundHeight(item.itemtype, lines));
    }

    public void HideDetail() => itemshopdetailui?.SetActive(false);

    public void BuyItemShop()
    {
        if (db is not { } d) return;
        // Tested before HideDetail, so a full bag leaves the detail open, while the later outcomes
        // find it closed.
        if (!d.IsInventoryHasEmpty())
        {
            CanvasManager.instance?.ShowInfo("Inventory Is Full");
            return;
        }
        HideDetail();
        // Hiding the panel leaves the field's text, so it can still be read here. Unlike in
        // crafting, an empty field is no quantity and nothing is sent.
        if (!ShopQuantity.TryRead(inputqty?.text ?? "", out var quantity)) return;
        if (dbitemshop.Find(o => o.id == selectitemshopid) is not { } offer || d.GetItemById(offer.itemid) is not { } item) return;
        switch (CostRefusal(offer.itemselltype, quantity, item, d))
        {
            case null: d.BuyItemShopRequest(offer.id, quantity); break;
            case "": break;
            case var refusal: CanvasManager.instance?.ShowInfo(refusal); break;
        }
    }

    /// <summary>
    /// The buy test on the catalogue item's price in the offer's currency: the refusal's text, "" for a currency
    /// without a test, or null when the player can pay. A quantity below 1 is refused as not enough.
    /// </summary>
    public static string? CostRefusal(ItemSellType type, int quantity, Item item, DatabaseManager d)
    {
        var (held, each, refusal) = type switch
        {
            ItemSellType.Fame => (d.curfame, item.sellfame, "Not Enough Fame"),
            ItemSellType.CC => (d.cc, item.cc, "Not Enough CC"),
            ItemSellType.Gold => (d.gold, item.price, "Not Enough Gold"),
            _ => (0, 0, ""),
        };
        if (refusal.Length == 0) return "";
        // With 100 gold and a price of 25, quantity 4 costs 100 and passes, 5 is refused; unlike
        // in crafting, the exact amount is enough. The test on 1 is needed because a total of 0 or
        // less would pass.
        return quantity < 1 || held < ShopQuantity.Total(quantity, each) ? refusal : null;
    }

    public void SellItemShop()
    {
        HideDetail();
        if (!ShopQuantity.TryRead(inputqty?.text ?? "", out var quantity)) return;
        if (db?.FindItemInventory(sellinventoryid) is not { } stack) return;
        // From a stack of 5, quantities 1 to 5 are sent; 0 and 6 are refused.
        if (quantity < 1 || stack.amount < quantity) CanvasManager.instance?.ShowInfo("Not Enough Quantity");
        else db.SellItemShopRequest(sellinventoryid, quantity);
    }

    static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
