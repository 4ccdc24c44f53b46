/*
 * Keeps the state of one skill-bar entry and draws it through the image and label that
 * SkillController.SetupSkillSlot assigns. Slots at the same position on different pages share
 * those widgets, so drawing one slot replaces what another page's slot drew there. The controller
 * picks an UpdateData overload by slottype, so slottype must be set first; the overloads leave it
 * unchanged. SkillController.Update counts cooldown down and keeps it between 0 and maxcooldown.
 */
using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;

namespace Game.ui.skills;

/// <summary>One live entry of a skill-bar page: what it holds, its cooldown and item count, and the button it is drawn on.</summary>
public class SkillSlot
{
    public const int MaxShownAmount = 99;

    public int id;
    public int slotno;
    public EventTrigger? trigger;
    public Image? image;
    public Image? CDimg;
    public float cooldown;
    public float maxcooldown;
    public SlotType slottype;
    public ItemCooldownType itemcooldowntype;
    public Text? txtamount;
    public int amount;
    public int serialno;

    public SkillSlot()
    {
    }

    /// <summary>
    /// SkillController.SwapSlot holds the pressed entry in such a copy while the two slots are
    /// overwritten; having no image or label, the copy draws nothing.
    /// </summary>
    public SkillSlot(SkillSlot other) => SetSlot(other);

    /// <summary>Takes the other's entry and cooldown; references, amount and cooldown group stay.</summary>
    public void SetSlot(SkillSlot other)
    {
        id = other.id;
        slottype = other.slottype;
        serialno = other.serialno;
        cooldown = other.cooldown;
        maxcooldown = other.maxcooldown;
    }

    public void Empty()
    {
        id = 0;
        cooldown = 0f;
        maxcooldown = 0f;
        slottype = SlotType.skill;
    }

    public void UpdateData(Skill skill)
    {
        id = skill.skillid;
        SetIcon(SkillIcons.Get(skill.skillicon, skill.skillname));
        maxcooldown = skill.maxcooldown;
        HideAmount();
    }

    public void UpdateData(EmoAction emote)
    {
        id = emote.id;
        SetIcon(SkillIcons.Get(emote.icon, emote.name));
        // With a maximum of 0, the controller's next Update clamps any leftover cooldown to 0.
        maxcooldown = 0f;
        HideAmount();
    }

    public void UpdateData(PetSkill petskill)
    {
        id = petskill.id;
        SetIcon(SkillIcons.Get(petskill.icon, petskill.name));
        maxcooldown = 1f;
        HideAmount();
    }

    public void UpdateData(Item item)
    {
        id = item.itemid;
        SetIcon(SkillIcons.Get(item.icon, item.itemname));
        maxcooldown = item.maxcooldown;
        itemcooldowntype = item.itemcooldowntype;
        // Comes after id is set, because a total of 0 clears id again.
        UpdateAmount(DatabaseManager.instance?.GetTotalAmountItemInventory(item.itemid) ?? 0);
    }

    public void UpdateData(ItemInventory stack)
    {
        if (DatabaseManager.instance?.GetItemById(stack.itemid) is not { } item) return;
        UpdateData(item);
        serialno = stack.serialno;
    }

    /// <summary>The item count and its label: none up to 1, "99" from 100 on; an item no longer held empties the entry.</summary>
    public void UpdateAmount(int total)
    {
        amount = total;
        if (amount <= 0)
        {
            // slottype stays item, so SkillController.UpdateAmountItem can still find the emptied
            // slot and zero its cooldown.
            id = 0;
            SetIcon(DatabaseManager.instance?.emptyskillicon);
        }
        if (txtamount is null) return;
        txtamount.gameObject.SetActive(amount > 1);
        txtamount.text = amount > MaxShownAmount ? MaxShownAmount.ToString() : amount.ToString();
    }

    /// <summary>
    /// Changes only the drawing; id, slottype and cooldown keep their values.
    /// </summary>
    public void ShowEmpty()
    {
        SetIcon(DatabaseManager.instance?.emptyskillicon);
        HideAmount();
    }

    void SetIcon(Sprite? sprite)
    {
        if (image is not null) image.sprite = sprite;
    }

    void HideAmount() => txtamount?.gameObject.SetActive(false);
}
