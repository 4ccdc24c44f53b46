/*
 * Lays out the inventory window in code and wires its parts to an InventoryDisplay. Build makes an
 * inactive root, attaches the display to it and then writes labels, page buttons, equipment cells
 * and sub-panels into the display's fields, while BagCell and EquipCell do the same for the
 * component on each cell. The class keeps no reference to what it builds: the returned window
 * object and those fields are the way back to it. Value texts start empty and item icons hidden
 * until the cells' UpdateData shows them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;
using Game.ui.hud;
using Color = Engine.Color;

namespace Game.ui.inventory;

/// <summary>
/// The inventory window inside the HUD: the bag panel (child 0: currencies, 7 × 6 cells, five page buttons with lock
/// marks) and the equipment panel (child 1: fifteen cells, the status button and panel), with the item detail beside them.
/// </summary>
public static class InventoryTemplate
{
    public const int Columns = 7;
    public const float Cell = 48f, Gap = 4f;
    public static readonly Color WindowBack = new(0.08f, 0.09f, 0.13f, 0.92f), CellBack = new(0.2f, 0.22f, 0.3f),
        EquipBack = new(0.45f, 0.35f, 0.15f), CooldownShade = new(0f, 0f, 0f, 0.6f), LockShade = new(0.1f, 0.1f, 0.1f, 0.8f);
    /// <summary>
    /// The order is a contract with StatusPanel, which hands out the value labels by index; moving
    /// a name here without moving its field there would put values beside the wrong names.
    /// </summary>
    static readonly string[] StatusNames = ["HP", "MP", "P Atk", "P Def", "M Atk", "M Def", "Critical", "Block", "Atk Speed", "Move Speed", "Fame"];

    /// <summary>Builds the hidden window under <paramref name="parent"/>; its display is the window's component.</summary>
    public static GameObject Build(Transform parent, CanvasGameplay hud)
    {
        var window = UIBuilder.Node(parent, "InventoryUI", Vector2.Zero, stretch: true);
        window.gameObject.SetActive(false);
        var display = window.gameObject.AddComponent<InventoryDisplay>();

        var bag = Panel(window, "BagPanel", new Vector2(400, 440), 50f);
        UIBuilder.Label(bag.transform, "Title", "Bag", 18, new Vector2(200, 28), new Vector2(-90, 200), TextAnchor.MiddleLeft);
        UIBuilder.Button(bag.transform, "CloseInventory", "X", new Vector2(30, 28), new Vector2(178, 200), new Color(0.6f, 0.2f, 0.2f))
            .onClick.AddListener(hud.CloseInventory);
        display.txtgold = UIBuilder.Label(bag.transform, "Gold", "", 15, new Vector2(180, 22), new Vector2(-95, 172), TextAnchor.MiddleLeft);
        // Lies in exactly the same rectangle as the gold label, so the two are legible only while
        // one of them is empty or hidden.
        display.txtcurfame = UIBuilder.Label(bag.transform, "Fame", "", 15, new Vector2(180, 22), new Vector2(-95, 172), TextAnchor.MiddleLeft);
        display.txtcc = UIBuilder.Label(bag.transform, "CC", "", 15, new Vector2(180, 22), new Vector2(95, 172), TextAnchor.MiddleRight);

        var content = UIBuilder.Node(bag.transform, "InventoryContent", new Vector2(Columns * (Cell + Gap), 6 * (Cell + Gap)), new Vector2(0, 0));
        display.inventorycontent = content.transform;
        for (var i = 0; i < InventoryDisplay.CellsPerPage; i++) BagCell(content, i);

        for (var i = 0; i < InventoryDisplay.PageCount; i++)
        {
            // Names and captions count from 1 while the list index counts from 0: i = 0 gives
            // "Page1" at x = -140, and i = 4 gives "Page5" at x = 140.
            var page = UIBuilder.Button(bag.transform, "Page" + (i + 1), (i + 1).ToString(), new Vector2(60, 30), new Vector2(-140 + i * 70, -190));
            var mark = UIBuilder.Panel(page.transform, "PageLock", LockShade, Vector2.Zero, stretch: true);
            // The mark covers the whole button, so neither it nor its text may catch the pointer;
            // otherwise a click on a marked page would not reach the button.
            mark.raycastTarget = false;
            UIBuilder.Label(mark.transform, "Text", "locked", 11, new Vector2(60, 30)).raycastTarget = false;
            display.btnpages.Add(page);
        }

        var equip = Panel(window, "EquipPanel", new Vector2(230, 440), 460f);
        UIBuilder.Label(equip.transform, "Title", "Equipment", 18, new Vector2(200, 28), new Vector2(0, 200), TextAnchor.MiddleLeft);
        display.listitemequipui = new ItemEquipmentUI[DatabaseManager.EquipmentSlotCount];
        for (var i = 0; i < DatabaseManager.EquipmentSlotCount; i++) display.listitemequipui[i] = EquipCell(equip, i);
        UIBuilder.Button(equip.transform, "StatusButton", "Status", new Vector2(120, 32), new Vector2(0, -190)).onClick.AddListener(display.ShowStatusInfo);
        // Both panels hang from the window itself and are added after the bag and the equipment,
        // which therefore stay children 0 and 1.
        StatusPanel(window, display);
        DetailPanel(window, display);
        return window.gameObject;
    }

    static Image Panel(RectTransform window, string name, Vector2 size, float x)
    {
        var panel = UIBuilder.Panel(window.transform, name, WindowBack, size);
        // Anchor and pivot both sit at the middle of the left edge, so x is the distance from the
        // window's left side to the panel's. The bag spans 50 to 450, the equipment 460 to 690 and
        // the status panel starts at 700; widening one means moving those to its right.
        panel.rectTransform.anchorMin = panel.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        panel.rectTransform.pivot = new Vector2(0f, 0.5f);
        panel.rectTransform.anchoredPosition = new Vector2(x, 0f);
        return panel;
    }

    static void BagCell(RectTransform content, int i)
    {
        var (x, y) = (i % Columns, i / Columns);
        // Centres the grid on the content with a step of 48 + 4 = 52: column 0 lies at (0 - 3) *
        // 52 = -156 and column 6 at 156, row 0 at 130 and row 5 at -130. The 2.5 is the middle of
        // six rows, so another row count needs another value here and in the content's height.
        var at = new Vector2((x - (Columns - 1) / 2f) * (Cell + Gap), (2.5f - y) * (Cell + Gap));
        var back = UIBuilder.Panel(content.transform, "Cell" + i, CellBack, new Vector2(Cell, Cell), at);
        var cell = back.gameObject.AddComponent<ItemSlotUI>();
        cell.btnclick = back.gameObject.AddComponent<Button>();
        cell.btnclick.targetGraphic = back;
        var item = UIBuilder.Node(back.transform, "Item", Vector2.Zero, stretch: true);
        cell.hasitem = item.gameObject;
        var bg = UIBuilder.Panel(item.transform, "EquipBack", EquipBack, Vector2.Zero, stretch: true);
        // Whatever is laid over the background ignores the pointer, so clicks land on the
        // background that carries the button. That one stays active when the item is hidden, so an
        // empty cell can be clicked too.
        bg.raycastTarget = false;
        cell.itembgui = bg.gameObject;
        cell.image = UIBuilder.Panel(item.transform, "Icon", Color.white, new Vector2(Cell - 8, Cell - 8));
        cell.image.raycastTarget = false;
        cell.imagecooldown = UIBuilder.Panel(item.transform, "Cooldown", CooldownShade, Vector2.Zero, stretch: true);
        (cell.imagecooldown.type, cell.imagecooldown.fillMethod, cell.imagecooldown.raycastTarget) = (ImageType.Filled, FillMethod.Vertical, false);
        cell.imagecooldown.fillAmount = 0f;
        cell.txtamount = UIBuilder.Label(item.transform, "Amount", "", 13, new Vector2(Cell - 4, 16), new Vector2(0, -Cell / 2 + 9), TextAnchor.MiddleRight);
        cell.txtamount.raycastTarget = false;
        item.gameObject.SetActive(false);
    }

    static ItemEquipmentUI EquipCell(Image equip, int i)
    {
        // Three columns, filled row by row; i / 3 is an integer division that yields the row. Cell
        // 7 gives column 7 % 3 - 1 = 0 and row 2, hence (0, 16); cell 14 lands at (72, -108).
        var at = new Vector2((i % 3 - 1) * 72f, 140f - i / 3 * 62f);
        var back = UIBuilder.Panel(equip.transform, "Equip" + i, CellBack, new Vector2(Cell + 8, Cell + 8), at);
        back.gameObject.AddComponent<Button>().targetGraphic = back;
        var cell = back.gameObject.AddComponent<ItemEquipmentUI>();
        cell.bgitemimage = UIBuilder.Panel(back.transform, "EquipBack", EquipBack, Vector2.Zero, stretch: true);
        cell.bgitemimage.raycastTarget = false;
        cell.image = UIBuilder.Panel(back.transform, "Icon", Color.white, new Vector2(Cell, Cell));
        cell.image.raycastTarget = false;
        cell.bgitemimage.gameObject.SetActive(false);
        cell.image.gameObject.SetActive(false);
        return cell;
    }

    static void StatusPanel(RectTransform window, InventoryDisplay display)
    {
        var status = Panel(window, "StatusInfoUI", new Vector2(240, 290), 700f);
        var texts = new Text[StatusNames.Length];
        for (var i = 0; i < StatusNames.Length; i++)
        {
            var y = 125f - i * 25f;
            UIBuilder.Label(status.transform, "Name" + i, StatusNames[i], 14, new Vector2(100, 22), new Vector2(-60, y), TextAnchor.MiddleLeft);
            texts[i] = UIBuilder.Label(status.transform, "Status" + StatusNames[i].Replace(" ", ""), "", 14, new Vector2(110, 22), new Vector2(55, y), TextAnchor.MiddleRight);
        }
        (display.txthp, display.txtmp, display.txtpatk, display.txtpdef, display.txtmatk, display.txtmdef) = (texts[0], texts[1], texts[2], texts[3], texts[4], texts[5]);
        (display.txtcrit, display.txtblock, display.txtatkspd, display.txtmovespd, display.txtrank) = (texts[6], texts[7], texts[8], texts[9], texts[10]);
        display.statusinfoui = status.gameObject;
        status.gameObject.SetActive(false);
    }

    static void DetailPanel(RectTransform window, InventoryDisplay display)
    {
        var detail = UIBuilder.Node(window.transform, "ItemDetailUI", new Vector2(240, 0));
        detail.anchorMin = detail.anchorMax = new Vector2(0f, 0.5f);
        detail.pivot = new Vector2(0f, 1f);
        // The pivot is the top edge, so the panel hangs down from y = -155, 10 below the status
        // panel's lower edge at -145; both can be open without overlapping.
        detail.anchoredPosition = new Vector2(700f, -155f);
        var back = UIBuilder.Panel(detail.transform, "Background", WindowBack, new Vector2(240, InventoryDisplay.DetailHeight));
        back.rectTransform.anchorMin = back.rectTransform.anchorMax = back.rectTransform.pivot = new Vector2(0.5f, 1f);
        display.bgitemdetailrect = back.rectTransform;
        display.txtitemname = UIBuilder.Label(back.transform, "ItemName", "", 16, new Vector2(224, 22), Vector2.Zero, TextAnchor.MiddleLeft);
        Top(display.txtitemname.rectTransform, -6f);
        display.txtitemdetail = UIBuilder.Label(back.transform, "ItemDetail", "", 13, new Vector2(224, 200), Vector2.Zero, TextAnchor.UpperLeft);
        Top(display.txtitemdetail.rectTransform, -30f);
        display.txtitemprice = UIBuilder.Label(back.transform, "ItemPrice", "", 13, new Vector2(224, 20), Vector2.Zero, TextAnchor.MiddleLeft);
        // Pinned to the bottom edge of the background, unlike the name and detail text, so the
        // price line stays at the foot when the background's height changes.
        display.txtitemprice.rectTransform.anchorMin = display.txtitemprice.rectTransform.anchorMax = display.txtitemprice.rectTransform.pivot = new Vector2(0.5f, 0f);
        display.txtitemprice.rectTransform.anchoredPosition = new Vector2(0, 6);
        display.itemshopdetailui = detail.gameObject;
        detail.gameObject.SetActive(false);
    }

    static void Top(RectTransform rect, float y)
    {
        // Makes y the gap below the parent's top: the name at -6 is 22 high and ends at -28, just
        // above the detail text at -30.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0, y);
    }
}
