/*
 * Checks a catalogue's content and returns the problems as text instead of throwing at the first
 * one. Check first looks for duplicate keys, then for rows the client needs by id, then walks the
 * tables for broken references, gaps in skill levels and blank asset names. Each helper reports
 * through the same callback, which adds to one list. It expects a catalogue that passed
 * Catalogue.Load, because null rows are not handled here.
 */
using Game.session.records;
namespace Game.session.catalogue;

/// <summary>
/// Finds every broken reference and missing row in a loaded catalogue at once, so content can be
/// fixed in one pass. An empty list means the content is whole.
/// </summary>
public static class CatalogueChecker
{
    // Rows the client's own rules refer to by id.
    private static readonly int[] RequiredItems = [10527, 10572, 13011, 13012, 13013];
    /// <summary>
    /// Adding a rule in the client that names a row by id means adding that id to the matching
    /// list, or its absence goes unreported.
    /// </summary>
    private static readonly int[] RequiredSkills = [17, 24, 42, 43, 44];
    private static readonly int[] RequiredBuffs = [11, 31, 40, 41, 42, 43, 44, 63, 76, 77, 78, 79];
    private static readonly int[] RequiredEmotes = [22, 24];
    private static readonly int[] RequiredEvents = [1];
    private static readonly int[] RequiredPetSkills = [1, 2, 3, 4];

    public static List<string> Check(Catalogue c)
    {
        var problems = new List<string>();
        void Fail(string text) => problems.Add(text);

        // Lookups return the first match, so a second row with the same id could never be found by
        // id.
        Duplicates("items", c.dataitems.dbitems, r => r.itemid, Fail);
        Duplicates("skills", c.dataskills.dbskills, r => r.skillid, Fail);
        Duplicates("skilllevels", c.dataskillslevel.dbskillslevel, r => r.skilllvid, Fail);
        // Two rows can have different skilllvid values and still claim the same skill and level,
        // which would hide one of them from GetSkillLevel.
        Duplicates("skilllevels (skill, level)", c.dataskillslevel.dbskillslevel, r => (r.skillid, r.level), Fail);
        Duplicates("emoactions", c.dataemos.dbemoactions, r => r.id, Fail);
        Duplicates("buffs", c.databuffs.dbbuffs, r => r.buffid, Fail);
        Duplicates("monsters", c.datamonsters.dbmonsters, r => r.monsterid, Fail);
        Duplicates("nationtowers", c.datanationtowers.dbnationtowers, r => r.towerid, Fail);
        Duplicates("npcs", c.datanpcs.dbnpcs, r => r.npcid, Fail);
        Duplicates("events", c.dataevents.dbevents, r => r.eventid, Fail);
        Duplicates("mechas", c.datamechas.dbmechs, r => r.mechid, Fail);
        Duplicates("pets", c.datapets.dbpets, r => r.petid, Fail);
        Duplicates("petskills", c.datapetskills.petskills, r => r.id, Fail);
        Duplicates("jobicons", c.jobicons, r => r.jobtype, Fail);

        Required("items", RequiredItems, id => c.GetItemById(id) != null, Fail);
        Required("skills", RequiredSkills, id => c.GetSkillById(id) != null, Fail);
        Required("buffs", RequiredBuffs, id => c.GetBuffById(id) != null, Fail);
        Required("emoactions", RequiredEmotes, id => c.GetEmoActionById(id) != null, Fail);
        Required("events", RequiredEvents, id => c.FindGameEvent(id) != null, Fail);
        Required("petskills", RequiredPetSkills, id => c.GetPetSkillById(id) != null, Fail);
        // Job numbers run from 0 up to, but not including, Total, so Total must stay one above the
        // last real job.
        Required("jobicons", Enumerable.Range(0, (int)JobType.Total).ToArray(), job => c.FindJobIcon(job) != null, Fail);

        foreach (var s in c.dataskills.dbskills)
        {
            Buffs($"skills {s.skillid}", [s.buffid, s.buffid2, s.buffid3], c, Fail);
            // The number of rows doubles as the highest level expected, so levels must run from 1
            // without gaps. Levels 1, 2 and 4 make a count of 3, and level 3 is reported missing.
            // With no rows the loop below does not run and a single problem is added.
            var count = c.dataskillslevel.dbskillslevel.Count(l => l.skillid == s.skillid);
            if (count == 0) Fail($"skills {s.skillid}: no skill levels");
            for (var level = 1; level <= count; level++)
                if (c.GetSkillLevel(s.skillid, level) == null) Fail($"skills {s.skillid}: level {level} missing below level {count}");
            Named($"skills {s.skillid} skillicon", s.skillicon, Fail);
        }
        // The opposite direction of the loop above: finds level rows whose skill does not exist.
        foreach (var l in c.dataskillslevel.dbskillslevel)
        {
            if (c.GetSkillById(l.skillid) == null) Fail($"skilllevels {l.skilllvid}: skill {l.skillid} missing");
            Buffs($"skilllevels {l.skilllvid}", [l.buffid, l.buffid2, l.buffid3], c, Fail);
        }
        foreach (var i in c.dataitems.dbitems)
        {
            var row = $"items {i.itemid}";
            Buffs(row, [i.buffid, i.buffid2, i.buffid3], c, Fail);
            // An id of 0 means no link and passes for ordinary items. The item type decides
            // whether a link is compulsory, so skill books, mechs and spirits get a second test
            // that rejects a missing id.
            if (i.skillid > 0 && c.GetSkillById(i.skillid) == null) Fail($"{row}: skill {i.skillid} missing");
            if (i.itemtype == ItemType.SkillBook && i.skillid <= 0) Fail($"{row}: a skill book without a skill");
            if (i.mechid > 0 && c.FindMechaById(i.mechid) == null) Fail($"{row}: mech {i.mechid} missing");
            if (i.itemtype == ItemType.Mecha && i.mechid <= 0) Fail($"{row}: a mech item without a mech");
            if (i.petid > 0 && c.FindPetById(i.petid) == null) Fail($"{row}: spirit {i.petid} missing");
            if (i.itemtype == ItemType.Pet && i.petid <= 0) Fail($"{row}: a spirit item without a spirit");
            Named($"{row} icon", i.icon, Fail);
        }
        foreach (var b in c.databuffs.dbbuffs) Named($"buffs {b.buffid} bufficon", b.bufficon, Fail);
        foreach (var e in c.dataemos.dbemoactions) Named($"emoactions {e.id} icon", e.icon, Fail);
        foreach (var m in c.datamonsters.dbmonsters) Named($"monsters {m.monsterid} model", m.model, Fail);
        foreach (var t in c.datanationtowers.dbnationtowers) Named($"nationtowers {t.towerid} model", t.model, Fail);
        foreach (var n in c.datanpcs.dbnpcs) Named($"npcs {n.npcid} model", n.model, Fail);
        foreach (var m in c.datamechas.dbmechs) Named($"mechas {m.mechid} prefabmech", m.prefabmech, Fail);
        foreach (var p in c.datapets.dbpets)
        {
            Named($"pets {p.petid} prefabpet", p.prefabpet, Fail);
            Named($"pets {p.petid} peticon", p.peticon, Fail);
        }
        foreach (var p in c.datapetskills.petskills) Named($"petskills {p.id} icon", p.icon, Fail);
        // These lists have no ids, so the problem text gives the zero-based index, the same one
        // the catalogue's index rules produce.
        for (var i = 0; i < c.prefabchars.Count; i++) Named($"prefabchars {i}", c.prefabchars[i], Fail);
        for (var i = 0; i < c.famerankicons.Count; i++) Named($"famerankicons {i}", c.famerankicons[i], Fail);
        return problems;
    }

    /// <summary>
    /// Adds one problem per repeated key, not one per row: an id found in three rows gives a single
    /// line saying it appears 3 times.
    /// </summary>
    private static void Duplicates<T, K>(string table, List<T> rows, Func<T, K> key, Action<string> fail)
    {
        foreach (var group in rows.GroupBy(key).Where(g => g.Count() > 1))
            fail($"{table}: id {group.Key} appears {group.Count()} times");
    }

    private static void Required(string table, int[] ids, Func<int, bool> present, Action<string> fail)
    {
        foreach (var id in ids.Where(id => !present(id))) fail($"{table}: required row {id} missing");
    }

    /// <summary>
    /// Ids of 0 or less are unused buff slots and are skipped; each remaining id must match a buff
    /// row.
    /// </summary>
    private static void Buffs(string row, int[] buffids, Catalogue c, Action<string> fail)
    {
        foreach (var id in buffids.Where(id => id > 0 && c.GetBuffById(id) == null)) fail($"{row}: buff {id} missing");
    }

    private static void Named(string what, string name, Action<string> fail)
    {
        // Tests only that a name is given; whether an asset of that name exists is not looked up.
        if (string.IsNullOrWhiteSpace(name)) fail($"{what}: no asset named");
    }
}
