/*
 * Reads the game's content tables from JSON files and answers lookups on them. LoadCurrent runs
 * Load, which reads each table, copies the display lists in and then applies the load rules; the
 * result becomes the shared current catalogue, or an empty one with loadError set. Load rules
 * cover what lookups and index arithmetic depend on, while references between tables are left to
 * CatalogueChecker. Lookups scan the lists on each call, so they see rows changed in place.
 */
using System.Text.Json;
using Engine;
using Game.session.records;

namespace Game.session.catalogue;

/// <summary>
/// The twelve catalogue tables and the display lists, with their lookups. Every lookup returns the
/// first row in list order whose key matches, or null.
/// </summary>
public class Catalogue
{
    /// <summary>
    /// Three races with ten fame tiers each; GetFameRankIcon computes its index from this layout,
    /// so the order of the list matters as much as its length.
    /// </summary>
    public const int FameRankIconCount = 30;
    /// <summary>
    /// Two sexes, three nations and five jobs. The highest index from GetPlayerChildNumber is 4 + 5
    /// * 2 + 15 = 29, so the list must hold exactly 30 entries.
    /// </summary>
    public const int CharacterModelCount = 30;
    public const int ChatColorCount = 10;
    public const int MinimapMaterialCount = 9;

    /// <summary>The game's catalogue, loaded at startup; empty until then.</summary>
    public static Catalogue current = new();

    /// <summary>Why the game's catalogue could not be loaded (the table and row), or null: start-up goes no further.</summary>
    public static string? loadError;

    public DataSkillScriptable dataskills = new();
    public DataSkillLevelScriptable dataskillslevel = new();
    public DataItemScriptable dataitems = new();
    public DataEmoScriptable dataemos = new();
    public DataBuffScriptable databuffs = new();
    public DataMonsterScriptable datamonsters = new();
    public DataNationTowerScriptable datanationtowers = new();
    public DataNpcScriptable datanpcs = new();
    public DataEventScriptable dataevents = new();
    public DataMechaScriptable datamechas = new();
    public DataPetScriptable datapets = new();
    public DataPetSkillScriptable datapetskills = new();

    public List<JobIcon> jobicons = new();
    public List<string> famerankicons = new();
    public List<Color> chatcolors = new();
    public List<string> minimapmaticons = new();
    public List<string> prefabchars = new();

    /// <summary>
    /// Jobs without an entry get the fallback of 24 in GetPlayerMaxDistance.
    /// </summary>
    private static readonly Dictionary<JobType, float> PlayerMaxDistance = new()
    {
        [JobType.Guardian] = 24f,
        [JobType.Healer] = 20f,
        [JobType.Shooter] = 30f,
        [JobType.Sorcerer] = 18f,
        [JobType.Warrior] = 18f,
    };

    // Upper bounds of fame tiers 1 to 9; anything above the last is tier 10.
    private static readonly int[] FameTierBounds = [1000, 5000, 10000, 50000, 75000, 100000, 150000, 250000, 500000];

    /// <summary>
    /// Index of each race's first icon in famerankicons; its ten tiers follow from there, so the
    /// bases must stay ten apart.
    /// </summary>
    private static readonly Dictionary<Races, int> FameIconBase = new()
    {
        [Races.Neo] = 0,
        [Races.Akhan] = 10,
        [Races.Human] = 20,
    };

    /// <summary>The tables shipped beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "catalogue");

    /// <summary>Loads the game's catalogue; one that cannot be used leaves the catalogue empty and says why in <see cref="loadError"/>.</summary>
    public static void LoadCurrent(string folder) => LoadCurrent(() => Load(folder));

    /// <summary>Makes what <paramref name="load"/> reads the game's catalogue, or an empty one with its error as above.</summary>
    public static void LoadCurrent(Func<Catalogue> load)
    {
        // Only CatalogueException is turned into loadError; any other exception from the delegate
        // reaches the caller. Read converts file and JSON failures to that type for this reason.
        try
        {
            current = load();
            loadError = null;
        }
        catch (CatalogueException e)
        {
            // Replaces whatever was current before, so a failed reload does not leave older rows
            // in use beside a load error.
            current = new Catalogue();
            loadError = e.Message;
            Log.Error("catalogue not loaded: " + e.Message);
        }
    }

    /// <summary>Reads every table from <paramref name="folder"/>; throws <see cref="CatalogueException"/> naming the table and row at the first broken rule.</summary>
    public static Catalogue Load(string folder)
    {
        // The display lists share one file, so it is read once here and its five lists are handed
        // to the catalogue below.
        var display = Read<DisplayLists>(folder, "displaylists", CatalogueMembers.DisplayListsMember);
        var catalogue = new Catalogue
        {
            dataskills = Read<DataSkillScriptable>(folder, "skills", CatalogueMembers.DataSkillScriptableMember),
            dataskillslevel = Read<DataSkillLevelScriptable>(folder, "skilllevels", CatalogueMembers.DataSkillLevelScriptableMember),
            dataitems = Read<DataItemScriptable>(folder, "items", CatalogueMembers.DataItemScriptableMember),
            dataemos = Read<DataEmoScriptable>(folder, "emoactions", CatalogueMembers.DataEmoScriptableMember),
            databuffs = Read<DataBuffScriptable>(folder, "buffs", CatalogueMembers.DataBuffScriptableMember),
            datamonsters = Read<DataMonsterScriptable>(folder, "monsters", CatalogueMembers.DataMonsterScriptableMember),
            datanationtowers = Read<DataNationTowerScriptable>(folder, "nationtowers", CatalogueMembers.DataNationTowerScriptableMember),
            datanpcs = Read<DataNpcScriptable>(folder, "npcs", CatalogueMembers.DataNpcScriptableMember),
            dataevents = Read<DataEventScriptable>(folder, "events", CatalogueMembers.DataEventScriptableMember),
            datamechas = Read<DataMechaScriptable>(folder, "mechas", CatalogueMembers.DataMechaScriptableMember),
            datapets = Read<DataPetScriptable>(folder, "pets", CatalogueMembers.DataPetScriptableMember),
            datapetskills = Read<DataPetSkillScriptable>(folder, "petskills", CatalogueMembers.DataPetSkillScriptableMember),
            jobicons = display.jobicons,
            famerankicons = display.famerankicons,
            chatcolors = display.chatcolors,
            minimapmaticons = display.minimapmaticons,
            prefabchars = display.prefabchars,
        };
        // Checked before the catalogue is returned, so LoadCurrent never publishes one that breaks
        // a load rule.
        catalogue.RequireLoadRules();
        return catalogue;
    }

    /// <summary>
    /// Reads one table from the file named after it. A reader result of null counts as an empty
    /// table and fails, so callers get a usable object or an exception.
    /// </summary>
    private static T Read<T>(string folder, string table, MemberReader<T> members) where T : class, new()
    {
        var path = Path.Combine(folder, table + ".json");
        try
        {
            return CatalogueReader.Table(File.ReadAllBytes(path), members)
                ?? throw new CatalogueException($"catalogue table \"{table}\" is empty");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Malformed JSON and missing or unreadable files become the one exception type
            // LoadCurrent handles, with the table's name put before the cause.
            throw new CatalogueException($"catalogue table \"{table}\": {e.Message}", e);
        }
    }

    // Rules without which a lookup or an index rule would misbehave; broken references are the checker's.
    private void RequireLoadRules()
    {
        // Ids must be above 0 because references use 0 for "none"; a row with id 0 could not be
        // told apart from no reference.
        RequireKeys("skills", dataskills.dbskills, r => r.skillid > 0);
        RequireKeys("skilllevels", dataskillslevel.dbskillslevel, r => r.skilllvid > 0 && r.skillid > 0 && r.level > 0);
        RequireKeys("items", dataitems.dbitems, r => r.itemid > 0);
        RequireKeys("emoactions", dataemos.dbemoactions, r => r.id > 0);
        RequireKeys("buffs", databuffs.dbbuffs, r => r.buffid > 0);
        RequireKeys("monsters", datamonsters.dbmonsters, r => r.monsterid > 0);
        RequireKeys("nationtowers", datanationtowers.dbnationtowers, r => r.towerid > 0);
        RequireKeys("npcs", datanpcs.dbnpcs, r => r.npcid > 0);
        RequireKeys("events", dataevents.dbevents, r => r.eventid > 0);
        RequireKeys("mechas", datamechas.dbmechs, r => r.mechid > 0);
        RequireKeys("pets", datapets.dbpets, r => r.petid > 0);
        RequireKeys("petskills", datapetskills.petskills, r => r.id > 0);
        // Job icons are keyed by job, and job 0 is a valid key, so only null rows are refused
        // here.
        RequireKeys("displaylists jobicons", jobicons, _ => true);
        RequireCount("famerankicons", famerankicons.Count, FameRankIconCount, exact: true);
        RequireCount("prefabchars", prefabchars.Count, CharacterModelCount, exact: true);
        RequireCount("chatcolors", chatcolors.Count, ChatColorCount, exact: true);
        // A minimum rather than an exact count: extra minimap materials are accepted, whereas the
        // lists above must match their sizes exactly.
        RequireCount("minimapmaticons", minimapmaticons.Count, MinimapMaterialCount, exact: false);
        RequireNames("famerankicons", famerankicons);
        RequireNames("minimapmaticons", minimapmaticons);
        RequireNames("prefabchars", prefabchars);
    }

    /// <summary>
    /// Stops at the first bad row and reports its zero-based position. The null test comes before
    /// the id test because the predicate reads the row's fields, as the lookups do later. A table
    /// with no rows passes.
    /// </summary>
    private static void RequireKeys<T>(string table, List<T> rows, Func<T, bool> idsvalid) where T : class
    {
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not { } row) throw new CatalogueException($"catalogue table \"{table}\" row {i}: empty row");
            if (!idsvalid(row)) throw new CatalogueException($"catalogue table \"{table}\" row {i}: ids must be above 0");
        }
    }

    // The reader lets a null list entry through; an asset name must never be null.
    private static void RequireNames(string list, List<string> names)
    {
        // Finds only null entries; an empty or blank string gets through and does not stop the
        // load.
        var at = names.IndexOf(null!);
        if (at >= 0) throw new CatalogueException($"display list \"{list}\" entry {at}: empty entry");
    }

    private static void RequireCount(string list, int count, int wanted, bool exact)
    {
        // With exact set, any difference fails; otherwise only too few entries do. For a wanted
        // count of 9, a list of 10 passes only when exact is false.
        if (exact ? count != wanted : count < wanted)
            throw new CatalogueException($"display list \"{list}\" holds {count} entries, needs {(exact ? "exactly" : "at least")} {wanted}");
    }

    public Item? GetItemById(int itemid) => dataitems.dbitems.Find(r => r.itemid == itemid);

    public Skill? GetSkillById(int skillid) => dataskills.dbskills.Find(r => r.skillid == skillid);

    public SkillLevel? GetSkillLevelById(int skilllvid) => dataskillslevel.dbskillslevel.Find(r => r.skilllvid == skilllvid);

    /// <summary>
    /// A level row can be reached by skill and level as here, or by its own skilllvid; this pair is
    /// what CatalogueChecker expects to be unique and without gaps.
    /// </summary>
    public SkillLevel? GetSkillLevel(int skillid, int level) =>
        dataskillslevel.dbskillslevel.Find(r => r.skillid == skillid && r.level == level);

    public EmoAction? GetEmoActionById(int id) => dataemos.dbemoactions.Find(r => r.id == id);

    public Buff? GetBuffById(int buffid) => databuffs.dbbuffs.Find(r => r.buffid == buffid);

    public Monster? GetMonsterById(int monsterid) => datamonsters.dbmonsters.Find(r => r.monsterid == monsterid);

    public Npc? GetNpcById(int npcid) => datanpcs.dbnpcs.Find(r => r.npcid == npcid);

    public Mecha? FindMechaById(int mechid) => datamechas.dbmechs.Find(r => r.mechid == mechid);

    public Pet? FindPetById(int petid) => datapets.dbpets.Find(r => r.petid == petid);

    public PetSkill? GetPetSkillById(int id) => datapetskills.petskills.Find(r => r.id == id);

    public GameEvent? FindGameEvent(int eventid) => dataevents.dbevents.Find(r => r.eventid == eventid);

    public JobIcon? FindJobIcon(JobType job) => jobicons.Find(r => r.jobtype == job);

    /// <summary>
    /// The cast does not check the range, so a number that no icon row carries simply gives null.
    /// </summary>
    public JobIcon? FindJobIcon(int job) => FindJobIcon((JobType)job);

    /// <summary>Index into <see cref="prefabchars"/>: male models first, then by nation, then by job.</summary>
    public static int GetPlayerChildNumber(int race, int job, bool male) => job + 5 * race + (male ? 0 : 15);

    /// <summary>
    /// Needs a loaded catalogue, since the fallback reads entry 0. That fallback, for fame of 0 or
    /// less or a race without a base, is the same icon as Neo's first tier.
    /// </summary>
    public string GetFameRankIcon(int fame, Races race)
    {
        if (fame <= 0 || !FameIconBase.TryGetValue(race, out var first)) return famerankicons[0];
        // Counts the bounds that fame has passed. Bounds are inclusive: 1000 is still tier 1 and
        // 1001 is tier 2. An Akhan with 60000 passes four bounds, so tier 5 gives index 10 + 5 - 1
        // = 14; above 500000 all nine are passed, giving tier 10.
        var tier = 1 + FameTierBounds.Count(bound => fame > bound);
        return famerankicons[first + tier - 1];
    }

    /// <summary>Camera box distance for a job.</summary>
    public static float GetPlayerMaxDistance(JobType job) => PlayerMaxDistance.GetValueOrDefault(job, 24f);
}
