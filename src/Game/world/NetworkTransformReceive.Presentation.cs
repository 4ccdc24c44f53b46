using System.Collections;
using System.Numerics;
using Engine;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.ui.hud;
using Game.ui.labels;
using Net.Entities.Data;

namespace Game.world;

// What a remote entity shows besides its movement: labels and HP, the parking of a dead monster, hit and attack
// reactions, the minimap icon, camouflage, another player's mech, monster buffs, and the clean-up of its labels.
public partial class NetworkTransformReceive
{
    /// <summary>How long a dead monster lies where it fell before it is parked at the origin.</summary>
    public const float ResetSeconds = 3f;
    static readonly int SpawnTriggerId = Engine.Animation.Animator.StringToHash("Spawn");

    public PlayerHUD? playerhud;
    public MonsterHud? monsterhud;
    public SpiritHud? spirithud;

    static DatabaseManager? db => DatabaseManager.instance;

    /// <summary>The catalogue row of a new monster: its maximum HP, its name and its minimap icon.</summary>
    public void UpdateData(Monster monster)
    {
        npcmaxhp = monster.maxhp;
        if (monsterhud is not null) LabelPlacement.SetText(monsterhud.txtname, monster.monstername);
        MiniMapIcons.SetMaterial(minimapiconrender, monster.monstertype == MonsterType.Boss ? MiniMapIconType.Boss : MiniMapIconType.Monster);
    }

    /// <summary>The catalogue row of a new NPC: its kind and name, the NPC look; an NPC has no HP range.</summary>
    public void UpdateData(Npc npc)
    {
        npctype = npc.npctype;
        npcmaxhp = 0;
        if (monsterhud is null) return;
        LabelPlacement.SetText(monsterhud.txtname, npc.npcname);
        monsterhud.UpdateToNormalColor();
    }

    /// <summary>The label's bar follows the HP; a dead monster is parked at the origin after <see cref="ResetSeconds"/>.</summary>
    public void UpdateNpcHealth()
    {
        if (monsterhud is { hpslider: { } slider } hud)
        {
            slider.minValue = 0;
            slider.maxValue = npcmaxhp;
            slider.value = npchp;
            hud.CheckHpVisible();
        }
        // An NPC has no HP range: it is not dead for want of HP, so it stays where it stands.
        if (npchp <= 0 && npcmaxhp > 0) StartCoroutine(ResetMonster());
    }

    IEnumerator ResetMonster()
    {
        yield return new WaitForSeconds(ResetSeconds);
        if (npchp > 0) yield break;
        transform.position = Vector3.Zero;
        targetposition = Vector3.Zero;
    }

    public void UpdateTriggerHit()
    {
        if (isnpcanimator && npcanimator.Exists()) npcanimator!.SetTrigger(AnimatorManager.hitTid);
    }

    /// <summary>The attack animation; the entity stops where it stands until its next packet.</summary>
    public void UpdateTriggerAtk()
    {
        if (!isnpcanimator || !npcanimator.Exists()) return;
        stopdistance = true;
        npcanimator!.SetTrigger(AnimatorManager.atkTid);
    }

    /// <summary>Another player's icon by nation: an ally's, or the enemy icon of his nation; an ally's label goes back to white.</summary>
    public void UpdateMiniMapRender()
    {
        if (db is not { } d) return;
        if (userdata.selectrace != d.userdata.selectrace)
        {
            switch (userdata.selectrace)
            {
                case Races.Human: MiniMapIcons.SetMaterial(minimapiconrender, MiniMapIconType.EnemyHuman); break;
                case Races.Akhan: MiniMapIcons.SetMaterial(minimapiconrender, MiniMapIconType.EnemyAkhan); break;
                case Races.Neo: MiniMapIcons.SetMaterial(minimapiconrender, MiniMapIconType.EnemyNeo); break;
            }
            return;
        }
        MiniMapIcons.SetMaterial(minimapiconrender, MiniMapIconType.Ally);
        // Outside the peace-race maps the own nation is hostile too, and its red stays.
        if (d.ispeacerace) playerhud?.UpdateToNormal();
    }

    /// <summary>The icon of the given kind; a party member's label takes the party colour.</summary>
    public void UpdateMiniMapRender(int selectindex)
    {
        MiniMapIcons.SetMaterial(minimapiconrender, (MiniMapIconType)selectindex);
        if (selectindex == (int)MiniMapIconType.Party) playerhud?.UpdatePartyColor();
    }

    /// <summary>A camouflaged player vanishes: body, label, minimap icon, buff effects and spirit; a shown mech stays.</summary>
    public void HidePlayer() => ShowPlayer(false);

    public void UnHidePlayer() => ShowPlayer(true);

    void ShowPlayer(bool shown)
    {
        // The rider's body stays off while his mech is shown.
        var riding = mech.Exists() && mech!.activeSelf;
        if (Rig() is { } rig && !(shown && riding)) rig.gameObject.SetActive(shown);
        if (playerhud.Exists()) playerhud!.gameObject.SetActive(shown);
        if (minimapiconrender.Exists()) minimapiconrender!.gameObject.SetActive(shown);
        foreach (var buff in userdata.userbuffs)
            if (buff.buffobject is { } effect && effect.Exists()) effect.SetActive(shown);
        if (db?.GetNetworkPetTransform(id) is { } spirit)
            for (var i = 0; i < spirit.transform.childCount; i++) spirit.transform.GetChild(i).gameObject.SetActive(shown);
    }

    PlayerBoneControl? Rig()
    {
        if (!playerbonecontrol.Exists()) playerbonecontrol = GetComponentInChildren<PlayerBoneControl>(true);
        return playerbonecontrol;
    }

    /// <summary>Another player's mech by his record: made once per mech id and kept, hidden, after he dismounts.</summary>
    public void ShowMech()
    {
        var mechid = userdata.mechid;
        if (mechid > 0)
        {
            if (!mech.Exists() || lastmechid != mechid)
            {
                if (MechTemplates.Replace(mech, mechid, transform) is not { } made) return;
                mech = made;
            }
            lastmechid = mechid;
            mech!.SetActive(true);
            Rig()?.gameObject.SetActive(false);
            if (networkanimator.Exists()) networkanimator!.animator = mech.GetComponent<Engine.Animation.Animator>();
        }
        else if (mech.Exists())
        {
            mech!.SetActive(false);
            if (networkanimator.Exists()) networkanimator!.animator = GetComponent<Engine.Animation.Animator>();
            Rig()?.gameObject.SetActive(true);
        }
    }

    /// <summary>A monster's or NPC's buffs follow the server's list: those it no longer lists go with their effects, new ones come with theirs.</summary>
    public void UpdateNpcBuff(ISFSArray buffs)
    {
        if (!isnpc) return;
        for (var i = 0; i < npcbuffs.Count;)
        {
            if (Listed(buffs, npcbuffs[i].buffid)) i++;
            else
            {
                DropEffect(npcbuffs[i]);
                npcbuffs.RemoveAt(i);
            }
        }
        for (var i = 0; i < buffs.Size(); i++)
        {
            var element = buffs.GetSFSObject(i);
            var buffid = element.GetInt("bi");
            var held = npcbuffs.Find(b => b.buffid == buffid);
            if (held is not null) held.FromSFSObject(element);
            else
            {
                var buff = new UserBuff(element);
                npcbuffs.Add(buff);
                SpawnNpcBuff(buff);
            }
        }
    }

    static bool Listed(ISFSArray buffs, int buffid)
    {
        for (var i = 0; i < buffs.Size(); i++)
            if (buffs.GetSFSObject(i).GetInt("bi") == buffid) return true;
        return false;
    }

    static void DropEffect(UserBuff buff)
    {
        if (buff.buffobject is not null) db?.DestroyGameObject(buff.buffobject);
        buff.buffobject = null;
    }

    public void SpawnNpcBuff(UserBuff buff)
    {
        try
        {
            if (db?.GetBuffById(buff.buffid) is not { } row || Templates.Get(row.buffprefab) is not { } template) return;
            var effect = Instantiate(template);
            effect.transform.SetParent(transform, false);
            buff.buffobject = effect;
        }
        catch (Exception e)
        {
            Log.Exception(e, "npc buff " + buff.buffid);
        }
    }

    /// <summary>One second of the monster's buff time: buffs that run out go with their effects.</summary>
    public void UpdateDataSec()
    {
        for (var i = 0; i < npcbuffs.Count;)
        {
            var buff = npcbuffs[i];
            buff.bufftime -= 1;
            if (buff.bufftime > 0)
            {
                i++;
                continue;
            }
            DropEffect(buff);
            npcbuffs.RemoveAt(i);
        }
    }

    /// <summary>Another player's spirit appears.</summary>
    public void SpawnTrigger()
    {
        if (!npcanimator.Exists()) npcanimator = GetComponent<Engine.Animation.Animator>();
        npcanimator?.SetTrigger(SpawnTriggerId);
    }

    /// <summary>The label of another player's spirit: its name, the owner's nickname, its HP range; red unless the owner is an ally.</summary>
    public void SpawnHud(Pet pet)
    {
        id = userdata.sfsid;
        spirithud = SpiritHud.Create(transform, pet, userdata.nick);
        if (spirithud is null || db is null) return;
        if (!(db.ispeacerace && userdata.selectrace == db.userdata.selectrace)) spirithud.ChangeToRedBar();
    }

    public void UpdateSpiritHealth(int curhp)
    {
        npchp = curhp;
        if (spirithud?.hpslider is { } slider) slider.value = curhp;
    }

    protected override void OnDestroy()
    {
        if (playerhud.Exists()) Destroy(playerhud!.gameObject);
        if (monsterhud.Exists()) Destroy(monsterhud!.gameObject);
        if (spirithud.Exists()) Destroy(spirithud!.gameObject);
        if (userdata.userid <= 0) return;
        foreach (var buff in userdata.userbuffs)
            if (buff.buffobject is not null) db?.DestroyGameObject(buff.buffobject);
    }
}
