/*
 * Drives the tutorial overlay both through its buttons and by calling its step methods directly,
 * then checks panels, skill bar and skill book. Tutorial() creates the overlay and steps the host
 * once before a test touches it. The steps build on each other, so a test starts with Start or
 * StartTutor and goes through them in order. The stored "tutor" preference carries the end of the
 * tutorial over to overlays created later.
 */
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.session.records;
using Game.ui.hud;
using Game.ui.settings;
using Game.ui.skills;
using Object = Engine.Object;

namespace Game.Tests.ui;

/// <summary>The tutorial overlay over a logged-in session with the player and the skill bar.</summary>
[Collection(GameCollection.Name)]
public sealed class TutorialTests : IDisposable
{
    readonly Fighter f = new();

    public void Dispose() => f.Dispose();

    CanvasTutorial Tutorial()
    {
        var tutorial = Object.Instantiate(CanvasTutorialTemplate.Register()).GetComponent<CanvasTutorial>()!;
        f.session.host.Step();
        return tutorial;
    }

    /// <summary>
    /// Gives panel numbers counted from 1. It reads each panel's own active flag, so a panel still
    /// counts as shown after the canvas around it is closed.
    /// </summary>
    static int[] ShownPanels(CanvasTutorial t) =>
        Enumerable.Range(0, t.tutorlistui.Count).Where(i => t.tutorlistui[i].activeSelf).Select(i => i + 1).ToArray();

    [Fact]
    public void A_new_device_sees_the_opening_screen_and_skipping_ends_the_tutorial_for_later_maps()
    {
        var tutorial = Tutorial();
        Assert.Equal(CanvasTutorial.PanelCount, tutorial.tutorlistui.Count);
        Assert.True(tutorial.canvas!.activeSelf);
        Assert.True(tutorial.tutorstartui!.activeSelf);
        Click(tutorial.tutorstartui, "Skip");
        Assert.False(tutorial.canvas.activeSelf);
        // The fallback is true, so false proves that skipping stored a value.
        Assert.False(PlayerPrefs.GetBool("tutor", true));

        // A second overlay in the same session must read that value and start closed.
        Assert.False(Tutorial().canvas!.activeSelf);
    }

    /// <summary>
    /// Searches inactive children too, and throws if no button has the name.
    /// </summary>
    static void Click(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.gameObject.name == name).onClick.Invoke();

    [Fact]
    public void The_panels_come_in_order_the_eighth_stays_under_the_ninth_and_the_last_closes_the_overlay_for_good()
    {
        var tutorial = Tutorial();
        Click(tutorial.tutorstartui!, "Start");
        Assert.False(tutorial.tutorstartui!.activeSelf);
        var seen = new List<int[]> { ShownPanels(tutorial) };
        for (var step = 0; step < CanvasTutorial.PanelCount; step++)
        {
            var shown = ShownPanels(tutorial);
            // Presses Next on the highest panel shown, turning its number back into an index: with
            // [8, 9] shown, it uses index 8, the ninth panel.
            Click(tutorial.tutorlistui[shown[^1] - 1], "Next");
            seen.Add(ShownPanels(tutorial));
        }
        // The last step closes the overlay over the eighth panel.
        int[][] expected = [[1], [2], [3], [4], [5], [6], [7], [8], [8, 9], [8]];
        Assert.Equal(expected, seen);
        Assert.False(tutorial.canvas!.activeSelf);
        Assert.False(PlayerPrefs.GetBool("tutor", true));
    }

    [Fact]
    public void The_lock_steps_toggle_the_skill_bar_lock()
    {
        var tutorial = Tutorial();
        var locked = f.bar.islock;
        tutorial.StartTutor();
        tutorial.ButtonTutor1();
        Assert.Equal(!locked, f.bar.islock);
        // Together these four steps bring the lock back once. Starting unlocked, the bar is locked
        // after step 1, unlocked after step 5 and locked after step 6.
        foreach (var step in new Action[] { tutorial.ButtonTutor2, tutorial.ButtonTutor3, tutorial.ButtonTutor4, tutorial.ButtonTutor5 }) step();
        Assert.Equal(locked, f.bar.islock);
        tutorial.ButtonTutor6();
        Assert.Equal(!locked, f.bar.islock);
    }

    [Fact]
    public void The_skill_book_steps_open_the_book_and_put_its_first_skill_on_the_first_slot()
    {
        CanvasGameplayTemplate.Register();
        // The gameplay canvas must exist before the steps run, since step 2 opens its skill book.
        var hud = Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!).GetComponent<CanvasGameplay>()!;
        var tutorial = Tutorial();
        tutorial.StartTutor();
        tutorial.ButtonTutor1();
        tutorial.ButtonTutor2();
        Assert.True(hud.skillbookui!.activeSelf);
        // Read while the book is open and before steps 3 and 4, so it gives the expected content
        // of the slot.
        var first = SkillDisplay.instance!.GetFirstSkill()!;
        tutorial.ButtonTutor3();
        tutorial.ButtonTutor4();
        var slot = f.bar.groupskill[0].SkillList[0];
        Assert.Equal((first.skillid, SlotType.skill), (slot.id, slot.slottype));
    }
}
