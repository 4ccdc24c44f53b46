/*
 * Checks how the player's records are filled from server objects: roster entries, the chosen
 * character, skill bar and equipment slots, learned skills, spirits and events. Most tests build
 * an SFSObject, pass it through Wire so that the record reads decoded data, and compare the fields
 * as one tuple. The recurring concern is what must survive an update or an Empty call, such as a
 * slot's position or fields the message does not carry.
 */
using Engine;
using Engine.Hosting;
using Game.session;
using Net.Entities.Data;
using static Game.Tests.session.ServerObjects;
using Game.session.catalogue;
using Game.session.records;

namespace Game.Tests.session;

[Collection(GameCollection.Name)]
public sealed class RecordTests
{

    /// <summary>
    /// Varies just the male value. The call is qualified because this method's own name hides the
    /// statically imported one.
    /// </summary>
    private static SFSObject Character(int male) =>
        ServerObjects.Character(12, "Aria", userid: 77, race: 1, job: 4, male, curfame: 300, totalfame: 900, curskillpoin: 2, maxskillpoin: 10);

    /// <summary>
    /// The server sends male as an int. The cases 2 and -1 rule out reading any non-zero value as
    /// true.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Roster_entry_is_male_only_for_exactly_one(int male, bool expected)
    {
        var c = new UserCharData(Wire(Character(male)));

        Assert.Equal((12, "Aria", 77, 1, 4, expected), (c.charid, c.nick, c.userid, c.race, c.job, c.male));
        Assert.Equal((300, 900, 2, 10), (c.curfame, c.totalfame, c.curskillpoin, c.maxskillpoin));
        Assert.Empty(c.charequips);
    }

    [Fact]
    public void Choosing_a_character_fills_the_record_and_hands_the_points_on()
    {
        // The host must exist before the GameObject is made. UpdateFromCharData is not handed the
        // owner, yet the fame and skill points must end up on it, so the component has to be live
        // before that call.
        HeadlessHost.Create(0.02f);
        var owner = new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
        var chosen = new UserCharData(Wire(Character(2)));
        var u = new UserData();

        u.UpdateFromCharData(chosen);

        Assert.Equal((12, "Aria", false, Races.Akhan, JobType.Warrior), (u.charid, u.nick, u.isMale, u.selectrace, u.selectjob));
        Assert.Equal((300, 900, 2, 10), (owner.curfame, owner.totalfame, owner.curskillpoin, owner.maxskillpoin));
    }

    [Fact]
    public void Skill_bar_entry_reads_copies_and_empties_keeping_its_position()
    {
        var o = new SFSObject();
        o.PutInt("slotno", 17);
        o.PutInt("slotid", 10001);
        o.PutInt("slottype", 2);
        o.PutInt("serialno", 5501);
        var slot = new CharSkillSlot(Wire(o));
        var copy = new CharSkillSlot(slot);

        // The copy is taken first, so its unchanged values prove that it does not share state with
        // the emptied slot. Emptying turns type 2, item, back into skill and leaves slotno at 17.
        slot.Empty();

        Assert.Equal((17, 10001, SlotType.item, 5501), (copy.slotno, copy.slotid, copy.slottype, copy.serialno));
        Assert.Equal((17, 0, SlotType.skill, 0), (slot.slotno, slot.slotid, slot.slottype, slot.serialno));
    }

    [Fact]
    public void Equipment_slot_empties_but_stays_its_slot()
    {
        var slot = new CharacterEquipmentData(ItemEquipmentSlot.Ring2) { id = 4, itemid = 11181 };

        slot.Empty();

        Assert.Equal((0, 0, ItemEquipmentSlot.Ring2), (slot.id, slot.itemid, slot.itemequipmentslot));
    }

    [Fact]
    public void Learned_skill_keeps_its_unsent_fields()
    {
        var o = new SFSObject();
        o.PutInt("skillid", 24);
        o.PutInt("cd", 3);
        o.PutInt("maxcd", 30);
        o.PutBool("ms", true);
        o.PutInt("level", 2);
        o.PutInt("levelpoin", 4);
        // The message carries no id or userid, so 8 and 77 must still be there after the read.
        var skill = new UserSkill { id = 8, userid = 77 };

        skill.FromSFSObject(Wire(o));

        Assert.Equal((8, 24, 77, 3, 30, true, 2, 4), (skill.id, skill.skillid, skill.userid, skill.cooldown, skill.maxcooldown, skill.ismechaskill, skill.level, skill.levelpoin));
    }

    /// <summary>
    /// Every spirit gets petid 2 and 450 HP, so lookups can tell them apart by slot, serial number
    /// and active flag alone.
    /// </summary>
    private static UserPet Spirit(int slot, int serial, bool active)
    {
        var o = new SFSObject();
        o.PutInt("ci", 12);
        o.PutInt("SN", slot);
        o.PutInt("pid", 2);
        o.PutInt("h", 450);
        o.PutInt("sn", serial);
        o.PutBool("a", active);
        return new UserPet(Wire(o));
    }

    [Fact]
    public void Spirit_lookups_take_the_first_match()
    {
        // Two active spirits sit in slot 3, so getting index 1 back shows that the first match
        // wins. Serial 702 still finds the later one, and a lookup without a match gives null.
        List<UserPet> pets = [Spirit(1, 700, false), Spirit(3, 701, true), Spirit(3, 702, true)];

        Assert.Equal((12, 3, 2, 450, 701, true), (pets[1].charid, pets[1].slotno, pets[1].petid, pets[1].curhp, pets[1].serialno, pets[1].activate));
        Assert.Same(pets[1], pets.GetUserPetBySlotNo(3));
        Assert.Same(pets[2], pets.GetUserPetBySerialno(702));
        Assert.Same(pets[1], pets.GetUserPetByActivate());
        Assert.Null(pets.GetUserPetBySlotNo(2));
        Assert.Null(new List<UserPet> { Spirit(1, 700, false) }.GetUserPetByActivate());
    }

    [Fact]
    public void Event_update_keeps_the_authored_description_and_icon()
    {
        // The description and icon are set locally and have no key in the message, while the name
        // is sent and must be replaced.
        var row = new GameEvent { eventid = 2, eventname = "Nation War", eventdesc = "Fight over the towers.", icon = "event_2" };
        var o = new SFSObject();
        o.PutInt("i", 2);
        o.PutUtfString("n", "Nation War!");
        o.PutBool("e", true);
        o.PutInt("s", 2);
        o.PutDouble("sec", 1766700000);
        o.PutDouble("endsec", 1766703600);

        row.FromSFSObject(Wire(o));

        Assert.Equal((2, "Nation War!", true, GameEventState.Start, 1766700000.0, 1766703600.0), (row.eventid, row.eventname, row.eventenable, row.eventState, row.nextsec, row.nextendsec));
        Assert.Equal(("Fight over the towers.", "event_2"), (row.eventdesc, row.icon));
    }
}
