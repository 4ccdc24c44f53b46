/*
 * Hands server replies for the shop, crafting, mail, VIP and video rewards straight to the session
 * owner's Dispatch and checks the currencies, held stacks and lists it ends up with. The static
 * helpers build one object each, With wraps several under a key, and Wire encodes the result
 * before it is dispatched. Tests that look at stacks call Hold first, because the replies tested
 * here change stacks already held and add none.
 */
using Engine;
using Game.session.records;
using Game.Tests.ui;
using Game.ui.hud;
using Game.ui.shop;
using Net.Entities.Data;
using static Game.Tests.session.ServerObjects;

namespace Game.Tests.session;

/// <summary>The shop, crafting, mail, VIP and video-reward records and replies, on wire-encoded objects.</summary>
[Collection(GameCollection.Name)]
public sealed class ShopReplyTests : IDisposable
{
    const int HealingPotion = 10001, IronOre = 10101;
    readonly Fighter f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Arguments are the stack id, the item id and the amount. "SN" is derived as id - 1, so stack
    /// 1 gets 0 and stacks with different ids never share a value.
    /// </summary>
    static SFSObject Stack(int id, int itemid, int amount) => Ints(("i", id), ("it", itemid), ("am", amount), ("ui", 3), ("sn", 0), ("SN", id - 1));

    /// <summary>
    /// The sell type and category go out as plain ints, which the record turns into enum values.
    /// The fixed 20, 3 and 7 differ so that swapped price keys would show.
    /// </summary>
    static SFSObject Offer(int id, int itemid, int selltype, int category, int amount = 1) =>
        Ints(("i", id), ("it", itemid), ("is", selltype), ("ic", category), ("gc", 20), ("cc", 3), ("f", 7), ("am", amount));

    /// <summary>
    /// With no needs the "cid" array is still present but empty, so the record can read the key
    /// either way.
    /// </summary>
    static SFSObject Recipe(int id, int itemid, params (int itemid, int amount)[] needs)
    {
        var o = Ints(("ci", id), ("it", itemid), ("cc", 2), ("gc", 15));
        o.PutSFSArray("cid", Array(needs.Select(n => (ISFSObject)Ints(("it", n.itemid), ("am", n.amount))).ToArray()));
        return o;
    }

    static SFSObject Mail(int id)
    {
        var o = Ints(("i", id), ("gold", 500), ("cc", 2), ("it", HealingPotion), ("am", 5), ("it2", 0), ("am2", 0));
        o.PutUtfString("sender", "Game Master");
        o.PutUtfString("title", "Welcome");
        o.PutUtfString("desc", "Take these.");
        // Sent as a double because 1.7e12 is far beyond the range of an int, which ends near
        // 2.1e9.
        o.PutDouble("tm", 1.7e12);
        return o;
    }

    static ISFSObject With(string key, params ISFSObject[] elements)
    {
        var o = new SFSObject();
        o.PutSFSArray(key, Array(elements));
        return Wire(o);
    }

    /// <summary>
    /// Fills the inventory through the owner's own "IV" handler, so the stacks are built the way a
    /// server reply builds them.
    /// </summary>
    void Hold(params ISFSObject[] stacks)
    {
        var o = new SFSObject();
        o.PutSFSArray("IV", Array(stacks));
        o.PutInt("maxslot", 42);
        f.db.Dispatch("IV", Wire(o));
    }

    [Fact]
    public void The_records_read_every_key_of_the_wire()
    {
        var offer = new ItemShop(Wire(Offer(4, HealingPotion, 2, 3, 5)));
        // Sell type 2 must arrive as Fame and category 3 as Other, so reordering either enum
        // breaks this.
        Assert.Equal((4, HealingPotion, ItemSellType.Fame, ItemShopCategory.Other, 20, 3, 7, 5),
            (offer.id, offer.itemid, offer.itemselltype, offer.itemshopcategory, offer.gold, offer.cc, offer.fame, offer.quantity));
        var recipe = new ItemCraft(Wire(Recipe(9, 10002, (HealingPotion, 2), (IronOre, 1))));
        Assert.Equal((9, 10002, ItemCraftCategory.Consumable, 15), (recipe.id, recipe.itemid, recipe.itemcraftcategory, recipe.gold));
        Assert.Equal([(HealingPotion, 2), (IronOre, 1)], recipe.itemreq.Select(r => (r.itemid, r.itemquantity)));
        // A recipe made without wire data has an empty list rather than null, so callers can loop
        // over it unchecked.
        Assert.Empty(new ItemCraft().itemreq);
        var mail = new Mailbox(Wire(Mail(3)));
        Assert.Equal((3, "Game Master", "Welcome", "Take these.", 500, 2, HealingPotion, 5, 0, 0, 1.7e12),
            (mail.mailid, mail.sender, mail.title, mail.description, mail.gold, mail.cc, mail.itemid, mail.itemamount, mail.itemid2, mail.item2amount, mail.mailtime));
    }

    [Fact]
    public void Offers_arriving_while_the_shop_is_closed_are_dropped_and_kept_while_it_is_open()
    {
        CanvasGameplayTemplate.Register();
        var hud = Engine.Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!).GetComponent<CanvasGameplay>()!;
        f.session.host.Step();
        f.db.Dispatch("lis", With("lis", Offer(1, HealingPotion, 0, 0)));
        Assert.Null(ItemShopDisplay.instance);

        hud.OpenGeneralShop();
        f.session.host.Step();
        // The offer sent while the shop was closed does not turn up after opening, so nothing is
        // queued for later.
        Assert.Empty(ItemShopDisplay.instance!.dbitemshop);
        f.db.Dispatch("lis", With("lis", Offer(1, HealingPotion, 0, 0), Offer(2, IronOre, 0, 3)));
        Assert.Equal([1, 2], ItemShopDisplay.instance.dbitemshop.Select(o => o.id));
    }

    [Fact]
    public void A_purchase_sets_gold_fame_and_cc_even_when_the_bought_stack_is_not_held()
    {
        Hold(Stack(1, HealingPotion, 2));
        // Stack 5 is not held, only stack 1 is. The three currencies must still be set, and the
        // amount of 2 must stay as it was.
        var reply = Stack(5, HealingPotion, 9);
        reply.PutInt("gc", 80);
        reply.PutInt("f", 6);
        reply.PutInt("cc", 4);
        f.db.Dispatch("bis", Wire(reply));
        Assert.Equal((80, 6, 4, 2), (f.db.gold, f.db.curfame, f.db.cc, f.db.dbitemsinventory[0].amount));

        // The sale reply carries "gc" but neither "f" nor "cc", so the handler for "sis" must not
        // require those two.
        var sale = Stack(1, HealingPotion, 1);
        sale.PutInt("gc", 85);
        f.db.Dispatch("sis", Wire(sale));
        Assert.Equal((85, 1), (f.db.gold, f.db.dbitemsinventory[0].amount));
    }

    [Fact]
    public void The_recipe_list_replaces_the_recipes_as_the_server_always_sends_them_all()
    {
        f.db.Dispatch("lic", With("lic", Recipe(1, 10002, (HealingPotion, 2)), Recipe(2, 10008)));
        f.db.Dispatch("lic", With("lic", Recipe(3, 10103, (IronOre, 2))));
        Assert.Equal([3], f.db.dbitemcrafts.Select(r => r.id));
    }

    [Fact]
    public void A_craft_applies_the_changed_stacks_and_the_gold_and_always_ends_with_Success()
    {
        // Stack 2 is an empty slot, with item 0 and amount 0, which the craft then fills with item
        // 10002.
        Hold(Stack(1, HealingPotion, 4), Stack(2, 0, 0));
        var o = new SFSObject();
        o.PutInt("gc", 70);
        // Stack 30 is not held, so it is passed over: the inventory still has two entries
        // afterwards and the popup still says Success.
        o.PutSFSArray("IV", Array(Stack(1, HealingPotion, 2), Stack(2, 10002, 1), Stack(30, IronOre, 1)));
        f.db.Dispatch("ccmb", Wire(o));
        Assert.Equal(70, f.db.gold);
        Assert.Equal([(HealingPotion, 2), (10002, 1)], f.db.dbitemsinventory.Select(s => (s.itemid, s.amount)));
        Assert.Equal("Success", f.session.Success);
    }

    [Fact]
    public void A_video_reward_sets_cc_and_the_next_time_with_the_green_line()
    {
        Chats.AddPanel();
        var o = Ints(("cc", 25), ("addcc", 5));
        o.PutDouble("adsendtime", 1.8e12);
        f.db.Dispatch("ads", Wire(o));
        // The balance ends at the "cc" value of 25, not at 30; the 5 under "addcc" only appears in
        // the chat line.
        Assert.Equal((25, 1.8e12), (f.db.cc, f.db.adsendtime));
        Assert.Equal(["reward cc 5"], Chats.Lines(f.db, ChatType.GreenSystem));
    }

    [Fact]
    public void A_vip_check_in_with_no_stacks_still_sets_the_currencies_and_the_vip_reply_its_status()
    {
        var o = Ints(("cc", 12), ("gold", 300));
        o.PutBool("vc", true);
        // The array is empty but present, which counts as a complete reply, unlike one where the
        // key is missing.
        o.PutSFSArray("IV", new SFSArray());
        f.db.Dispatch("vc", Wire(o));
        Assert.Equal((true, 12, 300), (f.db.vipcheckin, f.db.cc, f.db.gold));

        var vip = new SFSObject();
        vip.PutBool("vip", true);
        vip.PutDouble("vipendtime", 2e12);
        f.db.Dispatch("uvp", Wire(vip));
        Assert.Equal((true, 2e12), (f.db.isvip, f.db.vipendtime));
    }

    [Fact]
    public void The_mail_list_replaces_the_mail_and_a_claim_leaves_it_until_the_next_list()
    {
        Hold(Stack(1, HealingPotion, 2));
        f.db.Dispatch("mld", With("mld", Mail(1), Mail(2)));
        f.db.Dispatch("mld", With("mld", Mail(3), Mail(4)));
        Assert.Equal([3, 4], f.db.listmailboxs.Select(m => m.mailid));

        var claim = Ints(("gold", 900), ("cc", 6));
        claim.PutSFSArray("IV", Array(Stack(1, HealingPotion, 7), Stack(40, IronOre, 5)));
        f.db.Dispatch("mlc", Wire(claim));
        // The stack takes the amount in the reply, so 2 becomes 7 and not 9. Stack 40 is not held
        // and is ignored.
        Assert.Equal((900, 6, 7), (f.db.gold, f.db.cc, f.db.dbitemsinventory[0].amount));
        Assert.Equal([3, 4], f.db.listmailboxs.Select(m => m.mailid));
    }

    [Fact]
    public void A_reply_missing_a_key_changes_nothing()
    {
        (f.db.gold, f.db.cc) = (10, 20);
        // Gold and cc start above zero so that a half-applied reply would show. This one has both
        // currencies but no "f" and no stack, so the handler must read every key before it assigns
        // anything; otherwise gold would end at 0.
        f.db.Dispatch("bis", Wire(Ints(("gc", 0), ("cc", 0))));
        // Has "gold" but lacks "cc" and "IV", so gold must stay at 10 instead of becoming 1.
        f.db.Dispatch("mlc", Wire(Ints(("gold", 1))));
        Assert.Equal((10, 20), (f.db.gold, f.db.cc));
    }
}
