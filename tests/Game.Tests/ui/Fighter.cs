using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.Tests.session;
using Game.ui.hud;
using Game.ui.skills;
using Game.world;
using Net.Entities.Data;
using Object = Engine.Object;

namespace Game.Tests.ui;

/// <summary>
/// A logged-in session over loopback with the local player, the crosshair and the skill bar standing in the active
/// scene, so that what the player does arrives at the server's record of requests.
/// </summary>
public sealed class Fighter : IDisposable
{
    public readonly Session session = new(0.02f);
    public readonly DatabaseManager db;
    public readonly PlayerControl control;
    public readonly CrossHairUI crosshair;
    public readonly SkillController bar;
    int mark;

    public Fighter(WeaponMode mode = WeaponMode.OneSwordShield)
    {
        db = session.InLobby();
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        db.userdata.curhp = db.userdata.maxhp = 500;
        db.userdata.curmp = db.userdata.maxmp = 200;
        new GameObject("AnimatorManager").AddComponent<AnimatorManager>();
        MechTemplates.Register(Catalogue.current);
        WeaponTemplates.Register();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { size = new Vector3(200f, 1f, 200f) });
        var root = Object.Instantiate(PlayerModelTemplate.Register());
        var body = CharacterBodyTemplates.Build("Body", mode, Color.white, true, null);
        body.transform.SetParent(root.transform, false);
        control = root.GetComponent<PlayerControl>()!;
        control.SetUpAnimator();
        CrossHairTemplate.Register();
        crosshair = Object.Instantiate(Templates.Get(CrossHairTemplate.Name)!).GetComponentInChildren<CrossHairUI>()!;
        bar = Object.Instantiate(SkillBarTemplate.Register()).GetComponent<SkillController>()!;
        bar.islock = true;
        Chats.AddPanel();
        session.host.Step(3);
        Log.Clear();
        db.listchats.Clear();
        Mark();
    }

    /// <summary>Puts an entry on page 1 at a position (0 left .. 4 down) and renders the bar again.</summary>
    public SkillSlot Put(int position, SlotType kind, int id, int serialno = 0)
    {
        var entry = db.charskillslots[position];
        (entry.slottype, entry.slotid, entry.serialno) = (kind, id, serialno);
        bar.SetupSkillSlot();
        bar.SlotSkillChange();
        return bar.CurrentSlots[position];
    }

    public UserSkill Learn(int skillid, int level = 1)
    {
        var learned = new UserSkill { skillid = skillid, level = level };
        db.userskills.Add(learned);
        return learned;
    }

    EventTrigger Button(int position) => bar.CurrentSlots[position].trigger!;

    public void Press(int position) => Button(position).OnPointerDown(new PointerEventData());

    public void Release(int position) => Button(position).OnPointerUp(new PointerEventData());

    public void Tap(int position)
    {
        Press(position);
        Release(position);
    }

    /// <summary>From now on <see cref="Sent"/> counts.</summary>
    public void Mark() => mark = session.Mark(db);

    /// <summary>The requests of that command the server received since the mark.</summary>
    public List<ISFSObject> Sent(string cmd) => session.SentSince(db, mark, cmd);

    /// <summary>The commands the server received since the mark, in order.</summary>
    public List<string> SentCommands()
    {
        session.ServerCaughtUp(db);
        return session.server.Received.Skip(mark).Select(r => r.Cmd).ToList();
    }

    /// <summary>The red lines of the chat log.</summary>
    public List<string> RedLines() => Chats.Lines(db, ChatType.RedSystem);

    public NetworkTransformReceive EnemyAhead(float distance)
    {
        crosshair.istargetenemy = true;
        var monster = Targets.Monster(new Vector3(0f, 0f, distance));
        monster.id = 1234;
        crosshair.enemyhitobjectlist.Add(monster);
        crosshair.hasenemytarget = true;
        return monster;
    }

    public void Dispose() => session.Dispose();
}
