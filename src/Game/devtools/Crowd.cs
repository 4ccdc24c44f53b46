using System.Numerics;
using Engine;
using Game.session;
using Game.session.catalogue;
using Game.startup;
using Net.Entities.Data;
using Net.Util;

namespace Game.devtools;

/// <summary>
/// A crowded map for measuring: other players spawned by "e" and monsters by "m", every one walking a small
/// circle with a movement packet every <see cref="PacketSeconds"/>, as a busy server sends them. Each message
/// passes through the wire codec once when the crowd is made; the frames dispatch the decoded packets, as the
/// session owner dispatches what the socket reader decoded.
/// </summary>
public sealed class Crowd : Behaviour
{
    public const float PacketSeconds = 0.15f;
    /// <summary>Positions on an entity's circle; its packets go round them.</summary>
    const int Steps = 12;
    const float Radius = 30f;
    const float Walk = 1.5f;
    const int FirstPlayerId = 1000;
    const int FirstMonsterId = 100_000;
    const int CityMapId = 1;

    public int players = 200;
    public int monsters = 300;

    /// <summary>The spawn messages in order: the map's "dm", the own "sm", then the players' "e", then the monsters' first "m".</summary>
    public readonly List<(string cmd, ISFSObject data)> spawns = new();

    (string cmd, ISFSObject[] packets)[] walkers = [];
    int[] next = [];
    float clock;
    int due;
    bool spawned;
    DatabaseManager? owner;

    /// <summary>Puts a crowd of <paramref name="entities"/> (2 in 5 players) into every "CityHall" loaded from now on.</summary>
    public static void Attach(int entities) => SceneManager.sceneLoaded += scene =>
    {
        if (scene.name == CanvasManager.SceneCity)
            new GameObject("Crowd").AddComponent(new Crowd { players = entities * 2 / 5, monsters = entities - entities * 2 / 5 });
    };

    /// <summary>Finds the session owner (or makes an offline one) and the messages; <see cref="Start"/> does it when not done.</summary>
    public void Prepare()
    {
        owner ??= DatabaseManager.instance ?? new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
        if (walkers.Length == players + monsters) return;
        spawns.Clear();
        // The city's map reply comes first, as on entering it: bodies spawned in a map are set up when they start.
        var map = new SFSObject();
        map.PutInt(NetMessage.mapid, CityMapId);
        map.PutDouble("tm", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0);
        spawns.Add(("dm", Wire(map)));
        var me = Wire(Record(0, 0, 0, true));
        spawns.Add(("sm", me));
        var rows = Catalogue.current.datamonsters.dbmonsters;
        walkers = new (string, ISFSObject[])[players + monsters];
        next = new int[walkers.Length];
        for (var i = 0; i < walkers.Length; i++)
        {
            var home = Home(i, walkers.Length);
            var packets = new ISFSObject[Steps];
            var monster = i >= players;
            var id = monster ? FirstMonsterId + i : FirstPlayerId + i;
            var monsterid = rows.Count > 0 ? rows[i % rows.Count].monsterid : 1;
            for (var k = 0; k < Steps; k++)
            {
                var angle = k * 2f * MathF.PI / Steps;
                var at = home + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * Walk;
                var heading = (90f - angle * Mathf.Rad2Deg + 360f) % 360f;
                packets[k] = Wire(monster ? MonsterPacket(id, monsterid, at, heading) : PlayerPacket(id, at, heading));
            }
            walkers[i] = (monster ? "m" : "s", packets);
            next[i] = i % Steps;
            if (!monster)
            {
                var spawn = Record(id, i % 5, i / 5 % 3, i % 2 == 0);
                spawn.PutFloat("x", home.X);
                spawn.PutFloat("y", 0f);
                spawn.PutFloat("z", home.Z);
                spawns.Add(("e", Wire(spawn)));
            }
            else spawns.Add(("m", packets[next[i]]));
        }
    }

    /// <summary>Dispatches the spawn messages.</summary>
    public void Spawn()
    {
        Prepare();
        spawned = true;
        foreach (var (cmd, data) in spawns) owner!.Dispatch(cmd, data);
    }

    protected override void Start()
    {
        if (!spawned) Spawn();
    }

    /// <summary>The packets due this frame: entity i's packets are spread over the period by its index.</summary>
    protected override void Update()
    {
        if (!spawned || walkers.Length == 0) return;
        clock += Time.deltaTime;
        var target = (int)(clock / PacketSeconds * walkers.Length);
        for (; due < target; due++)
        {
            var i = due % walkers.Length;
            var (cmd, packets) = walkers[i];
            next[i] = (next[i] + 1) % Steps;
            owner!.Dispatch(cmd, packets[next[i]]);
        }
    }

    /// <summary>Spread over a disc around the spawn point, inside the distance at which monsters are made.</summary>
    static Vector3 Home(int i, int count)
    {
        var r = Radius * MathF.Sqrt((i + 0.5f) / count);
        var angle = i * 2.39996f;
        return new Vector3(MathF.Cos(angle) * r, 0, MathF.Sin(angle) * r);
    }

    static ISFSObject Wire(ISFSObject o) => SFSObject.NewFromBinaryData(o.ToBinary());

    static SFSObject Record(int id, int job, int race, bool male)
    {
        var o = new SFSObject();
        o.PutInt("i", id);
        o.PutInt("ui", id);
        o.PutUtfString("nk", "Crowd" + id);
        o.PutBool("gd", male);
        o.PutInt("rc", race);
        o.PutInt("jb", job);
        foreach (var key in (string[])["h", "H", "mp", "Mp", "pa", "ma", "pd", "mf", "rh", "rm", "f"]) o.PutInt(key, 100);
        foreach (var key in (string[])["ms", "as", "CR", "BL"]) o.PutFloat(key, 1f);
        o.PutBool("0", false);
        o.PutFloat("x", 0f);
        o.PutFloat("y", 0f);
        o.PutFloat("z", 0f);
        o.PutFloat("w", 0f);
        return o;
    }

    static SFSObject PlayerPacket(int id, Vector3 at, float heading)
    {
        var o = new SFSObject();
        o.PutInt("i", id);
        o.PutByteArray("x", new ByteArray(MovementPacket.Player(at, heading, 1f, false)));
        return o;
    }

    static SFSObject MonsterPacket(int id, int monsterid, Vector3 at, float heading)
    {
        var b = new ByteArray();
        b.WriteInt(id);
        b.WriteInt(monsterid);
        b.WriteInt(100);
        MovementPacket.Write(b, at.X);
        MovementPacket.Write(b, at.Z);
        MovementPacket.Write(b, heading);
        var o = new SFSObject();
        o.PutByteArray("i", b);
        return o;
    }
}
