using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.session;
using Game.startup;
using Net.Entities.Data;
using Net.Util;
using Game.session.catalogue;
using Game.session.records;

namespace Game.world;

/// <summary>
/// The receiving end of a remote entity (another player, a spirit, a monster, an NPC or a tower): keeps the target
/// position and heading from the server's packets, turns the object at once and eases it toward the target.
/// </summary>
public partial class NetworkTransformReceive : Behaviour
{
    // Closer than this to the target, an eased packet leaves the object standing.
    const float StopRange = 0.3f;
    const float EaseRate = 4f;
    // A player's received height is raised so the body stands on the ground it was sent from.
    const float PlayerLift = 0.1f;

    public int id;
    public Vector3 targetposition;
    public Vector3 targeteulerangle;
    public NetworkAnimatorReceive? networkanimator;
    public UserData userdata = new();
    public PlayerBoneControl? playerbonecontrol;
    public GameObject? mech;
    public int lastmechid;
    public MeshRenderer? minimapiconrender;
    public bool isnpc;
    public bool istower;
    public int npchp;
    public int npcmaxhp;
    public NpcType npctype = NpcType.Normal;
    public List<UserBuff> npcbuffs = new();
    public bool ispet;
    public List<UserBuff> petbuffs = new();
    public Animator? npcanimator;
    public bool isnpcanimator;
    public bool stopdistance;

    bool isplayer => !isnpc && !ispet;

    protected override void Awake()
    {
        networkanimator = GetComponent<NetworkAnimatorReceive>();
        if (isplayer) return;
        npcanimator = GetComponent<Animator>();
        isnpcanimator = npcanimator.Exists();
        if (isnpc) stopdistance = true;
    }

    protected override void Start()
    {
        if (!isplayer) return;
        playerbonecontrol = GetComponentInChildren<PlayerBoneControl>(true);
        if (!playerbonecontrol.Exists()) return;
        // In the survival map a player starts in the air with the jetpack in place of the weapons.
        if (CodeSurvival.instance.Exists() && networkanimator.Exists() && !networkanimator!.onGround)
        {
            playerbonecontrol!.RemoveAllWeapon();
            var jetpack = CodeSurvival.instance!.GetPrefabJetPack((int)userdata.selectrace);
            if (jetpack is not null && playerbonecontrol.SheatheShield.Exists()) Instantiate(jetpack, playerbonecontrol.SheatheShield);
            networkanimator.usejetpack = true;
            return;
        }
        PutWeaponsOn();
    }

    void PutWeaponsOn()
    {
        playerbonecontrol!.FirstSetup();
        // A combat flag that came with the spawn, before the weapons were put on, draws them now.
        if (networkanimator.Exists() && networkanimator!.isCombatMode) playerbonecontrol.SwitchWeaponPosition(true);
    }

    /// <summary>The transform form: "x", "y", "z" and heading "w", no height offset; the state of motion is kept.</summary>
    public void ReceiveTransForm(ISFSObject data)
    {
        targetposition = new Vector3(data.GetFloat("x"), data.GetFloat("y"), data.GetFloat("z"));
        targeteulerangle = Heading(data.GetFloat("w"));
        if (networkanimator.Exists()) networkanimator!.ReceiveAnimation(data);
    }

    public void ReceiveTransFormInstant(ISFSObject data)
    {
        ReceiveTransForm(data);
        transform.position = targetposition;
    }

    /// <summary>The "s" packet of another player: eased; forward amount and combat flag go to the animator.</summary>
    public void ReceiveTransForm(ByteArray bytes)
    {
        ReadPlayerTarget(bytes);
        if (networkanimator.Exists()) networkanimator!.ReceiveAnimation(bytes);
    }

    /// <summary>A monster or NPC packet past its three integers: x, z and heading; turned at once, eased on the terrain.</summary>
    public void ReceiveTransFormMonster(ByteArray bytes)
    {
        var x = MovementPacket.Read(bytes);
        var z = MovementPacket.Read(bytes);
        var heading = MovementPacket.Read(bytes);
        targetposition = new Vector3(x, DatabaseManager.TerrainHeight(x, z), z);
        TurnAtOnce(heading);
        stopdistance = Vector3.Distance(transform.position, targetposition) < StopRange;
    }

    public void ReceiveTransFormInstantMonster(ByteArray bytes)
    {
        ReceiveTransFormMonster(bytes);
        transform.position = targetposition;
    }

    /// <summary>The first placement of a new monster or NPC; it then stands there until its next packet.</summary>
    public void ReceiveTransFormInstantMonster(float posx, float posz, float roty)
    {
        targetposition = new Vector3(posx, DatabaseManager.TerrainHeight(posx, posz), posz);
        transform.position = targetposition;
        TurnAtOnce(roty);
    }

    /// <summary>The "pm" packet of another player's spirit: eased, with its forward amount.</summary>
    public void ReceiveTransFormPet(ByteArray bytes)
    {
        ReadPlayerTarget(bytes);
        var forward = MovementPacket.Read(bytes);
        if (isnpcanimator && npcanimator.Exists()) npcanimator!.SetFloat(AnimatorManager.forwardid, forward);
    }

    public void ReceivePositionInstant(float posx, float posy, float posz)
    {
        targetposition = new Vector3(posx, posy, posz);
        transform.position = targetposition;
    }

    void ReadPlayerTarget(ByteArray bytes)
    {
        var x = MovementPacket.Read(bytes);
        var y = MovementPacket.Read(bytes);
        var z = MovementPacket.Read(bytes);
        var heading = MovementPacket.Read(bytes);
        targetposition = new Vector3(x, y + PlayerLift, z);
        targeteulerangle = Heading(heading);
        stopdistance = Vector3.Distance(transform.position, targetposition) < StopRange;
    }

    Vector3 Heading(float heading)
    {
        var current = transform.eulerAngles;
        return new Vector3(current.X, heading, current.Z);
    }

    void TurnAtOnce(float heading)
    {
        targeteulerangle = Heading(heading);
        transform.eulerAngles = targeteulerangle;
    }

    protected override void Update()
    {
        if (istower) return;
        var animated = isnpc && isnpcanimator && npcanimator.Exists();
        if (!stopdistance)
        {
            transform.eulerAngles = targeteulerangle;
            if (animated) npcanimator!.SetFloat(AnimatorManager.forwardid, 1f);
            transform.position = Vector3.Lerp(transform.position, targetposition, Mathf.Clamp01(EaseRate * Time.deltaTime));
        }
        else if (animated) npcanimator!.SetFloat(AnimatorManager.forwardid, 0f);

        if (isplayer)
        {
            if (playerhud is not null)
            {
                // A bar already at the value is left alone: setting it lays its fill out again.
                if (playerhud.hpslider is { } hp && hp.value != userdata.curhp) hp.value = userdata.curhp;
                if (playerhud.mpslider is { } mp && mp.value != userdata.curmp) mp.value = userdata.curmp;
            }
            if (!networkanimator.Exists()) return;
            networkanimator!.UpdateAnimation(userdata);
            if (!networkanimator.usejetpack || !networkanimator.onGround) return;
            networkanimator.usejetpack = false;
            if (playerbonecontrol.Exists()) PutWeaponsOn();
            return;
        }
        // An NPC has no HP range and the server never sends its HP: it is not dead for want of one.
        if (isnpcanimator && npcanimator.Exists() && (ispet || npcmaxhp > 0))
            npcanimator!.SetBool(AnimatorManager.deadid, npchp <= 0);
    }
}
