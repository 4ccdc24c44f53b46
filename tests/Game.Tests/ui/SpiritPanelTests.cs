/*
 * Drives the spirit panel with its preview, the emote shortcuts and the countdown of the spirit
 * repair kit through a shared OwnSpirit fixture, which holds the HUD and the fighter. Tests add
 * spirits with s.Own and set maxpetslot before Open, because the panel draws its rows from those
 * records; later changes arrive as server messages or an explicit refresh. A refresh selects the
 * active spirit again, so a selection made by a click lasts only until the next one. Requests are
 * checked through s.f.Sent.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.session.catalogue;
using Game.session.records;
using Game.Tests.world;
using Game.ui.hud;
using Game.ui.skills;
using Game.ui.spirits;
using Game.world;
using Net.Entities.Data;
using static Game.Tests.session.ServerObjects;
using static Game.Tests.world.OwnSpirit;

namespace Game.Tests.ui;

/// <summary>The spirit panel, the emote shortcuts and the HUD's spirit repair panel.</summary>
[Collection(GameCollection.Name)]
public sealed class SpiritPanelTests : IDisposable
{
    const int StoneGuardian = 3, SpiritRepairKit = 10572;
    readonly OwnSpirit s = new();

    public void Dispose() => s.Dispose();

    PetDisplay Panel => PetDisplay.instance!;
    PetCameraDisplay Preview => PetCameraDisplay.instance!;
    Engine.Hosting.HeadlessHost Host => s.f.session.host;

    /// <summary>
    /// TogglePet opens only a closed panel; the step lets the panel and its preview start before
    /// their instances are used.
    /// </summary>
    void Open()
    {
        s.hud.TogglePet();
        Host.Step();
    }

    static bool Locked(PetSlotUI row) => row.lockslotui!.activeSelf;

    /// <summary>
    /// Gives the index of the first visible preview model, or -1 when none is shown. The models
    /// stand in the order of the spirit ids, so the index can be compared with an id such as
    /// StoneGuardian.
    /// </summary>
    int ShownPreview()
    {
        var content = Preview.content!;
        for (var i = 0; i < content.childCount; i++)
            if (content.GetChild(i).gameObject.activeSelf) return i;
        return -1;
    }

    [Fact]
    public void With_2_usable_slots_and_3_spirits_the_two_lowest_slots_show_and_the_rest_are_locked_a_slot_0_never()
    {
        // The spirits are added out of order, so the rows have to be sorted by slot. Slot 0 is
        // never listed, and with two usable slots the spirit in slot 3 falls away: slots 1 and 2
        // remain.
        s.Own(3, StoneGuardian, 900, false);
        s.Own(0, FireImp, 500, false);
        s.Own(1, HealingFairy, 400, false);
        s.Own(2, FireImp, 500, false);
        s.f.db.maxpetslot = 2;
        Open();

        var rows = Panel.listpetslotui;
        // There are five rows, and those from maxpetslot on are locked.
        Assert.Equal([false, false, true, true, true], rows.Select(Locked));
        Assert.Equal(["pet_1", "pet_2"], rows.Take(2).Select(r => r.petimage!.sprite!.name));
        Assert.All(rows, r => Assert.False(r.petactivateui!.activeSelf));
    }

    [Fact]
    public void The_active_spirit_is_previewed_and_detailed_at_every_refresh_the_first_opening_too_and_a_click_shows_another()
    {
        s.Own(1, HealingFairy, 300, false);
        s.Own(2, StoneGuardian, 450, true);
        s.f.db.maxpetslot = 3;
        Open();

        Assert.True(Panel.listpetslotui[1].petactivateui!.activeSelf);
        // The bar shows current health over the catalogue's maximum: 450 of 900 is 0.5, and after
        // the click below 300 of 400 is 0.75.
        Assert.Equal((2, "Stone Guardian", "450", 0.5f, StoneGuardian), (Panel.selectslotno, Panel.txtpetname!.text, Panel.txtpetcurhp!.text, Panel.petimagehp!.fillAmount, ShownPreview()));
        Assert.True(Preview.previewcamera!.enabled);

        Panel.listpetslotui[0].btnpet!.onClick.Invoke();
        Assert.Equal((1, "Healing Fairy", 0.75f, HealingFairy), (Panel.selectslotno, Panel.txtpetname.text, Panel.petimagehp.fillAmount, ShownPreview()));
        // The third row is usable but holds no spirit, so it shows the empty icon and not a lock.
        Assert.Equal(s.f.db.emptyskillicon, Panel.listpetslotui[2].petimage!.sprite);

        s.hud.ClosePet();
        Host.Step();
        // The preview has a camera of its own, which must stop when the panel closes.
        Assert.False(Preview.previewcamera.enabled);
    }

    /// <summary>
    /// The click selects a spirit that is not active. The refresh looks for an active one, finds
    /// none and clears the selection, the texts, the health bar and the model.
    /// </summary>
    [Fact]
    public void Without_an_active_spirit_a_refresh_empties_the_detail_and_the_preview_even_after_a_click()
    {
        s.Own(1, HealingFairy, 300, false);
        s.f.db.maxpetslot = 1;
        Open();
        Panel.listpetslotui[0].btnpet!.onClick.Invoke();
        Assert.Equal(HealingFairy, ShownPreview());

        Panel.RefreshContent();
        Assert.Equal((0, "No Spirit", "", "", 0f, -1), (Panel.selectslotno, Panel.txtpetname!.text, Panel.txtpetdesc!.text, Panel.txtpetcurhp!.text, Panel.petimagehp!.fillAmount, ShownPreview()));
    }

    [Fact]
    public void A_spirit_without_a_catalogue_row_is_left_out_with_a_log_line()
    {
        // Id 77 is not in the catalogue, and the spirit is marked active so that the detail is
        // tested as well as the rows.
        s.Own(1, 77, 300, true);
        s.Own(2, FireImp, 500, false);
        s.f.db.maxpetslot = 3;
        Log.Clear();
        Open();
        // The skipped spirit leaves no gap: the spirit of slot 2 moves up to the first row.
        Assert.Equal("pet_2", Panel.listpetslotui[0].petimage!.sprite!.name);
        Assert.Equal(s.f.db.emptyskillicon, Panel.listpetslotui[1].petimage!.sprite);
        Assert.Contains(Log.Entries, e => e.message.Contains("spirit 77 of slot 1 has no catalogue row"));
        Assert.Equal("No Spirit", Panel.txtpetname!.text);

        // A detail asked for without a catalogue row gives the same empty state, even with a
        // spirit record at hand.
        Panel.ShowDetail(null, s.f.db.userpets[0]);
        Assert.Equal((0, "No Spirit"), (Panel.selectslotno, Panel.txtpetname.text));
    }

    [Fact]
    public void Make_active_and_release_need_a_selected_spirit()
    {
        s.f.db.maxpetslot = 1;
        Open();
        Panel.ActivatePet();
        // Both actions depend on selectslotno, which is 0 here. Make active answers with a
        // message, and release does not even open its question.
        Assert.Equal(PetDisplay.SelectSpirit, s.f.session.Info);
        Panel.ReleasePet();
        Assert.False(s.f.session.shell.popupdelete!.activeSelf);
        Assert.Empty(s.f.Sent("pat"));
    }

    [Fact]
    public void Make_active_sends_the_selected_slot()
    {
        s.Own(1, HealingFairy, 300, true);
        s.Own(2, FireImp, 500, false);
        s.f.db.maxpetslot = 2;
        Open();
        Panel.listpetslotui[1].btnpet!.onClick.Invoke();
        Panel.ActivatePet();
        // "SN" is the slot number, which also happens to be the row's number counted from 1.
        Assert.Equal(2, Assert.Single(s.f.Sent("pat")).GetInt("SN"));
    }

    // The player is asked about the spirit selected then; a refresh before the answer must not change which one goes.
    [Fact]
    public void Release_asks_and_releases_the_slot_selected_when_it_asked_though_a_refresh_selected_another()
    {
        s.Own(1, HealingFairy, 300, true);
        s.Own(2, FireImp, 500, false);
        s.f.db.maxpetslot = 2;
        Open();
        Panel.listpetslotui[1].btnpet!.onClick.Invoke();
        Panel.ReleasePet();
        var shell = s.f.session.shell;
        Assert.True(shell.popupdelete!.activeSelf);
        Assert.Equal(PetDisplay.ReleaseQuestion, shell.txtpopupdelete!.text);

        var upl = new SFSObject();
        upl.PutSFSArray("upl", SFSArray.NewInstance());
        // Builds the message from the same spirits the player already has, so only the refresh it
        // causes matters. It is completed before Dispatch, so userpets is not being walked while
        // the handler runs.
        foreach (var pet in s.f.db.userpets)
        {
            var e = new SFSObject();
            e.PutInt("ci", 1);
            e.PutInt("SN", pet.slotno);
            e.PutInt("pid", pet.petid);
            e.PutInt("h", pet.curhp);
            e.PutInt("sn", pet.serialno);
            e.PutBool("a", pet.activate);
            upl.GetSFSArray("upl").AddSFSObject(e);
        }
        s.f.db.Dispatch("upl", Wire(upl));
        // Proves that the refresh did move the selection back to the active spirit in slot 1.
        // Without it the check for slot 2 below would show nothing.
        Assert.Equal(1, Panel.selectslotno);

        shell.popupbtndelete!.onClick.Invoke();
        Assert.Equal(2, Assert.Single(s.f.Sent("prl")).GetInt("SN"));
    }

    [Fact]
    public void A_locked_row_offers_the_spirit_slot_expander_which_is_used_when_held_and_missed_when_not()
    {
        s.f.db.maxpetslot = 1;
        Open();
        var shell = s.f.session.shell;
        // With one usable slot the fourth row is locked, so a click offers the item that adds
        // slots instead of selecting a spirit.
        Panel.listpetslotui[3].btnpet!.onClick.Invoke();
        Assert.Equal(("Add Pet Slot", "item_13013"), (shell.txtpopupdeleteimage!.text, shell.poupdeleteimage!.sprite!.name));
        shell.popupbtndelete!.onClick.Invoke();
        Assert.Equal("Spirit Slot Expander Not Found", s.f.session.Info);

        s.f.db.dbitemsinventory.Add(new ItemInventory(Wire(Ints(("i", 7), ("it", 13013), ("am", 1), ("ui", 3), ("sn", 70), ("SN", 6)))));
        // The question is asked again after the item is added. The request then carries the
        // inventory id 7, not the item id 13013.
        Panel.listpetslotui[3].btnpet!.onClick.Invoke();
        shell.popupbtndelete.onClick.Invoke();
        Assert.Equal(7, Assert.Single(s.f.Sent("us")).GetInt("i"));
    }

    [Fact]
    public void The_servers_ump_and_upl_redraw_the_open_panel()
    {
        s.Own(1, HealingFairy, 300, true);
        s.f.db.maxpetslot = 1;
        Open();
        // Raising the limit to 4 must unlock three more rows while the panel stays open.
        s.Dispatch("ump", ("maxpetslot", 4));
        Assert.Equal([false, false, false, false, true], Panel.listpetslotui.Select(Locked));
        // "pdt" names its owner by id and changes the health of the active spirit, which the open
        // detail has to follow.
        s.Dispatch("pdt", ("i", s.OwnId), ("h", 100));
        Assert.Equal("100", Panel.txtpetcurhp!.text);
    }

    [Fact]
    public void A_spirit_skill_icon_unlocks_the_bar_and_picks_its_skill_which_a_bar_button_then_holds()
    {
        Open();
        var icons = Panel.listpetskillslotui;
        Assert.Equal(["petskill_1", "petskill_2", "petskill_3", "petskill_4"], icons.Select(i => i.petskillimage!.sprite!.name));
        s.f.bar.islock = true;
        icons[2].btnclick!.onClick.Invoke();
        // The skills count from 1, so the third icon gives id 3. The bar was locked on purpose:
        // the click has to unlock it, or the skill could not be placed.
        Assert.Equal((false, true, 3, SlotType.pet), (s.f.bar.islock, s.f.bar.isSelectSkillUI, s.f.bar.selectid, s.f.bar.selectslottype));

        s.f.Press(1);
        Assert.Equal((SlotType.pet, 3), (s.f.bar.CurrentSlots[1].slottype, s.f.bar.CurrentSlots[1].id));
        // Placing the skill is also saved on the server, with the slot type next to the id, since
        // an id alone does not say which kind of skill it is.
        var saved = Assert.Single(s.f.Sent("usk"));
        Assert.Equal((3, (int)SlotType.pet), (saved.GetInt("slotid"), saved.GetInt("slottype")));
    }

    [Fact]
    public void The_key_opens_and_closes_the_panel_and_escape_closes_it()
    {
        Host.Tap(CanvasGameplay.PetKey);
        Host.Step();
        Assert.True(s.hud.petui!.activeSelf);
        Host.Tap(CanvasGameplay.PetKey);
        Host.Step();
        Assert.False(s.hud.petui.activeSelf);
        Host.Tap(CanvasGameplay.PetKey);
        Host.Step();
        Host.Tap(KeyCode.Escape);
        Host.Step();
        Assert.False(s.hud.petui.activeSelf);
        // Escape was used up by the panel, so no logout countdown began.
        Assert.Equal(0, s.f.db.logoutsec);
    }

    [Fact]
    public void The_emote_shortcuts_list_every_emote_but_attack_mech_off_and_return_and_perform_one_at_once()
    {
        var emotes = s.f.db.dataemos.dbemoactions.First(e => e.emotype == EmoActionType.EmoAll);
        // Performing this emote opens the shortcut panel.
        s.f.control.EmoActionCall(emotes);
        Host.Step();
        var panel = s.hud.emoshorcutdisplay!;
        Assert.True(panel.gameObject.activeSelf);

        var listed = EmoticonShorcutDisplay.Listable(s.f.db.dataemos.dbemoactions);
        Assert.DoesNotContain(listed, e => e.emotype is EmoActionType.Attack or EmoActionType.OffMecha or EmoActionType.Return);
        Assert.Contains(listed, e => e.emotype == EmoActionType.EmoAll);
        var shown = panel.listemoui.Where(b => b.gameObject.activeSelf).ToList();
        // The buttons follow the order of Listable, which lets the index found below serve for
        // both lists.
        Assert.Equal(listed.Select(e => e.icon), shown.Select(b => b.image!.sprite!.name));
        // The panel has more buttons than there are emotes; those left over must be hidden.
        Assert.True(panel.listemoui.Length > shown.Count);

        var walk = listed.FindIndex(e => e.emotype == EmoActionType.Walk);
        shown[walk].btn!.onClick.Invoke();
        Assert.True(s.f.control.iswalk);

        Host.Tap(KeyCode.Escape);
        Host.Step();
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void The_spirit_repair_kit_from_the_bar_counts_a_minute_up_and_then_uses_the_kit_and_walking_breaks_it_off()
    {
        var record = s.Own(1, HealingFairy, 100, true);
        // The kit works on a spirit that is out in the world, so the record alone is not enough;
        // the spawned one is tied to it by the serial number.
        s.Spawn(record.serialno, HealingFairy, new Vector3(2f, 0f, 0f));
        s.f.db.dbitemsinventory.Add(new ItemInventory(Wire(Ints(("i", 5), ("it", SpiritRepairKit), ("am", 2), ("ui", 3), ("sn", 50), ("SN", 4)))));
        s.f.Put(0, SlotType.item, SpiritRepairKit, 50);
        s.f.Tap(0);
        Host.Step();
        var panel = s.hud.repairspiritui!;
        Assert.True(panel.gameObject.activeSelf && s.f.control.isrepairspirit);
        // The first showing steps at its enabling and its start: 58 seconds left of a maximum of 59.
        Assert.Equal(("58", 1f / 59f), (panel.txtrepairtime!.text, panel.loadingimage!.fillAmount), new Near());
        Host.RunSeconds(30f);
        // Halfway through the countdown nothing may have been sent: the kit is used at the end,
        // not at the start.
        Assert.Empty(s.f.Sent("us"));
        // Makes 61 seconds in all, just past the countdown, so exactly one use is expected.
        Host.RunSeconds(31f);
        Assert.Equal(5, Assert.Single(s.f.Sent("us")).GetInt("i"));
        Assert.False(panel.gameObject.activeSelf || s.f.control.isrepairspirit);

        // Forgets the first use, so the last check sees only what the interrupted countdown sends.
        s.f.Mark();
        s.f.Tap(0);
        Host.Step();
        Assert.True(panel.gameObject.activeSelf);
        Host.Hold(KeyCode.W);
        Host.Step(2);
        Host.Release(KeyCode.W);
        Assert.False(panel.gameObject.activeSelf || s.f.control.isrepairspirit);
        // Waits longer than a whole countdown to show that walking cancelled it and did not just
        // hide the panel.
        Host.RunSeconds(61f);
        Assert.Empty(s.f.Sent("us"));
    }

    [Fact]
    public void The_spirit_repair_kit_double_clicked_in_the_bag_with_a_spirit_out_opens_the_repair_countdown()
    {
        var record = s.Own(1, HealingFairy, 100, true);
        s.Spawn(record.serialno, HealingFairy, new Vector3(2f, 0f, 0f));
        // Slot 0 puts the kit in the first cell, which is the one clicked below.
        s.f.db.dbitemsinventory.Add(new ItemInventory(Wire(Ints(("i", 1), ("it", SpiritRepairKit), ("am", 2), ("ui", 3), ("sn", 50), ("SN", 0)))));
        s.f.db.maxinventoryslot = 42;
        s.hud.OpenInventory(true);
        Host.Step();
        var cell = Game.ui.inventory.InventoryDisplay.instance!.listitemslotui[0];
        for (var i = 0; i < 2; i++) cell.btnclick!.OnPointerClick(new PointerEventData());
        // Turns the double-click time into steps of 0.02 seconds and adds two, so that the click
        // action has run before the check.
        Host.Step((int)(Game.ui.inventory.ItemSlotUI.DoubleClickSeconds / 0.02f) + 2);
        Assert.True(s.hud.repairspiritui!.gameObject.activeSelf && s.f.control.isrepairspirit);
        // The double click only starts the countdown; no kit is used up yet.
        Assert.Empty(s.f.Sent("us"));
    }

    /// <summary>
    /// Compares the text exactly and the fill within 0.0001, because 1 / 59 has no exact float
    /// value. The constant hash keeps values that count as equal from getting different hashes.
    /// </summary>
    sealed class Near : IEqualityComparer<(string, float)>
    {
        public bool Equals((string, float) a, (string, float) b) => a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        public int GetHashCode((string, float) v) => 0;
    }

}
