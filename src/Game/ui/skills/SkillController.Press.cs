/*
 * Turns a press or release on a skill-bar button into an action. SlotPress offers the press to
 * EditPress first, and only when that declines does it act by the slot's type. Emotes, items and
 * spirit skills are handled on the press, while a skill spans both halves: PressSkill sets
 * startskill and may begin a cast, and SlotRelease fires it. Both halves check the level and MP
 * anew, since these can change while the button is held.
 */
using Engine;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.startup;
using Game.ui.hud;
using Game.world;

namespace Game.ui.skills;

// What a press and a release of a skill-bar button do: the edit mode first, then by the kind of the entry.
public partial class SkillController
{
    public const int SpiritRepairKit = 10572;
    public const int SummonSpiritSkill = 4;
    public const int TeleportSeconds = 10;

    static void Red(string text) => DatabaseManager.AddRedSystemChat(text);

    void SlotPress(List<SkillSlot> list, int position)
    {
        // A page with fewer slots than buttons ignores the extra positions.
        if (position >= list.Count || db is not { } d) return;
        var slot = list[position];
        if (EditPress(slot)) return;
        switch (slot.slottype)
        {
            case SlotType.emoaction: PressEmote(d, slot); break;
            case SlotType.item: PressItem(d, slot); break;
            case SlotType.pet: PressSpiritSkill(slot); break;
            case SlotType.skill: PressSkill(d, slot); break;
        }
    }

    // A pending pick is placed, else a pending swap completes, else an unlocked bar starts a swap; true when the press was the edit's.
    bool EditPress(SkillSlot slot)
    {
        if (isSelectSkillUI)
        {
            // The press is used up but the pick stays pending, so it can be placed once the bar is
            // unlocked.
            if (Locked) return true;
            slot.id = selectid;
            slot.slottype = selectslottype;
            slot.serialno = selectserialno;
            isSelectSkillUI = false;
            HideSkillHighlight();
            SlotSkillChange();
            // Takes over the stack's running cooldown, so placing an item on the bar does not make
            // it look ready early.
            if (slot.slottype == SlotType.item && db?.FindItemInventoryItemId(slot.id) is { } stack)
            {
                slot.cooldown = stack.cooldown;
                slot.maxcooldown = stack.maxcooldown;
            }
            db?.UpdateCharSlotSkillRequest(slot);
            return true;
        }
        if (isSwapSlot)
        {
            SwapSlot(slot);
            SlotSkillChange();
            return true;
        }
        // On a locked bar with no edit pending, the press goes on to the slot's own action.
        if (Locked) return false;
        isSwapSlot = true;
        selectskillslot = slot;
        ShowSkillHighlight();
        return true;
    }

    static void PressEmote(DatabaseManager d, SkillSlot slot)
    {
        if (d.GetEmoActionById(slot.id) is not { } emote || PlayerControl.instance is not { } player) return;
        if (emote.emotype == EmoActionType.Attack) player.NormalAttackPress();
        else player.EmoActionCall(emote);
    }

    static void PressItem(DatabaseManager d, SkillSlot slot)
    {
        // Prefers the exact stack by serial number; if that is gone, another stack of the same
        // item id serves.
        var stack = slot.serialno > 0 ? d.FindItemInventorySerialNo(slot.serialno) ?? d.FindItemInventoryItemId(slot.id) : d.FindItemInventoryItemId(slot.id);
        if (stack is null)
        {
            Red("Item Not Found");
            return;
        }
        if (slot.cooldown > 0f)
        {
            Red("Cannot Use Yet");
            return;
        }
        if (d.GetItemById(stack.itemid) is not { } item) return;
        var player = PlayerControl.instance;
        if (item.itemtype == ItemType.Potion && item.mechid > 0)
        {
            if (player is null || player.lastmechid < 1) Red("Only Useable On Mech");
            else ShowRepairMech(stack, item);
        }
        else if (item.itemtype == ItemType.Other)
        {
            // Among items of this type only the repair kit reacts; the others end here without a
            // message.
            if (item.itemid != SpiritRepairKit) return;
            if (HasOwnSpirit()) ShowRepairSpirit(stack, item);
            else Red("Spirit Not Found");
        }
        else if (item.itemtype == ItemType.TeleportScroll)
        {
            if (player is null) return;
            // No use request is sent here: the player object gets the countdown of 10 and the
            // stack's id to go with it.
            player.itemtelecount = TeleportSeconds;
            player.useiteminventoryid = stack.id;
        }
        else
        {
            d.UseItemInventoryRequest(stack.id);
            d.UpdateCooldownInventory(stack);
        }
    }

    void PressSpiritSkill(SkillSlot slot)
    {
        if (slot.cooldown > 0f) return;
        if (HasOwnSpirit())
        {
            PetSkillCall(slot.id);
            return;
        }
        // Without a spirit the cooldown starts in any case, which limits repeated presses; only
        // skill 4 can then ask for a spawn.
        UpdateCooldownPetSkill(slot.id);
        if (slot.id == SummonSpiritSkill) db?.PetSpawnRequest();
        else CanvasManager.instance?.ShowInfo("spirit not found");
    }

    void PressSkill(DatabaseManager d, SkillSlot slot)
    {
        if (d.GetSkillById(slot.id) is not { } skill || d.FindUserSkillBySkillId(skill.skillid) is not { } learned) return;
        if (d.GetSkillLevel(skill.skillid, learned.level) is not { } level)
        {
            ClearInvalid(d, slot);
            return;
        }
        // MP must be above the cost: at a cost of 20, 20 MP is refused and 21 is enough.
        // SlotRelease applies the same test.
        if (d.userdata.curmp <= level.mpcost)
        {
            Red("No Mp");
            return;
        }
        // Arms the release. A skill without cast time does nothing more here and fires in
        // SlotRelease.
        startskill = true;
        if (level.casttime <= 0f) return;
        if (slot.cooldown <= 0f) PlayerControl.instance?.SkillAttackDown(slot, level, learned);
        else
        {
            Red("Cannot Use Yet");
            d.caststate.currentcastlevel = 1;
            d.casttime = 0f;
        }
    }

    void SlotRelease(List<SkillSlot> list, int position)
    {
        if (position >= list.Count || db is not { } d) return;
        var slot = list[position];
        // Comes before the lock check, so a held normal attack also ends when the bar is unlocked.
        if (slot.slottype == SlotType.emoaction && d.GetEmoActionById(slot.id) is { emotype: EmoActionType.Attack })
            PlayerControl.instance?.NormalAttackup();
        if (!Locked || slot.slottype != SlotType.skill) return;
        if (d.GetSkillById(slot.id) is not { } skill) return;
        if (d.FindUserSkillBySkillId(skill.skillid) is not { } learned)
        {
            ClearInvalid(d, slot);
            return;
        }
        if (d.GetSkillLevel(skill.skillid, learned.level) is not { } level) return;
        if (d.userdata.curmp <= level.mpcost)
        {
            Red("No Mp");
            PlayerControl.instance?.CancelSkill(false);
            return;
        }
        if (slot.cooldown <= 0f)
        {
            // Only an armed press may fire, and clearing the flag keeps a second release from
            // firing again.
            if (!startskill) return;
            startskill = false;
            // A mana shield that is already up falls through to the refusal below, as if it were
            // on cooldown.
            if (!(skill.skillid == UserData.ManaShieldSkill && d.userdata.iSManaShield()))
            {
                PlayerControl.instance?.SkillAttackUp(slot, level, learned);
                return;
            }
        }
        Red("Cannot Use Yet");
        PlayerControl.instance?.CancelSkill(false);
        d.casttime = 0f;
    }

    /// <summary>
    /// Empties a slot whose skill cannot be used, then refreshes the bar and sends the emptied slot
    /// on. A press comes here when the level has no data, a release when the skill is not learned.
    /// </summary>
    void ClearInvalid(DatabaseManager d, SkillSlot slot)
    {
        slot.Empty();
        Red("invalid skill");
        SlotSkillChange();
        d.UpdateCharSlotSkillRequest(slot);
    }

    /// <summary>
    /// Comparing with true makes a missing player count as having no spirit.
    /// </summary>
    internal static bool HasOwnSpirit() => PlayerControl.instance?.petcontroller.Exists() == true;

    static void PetSkillCall(int petskillid) => PlayerControl.instance?.petcontroller?.PetSkillCall(petskillid);

    static void ShowRepairMech(ItemInventory stack, Item item)
    {
        Log.Info("repair mech with " + item.itemname + " of stack " + stack.id);
        CanvasGameplay.instance?.ShowRepairMech(stack);
    }

    internal static void ShowRepairSpirit(ItemInventory stack, Item item)
    {
        Log.Info("repair spirit with " + item.itemname + " of stack " + stack.id);
        CanvasGameplay.instance?.ShowRepairSpirit(stack);
    }
}
