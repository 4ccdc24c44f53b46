/*
 * Moves the local player each frame and keeps the flags its animator shows. Update runs
 * InputMovement, MovePlayer and UpdateAnimator in that order, because each reads what the one
 * before left in h, v, moveDirection or forwardAmount. The combat, casting and jetpack steps
 * follow and reuse that frame's ground check. Jumping, falling and floating go through the
 * rigidbody instead, with the water triggers switching its gravity. ShowMech swaps body and mech
 * and redirects the animator field, so the same frame loop drives whichever is visible.
 */
using Game.world.audio;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.session;
using Game.startup;
using Game.session.records;
using Game.ui.hud;
using Game.ui.skills;
using Game.world.maps;

namespace Game.world;

/// <summary>
/// The local player: reads the joystick or the axes, walks, runs, jumps, swims and flies the jetpack, keeps the
/// combat timer, swaps between body and mech and feeds the animator.
/// </summary>
public partial class PlayerControl : Behaviour
{
    public static PlayerControl? instance;

    public LayerMask hitmask = Physics.AllLayers;
    public Animator? animator;
    public Rigidbody? myRigid;
    public CapsuleCollider? myCapsule;
    public Vector3 moveDirection = Vector3.Zero;
    public float movespeed = 6f;
    public float AnimSpeedMultiplier = 1f;
    public float RotateSpeed = 10f;
    public float forwardAmount;
    public Vector3 targetposition;
    public float h, v;
    public Coroutine? delayatkcorutine;
    public bool isCombatMode;
    public bool isAttack;
    public bool isLoopSkill;
    public bool isCasting;
    /// <summary>
    /// Seconds until the combat stance ends. Attacks and looped skills refill it to MaxCombatDelay;
    /// Update counts it down to 0.
    /// </summary>
    public float NonCombatDelay;
    public float MaxCombatDelay = 10f;
    public bool isSwim;
    /// <summary>
    /// Depth of the pivot below WaterTopY, refreshed while the player stays in a water trigger and
    /// 0 after leaving it.
    /// </summary>
    public float WaterLevel;
    public float WaterTopY;
    /// <summary>
    /// WaterLevel above which the water counts as deep. With a volume top at 10, WaterTopY is 8.5,
    /// so a pivot at 7 has level 1.5 and floats, while one at 7.5 has level 1.0 and stands.
    /// </summary>
    public float WaterSurface = 1.3f;
    public bool keyboardMode;
    /// <summary>
    /// Renewed every frame by a ray that starts 0.2 above the pivot and runs 0.6 down, so ground up
    /// to 0.4 below the pivot still counts.
    /// </summary>
    public bool onGround;
    public bool startJump;
    public bool autorun;
    public bool iswalk;
    public bool statusroot, statussilence, statusstun;
    public bool castself, castmarker;
    public float jumpPower = 5f;
    public NetworkTransformReceive? targetskill;
    public PlayerBoneControl? playerbonecontrol;
    public Game.ui.labels.PlayerHUD? playerhud;
    public bool usejetpack;
    public GameObject? castsfx;
    public AudioSource? audiosource;
    public GameObject? mech;
    /// <summary>
    /// The mech id last applied by ShowMech, 0 for the body. It also decides whether attacks stop
    /// movement and whether the faster run value is used.
    /// </summary>
    public int lastmechid;
    public bool isstartmech;
    public bool isrepairspirit;
    public PetController? petcontroller;
    public int returncount;
    public int itemtelecount;
    public int useiteminventoryid;

    /// <summary>
    /// Attacking with one of these holds the player in place; InputMovement zeroes the input until
    /// isAttack drops.
    /// </summary>
    static readonly WeaponMode[] StandingAttackModes = [WeaponMode.TwoHandBow, WeaponMode.TwoHandGun, WeaponMode.OneBluntGun];

    static DatabaseManager? db => DatabaseManager.instance;
    /// <summary>
    /// Without a database manager, reads fall to one shared default record, so the frame loop needs
    /// no null checks here.
    /// </summary>
    static UserData userdata => db?.userdata ?? Fallback;
    static readonly UserData Fallback = new();

    protected override void Awake()
    {
        instance = this;
        if (Camera.main?.gameObject.GetComponent<AudioListener>() is { } listener) listener.enabled = false;
        audiosource = GetComponent<AudioSource>();
        if (audiosource is not null) audiosource.volume = SoundManager.volume;
    }

    protected override void Start()
    {
        myRigid = GetComponent<Rigidbody>();
        myCapsule = GetComponent<CapsuleCollider>();
        targetposition = transform.position;
        playerbonecontrol = GetComponentInChildren<PlayerBoneControl>(includeInactive: true);
        // The survival map starts every player in the air with a jetpack on the back in place of the weapons.
        if (CodeSurvival.instance is { } survival && !onGround)
        {
            // The ground ray is first cast in Update, so onGround is still false here unless
            // something set it earlier.
            playerbonecontrol?.RemoveAllWeapon();
            if (survival.GetPrefabJetPack((int)userdata.selectrace) is { } jetpack && playerbonecontrol?.SheatheShield is { } mount)
                Instantiate(jetpack, mount);
            usejetpack = true;
            // While flying, Update applies its own downward force instead; landing turns gravity
            // back on.
            if (myRigid is not null) myRigid.useGravity = false;
        }
        else playerbonecontrol?.FirstSetup();
    }

    public float GetForwardAmount() => forwardAmount;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Alpha0) && !EventSystem.keyboardTaken) CancelSkill(false);
        if (Input.GetKeyDown(KeyCode.Alpha1) && !EventSystem.keyboardTaken) CancelSkill(true);
        movespeed = userdata.totalmovespeed;
        InputMovement();
        MovePlayer();
        UpdateAnimator();

        if (NonCombatDelay > 0f)
        {
            // Setting the delay alone is enough to enter combat, since the flag is raised on every
            // frame of the countdown.
            NonCombatDelay = Mathf.Clamp(NonCombatDelay - Time.deltaTime, 0f, MaxCombatDelay);
            isCombatMode = true;
        }
        else if (isCombatMode)
        {
            // Clearing the flag makes this branch run once per fight, on the first frame that
            // starts with the delay at 0.
            isCombatMode = false;
            playerbonecontrol?.SwitchWeaponPosition(false);
        }
        // Comes after the countdown, so the full delay is measured from the last frame of the
        // attack or loop.
        if (isAttack || isLoopSkill) NonCombatDelay = MaxCombatDelay;
        if (db is { } d)
        {
            // The charge stops growing at castmax. The loop flag follows casttime, not isCasting,
            // so it lasts until casttime is set back to 0.
            if (isCasting) d.casttime = Mathf.Clamp(d.casttime + Time.deltaTime, 0f, d.castmax);
            isLoopSkill = d.casttime > 0f;
        }

        if (usejetpack)
        {
            myRigid?.AddForce(Vectors.down);
            // onGround was refreshed by InputMovement this frame. Landing ends the flight and runs
            // the weapon setup that Start put off.
            if (onGround)
            {
                if (myRigid is not null) myRigid.useGravity = true;
                usejetpack = false;
                playerbonecontrol?.FirstSetup();
            }
        }
    }

    void ClearMovement()
    {
        h = v = 0f;
        autorun = iswalk = false;
    }

    void InputMovement()
    {
        var joystick = ScriptJoyStickArea.instance;
        var held = joystick is not null && joystick.clickstatus;
        if (autorun)
        {
            h = 0f;
            v = 1f;
            iswalk = false;
            // Steering ends autorun from the next frame on; this frame still runs forward. A held
            // joystick ends it even while the keyboard is taken by the UI.
            if (!EventSystem.keyboardTaken && (Input.GetAxis("Horizontal") != 0f || Input.GetAxis("Vertical") != 0f) || held) autorun = false;
        }
        else if (held)
        {
            h = joystick!.moveposition.X;
            v = joystick.moveposition.Y;
        }
        else if (EventSystem.keyboardTaken) h = v = 0f;
        else
        {
            h = Input.GetAxis("Horizontal");
            v = Input.GetAxis("Vertical");
        }

        // Trigger volumes (water, the camera's sensing box) are no ground.
        onGround = Physics.Raycast(transform.position + Vectors.up * 0.2f, Vectors.down, 0.6f, hitmask, QueryTriggerInteraction.Ignore);

        if (userdata.curhp <= 0) ClearMovement();
        else
        {
            if (InTaggedState(2, AnimatorManager.skillid) || InTaggedState(5, AnimatorManager.emoactionid))
            {
                // The input must be tested before ClearMovement wipes it: trying to move breaks
                // off an emote, though the frame itself brings no movement.
                if (h != 0f || v != 0f) ResetEmoAction();
                ClearMovement();
            }
            // An attack ends autorun and walking but leaves h and v, so weapons outside
            // StandingAttackModes can attack on the move.
            if (InTaggedState(1, AnimatorManager.atkid)) autorun = iswalk = false;
            if (statusroot || statusstun) ClearMovement();
            if (isAttack && (lastmechid >= 1 || playerbonecontrol is not null && StandingAttackModes.Contains(playerbonecontrol.weaponmode)))
                h = v = 0f;
            if (Input.GetKeyDown(KeyCode.Space) && onGround && !EventSystem.keyboardTaken) EventStartJump();
        }
        // Stands outside the health check so that a starting mech holds the player still in either
        // case.
        if (isstartmech) ClearMovement();

        var cam = Camera.main?.transform;
        moveDirection = cam is null ? new Vector3(h, 0f, v) : cam.right * h + cam.forward * v;
        if (moveDirection != Vector3.Zero)
        {
            ResetIdleCounters();
            // The camera's pitch is removed so the player turns without tilting. A zero vector has
            // no direction to look along, hence the test below.
            var flat = moveDirection with { Y = 0f };
            if (!keyboardMode && flat != Vector3.Zero)
                transform.rotation = Quaternion.Slerp(transform.rotation, Rotations.LookRotation(flat),
                    Mathf.Clamp01(RotateSpeed * AnimSpeedMultiplier * Time.deltaTime));
            if (isrepairspirit)
            {
                CanvasGameplay.instance?.HideRepairMech();
                CanvasGameplay.instance?.HideRepairSpirit();
            }
            isrepairspirit = false;
        }
        // Only the ground-plane part goes on to MovePlayer; height is left to the rigidbody.
        moveDirection.Y = 0f;
    }

    bool InTaggedState(int layer, int tag) => animator is not null && animator.GetCurrentAnimatorStateInfo(layer).tagHash == tag;

    void MovePlayer()
    {
        // Keeps diagonals from being faster: h = v = 1 has length 1.41 and is cut to 1. Shorter
        // joystick pushes keep their length and so their slower speed.
        if (moveDirection.Length() > 1f) moveDirection = Vector3.Normalize(moveDirection);
        if (iswalk) moveDirection *= 0.5f;
        forwardAmount = moveDirection.Length();
        // Here the player moves along the input direction, at nine tenths of the speed, whichever
        // way the body faces. The other branch moves along the facing, so turns become curves.
        if (Input.GetKey(KeyCode.Space) && !EventSystem.keyboardTaken || keyboardMode)
            moveDirection *= movespeed * 0.9f * AnimSpeedMultiplier;
        else
        {
            moveDirection = (transform.forward * forwardAmount + Vectors.up * moveDirection.Y) * movespeed * AnimSpeedMultiplier;
            // Changes only the animator's value, as the movement is already computed. With a base
            // speed of 6 and a total of 9, a full push gives 1.5 instead of 1.
            if (lastmechid > 0 && forwardAmount > 0f && userdata.totalmovespeed > userdata.movespeed + 2f) forwardAmount += 0.5f;
        }
        // Written to the transform, so the rigidbody's velocity stays free for jumps and falling.
        transform.position += moveDirection * Time.deltaTime;
    }

    void UpdateAnimator()
    {
        if (animator is null) return;
        animator.speed = AnimSpeedMultiplier;
        if (forwardAmount > 0f) animator.SetFloat(AnimatorManager.forwardid, forwardAmount);
        else
        {
            // At rest a positive value drops to 0 at once. From there it drifts slowly toward -1,
            // and on reaching -0.6 it returns to 0 and the drift begins again.
            var current = animator.GetFloat(AnimatorManager.forwardid);
            if (current > 0f || current <= -0.6f) animator.SetFloat(AnimatorManager.forwardid, forwardAmount);
            else animator.SetFloat(AnimatorManager.forwardid, -1f, 30f, Time.deltaTime);
        }
        animator.SetBool(AnimatorManager.atkid, isAttack);
        animator.SetBool(AnimatorManager.combatid, isCombatMode);
        animator.SetBool(AnimatorManager.startjumpid, startJump);
        animator.SetBool(AnimatorManager.loopskillid, isLoopSkill);
        animator.SetFloat(AnimatorManager.atkspdid, userdata.totalatkspeed);
        animator.SetBool(AnimatorManager.deadid, userdata.curhp <= 0);
        animator.SetInteger(AnimatorManager.weaponmodeid, playerbonecontrol?.weaponmodeno ?? 0);
        // A base move speed of 0 would divide by zero: such a record plays at the normal rate.
        animator.SetFloat(AnimatorManager.mvspdid, userdata.movespeed != 0f ? userdata.totalmovespeed / userdata.movespeed : 1f);
        animator.SetBool(AnimatorManager.swimid, isSwim);
        animator.SetFloat(AnimatorManager.waterlevelid, WaterLevel);
        // Swimming counts as grounded, so the animator does not see a swimmer as airborne.
        animator.SetBool(AnimatorManager.ongroundid, isSwim || onGround);
    }

    // Moving or entering combat starts the idle counters over.
    void ResetIdleCounters()
    {
        if (db is { } d) d.logoutsec = 0;
        returncount = 0;
        itemtelecount = 0;
    }

    public void SetCombatMode()
    {
        ResetIdleCounters();
        NonCombatDelay = MaxCombatDelay;
        isCombatMode = true;
        // Draws the weapon; Update puts it back when the delay has run out.
        playerbonecontrol?.SwitchWeaponPosition(true);
    }

    public void JumpClick()
    {
        if (onGround) EventStartJump();
    }

    /// <summary>
    /// Does not check for ground itself, so callers must. Clearing onGround stops a second caller
    /// in the same frame, and the vertical speed is replaced rather than added to, so earlier
    /// falling does not weaken the jump.
    /// </summary>
    public void EventStartJump()
    {
        onGround = false;
        startJump = false;
        if (myRigid is not null) myRigid.velocity = myRigid.velocity with { Y = jumpPower };
    }

    /// <summary>The body's step events land here and on <see cref="FootL"/>.</summary>
    public void FootR() => SoundManager.instance?.playfootstep(audiosource);

    public void FootL() => SoundManager.instance?.playfootstep(audiosource);

    public void Hit() => Log.Info("Hit Event Call");

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != MapScene.WaterTag) return;
        WaterTopY = other.bounds.max.Y - 1.5f;
        isSwim = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.tag != MapScene.WaterTag) return;
        WaterLevel = WaterTopY - transform.position.Y;
        var deep = WaterLevel > WaterSurface;
        if (myRigid is not null)
        {
            // Repeated while deep, this stops sinking and leaves the motion to MovePlayer.
            if (deep) myRigid.velocity = Vector3.Zero;
            myRigid.useGravity = !deep;
        }
        if (CameraMovement.instance is { } cam) cam.yMinAngle = deep ? 0f : -45f;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.tag != MapScene.WaterTag) return;
        Log.Info("exit water");
        WaterLevel = 0f;
        WaterTopY = 0f;
        isSwim = false;
        // Needed because the last stay call may have left gravity off.
        if (myRigid is not null) myRigid.useGravity = true;
        if (CameraMovement.instance is { } cam) cam.yMinAngle = -45f;
    }

    /// <summary>
    /// Applies userdata.mechid. Repeating an id reuses the mech, but 3, 0, 3 calls Replace again,
    /// because lastmechid was 0 in between.
    /// </summary>
    public void ShowMech()
    {
        var mechid = userdata.mechid;
        if (mechid > 0)
        {
            if (!mech.Exists() || lastmechid != mechid)
            {
                // Leaving here keeps the current form and the old lastmechid, so the next call
                // tries again.
                if (MechTemplates.Replace(mech, mechid, transform) is not { } made) return;
                mech = made;
                CanvasGameplay.instance?.ShowStartEngine();
            }
            mech!.SetActive(true);
            Rig()?.gameObject.SetActive(false);
            animator = mech.GetComponent<Animator>();
            if (mech.GetComponent<MechaController>() is { } controller) controller.isplayer = true;
            SkillController.instance?.ChangeToMechSkill();
        }
        else if (mech.Exists() && lastmechid != mechid)
        {
            mech!.SetActive(false);
            animator = GetComponent<Animator>();
            Rig()?.gameObject.SetActive(true);
            SkillController.instance?.ChangeBackToPlayerSkill();
        }
        // Written last, since the branches above compare against the previous id.
        lastmechid = mechid;
    }

    // The first "sm" can show the mech before this component has started and taken its rig.
    PlayerBoneControl? Rig()
    {
        // Inactive children are included because the rig is switched off while a mech is shown.
        if (!playerbonecontrol.Exists()) playerbonecontrol = GetComponentInChildren<PlayerBoneControl>(includeInactive: true);
        return playerbonecontrol;
    }

    /// <summary>
    /// Moves the body's controller and avatar to the root's animator and removes the child's, so
    /// one Animator plays the body. Without a child animator, the root's keeps what it has.
    /// </summary>
    public void SetUpAnimator()
    {
        animator = GetComponent<Animator>();
        var child = GetComponentsInChildren<Animator>(includeInactive: true).FirstOrDefault(a => a != animator);
        if (child is null || animator is null) return;
        animator.runtimeAnimatorController = child.runtimeAnimatorController;
        animator.avatar = child.avatar;
        DestroyImmediate(child);
    }

    protected override void OnDestroy()
    {
        // A newer player may already have taken the reference, which must then stay.
        if (instance != this) return;
        instance = null;
    }
}
