using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.ui.labels;
using Game.ui.skills;

namespace Game.world;

/// <summary>
/// The own spirit: follows the local player by its mode, heals him when it is a healing spirit, reports its place as
/// "pm" every <see cref="sendingPeriod"/> seconds, shows its label and HP, and asks for a new spirit after it dies.
/// Other players' spirits carry it switched off.
/// </summary>
public class PetController : Behaviour
{
    public const float StartCooldown = 5f, StandRange = 3f, JumpRange = 20f, HealRange = 5f, Speed = 5f, TurnRate = 15f, RespawnSeconds = 3f;
    public const int CommandAttack = 1, CommandDefense = 2, CommandIdle = 3, CommandSummon = 4;
    /// <summary>Where the spirit stands beside the player, in world axes.</summary>
    public static readonly Vector3 FollowOffset = new(2f, 1f, 2f);
    static readonly int SpawnId = Animator.StringToHash("Spawn");

    public static float sendingPeriod = 0.15f;
    public float timeLastSending;
    public bool send;
    public Vector3 targetposition;
    public Animator? animator;
    public PetType pettype;
    public PetState petstate;
    public Transform? target;
    public float targetdistance;
    public float atkcooldown;
    public float maxcooldown;
    public SpiritHud? spirithud;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        petstate = PetState.Defense;
        atkcooldown = StartCooldown;
        send = true;
    }

    public void UpdatePetData(UserPet userpet, Pet pet)
    {
        pettype = pet.pettype;
        target = PlayerControl.instance?.transform;
    }

    public void SpawnTrigger()
    {
        if (!animator.Exists()) animator = GetComponent<Animator>();
        animator?.SetTrigger(SpawnId);
    }

    protected override void Update()
    {
        if (!target.Exists()) return;
        var player = target!.position;
        targetdistance = Vector3.Distance(transform.position, player);
        targetposition = player + FollowOffset;
        if (targetdistance > JumpRange) transform.position = targetposition + target.forward;
        else
            switch (petstate)
            {
                case PetState.Attack: AttackStep(); break;
                case PetState.Defense: DefenseStep(); break;
                case PetState.Idle: FollowStep(); break;
            }
        if (atkcooldown > 0f) atkcooldown -= Time.deltaTime;
        if (!send) return;
        if (timeLastSending >= sendingPeriod)
        {
            db?.PetMoveRequest(transform, animator?.GetFloat(AnimatorManager.forwardid) ?? 0f);
            timeLastSending = 0f;
        }
        else timeLastSending += Time.deltaTime;
    }

    void FollowStep()
    {
        if (targetdistance <= StandRange)
        {
            animator?.SetFloat(AnimatorManager.forwardid, 0f);
            return;
        }
        transform.position = Vectors.MoveTowards(transform.position, targetposition, Speed * Time.deltaTime);
        var look = targetposition with { Y = transform.position.Y } - transform.position;
        if (look != Vector3.Zero)
            transform.rotation = Quaternion.Slerp(transform.rotation, Rotations.LookRotation(look), Mathf.Clamp01(TurnRate * Time.deltaTime));
        animator?.SetFloat(AnimatorManager.forwardid, 1f);
    }

    // A healing spirit follows and heals whenever it may; the other kinds wait where they are.
    void AttackStep()
    {
        if (pettype != PetType.Healing) return;
        FollowStep();
        PetHeal();
    }

    // A healing spirit follows and heals only what the player lacks: HP first, MP when HP is full or gone.
    void DefenseStep()
    {
        if (pettype != PetType.Healing) return;
        FollowStep();
        if (db is not { } d) return;
        var me = d.userdata;
        if (me.curhp > 0 && me.curhp < me.totalmaxhp) PetHeal();
        else if (me.curmp > 0 && me.curmp < me.totalmaxmp) PetHeal();
    }

    public void PetHeal()
    {
        if (atkcooldown > 0f || targetdistance >= HealRange) return;
        atkcooldown = maxcooldown;
        animator?.SetTrigger(AnimatorManager.atkTid);
        db?.PetSkillRequest();
    }

    /// <summary>The spirit commands of the skill bar: attack, defend and stay modes, and summon again.</summary>
    public void PetSkillCall(int id)
    {
        SkillController.instance?.UpdateCooldownPetSkill(id);
        switch (id)
        {
            case CommandAttack: petstate = PetState.Attack; break;
            case CommandDefense: petstate = PetState.Defense; break;
            case CommandIdle: petstate = PetState.Idle; break;
            case CommandSummon: db?.PetSpawnRequest(); break;
        }
    }

    /// <summary>The label with the row's name, the own nickname and the HP range, in the normal colours; then the HP.</summary>
    public void SpawnHud(UserPet userpet, Pet pet)
    {
        maxcooldown = pet.healhptime;
        spirithud = SpiritHud.Create(transform, pet, db?.userdata.nick ?? "");
        UpdateHealth(userpet);
    }

    /// <summary>The label shows the record's HP; at 0 the spirit lies dead and asks for a new one after <see cref="RespawnSeconds"/>.</summary>
    public void UpdateHealth(UserPet userpet)
    {
        if (spirithud?.hpslider is { } slider) slider.value = userpet.curhp;
        if (userpet.curhp <= 0) StartCoroutine(Die());
    }

    IEnumerator Die()
    {
        animator?.SetBool(AnimatorManager.deadid, true);
        yield return new WaitForSeconds(RespawnSeconds);
        db?.PetSpawnRequest();
    }

    protected override void OnDestroy()
    {
        if (spirithud.Exists()) Destroy(spirithud!.gameObject);
    }
}
