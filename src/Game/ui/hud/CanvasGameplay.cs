using Engine;
using Engine.Platform;
using Engine.UI;
using Game.session;
using Game.session.records;
using Game.ui.events;
using Game.ui.inventory;
using Game.ui.party;
using Game.ui.maps;
using Game.ui.settings;
using Game.ui.chat;
using Game.ui.shop;
using Game.ui.spirits;
using Game.world;

namespace Game.ui.hud;

/// <summary>
/// The in-game HUD: the own HP and MP bars with their texts, the cast bar with its charge level, the box naming a
/// cast skill, the respawn prompt, the mech's engine start and the repair panels, the inventory window with the shop
/// beside it, the crafting window, the skill book, the spirit panel, the emote shortcuts and the safe logout, which
/// Escape starts when no panel of the HUD is open and the chat input is closed.
/// </summary>
public partial class CanvasGameplay : Behaviour
{
    public const int LogoutSeconds = 15;
    public const KeyCode InventoryKey = KeyCode.I, SkillBookKey = KeyCode.K, PetKey = KeyCode.U;
    public const float InventoryX = 50f, ShopInventoryX = 250f;

    public static CanvasGameplay? instance;

    public Slider? playerhpslider, playermpslider;
    public Text? txtplayerhp, txtplayermp;
    public int lasthp, lastmp, lasttotalhp, lasttotalmp;
    public Image? playercastimage;
    public Text? txtcastlevel, txtcastskill;
    int lastcastlevel;
    public GameObject? respawnui;
    public StartEngineUI? startengineui;
    public RepairMechUI? repairmechui;
    public RepairSpiritUI? repairspiritui;
    /// <summary>The inventory window: child 0 the bag panel, child 1 the equipment status panel.</summary>
    public GameObject? inventoryui;
    /// <summary>The item shop, the crafting window and the skill book.</summary>
    public GameObject? generalshopui, craftingui, skillbookui;
    /// <summary>The spirit panel.</summary>
    public GameObject? petui;
    public EmoticonShorcutDisplay? emoshorcutdisplay;
    public bool showspawnui;
    /// <summary>What the pending safe logout does: true goes back to "Splash", false quits.</summary>
    public bool restart;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake()
    {
        instance = this;
        canvas = GetComponent<Canvas>();
    }

    protected override void Start()
    {
        SetupUserHealthBar();
        SetJobIcon();
        RefreshNotifUI();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetupUserHealthBar()
    {
        if (db is not { } d) return;
        var me = d.userdata;
        // The labels call this every second: the texts are rebuilt only when their numbers change.
        var hpchanged = me.curhp != lasthp || me.totalmaxhp != lasttotalhp || txtplayerhp?.text == "";
        var mpchanged = me.curmp != lastmp || me.totalmaxmp != lasttotalmp || txtplayermp?.text == "";
        (lasthp, lastmp, lasttotalhp, lasttotalmp) = (me.curhp, me.curmp, me.totalmaxhp, me.totalmaxmp);
        SetBar(playerhpslider, hpchanged ? txtplayerhp : null, me.curhp, me.totalmaxhp);
        SetBar(playermpslider, mpchanged ? txtplayermp : null, me.curmp, me.totalmaxmp);
    }

    static void SetBar(Slider? slider, Text? text, int value, int max)
    {
        if (slider is not null)
        {
            slider.minValue = 0;
            slider.maxValue = max;
            slider.value = value;
        }
        if (text is not null) text.text = value + " / " + max;
    }

    protected override void Update()
    {
        if (db is not { } d) return;
        var me = d.userdata;
        if (me.curhp != lasthp || me.curmp != lastmp || me.totalmaxhp != lasttotalhp || me.totalmaxmp != lasttotalmp) SetupUserHealthBar();
        if (Input.GetKeyDown(KeyCode.Escape)) Escape();
        // A key typed into a text field is no shortcut.
        if (!EventSystem.keyboardTaken)
        {
            if (Input.GetKeyDown(InventoryKey)) ToggleInventory();
            if (Input.GetKeyDown(SkillBookKey)) ToggleSkillBook();
            if (Input.GetKeyDown(PetKey)) TogglePet();
        }
        if (Input.GetMouseButtonDown(0)) TapSelect();
        RefreshTargetFrame();
        PartyKeys();
        UpdateCast(d);

        if (showspawnui)
        {
            if (me.curhp > 0) showspawnui = false;
        }
        else if (me.curhp <= 0 && me.mechid <= 0) ShowRespawnUI(d);
        if (respawnui is not null && respawnui.activeSelf && me.curhp > 0) respawnui.SetActive(false);
    }

    void UpdateCast(DatabaseManager d)
    {
        var cast = d.caststate;
        SetShown(playercastimage?.transform.parent?.gameObject, cast.showcastui);
        if (cast.showcastui)
        {
            cast.Step(d, Time.deltaTime, PlayerControl.instance?.isCasting ?? false);
            if (playercastimage is not null) playercastimage.fillAmount = cast.Fill;
            if (txtcastlevel is not null && cast.currentcastlevel != lastcastlevel)
            {
                lastcastlevel = cast.currentcastlevel;
                txtcastlevel.text = lastcastlevel.ToString();
            }
        }
        if (cast.skillnametime > 0f) cast.skillnametime -= Time.deltaTime;
        var named = txtcastskill?.transform.parent?.gameObject;
        if (cast.skillnametime > 0f && txtcastskill is not null && txtcastskill.text != cast.skillname) txtcastskill.text = cast.skillname;
        SetShown(named, cast.skillnametime > 0f);
    }

    static void SetShown(GameObject? target, bool shown)
    {
        if (target is not null && target.activeSelf != shown) target.SetActive(shown);
    }

    void ShowRespawnUI(DatabaseManager d)
    {
        if (d.mapid is 3 or 4) return;
        respawnui?.SetActive(true);
        showspawnui = true;
    }

    // Escape closes the top open panel: of the HUD's own windows the one drawn over the others (the bag and its shop as one);
    // with none open it starts the logout back to "Splash".
    void Escape()
    {
        if (ChatDisplay.instance?.CloseTop() == true || SettingsMenu.CloseOpen() || BigMapDisplay.CloseOpen() || EventDisplay.CloseOpen()
            || PartyMemberDisplay.CloseOpen()) return;
        if (CloseRewardWindows()) return;
        var top = TopWindow();
        if (top is not null && (top == inventoryui || top == generalshopui)) CloseInventory();
        else if (top is not null) top.SetActive(false);
        else if (respawnui is not null && respawnui.activeSelf) respawnui.SetActive(false);
        else if (db is { logoutsec: < 1 }) Relogin();
    }

    GameObject? TopWindow()
    {
        GameObject? top = null;
        foreach (var window in new[] { clickplayerui, inventoryui, generalshopui, craftingui, skillbookui, petui, emoshorcutdisplay?.gameObject })
            if (window is { activeSelf: true } && (top is null || window.transform.GetSiblingIndex() > top.transform.GetSiblingIndex())) top = window;
        return top;
    }

    public void Relogin() => StartLogout(true);

    public void Quit() => StartLogout(false);

    void StartLogout(bool back)
    {
        restart = back;
        if (db is { } d) d.logoutsec = LogoutSeconds;
    }

    public void RespawnRequest()
    {
        db?.RespawnRequest();
        respawnui?.SetActive(false);
    }

    /// <summary>The own spawn arrived: the next death raises the prompt again.</summary>
    public void FinshRespawn() => showspawnui = false;

    /// <summary>The engine start countdown of a mech just entered.</summary>
    public void ShowStartEngine()
    {
        Log.Debug("start engine show");
        if (startengineui is null) return;
        startengineui.curload = 0f;
        startengineui.maxload = StartEngineUI.LoadSeconds;
        startengineui.gameObject.SetActive(true);
        if (PlayerControl.instance is { } control) control.isstartmech = true;
    }

    public void HideStartEngine()
    {
        if (PlayerControl.instance is { } control) control.isstartmech = false;
        startengineui?.gameObject.SetActive(false);
    }

    /// <summary>The mech repair countdown with the stack of the repair item; the player stands still meanwhile.</summary>
    public void ShowRepairMech(ItemInventory stack)
    {
        if (repairmechui is null) return;
        repairmechui.inventoryid = stack.id;
        repairmechui.repairsec = repairmechui.maxrepairsec = RepairMechUI.RepairSeconds;
        repairmechui.gameObject.SetActive(true);
        if (PlayerControl.instance is { } control) control.isrepairspirit = true;
    }

    public void HideRepairMech()
    {
        if (PlayerControl.instance is { } control) control.isrepairspirit = false;
        repairmechui?.gameObject.SetActive(false);
    }

    /// <summary>The spirit repair countdown with the stack of the spirit repair kit; the player stands still meanwhile.</summary>
    public void ShowRepairSpirit(ItemInventory stack)
    {
        if (repairspiritui is null) return;
        repairspiritui.inventoryid = stack.id;
        repairspiritui.repairsec = repairspiritui.maxrepairsec = RepairSpiritUI.RepairSeconds;
        repairspiritui.gameObject.SetActive(true);
        if (PlayerControl.instance is { } control) control.isrepairspirit = true;
    }

    public void HideRepairSpirit()
    {
        if (PlayerControl.instance is { } control) control.isrepairspirit = false;
        repairspiritui?.gameObject.SetActive(false);
    }

    /// <summary>Shows the inventory window with or without its equipment panel, the bag panel at the left.</summary>
    public void OpenInventory(bool showequipstatus)
    {
        if (inventoryui is null) return;
        inventoryui.SetActive(true);
        inventoryui.transform.GetChild(1).gameObject.SetActive(showequipstatus);
        if (inventoryui.transform.GetChild(0).GetComponent<RectTransform>() is { } bag) bag.anchoredPosition = bag.anchoredPosition with { X = InventoryX };
    }

    /// <summary>Shows the shop with the inventory window beside it, the bag panel moved right and the equipment panel hidden.</summary>
    public void OpenGeneralShop()
    {
        if (inventoryui is null) return;
        generalshopui?.SetActive(true);
        inventoryui.SetActive(true);
        inventoryui.transform.GetChild(1).gameObject.SetActive(false);
        if (inventoryui.transform.GetChild(0).GetComponent<RectTransform>() is { } bag) bag.anchoredPosition = bag.anchoredPosition with { X = ShopInventoryX };
    }

    public void CloseInventory()
    {
        inventoryui?.SetActive(false);
        if (InventoryDisplay.instance is { } window) window.iselectautoitem = false;
        if (ItemShopDisplay.instance is not { } shop) return;
        shop.itemshopdetailui?.SetActive(false);
        shop.gameObject.SetActive(false);
    }

    public void ToggleCrafting() => craftingui?.SetActive(!craftingui.activeSelf);

    public void ToggleSkillBook() => skillbookui?.SetActive(!skillbookui.activeSelf);

    public void ToggleInventory()
    {
        if (inventoryui is { activeSelf: true }) CloseInventory();
        else OpenInventory(true);
    }

    public void TogglePet()
    {
        if (petui is null) return;
        petui.SetActive(!petui.activeSelf);
    }

    public void ClosePet() => petui?.SetActive(false);

    /// <summary>The emote shortcut panel, opened by the emote that shows all emotes.</summary>
    public void ShowEmoteShortcuts() => emoshorcutdisplay?.gameObject.SetActive(true);

    public void CloseEmoteShortcuts() => emoshorcutdisplay?.gameObject.SetActive(false);

    public void LoadSceneCity() => db?.MoveMapRequest(1);

    public void LoadSceneArena() => db?.MoveMapRequest(2);

    public void LoadSceneSurvival() => db?.MoveMapRequest(3);

    public void CancelSkill() => PlayerControl.instance?.CancelSkill(false);
}
