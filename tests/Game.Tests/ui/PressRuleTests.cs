/*
 * Presses and releases hotbar slots through a Fighter fixture and checks what the player is told,
 * what is sent to the server and what the slots hold afterwards. A test prepares the fixture's db,
 * fills slots with Put, then drives them with Press, Release or Tap, and reads the outcome from
 * RedLines, Sent and the session's Info. Order matters: skills, items and mana have to be in place
 * before the press that judges them. Slot indexes count from 0 here, while saved slot numbers
 * count from 1.
 */
using Game.session.catalogue;
using Game.session.records;
using Game.world;

namespace Game.Tests.ui;

/// <summary>
/// xunit runs classes of one collection one after another, so these tests never overlap with others
/// in "Game".
/// </summary>
[Collection("Game")]
public sealed class PressRuleTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so slots, inventory and sent
    /// messages start fresh every time.
    /// </summary>
    readonly Fighter f = new();

    public void Dispose() => f.Dispose();

    public enum Case
    {
        /// <summary>
        /// Names the situation to set up, and the switch below holds the setup. A new value needs
        /// both a switch branch and an InlineData row, or it is never exercised.
        /// </summary>
        ItemMissing, ItemCooling, MechKitOnFoot, SpiritKitWithoutSpirit, LevelRowMissing, NoMpOnPress, ChargedSkillCooling,
        ReleaseCooling, ReleaseUnlearned, ShieldedManaShield, NoMpOnRelease,
    }

    // Each refusal and its exact red line.
    [Theory]
    [InlineData(Case.ItemMissing, "Item Not Found")]
    [InlineData(Case.ItemCooling, "Cannot Use Yet")]
    [InlineData(Case.MechKitOnFoot, "Only Useable On Mech")]
    [InlineData(Case.SpiritKitWithoutSpirit, "Spirit Not Found")]
    [InlineData(Case.LevelRowMissing, "invalid skill")]
    [InlineData(Case.NoMpOnPress, "No Mp")]
    [InlineData(Case.ChargedSkillCooling, "Cannot Use Yet")]
    [InlineData(Case.ReleaseCooling, "Cannot Use Yet")]
    [InlineData(Case.ReleaseUnlearned, "invalid skill")]
    [InlineData(Case.ShieldedManaShield, "Cannot Use Yet")]
    [InlineData(Case.NoMpOnRelease, "No Mp")]
    public void A_refused_press_or_release_says_why(Case refusal, string text)
    {
        // Index of the slot used in each case. It has no meaning beyond being the same for Put,
        // Press and Release.
        const int up = 1;
        switch (refusal)
        {
            // The slot points at item 10201 while no such stack was added to the inventory.
            case Case.ItemMissing:
                f.Put(up, SlotType.item, 10201);
                f.Press(up);
                break;
            // The stack exists here, so the slot's remaining 3 seconds are what refuses the press.
            case Case.ItemCooling:
                f.db.dbitemsinventory.Add(new ItemInventory { id = 5, itemid = 10201, amount = 2 });
                f.Put(up, SlotType.item, 10201).cooldown = 3f;
                f.Press(up);
                break;
            case Case.MechKitOnFoot:
                f.db.dbitemsinventory.Add(new ItemInventory { id = 6, itemid = 10527, amount = 1 });
                f.Put(up, SlotType.item, 10527);
                f.Press(up);
                break;
            case Case.SpiritKitWithoutSpirit:
                f.db.dbitemsinventory.Add(new ItemInventory { id = 7, itemid = 10572, amount = 1 });
                f.Put(up, SlotType.item, 10572);
                f.Press(up);
                break;
            // Skill 13 is learned, but at level 9, for which no level data is found. With the
            // default level the same skill passes this check, as the release cases show.
            case Case.LevelRowMissing:
                f.Learn(13, level: 9);
                f.Put(up, SlotType.skill, 13);
                f.Press(up);
                break;
            // Mana is lowered before the press, so the refusal comes on the press itself.
            case Case.NoMpOnPress:
                f.Learn(13);
                f.db.userdata.curmp = 10;
                f.Put(up, SlotType.skill, 13);
                f.Press(up);
                break;
            case Case.ChargedSkillCooling:
                f.Learn(8);
                f.Put(up, SlotType.skill, 8).cooldown = 2f;
                f.Press(up);
                break;
            // The press has to succeed first. The cooldown is set only afterwards, so the single
            // red line can come only from the release.
            case Case.ReleaseCooling:
                f.Learn(13);
                f.Put(up, SlotType.skill, 13);
                f.Press(up);
                f.bar.CurrentSlots[up].cooldown = 2f;
                f.Release(up);
                break;
            // Releases without a press and without Learn, so the release has to check for itself
            // that the skill is known.
            case Case.ReleaseUnlearned:
                f.Put(up, SlotType.skill, 13);
                f.Release(up);
                break;
            // Buff 41 is already active when skill 24 is tapped, and the answer is the cooldown
            // text although the slot has no cooldown set.
            case Case.ShieldedManaShield:
                f.Learn(24);
                f.db.userdata.userbuffs.Add(new UserBuff { buffid = 41 });
                f.Put(up, SlotType.skill, 24);
                f.Tap(up);
                break;
            // Mana is enough at the press and drops to 5 before the release, which shows that the
            // cost is checked a second time.
            case Case.NoMpOnRelease:
                f.Learn(13);
                f.Put(up, SlotType.skill, 13);
                f.Press(up);
                f.db.userdata.curmp = 5;
                f.Release(up);
                break;
        }
        // The whole list is compared, so a refusal that printed its line twice, or added another,
        // would fail as well.
        Assert.Equal([text], f.RedLines());
        Assert.Empty(f.Sent("k"));
    }

    /// <summary>
    /// Uses the same level 9 setup as LevelRowMissing, but looks at the slot. Index 1 is saved as
    /// slotno 2 with slotid 0, and the local record at charskillslots[1] is cleared too.
    /// </summary>
    [Fact]
    public void An_invalid_skill_entry_is_emptied_and_saved()
    {
        f.Learn(13, level: 9);
        var slot = f.Put(1, SlotType.skill, 13);
        f.Press(1);
        Assert.Equal(0, slot.id);
        var saved = Assert.Single(f.Sent("usk"));
        Assert.Equal(2, saved.GetInt("slotno"));
        Assert.Equal(0, saved.GetInt("slotid"));
        Assert.Equal(0, f.db.charskillslots[1].slotid);
    }

    /// <summary>
    /// Pet entry 4 sends psp and starts its cooldown even though no spirit is present. Pet entry 1
    /// in the same state only sets the popup text.
    /// </summary>
    [Fact]
    public void A_spirit_skill_without_a_spirit_cools_down_and_the_summon_asks_for_the_spirit_while_others_show_a_popup()
    {
        var summon = f.Put(0, SlotType.pet, 4);
        f.Put(1, SlotType.pet, 1);
        f.Press(0);
        Assert.Single(f.Sent("psp"));
        Assert.True(summon.cooldown > 0f);
        f.Press(1);
        Assert.Equal("spirit not found", f.session.Info);
    }

    [Fact]
    public void An_item_is_used_by_its_stack_and_its_cooldown_group_restarts()
    {
        // Two different items share the HpPotion cooldown type, so using the first must also put
        // the second on its 10 second cooldown.
        f.db.dbitemsinventory.Add(new ItemInventory { id = 9, itemid = 10001, amount = 3, serialno = 77, cooldowntype = ItemCooldownType.HpPotion, maxcooldown = 10 });
        f.db.dbitemsinventory.Add(new ItemInventory { id = 10, itemid = 10002, amount = 1, cooldowntype = ItemCooldownType.HpPotion, maxcooldown = 10 });
        var slot = f.Put(2, SlotType.item, 10001, serialno: 77);
        f.Press(2);
        // The message carries the stack's id, 9, and not the item id 10001 or the serial number
        // 77.
        Assert.Equal(9, Assert.Single(f.Sent("us")).GetInt("i"));
        Assert.Equal(10f, slot.cooldown);
        // The amount stays at 3 after the press: using an item does not lower the count locally.
        Assert.Equal(3, slot.amount);
        Assert.Equal("3", slot.txtamount!.text);
        Assert.All(f.db.dbitemsinventory, s => Assert.Equal(10f, s.cooldown));
    }

    [Fact]
    public void Edit_mode_places_a_picked_entry_and_swaps_two_slots_saving_each_change()
    {
        // The lock flag alone is not the whole step; RefreshLock is called after it so that the
        // bar takes up the new state before any press.
        f.bar.islock = false;
        f.bar.RefreshLock();
        var left = f.Put(0, SlotType.emoaction, 1);
        f.bar.SetSelectSkill(f.db.GetSkillById(13)!);
        // With an entry picked, pressing slot 3 places it there instead of using the slot.
        f.Press(3);
        var right = f.bar.CurrentSlots[3];
        Assert.Equal((SlotType.skill, 13), (right.slottype, right.id));

        // With nothing picked any more, the first press chooses slot 0 and the second swaps it
        // with slot 3.
        f.Press(0);
        f.Press(3);
        Assert.Equal((SlotType.skill, 13), (left.slottype, left.id));
        Assert.Equal((SlotType.emoaction, 1), (right.slottype, right.id));
        var saves = f.Sent("usk").Select(s => (s.GetInt("slotno"), s.GetInt("slotid"), s.GetInt("slottype"))).ToList();
        // The first save is the placement, slot index 3 as number 4. The swap then saves both
        // ends, the second pressed slot first: emote 1 goes to number 4 and skill 13 to number 1.
        // The last number is the slot type, 0 for skill and 1 for emoaction.
        Assert.Equal([(4, 13, 0), (4, 1, 1), (1, 13, 0)], saves);
        Assert.Equal(13, f.db.charskillslots[0].slotid);
    }
}
