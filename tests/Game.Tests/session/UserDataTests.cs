/*
 * Checks how a player record turns server objects, catalogue rows and its buff list into totals,
 * mech state and timed effects. A test puts rows into db, which the constructor makes the current
 * catalogue, then reads a record with FromSFSObject or calls CalculateStatus or UpdateRegenData,
 * and compares fields. Rows must be in db before the record is read, because that read computes
 * the totals. Local and Owner both use user id 5, so a record with id 8 stands for another player.
 * WithBuffs and Gone work as a pair to show which buff effects were destroyed.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.session;
using Game.Tests.world;
using Net.Entities.Data;
using static Game.Tests.session.ServerObjects;
using Game.session.catalogue;
using Game.session.records;

namespace Game.Tests.session;

/// <summary>
/// Catalogue.current is static, and xUnit does not run classes of one collection in parallel, so no
/// other class of this collection can swap the catalogue during a test.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class UserDataTests : IDisposable
{
    private readonly Catalogue db = new();
    /// <summary>
    /// Not readonly, because Local replaces it with the player's own host and Gone must step the
    /// host that is in use.
    /// </summary>
    private HeadlessHost host = HeadlessHost.Create(0.02f);
    /// <summary>
    /// Holds the effects after their buffs have left the record, so Gone can still ask whether they
    /// exist.
    /// </summary>
    private readonly List<GameObject> effects = new();

    public UserDataTests() => Catalogue.current = db;

    /// <summary>
    /// Leaves an empty catalogue behind, so rows added here cannot reach a later test.
    /// </summary>
    public void Dispose() => Catalogue.current = new Catalogue();

    /// <summary>
    /// Reads the object the way an update is read, with the user id passed along. The totals are
    /// computed here, so rows added to db afterwards do not show in them.
    /// </summary>
    private static UserData Record(int sfsid, SFSObject obj)
    {
        var user = new UserData();
        user.FromSFSObject(Wire(obj), sfsid);
        return user;
    }

    /// <summary>A session owner whose own record has user id 5.</summary>
    private static DatabaseManager Owner()
    {
        var owner = new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
        owner.userdata.sfsid = 5;
        return owner;
    }

    /// <summary>The local player with its body, owned by a session owner of user id 5, on this test's catalogue.</summary>
    private LocalPlayer Local()
    {
        var local = new LocalPlayer();
        host = local.host;
        // Set again after the player is built, so that db is current whatever building the player
        // left there.
        Catalogue.current = db;
        local.db.player = local.control.gameObject;
        local.db.userdata.sfsid = 5;
        return local;
    }

    /// <summary>The buff effects destroyed by the end of the frame, in the order they were made.</summary>
    private string[] Gone()
    {
        // A destroyed object still exists until its frame ends, so one step must pass before
        // asking.
        host.Step();
        return effects.Where(e => !e.Exists()).Select(e => e.name).ToArray();
    }

    /// <summary>
    /// Changes the object it is given and returns that same object, which lets calls be nested to
    /// add both equipment and buffs.
    /// </summary>
    private static SFSObject With(SFSObject obj, string key, ISFSArray array)
    {
        obj.PutSFSArray(key, array);
        return obj;
    }

    /// <summary>
    /// The stat percent applies to base, item and buff together but not to the flat damage bonus:
    /// 50 % of 125 is 62.5, cut to 62. The damage percent then applies to the whole sum: 10 % of
    /// 197 is 19.7, cut to 19, giving 216. Each step is cut to an integer on its own, so merging
    /// the two percentages would change the results.
    /// </summary>
    [Theory]
    [InlineData(100, 20, 5, 10, 50f, 10f, 216)] // 100 + 25 + 10 + 62 = 197, then + 19
    [InlineData(300, 0, 0, 0, 21f, 0f, 362)]    // 0.21f × 300 is just below 63; in double it would be 63
    [InlineData(100, 0, 0, 0, 29f, 0f, 129)]    // 0.29f × 100 rounds to 29; in double it would be 28.999…
    [InlineData(300, 0, 0, 0, 0f, 21f, 362)]    // the damage percent follows the same rule
    [InlineData(10, 0, 0, 0, -25f, 0f, 8)]      // -2.5 truncates toward zero
    [InlineData(10, 0, -20, 0, 0f, 50f, -15)]   // -10 takes a damage bonus of -5
    public void Physical_attack_from_items_buffs_and_percentages(int patk, int itemadd, int buffadd, int atkdamageadd,
        float percent, float damagepercent, int expected)
    {
        db.dataitems.dbitems.Add(new Item { itemid = 1, patkadd = itemadd });
        db.databuffs.dbbuffs.Add(new Buff { buffid = 50, patkadd = buffadd, atkdamageadd = atkdamageadd, patkpercent = percent, atkdamagepercent = damagepercent });
        var obj = With(With(Player(patk: patk), "ce", Array(Equip(1, 0))), "cb", Array(Buff(50)));

        Assert.Equal(expected, Record(5, obj).physicalatkdamage);
    }

    /// <summary>
    /// Defence follows the attack rule: 40 + 5 + 10 = 55, 10 % adds 5, the flat bonus adds 4, and
    /// -10 % of 64 takes 6, leaving 58. Magical attack is 50 + 25 + 10 = 85, plus 8, so 93. Maximum
    /// HP is 350 plus 73, the cut 21 %, so 423.
    /// </summary>
    [Fact]
    public void Every_total_from_items_and_buffs()
    {
        db.dataitems.dbitems.AddRange([
            new Item { itemid = 1, patkadd = 20 },
            new Item { itemid = 3, regenhpadd = 1, regenmpadd = 2, maxhpadd = 50, maxmpadd = 20, pdefadd = 5, mdefadd = 6, movespeedadd = 0.5f, atkspeedadd = 0.1f, criticaladd = 1.5f, blockadd = 2.5f },
        ]);
        db.databuffs.dbbuffs.AddRange([
            new Buff { buffid = 50, patkadd = 5, atkdamageadd = 10, patkpercent = 50, atkdamagepercent = 10, matkpercent = 50 },
            new Buff { buffid = 51, pdefadd = 10, defdamageadd = 4, pdefpercent = 10, defdamagepercent = -10, maxhppercent = 21, movespeedpercent = 50, movespeedadd = 1, atkspeedadd = 0.5f, atkspeedpercent = 100, regenhpadd = -1 },
        ]);
        // Item 999 and buff 998 have no rows; they must add nothing and must not stop the other
        // entries from counting.
        var obj = With(With(Player(), "ce", Array(Equip(1, 0), Equip(3, 3), Equip(999, 4))), "cb", Array(Buff(50), Buff(51), Buff(998)));

        var u = Record(5, obj);

        Assert.Equal((216, 93, 58, 36), (u.physicalatkdamage, u.magicalatkdamage, u.physicaldefdamage, u.magicaldefdamage));
        Assert.Equal((423, 140, 4, 5), (u.totalmaxhp, u.totalmaxmp, u.totalregenhp, u.totalregenmp));
        // Base 6.5 plus 0.5 and 1 from the rows is 8, and half of 6.5 adds 3.25; half of the full
        // 8 would have given 12.
        Assert.Equal(11.25f, u.totalmovespeed); // the percent applies to the base speed only
        Assert.Equal(1.85f, u.totalatkspeed, 0.0001f); // attack-speed percent is not applied
        Assert.Equal((5f, 4.5f), (u.totalcritchance, u.totalblockchance));
        // Current HP and MP stay as sent although both maxima rose.
        Assert.Equal((250, 80), (u.curhp, u.curmp));
    }

    /// <summary>
    /// The mech's row replaces the player's own stats, so the item's attack and speed and buff 12
    /// leave no trace. Of buff 63 only the speed counts, not its attack of 9.
    /// </summary>
    [Fact]
    public void Riding_a_mech_takes_its_stats_and_only_the_mech_speed_buff()
    {
        db.datamechas.dbmechs.Add(new Mecha { mechid = 7, maxhp = 3500, maxmp = 200, regenhp = 10, regenmp = 2, patk = 140, matk = 70, pdef = 90, mdef = 45, movespeed = 4.5f, atkspeed = 0.8f, crit = 5, block = 10 });
        db.dataitems.dbitems.Add(new Item { itemid = 1, patkadd = 20, movespeedadd = 2 });
        db.databuffs.dbbuffs.AddRange([new Buff { buffid = 63, movespeedadd = 1.5f, patkadd = 9 }, new Buff { buffid = 12, patkadd = 30 }]);
        var obj = With(With(Player(mechid: 7), "ce", Array(Equip(1, 0))), "cb", Array(Buff(63), Buff(12)));
        var u = Record(5, obj);
        // A second copy of buff 63 beside the one that was read: both count, so the speed is 4.5 +
        // 1.5 + 1.5 = 7.5.
        u.userbuffs.Add(new UserBuff { buffid = 63 });

        u.CalculateStatus();

        Assert.Equal((140, 70, 90, 45), (u.physicalatkdamage, u.magicalatkdamage, u.physicaldefdamage, u.magicaldefdamage));
        Assert.Equal((3500, 200, 10, 2), (u.totalmaxhp, u.totalmaxmp, u.totalregenhp, u.totalregenmp));
        Assert.Equal((7.5f, 0.8f, 5f, 10f), (u.totalmovespeed, u.totalatkspeed, u.totalcritchance, u.totalblockchance));
    }

    /// <summary>
    /// The new id is stored even though no row has it, but the totals stay those of the first read:
    /// 120 attack, not the 500 that came with the unknown mech.
    /// </summary>
    [Fact]
    public void A_mech_without_a_row_keeps_the_previous_totals()
    {
        var u = Local().db.userdata;
        u.FromSFSObject(Wire(Player(patk: 120)), 5);

        u.FromSFSObject(Wire(Player(patk: 500, mechid: 99)));

        Assert.Equal(99, u.mechid);
        Assert.Equal((120, 300), (u.physicalatkdamage, u.totalmaxhp));
        // The local mech is shown first, then the totals are kept.
        Assert.Equal(["mech id 99 has no mech model; ignored", "no mech row for mech id 99; totals kept"],
            Log.Entries.Select(e => e.message).Where(m => m.Contains("mech id 99")));
    }

    /// <summary>
    /// A negative id in the update means no change, so 3 followed by -1 stays 3. The previous id is
    /// written straight to the field and builds no model, so a model afterwards can only come from
    /// the update. That is why 3 followed by 3 expects none.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 3, true)]
    [InlineData(8, 0, 3, false)] // another player's mech is not the local one
    [InlineData(8, 3, 0, false)]
    [InlineData(5, 3, 3, false)]
    [InlineData(5, 3, -1, false)]
    public void The_mech_model_changes_only_when_the_mech_id_does(int sfsid, int before, int mc, bool localmech)
    {
        var local = Local();
        // The model prefab is borrowed from the default catalogue, because a mech row without one
        // would show nothing.
        db.datamechas.dbmechs.Add(new Mecha { mechid = 3, prefabmech = Catalogue.Load(Catalogue.DefaultFolder).FindMechaById(3)!.prefabmech });
        var u = sfsid == 5 ? local.db.userdata : new UserData { sfsid = sfsid };
        u.mechid = before;

        u.FromSFSObject(Wire(Player(mechid: mc)));

        Assert.Equal(localmech, local.control.mech.Exists());
        Assert.Equal(mc < 0 ? before : mc, u.mechid);
    }

    /// <summary>
    /// Goes through the constructor that takes an object, not through FromSFSObject on an existing
    /// record. Slot 7 must come out as Glove and hit type 1 as Root.
    /// </summary>
    [Fact]
    public void Player_object_is_read_field_by_field()
    {
        var obj = Player();
        obj.PutSFSArray("ce", Array(Equip(11001, 7)));
        obj.PutSFSArray("cb", Array(Buff(4, 3.5, 5, 1)));

        var u = new UserData(Wire(obj));

        Assert.Equal((77, "Aria", false, Races.Neo, JobType.Sorcerer), (u.userid, u.nick, u.isMale, u.selectrace, u.selectjob));
        Assert.Equal((250, 300, 80, 120, 100, 50, 40, 30), (u.curhp, u.maxhp, u.curmp, u.maxmp, u.patk, u.matk, u.pdef, u.mdef));
        Assert.Equal((6.5f, 1.25f, 3.5f, 2f, 4, 3, 1234), (u.movespeed, u.atkspeed, u.criticalchance, u.blockchance, u.regenhp, u.regenmp, u.totalfame));
        var equip = Assert.Single(u.charequips);
        Assert.Equal((907, 12, 77, 11001, 7, ItemEquipmentSlot.Glove), (equip.charequipid, equip.charid, equip.userid, equip.itemid, equip.equipslot, equip.itemequipmentslot));
        var buff = Assert.Single(u.userbuffs);
        Assert.Equal((4, 3.5, 5.0, BuffHitType.Root), (buff.buffid, buff.bufftime, buff.maxbufftime, buff.hittype));
        Assert.Equal(0, u.mechid);
    }

    /// <summary>
    /// Gives the buffs an effect named after their id and remembers it in effects. The times stay
    /// at the UserBuff default of 5 seconds unless a test sets them.
    /// </summary>
    private UserData WithBuffs(int sfsid, params int[] ids)
    {
        var u = new UserData { sfsid = sfsid };
        foreach (var id in ids)
        {
            var effect = new GameObject($"fx{id}");
            effects.Add(effect);
            u.userbuffs.Add(new UserBuff { buffid = id, buffobject = effect });
        }
        return u;
    }

    /// <summary>
    /// Buffs 5 and 7 are neighbours, so a removal that moved on after taking out 5 would skip 7.
    /// Buff 9 must keep its old effect object and only take the new time, while 12 is appended.
    /// </summary>
    [Fact]
    public void Adjacent_unlisted_buffs_end_in_one_pass_and_listed_ones_refresh_or_arrive()
    {
        Owner();
        var u = WithBuffs(5, 5, 7, 9);

        u.FromSFSObject(Wire(With(Player(), "cb", Array(Buff(9, time: 4), Buff(12)))));

        Assert.Equal([9, 12], u.userbuffs.Select(b => b.buffid));
        Assert.Equal((4.0, "fx9"), (u.userbuffs[0].bufftime, u.userbuffs[0].buffobject!.name));
        Assert.Equal(["fx5", "fx7"], Gone());
    }

    [Theory]
    [InlineData(5, new[] { 41 })]
    [InlineData(8, new int[0])] // another player's shield leaves the local cooldown alone
    public void An_empty_buff_list_ends_every_buff_with_its_side_effects(int sfsid, int[] ownshields)
    {
        var local = Local();
        // Makes the body transparent first, so that the shader check at the end has something to
        // undo.
        local.rig.ChangeToTransparentShader(0.3f);
        var u = WithBuffs(sfsid, 31, 41, 12);
        // Has to be asked before the update, because afterwards the list is empty. Buff 41 counts
        // as an own shield for user 5 only.
        Assert.Equal(ownshields, u.userbuffs.Where(u.EndsOwnManaShield).Select(b => b.buffid));

        u.FromSFSObject(Wire(With(Player(), "cb", Array())));

        Assert.Empty(u.userbuffs);
        Assert.Equal(["fx31", "fx41", "fx12"], Gone());
        if (sfsid == 5) Assert.Equal(ShaderKind.Diffuse, local.rig.Top!.material.shader); // camouflage over: the own look is back
    }

    /// <summary>
    /// There is a session owner but no local player, so the end of shield 44 must pass without a
    /// skill bar and still destroy the effect.
    /// </summary>
    [Fact]
    public void Without_a_skill_bar_an_ending_shield_restarts_nothing()
    {
        Owner();
        var u = WithBuffs(5, 44);

        u.FromSFSObject(Wire(With(Player(), "cb", Array())));

        Assert.Equal(["fx44"], Gone());
    }

    /// <summary>
    /// An update without the "cb" key says nothing about buffs, unlike one with an empty array,
    /// which ends them all.
    /// </summary>
    [Fact]
    public void An_absent_buff_list_leaves_the_buffs()
    {
        Owner();
        var u = WithBuffs(5, 31, 41);

        u.FromSFSObject(Wire(Player()));

        Assert.Equal([31, 41], u.userbuffs.Select(b => b.buffid));
        Assert.Empty(Gone());
    }

    [Theory]
    [InlineData(0, 50, 10, 5, 0, 55)]     // a dead player keeps 0 HP while MP rises
    [InlineData(95, 50, 10, 5, 100, 55)]  // clamped to the maxima
    [InlineData(150, 150, 10, 5, 100, 100)] // above a lowered maximum comes down
    [InlineData(3, 2, -10, -10, 0, 0)]    // never below 0
    public void Regeneration_once_a_second(int hp, int mp, int regenhp, int regenmp, int expectedhp, int expectedmp)
    {
        var u = new UserData { curhp = hp, curmp = mp, totalregenhp = regenhp, totalregenmp = regenmp, totalmaxhp = 100, totalmaxmp = 100 };

        u.UpdateRegenData();

        Assert.Equal((expectedhp, expectedmp), (u.curhp, u.curmp));
    }

    /// <summary>
    /// The db has no buff rows, so the attack total is simply patk. The raised patk of 500
    /// therefore shows exactly when the totals are recomputed: not after the first call, but after
    /// the second, which ends buff 41.
    /// </summary>
    [Fact]
    public void Buff_countdown_ends_due_buffs_and_recomputes_only_then()
    {
        Owner();
        var u = WithBuffs(5, 11, 12);
        u.userbuffs[0].bufftime = 3.0;
        u.userbuffs[1].bufftime = 4.0;
        u.CalculateStatus();
        u.patk = 500;

        u.UpdateRegenData();
        Assert.Equal(30, u.physicalatkdamage); // nothing ended: totals untouched

        // Placed between the others so that its removal happens in mid-list. Buff 12 must still
        // lose exactly one second per call, 4 to 3 to 2, neither skipped nor counted twice.
        u.userbuffs.Insert(1, new UserBuff { buffid = 41, bufftime = 1.0 });
        Assert.True(u.EndsOwnManaShield(u.userbuffs[1]));
        u.UpdateRegenData();

        Assert.Equal([(11, 1.0), (12, 2.0)], u.userbuffs.Select(b => (b.buffid, b.bufftime)));
        // Buff 41 was added without an effect object, and the effects of 11 and 12 must survive.
        Assert.Empty(Gone());
        Assert.Equal(500, u.physicalatkdamage);
    }

    [Fact]
    public void Buff_helpers_and_a_buff_started_from_its_row()
    {
        var u = WithBuffs(5, 12, 31);
        Assert.True(u.IsCamouflage());
        Assert.False(u.iSManaShield());
        // A buff made from a row starts with its full time, 25 of 25 seconds, whereas the empty
        // constructor starts at 5.
        u.userbuffs.Add(new UserBuff(new Buff { buffid = 40, maxbufftime = 25, hittype = BuffHitType.Silence }));
        Assert.True(u.iSManaShield());
        Assert.Equal((40, 25.0, 25.0, BuffHitType.Silence), (u.userbuffs[2].buffid, u.userbuffs[2].bufftime, u.userbuffs[2].maxbufftime, u.userbuffs[2].hittype));
        Assert.Equal(5.0, new UserBuff().bufftime);
    }
}
