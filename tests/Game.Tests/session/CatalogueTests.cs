/*
 * Checks the shipped game tables, the lookups and index rules built on them, and the errors raised
 * when a table is broken. Catalogue.Load turns a folder of JSON files into a Catalogue or throws a
 * CatalogueException, while CatalogueChecker.Check takes a loaded one and returns a list of
 * problem texts. Tests of good content read one shared instance; tests of bad content build an
 * empty Catalogue in memory or load an edited copy of the folder, which they delete afterwards.
 */
using Game.session.catalogue;
using Game.session.records;

namespace Game.Tests.session;

public class CatalogueTests
{
    /// <summary>
    /// Loaded once for the whole class and only read by the tests. Changing it in one test would
    /// leak into the others, so tests that need other data make their own Catalogue.
    /// </summary>
    private static readonly Catalogue Shipped = Catalogue.Load(Catalogue.DefaultFolder);

    [Fact]
    public void Shipped_content_has_no_broken_reference()
    {
        Assert.Empty(CatalogueChecker.Check(Shipped));
    }

    /// <summary>
    /// Walks the enums rather than fixed lists, so a new enum value fails here until the shipped
    /// tables hold content for it.
    /// </summary>
    [Fact]
    public void Shipped_content_covers_every_kind_job_and_cooldown_group()
    {
        var items = Shipped.dataitems.dbitems;
        Assert.All(Enum.GetValues<ItemType>(), t => Assert.Contains(items, i => i.itemtype == t));
        Assert.All(Enum.GetValues<ItemEquipType>(), t => Assert.Contains(items, i => i.itemtype == ItemType.Equipment && i.itemequiptype == t));
        Assert.All(Enum.GetValues<ItemCooldownType>(), t => Assert.Contains(items, i => i.itemtype == ItemType.Potion && i.itemcooldowntype == t));
        // Total is skipped because no skill content is demanded for it.
        foreach (var job in Enum.GetValues<JobType>().Where(j => j != JobType.Total))
        {
            var skills = Shipped.dataskills.dbskills.Where(s => s.selectjob == job).ToList();
            Assert.Contains(skills, s => s.skilltype != SkillType.Buff && s.basickskill);
            Assert.Contains(skills, s => s.skilltype == SkillType.Buff);
            // A skill that is not basic has to be learned, so it needs a skill book among the
            // items, and it needs a row for level 5.
            Assert.All(skills.Where(s => !s.basickskill), s =>
            {
                Assert.NotNull(Shipped.GetSkillLevel(s.skillid, 5));
                Assert.Contains(items, i => i.itemtype == ItemType.SkillBook && i.skillid == s.skillid);
            });
        }
        // Buff ids 40 to 44 belong to levels 1 to 5 of skill 24: id 42, for example, is checked
        // against level 42 - 39 = 3.
        Assert.All(Enumerable.Range(40, 5), id => Assert.Equal(id, Shipped.GetSkillLevel(24, id - 39)!.buffid));
    }

    [Fact]
    public void Lookups_return_the_first_match_or_none()
    {
        var c = new Catalogue();
        c.dataitems.dbitems.AddRange([new Item { itemid = 9, itemname = "first" }, new Item { itemid = 9, itemname = "second" }]);
        // Only the middle row matches skill 5 at level 3: the first has the wrong level and the
        // last the wrong skill. Level 2 has no row, and the lookup gives null rather than the
        // nearest level.
        c.dataskillslevel.dbskillslevel.AddRange([Level(1, 5, 1), Level(2, 5, 3), Level(3, 6, 3)]);

        Assert.Equal("first", c.GetItemById(9)!.itemname);
        Assert.Null(c.GetItemById(10));
        Assert.Equal(2, c.GetSkillLevel(5, 3)!.skilllvid);
        Assert.Null(c.GetSkillLevel(5, 2));
        // A duplicate id does not stop a lookup, which returns the first match, so the checker is
        // where it gets reported.
        Assert.Contains("items: id 9 appears 2 times", CatalogueChecker.Check(c));
    }

    private static SkillLevel Level(int id, int skill, int level) => new() { skilllvid = id, skillid = skill, level = level };

    /// <summary>
    /// The rows fit an index made of a nation offset (Neo 0, Akhan 10, Human 20) plus a tier from 0
    /// to 9. Upper bounds are inclusive: 1000 is still tier 0 and 1001 is tier 1. Human with 250001
    /// is tier 8, so 20 + 8 = 28. Zero or negative fame, and the races Special and Total, fall back
    /// to entry 0.
    /// </summary>
    [Theory]
    [InlineData(0, Races.Akhan, 0)]
    [InlineData(-5, Races.Human, 0)]
    [InlineData(50, Races.Special, 0)]
    [InlineData(50, Races.Total, 0)]
    [InlineData(1, Races.Neo, 0)]
    [InlineData(1000, Races.Human, 20)]
    [InlineData(1001, Races.Human, 21)]
    [InlineData(5000, Races.Akhan, 11)]
    [InlineData(5001, Races.Akhan, 12)]
    [InlineData(10000, Races.Neo, 2)]
    [InlineData(10001, Races.Neo, 3)]
    [InlineData(50000, Races.Neo, 3)]
    [InlineData(50001, Races.Neo, 4)]
    [InlineData(75000, Races.Neo, 4)]
    [InlineData(75001, Races.Neo, 5)]
    [InlineData(100000, Races.Neo, 5)]
    [InlineData(100001, Races.Neo, 6)]
    [InlineData(150000, Races.Neo, 6)]
    [InlineData(150001, Races.Neo, 7)]
    [InlineData(250000, Races.Human, 27)]
    [InlineData(250001, Races.Human, 28)]
    [InlineData(500000, Races.Human, 28)]
    [InlineData(500001, Races.Human, 29)]
    [InlineData(int.MaxValue, Races.Neo, 9)]
    public void Fame_rank_icon_by_tier_and_nation(int fame, Races race, int entry)
    {
        Assert.Equal(Shipped.famerankicons[entry], Shipped.GetFameRankIcon(fame, race));
    }

    /// <summary>
    /// The rows fit an order of males first, then nation, then five jobs to a nation. A female Neo
    /// Sorcerer is 15 + 10 + 3 = 28 and a male Neo Warrior is 10 + 4 = 14.
    /// </summary>
    [Theory]
    [InlineData(Races.Neo, JobType.Sorcerer, false, 28)]
    [InlineData(Races.Akhan, JobType.Sorcerer, false, 23)]
    [InlineData(Races.Human, JobType.Guardian, true, 0)]
    [InlineData(Races.Neo, JobType.Warrior, true, 14)]
    public void Character_model_index(Races race, JobType job, bool male, int index)
    {
        Assert.Equal(index, Catalogue.GetPlayerChildNumber((int)race, (int)job, male));
        // Rebuilds the asset name from the enum names, so reordering the enums or the shipped
        // prefab list without the other makes this fail.
        Assert.Equal($"char_{race.ToString().ToLowerInvariant()}_{job.ToString().ToLowerInvariant()}_{(male ? "male" : "female")}", Shipped.prefabchars[index]);
    }

    /// <summary>
    /// Total and the undefined value 9 both get 24, the same as Guardian: an unknown job yields a
    /// default distance and no exception.
    /// </summary>
    [Theory]
    [InlineData(JobType.Guardian, 24f)]
    [InlineData(JobType.Healer, 20f)]
    [InlineData(JobType.Shooter, 30f)]
    [InlineData(JobType.Sorcerer, 18f)]
    [InlineData(JobType.Warrior, 18f)]
    [InlineData(JobType.Total, 24f)]
    [InlineData((JobType)9, 24f)]
    public void Camera_box_distance_by_job(JobType job, float distance)
    {
        Assert.Equal(distance, Catalogue.GetPlayerMaxDistance(job));
    }

    [Fact]
    public void Checker_reports_every_broken_reference_at_once()
    {
        var c = new Catalogue();
        // The rows below plant several faults in one otherwise empty catalogue, so the assertions
        // also prove that the checker carries on after its first finding.
        c.dataskills.dbskills.Add(new Skill { skillid = 5, buffid = 70, skillicon = "s" });
        c.dataskillslevel.dbskillslevel.AddRange([Level(501, 5, 1), Level(503, 5, 3), Level(901, 9, 1)]);
        c.dataitems.dbitems.Add(new Item { itemid = 1, itemtype = ItemType.Mecha, mechid = 8, buffid3 = 71, icon = "i" });
        c.datamonsters.dbmonsters.Add(new Monster { monsterid = 1 });

        var problems = CatalogueChecker.Check(c);

        Assert.Contains("skills 5: buff 70 missing", problems);
        // Skill 5 has two level rows, 1 and 3. The gap is level 2, and the bound named in the
        // message is also 2, not the highest level 3.
        Assert.Contains("skills 5: level 2 missing below level 2", problems);
        Assert.Contains("skilllevels 901: skill 9 missing", problems);
        Assert.Contains("items 1: buff 71 missing", problems);
        Assert.Contains("items 1: mech 8 missing", problems);
        Assert.Contains("monsters 1 model: no asset named", problems);
        // Nothing added above refers to buff 63 or job icon 0. The checker demands these rows even
        // when no table row mentions them.
        Assert.Contains("buffs: required row 63 missing", problems);
        Assert.Contains("jobicons: required row 0 missing", problems);
    }

    /// <summary>
    /// Each row gives a table, a text to find, its replacement and a fragment the message must
    /// contain. Some replacements keep the JSON well formed so that the intended error comes first:
    /// eventenable becomes 1 while its old value moves to a key "q". Positions in the messages
    /// count from zero and depend on the layout of the shipped files, so reformatting the start of
    /// items.json shifts the expected numbers.
    /// </summary>
    [Theory]
    [InlineData("items", "\"itemid\": 10001,", "\"itemid\": 10001, \"colour\": 1,", "colour")]
    [InlineData("items", "\"itemcooldowntype\": \"HpPotion\"", "\"itemcooldowntype\": \"Hp\"", "dbitems[0]")]
    [InlineData("buffs", "\"buffid\": 1,", "\"buffid\": 0,", "\"buffs\" row 0")]
    [InlineData("skills", "\"skillname\": \"Shield Bash\"", "\"skillname\": null", "skillname")]
    [InlineData("emoactions", "{\"id\": 1,", "null, {\"id\": 1,", "\"emoactions\" row 0: empty row")]
    [InlineData("displaylists", "\"fame_neo_1\",", "", "famerankicons")]
    [InlineData("displaylists", "\"#FFFFFFFF\",", "\"#FFFFF\",", "colour")]
    [InlineData("displaylists", "\"char_human_guardian_male\"", "null", "\"prefabchars\" entry 0")]
    [InlineData("displaylists", "\"fame_neo_1\"", "null", "\"famerankicons\" entry 0")]
    [InlineData("displaylists", "\"minimap_npc\"", "null", "\"minimapmaticons\" entry 8")]
    [InlineData("mechas", "{", "[", "mechas")]
    [InlineData("items", "\"itemcooldowntype\": \"HpPotion\"", "\"itemcooldowntype\": 1",
        "catalogue table \"items\": The JSON value could not be converted to Game.session.catalogue.ItemCooldownType. Path: $.dbitems[0].itemcooldowntype | LineNumber: 2 | BytePositionInLine: 114.")]
    [InlineData("items", "\"itemcooldowntype\": \"HpPotion\"", "\"itemcooldowntype\": \"1\"", "ItemCooldownType. Path: $.dbitems[0].itemcooldowntype")]
    [InlineData("items", "\"hpheal\": 100,", "\"hpheal\": 1.5,", "System.Int32. Path: $.dbitems[0].hpheal | LineNumber: 2")]
    [InlineData("items", "\"hpheal\": 100,", "\"hpheal\": \"100\",", "System.Int32. Path: $.dbitems[0].hpheal")]
    [InlineData("events", "\"eventenable\": ", "\"eventenable\": 1, \"q\": ", "System.Boolean. Path: $.dbevents[0].eventenable")]
    [InlineData("items", "\"itemname\": \"Minor Healing Potion\"", "\"itemname\": \"bad \\x\"",
        "'x' is an invalid escapable character within a JSON string. The string should be correctly escaped. Path: $.dbitems[0].itemname | LineNumber: 2 | BytePositionInLine: 40.")]
    [InlineData("items", "\"dbitems\": [", "\"dbitems\": null, \"x\": [",
        "The property or field 'dbitems' on type 'Game.session.catalogue.DataItemScriptable' doesn't allow setting null values. Consider updating its nullability annotation. Path: $.dbitems | LineNumber: 1")]
    [InlineData("items", "\"dbitems\": [", "\"dbitemz\": [",
        "The JSON property 'dbitemz' could not be mapped to any .NET member contained in type 'Game.session.catalogue.DataItemScriptable'.")]
    [InlineData("items", "{\"itemid\": 10001", "7, {\"itemid\": 10001", "Game.session.catalogue.Item. Path: $.dbitems[0] | LineNumber: 2 | BytePositionInLine: 5.")]
    [InlineData("items", "\"hpheal\": 100,", "\"hpheal\" 100,", "'1' is invalid after a property name. Expected a ':'. Path: $.dbitems[0] | LineNumber: 2")]
    [InlineData("npcs", "{", "{} {", "'{' is invalid after a single JSON value. Expected end of data. Path: $ | LineNumber: 0")]
    [InlineData("npcs", "{", "null //", "catalogue table \"npcs\": '\"' is invalid after a single JSON value. Expected end of data. Path: $ | LineNumber: 1")]
    [InlineData("displaylists", "\"#FFFFFFFF\",", "1,", "Engine.Color. Path: $.chatcolors[0]")]
    [InlineData("displaylists", "\"#FFFFFFFF\",", "null,", "catalogue table \"displaylists\": colour is null")]
    [InlineData("displaylists", "\"fame_neo_1\"", "5", "System.String. Path: $.famerankicons[0]")]
    public void Broken_table_fails_at_load_naming_table_and_row(string table, string find, string replace, string named)
    {
        var folder = Edited((table, find, replace));
        // The folder is removed in the finally block, so a failed assertion leaves no copy behind.
        try
        {
            var e = Assert.Throws<CatalogueException>(() => Catalogue.Load(folder));
            Assert.Contains(named, e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Names_in_any_case_comments_escapes_and_trailing_commas_load()
    {
        var folder = Edited(
            ("items", "\"itemcooldowntype\": \"HpPotion\"", "\"itemcooldowntype\": \" hppotion\" /* any case */"),
            ("items", "\"icon\": \"item_10001\"}", "\"icon\": \"item_\\u00310001\",}"),
            ("skills", "\"skillname\": \"Shield Bash\"", "\"skillname\": \"Shield Bash\", \"skillname\": \"Bash\""));
        try
        {
            var loaded = Catalogue.Load(folder);

            var item = loaded.GetItemById(10001)!;
            Assert.Equal(ItemCooldownType.HpPotion, item.itemcooldowntype);
            Assert.Equal("item_10001", item.icon);
            Assert.Equal("Bash", loaded.dataskills.dbskills[0].skillname);
            // An equal row count shows that the tolerated syntax did not cost any item.
            Assert.Equal(Shipped.dataitems.dbitems.Count, loaded.dataitems.dbitems.Count);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // A copy of the shipped tables with the first match of each edit replaced.
    private static string Edited(params (string table, string find, string replace)[] edits)
    {
        var folder = Directory.CreateTempSubdirectory("catalogue").FullName;
        // Copies the whole folder, not just the edited tables, because a load fails when a table
        // is missing.
        foreach (var file in Directory.GetFiles(Catalogue.DefaultFolder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        // Edits run in order and read the file afresh, so two edits of the same table, as with
        // items above, both take effect.
        foreach (var (table, find, replace) in edits)
        {
            var path = Path.Combine(folder, table + ".json");
            var text = File.ReadAllText(path);
            // Stops a test whose search text has vanished from the shipped table; otherwise the
            // edit would have nothing to replace.
            Assert.Contains(find, text);
            File.WriteAllText(path, ReplaceFirst(text, find, replace));
        }
        return folder;
    }

    /// <summary>
    /// Changes only the first match, which keeps the damage in the row the test names;
    /// string.Replace would alter every match. The text must be present, since IndexOf would
    /// otherwise give -1 and the slice would throw.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        var at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + replace + text[(at + find.Length)..];
    }

    [Fact]
    public void Missing_table_fails_at_load()
    {
        // A folder that does not exist raises the same exception type as a broken table, and the
        // message still names a table.
        var e = Assert.Throws<CatalogueException>(() => Catalogue.Load(Path.Combine(Path.GetTempPath(), "no-such-catalogue")));
        Assert.Contains("displaylists", e.Message);
    }
}
