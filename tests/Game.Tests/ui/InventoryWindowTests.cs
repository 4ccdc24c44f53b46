/*
 * Drives the inventory window with bags built by Hold, opened by Open and clicked by Click, then
 * reads the cells, the detail panel and the requests the server received. Stacks are encoded as
 * wire records, so they pass through the same parsing as server data. The bag is filled before the
 * window is opened, and Window is read only after Open. Item names, prices, texts and cooldowns
 * come from the catalogue Fighter loads, so a change to that data can break these tests.
 */
using Engine;
using Engine.UI;
using Game.session.catalogue;
using Game.session.records;
using Game.ui.hud;
using Game.ui.inventory;
using Net.Entities.Data;
using static Game.Tests.session.ServerObjects;

namespace Game.Tests.ui;

/// <summary>The inventory window in the HUD: pages and their locks, cells, clicks, the detail panel and the status panel.</summary>
[Collection(GameCollection.Name)]
public sealed class InventoryWindowTests : IDisposable
{
    /// <summary>
    /// Item ids of the loaded catalogue. The tests expect the texts, additions and cooldown groups
    /// these items have there.
    /// </summary>
    const int HealingPotion = 10001, Bread = 10004, RepairKit = 10527, MechKey = 10501, TrainingBow = 11021, LeatherHelm = 11101;
    readonly Fighter f = new();
    readonly CanvasGameplay hud;

    public InventoryWindowTests()
    {
        CanvasGameplayTemplate.Register();
        hud = Engine.Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!).GetComponent<CanvasGameplay>()!;
        f.db.player = f.control.gameObject;
        f.session.host.Step();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looks up the static instance at each use. The null-forgiving operator hides a missing window
    /// from the compiler, so a test has to call Open first.
    /// </summary>
    InventoryDisplay Window => InventoryDisplay.instance!;

    /// <summary>
    /// Replaces the bag with the given stacks and sets how many slots are unlocked. Ids follow the
    /// position: the first stack gets inventory id 1 and serial number 100, the second 2 and 101,
    /// which is where the ids in the assertions come from.
    /// </summary>
    void Hold(int max, params (int itemid, int amount)[] stacks)
    {
        f.db.dbitemsinventory.Clear();
        for (var i = 0; i < stacks.Length; i++)
        {
            var (itemid, amount) = stacks[i];
            f.db.dbitemsinventory.Add(new ItemInventory(Wire(Ints(("i", i + 1), ("it", itemid), ("am", amount), ("ui", 3), ("sn", 100 + i), ("SN", i)))));
        }
        f.db.maxinventoryslot = max;
    }

    void Open()
    {
        hud.OpenInventory(true);
        f.session.host.Step();
    }

    /// <summary>
    /// Delivers the clicks with no frame between them, so they count as one multiple click, then
    /// runs on until the cell has decided what they meant. 0.02 is the frame time Fighter gives its
    /// session; the two extra frames cover the truncation to int and the deciding frame.
    /// </summary>
    void Click(ItemSlotUI cell, int times)
    {
        for (var i = 0; i < times; i++) cell.btnclick!.OnPointerClick(new PointerEventData());
        // Past the double-click wait.
        f.session.host.Step((int)(ItemSlotUI.DoubleClickSeconds / 0.02f) + 2);
    }

    /// <summary>
    /// The lock is found by its position, the second child of the page button, so reordering that
    /// button's children breaks this check.
    /// </summary>
    static bool Locked(Button page) => page.transform.GetChild(1).gameObject.activeSelf;

    /// <summary>
    /// A page has 42 cells, so 84 slots unlock two pages. Page numbers count from 0: btnpages[1] is
    /// page 2, and the button of the page on show cannot be clicked.
    /// </summary>
    [Fact]
    public void With_two_pages_of_slots_pages_3_to_5_are_locked_and_ask_for_the_expander()
    {
        Hold(84, (13011, 1));
        Open();
        Assert.Equal([false, false, true, true, true], Window.btnpages.Select(Locked));

        Window.btnpages[1].onClick.Invoke();
        Assert.Equal((1, false, true), (Window.pageno, Window.btnpages[1].interactable, Window.btnpages[0].interactable));
        // A click on a locked page keeps the current page and opens the shell's popup instead.
        // Confirming it uses the expander, the only stack in the bag, by its inventory id 1.
        Window.btnpages[3].onClick.Invoke();
        Assert.Equal(1, Window.pageno);
        var shell = f.session.shell;
        Assert.True(shell.popupdelete!.activeSelf);
        Assert.Equal("Add Slot", shell.txtpopupdeleteimage!.text);
        shell.popupbtndelete!.onClick.Invoke();
        Assert.Equal(1, Assert.Single(f.Sent("us")).GetInt("i"));
    }

    [Fact]
    public void The_stack_at_index_42_is_the_first_cell_of_page_2_and_cells_past_the_bag_are_empty()
    {
        // The bag has 44 stacks, so page 2 shows indexes 42 and 43. The bread has inventory id 43
        // (index + 1) and shows its amount of 7, a single potion shows no number, and the third
        // cell lies past the end.
        var stacks = Enumerable.Range(0, 44).Select(i => i == 42 ? (Bread, 7) : (HealingPotion, 1)).ToArray();
        Hold(84, stacks);
        Open();
        Window.SetPageNo(1);
        var cells = Window.listitemslotui;
        Assert.Equal(InventoryDisplay.CellsPerPage, cells.Length);
        Assert.Equal((Bread, 43, "7", true), (cells[0].itemid, cells[0].inventoryid, cells[0].txtamount!.text, cells[0].hasitem!.activeSelf));
        Assert.Equal("", cells[1].txtamount!.text);
        Assert.False(cells[2].hasitem!.activeSelf);
    }

    [Fact]
    public void One_click_offers_the_stack_to_the_skill_bar_and_shows_its_details_two_or_three_clicks_use_it_once()
    {
        Hold(42, (HealingPotion, 5));
        Open();
        // Fighter leaves the skill bar locked, so it is unlocked before the click that offers it
        // the item.
        f.bar.islock = false;
        var cell = Window.listitemslotui[0];

        Click(cell, 1);
        Assert.Empty(f.Sent("us"));
        Assert.Equal((true, HealingPotion, SlotType.item, 100), (f.bar.isSelectSkillUI, f.bar.selectid, f.bar.selectslottype, f.bar.selectserialno));
        Assert.True(Window.itemshopdetailui!.activeSelf);
        Assert.Equal(("Minor Healing Potion", "Sell Price : 5 G", HealingPotion), (Window.txtitemname!.text, Window.txtitemprice!.text, Window.selectitemid));

        Click(cell, 2);
        Assert.Equal(1, Assert.Single(f.Sent("us")).GetInt("i"));
        // Moves the mark so that the request from the double click is not counted again for the
        // triple click.
        f.Mark();
        Click(cell, 3);
        Assert.Single(f.Sent("us"));
    }

    [Fact]
    public void A_double_clicked_potion_starts_its_group_on_every_cell_of_that_group_only()
    {
        // The two potions share a cooldown group and the bread does not, so using the first potion
        // also blocks the second, which was not clicked.
        Hold(42, (HealingPotion, 5), (10002, 1), (Bread, 3));
        Open();
        var cells = Window.listitemslotui;
        Click(cells[0], 2);
        Assert.Equal([10f, 10f, 0f], f.db.dbitemsinventory.Select(s => s.cooldown));
        // A lower bound is enough here, because the cell has counted down during the frames Click
        // runs after the clicks.
        Assert.True(cells[1].cooldown > 9f && cells[1].imagecooldown!.fillAmount > 0.9f);
        Assert.Equal(0f, cells[2].cooldown);
    }

    [Fact]
    public void A_mech_s_repair_kit_double_clicked_is_not_used_but_its_cooldown_starts()
    {
        Hold(42, (RepairKit, 2));
        Open();
        Click(Window.listitemslotui[0], 2);
        Assert.Empty(f.Sent("us"));
        // The cooldown starts on the client even though no use request went out, so a running
        // cooldown is no proof that the server was asked.
        Assert.Equal(60f, f.db.dbitemsinventory[0].cooldown);
    }

    [Fact]
    public void The_spirit_repair_kit_without_a_spirit_says_so_and_a_mech_key_is_used()
    {
        Hold(42, (10572, 1), (MechKey, 1));
        Open();
        Click(Window.listitemslotui[0], 2);
        Assert.Contains("Spirit Not Found", f.RedLines());
        Click(Window.listitemslotui[1], 2);
        // Id 2 is the mech key, the second stack. A single request also shows that the spirit kit
        // before it sent none.
        Assert.Equal(2, Assert.Single(f.Sent("us")).GetInt("i"));
    }

    /// <summary>
    /// The panel is 90 high plus 20 for each listed addition: two give 130, three give 150. The
    /// mech key lists none and still has 130, so its height does not come from that sum.
    /// </summary>
    [Theory]
    // No stat additions: the description only.
    [InlineData(10001, "Restores 100 HP.", 90f)]
    [InlineData(TrainingBow, "P Atk 10\nCritical 2 %\nA shooter's weapon.", 130f)]
    [InlineData(LeatherHelm, "P Def 4\nM Def 2\nWorn on the head.", 130f)]
    [InlineData(11171, "Regen Hp 1\nRegen Mp 1\nWorn on the lockslot.", 130f)]
    // The maximum HP addition is not listed.
    [InlineData(11111, "P Def 8\nM Def 4\nWorn on the body.", 130f)]
    [InlineData(11181, "P Atk 4\nM Atk 4\nCritical 1 %\nWorn on the ring.", 150f)]
    [InlineData(MechKey, "Summons the Iron Strider mech.", 130f)]
    public void The_detail_lists_an_equipment_item_s_additions_and_its_height_follows_the_lines(int itemid, string text, float height)
    {
        Open();
        // The item comes straight from the catalogue, so the bag can stay as it is; Open is needed
        // only to have a window.
        Window.UpdateDetail(f.db.GetItemById(itemid)!);
        Assert.Equal((text, height), (Window.txtitemdetail!.text, Window.bgitemdetailrect!.sizeDelta.Y));
    }

    [Fact]
    public void An_equipment_item_without_additions_has_the_plain_height() =>
        Assert.Equal(90f, InventoryDisplay.DetailBackgroundHeight(ItemType.Equipment, 0));

    [Fact]
    public void The_own_record_with_equipment_refreshes_the_equipment_cells_and_the_status_panel_s_attack()
    {
        Open();
        var record = Player(patk: 30);
        // The own id makes the reply count as the local player's record, which the status panel
        // reads.
        record.PutInt("i", f.db.sfs.MySelf!.Id);
        f.db.Dispatch("eu", Wire(record));
        Window.ShowStatusInfo();
        Assert.Equal("30", Window.txtpatk!.text);
        // The bow adds its P Atk of 10 to the base of 30. ShowStatusInfo is not called again, so
        // the reply itself has to refresh the open panel.
        record.PutSFSArray("ce", Array(Equip(TrainingBow, 0)));
        f.db.Dispatch("eu", Wire(record));

        Assert.Equal("40", Window.txtpatk.text);
        Assert.Equal(TrainingBow, Window.listitemequipui[0].itemid);
        Assert.True(Window.listitemequipui[0].image!.gameObject.activeSelf);
        Assert.False(Window.listitemequipui[1].image!.gameObject.activeSelf);
    }

    [Fact]
    public void The_key_opens_and_closes_the_window_and_escape_closes_it_before_anything_else()
    {
        // Press and release fall in separate frames, so the window sees one key press and toggles
        // once.
        f.session.host.Hold(CanvasGameplay.InventoryKey);
        f.session.host.Step();
        f.session.host.Release(CanvasGameplay.InventoryKey);
        f.session.host.Step();
        Assert.True(hud.inventoryui!.activeSelf);

        f.session.host.Hold(KeyCode.Escape);
        f.session.host.Step();
        f.session.host.Release(KeyCode.Escape);
        f.session.host.Step();
        Assert.False(hud.inventoryui.activeSelf);
        Assert.Equal(0, f.db.logoutsec);
    }

    [Fact]
    public void The_currency_texts_follow_gold_earned_and_the_shop_can_show_fame_instead()
    {
        (f.db.cc, f.db.curfame) = (12, 5);
        Open();
        // The reply carries both the 10 gold earned and the new total of 310, and the text shows
        // the total.
        f.db.Dispatch("gc", Wire(Ints(("gc", 10), ("gold", 310))));
        Assert.Equal(("G 310", "CC: 12", "Fame : 5"), (Window.txtgold!.text, Window.txtcc!.text, Window.txtcurfame!.text));
        Assert.True(Window.txtgold.gameObject.activeSelf);
        Window.ShowFame();
        Assert.Equal((false, true), (Window.txtgold.gameObject.activeSelf, Window.txtcurfame.gameObject.activeSelf));
    }
}
