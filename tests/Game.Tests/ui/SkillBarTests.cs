/*
 * Checks the skill bar and the crosshair's list of targets against a local player in a hosted
 * session. The constructor creates both from their templates and steps the host; the tests then
 * change the bar or the player's slot records directly, step or run time, and read the result. The
 * slot records in p.db are shared by the bar and the mech page, which overwrites them while the
 * player rides and has to put them back afterwards.
 */
using System.Numerics;
using Engine;
using Game.session.records;
using Game.Tests.world;
using Game.ui.hud;
using Game.ui.skills;
using Game.world;
using Object = Engine.Object;

namespace Game.Tests.ui;

[Collection("Game")]
public class SkillBarTests
{
    readonly LocalPlayer p = new();
    readonly SkillController bar;
    readonly CrossHairUI crosshair;

    /// <summary>
    /// The two steps let the crosshair and the bar start up before a test reads the slots.
    /// </summary>
    public SkillBarTests()
    {
        CrossHairTemplate.Register();
        crosshair = Object.Instantiate(Templates.Get(CrossHairTemplate.Name)!).GetComponentInChildren<CrossHairUI>()!;
        bar = Object.Instantiate(SkillBarTemplate.Register()).GetComponent<SkillController>()!;
        p.host.Step(2);
    }

    /// <summary>
    /// Each button owns two pages: up 1 and 5, down 2 and 6, left 3 and 7, right 4 and 8. From the
    /// lower page of its pair it goes to the upper one, from any other tested page to the lower, so
    /// up on page 3 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, "up", 5)]
    [InlineData(5, "up", 1)]
    [InlineData(3, "up", 1)]
    [InlineData(2, "down", 6)]
    [InlineData(6, "down", 2)]
    [InlineData(3, "left", 7)]
    [InlineData(4, "right", 8)]
    [InlineData(8, "right", 4)]
    public void Page_buttons_toggle_their_pair(int from, string button, int to)
    {
        bar.currentslot = from;
        Action press = button switch { "up" => bar.ChangeslotUp, "down" => bar.ChangeslotDown, "left" => bar.ChangeslotLeft, _ => bar.ChangeslotRight };
        press();
        Assert.Equal(to, bar.currentslot);
        Assert.Equal(to.ToString(), bar.txtskillslot!.text);
    }

    /// <summary>
    /// Sets the mech in the player's record and has the control apply it; id 0 means on foot.
    /// </summary>
    void Ride(int mechid)
    {
        p.db.userdata.mechid = mechid;
        p.control.ShowMech();
        p.host.Step();
    }

    [Fact]
    public void The_mech_page_replaces_the_shown_page_and_leaving_restores_it_also_after_a_change_of_mech()
    {
        p.db.charskillslots[0].slotid = 13;
        p.db.charskillslots[0].slottype = SlotType.skill;
        Ride(3);
        Assert.Equal(43, p.db.charskillslots[0].slotid);
        Assert.Equal(SlotType.emoaction, p.db.charskillslots[2].slottype);
        Assert.Equal(10527, p.db.charskillslots[3].slotid);
        // Goes from one mech straight to another. The page to restore must be the one from before
        // the first mech; saving it again here would bring back the mech's 43 instead of 13.
        Ride(4);
        Ride(0);
        Assert.Equal(13, p.db.charskillslots[0].slotid);
        Assert.Equal(SlotType.skill, p.db.charskillslots[0].slottype);
    }

    /// <summary>
    /// Locked is true in a mech even though islock is false. SetLock must leave that flag alone, so
    /// the player's own setting is still there after getting out.
    /// </summary>
    [Fact]
    public void In_a_mech_the_bar_counts_as_locked_and_the_page_buttons_and_lock_do_nothing()
    {
        bar.islock = false;
        Ride(3);
        Assert.True(bar.Locked);
        bar.SetLock();
        Assert.False(bar.islock);
        bar.ChangeslotUp();
        Assert.Equal(1, bar.currentslot);
    }

    [Fact]
    public void A_running_cooldown_fills_the_shown_slots_overlay()
    {
        var slot = bar.CurrentSlots[1];
        slot.maxcooldown = 4f;
        slot.cooldown = 2f;
        p.host.Step();
        // 2 of 4 seconds is a fill of 0.5, and the single step has already taken a little off it.
        Assert.InRange(slot.CDimg!.fillAmount, 0.45f, 0.5f);
        // Runs slightly past the remaining time, so the exact zeros below show that the cooldown
        // stops at 0 and does not go negative.
        p.host.RunSeconds(2.1f);
        Assert.Equal(0f, slot.cooldown);
        Assert.Equal(0f, slot.CDimg.fillAmount);
    }

    [Theory]
    [InlineData(1, false, "")]
    [InlineData(2, true, "2")]
    [InlineData(150, true, "99")]
    public void An_item_count_label_shows_only_above_one_and_caps_at_99(int amount, bool shown, string text)
    {
        var slot = bar.CurrentSlots[0];
        slot.UpdateAmount(amount);
        Assert.Equal(shown, slot.txtamount!.gameObject.activeSelf);
        if (shown) Assert.Equal(text, slot.txtamount.text);
    }

    [Fact]
    public void Candidates_at_12_8_and_10_give_the_one_at_8_and_a_destroyed_first_entry_is_dropped_once()
    {
        crosshair.istargetenemy = true;
        NetworkTransformReceive At(float z) => Targets.Monster(new Vector3(0, 0, z));
        var a = At(12);
        var b = At(8);
        At(10);
        // The listed distances are 12, 8 and 8, and the earlier of the two equal ones has to win.
        crosshair.enemyhitobjectlist.AddRange([a, b, At(8)]);
        Assert.Same(b, crosshair.GetNearestTarget());
        Object.DestroyImmediate(a.gameObject);
        // The call that meets the destroyed entry removes it and returns null; only the next call
        // searches the rest, so a caller has to accept one empty answer.
        Assert.Null(crosshair.GetNearestTarget());
        Assert.Same(b, crosshair.GetNearestTarget());
    }

    /// <summary>
    /// The dead monsters are neighbours on purpose: a forward loop that removes by index would skip
    /// the second one.
    /// </summary>
    [Fact]
    public void Two_dead_monsters_side_by_side_leave_in_one_prune()
    {
        foreach (var hp in new[] { 0, 0, 5 })
            crosshair.enemyhitobjectlist.Add(Targets.Monster(Vector3.Zero, hp));
        p.host.RunSeconds(0.25f);
        Assert.Single(crosshair.enemyhitobjectlist);
    }

    [Fact]
    public void The_mouse_presses_a_button_and_its_key_does_the_same()
    {
        // Mouse clicks reach the button only through an event system, which the player's session
        // does not bring along here.
        new GameObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
        bar.islock = true;
        p.db.charskillslots[0].slotid = 3;
        p.db.charskillslots[0].slottype = SlotType.emoaction;
        // The records were changed after the bar started, so it has to read them again before the
        // click.
        bar.SetupSkillSlot();
        bar.SlotSkillChange();
        p.host.Click(bar.btnleftimage!.rectTransform);
        p.host.Step();
        Assert.True(p.control.iswalk);
        // The emote toggles walking, so the key turns off what the mouse turned on.
        p.host.Tap(SkillController.SlotKeys[0]);
        Assert.False(p.control.iswalk);
    }
}
