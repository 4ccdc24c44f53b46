using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.Tests.session;
using Game.ui.hud;
using Game.ui.party;
using Game.world;
using Net.Entities.Data;
using Object = Engine.Object;

namespace Game.Tests.ui;

/// <summary>
/// A logged-in session in an arena map with the HUD and its party frame, the local player (account 77) spawned and
/// another player (id <see cref="Other"/>) held nearby; replies are dispatched wire-encoded.
/// </summary>
public sealed class PartyScene : IDisposable
{
    public const int MyUserId = 77, Other = 42;
    public readonly Session session = new();
    public readonly DatabaseManager db;
    public readonly CanvasGameplay hud;
    public readonly int me;
    int mark;

    public PartyScene()
    {
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        WorldTemplates.RegisterAll();
        db = session.InLobby();
        me = db.sfs.MySelf!.Id;
        hud = Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!).GetComponent<CanvasGameplay>()!;
        new GameObject("AnimatorManager").AddComponent<AnimatorManager>();
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var flat = new TerrainData(5, new Vector2(200, 200));
        flat.SetHeights((_, _) => 0f);
        Terrain.CreateTerrainGameObject(flat).transform.position = new Vector3(-100, 0, -100);
        var map = new SFSObject();
        map.PutInt("mi", 2);
        map.PutDouble("tm", 0);
        Reply("dm", map);
        Reply("sm", Player(me, MyUserId, "Me"));
        Reply("e", Player(Other, 78, "Aria", x: 2f));
        db.secondcheck = 0f;
        session.host.Step(2);
        Mark();
    }

    public void Dispose() => session.Dispose();

    public PartyMemberDisplay Frame => PartyMemberDisplay.instance!;

    public void Reply(string cmd, ISFSObject data) => db.Dispatch(cmd, ServerObjects.Wire(data));

    static SFSObject Player(int id, int userid, string nick, float x = 0f)
    {
        var o = ServerObjects.At(ServerObjects.Remote(id), x, 0, 2);
        o.PutInt("ui", userid);
        o.PutUtfString("nk", nick);
        return o;
    }

    /// <summary>A roster member: session id, account id, name, job, skill points, health, map and place.</summary>
    public static SFSObject Member(int sfsid, int userid, string nick, int hp = 300, int maxhp = 400, int mp = 50, int maxmp = 100, params int[] buffs)
    {
        var o = Health(sfsid, hp, maxhp, mp, maxmp, buffs);
        o.PutInt("ui", userid);
        o.PutUtfString("nk", nick);
        o.PutInt("jb", 1);
        o.PutInt("msp", 12);
        o.PutInt("mi", 2);
        foreach (var (k, v) in new[] { ("x", 1f), ("y", 0f), ("z", 5f) }) o.PutFloat(k, v);
        return o;
    }

    /// <summary>A "puss" body; <paramref name="buffs"/> null leaves "cb" out.</summary>
    public static SFSObject Health(int sfsid, int hp, int maxhp, int mp, int maxmp, int[]? buffs)
    {
        var o = new SFSObject();
        o.PutInt("i", sfsid);
        foreach (var (k, v) in new[] { ("h", hp), ("H", maxhp), ("mp", mp), ("Mp", maxmp), ("rh", 5), ("rm", 3) }) o.PutInt(k, v);
        if (buffs is not null)
        {
            var array = SFSArray.NewInstance();
            foreach (var buff in buffs) array.AddSFSObject(ServerObjects.Buff(buff, time: 10));
            o.PutSFSArray("cb", array);
        }
        return o;
    }

    /// <summary>A "pus" reply with the leader's account id and the block setting.</summary>
    public static SFSObject Roster(int leader, bool block, params SFSObject[] members)
    {
        var array = SFSArray.NewInstance();
        foreach (var m in members) array.AddSFSObject(m);
        var o = new SFSObject();
        o.PutSFSArray("pus", array);
        o.PutInt("pui", leader);
        o.PutBool("pbl", block);
        return o;
    }

    /// <summary>The local player and the other player, the local player leading when <paramref name="leading"/>.</summary>
    public void TwoOfUs(bool leading = true, bool block = false) =>
        Reply("pus", Roster(leading ? MyUserId : 78, block, Member(me, MyUserId, "Me"), Member(Other, 78, "Aria")));

    public NotificationData Invitation(int userid, string nick, NotificationType type = NotificationType.Party)
    {
        var o = new SFSObject();
        o.PutInt("ui", userid);
        o.PutUtfString("nk", nick);
        o.PutInt("ntp", (int)type);
        Reply("ni", o);
        return db.listnotifs[^1];
    }

    public void Mark() => mark = session.Mark(db);

    /// <summary>The requests of that command the server received since the mark.</summary>
    public List<ISFSObject> Sent(string cmd) => session.SentSince(db, mark, cmd);

    public List<string> RedLines() => Chats.Lines(db, ChatType.RedSystem);
}
