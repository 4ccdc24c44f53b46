/*
 * Feeds server replies to the db of a Fighter and reads back its bag list, bag size, gold, chat
 * lines and sent requests. Stack builds one stack object, Bag wraps stacks into a whole-bag reply
 * passed through Wire, and Hold dispatches that reply so a test starts from a known bag. A test
 * then sends a further reply or calls a query and compares the resulting state. xUnit creates a
 * new instance for each case and disposes it afterwards, so each case works on its own Fighter.
 */
using Engine;
using Game.session.catalogue;
using Game.session.records;
using Game.Tests.ui;
using Net.Entities.Data;
using static Game.Tests.session.ServerObjects;

namespace Game.Tests.session;

/// <summary>The bag replies on wire-encoded objects, the queries over the bag and the expander requests.</summary>
[Collection(GameCollection.Name)]
public sealed class InventoryTests : IDisposable
{
    /// <summary>
    /// These ids are tied to catalogue rows: the tests expect 10001 to carry the HpPotion group
    /// with a length of 10, and 12002 to be the book of skill 2. 99999 must stay without a row.
    /// </summary>
    const int HealingPotion = 10001, Greater = 10003, Bread = 10004, BookGroundSlam = 12002, Unknown = 99999;
    readonly Fighter f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The keys "sn" and "SN" differ only in case and carry different values, the serial number and
    /// the slot number. The owner id is fixed at 3, which the first test reads back as userid.
    /// </summary>
    static SFSObject Stack(int id, int itemid, int amount, int serialno = 0, int slotno = 0)
    {
        var o = new SFSObject();
        o.PutInt("i", id);
        o.PutInt("it", itemid);
        o.PutInt("am", amount);
        o.PutInt("ui", 3);
        o.PutInt("sn", serialno);
        o.PutInt("SN", slotno);
        return o;
    }

    /// <summary>
    /// A null maxslot leaves the key out of the reply altogether, which is different from sending
    /// 0; the size already held must then survive.
    /// </summary>
    static ISFSObject Bag(int? maxslot, params ISFSObject[] stacks)
    {
        var o = new SFSObject();
        o.PutSFSArray("IV", Array(stacks));
        if (maxslot is { } max) o.PutInt("maxslot", max);
        return Wire(o);
    }

    /// <summary>
    /// Sets the bag size to the number of stacks passed, so two stacks give a maxinventoryslot of
    /// 2. A test that needs another size has to write it afterwards.
    /// </summary>
    void Hold(params ISFSObject[] stacks) => f.db.Dispatch("IV", Bag(stacks.Length, stacks));

    [Fact]
    public void The_whole_bag_replaces_the_list_in_order_with_each_item_s_cooldown_group_and_no_running_cooldown()
    {
        Hold(Stack(1, HealingPotion, 5), Stack(2, Bread, 2));
        // A running cooldown on the old first position makes the later 0 meaningful: the new list
        // must not inherit it, although position 0 holds the same item again.
        f.db.dbitemsinventory[0].cooldown = 4f;
        f.db.Dispatch("IV", Bag(84, Stack(7, HealingPotion, 3, 70, 0), Stack(8, Unknown, 1, 80, 1), Stack(9, 0, 0, 0, 2)));

        Assert.Equal(84, f.db.maxinventoryslot);
        Assert.Equal([(7, HealingPotion, 3, 70, 0, 3), (8, Unknown, 1, 80, 1, 3), (9, 0, 0, 0, 2, 3)],
            f.db.dbitemsinventory.Select(s => (s.id, s.itemid, s.amount, s.serialno, s.slotno, s.userid)));
        Assert.Equal((ItemCooldownType.HpPotion, 10f, 0f), (f.db.dbitemsinventory[0].cooldowntype, f.db.dbitemsinventory[0].maxcooldown, f.db.dbitemsinventory[0].cooldown));
        // An item without a catalogue row keeps no group and no length.
        Assert.Equal((ItemCooldownType.None, 0f), (f.db.dbitemsinventory[1].cooldowntype, f.db.dbitemsinventory[1].maxcooldown));

        // No maxslot this time, so the 84 from the previous reply has to remain.
        f.db.Dispatch("IV", Bag(null, Stack(7, HealingPotion, 3)));
        Assert.Equal(84, f.db.maxinventoryslot);
    }

    [Fact]
    public void One_stack_changes_in_place_keeping_its_cooldown_and_a_stack_not_held_changes_nothing()
    {
        Hold(Stack(1, HealingPotion, 5), Stack(2, Bread, 2));
        f.db.dbitemsinventory[0].cooldown = 6f;
        // Stacks are matched by id: id 1 goes from 5 to 4 and keeps its cooldown of 6. Id 3 is not
        // held, so it must be neither added nor merged into the other bread stack, which stays at
        // 2.
        f.db.Dispatch("iv", Wire(Stack(1, HealingPotion, 4)));
        f.db.Dispatch("iv", Wire(Stack(3, Bread, 50)));

        Assert.Equal([(1, 4, 6f), (2, 2, 0f)], f.db.dbitemsinventory.Select(s => (s.id, s.amount, s.cooldown)));
        Assert.Equal(4, f.db.GetTotalAmountItemInventory(HealingPotion));
    }

    [Fact]
    public void A_stack_used_up_is_an_empty_position_and_the_skill_bar_shows_no_count_for_it()
    {
        Hold(Stack(1, HealingPotion, 2), Stack(2, Bread, 2));
        // The skill bar slot is filled before the reply, so its count of 0 has to come from the
        // bag change and not from the moment it was placed.
        var slot = f.Put(0, SlotType.item, HealingPotion);
        f.db.Dispatch("iv", Wire(Stack(1, HealingPotion, 0)));

        Assert.Equal(0, f.db.GetTotalAmountItemInventory(HealingPotion));
        Assert.True(f.db.IsInventoryHasEmpty());
        Assert.Equal(1, f.db.GetTotalEmptyInventory());
        Assert.Equal(0, slot.amount);
    }

    [Fact]
    public void Picked_up_stacks_each_write_a_line_of_1_and_a_stack_not_held_is_skipped()
    {
        Hold(Stack(1, HealingPotion, 2), Stack(2, 0, 0));
        Chats.AddPanel();
        var o = new SFSObject();
        // Id 5 is not held and yields neither a stack nor a line. The potion goes from 2 to 7, yet
        // its line says 1 and not the 5 gained; position 2 turns from empty into bread.
        o.PutSFSArray("IV", Array(Stack(5, Bread, 9), Stack(1, HealingPotion, 7), Stack(2, Bread, 3)));
        f.db.Dispatch("mdil", Wire(o));

        Assert.Equal([(1, HealingPotion, 7), (2, Bread, 3)], f.db.dbitemsinventory.Select(s => (s.id, s.itemid, s.amount)));
        Assert.Equal(["1 Minor Healing Potion", "1 Bread"], Chats.Lines(f.db, ChatType.GreenSystem));
    }

    [Fact]
    public void Changed_stacks_with_a_new_size_are_applied_together()
    {
        Hold(Stack(1, HealingPotion, 2), Stack(2, 0, 0));
        var o = new SFSObject();
        o.PutSFSArray("IV", Array(Stack(2, Bread, 4), Stack(6, Bread, 1)));
        o.PutInt("maxslot", 126);
        // Calls the handler directly instead of going through Dispatch with a command. Id 6 is
        // skipped as not held, while id 2 and the size of 126 are still applied.
        f.db.HandleUserUpdateInventoryListData(Wire(o));

        Assert.Equal([(1, 2), (2, 4)], f.db.dbitemsinventory.Select(s => (s.id, s.amount)));
        Assert.Equal(126, f.db.maxinventoryslot);
    }

    [Fact]
    public void The_bag_grows_by_its_reply()
    {
        var o = new SFSObject();
        o.PutInt("maxslot", 168);
        f.db.Dispatch("umi", Wire(o));
        Assert.Equal(168, f.db.maxinventoryslot);
    }

    /// <summary>
    /// A position is empty when its item id or its amount is 0; either is enough, as the second and
    /// third rows show. In the last row the second stack has amount 0, but a size of 1 leaves only
    /// the first position to be counted.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 5, false, 0)]
    [InlineData(2, HealingPotion, 0, 5, true, 1)]
    [InlineData(2, 0, 3, 5, true, 1)]
    [InlineData(2, HealingPotion, 3, 5, false, 0)]
    // An empty position beyond the bag's size does not count.
    [InlineData(1, HealingPotion, 3, 0, false, 0)]
    public void Empty_positions_count_among_the_first_maxinventoryslot(int max, int itemid, int amount, int second, bool hasempty, int empties)
    {
        Hold(Stack(1, itemid, amount), Stack(2, Bread, second));
        // Must follow Hold, which has just set the size to 2.
        f.db.maxinventoryslot = max;
        Assert.Equal((hasempty, empties), (f.db.IsInventoryHasEmpty(), f.db.GetTotalEmptyInventory()));
    }

    [Fact]
    public void Lookups_find_the_first_stack_by_serial_and_the_book_of_a_skill_whatever_its_amount()
    {
        // Two stacks hold the same book. The lookup has to return id 2 with amount 0, not id 3
        // with amount 2, so neither list order nor the missing amount filter may change unnoticed.
        Hold(Stack(1, Greater, 1, 40), Stack(2, BookGroundSlam, 0, 41), Stack(3, BookGroundSlam, 2, 42));
        Assert.Equal(2, f.db.FindItemInventorySerialNo(41)!.id);
        Assert.Null(f.db.FindItemInventorySerialNo(99));
        Assert.Equal(2, f.db.GetItemInventoryByBookSkillId(2)!.id);
        Assert.Null(f.db.GetItemInventoryByBookSkillId(3));
    }

    [Theory]
    [InlineData(13011, "Backpack Expander Not Found")]
    [InlineData(13012, "Skill Shard Not Found")]
    [InlineData(13013, "Spirit Slot Expander Not Found")]
    public void An_expander_request_uses_the_held_expander_even_at_amount_0_and_without_one_says_so(int itemid, string missing)
    {
        // Each expander item id is paired with its own request; 13013 takes the default arm. The
        // request runs first on a bag without the item, then on one that holds it.
        Action request = itemid switch
        {
            13011 => f.db.UpdateMaxInventoryRequest,
            13012 => f.db.UpdateMaxSkillPoinRequest,
            _ => f.db.UpdateMaxPetSlotRequest,
        };
        request();
        Assert.Equal(missing, f.session.Info);
        Assert.Empty(f.Sent("us"));

        Hold(Stack(4, Bread, 1), Stack(5, itemid, 0));
        request();
        // The request carries the stack's id, 5, and not the item id.
        Assert.Equal(5, Assert.Single(f.Sent("us")).GetInt("i"));
    }

    [Fact]
    public void Gold_earned_sets_the_gold_and_writes_its_line()
    {
        Chats.AddPanel();
        var o = new SFSObject();
        // "gc" is the amount earned and only feeds the chat line, while "gold" is the new total.
        // The expected 240 is therefore taken over as sent, not added to.
        o.PutInt("gc", 15);
        o.PutInt("gold", 240);
        f.db.Dispatch("gc", Wire(o));
        Assert.Equal(240, f.db.gold);
        Assert.Equal(["Earn gold 15"], Chats.Lines(f.db, ChatType.GreenSystem));
    }
}
