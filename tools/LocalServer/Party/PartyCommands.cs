/*
 * Keeps the server's parties in memory, where each member's session maps to one shared
 * ServerParty, beside the seekers, the waiting invitations and the waiting summons. The
 * constructor registers a handler for each command and hooks room changes and disconnections. A
 * handler checks the request against that state, changes it and then pushes the result, mostly as
 * a full roster. Leaving, being kicked, going to a room that is no map and disconnecting all pass
 * through Leave, which uses Remove and, when fewer than two members stay, End. A timer sends
 * changed health separately. The state has no locks and belongs to the server thread.
 */
using System.Text.Json;
using LocalServer.Accounts;
using LocalServer.Combat;
using LocalServer.Core;
using LocalServer.World;
using Net.Entities.Data;

namespace LocalServer.Party;

/// <summary>
/// Parties, decided on the server: invitations ("ni") answered only by the invited player ("nr"), leaving ("plv"),
/// kicking ("pki"), dismissing ("pdm"), the leader's change ("pcl") and refusal of members' invitations ("pbl"), all
/// by the leader only; the seeker list ("prq", "prql"); positions ("ppos"); the leader's summon at a party teleporter
/// ("psm") and each member's recall within 15 seconds ("prc"). Rosters go out as "pus", members' health each second
/// as "puss" when it changed. A player leaves his party when he goes back to the lobby or his session ends.
/// </summary>
public sealed class PartyCommands : IDisposable
{
    /// <summary>
    /// The leader counts too, so a full party is a leader and five others.
    /// </summary>
    public const int MaxMembers = 6;
    public const int MaxSeekers = 50;
    public const int MaxInvitations = 20;
    /// <summary>
    /// Serves both as the leader's wait between summons and as the time a member has to answer one,
    /// so changing it moves both.
    /// </summary>
    public const double SummonSeconds = 15;
    public const float TeleporterReach = 8f;
    /// <summary>
    /// The "ntp" value that Invite and Accept act on; a request with another value is ignored
    /// without a reply.
    /// </summary>
    public const int Party = 0;
    public const string NotLeader = "You Are Not Leader", AlreadyInParty = "Already In Party", PartyFull = "Party Is Full",
        DifferentNation = "different nation", Blocked = "party block by leader", NotFound = "Player Not Found",
        NoInvitation = "Invitation Not Found", SummonWait = "Summon Not Ready", OtherMap = "Leader In Another Map";

    readonly GameServer server;
    readonly WorldCommands world;
    readonly LobbyCommands lobby;
    /// <summary>
    /// One entry per member, all pointing to the same party object. An entry here and a place in
    /// that party's Members must come and go together, as Accept and Remove see to.
    /// </summary>
    readonly Dictionary<ServerUser, ServerParty> parties = [];
    /// <summary>
    /// Oldest first, and nobody who is in a party: Seek refuses members, and Accept takes both
    /// players off.
    /// </summary>
    readonly List<ServerUser> seekers = [];
    /// <summary>Who invited each player, oldest first.</summary>
    readonly Dictionary<ServerUser, List<ServerUser>> invitations = [];
    /// <summary>
    /// Keyed by the member who was called, not by the leader; a newer summon replaces the one still
    /// waiting.
    /// </summary>
    readonly Dictionary<ServerUser, Summon> summons = [];
    /// <summary>
    /// Catalogue ids, to be compared with an entity's CatalogueId and not with the entity id a
    /// client sends.
    /// </summary>
    readonly HashSet<int> teleporters;
    readonly IDisposable timer;

    /// <summary>A character's maximum skill points; 0 by default.</summary>
    public Func<ServerUser, int> SkillPoints { get; set; } = _ => 0;

    public PartyCommands(GameServer server, WorldCommands world, LobbyCommands lobby, string? catalogueFolder = null)
    {
        (this.server, this.world, this.lobby) = (server, world, lobby);
        teleporters = Teleporters(catalogueFolder ?? Path.Combine(AppContext.BaseDirectory, "content", "catalogue"));
        // The callback set before is kept and called first, since a plain assignment would silence
        // whoever had hooked it earlier.
        var joined = server.UserJoinedRoom;
        server.UserJoinedRoom = (user, room) =>
        {
            joined?.Invoke(user, room);
            Moved(user, room);
        };
        var disconnected = server.UserDisconnected;
        server.UserDisconnected = user =>
        {
            disconnected?.Invoke(user);
            Gone(user);
        };
        server.On("ni", Invite);
        server.On("nr", Accept);
        server.On("plv", (user, _) => Leave(user, "plv"));
        server.On("pki", Kick);
        server.On("pdm", (user, _) => Dismiss(user));
        server.On("pcl", ChangeLeader);
        server.On("pbl", SetBlock);
        server.On("prq", (user, _) => Seek(user));
        server.On("prql", (user, _) => server.PushToUser(user, "prql", SeekerList()));
        server.On("ppos", (user, _) => Positions(user));
        server.On("psm", SummonParty);
        server.On("prc", (user, _) => Recall(user));
        timer = server.Every(TimeSpan.FromSeconds(1), SendHealth);
    }

    public void Dispose() => timer.Dispose();

    /// <summary>The party of a user, if any; on the server thread.</summary>
    public ServerParty? PartyOf(ServerUser user) => parties.GetValueOrDefault(user);

    /// <summary>The user's party, or the user alone outside one; on the server thread.</summary>
    public IReadOnlyList<ServerUser> MembersOf(ServerUser user) => PartyOf(user)?.Members.ToList() ?? [user];

    /// <summary>
    /// Read once, at construction. Without the file the set is empty, and every summon is refused
    /// for want of a teleporter.
    /// </summary>
    static HashSet<int> Teleporters(string folder)
    {
        var path = Path.Combine(folder, "npcs.json");
        if (!File.Exists(path)) return [];
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // A row without "npctype" is passed over, but a teleporter row must have an integer
        // "npcid" or the constructor throws.
        return doc.RootElement.GetProperty("dbnpcs").EnumerateArray()
            .Where(r => r.TryGetProperty("npctype", out var t) && t.GetString() == "PartyTeleporter")
            .Select(r => r.GetProperty("npcid").GetInt32()).ToHashSet();
    }

    void Invite(ServerUser user, ISFSObject data)
    {
        var targetid = data.GetInt("t");
        if (data.GetInt("ntp") != Party || world.PlayerOf(user) is not { } me) return;
        // A player offline, not in the world, or the inviter himself all get the same answer.
        if (Online(targetid) is not { } target || world.PlayerOf(target) is not { } other || target == user)
        {
            lobby.Info(user, NotFound);
            return;
        }
        var party = PartyOf(user);
        // The first reason that applies is the one told. An inviter without a party passes the
        // block and size checks, because his party is made only when someone accepts.
        string? refusal = other.Character.Race != me.Character.Race ? DifferentNation
            : party is not null && party.Leader != user && party.Block ? Blocked
            : PartyOf(other.User) is not null ? AlreadyInParty
            : party is { Members.Count: >= MaxMembers } ? PartyFull
            : null;
        if (refusal is not null)
        {
            lobby.Info(user, refusal);
            return;
        }
        var waiting = invitations.TryGetValue(other.User, out var list) ? list : invitations[other.User] = [];
        // While an invitation waits, asking again sends the target nothing more.
        if (waiting.Contains(user)) return;
        // Drops the oldest to make room, so the list never grows past MaxInvitations.
        if (waiting.Count >= MaxInvitations) waiting.RemoveAt(0);
        waiting.Add(user);
        var notif = SFSObject.NewInstance();
        // Accept expects this id back in "t" to find the inviter.
        notif.PutInt("ui", user.Id);
        notif.PutUtfString("nk", me.Character.Nick);
        notif.PutInt("ntp", Party);
        server.PushToUser(other.User, "ni", notif);
    }

    /// <summary>"nr": only an invitation this player holds is answered; the inviter's party takes him, or one is made.</summary>
    void Accept(ServerUser user, ISFSObject data)
    {
        var inviterid = data.GetInt("t");
        if (data.GetInt("ntp") != Party) return;
        // The search covers only the invitations held by this player, so naming the id of someone
        // who did not invite him gets nowhere.
        if (!invitations.TryGetValue(user, out var waiting) || waiting.Find(u => u.Id == inviterid) is not { } inviter)
        {
            server.Refuse(user, "nr", $"no invitation of {inviterid}");
            lobby.Info(user, NoInvitation);
            return;
        }
        // Taken out before the checks: an invitation that is then refused is spent, and the
        // inviter has to send another.
        waiting.Remove(inviter);
        var party = PartyOf(inviter);
        // Checked again because things may have changed since the invitation: either player may
        // have left the world or joined a party, and the inviter's party may have filled up or
        // been blocked.
        string? refusal = world.PlayerOf(inviter) is null || world.PlayerOf(user) is null ? NotFound
            : PartyOf(user) is not null ? AlreadyInParty
            : party is { Members.Count: >= MaxMembers } ? PartyFull
            : party is not null && party.Leader != inviter && party.Block ? Blocked
            : null;
        if (refusal is not null)
        {
            lobby.Info(user, refusal);
            return;
        }
        // The new party already has the inviter as leader and first member, so only his entry in
        // the map is missing.
        if (party is null) parties[inviter] = party = new ServerParty(inviter);
        party.Members.Add(user);
        parties[user] = party;
        seekers.Remove(user);
        seekers.Remove(inviter);
        server.PushToUser(user, "nr", SFSObject.NewInstance());
        SendRoster(party);
    }

    /// <summary>A member goes: told with <paramref name="cmd"/> when still there; a party of one is over.</summary>
    void Leave(ServerUser user, string? cmd)
    {
        if (PartyOf(user) is not { } party) return;
        Remove(party, user);
        if (cmd is not null) server.PushToUser(user, cmd, SFSObject.NewInstance());
        // When one of two leaves, the one remaining is told "pdm" by End; when one of three
        // leaves, the other two get a new roster.
        if (party.Members.Count < 2) End(party);
        else SendRoster(party);
    }

    void Kick(ServerUser user, ISFSObject data)
    {
        var id = data.GetInt("i");
        if (LeaderParty(user, "pki") is not { } party) return;
        // A leader cannot kick himself; that request, like an unknown id, is dropped silently.
        if (party.Members.Find(m => m.Id == id) is not { } member || member == user) return;
        Leave(member, "pki");
    }

    void Dismiss(ServerUser user)
    {
        if (LeaderParty(user, "pdm") is { } party) End(party);
    }

    /// <summary>
    /// The order of Members stays as it was; only the Leader reference moves, and only to someone
    /// already in the party.
    /// </summary>
    void ChangeLeader(ServerUser user, ISFSObject data)
    {
        var id = data.GetInt("pui");
        if (LeaderParty(user, "pcl") is not { } party) return;
        if (party.Members.Find(m => m.Id == id) is not { } member) return;
        party.Leader = member;
        SendRoster(party);
    }

    /// <summary>
    /// The flag stops invitations from members other than the leader, both when they are sent and
    /// when they are accepted.
    /// </summary>
    void SetBlock(ServerUser user, ISFSObject data)
    {
        var block = data.GetBool("pbl");
        if (LeaderParty(user, "pbl") is not { } party) return;
        party.Block = block;
        SendRoster(party);
    }

    /// <summary>The user's party when he leads it; otherwise the refusal is told and null.</summary>
    ServerParty? LeaderParty(ServerUser user, string cmd)
    {
        if (PartyOf(user) is { } party && party.Leader == user) return party;
        server.Refuse(user, cmd, "not a party leader");
        lobby.Info(user, NotLeader);
        return null;
    }

    /// <summary>"prq": on the list, or off it again; a member of a party is not listed.</summary>
    void Seek(ServerUser user)
    {
        if (world.PlayerOf(user) is null) return;
        // Remove returns true for a player who was listed, which is the "off" half of the switch;
        // only one who was not listed goes on to be added.
        if (!seekers.Remove(user))
        {
            if (PartyOf(user) is not null)
            {
                lobby.Info(user, AlreadyInParty);
                return;
            }
            if (seekers.Count >= MaxSeekers) seekers.RemoveAt(0);
            seekers.Add(user);
        }
        server.PushToUser(user, "prql", SeekerList());
    }

    SFSObject SeekerList()
    {
        var array = SFSArray.NewInstance();
        foreach (var seeker in seekers)
        {
            // A seeker who is not in the world is left out of the reply but keeps his place in the
            // list.
            if (world.PlayerOf(seeker) is not { } p) continue;
            var o = SFSObject.NewInstance();
            o.PutInt("ui", seeker.Id);
            o.PutUtfString("nk", p.Character.Nick);
            o.PutInt("jb", p.Character.Job);
            o.PutInt("msp", SkillPoints(seeker));
            array.AddSFSObject(o);
        }
        var reply = SFSObject.NewInstance();
        reply.PutSFSArray("prql", array);
        return reply;
    }

    /// <summary>
    /// Answers with the whole roster, which carries each member's map and coordinates; outside a
    /// party there is no reply.
    /// </summary>
    void Positions(ServerUser user)
    {
        if (PartyOf(user) is { } party) server.PushToUser(user, "pus", Roster(party));
    }

    /// <summary>"psm": the leader, beside a party teleporter of his map, calls the others; once in 15 seconds.</summary>
    void SummonParty(ServerUser user, ISFSObject data)
    {
        var npc = data.GetInt("i");
        if (LeaderParty(user, "psm") is not { } party || world.PlayerOf(user) is not { } me || user.Room is not { } room) return;
        var teleporter = world.Held(room.Name).FirstOrDefault(e => e.Id == npc && e.IsNpc && teleporters.Contains(e.CatalogueId));
        // Distance is measured on the ground, without height: 3 and 4 away on X and Z gives 5,
        // within reach, while 6 and 6 gives about 8.5 and is refused.
        if (teleporter is null || Math.Sqrt(Square(teleporter.X - me.X) + Square(teleporter.Z - me.Z)) > TeleporterReach)
        {
            server.Refuse(user, "psm", $"no party teleporter {npc} within reach");
            return;
        }
        var now = CombatRules.Now;
        // LastSummon starts at negative infinity, so a party's first summon never has to wait.
        if (now - party.LastSummon < SummonSeconds)
        {
            lobby.Info(user, SummonWait);
            return;
        }
        // Set only after all checks have passed, so a refused summon does not start the wait.
        party.LastSummon = now;
        var others = party.Members.Where(m => m != user).ToList();
        // Stores where the leader stands now; members arrive there even if he walks on afterwards.
        foreach (var member in others) summons[member] = new Summon(user, room.Name, me.X, me.Y, me.Z, now + SummonSeconds);
        server.PushToUsers(others, "psm", SFSObject.NewInstance());
    }

    static double Square(float v) => v * v;

    /// <summary>"prc": a member summoned less than 15 seconds ago goes to his leader, in the same map.</summary>
    void Recall(ServerUser user)
    {
        // Remove runs first, so any attempt uses up the summon, even one refused below. A summon
        // made at second 100 holds through 115. It also fails once the party has another leader
        // than the one who called.
        if (!summons.Remove(user, out var summon) || summon.Until < CombatRules.Now || PartyOf(user) is not { } party || party.Leader != summon.Leader)
        {
            server.Refuse(user, "prc", "no summon waiting");
            return;
        }
        if (world.PlayerOf(user) is not { Spawned: true } me || user.Room is not { } room) return;
        if (room.Name != summon.Room)
        {
            lobby.Info(user, OtherMap);
            return;
        }
        (me.X, me.Y, me.Z) = (summon.X + 1.5f, summon.Y, summon.Z);
        // The member is put 1.5 beside the stored X, not on the very spot, and the room is told of
        // his new place.
        server.PushToUsers(room.Users, "mt", me.Record());
    }

    void Moved(ServerUser user, ServerRoom room)
    {
        if (PartyOf(user) is not { } party) return;
        // Going from map to map keeps the party, and the new roster tells the others his map; any
        // other room, such as the lobby, means leaving.
        if (WorldCommands.MapRooms.Values.Contains(room.Name)) SendRoster(party);
        else Leave(user, "plv");
    }

    void Gone(ServerUser user)
    {
        // No command is given, since the session has ended and there is nobody to tell.
        Leave(user, null);
        seekers.Remove(user);
        invitations.Remove(user);
        // His invitations to others go as well, so that no list keeps a session that has ended.
        foreach (var waiting in invitations.Values) waiting.Remove(user);
        summons.Remove(user);
    }

    void Remove(ServerParty party, ServerUser user)
    {
        party.Members.Remove(user);
        party.SentHealth.Remove(user);
        parties.Remove(user);
        summons.Remove(user);
        // Leadership passes to the member who has been in the party longest, as Members is in
        // joining order.
        if (party.Leader == user && party.Members.Count > 0) party.Leader = party.Members[0];
    }

    void End(ServerParty party)
    {
        // A copy is needed: Remove empties party.Members during the loop, and the push afterwards
        // still has to reach everyone.
        var members = party.Members.ToList();
        foreach (var member in members) Remove(party, member);
        server.PushToUsers(members, "pdm", SFSObject.NewInstance());
    }

    void SendRoster(ServerParty party) => server.PushToUsers(party.Members, "pus", Roster(party));

    SFSObject Roster(ServerParty party)
    {
        var array = SFSArray.NewInstance();
        // A member who is not in the world at the moment is missing from the roster but still
        // counts towards the party's size.
        foreach (var member in party.Members)
            if (world.PlayerOf(member) is { } p) array.AddSFSObject(Member(p));
        var reply = SFSObject.NewInstance();
        reply.PutSFSArray("pus", array);
        reply.PutInt("pui", party.Leader.Id);
        reply.PutBool("pbl", party.Block);
        return reply;
    }

    /// <summary>
    /// Extends the health record with identity and place, so a roster entry holds all that a "puss"
    /// message does.
    /// </summary>
    SFSObject Member(WorldPlayer p)
    {
        var o = Health(p);
        o.PutInt("ui", p.User.Id);
        o.PutUtfString("nk", p.Character.Nick);
        o.PutInt("jb", p.Character.Job);
        o.PutInt("msp", SkillPoints(p.User));
        // Looks up the map number by room name; when no map has that name, the default pair gives
        // 0.
        o.PutInt("mi", WorldCommands.MapRooms.FirstOrDefault(r => r.Value == p.User.Room?.Name).Key);
        o.PutFloat("x", p.X);
        o.PutFloat("y", p.Y);
        o.PutFloat("z", p.Z);
        return o;
    }

    static SFSObject Health(WorldPlayer p)
    {
        var o = SFSObject.NewInstance();
        o.PutInt("i", p.User.Id);
        o.PutInt("h", p.CurHp);
        o.PutInt("H", p.MaxHp);
        o.PutInt("mp", p.CurMp);
        o.PutInt("Mp", p.MaxMp);
        o.PutInt("rh", 2);
        o.PutInt("rm", 1);
        o.PutSFSArray("cb", ActiveBuff.List(p.Buffs, CombatRules.Now));
        return o;
    }

    // Each second: a member whose HP, MP or buffs changed since last sent is sent to the others.
    void SendHealth()
    {
        // Each party stands in the map once per member; Distinct keeps it from being gone through
        // that many times.
        foreach (var party in parties.Values.Distinct())
            foreach (var member in party.Members)
            {
                if (world.PlayerOf(member) is not { } p) continue;
                // The text serves only for comparison, such as "90/100 40/50 7,12". It holds buff
                // ids but no remaining time, so a buff running down does not cause a message each
                // second.
                var now = $"{p.CurHp}/{p.MaxHp} {p.CurMp}/{p.MaxMp} {string.Join(',', p.Buffs.Select(b => b.Row.BuffId))}";
                // A member never sent before has no text here, so his health goes out on the next
                // tick.
                if (party.SentHealth.GetValueOrDefault(member) == now) continue;
                party.SentHealth[member] = now;
                server.PushToUsers(party.Members.Where(m => m != member), "puss", Health(p));
            }
    }

    ServerUser? Online(int id) => server.Users.FirstOrDefault(u => u.IsLoggedIn && u.Id == id);
}
