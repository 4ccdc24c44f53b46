/*
 * Feeds server replies to a DatabaseManager and checks what its account, skill, roster, pet, fame
 * and gold data hold afterwards. The helpers build a reply as an SFSObject, Wire prepares it, and
 * Dispatch runs the handler for the command, whose effects are asserted straight after the call.
 * Two rules recur: a key missing from a reply leaves the old value alone, and a list reply with a
 * malformed element must not disturb the list already held.
 */
using Game.session;
using Net.Entities.Data;
using static Game.Tests.session.ServerObjects;
using Game.session.catalogue;
using Game.session.records;

namespace Game.Tests.session;

[Collection(GameCollection.Name)]
public sealed class AccountHandlerTests : IDisposable
{
    readonly Session session = new();
    readonly DatabaseManager owner;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no owner data carries over. The scene is
    /// loaded before the owner is added, and one frame runs before a test dispatches anything.
    /// </summary>
    public AccountHandlerTests()
    {
        session.Load("Offline Map");
        owner = session.AddOwner();
        session.host.Step();
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// Holds the three keys of a plain account reply and none of the optional ones, so a test adds
    /// just the key it wants to exercise.
    /// </summary>
    static SFSObject Account(int guest)
    {
        var o = new SFSObject();
        o.PutInt("userid", 41);
        o.PutUtfString("nick", "guest9");
        o.PutInt("guest", guest);
        return o;
    }

    /// <summary>
    /// The rows 2 and 0 both expect false, so the flag is a comparison with 1 and not a test for
    /// non-zero.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_account_reply_counts_guest_only_when_it_is_1(int guest, bool isguest)
    {
        owner.Dispatch("u", Wire(Account(guest)));
        Assert.Equal((41, "guest9", isguest), (owner.userdata.userid, owner.userdata.nick, owner.userdata.isguest));
    }

    [Fact]
    public void The_account_reply_takes_equipment_buffs_and_auto_potions_only_when_present()
    {
        // Seeds slot 0 with 5 and 30. The partial reply then carries a percentage of 90 without an
        // item id, and the slot must stay at 5 and 30: a percentage on its own is not applied.
        owner.autoitems[0].itemid = 5;
        owner.autoitems[0].percentage = 30;
        var partial = Account(0);
        partial.PutInt("autohppercent", 90);
        owner.Dispatch("u", Wire(partial));
        Assert.Equal((5, 30), (owner.autoitems[0].itemid, owner.autoitems[0].percentage));

        var full = Account(0);
        full.PutSFSArray("ce", Array(Equip(300, 1), Equip(301, 2)));
        full.PutSFSArray("cb", Array(Buff(11)));
        full.PutInt("autohpitemid", 7);
        full.PutInt("autohppercent", 40);
        full.PutInt("autompitemid", 8);
        full.PutInt("automppercent", 60);
        owner.Dispatch("u", Wire(full));
        Assert.Equal([300, 301], owner.userdata.charequips.Select(e => e.itemid));
        Assert.Equal(11, Assert.Single(owner.userdata.userbuffs).buffid);
        // Slot 0 takes the autohp pair and slot 1 the automp pair.
        Assert.Equal((7, 40, 8, 60), (owner.autoitems[0].itemid, owner.autoitems[0].percentage, owner.autoitems[1].itemid, owner.autoitems[1].percentage));
    }

    static SFSObject Skill(int skillid, int level)
    {
        var o = new SFSObject();
        o.PutInt("skillid", skillid);
        o.PutInt("cd", 0);
        o.PutInt("maxcd", 5);
        o.PutBool("ms", false);
        o.PutInt("level", level);
        o.PutInt("levelpoin", 0);
        return o;
    }

    [Fact]
    public void Learned_skills_keep_one_record_per_id_with_the_last_values_and_points_alone_leave_them()
    {
        var reply = new SFSObject();
        // Skill 7 comes twice. The later entry overwrites the earlier one in place, so the list
        // reads (7, 3), (9, 2): two records, with 7 still first.
        reply.PutSFSArray("usd", Array(Skill(7, 1), Skill(9, 2), Skill(7, 3)));
        reply.PutInt("csp", 4);
        reply.PutInt("msp", 10);
        owner.Dispatch("usd", Wire(reply));
        Assert.Equal([(7, 3), (9, 2)], owner.userskills.Select(s => (s.skillid, s.level)));
        Assert.Equal((4, 10), (owner.curskillpoin, owner.maxskillpoin));

        // Without a "usd" array the learned skills stay, and without "msp" the maximum stays at
        // 10; only the current points drop from 4 to 2.
        var points = new SFSObject();
        points.PutInt("csp", 2);
        owner.Dispatch("usd", Wire(points));
        Assert.Equal(2, owner.userskills.Count);
        Assert.Equal((2, 10), (owner.curskillpoin, owner.maxskillpoin));
        Assert.Equal(3, owner.FindUserSkillBySkillId(7)!.level);
        Assert.Null(owner.FindUserSkillBySkillId(8));
    }

    [Fact]
    public void The_roster_reply_replaces_both_lists_and_keeps_what_it_does_not_carry()
    {
        // Neither gold nor the character id is in the reply, so 50 and 3 must survive it.
        owner.gold = 50;
        owner.userdata.charid = 3;
        var reply = new SFSObject();
        reply.PutDouble("adsendtime", 9);
        var c = Character(3, "Aria", userid: 1, race: 1, job: 3, male: 0);
        reply.PutSFSArray("chardata", Array(c));
        var other = Equip(500, 3);
        // Overwrites the ci that Equip put in, so item 500 belongs to 4 and the lookup for 12
        // finds item 400 alone.
        other.PutInt("ci", 4);
        reply.PutSFSArray("charequipdata", Array(Equip(400, 1), other));
        owner.Dispatch("U", Wire(reply));
        // The second, identical reply shows replacement: appending would leave two characters and
        // four pieces of equipment instead of one and two.
        owner.Dispatch("U", Wire(reply));

        Assert.Equal((50, 3, 9.0), (owner.gold, owner.userdata.charid, owner.adsendtime));
        Assert.Single(owner.userchars);
        Assert.Equal(2, owner.usercharsequip.Count);
        Assert.Equal(400, Assert.Single(owner.FindUserCharEquip(12)).itemid);
        Assert.Empty(owner.FindUserCharEquip(3));
        // The last argument has to agree with the male value of 0 in the reply: false finds Aria,
        // true finds nobody.
        Assert.Equal("Aria", owner.FindUserChar(1, 3, false)!.nick);
        Assert.Null(owner.FindUserChar(1, 3, true));
    }

    /// <summary>
    /// Has a skillid and nothing more, so it lacks the other keys that Skill writes and all those
    /// that Pet writes. The same object can therefore spoil lists of different element types.
    /// </summary>
    static SFSObject Malformed()
    {
        var o = new SFSObject();
        o.PutInt("skillid", 8);
        return o;
    }

    /// <summary>
    /// Both arrays are parameters so that one can be malformed while the other is good. The two "U"
    /// rows use this to show that a bad element in either array leaves both lists as they were.
    /// </summary>
    static SFSObject Roster(ISFSObject character, ISFSObject equip)
    {
        var o = new SFSObject();
        o.PutDouble("adsendtime", 9);
        o.PutSFSArray("chardata", Array(character));
        o.PutSFSArray("charequipdata", Array(equip));
        return o;
    }

    /// <summary>
    /// Starts from a full account reply because the "u" rows need those keys; in the "usd" and
    /// "upl" rows they are just extra.
    /// </summary>
    static SFSObject Listed(string key, ISFSObject element)
    {
        var o = Account(0);
        o.PutSFSArray(key, Array(element));
        return o;
    }

    /// <summary>
    /// The keys SN and sn differ only in case and are separate values. The 77 under sn is the one
    /// that ends up in serialno.
    /// </summary>
    static SFSObject Pet()
    {
        var o = new SFSObject();
        o.PutInt("ci", 1);
        o.PutInt("SN", 0);
        o.PutInt("pid", 3);
        o.PutInt("h", 80);
        o.PutInt("sn", 77);
        o.PutBool("a", true);
        return o;
    }

    // Each row: the command, a good reply, the same reply with one malformed element, and the lists it fills.
    public static TheoryData<string, SFSObject, SFSObject, Func<DatabaseManager, System.Collections.IList[]>> ListReplies => new()
    {
        { "usd", Listed("usd", Skill(7, 1)), Listed("usd", Malformed()), o => [o.userskills] },
        { "U", Roster(Character(3, "Aria", 1, 1, 3, 0), Equip(400, 1)), Roster(Character(3, "Aria", 1, 1, 3, 0), Malformed()),
            o => [o.userchars, o.usercharsequip] },
        { "U", Roster(Character(3, "Aria", 1, 1, 3, 0), Equip(400, 1)), Roster(Malformed(), Equip(400, 1)),
            o => [o.userchars, o.usercharsequip] },
        { "upl", Listed("upl", Pet()), Listed("upl", Malformed()), o => [o.userpets] },
        { "u", Listed("ce", Equip(300, 1)), Listed("ce", Malformed()), o => [o.userdata.charequips] },
        { "u", Listed("cb", Buff(11)), Listed("cb", Malformed()), o => [o.userdata.userbuffs] },
    };

    [Theory]
    [MemberData(nameof(ListReplies))]
    public void A_list_reply_with_a_malformed_element_keeps_the_list_it_would_replace(
        string command, SFSObject good, SFSObject bad, Func<DatabaseManager, System.Collections.IList[]> lists)
    {
        owner.Dispatch(command, Wire(good));
        // Copies the elements out, since the delegate returns the live lists and a list compared
        // with itself would match even after damage. The delegate runs again after the bad reply,
        // so a list object swapped for another is noticed too.
        var before = lists(owner).Select(l => l.Cast<object>().ToList()).ToList();
        // Without this check, a good reply that filled nothing would let the comparison of empty
        // lists pass.
        Assert.All(before, Assert.NotEmpty);

        owner.Dispatch(command, Wire(bad));
        Assert.Equal(before, lists(owner).Select(l => l.Cast<object>().ToList()));
    }

    [Fact]
    public void The_equipment_table_takes_the_last_entry_of_a_slot_and_empties_the_rest()
    {
        // Stale values go into two slots beforehand: the ring slot must be overwritten and slot 0,
        // which no equipment entry names, must be reset to 0.
        owner.listcharequipdata[(int)ItemEquipmentSlot.Ring1].itemid = 99;
        owner.listcharequipdata[0].itemid = 98;
        var ring = (int)ItemEquipmentSlot.Ring1;
        // Both entries name the same ring slot, so item id 601 in the table shows that the later
        // one won.
        owner.userdata.charequips.AddRange([new UserCharEquipData(Wire(Equip(600, ring))), new UserCharEquipData(Wire(Equip(601, ring)))]);
        owner.UpdateUserCharEquiptoCharEquipSlot();

        Assert.Equal((900 + ring, 601), (owner.listcharequipdata[ring].id, owner.listcharequipdata[ring].itemid));
        Assert.Equal(0, owner.listcharequipdata[0].itemid);
    }

    [Fact]
    public void Fame_gold_expansions_and_spirits_replace_their_values()
    {
        var fame = new SFSObject();
        fame.PutInt("curfame", 5);
        fame.PutInt("totalfame", 50);
        owner.Dispatch("fc", Wire(fame));
        var gold = new SFSObject();
        // gc is the change and gold the new total. The owner must end with 110, so gc is not added
        // on top.
        gold.PutInt("gc", 10);
        gold.PutInt("gold", 110);
        owner.Dispatch("gc", Wire(gold));
        var skillpoints = new SFSObject();
        skillpoints.PutInt("maxskillpoin", 12);
        owner.Dispatch("ums", Wire(skillpoints));
        var pets = new SFSObject();
        pets.PutSFSArray("upl", Array(Pet()));
        pets.PutInt("maxpetslot", 4);
        owner.Dispatch("upl", Wire(pets));

        Assert.Equal((5, 50, 110, 12, 4), (owner.curfame, owner.totalfame, owner.gold, owner.maxskillpoin, owner.maxpetslot));
        Assert.Equal(77, Assert.Single(owner.userpets).serialno);
    }
}
