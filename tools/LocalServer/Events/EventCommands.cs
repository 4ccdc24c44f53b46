using System.Text.Json;
using LocalServer.Accounts;
using LocalServer.Combat;
using LocalServer.Core;
using LocalServer.Storage;
using LocalServer.World;
using Net.Entities.Data;

namespace LocalServer.Events;

/// <summary>
/// The timed events on the server's clock, from the schedule: every state change goes to everyone ("ev"), a player
/// placed in a map gets them all ("EV"). A player registers ("er") only while an event prepares, and joins ("ej")
/// only once it has started and only if registered; joining moves him into the event's map. A started event calls
/// its registered players ("ec"). The nation war ("nw" to everyone) runs the arena's towers for its length; the
/// survival event runs a <see cref="SurvivalMatch"/>, whose winners are stored. The rankings ("tf", "ts", "tg") come
/// from the stored characters. Touched only on the server thread.
/// </summary>
public sealed class EventCommands : IDisposable
{
    public const int NationWarEvent = 2, SurvivalEvent = 3;
    public const int RankingRows = 10;
    public const string Registered = "Registered", AlreadyRegistered = "Already Registered", RegistrationClosed = "Registration Closed",
        NotRegistered = "Not Registered", NotStarted = "Event Not Started", NotAvailable = "Event Not Avalaible";

    readonly GameServer server;
    readonly WorldCommands world;
    readonly NationTowers towers;
    readonly LobbyCommands lobby;
    readonly Func<ServerUser, StoredCharacter?> character;
    readonly IDisposable timer;

    public IReadOnlyList<ScheduledEvent> All { get; }
    public SurvivalMatch Survival { get; }

    /// <summary>The server's clock in seconds since 1970.</summary>
    public static double Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;

    /// <summary>The events of <paramref name="plans"/>, named from the event catalogue, counted from now.</summary>
    public EventCommands(GameServer server, WorldCommands world, NationTowers towers, LobbyCommands lobby, Func<ServerUser, StoredCharacter?> character,
        IEnumerable<EventPlan> plans, IReadOnlyDictionary<int, string> names)
    {
        (this.server, this.world, this.towers, this.lobby, this.character) = (server, world, towers, lobby, character);
        var now = Now;
        All = plans.Select(p => new ScheduledEvent(p, names.GetValueOrDefault(p.eventid, "Event " + p.eventid), now)).ToList();
        // Registration is open from the start; starting is left to the clock's step, which runs what goes with it.
        foreach (var e in All)
            if (e.StateAt(now) == GameEventState.Prepare) e.State = GameEventState.Prepare;
        Survival = new SurvivalMatch(server, world) { Won = StoreWins };
        var spawned = world.Spawned;
        world.Spawned = player =>
        {
            spawned?.Invoke(player);
            server.PushToUser(player.User, "EV", AllRows());
        };
        server.On("er", Register);
        server.On("ej", Join);
        server.On("tf", (user, _) => server.PushToUser(user, "tf", Ranking("tf", c => c.TotalFame, "totalfame")));
        server.On("ts", (user, _) => server.PushToUser(user, "ts", Ranking("ts", c => c.SurvivalWins, "totalwinsurvival")));
        server.On("tg", (user, _) => server.PushToUser(user, "tg", Guilds()));
        timer = server.Every(TimeSpan.FromSeconds(1), Step);
    }

    public void Dispose() => timer.Dispose();

    /// <summary>The authored schedule and the event names of the catalogue, from the content folder.</summary>
    public static (List<EventPlan> plans, Dictionary<int, string> names) LoadContent(string contentFolder)
    {
        var options = new JsonSerializerOptions { PropertyNameCaseInsensitive = true };
        var plans = new List<EventPlan>();
        var names = new Dictionary<int, string>();
        var schedule = Path.Combine(contentFolder, "schedule", "events.json");
        if (File.Exists(schedule))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(schedule));
            foreach (var row in doc.RootElement.GetProperty("events").EnumerateArray())
                if (row.Deserialize<EventPlan>(options) is { } plan) plans.Add(plan);
        }
        var catalogue = Path.Combine(contentFolder, "catalogue", "events.json");
        if (File.Exists(catalogue))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(catalogue));
            foreach (var row in doc.RootElement.GetProperty("dbevents").EnumerateArray())
                names[row.GetProperty("eventid").GetInt32()] = row.GetProperty("eventname").GetString() ?? "";
        }
        return (plans, names);
    }

    /// <summary>Moves the current round of an event to start <paramref name="after"/> from now; its state follows within a second.</summary>
    public void StartIn(int eventid, TimeSpan after) => server.Invoke(() => Find(eventid)?.StartAt(Now + after.TotalSeconds));

    ScheduledEvent? Find(int eventid) => All.FirstOrDefault(e => e.Plan.eventid == eventid);

    SFSObject AllRows()
    {
        var array = SFSArray.NewInstance();
        foreach (var e in All) array.AddSFSObject(e.Row());
        var data = SFSObject.NewInstance();
        data.PutSFSArray("ev", array);
        return data;
    }

    void Step()
    {
        var now = Now;
        foreach (var e in All)
        {
            if (e.State == GameEventState.Finish && e.NextRound(now)) e.State = GameEventState.None;
            var state = e.StateAt(now);
            if (state == e.State) continue;
            var was = e.State;
            e.State = state;
            server.PushToAll("ev", e.Row());
            if (state == GameEventState.Start) Started(e);
            if (state == GameEventState.Finish || (was is GameEventState.Start or GameEventState.Playing && state < GameEventState.Start)) Finished(e);
        }
        if (Find(SurvivalEvent) is { State: GameEventState.Start or GameEventState.Playing }) Survival.Step();
    }

    void Started(ScheduledEvent e)
    {
        var call = SFSObject.NewInstance();
        call.PutInt("i", e.Plan.eventid);
        server.PushToUsers(e.Registered.Where(u => u.IsLoggedIn).ToList(), "ec", call);
        if (e.Plan.eventid == NationWarEvent)
        {
            (towers.War, towers.WarEnd) = (true, e.End);
            towers.Reset();
            server.PushToAll("nw", SFSObject.NewInstance());
        }
        else if (e.Plan.eventid == SurvivalEvent)
        {
            Survival.Clear();
            world.Zone.StartMatch();
        }
    }

    void Finished(ScheduledEvent e)
    {
        if (e.Plan.eventid == NationWarEvent)
        {
            towers.War = false;
            towers.Reset();
        }
        else if (e.Plan.eventid == SurvivalEvent) Survival.Finish();
    }

    void Register(ServerUser user, ISFSObject data)
    {
        if (Usable(user, data) is not { } e) return;
        if (e.State != GameEventState.Prepare) lobby.Info(user, RegistrationClosed);
        else if (!e.Registered.Add(user)) lobby.Info(user, AlreadyRegistered);
        else lobby.Success(user, Registered);
    }

    void Join(ServerUser user, ISFSObject data)
    {
        if (Usable(user, data) is not { } e) return;
        if (e.State != GameEventState.Start) lobby.Info(user, NotStarted);
        else if (!e.Registered.Contains(user)) lobby.Info(user, NotRegistered);
        else
        {
            if (e.Plan.eventid == SurvivalEvent) Survival.Add(user);
            if (WorldCommands.MapRooms.TryGetValue(e.Plan.map, out var room) && user.Room?.Name != room) server.JoinRoom(user, room);
        }
    }

    // An enabled, scheduled event named by "i", asked for by a player in a map.
    ScheduledEvent? Usable(ServerUser user, ISFSObject data)
    {
        if (!data.ContainsKey("i") || world.PlayerOf(user) is null)
        {
            server.Refuse(user, "event", "no event id, or not in a map");
            return null;
        }
        var e = Find(data.GetInt("i"));
        if (e is { Scheduled: true, Plan.enabled: true }) return e;
        lobby.Info(user, NotAvailable);
        return null;
    }

    void StoreWins(IReadOnlyList<ServerUser> winners)
    {
        foreach (var user in winners)
        {
            if (character(user) is not { } c) continue;
            c.SurvivalWins++;
            lobby.Accounts.Store(db => db.SetSurvivalWins(c));
        }
    }

    SFSObject Ranking(string key, Func<StoredCharacter, int> score, string scoreKey)
    {
        var array = SFSArray.NewInstance();
        foreach (var c in lobby.Accounts.Book.Characters.OrderByDescending(score).ThenBy(c => c.CharId).Take(RankingRows))
        {
            var row = SFSObject.NewInstance();
            row.PutUtfString("charnick", c.Nick);
            row.PutInt("race", c.Race);
            row.PutInt(scoreKey, score(c));
            array.AddSFSObject(row);
        }
        var data = SFSObject.NewInstance();
        data.PutSFSArray(key, array);
        return data;
    }

    // There are no guilds: the ranking is empty.
    static SFSObject Guilds()
    {
        var data = SFSObject.NewInstance();
        data.PutSFSArray("tg", SFSArray.NewInstance());
        return data;
    }
}
