/*
 * Drives the shop and crafting windows of the HUD in a hosted game session and checks what the
 * player sees and what is sent to the server. The constructor builds the HUD from its template; a
 * test then fills the player's record through Hold, opens a window with OpenShop or OpenCrafting,
 * presses buttons and reads back labels, the session's Info message and the sent requests. The
 * windows are reached through static instances, so one must be opened and the host stepped before
 * it is touched. Where sent requests matter, f.Mark comes just before the action and f.Sent is
 * read after it.
 */
using Engine;
using Engine.UI;
using Game.session.records;
using Game.ui.hud;
using Game.ui.inventory;
using Game.ui.shop;
using Net.Entities.Data;
using static Game.Tests.session.ServerObjects;

namespace Game.Tests.ui;

/// <summary>The shop and crafting windows in the HUD: paging, the detail, buying, selling and crafting with every refusal.</summary>
[Collection(GameCollection.Name)]
public sealed class ShopWindowTests : IDisposable
{
    // Catalogue prices: the potion 20 gold, the shard 50 CC, the steel helm 40 fame; the sword sells for 25.
    const int HealingPotion = 10001, SkillShard = 13012, SteelHelm = 11102, TrainingSword = 11001, IronOre = 10101, Leather = 10102;
    /// <summary>
    /// Holds the session, the player's record (db) and the character's control that the tests share
    /// with the HUD. xUnit builds a new instance of the class for each test case, so nothing set
    /// here carries over, and Dispose ends it.
    /// </summary>
    readonly Fighter f = new();
    readonly CanvasGameplay hud;

    /// <summary>
    /// The template has to be registered before Templates.Get asks for it by name, because the
    /// result is used without a null check. The closing step gives the new HUD a frame to start in
    /// before a test calls it.
    /// </summary>
    public ShopWindowTests()
    {
        CanvasGameplayTemplate.Register();
        hud = Engine.Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!).GetComponent<CanvasGameplay>()!;
        f.db.player = f.control.gameObject;
        f.session.host.Step();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up at each use instead of being kept in a field, because the instance is there only
    /// once the shop window exists.
    /// </summary>
    ItemShopDisplay Shop => ItemShopDisplay.instance!;

    /// <summary>
    /// Rebuilds the bag as exactly max cells: the given stacks come first and the other cells get
    /// item 0 with amount 0, which makes them free. Stacks beyond max are dropped. The id "i"
    /// counts from 1 and the slot "SN" from 0, so the first stack has id 1 in slot 0; the selling
    /// test relies on that id.
    /// </summary>
    void Hold(int max, params (int itemid, int amount)[] stacks)
    {
        f.db.dbitemsinventory.Clear();
        for (var i = 0; i < max; i++)
        {
            var (itemid, amount) = i < stacks.Length ? stacks[i] : (0, 0);
            f.db.dbitemsinventory.Add(new ItemInventory(Wire(Ints(("i", i + 1), ("it", itemid), ("am", amount), ("ui", 3), ("sn", 0), ("SN", i)))));
        }
        f.db.maxinventoryslot = max;
    }

    /// <summary>
    /// Opens the shop through the HUD, lets it start for one step, and only then replaces its list
    /// with the test's offers. RefreshShopContent is needed because changing the list alone does
    /// not redraw the cells. Called without offers, it gives an open but empty shop.
    /// </summary>
    void OpenShop(params ItemShop[] offers)
    {
        hud.OpenGeneralShop();
        f.session.host.Step();
        Shop.dbitemshop.Clear();
        Shop.dbitemshop.AddRange(offers);
        Shop.RefreshShopContent();
    }

    /// <summary>
    /// Puts a price in all three currencies on one offer: 18 gold, 3 CC and 7 fame. They differ
    /// from each other and from the catalogue's 20, 50 and 40, so a test can tell which price the
    /// window used.
    /// </summary>
    static ItemShop Offer(int id, int itemid, ItemSellType type = ItemSellType.Gold, ItemShopCategory category = ItemShopCategory.General, int quantity = 1) =>
        new(Wire(Ints(("i", id), ("it", itemid), ("is", (int)type), ("ic", (int)category), ("gc", 18), ("cc", 3), ("f", 7), ("am", quantity))));

    /// <summary>
    /// A cell without an offer stays in listshopui with its image switched off, so counting active
    /// images gives the number of offers on the page.
    /// </summary>
    static bool Shows(ItemShopUI cell) => cell.itemimage!.gameObject.activeSelf;

    /// <summary>
    /// The last page number is the whole-number quotient of the count and 42: 41 / 42 = 0, 42 / 42
    /// = 1, 84 / 42 = 2. Next is on only when that is above 0, and Previous is off on the first
    /// page.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(41, 0, false, false)]
    [InlineData(42, 1, true, false)]
    [InlineData(43, 1, true, false)]
    [InlineData(84, 2, true, false)]
    public void Offers_are_paged_42_to_a_page_from_floor_of_count_over_42(int count, int maxpage, bool next, bool prev)
    {
        OpenShop(Enumerable.Range(1, count).Select(i => Offer(i, HealingPotion)).ToArray());
        Assert.Equal((maxpage, next, prev), (Shop.maxpage, Shop.btnnext!.interactable, Shop.btnprev!.interactable));
        Assert.Equal(Math.Min(count, 42), Shop.listshopui.Count(Shows));

        // With a last page of 0 the call must leave the page at 0, hence Math.Min(1, maxpage).
        Shop.NextPage();
        Assert.Equal(Math.Min(1, maxpage), Shop.pageno);
        // The page past the last whole page is reachable: at 42 or 84 offers it is empty, at 43 it holds one.
        Assert.Equal(maxpage == 0 ? Math.Min(count, 42) : Math.Min(count - 42, 42), Shop.listshopui.Count(Shows));
        // For the two cases with a last page of 0 this is already a call on page 0, so it also
        // shows that the page does not fall below zero.
        Shop.PrevPage();
        Assert.Equal(0, Shop.pageno);
    }

    /// <summary>
    /// An offer is shown only when both its tab and its currency are chosen. The list holds 43
    /// general gold offers, one armour offer for fame and one general offer for CC, so each wrong
    /// combination gives a different count.
    /// </summary>
    [Fact]
    public void The_filters_pick_the_tab_and_currency_and_a_new_currency_resets_the_tab_and_page_and_shows_fame()
    {
        var offers = Enumerable.Range(1, 43).Select(i => Offer(i, HealingPotion)).Append(Offer(50, SteelHelm, ItemSellType.Fame, ItemShopCategory.Armor))
            .Append(Offer(51, SkillShard, ItemSellType.CC, ItemShopCategory.General, 3)).ToArray();
        OpenShop(offers);
        // Moving to the second page first makes the expected page 0 below mean something: the
        // change of tab has to reset it.
        Shop.NextPage();
        Shop.SetItemShopCategory((int)ItemShopCategory.Armor);
        // The only armour offer costs fame while gold is still chosen, so the tab is empty.
        Assert.Equal((0, 0), (Shop.pageno, Shop.listshopui.Count(Shows)));

        Shop.SetItemSellType((int)ItemSellType.Fame);
        // Choosing fame puts the tab back to General. The only fame offer is armour, so nothing
        // shows until the Armor tab is chosen again.
        Assert.Equal((ItemShopCategory.General, 0), (Shop.lastitemshopcategory, Shop.listshopui.Count(Shows)));
        Assert.True(InventoryDisplay.instance!.txtcurfame!.gameObject.activeSelf);
        Assert.False(InventoryDisplay.instance.txtgold!.gameObject.activeSelf);
        Shop.SetItemShopCategory((int)ItemShopCategory.Armor);
        Assert.Equal(1, Shop.listshopui.Count(Shows));

        Shop.SetItemSellType((int)ItemSellType.CC);
        var cell = Shop.listshopui[0];
        // The offer sells three pieces at once, and that amount is shown on the cell.
        Assert.Equal(("3", true), (cell.txtqty!.text, cell.txtqty.gameObject.activeSelf));
        // Leaving fame has to bring the gold label back, since choosing fame hid it.
        Assert.True(InventoryDisplay.instance.txtgold.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(ItemSellType.Gold, "Price : 18 G")]
    [InlineData(ItemSellType.CC, "Price : 3 CC")]
    [InlineData(ItemSellType.Fame, "Price : 7 Fame")]
    public void The_detail_shows_the_offer_s_own_price_in_its_currency(ItemSellType type, string price)
    {
        OpenShop(Offer(1, HealingPotion, type));
        // Needed for CC and fame: the offer passes the filter only under its own currency, and
        // cell 0 must hold it before it is clicked.
        Shop.SetItemSellType((int)type);
        Shop.listshopui[0].btn!.onClick.Invoke();
        Assert.True(Shop.itemshopdetailui!.activeSelf);
        // An offer opened from the shop starts at quantity 1 and can be bought but not sold; the
        // detail opened from the bag has these two buttons the other way round.
        Assert.Equal((price, "1", true, false), (Shop.txtitemprice!.text, Shop.inputqty!.text, Shop.btnbuy!.gameObject.activeSelf, Shop.btnsell!.gameObject.activeSelf));
    }

    // The test is on the catalogue's price (20 gold for the potion), not the offer's 18.
    [Theory]
    [InlineData(ItemSellType.Gold, 100, "5", null)]
    [InlineData(ItemSellType.Gold, 99, "5", "Not Enough Gold")]
    [InlineData(ItemSellType.Gold, 100, "0", "Not Enough Gold")]
    [InlineData(ItemSellType.Gold, 100, "-3", "Not Enough Gold")]
    [InlineData(ItemSellType.Gold, int.MaxValue, "2147483647", "Not Enough Gold")]
    [InlineData(ItemSellType.CC, 150, "3", null)]
    [InlineData(ItemSellType.CC, 149, "3", "Not Enough CC")]
    [InlineData(ItemSellType.Fame, 40, "1", null)]
    [InlineData(ItemSellType.Fame, 39, "1", "Not Enough Fame")]
    [InlineData(ItemSellType.Fame, 40, "-1", "Not Enough Fame")]
    public void A_purchase_is_tested_on_the_catalogue_price_and_refused_below_one(ItemSellType type, int held, string typed, string? refusal)
    {
        // One stack in 42 cells leaves 41 free, so the refusal for a full bag cannot hide the one
        // for money.
        Hold(42, (HealingPotion, 1));
        (f.db.gold, f.db.cc, f.db.curfame) = (held, held, held);
        // Picks an item whose catalogue price is in the tested currency: 5 potions at 20 need 100
        // gold, 3 shards at 50 need 150 CC, one helm needs 40 fame. Holding exactly the cost is
        // enough and one less is refused. In the largest case 2147483647 * 20 does not fit an int
        // and would wrap to -20, a cost that any purse covers, so the check must not be done in
        // plain int arithmetic.
        var item = type switch
        {
            ItemSellType.Gold => HealingPotion,
            ItemSellType.CC => SkillShard,
            _ => SteelHelm,
        };
        OpenShop(Offer(7, item, type));
        Shop.SetItemSellType((int)type);
        Shop.listshopui[0].btn!.onClick.Invoke();
        Shop.inputqty!.text = typed;
        f.Mark();
        Shop.BuyItemShop();

        // The detail closes after a purchase and after a refusal for money alike.
        Assert.False(Shop.itemshopdetailui!.activeSelf);
        Assert.Equal(refusal, f.session.Info);
        var sent = f.Sent("bis");
        // The request names the offer by its own id 7, not by the item's id, and carries the typed
        // quantity.
        if (refusal is null) Assert.Equal((7, int.Parse(typed)), (sent.Single().GetInt("i"), sent.Single().GetInt("qty")));
        else Assert.Empty(sent);
    }

    /// <summary>
    /// These texts do not parse as an int: empty, a word, and a number above 2147483647. Unlike "0"
    /// or "-3", which parse and are refused with a message, they leave Info empty.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("two")]
    [InlineData("99999999999")]
    public void A_quantity_that_is_no_whole_number_ends_the_purchase_silently(string typed)
    {
        Hold(42);
        // Enough gold and an empty bag, so only the text can stop the purchase.
        f.db.gold = 1000;
        OpenShop(Offer(7, HealingPotion));
        Shop.listshopui[0].btn!.onClick.Invoke();
        Shop.inputqty!.text = typed;
        f.Mark();
        Shop.BuyItemShop();
        Assert.Equal((false, null), (Shop.itemshopdetailui!.activeSelf, f.session.Info));
        Assert.Empty(f.Sent("bis"));
    }

    /// <summary>
    /// Unlike a refusal for money, a full bag leaves the detail open.
    /// </summary>
    [Fact]
    public void A_purchase_with_a_full_bag_says_so_and_keeps_the_detail()
    {
        // Both cells are taken. The potion to be bought is already in the first one, and the
        // purchase is refused all the same, so an existing stack does not count as room.
        Hold(2, (HealingPotion, 1), (IronOre, 1));
        f.db.gold = 1000;
        OpenShop(Offer(7, HealingPotion));
        Shop.listshopui[0].btn!.onClick.Invoke();
        Shop.BuyItemShop();
        Assert.Equal(("Inventory Is Full", true), (f.session.Info, Shop.itemshopdetailui!.activeSelf));
    }

    [Theory]
    [InlineData("3", null)]
    [InlineData("4", "Not Enough Quantity")]
    [InlineData("0", "Not Enough Quantity")]
    [InlineData("-2", "Not Enough Quantity")]
    public void A_bag_cell_clicked_while_the_shop_is_open_offers_the_stack_for_sale_and_never_uses_it(string typed, string? refusal)
    {
        Hold(42, (TrainingSword, 3));
        OpenShop();
        f.Mark();
        var cell = InventoryDisplay.instance!.listitemslotui[0];
        // Two clicks in quick succession are the gesture that uses an item when the shop is
        // closed; here they must only choose the stack for sale.
        for (var i = 0; i < 2; i++) cell.btnclick!.OnPointerClick(new PointerEventData());
        // Gives a delayed click action time to run, so the empty "us" list below proves more than
        // that nothing was sent at once.
        f.session.host.Step(20);
        Assert.Empty(f.Sent("us"));
        // Offer id 0 means that no shop offer is selected. The stack is known by its inventory id
        // 1, from Hold, next to its item id.
        Assert.Equal(("Sell Price : 25 G", 0, 1, TrainingSword), (Shop.txtitemprice!.text, Shop.selectitemshopid, Shop.sellinventoryid, Shop.sellitemid));
        Assert.Equal((false, true), (Shop.btnbuy!.gameObject.activeSelf, Shop.btnsell!.gameObject.activeSelf));

        // The stack holds 3: selling all 3 is allowed, 4 is one too many, and quantities below 1
        // get the same message.
        Shop.inputqty!.text = typed;
        Shop.SellItemShop();
        Assert.Equal(refusal, f.session.Info);
        var sent = f.Sent("sis");
        if (refusal is null) Assert.Equal((1, 3), (sent.Single().GetInt("i"), sent.Single().GetInt("qty")));
        else Assert.Empty(sent);
    }

    /// <summary>
    /// The shop and the bag are shown together, so closing the bag has to close the shop and its
    /// detail as well.
    /// </summary>
    [Fact]
    public void Closing_the_inventory_closes_the_shop_with_its_detail_and_the_bag_moves_back()
    {
        OpenShop(Offer(1, HealingPotion));
        Assert.False(hud.inventoryui!.transform.GetChild(1).gameObject.activeSelf);
        Shop.listshopui[0].btn!.onClick.Invoke();
        hud.CloseInventory();
        Assert.False(hud.generalshopui!.activeSelf);
        Assert.False(Shop.itemshopdetailui!.activeSelf);
        hud.OpenInventory(true);
        // Checked after opening the inventory alone, to show that the position it has beside the
        // shop does not stick.
        Assert.Equal(CanvasGameplay.InventoryX, hud.inventoryui.transform.GetChild(0).GetComponent<RectTransform>()!.anchoredPosition.X);
    }

    // A recipe for a steel helm: 5 iron ore and 2 leather a helm, 200 gold.
    ItemCraft Helm() => new(Wire(Recipe(2, SteelHelm, 1, 200, (IronOre, 5), (Leather, 2))));

    /// <summary>
    /// Builds a recipe the way the server sends one: the id, item, category and gold cost are plain
    /// numbers, while the materials are a nested array "cid" with an item and an amount each.
    /// Amounts and gold are for one crafted piece.
    /// </summary>
    static SFSObject Recipe(int id, int itemid, int category, int gold, params (int itemid, int amount)[] needs)
    {
        var o = Ints(("ci", id), ("it", itemid), ("cc", category), ("gc", gold));
        o.PutSFSArray("cid", Array(needs.Select(n => (ISFSObject)Ints(("it", n.itemid), ("am", n.amount))).ToArray()));
        return o;
    }

    /// <summary>
    /// Puts the recipes in the player's record before the window opens, as the window draws its
    /// rows from there. ToggleCrafting would close an open window, so this is called once in a
    /// test.
    /// </summary>
    CraftingUI OpenCrafting(params ItemCraft[] recipes)
    {
        f.db.dbitemcrafts.Clear();
        f.db.dbitemcrafts.AddRange(recipes);
        hud.ToggleCrafting();
        f.session.host.Step();
        return CraftingUI.instance!;
    }

    [Fact]
    public void The_crafting_rows_show_the_chosen_category_and_the_detail_scales_with_the_quantity()
    {
        // The window opens on category 0, so the crystal fills the first row and the helm, of
        // category 1, leaves the second row empty.
        var craft = OpenCrafting(new ItemCraft(Wire(Recipe(1, 10103, 0, 10, (IronOre, 2)))), Helm());
        Assert.Equal("Magic Crystal", craft.listcraftui[0].txtname!.text);
        Assert.False(craft.listcraftui[1].txtname!.gameObject.activeSelf);
        craft.SetItemCraftCategory(1);
        Assert.Equal(("Steel Helm", "gold : 200"), (craft.listcraftui[0].txtname!.text, craft.listcraftui[0].txgold!.text));

        craft.listcraftui[0].btn!.onClick.Invoke();
        Assert.Equal((1, "G 200", true), (craft.itemcraftqtyCheck, craft.itemcraftingdetailgold!.text, craft.BtnCraft!.interactable));
        craft.itemcraftingdetailqty!.text = "3";
        craft.changeQty();
        // For three helms the cost is 3 * 200 = 600 gold, with 3 * 5 = 15 ore and 3 * 2 = 6
        // leather.
        Assert.Equal(("G 600", "15", "6"), (craft.itemcraftingdetailgold.text, craft.listcraftrequi[0].txtquantity!.text, craft.listcraftrequi[1].txtquantity!.text));
        // There are five material rows whatever the recipe needs; those beyond its two materials
        // are switched off.
        Assert.Equal([true, true, false, false, false], craft.listcraftrequi.Select(r => r.thisObject!.activeSelf));
        craft.listcraftrequi[1].btn!.onClick.Invoke();
        // A click on a material shows the amount for the whole quantity, 6, not the recipe's 2.
        Assert.Equal(("Leather", "6"), (craft.itemcraftingreqdetailname!.text, craft.itemcraftingreqdetailqty!.text));
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("-4", false)]
    [InlineData("2", true)]
    public void A_craft_quantity_below_one_turns_the_craft_button_off(string typed, bool on)
    {
        var craft = OpenCrafting(Helm());
        craft.SetItemCraftCategory(1);
        craft.listcraftui[0].btn!.onClick.Invoke();
        craft.itemcraftingdetailqty!.text = typed;
        // Called by hand after the text is set, because this is where the quantity is read and the
        // button switched.
        craft.changeQty();
        Assert.Equal(on, craft.BtnCraft!.interactable);
    }

    /// <summary>
    /// Two helms need 10 ore, 4 leather and 400 gold. The materials may match exactly, but the gold
    /// must be above the cost: 401 passes and 400 does not. The following rows each fall short in
    /// one thing, and the last asks for a quantity whose cost does not fit an int.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 401, "2", true)]
    [InlineData(10, 4, 400, "2", false)]
    [InlineData(9, 4, 401, "2", false)]
    [InlineData(10, 3, 401, "2", false)]
    [InlineData(10, 4, 401, "0", false)]
    [InlineData(10, 4, 401, "-1", false)]
    [InlineData(10, 4, int.MaxValue, "2147483647", false)]
    public void A_craft_needs_every_material_and_more_gold_than_the_cost(int ore, int leather, int gold, string typed, bool sent)
    {
        Hold(42, (IronOre, ore), (Leather, leather));
        f.db.gold = gold;
        var craft = OpenCrafting(Helm());
        craft.SetItemCraftCategory(1);
        craft.listcraftui[0].btn!.onClick.Invoke();
        craft.itemcraftingdetailqty!.text = typed;
        craft.changeQty();
        f.Mark();
        // Calls the handler directly and not through the button, which is off for quantities below
        // one, so the handler's own check is what refuses 0 and -1.
        craft.BtnCrafting();

        Assert.Equal(sent ? null : "Fail!", f.session.Info);
        Assert.Equal(sent ? 1 : 0, f.Sent("ccmb").Count);
        Assert.False(craft.itemcraftingdetailui!.activeSelf);
        // Success and failure both clear the choice: recipe id 0, quantity 0 and no material rows,
        // so a second press has nothing left to craft.
        Assert.Equal((0, 0), (craft.itemcraftCheck.id, craft.itemcraftqtyCheck));
        Assert.All(craft.listcraftrequi, r => Assert.False(r.thisObject!.activeSelf));
    }

    /// <summary>
    /// Gold and ore are ample, so the leather alone decides. None is held and 0 is needed, which a
    /// plain "held &gt;= needed" would accept; CanCraft still returns false because the material
    /// has to be in the bag.
    /// </summary>
    [Fact]
    public void A_material_held_zero_times_fails_even_when_none_is_needed()
    {
        Hold(42, (IronOre, 10));
        f.db.gold = 1000;
        var recipe = new ItemCraft(Wire(Recipe(5, SteelHelm, 1, 1, (IronOre, 1), (Leather, 0))));
        Assert.False(CraftingUI.CanCraft(recipe, 1, f.db));
    }

    [Fact]
    public void The_craft_request_carries_the_recipe_and_quantity()
    {
        Hold(42, (IronOre, 10), (Leather, 4));
        f.db.gold = 1000;
        var craft = OpenCrafting(Helm());
        craft.SetItemCraftCategory(1);
        craft.listcraftui[0].btn!.onClick.Invoke();
        craft.itemcraftingdetailqty!.text = "2";
        craft.changeQty();
        f.Mark();
        craft.BtnCrafting();
        var request = Assert.Single(f.Sent("ccmb"));
        // "ci" is the recipe's own id, 2, and not the helm's item id; "am" is the typed quantity.
        Assert.Equal((2, 2), (request.GetInt("ci"), request.GetInt("am")));
    }
}
