/*
 * Builds the shop window and binds it to an ItemShopDisplay component, which holds the state and
 * the handlers. Build keeps the window inactive while it adds the component, so Awake runs only
 * once shopcontent is set and the offer cells exist under it. OfferCell lays out one cell of the
 * grid, and Detail makes the panel shared by buying and selling. Hang anchors that panel's parts
 * to the top or the bottom of a background whose height ItemShopDisplay changes with the item.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.ui.hud;
using Game.ui.inventory;
using Color = Engine.Color;

namespace Game.ui.shop;

/// <summary>
/// The shop window inside the HUD, right of the bag: the currency and category tabs, 7 × 6 offer cells with the page
/// buttons, and the detail with its price, quantity and buy or sell button.
/// </summary>
public static class ShopTemplate
{
    /// <summary>
    /// Splits a cell's index into column and row; ItemShopDisplay.CellsPerPage must stay at this
    /// times the 6 rows used below.
    /// </summary>
    public const int Columns = 7;
    /// <summary>
    /// Distance from the parent's left edge, as Build anchors and pivots the window on its left
    /// side; 600 wide, it covers x 660 to 1260.
    /// </summary>
    public const float X = 660f;
    /// <summary>
    /// Tabs send their position here, which SetItemSellType and SetItemShopCategory cast to their
    /// enums, so reordering the captions changes what a tab selects.
    /// </summary>
    static readonly string[] Currencies = ["Gold", "CC", "Fame"], Categories = ["General", "Armor", "Skill", "Other"];
    static readonly Color TabColour = new(0.3f, 0.32f, 0.45f);

    /// <summary>Builds the hidden window under <paramref name="parent"/>; its display is the window's component.</summary>
    public static GameObject Build(Transform parent, CanvasGameplay hud)
    {
        var window = UIBuilder.Panel(parent, "ItemShopUI", InventoryTemplate.WindowBack, new Vector2(600, 520));
        window.rectTransform.anchorMin = window.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        window.rectTransform.pivot = new Vector2(0f, 0.5f);
        window.rectTransform.anchoredPosition = new Vector2(X, 0f);
        window.gameObject.SetActive(false);
        var shop = window.gameObject.AddComponent<ItemShopDisplay>();
        var w = window.transform;
        UIBuilder.Label(w, "Title", "Shop", 18, new Vector2(200, 28), new Vector2(-190, 236), TextAnchor.MiddleLeft);
        // Closes through the HUD rather than hiding this window alone, as the shop opens together
        // with the bag.
        UIBuilder.Button(w, "CloseShop", "X", new Vector2(30, 28), new Vector2(278, 236), new Color(0.6f, 0.2f, 0.2f)).onClick.AddListener(hud.CloseInventory);
        for (var i = 0; i < Currencies.Length; i++)
        {
            var value = i;
            UIBuilder.Button(w, "Currency" + Currencies[i], Currencies[i], new Vector2(80, 28), new Vector2(-60 + i * 86, 236), TabColour)
                .onClick.AddListener(() => shop.SetItemSellType(value));
        }
        for (var i = 0; i < Categories.Length; i++)
        {
            var value = i;
            UIBuilder.Button(w, "Category" + Categories[i], Categories[i], new Vector2(92, 28), new Vector2(-246 + i * 98, 200), TabColour)
                .onClick.AddListener(() => shop.SetItemShopCategory(value));
        }

        var content = UIBuilder.Node(w, "ShopContent", new Vector2(Columns * (InventoryTemplate.Cell + InventoryTemplate.Gap), 6 * (InventoryTemplate.Cell + InventoryTemplate.Gap)),
            new Vector2(-96, -8));
        shop.shopcontent = content.transform;
        for (var i = 0; i < ItemShopDisplay.CellsPerPage; i++) OfferCell(content, i);
        shop.btnprev = UIBuilder.Button(w, "PrevPage", "<", new Vector2(60, 30), new Vector2(-170, -230));
        shop.btnprev.onClick.AddListener(shop.PrevPage);
        shop.btnnext = UIBuilder.Button(w, "NextPage", ">", new Vector2(60, 30), new Vector2(-22, -230));
        shop.btnnext.onClick.AddListener(shop.NextPage);
        Detail(w, shop);
        return window.gameObject;
    }

    static void OfferCell(RectTransform content, int i)
    {
        var (cell, gap, x, y) = (InventoryTemplate.Cell, InventoryTemplate.Gap, i % Columns, i / Columns);
        // Steps from the grid's centre: cell 0 is at column -3, row 2.5, cell 10 at 0, 1.5 and
        // cell 41 at 3, -2.5. The 2.5 is half of one less than the 6 rows, so a different row
        // count needs another number.
        var at = new Vector2((x - (Columns - 1) / 2f) * (cell + gap), (2.5f - y) * (cell + gap));
        var back = UIBuilder.Panel(content.transform, "Offer" + i, InventoryTemplate.CellBack, new Vector2(cell, cell), at);
        var ui = back.gameObject.AddComponent<ItemShopUI>();
        ui.btn = back.gameObject.AddComponent<Button>();
        ui.btn.targetGraphic = back;
        ui.itemimage = UIBuilder.Panel(back.transform, "Icon", Color.white, new Vector2(cell - 8, cell - 8));
        ui.itemimage.raycastTarget = false;
        ui.txtqty = UIBuilder.Label(back.transform, "Quantity", "", 13, new Vector2(cell - 4, 16), new Vector2(0, -cell / 2 + 9), TextAnchor.MiddleRight);
        ui.txtqty.raycastTarget = false;
        // Icon and quantity start hidden so that an unfilled cell shows just its background;
        // ItemShopUI.UpdateData switches them on.
        ui.itemimage.gameObject.SetActive(false);
        ui.txtqty.gameObject.SetActive(false);
    }

    // The background's height follows the text; the price, quantity and buttons hang below it.
    static void Detail(Transform w, ItemShopDisplay shop)
    {
        // A node of height 0 at y 176: its top edge is that line, and the background pinned to it
        // by its top grows downwards as its height changes.
        var detail = UIBuilder.Node(w, "ShopDetailUI", new Vector2(180, 0), new Vector2(200, 176));
        var back = UIBuilder.Panel(detail.transform, "Background", InventoryTemplate.CellBack, new Vector2(180, 90));
        back.rectTransform.anchorMin = back.rectTransform.anchorMax = back.rectTransform.pivot = new Vector2(0.5f, 1f);
        shop.bgitemdetailrect = back.rectTransform;
        shop.txtitemname = UIBuilder.Label(back.transform, "ItemName", "", 15, new Vector2(170, 22), Vector2.Zero, TextAnchor.MiddleLeft);
        Hang(shop.txtitemname.rectTransform, 1f, -4f);
        shop.txtitemdetail = UIBuilder.Label(back.transform, "ItemDetail", "", 12, new Vector2(170, 200), Vector2.Zero, TextAnchor.UpperLeft);
        Hang(shop.txtitemdetail.rectTransform, 1f, -28f);
        shop.txtitemprice = UIBuilder.Label(back.transform, "ItemPrice", "", 14, new Vector2(170, 22), Vector2.Zero, TextAnchor.MiddleLeft);
        // Edge 0 puts the price 6 below the background's bottom. At a background height of 90 that
        // is 96 below its top, at 150 it is 156.
        Hang(shop.txtitemprice.rectTransform, 0f, -6f);
        var caption = UIBuilder.Label(back.transform, "QuantityCaption", "Qty", 14, new Vector2(40, 28), Vector2.Zero, TextAnchor.MiddleLeft);
        Hang(caption.rectTransform, 0f, -34f, -65f);
        shop.inputqty = UIBuilder.InputField(back.transform, "ShopQuantity", "1", new Vector2(120, 28));
        shop.inputqty.characterLimit = 12;
        Hang(shop.inputqty.GetComponent<RectTransform>()!, 0f, -34f, 25f);
        shop.btnbuy = UIBuilder.Button(back.transform, "BuyButton", "Buy", new Vector2(170, 32), Vector2.Zero, new Color(0.2f, 0.55f, 0.3f));
        shop.btnbuy.onClick.AddListener(shop.BuyItemShop);
        Hang(shop.btnbuy.GetComponent<RectTransform>()!, 0f, -70f);
        shop.btnsell = UIBuilder.Button(back.transform, "SellButton", "Sell", new Vector2(170, 32), Vector2.Zero, new Color(0.6f, 0.45f, 0.15f));
        shop.btnsell.onClick.AddListener(shop.SellItemShop);
        // Same place as the buy button; the two Show methods of ItemShopDisplay activate one and
        // deactivate the other before the panel appears.
        Hang(shop.btnsell.GetComponent<RectTransform>()!, 0f, -70f);
        shop.itemshopdetailui = detail.gameObject;
        detail.gameObject.SetActive(false);
    }

    // Placed from the background's top (edge 1) or bottom (edge 0), pivot at the element's top.
    static void Hang(RectTransform rect, float edge, float y, float x = 0f)
    {
        // Both anchors are one point, so the element keeps its size when the background is
        // resized; a negative y is the gap from the edge down to the element's top.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, edge);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(x, y);
    }
}
