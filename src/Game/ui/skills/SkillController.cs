using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.ui.hud;
using Game.world;
using Color = Engine.Color;

namespace Game.ui.skills;

/// <summary>
/// The skill bar: five buttons showing one of eight pages of five entries, each a skill, emote, item or spirit skill,
/// with cooldown overlays and item counts. Locked, a press acts; unlocked, presses place picked entries and swap
/// entries, and every change is saved. In a mech the shown page holds the mech's entries.
/// </summary>
public partial class SkillController : Behaviour
{
    public const int SlotsPerPage = 5;
    public const int Pages = 8;
    public const int TotalSlots = SlotsPerPage * Pages;
    /// <summary>The brief lockout of a button after its skill fired.</summary>
    public const float ReleaseLockout = 0.12f;

    /// <summary>The mech page: left and up skills 43 and 42, centre emote 22, right item 10527, down emote 24.</summary>
    public static readonly (SlotType kind, int id)[] MechPage =
        [(SlotType.skill, 43), (SlotType.skill, 42), (SlotType.emoaction, 22), (SlotType.item, 10527), (SlotType.emoaction, 24)];

    /// <summary>The desktop keys of the five positions (left, up, centre, right, down) and of the page buttons.</summary>
    public static readonly KeyCode[] SlotKeys = [KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6];
    public const KeyCode PageUpKey = KeyCode.Z, PageDownKey = KeyCode.X, PageLeftKey = KeyCode.C, PageRightKey = KeyCode.V;

    public static SkillController? instance;

    public GameObject? lockui, unlockui;
    public GameObject? selectallyui, selectenemyui;
    public GameObject? lockoptionui;
    public int selectid;
    public int selectserialno;
    public SlotType selectslottype;
    public bool isSelectSkillUI;
    public bool islock;
    public bool isSwapSlot;
    public bool startskill;
    public SkillSlot? selectskillslot;
    public int currentslot = 1;
    public EventTrigger? triggerup, triggercenter, triggerleft, triggerright, triggerdown;
    public Image? btnupimage, btncenterimage, btnleftimage, btnrightimage, btndownimage;
    public Text? txtupamount, txtcenteramount, txtleftamount, txtrightamount, txtdownamount;
    public Text? txtskillslot;
    public List<SkillGroup> groupskill = new();
    public int totalslotskill;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (txtskillslot is not null) txtskillslot.text = currentslot.ToString();
        totalslotskill = groupskill.Count;
        SetupSkillSlot();
        SlotSkillChange();
        UpdateTargetSelectedSkill();
        UpdateCooldownFromAllUserSkill();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    bool InMech => db is { } d && d.userdata.mechid > 0;

    /// <summary>The shown page's slots.</summary>
    public List<SkillSlot> CurrentSlots => groupskill[currentslot - 1].SkillList;

    // Per position: the shared icon, receiver and amount label (left, up, centre, right, down).
    (Image? image, EventTrigger? trigger, Text? amount) Position(int i) => i switch
    {
        0 => (btnleftimage, triggerleft, txtleftamount),
        1 => (btnupimage, triggerup, txtupamount),
        2 => (btncenterimage, triggercenter, txtcenteramount),
        3 => (btnrightimage, triggerright, txtrightamount),
        _ => (btndownimage, triggerdown, txtdownamount),
    };

    public void SetupSkillSlot()
    {
        if (groupskill.Count == 0) return;
        selectskillslot = groupskill[0].SkillList[0];
        var slots = db?.charskillslots;
        for (var p = 0; p < groupskill.Count; p++)
        {
            var group = groupskill[p];
            group.key = p + 1;
            for (var i = 0; i < group.SkillList.Count; i++)
            {
                var slot = group.SkillList[i];
                slot.slotno = p * SlotsPerPage + i + 1;
                if (slots is not null && p * SlotsPerPage + i < slots.Count)
                {
                    var entry = slots[p * SlotsPerPage + i];
                    slot.id = entry.slotid;
                    slot.slottype = entry.slottype;
                    slot.serialno = entry.serialno;
                }
                (slot.image, slot.trigger, slot.txtamount) = Position(i);
                slot.CDimg = slot.image?.transform.childCount > 0 ? slot.image.transform.GetChild(0).GetComponent<Image>() : null;
                slot.maxcooldown = RandomSource.Range(3, 6);
            }
        }
    }

    /// <summary>Renders the shown page and binds the five buttons to its slots.</summary>
    public void SlotSkillChange()
    {
        if (txtskillslot is not null) txtskillslot.text = currentslot.ToString();
        if (groupskill.Count == 0) return;
        var list = CurrentSlots;
        for (var i = 0; i < list.Count; i++)
        {
            Render(list[i]);
            if (list[i].trigger is not { } trigger) continue;
            trigger.triggers.Clear();
            var position = i;
            trigger.Add(EventTriggerType.PointerDown, _ => SlotPress(list, position));
            trigger.Add(EventTriggerType.PointerUp, _ => SlotRelease(list, position));
        }
        RefreshLock();
    }

    void Render(SkillSlot slot)
    {
        var d = db;
        switch (slot.slottype)
        {
            case SlotType.skill when d?.GetSkillById(slot.id) is { } skill: slot.UpdateData(skill); break;
            case SlotType.emoaction when d?.GetEmoActionById(slot.id) is { } emote: slot.UpdateData(emote); break;
            case SlotType.item when d?.GetItemById(slot.id) is { } item: slot.UpdateData(item); break;
            case SlotType.pet when d?.GetPetSkillById(slot.id) is { } petskill: slot.UpdateData(petskill); break;
            default: slot.ShowEmpty(); break;
        }
    }

    protected override void Update()
    {
        ReadKeys();
        foreach (var group in groupskill)
        {
            var shown = group.key == currentslot;
            foreach (var slot in group.SkillList)
            {
                if (slot.cooldown > 0f) slot.cooldown = Mathf.Clamp(slot.cooldown - Time.deltaTime, 0f, slot.maxcooldown);
                if (shown && slot.CDimg is { } overlay) overlay.fillAmount = slot.cooldown > 0f ? slot.cooldown / slot.maxcooldown : 0f;
            }
        }
    }

    // The desktop keys press and release the buttons of the shown page and work the page buttons; keys typed
    // into a text field press nothing, but a release still lets go.
    void ReadKeys()
    {
        if (groupskill.Count == 0) return;
        var typing = EventSystem.keyboardTaken;
        for (var i = 0; i < SlotKeys.Length; i++)
        {
            if (Input.GetKeyDown(SlotKeys[i]) && !typing) SlotPress(CurrentSlots, i);
            if (Input.GetKeyUp(SlotKeys[i])) SlotRelease(CurrentSlots, i);
        }
        if (typing) return;
        if (Input.GetKeyDown(PageUpKey)) ChangeslotUp();
        if (Input.GetKeyDown(PageDownKey)) ChangeslotDown();
        if (Input.GetKeyDown(PageLeftKey)) ChangeslotLeft();
        if (Input.GetKeyDown(PageRightKey)) ChangeslotRight();
    }

    public void ChangeslotUp() => TogglePage(1);

    public void ChangeslotDown() => TogglePage(2);

    public void ChangeslotLeft() => TogglePage(3);

    public void ChangeslotRight() => TogglePage(4);

    // Each page button toggles its pair: from its own page to the page four on, from any other page to its own.
    void TogglePage(int page)
    {
        if (InMech) return;
        currentslot = currentslot == page ? page + 4 : page;
        SlotSkillChange();
    }

    public void UpdateTargetSelectedSkill()
    {
        var enemy = CrossHairUI.instance?.istargetenemy ?? false;
        selectallyui?.SetActive(!enemy);
        selectenemyui?.SetActive(enemy);
    }

    /// <summary>The lock button; in a mech the bar stays locked.</summary>
    public void SetLock()
    {
        if (InMech) return;
        islock = !islock;
        RefreshLock();
    }

    /// <summary>Whether presses act (play) rather than edit; a mech's page is never edited.</summary>
    public bool Locked => islock || InMech;

    public void RefreshLock()
    {
        var locked = Locked;
        lockui?.SetActive(locked);
        unlockui?.SetActive(!locked);
        if (locked)
        {
            if (isSelectSkillUI || isSwapSlot) HideSkillHighlight();
            isSelectSkillUI = false;
            isSwapSlot = false;
        }
        lockoptionui?.SetActive(!locked);
    }

    public void ShowSkillHighlight() => Tint(new Color(1f, 0.35f, 0.35f));

    public void HideSkillHighlight() => Tint(Color.white);

    void Tint(Color color)
    {
        if (groupskill.Count == 0) return;
        foreach (var slot in CurrentSlots)
            if (slot.image is not null) slot.image.color = color;
    }

    public void SetSelectSkill(Skill skill) => Select(skill.skillid, SlotType.skill, 0);

    public void SetSelectSkill(EmoAction emote)
    {
        if (Locked)
        {
            if (emote.emotype != EmoActionType.Attack) PlayerControl.instance?.EmoActionCall(emote);
            return;
        }
        Select(emote.id, SlotType.emoaction, 0);
    }

    public void SetSelectSkill(ItemInventory stack) => Select(stack.itemid, SlotType.item, stack.serialno);

    public void SetSelectSkill(PetSkill petskill) => Select(petskill.id, SlotType.pet, 0);

    void Select(int id, SlotType kind, int serialno)
    {
        if (Locked) return;
        selectid = id;
        selectslottype = kind;
        selectserialno = serialno;
        isSelectSkillUI = true;
        ShowSkillHighlight();
    }

    public void SwapSlot(SkillSlot pressed)
    {
        if (selectskillslot is not { } first) return;
        var held = new SkillSlot(pressed);
        pressed.SetSlot(first);
        first.SetSlot(held);
        isSwapSlot = false;
        HideSkillHighlight();
        db?.UpdateCharSlotSkillRequest(pressed);
        db?.UpdateCharSlotSkillRequest(first);
    }

    IEnumerable<SkillSlot> AllSlots()
    {
        foreach (var group in groupskill)
            foreach (var slot in group.SkillList) yield return slot;
    }

    public void UpdateCooldownFromAllUserSkill()
    {
        if (db is not { } d) return;
        foreach (var learned in d.userskills) UpdateCooldownFromUserSkill(learned);
    }

    public void UpdateCooldownFromUserSkill(UserSkill learned)
    {
        foreach (var slot in AllSlots())
            if (slot.slottype == SlotType.skill && slot.id == learned.skillid)
            {
                slot.cooldown = learned.cooldown;
                slot.maxcooldown = learned.maxcooldown;
            }
    }

    public void UpdateCooldownSkillId(int skillid) => Restart(SlotType.skill, skillid);

    public void UpdateCooldownPetSkill(int petskillid) => Restart(SlotType.pet, petskillid);

    void Restart(SlotType kind, int id)
    {
        foreach (var slot in AllSlots())
            if (slot.slottype == kind && slot.id == id) slot.cooldown = slot.maxcooldown;
    }

    /// <summary>After an item was used: its cooldown group restarts on every page, and the slots of that item show the new count.</summary>
    public void UpdateCooldownItem(ItemInventory stack)
    {
        var total = db?.GetTotalAmountItemInventory(stack.itemid) ?? 0;
        foreach (var slot in AllSlots())
        {
            if (slot.slottype != SlotType.item) continue;
            if (stack.cooldowntype != ItemCooldownType.None ? slot.itemcooldowntype == stack.cooldowntype : slot.id == stack.itemid)
                slot.cooldown = slot.maxcooldown = stack.maxcooldown;
            if (slot.id != stack.itemid) continue;
            slot.UpdateAmount(total);
            if (total <= 0) slot.cooldown = slot.maxcooldown = 0f;
        }
    }

    /// <summary>After a bag change: the shown page's slots of that item take its new count.</summary>
    public void UpdateAmountItem(ItemInventory stack)
    {
        var total = db?.GetTotalAmountItemInventory(stack.itemid) ?? 0;
        Log.Info("total item " + total);
        if (groupskill.Count == 0) return;
        if (total <= 0)
        {
            SlotSkillChange();
            foreach (var slot in CurrentSlots)
                if (slot.slottype == SlotType.item && slot.amount <= 0)
                {
                    slot.UpdateAmount(0);
                    slot.cooldown = slot.maxcooldown = 0f;
                }
            return;
        }
        foreach (var slot in CurrentSlots)
            if (slot.slottype == SlotType.item && slot.id > 0 && slot.id == stack.itemid)
            {
                Log.Info("total slot in item" + total);
                slot.UpdateAmount(total);
            }
    }

    /// <summary>
    /// Puts the mech page on the shown page (locally; nothing is saved). The player's own entries are backed up only
    /// when coming from no mech, so a change from one mech to another keeps them.
    /// </summary>
    public void ChangeToMechSkill()
    {
        if (db is not { } d) return;
        var backup = PlayerControl.instance is not { lastmechid: > 0 };
        var first = (currentslot - 1) * SlotsPerPage;
        for (var i = 0; i < SlotsPerPage; i++)
        {
            var entry = d.charskillslots[first + i];
            if (backup) d.backupslotskill[i].FromCharSkillSlot(entry);
            (entry.slottype, entry.slotid) = MechPage[i];
            entry.serialno = 0;
        }
        Rebuild();
    }

    /// <summary>Puts the backed-up entries back on the shown page.</summary>
    public void ChangeBackToPlayerSkill()
    {
        if (db is not { } d) return;
        var first = (currentslot - 1) * SlotsPerPage;
        for (var i = 0; i < SlotsPerPage; i++) d.charskillslots[first + i].FromCharSkillSlot(d.backupslotskill[i]);
        Rebuild();
        if (groupskill.Count == 0) return;
        foreach (var slot in CurrentSlots)
            if (slot.slottype == SlotType.item && slot.id > 0 && d.FindItemInventoryItemId(slot.id) is { } stack)
                slot.cooldown = stack.cooldown;
    }

    void Rebuild()
    {
        SetupSkillSlot();
        SlotSkillChange();
        UpdateCooldownFromAllUserSkill();
    }
}
