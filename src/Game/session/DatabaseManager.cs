using Engine;
using Engine.Platform;
using Engine.Rendering;
using Game.startup;
using Game.world;
using Game.session.catalogue;
using Game.session.records;
using Game.ui.skills;
using Engine.UI;

namespace Game.session;

/// <summary>
/// The session owner: the connection to the game server, every record the protocol fills, the frame pump that
/// drains the server client's events and the one-second tick. One live copy, created with "Scene Login";
/// it survives scene loads until a logout destroys it.
/// </summary>
public partial class DatabaseManager : Behaviour
{
    public const string LoginSceneName = CanvasManager.SceneLogin;
    public const int EquipmentSlotCount = 15;

    public static DatabaseManager? instance => SingleInstance<DatabaseManager>.Get();

    // Scene settings.
    public string serverhost = "127.0.0.1";
    public int serverTcpPort = 9933;
    public int serverUdpPort = 9933;
    public string serverZone = "BasicExamples";
    public float playerdistance = 35;

    // Connection state.
    public int retrycount;
    public float timebeforeping;
    public float ping;
    public double servermstime;
    public int logoutsec;
    public bool spawnready;
    public int mapid;
    public bool ispeacearea;
    public bool ispeacerace;
    public bool isnationwar;

    // The local player and the account.
    public UserData userdata = new();
    public int curfame, totalfame;
    public int curskillpoin, maxskillpoin;
    public int maxinventoryslot;
    public int maxpetslot;
    public int gold, cc;
    public bool isvip;
    public double vipendtime;
    public double adsendtime;
    public bool dailycheckin, vipcheckin;
    public float casttime, castmax;
    public List<UserCharData> userchars = new();
    public List<UserCharEquipData> usercharsequip = new();
    public List<UserSkill> userskills = new();
    public List<CharSkillSlot> charskillslots = NewSlots(SkillController.TotalSlots);
    public List<CharSkillSlot> backupslotskill = NewSlots(SkillController.SlotsPerPage);
    public readonly CastState caststate = new();
    public Sprite emptyskillicon = Sprite.Panel("empty skill", new Color(0f, 0f, 0f, 0.35f));
    public List<UserPet> userpets = new();
    public List<CharacterEquipmentData> listcharequipdata =
        Enumerable.Range(0, EquipmentSlotCount).Select(i => new CharacterEquipmentData((ItemEquipmentSlot)i)).ToList();
    public List<AutoItem> autoitems = [new AutoItem { id = 0 }, new AutoItem { id = 1 }];

    // Party and chat.
    public bool isLeaderParty, isBlockParty;
    public float normalchatcooldown, nationchatcooldown, worldchatcooldown;
    public int maxchatlog = 50;
    public List<string> listblockchat = new();

    // Model templates and scene objects.
    public GameObject? player;
    public Template? prefabplayer, prefabenemy, prefabplayerhud, prefabmonsterhud, prefabspirithud;
    public List<Template?> prefabdamages = [null, null, null, null];
    public Template?[] prefabhiteffect = new Template?[3];
    public ShaderKind mobilediffuseshader = ShaderKind.Diffuse, transparentshader = ShaderKind.Transparent;

    // Tick scratch.
    public List<int> keylist = new();
    public int totalkey;
    public System.Numerics.Vector3 distance;
    public float secondcheck;

    // The catalogue tables, shared with the records.
    public Catalogue catalogue => Catalogue.current;
    public DataSkillScriptable dataskills => catalogue.dataskills;
    public DataSkillLevelScriptable dataskillslevel => catalogue.dataskillslevel;
    public DataItemScriptable dataitems => catalogue.dataitems;
    public DataEmoScriptable dataemos => catalogue.dataemos;
    public DataBuffScriptable databuffs => catalogue.databuffs;
    public DataMonsterScriptable datamonsters => catalogue.datamonsters;
    public DataNationTowerScriptable datanationtowers => catalogue.datanationtowers;
    public DataNpcScriptable datanpcs => catalogue.datanpcs;
    public DataEventScriptable dataevents => catalogue.dataevents;
    public DataMechaScriptable datamechas => catalogue.datamechas;
    public DataPetScriptable datapets => catalogue.datapets;
    public DataPetSkillScriptable datapetskills => catalogue.datapetskills;

    protected override void Awake()
    {
        if (!SingleInstance<DatabaseManager>.Claim(this)) return;
        SetupBlockChat();
        prefabplayer ??= Templates.Get(PlayerModelTemplate.Name);
        prefabenemy ??= Templates.Get(RemotePlayerTemplate.Name);
    }

    protected override void Start()
    {
        serverhost = PlayerPrefs.GetString("ip", serverhost);
        Application.targetFrameRate = 30;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        if (SceneManager.activeScene.name == LoginSceneName) RenewConnectSmartfox();
        // The clock starts from UTC: the local time read as UTC would be off by the device's zone until "dm".
        servermstime = DateTimeExtension.GetCurrentMilisecondsUTC();
        QualitySettings.SetQualityLevel(GetQualityLevel());
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F1)) LogoutRequest(false);
        PumpEvents();

        if (secondcheck < 1f)
        {
            secondcheck = Mathf.Clamp(secondcheck + Time.deltaTime, 0f, 1f);
            return;
        }
        // Reset first, so a tick that throws cannot make the tick run every frame.
        secondcheck = 0f;
        // Each tick is guarded on its own; a method handed on as a delegate would be a new one every second.
        try { UpdateSecondCheck(); }
        catch (Exception e) { Log.Exception(e, nameof(UpdateSecondCheck)); }
        try { CheckAutoHealthBar(); }
        catch (Exception e) { Log.Exception(e, nameof(CheckAutoHealthBar)); }
        if (normalchatcooldown > 0) normalchatcooldown--;
        if (nationchatcooldown > 0) nationchatcooldown--;
        if (worldchatcooldown > 0) worldchatcooldown--;
    }

    protected override void OnApplicationQuit()
    {
        UpdateUserAutoPotRequest();
        CloseSession();
    }

    protected override void OnDestroy()
    {
        CloseSession();
        SingleInstance<DatabaseManager>.Release(this);
    }
}
