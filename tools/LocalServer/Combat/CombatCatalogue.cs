/*
 * Reads three JSON tables from one folder into dictionaries keyed by id, once, when constructed.
 * The constructor hands each file to Rows, which turns the elements of a named array into records,
 * while Int, Float and Text read single columns and fill in absent ones. Fights then look rows up
 * by id and get null for an unknown one.
 */
using System.Text.Json;

namespace LocalServer.Combat;

/// <summary>The catalogue tables the fights are decided by: skill levels, monsters and buffs, read from the content's JSON.</summary>
public sealed class CombatCatalogue
{
    /// <summary>
    /// The index of a name here becomes BuffRow.HitType, sent to clients as "ht", so the order must
    /// stay.
    /// </summary>
    static readonly string[] HitTypes = ["None", "Root", "Silence", "Stun"];

    public IReadOnlyDictionary<int, SkillLevelRow> SkillLevels { get; }
    public IReadOnlyDictionary<int, MonsterRow> Monsters { get; }
    public IReadOnlyDictionary<int, BuffRow> Buffs { get; }

    /// <summary>
    /// ToDictionary throws on a repeated id, so a duplicate row stops construction.
    /// </summary>
    public CombatCatalogue(string folder)
    {
        SkillLevels = Rows(Path.Combine(folder, "skilllevels.json"), "dbskillslevel", r => new SkillLevelRow(
            Int(r, "skilllvid"), Int(r, "skillid"), Int(r, "level"), Text(r, "skilltarget", "Self"), Float(r, "distance"), Int(r, "maxcooldown"),
            Int(r, "mpcost"), Int(r, "mindamage"), Int(r, "maxdamage"), Int(r, "minhpheal"), Int(r, "maxhpheal"), Int(r, "minmpheal"),
            Int(r, "maxmpheal"), Int(r, "buffid"))).ToDictionary(r => r.SkillLvId);
        Monsters = Rows(Path.Combine(folder, "monsters.json"), "dbmonsters", r => new MonsterRow(
            Int(r, "monsterid"), Text(r, "monstername", ""), Text(r, "monstertype", "Normal"), r.TryGetProperty("aggresive", out var a) && a.GetBoolean(),
            Int(r, "maxhp"), Int(r, "atkrange"), Int(r, "patk"), Int(r, "pdef"), Int(r, "mdef"), Float(r, "atkspeed", 1f),
            Float(r, "respawntime"), (int)Float(r, "gold"))).ToDictionary(r => r.MonsterId);
        // An unknown name gives -1, raised to 0 (none); case counts, so "stun" also gives 0.
        Buffs = Rows(Path.Combine(folder, "buffs.json"), "dbbuffs", r => new BuffRow(
            Int(r, "buffid"), Float(r, "maxbufftime"), Math.Max(0, Array.IndexOf(HitTypes, Text(r, "hittype", "None"))))).ToDictionary(r => r.BuffId);
    }

    public SkillLevelRow? SkillLevel(int skilllvid) => SkillLevels.GetValueOrDefault(skilllvid);
    public MonsterRow? Monster(int monsterid) => Monsters.GetValueOrDefault(monsterid);
    public BuffRow? Buff(int buffid) => Buffs.GetValueOrDefault(buffid);

    internal static List<T> Rows<T>(string path, string table, Func<JsonElement, T> read)
    {
        // A missing file is an empty table, but a file without the named array throws.
        if (!File.Exists(path)) return [];
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty(table).EnumerateArray().Select(read).ToList();
    }

    /// <summary>
    /// Going through double accepts 12.0 and cuts 12.7 to 12.
    /// </summary>
    internal static int Int(JsonElement row, string key) => row.TryGetProperty(key, out var v) ? (int)v.GetDouble() : 0;
    internal static float Float(JsonElement row, string key, float absent = 0f) => row.TryGetProperty(key, out var v) ? v.GetSingle() : absent;
    internal static string Text(JsonElement row, string key, string absent) => row.TryGetProperty(key, out var v) ? v.GetString() ?? absent : absent;
}
