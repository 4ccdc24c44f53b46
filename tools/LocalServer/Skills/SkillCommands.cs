using System.Text.Json;
using LocalServer.Accounts;
using LocalServer.Characters;
using LocalServer.Core;
using LocalServer.Storage;
using Net.Entities.Data;

namespace LocalServer.Skills;

/// <summary>
/// Skills and fighting: every character knows its job's skills at level 1 until its book changes them ("usd"), and gets its saved skill bar
/// ("uc", a default bar until it saves one) when it starts; "usk" saves one entry. The attack, skill and emote
/// animations ("A", "K", "ea") go to the rest of the room with the sender's id. Hits and skills fired are the fights'.
/// </summary>
public sealed class SkillCommands
{
    public const int Slots = 40;
    public const int SlotTypes = 5;
    public const int AttackEmote = 1;
    /// <summary>The default bar's emote that opens the emote shortcuts (the first page's last button) and its four spirit commands (the second page).</summary>
    public const int EmotesEmote = 6, EmotesSlot = 5, FirstSpiritSlot = 6, SpiritSlots = 4;

    readonly GameServer server;
    readonly CharacterCommands characters;
    readonly AccountService accounts;
    public const int TopLevel = 5;
    /// <summary>The job number of a skill every job may learn.</summary>
    public const int AnyJob = 5;

    readonly Dictionary<int, List<int>> jobSkills = [];
    // Every skill of the book in catalogue order: its job (or every job), whether it is kept out (the mech's) and basic.
    readonly List<(int id, int job, bool special, bool basic)> book = [];

    public SkillCommands(GameServer server, CharacterCommands characters, AccountService accounts, string? catalogueFolder = null)
    {
        this.server = server;
        this.characters = characters;
        this.accounts = accounts;
        LoadSkills(Path.Combine(catalogueFolder ?? Path.Combine(AppContext.BaseDirectory, "content", "catalogue"), "skills.json"));
        server.On("usk", SaveSlot);
        server.On("A", (user, p) => Relay(user, "A", p, "a", (o, k) => o.PutBool(k, p.GetBool(k))));
        server.On("K", (user, p) => Relay(user, "K", p, "K", (o, k) =>
        {
            o.PutInt(k, p.GetInt(k));
            o.PutBool("c", p.GetBool("c"));
        }));
        server.On("ea", (user, p) => Relay(user, "ea", p, "ea", (o, k) => o.PutInt(k, p.GetInt(k))));
    }

    void LoadSkills(string path)
    {
        if (!File.Exists(path)) return;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var row in doc.RootElement.GetProperty("dbskills").EnumerateArray())
        {
            // A row without a job is the first job's, as the client reads it; a mech's skills come with the mech.
            var id = row.GetProperty("skillid").GetInt32();
            var named = row.TryGetProperty("selectjob", out var j) ? j.GetString() : nameof(Job.Guardian);
            var job = Enum.TryParse<Job>(named, out var parsed) ? (int)parsed : (int)Job.Guardian;
            var special = row.TryGetProperty("selectrace", out var race) && race.GetString() == SpecialRace;
            var basic = row.TryGetProperty("basickskill", out var b) && b.ValueKind == JsonValueKind.True;
            book.Add((id, job, special, basic));
            if (special) continue;
            foreach (var each in job == AnyJob ? Enum.GetValues<Job>().Where(k => k != Job.Total) : [(Job)job])
            {
                var list = jobSkills.TryGetValue((int)each, out var held) ? held : jobSkills[(int)each] = [];
                list.Add(id);
            }
        }
    }

    enum Job { Guardian, Healer, Shooter, Sorcerer, Warrior, Total }

    const string SpecialRace = "Special";

    /// <summary>Whether a character of the job has learned the skill.</summary>
    public bool Knows(int job, int skillid) => jobSkills.GetValueOrDefault(job, []).Contains(skillid);

    /// <summary>Whether a character of the job may learn the skill from its book: one of the job's or every job's, not the mech's.</summary>
    public bool Learnable(int job, int skillid) => book.Exists(s => s.id == skillid && !s.special && (s.job == job || s.job == AnyJob));

    public bool IsBasic(int skillid) => book.Exists(s => s.id == skillid && s.basic);

    /// <summary>The skill's level for the character: as changed, else 1 for the job's own skills and 0 for the rest. Without a character, the job's start.</summary>
    public int LevelOf(StoredCharacter? c, int job, int skillid) =>
        c is not null && c.SkillLevels.TryGetValue(skillid, out var level) ? level : Knows(c?.Job ?? job, skillid) ? 1 : 0;

    /// <summary>The character's learned skills, in catalogue order, as "usd" lists them.</summary>
    public SFSArray Learned(StoredCharacter c)
    {
        var array = SFSArray.NewInstance();
        foreach (var (skillid, _, _, _) in book)
        {
            var level = Learnable(c.Job, skillid) ? LevelOf(c, c.Job, skillid) : 0;
            if (level <= 0) continue;
            var o = SFSObject.NewInstance();
            o.PutInt("skillid", skillid);
            o.PutInt("cd", 0);
            o.PutInt("maxcd", 0);
            o.PutBool("ms", false);
            o.PutInt("level", level);
            o.PutInt("levelpoin", TopLevel);
            array.AddSFSObject(o);
        }
        return array;
    }

    /// <summary>
    /// The 40 entries of the character's bar: each saved entry, else the default (the attack, the job's first three
    /// skills and the emote shortcuts, then the spirit commands on the second page).
    /// </summary>
    public SFSArray Bar(StoredCharacter c)
    {
        var skills = jobSkills.GetValueOrDefault(c.Job, []);
        var array = SFSArray.NewInstance();
        for (var no = 1; no <= Slots; no++)
        {
            var slot = c.Slots.GetValueOrDefault(no) ?? no switch
            {
                1 => new StoredSlot(AttackEmote, 1, 0),
                >= 2 and <= 4 when no - 2 < skills.Count => new StoredSlot(skills[no - 2], 0, 0),
                EmotesSlot => new StoredSlot(EmotesEmote, 1, 0),
                >= FirstSpiritSlot and < FirstSpiritSlot + SpiritSlots => new StoredSlot(no - FirstSpiritSlot + 1, 3, 0),
                _ => new StoredSlot(0, 0, 0),
            };
            var o = SFSObject.NewInstance();
            o.PutInt("slotno", no);
            o.PutInt("slotid", slot.SlotId);
            o.PutInt("slottype", slot.SlotType);
            o.PutInt("serialno", slot.SerialNo);
            array.AddSFSObject(o);
        }
        return array;
    }

    // Read and checked before anything is stored: a malformed request is refused here, on the server's thread.
    Task? SaveSlot(ServerUser user, ISFSObject p)
    {
        if (characters.Playing(user) is not { } c) return null;
        var no = p.GetInt("slotno");
        var type = p.GetInt("slottype");
        if (no is < 1 or > Slots || type is < 0 or >= SlotTypes)
        {
            server.Refuse(user, "usk", $"slot {no} of kind {type}");
            return null;
        }
        var slot = new StoredSlot(p.GetInt("slotid"), type, p.GetInt("serialno"));
        c.Slots[no] = slot;
        return accounts.Store(db => db.SetSkillSlot(c, no, slot));
    }

    // The animation goes to everyone else in the sender's room, with the sender's id.
    void Relay(ServerUser user, string cmd, ISFSObject p, string key, Action<ISFSObject, string> copy)
    {
        if (user.Room is not { } room || !p.ContainsKey(key)) return;
        var o = SFSObject.NewInstance();
        o.PutInt("i", user.Id);
        copy(o, key);
        server.PushToRoom(room.Name, cmd, o, user);
    }
}
