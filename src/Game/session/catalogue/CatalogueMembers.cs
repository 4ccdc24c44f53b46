/*
 * Connects the member names in the catalogue's JSON to the members of the table and row objects.
 * CatalogueReader.Object reads a property name and calls one of these methods, which either reads
 * the value through the same reader, stores it and returns true, or returns false with nothing
 * read, which Object turns into a JsonException. Table methods pass a row method to Rows, which
 * makes the row objects and comes back here for their members. The methods hold no state, and the
 * reader travels by ref so that its position moves on for the caller too. Names match exactly,
 * including case.
 */
using Engine;
using Game.session.records;

namespace Game.session.catalogue;

/// <summary>The members of each catalogue table and row, by their names in the tables.</summary>
internal static class CatalogueMembers
{
    /// <summary>
    /// Each case stands alone, so the lists can come in any order. A list named twice is replaced
    /// by the later one, and a list that is absent leaves the member as new DisplayLists() made it.
    /// </summary>
    public static bool DisplayListsMember(ref CatalogueReader r, DisplayLists row, string name)
    {
        switch (name)
        {
            // Rows makes one JobIcon per object in the array and calls JobIconMember for each
            // property in it, so a null icon in the first entry is reported at $.jobicons[0].icon.
            case "jobicons": row.jobicons = r.Rows<JobIcon>(JobIconMember); return true;
            case "famerankicons": row.famerankicons = r.Names(); return true;
            // Colours throws on a null entry, where Names on the lines around it would keep the
            // null in its list, because a Color is made from hex text and there is none to parse.
            case "chatcolors": row.chatcolors = r.Colours(); return true;
            case "minimapmaticons": row.minimapmaticons = r.Names(); return true;
            case "prefabchars": row.prefabchars = r.Names(); return true;
            // Returning false without touching the reader makes Object throw with the unknown
            // name, so a misspelt list stops the load instead of being dropped silently.
            default: return false;
        }
    }

    public static bool JobIconMember(ref CatalogueReader r, JobIcon row, string name)
    {
        switch (name)
        {
            // Enum gives a plain int because it takes the type at run time, and the cast brings it
            // back to JobType. The type passed in and the cast must name the same enumeration; a
            // mismatch would still compile and store a number belonging to the other one.
            case "jobtype": row.jobtype = (JobType)r.Enum(typeof(JobType)); return true;
            case "icon": row.icon = r.String(); return true;
            // Colour wants a JSON string that Color.FromHex can parse; null and malformed hex text
            // both end in a JsonException.
            case "bgcolor": row.bgcolor = r.Colour(); return true;
            default: return false;
        }
    }

    public static bool DataSkillScriptableMember(ref CatalogueReader r, DataSkillScriptable row, string name)
    {
        switch (name)
        {
            // The list is assigned only after Rows has read its closing bracket. An error in any
            // row throws out of Table, so the caller gets no half-filled table.
            case "dbskills": row.dbskills = r.Rows<Skill>(SkillMember); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Reads one Skill property per call, with nothing remembered between calls. Checks that
    /// compare two members, such as mindamage against maxdamage, can't be made here, since the
    /// other one may not have been read yet.
    /// </summary>
    public static bool SkillMember(ref CatalogueReader r, Skill row, string name)
    {
        switch (name)
        {
            case "skillid": row.skillid = r.Int(); return true;
            case "skillname": row.skillname = r.String(); return true;
            case "skilldesc": row.skilldesc = r.String(); return true;
            // The table gives the race by its enumeration name, so renaming a member of Races
            // breaks tables that use the old name.
            case "selectrace": row.selectrace = (Races)r.Enum(typeof(Races)); return true;
            case "selectjob": row.selectjob = (JobType)r.Enum(typeof(JobType)); return true;
            case "skilltype": row.skilltype = (SkillType)r.Enum(typeof(SkillType)); return true;
            case "skilltarget": row.skilltarget = (SkillTarget)r.Enum(typeof(SkillTarget)); return true;
            case "skillstart": row.skillstart = (SkillStart)r.Enum(typeof(SkillStart)); return true;
            case "hittype": row.hittype = (HitType)r.Enum(typeof(HitType)); return true;
            case "distance": row.distance = r.Float(); return true;
            case "radius": row.radius = r.Float(); return true;
            case "casttime": row.casttime = r.Float(); return true;
            // This cooldown is a float, so 2.5 loads, while SkillLevelMember reads the member of
            // the same name as an int and refuses 2.5.
            case "maxcooldown": row.maxcooldown = r.Float(); return true;
            // Costs, heals and damage are whole numbers in the int range: 12.5 or 3000000000
            // throws instead of being rounded or cut off.
            case "hpcost": row.hpcost = r.Int(); return true;
            case "mpcost": row.mpcost = r.Int(); return true;
            case "minhpheal": row.minhpheal = r.Int(); return true;
            case "maxhpheal": row.maxhpheal = r.Int(); return true;
            case "minmpheal": row.minmpheal = r.Int(); return true;
            case "maxmpheal": row.maxmpheal = r.Int(); return true;
            case "mindamage": row.mindamage = r.Int(); return true;
            case "maxdamage": row.maxdamage = r.Int(); return true;
            // Only the JSON literals true and false pass; 1 or a quoted "true" is an error.
            case "instant": row.instant = r.Bool(); return true;
            case "basickskill": row.basickskill = r.Bool(); return true;
            // A row holds three separate buff ids, not a list. A list inside a row would not work
            // with CatalogueReader as it stands, because its single index would be overwritten and
            // then set to -1 at the end of the inner list.
            case "buffid": row.buffid = r.Int(); return true;
            case "buffid2": row.buffid2 = r.Int(); return true;
            case "buffid3": row.buffid3 = r.Int(); return true;
            // String refuses null, so a skill with no icon has to omit the member or give empty
            // text.
            case "skillicon": row.skillicon = r.String(); return true;
            case "prefabskill": row.prefabskill = r.String(); return true;
            default: return false;
        }
    }

    public static bool DataSkillLevelScriptableMember(ref CatalogueReader r, DataSkillLevelScriptable row, string name)
    {
        switch (name)
        {
            case "dbskillslevel": row.dbskillslevel = r.Rows<SkillLevel>(SkillLevelMember); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Accepts all the names SkillMember does, plus skilllvid and level, but fills a different
    /// class. A member added to both row types needs a case in both methods, or the table that uses
    /// it is refused.
    /// </summary>
    public static bool SkillLevelMember(ref CatalogueReader r, SkillLevel row, string name)
    {
        switch (name)
        {
            // The name has three l's in a row, and skillvid in a table would be taken as unknown.
            case "skilllvid": row.skilllvid = r.Int(); return true;
            case "level": row.level = r.Int(); return true;
            case "skillid": row.skillid = r.Int(); return true;
            case "skillname": row.skillname = r.String(); return true;
            case "skilldesc": row.skilldesc = r.String(); return true;
            case "selectrace": row.selectrace = (Races)r.Enum(typeof(Races)); return true;
            case "selectjob": row.selectjob = (JobType)r.Enum(typeof(JobType)); return true;
            case "skilltype": row.skilltype = (SkillType)r.Enum(typeof(SkillType)); return true;
            case "skilltarget": row.skilltarget = (SkillTarget)r.Enum(typeof(SkillTarget)); return true;
            case "skillstart": row.skillstart = (SkillStart)r.Enum(typeof(SkillStart)); return true;
            case "hittype": row.hittype = (HitType)r.Enum(typeof(HitType)); return true;
            case "distance": row.distance = r.Float(); return true;
            case "radius": row.radius = r.Float(); return true;
            case "casttime": row.casttime = r.Float(); return true;
            // An int member takes only plain whole numbers, so even 3.0 is refused here; casttime
            // above takes 3, 3.0 and 2.5.
            case "maxcooldown": row.maxcooldown = r.Int(); return true;
            case "hpcost": row.hpcost = r.Int(); return true;
            case "mpcost": row.mpcost = r.Int(); return true;
            case "minhpheal": row.minhpheal = r.Int(); return true;
            case "maxhpheal": row.maxhpheal = r.Int(); return true;
            case "minmpheal": row.minmpheal = r.Int(); return true;
            case "maxmpheal": row.maxmpheal = r.Int(); return true;
            case "mindamage": row.mindamage = r.Int(); return true;
            case "maxdamage": row.maxdamage = r.Int(); return true;
            case "instant": row.instant = r.Bool(); return true;
            // The spelling basickskill is the contract with the tables, here and in SkillMember.
            // Changing it means changing the JSON at the same time.
            case "basickskill": row.basickskill = r.Bool(); return true;
            case "buffid": row.buffid = r.Int(); return true;
            case "buffid2": row.buffid2 = r.Int(); return true;
            case "buffid3": row.buffid3 = r.Int(); return true;
            case "skillicon": row.skillicon = r.String(); return true;
            case "prefabskill": row.prefabskill = r.String(); return true;
            default: return false;
        }
    }

    public static bool DataItemScriptableMember(ref CatalogueReader r, DataItemScriptable row, string name)
    {
        switch (name)
        {
            // dbitems is the one name accepted at the top level, so an extra property there, even
            // a note, is an error. JSON comments are skipped by the reader and can hold such
            // notes.
            case "dbitems": row.dbitems = r.Rows<Item>(ItemMember); return true;
            default: return false;
        }
    }

    /// <summary>
    /// No case depends on another, so members that suit only one itemtype are still accepted on all
    /// others, and itemtype itself may come last in the row.
    /// </summary>
    public static bool ItemMember(ref CatalogueReader r, Item row, string name)
    {
        switch (name)
        {
            case "itemid": row.itemid = r.Int(); return true;
            case "itemname": row.itemname = r.String(); return true;
            case "description": row.description = r.String(); return true;
            case "itemtype": row.itemtype = (ItemType)r.Enum(typeof(ItemType)); return true;
            case "itemcooldowntype": row.itemcooldowntype = (ItemCooldownType)r.Enum(typeof(ItemCooldownType)); return true;
            case "itemequiptype": row.itemequiptype = (ItemEquipType)r.Enum(typeof(ItemEquipType)); return true;
            case "itemweapontype": row.itemweapontype = (ItemWeaponType)r.Enum(typeof(ItemWeaponType)); return true;
            // chartype is a number in the table while the four types above it are names. The two
            // styles can't be swapped: text here and a number there are both errors.
            case "chartype": row.chartype = r.Int(); return true;
            case "hpheal": row.hpheal = r.Int(); return true;
            case "mpheal": row.mpheal = r.Int(); return true;
            // The percent heals may have a fraction such as 12.5, while hpheal and mpheal above
            // are whole numbers.
            case "hphealpercent": row.hphealpercent = r.Float(); return true;
            case "mphealpercent": row.mphealpercent = r.Float(); return true;
            case "maxcooldown": row.maxcooldown = r.Int(); return true;
            case "price": row.price = r.Int(); return true;
            case "sellprice": row.sellprice = r.Int(); return true;
            case "sellfame": row.sellfame = r.Int(); return true;
            case "cc": row.cc = r.Int(); return true;
            case "itemmall": row.itemmall = r.Bool(); return true;
            case "regenhpadd": row.regenhpadd = r.Int(); return true;
            case "regenmpadd": row.regenmpadd = r.Int(); return true;
            case "maxhpadd": row.maxhpadd = r.Int(); return true;
            case "maxmpadd": row.maxmpadd = r.Int(); return true;
            case "patkadd": row.patkadd = r.Int(); return true;
            case "pdefadd": row.pdefadd = r.Int(); return true;
            case "matkadd": row.matkadd = r.Int(); return true;
            case "mdefadd": row.mdefadd = r.Int(); return true;
            // From here to blockadd the bonuses are floats, while regenhpadd to mdefadd before
            // them are ints. A value of 0.5 is thus good for movespeedadd and an error for
            // patkadd.
            case "movespeedadd": row.movespeedadd = r.Float(); return true;
            case "atkspeedadd": row.atkspeedadd = r.Float(); return true;
            case "criticaladd": row.criticaladd = r.Float(); return true;
            case "blockadd": row.blockadd = r.Float(); return true;
            // The ids from here to buffid3 are kept as bare numbers. Because nothing is looked up
            // in the other tables, this table can be read before or after them.
            case "skillid": row.skillid = r.Int(); return true;
            case "mechid": row.mechid = r.Int(); return true;
            case "petid": row.petid = r.Int(); return true;
            case "spawnid": row.spawnid = r.Int(); return true;
            case "buffid": row.buffid = r.Int(); return true;
            case "buffid2": row.buffid2 = r.Int(); return true;
            case "buffid3": row.buffid3 = r.Int(); return true;
            case "enable": row.enable = r.Bool(); return true;
            case "icon": row.icon = r.String(); return true;
            case "mesh": row.mesh = r.String(); return true;
            case "skinmesh": row.skinmesh = r.String(); return true;
            case "skinmeshno": row.skinmeshno = r.Int(); return true;
            default: return false;
        }
    }

    public static bool DataEmoScriptableMember(ref CatalogueReader r, DataEmoScriptable row, string name)
    {
        switch (name)
        {
            // An empty array gives an empty list and a null in its place is refused by StartList,
            // so dbemoactions is not null once this case has run.
            case "dbemoactions": row.dbemoactions = r.Rows<EmoAction>(EmoActionMember); return true;
            default: return false;
        }
    }

    public static bool EmoActionMember(ref CatalogueReader r, EmoAction row, string name)
    {
        switch (name)
        {
            case "id": row.id = r.Int(); return true;
            // This sets the row's own name member; the parameter called name holds the property
            // name being matched.
            case "name": row.name = r.String(); return true;
            case "description": row.description = r.String(); return true;
            case "chat": row.chat = r.String(); return true;
            // The JSON name is emotype but the enumeration is EmoActionType, and its member names
            // are what the table must contain.
            case "emotype": row.emotype = (EmoActionType)r.Enum(typeof(EmoActionType)); return true;
            case "icon": row.icon = r.String(); return true;
            default: return false;
        }
    }

    public static bool DataBuffScriptableMember(ref CatalogueReader r, DataBuffScriptable row, string name)
    {
        switch (name)
        {
            // BuffMember is passed as a delegate and run once per property, so 100 buffs with 20
            // properties each mean 2000 calls. Slow work added to its cases would be paid for that
            // often.
            case "dbbuffs": row.dbbuffs = r.Rows<Buff>(BuffMember); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Flat and percentage bonuses have separate names, such as patkadd and patkpercent, and both
    /// can appear in one row. They are stored side by side, and nothing here combines them.
    /// </summary>
    public static bool BuffMember(ref CatalogueReader r, Buff row, string name)
    {
        switch (name)
        {
            case "buffid": row.buffid = r.Int(); return true;
            case "groupbuffid": row.groupbuffid = r.Int(); return true;
            case "level": row.level = r.Int(); return true;
            case "buffname": row.buffname = r.String(); return true;
            case "buffdesc": row.buffdesc = r.String(); return true;
            case "bufftype": row.bufftype = (BuffType)r.Enum(typeof(BuffType)); return true;
            // hittype is read as BuffHitType here and as HitType in SkillMember. A name that is
            // valid in a skill row is an error in a buff row unless both enumerations have it.
            case "hittype": row.hittype = (BuffHitType)r.Enum(typeof(BuffHitType)); return true;
            case "maxhpadd": row.maxhpadd = r.Int(); return true;
            case "maxmpadd": row.maxmpadd = r.Int(); return true;
            case "regenhpadd": row.regenhpadd = r.Int(); return true;
            case "regenmpadd": row.regenmpadd = r.Int(); return true;
            case "patkadd": row.patkadd = r.Int(); return true;
            case "pdefadd": row.pdefadd = r.Int(); return true;
            case "matkadd": row.matkadd = r.Int(); return true;
            case "mdefadd": row.mdefadd = r.Int(); return true;
            case "movespeedadd": row.movespeedadd = r.Float(); return true;
            case "atkspeedadd": row.atkspeedadd = r.Float(); return true;
            case "atkdamageadd": row.atkdamageadd = r.Int(); return true;
            case "defdamageadd": row.defdamageadd = r.Int(); return true;
            // The percent members are stored unscaled, just as the table gives them: 20 stays 20
            // and 0.2 stays 0.2, so the tables and the code that uses them must agree on the
            // scale.
            case "maxhppercent": row.maxhppercent = r.Float(); return true;
            case "maxmppercent": row.maxmppercent = r.Float(); return true;
            case "patkpercent": row.patkpercent = r.Float(); return true;
            case "pdefpercent": row.pdefpercent = r.Float(); return true;
            case "matkpercent": row.matkpercent = r.Float(); return true;
            case "mdefpercent": row.mdefpercent = r.Float(); return true;
            case "movespeedpercent": row.movespeedpercent = r.Float(); return true;
            case "atkspeedpercent": row.atkspeedpercent = r.Float(); return true;
            case "atkdamagepercent": row.atkdamagepercent = r.Float(); return true;
            case "defdamagepercent": row.defdamagepercent = r.Float(); return true;
            // The three immune times are ints but maxbufftime below is a float, so 1.5 is refused
            // for the first three and accepted for the last.
            case "immunenormalatktime": row.immunenormalatktime = r.Int(); return true;
            case "immunephysicaltime": row.immunephysicaltime = r.Int(); return true;
            case "immunemagicaltime": row.immunemagicaltime = r.Int(); return true;
            case "maxbufftime": row.maxbufftime = r.Float(); return true;
            case "bufficon": row.bufficon = r.String(); return true;
            case "buffprefab": row.buffprefab = r.String(); return true;
            default: return false;
        }
    }

    public static bool DataMonsterScriptableMember(ref CatalogueReader r, DataMonsterScriptable row, string name)
    {
        switch (name)
        {
            // A null entry in the array stays in dbmonsters as null, because Rows adds it without
            // calling MonsterMember. Code that walks the list can't count on a row in each place
            // until that has been checked.
            case "dbmonsters": row.dbmonsters = r.Rows<Monster>(MonsterMember); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Members the table leaves out keep the values that new Monster() gave them, and nothing
    /// reports them here. A new case is thus optional for existing tables, while removing one makes
    /// tables that still use the name fail.
    /// </summary>
    public static bool MonsterMember(ref CatalogueReader r, Monster row, string name)
    {
        switch (name)
        {
            case "monsterid": row.monsterid = r.Int(); return true;
            case "monstername": row.monstername = r.String(); return true;
            case "monstertype": row.monstertype = (MonsterType)r.Enum(typeof(MonsterType)); return true;
            case "fullidle": row.fullidle = r.Bool(); return true;
            // race is a plain number here, while skills give selectrace as a name from Races. A
            // race name in a monster row is an error.
            case "race": row.race = r.Int(); return true;
            // The tables must spell this aggresive, with a single s, to be understood.
            case "aggresive": row.aggresive = r.Bool(); return true;
            case "regenhp": row.regenhp = r.Int(); return true;
            case "regenmp": row.regenmp = r.Int(); return true;
            case "maxhp": row.maxhp = r.Int(); return true;
            case "maxmp": row.maxmp = r.Int(); return true;
            // atktype and atkrange are ints. Pets use an enumeration name for petatktype and a
            // float for petatkrange, so values can't be carried over between the tables as they
            // are.
            case "atktype": row.atktype = r.Int(); return true;
            case "atkrange": row.atkrange = r.Int(); return true;
            case "patk": row.patk = r.Int(); return true;
            case "pdef": row.pdef = r.Int(); return true;
            case "matk": row.matk = r.Int(); return true;
            case "mdef": row.mdef = r.Int(); return true;
            case "movespeed": row.movespeed = r.Float(); return true;
            case "atkspeed": row.atkspeed = r.Float(); return true;
            case "block": row.block = r.Float(); return true;
            case "critical": row.critical = r.Float(); return true;
            case "respawntime": row.respawntime = r.Float(); return true;
            // gold is a float, unlike an item's price, so 0.5 is accepted here and refused there.
            case "gold": row.gold = r.Float(); return true;
            case "model": row.model = r.String(); return true;
            default: return false;
        }
    }

    public static bool DataNationTowerScriptableMember(ref CatalogueReader r, DataNationTowerScriptable row, string name)
    {
        switch (name)
        {
            case "dbnationtowers": row.dbnationtowers = r.Rows<NationTower>(NationTowerMember); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Has the same cases as MonsterMember, with tower names for the id, name and type, plus
    /// winrace. The two methods share no code, so a stat added to both row types needs a case in
    /// each.
    /// </summary>
    public static bool NationTowerMember(ref CatalogueReader r, NationTower row, string name)
    {
        switch (name)
        {
            case "towerid": row.towerid = r.Int(); return true;
            case "towername": row.towername = r.String(); return true;
            case "towertype": row.towertype = (TowerType)r.Enum(typeof(TowerType)); return true;
            case "fullidle": row.fullidle = r.Bool(); return true;
            case "race": row.race = r.Int(); return true;
            case "aggresive": row.aggresive = r.Bool(); return true;
            case "regenhp": row.regenhp = r.Int(); return true;
            case "regenmp": row.regenmp = r.Int(); return true;
            case "maxhp": row.maxhp = r.Int(); return true;
            case "maxmp": row.maxmp = r.Int(); return true;
            case "atktype": row.atktype = r.Int(); return true;
            case "atkrange": row.atkrange = r.Int(); return true;
            case "patk": row.patk = r.Int(); return true;
            case "pdef": row.pdef = r.Int(); return true;
            case "matk": row.matk = r.Int(); return true;
            case "mdef": row.mdef = r.Int(); return true;
            case "movespeed": row.movespeed = r.Float(); return true;
            case "atkspeed": row.atkspeed = r.Float(); return true;
            case "block": row.block = r.Float(); return true;
            case "critical": row.critical = r.Float(); return true;
            case "respawntime": row.respawntime = r.Float(); return true;
            case "gold": row.gold = r.Float(); return true;
            // winrace is a number like race above, not a name from Races. In a monster row it
            // would be an unknown member.
            case "winrace": row.winrace = r.Int(); return true;
            case "model": row.model = r.String(); return true;
            default: return false;
        }
    }

    public static bool DataNpcScriptableMember(ref CatalogueReader r, DataNpcScriptable row, string name)
    {
        switch (name)
        {
            // dbnpcs must be an array. A single object without the brackets is refused by
            // StartList, which names the list type in its error.
            case "dbnpcs": row.dbnpcs = r.Rows<Npc>(NpcMember); return true;
            default: return false;
        }
    }

    /// <summary>
    /// An NPC row allows just these four names. Stats such as maxhp, which monsters accept, would
    /// stop the load here.
    /// </summary>
    public static bool NpcMember(ref CatalogueReader r, Npc row, string name)
    {
        switch (name)
        {
            case "npcid": row.npcid = r.Int(); return true;
            case "npcname": row.npcname = r.String(); return true;
            case "npctype": row.npctype = (NpcType)r.Enum(typeof(NpcType)); return true;
            case "model": row.model = r.String(); return true;
            default: return false;
        }
    }

    public static bool DataEventScriptableMember(ref CatalogueReader r, DataEventScriptable row, string name)
    {
        switch (name)
        {
            // Errors inside the rows carry the position in this list, counted from 0: a null name
            // in the second event is reported at $.dbevents[1].eventname.
            case "dbevents": row.dbevents = r.Rows<GameEvent>(GameEventMember); return true;
            default: return false;
        }
    }

    public static bool GameEventMember(ref CatalogueReader r, GameEvent row, string name)
    {
        switch (name)
        {
            case "eventid": row.eventid = r.Int(); return true;
            case "eventname": row.eventname = r.String(); return true;
            case "eventenable": row.eventenable = r.Bool(); return true;
            // The capital S is part of the name, so eventstate in a table is unknown and stops the
            // load. The case of the value doesn't matter, since Enum ignores it.
            case "eventState": row.eventState = (GameEventState)r.Enum(typeof(GameEventState)); return true;
            // A double keeps large whole values exact where a float would not: 16777217 survives
            // here, but as a float it would become 16777216.
            case "nextsec": row.nextsec = r.Double(); return true;
            case "nextendsec": row.nextendsec = r.Double(); return true;
            case "eventdesc": row.eventdesc = r.String(); return true;
            case "icon": row.icon = r.String(); return true;
            default: return false;
        }
    }

    public static bool DataMechaScriptableMember(ref CatalogueReader r, DataMechaScriptable row, string name)
    {
        switch (name)
        {
            // Rows makes a new Mecha for each object in the array, so a value left out of one row
            // can't be filled by the row before it.
            case "dbmechs": row.dbmechs = r.Rows<Mecha>(MechaMember); return true;
            default: return false;
        }
    }

    public static bool MechaMember(ref CatalogueReader r, Mecha row, string name)
    {
        switch (name)
        {
            case "mechid": row.mechid = r.Int(); return true;
            case "mechname": row.mechname = r.String(); return true;
            case "maxhp": row.maxhp = r.Int(); return true;
            case "maxmp": row.maxmp = r.Int(); return true;
            case "regenhp": row.regenhp = r.Int(); return true;
            case "regenmp": row.regenmp = r.Int(); return true;
            case "patk": row.patk = r.Int(); return true;
            case "matk": row.matk = r.Int(); return true;
            case "pdef": row.pdef = r.Int(); return true;
            case "mdef": row.mdef = r.Int(); return true;
            case "movespeed": row.movespeed = r.Float(); return true;
            case "atkspeed": row.atkspeed = r.Float(); return true;
            // The name is crit here, while monsters, towers and pets use critical. Either name in
            // the wrong table is an unknown member and an error.
            case "crit": row.crit = r.Float(); return true;
            case "block": row.block = r.Float(); return true;
            case "prefabmech": row.prefabmech = r.String(); return true;
            default: return false;
        }
    }

    public static bool DataPetScriptableMember(ref CatalogueReader r, DataPetScriptable row, string name)
    {
        switch (name)
        {
            // Rows returns the pets in table order and does not compare petid values, so a lookup
            // by id has to be built from the finished list.
            case "dbpets": row.dbpets = r.Rows<Pet>(PetMember); return true;
            default: return false;
        }
    }

    public static bool PetMember(ref CatalogueReader r, Pet row, string name)
    {
        switch (name)
        {
            case "petid": row.petid = r.Int(); return true;
            case "petname": row.petname = r.String(); return true;
            case "petdesc": row.petdesc = r.String(); return true;
            case "pettype": row.pettype = (PetType)r.Enum(typeof(PetType)); return true;
            case "petatktype": row.petatktype = (PetAtkType)r.Enum(typeof(PetAtkType)); return true;
            case "petrange": row.petrange = r.Float(); return true;
            case "petatkrange": row.petatkrange = r.Float(); return true;
            case "maxhp": row.maxhp = r.Int(); return true;
            case "regenhp": row.regenhp = r.Int(); return true;
            case "patk": row.patk = r.Int(); return true;
            case "pdef": row.pdef = r.Int(); return true;
            case "matk": row.matk = r.Int(); return true;
            case "mdef": row.mdef = r.Int(); return true;
            case "movespeed": row.movespeed = r.Float(); return true;
            case "atkspeed": row.atkspeed = r.Float(); return true;
            case "critical": row.critical = r.Float(); return true;
            case "block": row.block = r.Float(); return true;
            case "minhealhp": row.minhealhp = r.Int(); return true;
            case "maxhealhp": row.maxhealhp = r.Int(); return true;
            case "healhptime": row.healhptime = r.Int(); return true;
            case "minhealmp": row.minhealmp = r.Int(); return true;
            case "maxhealmp": row.maxhealmp = r.Int(); return true;
            case "healmptime": row.healmptime = r.Int(); return true;
            // patkadd and the three members after it are stored apart from patk to mdef above. All
            // of them are ints, so a case that fills the wrong one would compile and load without
            // complaint.
            case "patkadd": row.patkadd = r.Int(); return true;
            case "pdefadd": row.pdefadd = r.Int(); return true;
            case "matkadd": row.matkadd = r.Int(); return true;
            case "mdefadd": row.mdefadd = r.Int(); return true;
            case "spawnmessage": row.spawnmessage = r.String(); return true;
            case "peticon": row.peticon = r.String(); return true;
            case "prefabpet": row.prefabpet = r.String(); return true;
            default: return false;
        }
    }

    public static bool DataPetSkillScriptableMember(ref CatalogueReader r, DataPetSkillScriptable row, string name)
    {
        switch (name)
        {
            // petskills lacks the db that begins the list names of the other data tables, so
            // dbpetskills would be refused.
            case "petskills": row.petskills = r.Rows<PetSkill>(PetSkillMember); return true;
            default: return false;
        }
    }

    public static bool PetSkillMember(ref CatalogueReader r, PetSkill row, string name)
    {
        switch (name)
        {
            // The key is plain id, as in EmoActionMember; a petid or skillid in this row would be
            // an unknown member.
            case "id": row.id = r.Int(); return true;
            case "name": row.name = r.String(); return true;
            case "icon": row.icon = r.String(); return true;
            default: return false;
        }
    }
}
