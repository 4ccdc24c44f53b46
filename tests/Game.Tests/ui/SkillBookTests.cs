/*
 * Drives the skill book in the HUD as a Sorcerer: its tabs and rows, the skill detail, the skill
 * points and the auto-potion settings. Open shows the book and steps the host once; the tests then
 * press its buttons or feed it server messages through f.db.Dispatch, and compare the rows with
 * the lists the book keeps. Skills, bag and auto-potion settings live in the shared f.db, so most
 * tests fill them before opening the book or showing a detail. Requests are read with f.Sent,
 * counted from the last f.Mark.
 */
using Engine;
using Engine.UI;
using Game.session.records;
using Game.ui.hud;
using Game.ui.inventory;
using Game.ui.skills;
using Net.Entities.Data;
using static Game.Tests.session.ServerObjects;

namespace Game.Tests.ui;

/// <summary>The skill book in the HUD: the three tabs, rows, the skill detail with upgrade and delete, skill points and the auto-potion settings.</summary>
[Collection(GameCollection.Name)]
public sealed class SkillBookTests : IDisposable
{
    // Sorcerer skills: 19 Fireball (basic), 20 Frost Nova, 21 Lightning Bolt, 22 Meteor (magical), 23 Arcane Focus, 24 Mana Shield (buffs);
    // every job's: 31 First Aid (heal), 32 Sprint, 33 Meditation (buffs); 42 and 43 are the mech's.
    const int Fireball = 19, FrostNova = 20, BookFrostNova = 12020, HealingPotion = 10001, ManaPotion = 10007;
    readonly Fighter f = new();
    readonly CanvasGameplay hud;

    /// <summary>
    /// The job is set before any test opens the book, since the Offense and Assist lists are made
    /// from it.
    /// </summary>
    public SkillBookTests()
    {
        CanvasGameplayTemplate.Register();
        hud = Engine.Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!).GetComponent<CanvasGameplay>()!;
        f.db.player = f.control.gameObject;
        f.db.userdata.selectjob = JobType.Sorcerer;
        f.session.host.Step();
    }

    public void Dispose() => f.Dispose();

    SkillDisplay Book => SkillDisplay.instance!;

    /// <summary>
    /// The shortcut toggles, so this opens the book only when it is closed; the step lets it fill
    /// its rows.
    /// </summary>
    SkillDisplay Open()
    {
        hud.ToggleSkillBook();
        f.session.host.Step();
        return Book;
    }

    /// <summary>
    /// Replaces the whole bag with 42 cells, the given stacks first and the rest empty. Ids count
    /// from 1 and slots from 0. Called without stacks, it gives an empty bag, as the test for a
    /// missing shard needs.
    /// </summary>
    void Hold(params (int itemid, int amount)[] stacks)
    {
        f.db.dbitemsinventory.Clear();
        for (var i = 0; i < 42; i++)
        {
            var (itemid, amount) = i < stacks.Length ? stacks[i] : (0, 0);
            var o = new SFSObject();
            foreach (var (k, v) in new[] { ("i", i + 1), ("it", itemid), ("am", amount), ("ui", 3), ("sn", 0), ("SN", i) }) o.PutInt(k, v);
            f.db.dbitemsinventory.Add(new ItemInventory(Wire(o)));
        }
        f.db.maxinventoryslot = 42;
    }

    /// <summary>
    /// Reads the rows from the content's children in display order. Skip passes over leading
    /// children that are not skill rows; they would otherwise come out as null entries.
    /// </summary>
    static IEnumerable<SkillUI> Rows(RectTransform content, int skip = 0) =>
        content.transform.Children.Skip(skip).Select(c => c.GetComponent<SkillUI>()!);

    [Fact]
    public void Offense_lists_the_own_job_s_attacks_then_every_job_s_below_them()
    {
        var book = Open();
        Assert.Equal(["Fireball", "Frost Nova", "Lightning Bolt", "Meteor"], book.dballskill.Select(s => s.skillname));
        Assert.Equal(["First Aid"], book.dballjobskill.Select(s => s.skillname));
        Assert.Equal(["Fireball", "Frost Nova", "Lightning Bolt", "Meteor"], Rows(book.offenseskillcontent!).Select(r => r.txtname!.text));
        Assert.Equal(["First Aid"], Rows(book.offensealljobskillcontent!, 1).Select(r => r.txtname!.text));
        // Rows stand two to a line of 80: four skills take two lines, 160 in all. The list for
        // every job is moved down by that same height, so the two must change together.
        Assert.Equal(160f, book.offenseskillcontent!.sizeDelta.Y);
        Assert.Equal(-160f, book.offensealljobskillcontent!.anchoredPosition.Y);
        // The first skill is the first one of the own job, although Fireball has not been learned.
        Assert.Equal(Fireball, book.GetFirstSkill()!.skillid);
    }

    [Fact]
    public void Assist_lists_the_buffs_and_each_tab_shows_its_own_marker_and_view()
    {
        var book = Open();
        book.LoadBuffSkill();
        Assert.Equal(["Arcane Focus", "Mana Shield"], book.dballskill.Select(s => s.skillname));
        Assert.Equal(["Sprint", "Meditation"], book.dballjobskill.Select(s => s.skillname));
        Assert.Equal((false, true, false), (book.offensetab!.activeSelf, book.assisttab!.activeSelf, book.basictab!.activeSelf));
        Assert.Equal((false, true), (book.offensescrollview!.activeSelf, book.assistscrollview!.activeSelf));
        // Two buffs fit on one line, hence 80.
        Assert.Equal(80f, book.assistskillcontent!.sizeDelta.Y);
    }

    [Fact]
    public void Basic_lists_attack_and_return_then_the_emotes_with_the_emote_panel_first_and_never_the_mech_ones()
    {
        var book = Open();
        book.LoadBasicEmoSkill();
        Assert.Equal(["Attack", "Return"], Rows(book.basicskillcontent!, 2).Select(r => r.txtname!.text));
        var emotes = Rows(book.basicemocontent!, 1).Select(r => r.txtname!.text).ToList();
        // The emote that opens the emote panel is put ahead of the others.
        Assert.Equal("Emotes", emotes[0]);
        Assert.Equal(["Jump", "Walk", "Auto Run", "Wave"], emotes.Skip(1).Take(4));
        // The mech's own actions are in the same catalogue and must be filtered out, as they make
        // no sense on foot.
        Assert.DoesNotContain("Mech Attack", emotes);
        Assert.DoesNotContain("Leave Mech", emotes);
    }

    [Fact]
    public void Five_own_skills_make_three_lines_and_rows_past_the_list_are_destroyed()
    {
        var book = Open();
        // An odd skill gets a line of its own: 5 skills make 3 lines, 3 * 80 = 240.
        Assert.Equal(240f, SkillDisplay.SetHeight(book.offenseskillcontent!, 5));
        // The Healer has six skills and the Shooter four, so the second switch leaves two rows too
        // many. The list must match exactly, so hiding their text would not be enough. The host is
        // stepped before the rows are read, because destroyed objects leave only with the frame.
        f.db.userdata.selectjob = JobType.Healer;
        book.LoadOffenseSkill();
        f.session.host.Step();
        Assert.Equal(["Holy Light", "Heal", "Mass Heal", "Purify", "Prayer of Silence", "Resurrection"], Rows(book.offenseskillcontent!).Select(r => r.txtname!.text));
        f.db.userdata.selectjob = JobType.Shooter;
        book.LoadOffenseSkill();
        f.session.host.Step();
        Assert.Equal(["Power Shot", "Multi Shot", "Snare Arrow", "Rain of Arrows"], Rows(book.offenseskillcontent!).Select(r => r.txtname!.text));
    }

    [Fact]
    public void A_learned_skill_shows_its_level_and_goes_to_the_bar_one_not_learned_shows_0_0_under_its_cover()
    {
        // Only Frost Nova is learned, at level 2, and levelpoin becomes the second number of its
        // label: "2/5".
        f.Learn(FrostNova, 2).levelpoin = 5;
        var book = Open();
        // With the bar unlocked, the failed selection of the first row can only come from the
        // skill not being learned.
        f.bar.islock = false;
        var rows = Rows(book.offenseskillcontent!).ToList();
        Assert.Equal(("0/0", true), (rows[0].txtskilllevel!.text, rows[0].hasnoskill!.activeSelf));
        rows[0].btnskill!.onClick.Invoke();
        Assert.False(f.bar.isSelectSkillUI);
        Assert.Equal(("2/5", false), (rows[1].txtskilllevel!.text, rows[1].hasnoskill!.activeSelf));
        rows[1].btnskill!.onClick.Invoke();
        // The click does not place the skill yet; it leaves the bar waiting for a slot, with this
        // skill and its type remembered.
        Assert.Equal((true, FrostNova, SlotType.skill), (f.bar.isSelectSkillUI, f.bar.selectid, f.bar.selectslottype));
    }

    /// <summary>
    /// Level 0 stands for a skill that is not learned, as Learn is skipped then; it still offers
    /// upgrade and delete. At level 5 the top marker takes the place of the upgrade button, while
    /// delete stays.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, true)]
    [InlineData(4, true, false, true)]
    [InlineData(5, false, true, true)]
    public void The_detail_shows_upgrade_below_the_top_level_and_the_top_marker_at_it(int level, bool upgrade, bool max, bool delete)
    {
        if (level > 0) f.Learn(FrostNova, level);
        var book = Open();
        Rows(book.offenseskillcontent!).ElementAt(1).btninfo!.onClick.Invoke();
        var info = book.skillinfoui!.GetComponent<InfoSkillUI>()!;
        Assert.True(book.skillinfoui.activeSelf);
        Assert.Equal((upgrade, max, delete), (info.btnupgrade!.gameObject.activeSelf, info.btnmax!.activeSelf, info.btndelete!.gameObject.activeSelf));
        // The cost is hidden through the label's parent, so the whole line goes and not just the
        // number.
        Assert.Equal(("Frost Nova", "Area", false), (info.txtname!.text, info.txthittype!.text, info.txthpcost!.transform.parent!.gameObject.activeSelf));
        Assert.EndsWith(" sec", info.txtcooldown!.text);
    }

    [Fact]
    public void A_basic_skill_has_neither_upgrade_nor_delete()
    {
        var book = Open();
        // Shows the detail directly from the catalogue record, without a click on a row.
        book.ShowSkillInfo(f.db.GetSkillById(Fireball)!);
        var info = book.skillinfoui!.GetComponent<InfoSkillUI>()!;
        Assert.Equal((false, false), (info.btnupgrade!.gameObject.activeSelf, info.btndelete!.gameObject.activeSelf));
    }

    [Fact]
    public void Upgrade_without_the_skill_s_book_is_refused_and_with_it_sends_upsk_and_delete_asks_first()
    {
        f.Learn(FrostNova, 1);
        var book = Open();
        book.ShowSkillInfo(f.db.GetSkillById(FrostNova)!);
        var info = book.skillinfoui!.GetComponent<InfoSkillUI>()!;
        // The bag holds something, but not the skill's book, so the refusal is about the right
        // item and not about an empty bag.
        Hold((HealingPotion, 3));
        f.Mark();
        info.btnupgrade!.onClick.Invoke();
        // A refusal closes the detail too, which is why it is shown again before each of the next
        // presses.
        Assert.Equal(("Skill Book Not Found", false), (f.session.Info, book.skillinfoui.activeSelf));
        Assert.Empty(f.Sent("upsk"));

        Hold((BookFrostNova, 1));
        book.ShowSkillInfo(f.db.GetSkillById(FrostNova)!);
        info.btnupgrade.onClick.Invoke();
        // The request names the skill, not the book that is used up for it.
        Assert.Equal(FrostNova, Assert.Single(f.Sent("upsk")).GetInt("i"));

        book.ShowSkillInfo(f.db.GetSkillById(FrostNova)!);
        info.btndelete!.onClick.Invoke();
        Assert.Equal("Delete Skill", f.session.shell.txtpopupdelete!.text);
        // At this point only the question is open; the request goes out when the popup's own
        // button is pressed.
        Assert.Empty(f.Sent("delsk"));
        f.session.shell.popupbtndelete!.onClick.Invoke();
        Assert.Equal(FrostNova, Assert.Single(f.Sent("delsk")).GetInt("i"));
        Assert.False(book.skillinfoui.activeSelf);
    }

    /// <summary>
    /// "usd" carries the current and the maximum points and "ums" only the maximum. Both have to
    /// change the labels of a book that is already open.
    /// </summary>
    [Fact]
    public void The_skill_points_follow_usd_and_ums_and_the_plus_button_asks_for_the_shard()
    {
        var book = Open();
        var usd = new SFSObject();
        usd.PutInt("csp", 2);
        usd.PutInt("msp", 3);
        f.db.Dispatch("usd", Wire(usd));
        Assert.Equal(("2", "3"), (book.txtcurskillpoin!.text, book.txtmaxskillpoin!.text));
        var ums = new SFSObject();
        ums.PutInt("maxskillpoin", 4);
        f.db.Dispatch("ums", Wire(ums));
        Assert.Equal("4", book.txtmaxskillpoin.text);

        // Empties the bag, so confirming the question ends in the message and not in the use of a
        // shard.
        Hold();
        book.btnmaxskillpoin!.onClick.Invoke();
        Assert.Equal("Add Max Skill Poin", f.session.shell.txtpopupdeleteimage!.text);
        f.session.shell.popupbtndelete!.onClick.Invoke();
        Assert.Equal("Skill Shard Not Found", f.session.Info);
    }

    [Fact]
    public void Closing_the_book_sends_the_auto_potion_settings_every_time()
    {
        (f.db.autoitems[0].itemid, f.db.autoitems[0].percentage, f.db.autoitems[1].itemid, f.db.autoitems[1].percentage) = (HealingPotion, 30, ManaPotion, 20);
        Open();
        f.Mark();
        // Closes, opens and closes again: two closings, so two "ua" requests, although the
        // settings did not change in between.
        hud.ToggleSkillBook();
        hud.ToggleSkillBook();
        hud.ToggleSkillBook();
        var sent = f.Sent("ua");
        Assert.Equal(2, sent.Count);
        Assert.Equal((HealingPotion, 30, ManaPotion, 20), (sent[0].GetInt("hpitemid"), sent[0].GetInt("hppercent"), sent[0].GetInt("mpitemid"), sent[0].GetInt("mppercent")));
    }

    [Fact]
    public void The_potion_rows_show_the_amount_held_capped_at_99_and_hide_an_item_no_longer_held()
    {
        // Two stacks of the same potion, and the label still stops at 99.
        Hold((HealingPotion, 150), (HealingPotion, 100));
        (f.db.autoitems[0].itemid, f.db.autoitems[0].percentage, f.db.autoitems[1].itemid, f.db.autoitems[1].percentage) = (HealingPotion, 30, ManaPotion, 45);
        var book = Open();
        var rows = book.autoitemsui;
        // The first two rows are the health and mana percentages, and the next two are the potions
        // chosen for them.
        Assert.Equal(("30 %", 30f, "45 %"), (rows[0].txtpercent!.text, rows[0].slider!.value, rows[1].txtpercent!.text));
        Assert.Equal(("99", true), (rows[2].txtamount!.text, rows[2].image!.gameObject.activeSelf));
        // The mana potion is chosen but not in the bag: its icon and amount are hidden, while its
        // 45 % stays.
        Assert.Equal((false, false), (rows[3].image!.gameObject.activeSelf, rows[3].txtamount!.gameObject.activeSelf));
    }

    [Fact]
    public void A_potion_picked_in_the_bag_and_a_slider_moved_are_stored_in_the_auto_potion_settings()
    {
        Hold((ManaPotion, 4), (HealingPotion, 2));
        var book = Open();
        // Opens the bag in a mode where the next click chooses a potion for the mana row instead
        // of acting on the item.
        book.autoitemsui[3].btnclick!.onClick.Invoke();
        f.session.host.Step();
        Assert.Equal((true, false), (InventoryDisplay.instance!.iselectautoitem, hud.inventoryui!.transform.GetChild(1).gameObject.activeSelf));
        f.Mark();
        InventoryDisplay.instance.listitemslotui[0].btnclick!.OnPointerClick(new PointerEventData());
        // Waits out a delayed click action, so the empty "us" list shows that the potion was
        // chosen and not drunk.
        f.session.host.Step(20);
        Assert.Equal(ManaPotion, f.db.autoitems[1].itemid);
        Assert.False(hud.inventoryui.activeSelf);
        Assert.Empty(f.Sent("us"));
        // The row is redrawn at once with the amount held, without opening the book again.
        Assert.Equal("4", book.autoitemsui[3].txtamount!.text);

        book.autoitemsui[0].slider!.SetValue(64.4f, notify: true);
        // The percentage is stored as a whole number, so 64.4 becomes 64 in the settings and on
        // the label.
        Assert.Equal((64, "64 %"), (f.db.autoitems[0].percentage, book.autoitemsui[0].txtpercent!.text));
        book.autoitemsui[1].slider!.SetValue(10f, notify: true);
        Assert.Equal(10, f.db.autoitems[1].percentage);
    }

    /// <summary>
    /// The inventory is opened last, yet the book goes first: the order follows what is drawn on
    /// top, not what was opened last. One press closes one window.
    /// </summary>
    [Fact]
    public void Escape_closes_the_book_drawn_over_the_inventory_first_and_the_inventory_before_the_logout()
    {
        Open();
        hud.OpenInventory(true);
        f.session.host.Step();
        f.session.host.Tap(KeyCode.Escape);
        Assert.Equal((true, false), (hud.inventoryui!.activeSelf, hud.skillbookui!.activeSelf));
        f.session.host.Tap(KeyCode.Escape);
        // A logoutsec of 0 shows that the second press was used up by the inventory and did not
        // start the logout.
        Assert.Equal((false, 0), (hud.inventoryui.activeSelf, f.db.logoutsec));
    }
}
