using System.Text.Json;
using LocalServer.Core;
using Net.Entities.Data;
using Net.Util;

namespace LocalServer.World;

/// <summary>
/// The maps on the server: "dm" at every map join, "sm" and "ss" placing the player, "r" placing him again, "mv" between the maps, "s"
/// relayed to the room, "e" answered for the players of the room with their spirits, "rp" when a player leaves,
/// "0" when spawn immunity ends, and the catalogue's monsters and NPCs that wander and send "m" and "n",
/// and the survival map's zone (<see cref="Zone"/>). A movement packet of the wrong length, or past the movement rate, is refused and not relayed.
/// </summary>
public sealed class WorldCommands : IDisposable
{
    public float SpawnImmuneSeconds { get; set; } = 5f;
    public const float TickSeconds = 0.25f;
    public const int FirstEntityId = 1000;

    /// <summary>The length of the "x" of an "s" packet: x, y, z, heading, forward (int16 each) and the combat byte.</summary>
    public const int PlayerPacketLength = 11;

    /// <summary>Movement packets one player may send a second (the game sends about 6.7), in bursts of up to as many.</summary>
    public double MovesPerSecond { get; set; } = 20;

    /// <summary>Map id and room of every map.</summary>
    public static readonly IReadOnlyDictionary<int, string> MapRooms = new Dictionary<int, string> { [1] = "city", [2] = "arena", [3] = "survival" };

    /// <summary>Where "sm" places a player, in turn.</summary>
    public static readonly (float x, float y, float z)[] SpawnPoints = [(0, 0.5f, 0), (6, 0.5f, -4), (-6, 0.5f, -4), (0, 0.5f, -8)];

    /// <summary>What each map holds: monster or NPC, how many of the catalogue's rows (from which row), and the ring they stand on.</summary>
    static readonly (int map, bool npc, int first, int count, float radius)[] Placements =
    [
        (1, true, 0, 4, 12f), (1, false, 0, 2, 22f),
        (2, true, 7, 1, 10f), (2, false, 2, 4, 16f),
        (3, false, 4, 6, 24f),
    ];

    readonly GameServer server;
    readonly Dictionary<ServerUser, WorldPlayer> players = [];
    readonly Dictionary<string, List<WorldEntity>> entities = [];
    readonly Random random = new(7);
    readonly IDisposable timer;
    int spawnCount;

    /// <summary>The character a user plays; by default <see cref="Stranger"/>.</summary>
    public Func<ServerUser, WorldCharacter> Character { get; set; } = Stranger;

    /// <summary>A male Human of the first job, named after the user.</summary>
    public static WorldCharacter Stranger(ServerUser user) => new(user.Name, 0, 0, true);

    /// <summary>The survival map's zone; its phases last <see cref="SurvivalPhase"/> unless told otherwise.</summary>
    public SurvivalZone Zone { get; }
    public static readonly TimeSpan SurvivalPhase = TimeSpan.FromSeconds(40);

    /// <summary>Called when "sm" or "ss" has placed a player; on the server thread.</summary>
    public Action<WorldPlayer>? Spawned { get; set; }

    public WorldCommands(GameServer server, string? catalogueFolder = null, TimeSpan? survivalPhase = null)
    {
        this.server = server;
        LoadEntities(catalogueFolder ?? Path.Combine(AppContext.BaseDirectory, "content", "catalogue"));
        Zone = new SurvivalZone(server, this, survivalPhase ?? SurvivalPhase, new Random(5));
        server.UserJoinedRoom = Joined;
        server.UserLeftRoom = Left;
        server.On("mv", MoveMap);
        server.On("sm", (user, _) => SpawnMe(user));
        server.On("ss", SpawnSurvival);
        server.On("r", Respawn);
        server.On("s", Relay);
        server.On("e", SpawnEnemy);
        timer = server.Every(TimeSpan.FromSeconds(TickSeconds), Step);
    }

    public void Dispose()
    {
        timer.Dispose();
        Zone.Dispose();
    }

    /// <summary>The player of a user in a map room; on the server thread.</summary>
    public WorldPlayer? PlayerOf(ServerUser user) => players.GetValueOrDefault(user);

    /// <summary>The players spawned in a map room; on the server thread.</summary>
    public IEnumerable<WorldPlayer> PlayersIn(string room) => players.Values.Where(p => p.Spawned && p.User.Room?.Name == room);

    /// <summary>The monsters and NPCs of a map room, held; on the server thread.</summary>
    public IReadOnlyList<WorldEntity> Held(string room) => entities.GetValueOrDefault(room, []);

    /// <summary>The city is a peace area: nobody is hurt there.</summary>
    public static bool IsPeaceArea(string room) => room == MapRooms[1];

    /// <summary>The monsters and NPCs of a map room (a copy, taken on the server thread).</summary>
    public IReadOnlyList<WorldEntity> EntitiesIn(string room) => server.Invoke(() => entities.GetValueOrDefault(room, []).ToList());

    void LoadEntities(string folder)
    {
        var monsters = Rows(Path.Combine(folder, "monsters.json"), "dbmonsters", "monsterid");
        var npcs = Rows(Path.Combine(folder, "npcs.json"), "dbnpcs", "npcid");
        var next = FirstEntityId;
        foreach (var (map, npc, first, count, radius) in Placements)
        {
            var rows = (npc ? npcs : monsters).Skip(first).Take(count).ToList();
            var list = entities.TryGetValue(MapRooms[map], out var held) ? held : entities[MapRooms[map]] = [];
            for (var i = 0; i < rows.Count; i++)
            {
                var angle = MathF.Tau * i / rows.Count + (npc ? 0f : 0.4f);
                var (id, hp, speed) = rows[i];
                list.Add(new WorldEntity(next++, id, npc, npc ? 0 : hp, npc ? 0.8f : MathF.Min(speed, 2.5f) * 0.6f,
                    MathF.Cos(angle) * radius, MathF.Sin(angle) * radius));
            }
        }
    }

    static List<(int id, int hp, float speed)> Rows(string path, string table, string idKey)
    {
        if (!File.Exists(path)) return [];
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var rows = new List<(int, int, float)>();
        foreach (var row in doc.RootElement.GetProperty(table).EnumerateArray())
        {
            var hp = row.TryGetProperty("maxhp", out var h) ? h.GetInt32() : 0;
            var speed = row.TryGetProperty("movespeed", out var s) ? s.GetSingle() : 1f;
            rows.Add((row.GetProperty(idKey).GetInt32(), hp, speed));
        }
        return rows;
    }

    static int? MapOf(ServerRoom? room)
    {
        foreach (var (id, name) in MapRooms)
            if (room?.Name == name) return id;
        return null;
    }

    void Joined(ServerUser user, ServerRoom room)
    {
        if (MapOf(room) is not { } map) return;
        players[user] = new WorldPlayer(user, Character(user)) { Moves = new RateLimit(MovesPerSecond, MovesPerSecond) };
        var data = SFSObject.NewInstance();
        data.PutInt("mi", map);
        data.PutDouble("tm", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0);
        server.PushToUser(user, "dm", data);
    }

    void Left(ServerUser user, ServerRoom room)
    {
        if (!players.Remove(user) || MapOf(room) is null) return;
        var data = SFSObject.NewInstance();
        data.PutInt("i", user.Id);
        server.PushToUsers(room.Users, "rp", data);
    }

    void MoveMap(ServerUser user, ISFSObject data)
    {
        if (!data.ContainsKey("mi") || !MapRooms.TryGetValue(data.GetInt("mi"), out var room)) return;
        server.JoinRoom(user, room);
    }

    void SpawnMe(ServerUser user)
    {
        if (!players.TryGetValue(user, out var player)) return;
        player.Revive();
        PlaceAtSpawn(player);
        server.PushToUser(user, "sm", player.Record());
        Spawned?.Invoke(player);
    }

    /// <summary>"r": a spawned player goes back to a spawn point, revived if dead, and the room sees him there ("mt").</summary>
    void Respawn(ServerUser user, ISFSObject _)
    {
        if (!players.TryGetValue(user, out var player) || !player.Spawned || user.Room is not { } room) return;
        if (!player.Alive) player.Revive();
        PlaceAtSpawn(player);
        server.PushToUsers(room.Users, "mt", player.Record());
    }

    void PlaceAtSpawn(WorldPlayer player)
    {
        var (x, y, z) = SpawnPoints[spawnCount++ % SpawnPoints.Length];
        (player.X, player.Y, player.Z, player.Heading) = (x, y, z, 0f);
        player.Spawned = true;
        player.SpawnImmune = true;
        var spawn = ++player.Spawns;
        server.After(TimeSpan.FromSeconds(SpawnImmuneSeconds), () => EndImmunity(player, spawn));
    }

    // Only the latest spawn's timer ends the immunity.
    void EndImmunity(WorldPlayer player, int spawn)
    {
        var user = player.User;
        if (players.GetValueOrDefault(user) != player || player.Spawns != spawn || !player.SpawnImmune || user.Room is not { } room) return;
        player.SpawnImmune = false;
        var data = SFSObject.NewInstance();
        data.PutInt("i", user.Id);
        data.PutBool("0", false);
        server.PushToUsers(room.Users, "0", data);
    }

    void SpawnSurvival(ServerUser user, ISFSObject _)
    {
        if (!players.ContainsKey(user)) return;
        server.PushToUser(user, "ss", Zone.SpawnReply());
        SpawnMe(user);
    }

    void Relay(ServerUser user, ISFSObject data)
    {
        if (!players.TryGetValue(user, out var player) || user.Room is not { } room) return;
        var bytes = data.GetByteArray("x");
        if (bytes.Length != PlayerPacketLength)
        {
            server.Refuse(user, "s", $"\"x\" of {bytes.Length} bytes, not {PlayerPacketLength}");
            return;
        }
        if (!player.Moves.Take())
        {
            server.Refuse(user, "s rate", $"more than {MovesPerSecond} a second");
            return;
        }
        bytes.Position = 0;
        player.X = bytes.ReadShort() / 10f;
        player.Y = bytes.ReadShort() / 10f;
        player.Z = bytes.ReadShort() / 10f;
        player.Heading = bytes.ReadShort() / 10f;
        var relay = SFSObject.NewInstance();
        relay.PutInt("i", user.Id);
        relay.PutByteArray("x", new ByteArray(bytes.Bytes));
        server.PushToRoom(room.Name, "s", relay, user);
    }

    void SpawnEnemy(ServerUser user, ISFSObject data)
    {
        if (user.Room is null || !data.ContainsKey("i")) return;
        var id = data.GetInt("i");
        var other = players.Values.FirstOrDefault(p => p.User.Id == id && p.User.Room == user.Room && p.Spawned);
        if (other is null || other.User == user) return;
        var reply = other.Record();
        if (other.PetId > 0) reply.PutSFSObject("psp", other.Pet());
        server.PushToUser(user, "e", reply);
    }

    void Step()
    {
        foreach (var (roomName, list) in entities)
        {
            var watchers = players.Values.Where(p => p.Spawned && p.User.Room?.Name == roomName).Select(p => p.User).ToList();
            foreach (var entity in list)
            {
                // A dead monster is not seen until it comes back.
                if (!entity.Alive) continue;
                entity.Step(TickSeconds, random);
                if (watchers.Count == 0) continue;
                var packet = SFSObject.NewInstance();
                packet.PutByteArray("i", entity.Packet());
                server.PushToUsers(watchers, entity.IsNpc ? "n" : "m", packet);
            }
        }
    }
}
