/*
 * Keeps one character's base stats, equipment and buffs, and derives the total fields from them. A
 * server object is read in a fixed order: base values, mech, equipment, buffs, then
 * CalculateStatus, which looks up the rows in Catalogue.current. Between server objects
 * UpdateRegenData applies the totals as regeneration, counts the buffs down and recalculates only
 * when one ended. Scene effects go through DatabaseManager.instance and are skipped when there is
 * none. They are addressed by sfsid, which also decides whether the record is the local player's.
 */
using Engine;
using Game.world;
using Game.ui.skills;
using Net.Entities.Data;
using Game.session.catalogue;

namespace Game.session.records;

/// <summary>
/// One player character: what the server sends, the equipment and buffs, and the totals the client
/// derives from them exactly as the server does (single-precision factors, truncation toward zero).
/// </summary>
public class UserData
{
    public const int CamouflageBuff = 31;
    /// <summary>
    /// Both ends are included: 40 to 44 count as mana shields, 39 and 45 do not.
    /// </summary>
    public const int FirstManaShieldBuff = 40;
    public const int LastManaShieldBuff = 44;
    public const int MechSpeedBuff = 63;
    public const int ManaShieldSkill = 24;

    public int sfsid;
    public int userid;
    public int charid;
    public string nick = "";
    public bool isMale = true;
    public Races selectrace = Races.Human;
    public JobType selectjob = JobType.Guardian;
    public bool isguest;
    public int regenhp = 2;
    public int regenmp = 1;
    public int maxhp = 100;
    public int curhp = 100;
    public int curmp = 100;
    public int maxmp = 100;
    public int patk = 30;
    public int matk = 30;
    public int pdef = 10;
    public int mdef = 10;
    public float movespeed = 6;
    public float atkspeed = 1;
    public float criticalchance;
    public float blockchance;
    /// <summary>
    /// Above 0 while riding, which switches CalculateStatus to the mech's stats.
    /// </summary>
    public int mechid;
    public bool spawnimmune;
    public int totalfame;
    // A record no server data has reached yet holds its base values as totals, so the tick's regeneration keeps it alive.
    public int totalregenhp = 2;
    public int totalregenmp = 1;
    public int totalmaxhp = 100;
    public int totalmaxmp = 100;
    public int physicalatkdamage;
    public int physicaldefdamage;
    public int magicalatkdamage;
    public int magicaldefdamage;
    public float totalmovespeed = 6;
    public float totalatkspeed = 1;
    public float totalcritchance;
    public float totalblockchance;
    /// <summary>
    /// Both lists are edited in place and never reassigned here, so a reference to them keeps
    /// showing the current content.
    /// </summary>
    public readonly List<UserCharEquipData> charequips = new();
    public readonly List<UserBuff> userbuffs = new();

    public UserData()
    {
    }

    public UserData(ISFSObject obj) => FromSFSObject(obj);

    public void FromSFSObject(ISFSObject obj, int sfsid)
    {
        // Set before the read, because ShowMech and the buff effects triggered inside it use this
        // id.
        this.sfsid = sfsid;
        FromSFSObject(obj);
    }

    /// <summary>Reads a player object of the server, then recomputes the totals.</summary>
    public void FromSFSObject(ISFSObject obj)
    {
        // charid is not part of this read; it keeps what UpdateFromCharData stored.
        userid = obj.GetInt("ui");
        nick = obj.GetUtfString("nk");
        isMale = obj.GetBool("gd");
        selectrace = (Races)obj.GetInt("rc");
        selectjob = (JobType)obj.GetInt("jb");
        curhp = obj.GetInt("h");
        maxhp = obj.GetInt("H");
        curmp = obj.GetInt("mp");
        maxmp = obj.GetInt("Mp");
        patk = obj.GetInt("pa");
        matk = obj.GetInt("ma");
        pdef = obj.GetInt("pd");
        mdef = obj.GetInt("mf");
        movespeed = obj.GetFloat("ms");
        atkspeed = obj.GetFloat("as");
        criticalchance = obj.GetFloat("CR");
        blockchance = obj.GetFloat("BL");
        regenhp = obj.GetInt("rh");
        regenmp = obj.GetInt("rm");
        totalfame = obj.GetInt("f");
        // The last three keys are optional. A missing key leaves the mech, equipment or buffs as
        // they were, while an empty array that is present removes all the equipment or ends all
        // the buffs.
        if (obj.ContainsKey("mc"))
        {
            var mc = obj.GetInt("mc");
            // ShowMech runs only on a change, including the change back to 0, and after mechid has
            // been stored.
            if (mc != mechid)
            {
                mechid = mc;
                ShowMech();
            }
        }
        if (obj.ContainsKey("ce")) ReadEquipment(obj.GetSFSArray("ce"));
        if (obj.ContainsKey("cb")) ReconcileBuffs(obj.GetSFSArray("cb"));
        // Must stay last, since it reads the base values, mech, equipment and buffs replaced
        // above.
        CalculateStatus();
    }

    /// <summary>Takes identity, nation and job from a roster entry; its fame and skill points go to the session owner.</summary>
    public void UpdateFromCharData(UserCharData chardata)
    {
        charid = chardata.charid;
        nick = chardata.nick;
        isMale = chardata.male;
        selectrace = (Races)chardata.race;
        selectjob = (JobType)chardata.job;
        // The totals are not recomputed, as none of the fields set here enters CalculateStatus.
        DatabaseManager.instance?.TakeCharacterPoints(chardata);
    }

    public bool IsUseMech() => mechid > 0;

    public bool IsCamouflage() => userbuffs.Exists(b => b.buffid == CamouflageBuff);

#pragma warning disable IDE1006 // the name the rest of the game calls
    public bool iSManaShield() => userbuffs.Exists(b => IsManaShieldBuff(b.buffid));
#pragma warning restore IDE1006

    private static bool IsManaShieldBuff(int buffid) => buffid >= FirstManaShieldBuff && buffid <= LastManaShieldBuff;

    /// <summary>
    /// Compares ids rather than references, so another record with the local player's sfsid counts
    /// as local too; without a session owner the answer is false.
    /// </summary>
    private bool IsLocal() => DatabaseManager.instance is { } db && sfsid == db.userdata.sfsid;

    private void ShowMech()
    {
        if (IsLocal()) PlayerControl.instance?.ShowMech();
        else DatabaseManager.instance?.GetNetworkTransform(sfsid)?.ShowMech();
    }

    // Read fully before replacing, so a malformed element leaves the old equipment in place.
    private void ReadEquipment(ISFSArray ce)
    {
        var equips = new List<UserCharEquipData>(ce.Size());
        for (var i = 0; i < ce.Size(); i++) equips.Add(new UserCharEquipData(ce.GetSFSObject(i)));
        charequips.Clear();
        charequips.AddRange(equips);
    }

    /// <summary>Ends the buffs the server no longer lists, then refreshes or adds the listed ones in order.</summary>
    private void ReconcileBuffs(ISFSArray cb)
    {
        // The whole array is unpacked before a buff is ended, so an element that fails to read
        // here leaves userbuffs untouched.
        var listed = new List<ISFSObject>(cb.Size());
        for (var i = 0; i < cb.Size(); i++) listed.Add(cb.GetSFSObject(i));
        var listedids = listed.Select(o => o.GetInt("bi")).ToList();

        // The index advances only past a kept buff, because EndBuff moves the next one into the
        // same place: ending B at index 1 of A, B, C puts C at index 1.
        for (var i = 0; i < userbuffs.Count;)
        {
            if (listedids.Contains(userbuffs[i].buffid)) i++;
            else EndBuff(i);
        }
        foreach (var element in listed)
        {
            // Searches the live list, which includes buffs added earlier in this loop; an id
            // listed twice therefore refreshes the first entry instead of adding a second.
            var buff = userbuffs.Find(b => b.buffid == element.GetInt("bi"));
            if (buff != null)
            {
                buff.FromSFSObject(element);
                continue;
            }
            var added = new UserBuff(element);
            userbuffs.Add(added);
            DatabaseManager.instance?.SpawnUserBuff(sfsid, added);
        }
    }

    /// <summary>
    /// Leaves the totals alone: both callers recalculate afterwards, once for all the buffs that
    /// ended. The buff is still in userbuffs while its effects are undone and is removed last.
    /// </summary>
    private void EndBuff(int index)
    {
        var buff = userbuffs[index];
        if (buff.buffid == CamouflageBuff) DatabaseManager.instance?.ChangeBackDiffuse(sfsid);
        else if (EndsOwnManaShield(buff)) SkillController.instance?.UpdateCooldownSkillId(ManaShieldSkill);
        if (buff.buffobject is not null) DatabaseManager.instance?.DestroyGameObject(buff.buffobject);
        userbuffs.RemoveAt(index);
    }

    /// <summary>True when the buff is the local player's own mana shield, whose end restarts skill <see cref="ManaShieldSkill"/> on the skill bar.</summary>
    internal bool EndsOwnManaShield(UserBuff buff) => IsManaShieldBuff(buff.buffid) && IsLocal();

    /// <summary>The once-a-second step: regeneration, then buff countdown; totals are recomputed when a buff ended.</summary>
    public void UpdateRegenData()
    {
        // At 0 health there is no regeneration, so this step cannot revive a character; mana has
        // no such condition. With 95 health, 10 regeneration and a maximum of 100, the result is
        // 100.
        if (curhp >= 1) curhp = ClampToMax(curhp + totalregenhp, totalmaxhp);
        curmp = ClampToMax(curmp + totalregenmp, totalmaxmp);
        var ended = false;
        for (var i = 0; i < userbuffs.Count;)
        {
            // Takes off one second per call, whatever time has really passed. A buff with 2.5
            // seconds goes to 1.5, 0.5 and -0.5, and ends on the third call.
            userbuffs[i].bufftime -= 1.0;
            if (userbuffs[i].bufftime <= 0)
            {
                EndBuff(i);
                ended = true;
            }
            else i++;
        }
        // Regeneration above still used the old totals. If a maximum drops here, current health
        // and mana are cut down to it on the next call.
        if (ended) CalculateStatus();
    }

    // 0..max without throwing when a buff pushed the maximum below 0: below 0 gives 0, above the maximum gives the maximum.
    private static int ClampToMax(int value, int max) => value < 0 ? 0 : value > max ? max : value;

    /// <summary>
    /// Rebuilds each total from the base fields and never from an earlier total, so repeated calls
    /// do not accumulate. Sums starting with f are flat additions, those starting with p are
    /// percentages.
    /// </summary>
    public void CalculateStatus()
    {
        var db = Catalogue.current;
        if (IsUseMech())
        {
            CalculateMechStatus(db);
            return;
        }

        int fregenhp = 0, fregenmp = 0, fmaxhp = 0, fmaxmp = 0, fpatk = 0, fpdef = 0, fmatk = 0, fmdef = 0;
        float fmove = 0, fatkspeed = 0, fcrit = 0, fblock = 0;
        foreach (var equip in charequips)
        {
            // An item id without a catalogue row adds nothing.
            if (db.GetItemById(equip.itemid) is not { } item) continue;
            fregenhp += item.regenhpadd;
            fregenmp += item.regenmpadd;
            fmaxhp += item.maxhpadd;
            fmaxmp += item.maxmpadd;
            fpatk += item.patkadd;
            fpdef += item.pdefadd;
            fmatk += item.matkadd;
            fmdef += item.mdefadd;
            fmove += item.movespeedadd;
            fatkspeed += item.atkspeedadd;
            fcrit += item.criticaladd;
            fblock += item.blockadd;
        }

        // Flat damage and defence from buffs. Each serves both the physical and the magical total,
        // and stays outside the first percentage but inside the second.
        int ad = 0, dd = 0;
        float pmaxhp = 0, pmaxmp = 0, ppatk = 0, ppdef = 0, pmatk = 0, pmdef = 0, pmove = 0, patkdmg = 0, pdefdmg = 0;
        foreach (var active in userbuffs)
        {
            if (db.GetBuffById(active.buffid) is not { } buff) continue;
            fpatk += buff.patkadd;
            fpdef += buff.pdefadd;
            fmatk += buff.matkadd;
            fmdef += buff.mdefadd;
            fregenhp += buff.regenhpadd;
            fregenmp += buff.regenmpadd;
            fmaxhp += buff.maxhpadd;
            fmaxmp += buff.maxmpadd;
            fmove += buff.movespeedadd;
            fatkspeed += buff.atkspeedadd;
            ad += buff.atkdamageadd;
            dd += buff.defdamageadd;
            // Percentages of several buffs are added, not compounded: two of 10 give 20, not 21.
            pmaxhp += buff.maxhppercent;
            pmaxmp += buff.maxmppercent;
            ppatk += buff.patkpercent;
            ppdef += buff.pdefpercent;
            pmatk += buff.matkpercent;
            pmdef += buff.mdefpercent;
            pmove += buff.movespeedpercent;
            patkdmg += buff.atkdamagepercent;
            pdefdmg += buff.defdamagepercent;
        }
        // Turns the finished sums into factors, 25 into 0.25; the formulas below depend on this
        // being done exactly once.
        pmaxhp = Percent(pmaxhp);
        pmaxmp = Percent(pmaxmp);
        ppatk = Percent(ppatk);
        ppdef = Percent(ppdef);
        pmatk = Percent(pmatk);
        pmdef = Percent(pmdef);
        pmove = Percent(pmove);
        patkdmg = Percent(patkdmg);
        pdefdmg = Percent(pdefdmg);

        // With patk 30, fpatk 5, ad 4 and 10 percent, this gives 30 + 5 + 4 + 3 = 42, as 3.5 is
        // truncated to 3.
        physicalatkdamage = patk + fpatk + ad + Trunc(ppatk, patk + fpatk);
        // Works on the value just assigned, so the order of the two lines matters: 20 percent of
        // 42 is 8.4, truncated to 8, which makes 50.
        physicalatkdamage += Trunc(patkdmg, physicalatkdamage);
        physicaldefdamage = pdef + fpdef + dd + Trunc(ppdef, pdef + fpdef);
        physicaldefdamage += Trunc(pdefdmg, physicaldefdamage);
        magicalatkdamage = matk + fmatk + ad + Trunc(pmatk, matk + fmatk);
        magicalatkdamage += Trunc(patkdmg, magicalatkdamage);
        magicaldefdamage = mdef + fmdef + dd + Trunc(pmdef, mdef + fmdef);
        magicaldefdamage += Trunc(pdefdmg, magicaldefdamage);
        totalregenhp = regenhp + fregenhp;
        totalregenmp = regenmp + fregenmp;
        // The percentage covers base plus flat additions: 100 + 20 with 50 percent gives 180.
        totalmaxhp = maxhp + fmaxhp + Trunc(pmaxhp, maxhp + fmaxhp);
        totalmaxmp = maxmp + fmaxmp + Trunc(pmaxmp, maxmp + fmaxmp);
        // Unlike the other totals, the percentage applies to the base speed alone: speed 6 with 1
        // added and 50 percent gives 7 + 3 = 10, not 10.5.
        totalmovespeed = (float)((float)(movespeed + fmove) + (float)(pmove * movespeed));
        totalatkspeed = (float)(atkspeed + fatkspeed);
        totalcritchance = (float)(criticalchance + fcrit);
        totalblockchance = (float)(blockchance + fblock);
    }

    // While riding, the totals are the mech's own stats; only the mech speed buff adds to them.
    private void CalculateMechStatus(Catalogue db)
    {
        // Returns before the first assignment, so an unknown mech never leaves a mixture of old
        // and new totals.
        if (db.FindMechaById(mechid) is not { } mech)
        {
            Log.Info($"no mech row for mech id {mechid}; totals kept");
            return;
        }
        physicalatkdamage = mech.patk;
        physicaldefdamage = mech.pdef;
        magicalatkdamage = mech.matk;
        magicaldefdamage = mech.mdef;
        totalregenhp = mech.regenhp;
        totalregenmp = mech.regenmp;
        totalmaxhp = mech.maxhp;
        totalmaxmp = mech.maxmp;
        totalmovespeed = mech.movespeed;
        totalatkspeed = mech.atkspeed;
        totalcritchance = mech.crit;
        totalblockchance = mech.block;
        foreach (var active in userbuffs)
        {
            // The row is looked up only for a matching buff, and only its flat speed is used, not
            // its percentage.
            if (active.buffid == MechSpeedBuff && db.GetBuffById(MechSpeedBuff) is { } buff)
                totalmovespeed = (float)(totalmovespeed + buff.movespeedadd);
        }
    }

    private static float Percent(float sum) => (float)(sum / 100f);

    // The int is taken to single precision, multiplied there and truncated toward zero.
    private static int Trunc(float factor, int n) => (int)(float)(factor * (float)n);
}
