/*
 * Assembles the crafting window and connects it to one CraftingUI component. Build deactivates the
 * window before adding to it, creates the recipe and requirement rows under two container nodes,
 * and hands those containers to the component, whose Awake then collects the rows from their
 * children. The remaining labels, images and buttons are stored in its fields or bound to its
 * methods. RecipeRow and RequirementRow fill the fields of their own row component and leave the
 * row blank or hidden until UpdateData is called on it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.ui.inventory;
using Color = Engine.Color;

namespace Game.ui.shop;

/// <summary>
/// The crafting window inside the HUD: the four category tabs, the recipe rows, and the recipe's detail with its
/// quantity, gold, five requirement rows, the craft button and the small detail of one requirement.
/// </summary>
public static class CraftingTemplate
{
    /// <summary>
    /// RecipeRows drives both the container's height and the rows' positions, while the requirement
    /// layout is centred on index 2 and so fits five.
    /// </summary>
    public const int RecipeRows = 8, RequirementRows = 5;
    /// <summary>
    /// The position in this array is the number a tab sends, and SetItemCraftCategory casts it to
    /// ItemCraftCategory, so the order here decides which category a caption opens.
    /// </summary>
    static readonly string[] Categories = ["Material", "Equipment", "Consumable", "Other"];
    static readonly Color TabColour = new(0.3f, 0.32f, 0.45f);

    /// <summary>Builds the hidden window under <paramref name="parent"/>; <paramref name="close"/> is its X button.</summary>
    public static GameObject Build(Transform parent, Action close)
    {
        var window = UIBuilder.Panel(parent, "CraftingUI", InventoryTemplate.WindowBack, new Vector2(640, 480));
        window.gameObject.SetActive(false);
        var w = window.transform;
        // The fields are set before the component wakes, which is at the first opening.
        var rows = UIBuilder.Node(w, "CraftingContent", new Vector2(300, RecipeRows * 48), new Vector2(-150, -30));
        for (var i = 0; i < RecipeRows; i++) RecipeRow(rows, i);
        var detail = UIBuilder.Panel(w, "CraftingDetailUI", InventoryTemplate.CellBack, new Vector2(290, 370), new Vector2(160, -35));
        var reqs = UIBuilder.Node(detail.transform, "CraftingDetailContent", new Vector2(270, 60), new Vector2(0, 10));
        var requirements = new ItemCraftReqUI[RequirementRows];
        for (var i = 0; i < RequirementRows; i++) requirements[i] = RequirementRow(reqs, i);

        var craft = window.gameObject.AddComponent<CraftingUI>();
        craft.craftingcontent = rows.transform;
        craft.craftingdetailcontent = reqs.transform;
        UIBuilder.Label(w, "Title", "Crafting", 18, new Vector2(200, 28), new Vector2(-210, 216), TextAnchor.MiddleLeft);
        UIBuilder.Button(w, "CloseCrafting", "X", new Vector2(30, 28), new Vector2(298, 216), new Color(0.6f, 0.2f, 0.2f)).onClick.AddListener(close);
        for (var i = 0; i < Categories.Length; i++)
        {
            // A copy per pass: the lambdas would otherwise share the loop variable and, once the
            // loop has ended, all send 4.
            var value = i;
            UIBuilder.Button(w, "Craft" + Categories[i], Categories[i], new Vector2(110, 28), new Vector2(-250 + i * 116, 180), TabColour)
                .onClick.AddListener(() => craft.SetItemCraftCategory(value));
        }

        var d = detail.transform;
        craft.itemcraftingdetailui = detail.gameObject;
        craft.itemcraftingdetailimage = UIBuilder.Panel(d, "ProductIcon", Color.white, new Vector2(48, 48), new Vector2(-105, 140));
        craft.itemcraftingdetailname = UIBuilder.Label(d, "ProductName", "", 16, new Vector2(200, 24), new Vector2(30, 150), TextAnchor.MiddleLeft);
        craft.itemcraftingdetailgold = UIBuilder.Label(d, "CraftGold", "", 15, new Vector2(200, 24), new Vector2(30, 125), TextAnchor.MiddleLeft);
        UIBuilder.Label(d, "QuantityCaption", "Qty", 14, new Vector2(40, 28), new Vector2(-105, 85), TextAnchor.MiddleLeft);
        craft.itemcraftingdetailqty = UIBuilder.InputField(d, "CraftQuantity", "1", new Vector2(150, 28), new Vector2(0, 85));
        // Twelve characters are more than an int needs, so a number such as 999999999999 can be
        // typed; TryRead rejects it and changeQty then keeps the last quantity.
        craft.itemcraftingdetailqty.characterLimit = 12;
        // The event's text is ignored because changeQty reads the field itself, which lets
        // ShowDetailCraft call it too.
        craft.itemcraftingdetailqty.onEndEdit.AddListener(_ => craft.changeQty());
        UIBuilder.Label(d, "Needs", "Needs", 14, new Vector2(200, 22), new Vector2(0, 52));
        craft.BtnCraft = UIBuilder.Button(d, "CraftItemButton", "Craft", new Vector2(160, 36), new Vector2(0, -115), new Color(0.2f, 0.55f, 0.3f));
        craft.BtnCraft.onClick.AddListener(craft.BtnCrafting);
        UIBuilder.Button(d, "HideCraftDetail", "Back", new Vector2(100, 30), new Vector2(0, -160)).onClick.AddListener(craft.HideDetailCraft);

        // Lies between the requirement row and the craft button: it covers y -90 to -30, the row
        // ends at -20 and the button starts at -97.
        var small = UIBuilder.Panel(d, "CraftReqDetailUI", InventoryTemplate.WindowBack, new Vector2(250, 60), new Vector2(0, -60));
        craft.itemcraftingreqdetailui = small.gameObject;
        craft.itemcraftingreqdetailimage = UIBuilder.Panel(small.transform, "Icon", Color.white, new Vector2(40, 40), new Vector2(-95, 0));
        craft.itemcraftingreqdetailname = UIBuilder.Label(small.transform, "Name", "", 14, new Vector2(150, 22), new Vector2(10, 10), TextAnchor.MiddleLeft);
        craft.itemcraftingreqdetailqty = UIBuilder.Label(small.transform, "Quantity", "", 14, new Vector2(150, 22), new Vector2(10, -12), TextAnchor.MiddleLeft);
        small.gameObject.AddComponent<Button>().onClick.AddListener(craft.HideDetailCraftReq);
        small.gameObject.SetActive(false);
        detail.gameObject.SetActive(false);
        return window.gameObject;
    }

    static void RecipeRow(RectTransform rows, int i)
    {
        // Rows are 44 high at a step of 48, centred on the container: row 0 is at y 3.5 * 48 =
        // 168, row 7 at -168. Dividing by 2f keeps the half step, which integer division would
        // drop.
        var back = UIBuilder.Panel(rows.transform, "Recipe" + i, InventoryTemplate.CellBack, new Vector2(300, 44), new Vector2(0, (RecipeRows - 1) / 2f * 48 - i * 48));
        var row = back.gameObject.AddComponent<ItemCraftUI>();
        row.btn = back.gameObject.AddComponent<Button>();
        row.btn.targetGraphic = back;
        row.itemimage = UIBuilder.Panel(back.transform, "Icon", Color.white, new Vector2(36, 36), new Vector2(-126, 0));
        row.txtname = UIBuilder.Label(back.transform, "Name", "", 14, new Vector2(160, 20), new Vector2(-10, 0), TextAnchor.MiddleLeft);
        row.txgold = UIBuilder.Label(back.transform, "Gold", "", 13, new Vector2(90, 20), new Vector2(100, 0), TextAnchor.MiddleRight);
        // An unfilled row shows just its background, and its button has no listener; UpdateData
        // switches these parts on for a known item. They take no pointer hits, so the background
        // receives the click.
        foreach (var part in new Graphic[] { row.itemimage, row.txtname, row.txgold })
        {
            part.raycastTarget = false;
            part.gameObject.SetActive(false);
        }
    }

    static ItemCraftReqUI RequirementRow(RectTransform reqs, int i)
    {
        // Five cells 50 wide at a step of 54, with index 2 in the middle, run from x -108 to 108.
        var back = UIBuilder.Panel(reqs.transform, "Requirement" + i, InventoryTemplate.WindowBack, new Vector2(50, 60), new Vector2((i - 2) * 54, 0));
        var row = back.gameObject.AddComponent<ItemCraftReqUI>();
        // UpdateData hides this whole object when the recipe has fewer requirements, where a
        // recipe row hides only its contents.
        row.thisObject = back.gameObject;
        row.btn = back.gameObject.AddComponent<Button>();
        row.btn.targetGraphic = back;
        row.itemimage = UIBuilder.Panel(back.transform, "Icon", Color.white, new Vector2(40, 40), new Vector2(0, 8));
        row.itemimage.raycastTarget = false;
        row.txtquantity = UIBuilder.Label(back.transform, "Quantity", "", 12, new Vector2(50, 16), new Vector2(0, -22));
        row.txtquantity.raycastTarget = false;
        back.gameObject.SetActive(false);
        return row;
    }
}
