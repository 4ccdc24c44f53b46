/*
 * Measures the layout from the live UI rectangles and raycasts, with screenshots kept for viewing
 * rather than compared. Play first checks the HUD through CheckHud, then opens and closes the
 * listed windows one after another, passing each to CheckWindow if the test case asks for it.
 * Problems go as text into Seen.faults, and the test fails at the end if that list is not empty.
 * Each window must be closed again before the next click, since an open one could cover the next
 * button.
 */
using System.Collections;
using Desktop;
using Engine;
using Engine.UI;
using Game.session;
using Game.ui.hud;
using LocalServer;

namespace EndToEnd.Tests;

/// <summary>The HUD of a new player in the city at a large and two small windows, with every window opened in turn and closed with Escape.</summary>
[Collection("Window")]
public class HudLayoutWindowTests
{
    sealed class Seen
    {
        public string shots = "";
        /// <summary>
        /// Layout problems are collected instead of asserted on the spot, so one run reports them
        /// together.
        /// </summary>
        public List<string> faults = new();
    }

    // Each window with the HUD or chat button that opens it and the object it shows.
    static readonly (string button, string window)[] Windows =
    [
        ("BagButton", "InventoryUI"), ("ShopButton", "ItemShopUI"), ("CraftButton", "CraftingUI"), ("SkillsButton", "SkillBookUI"),
        ("SpiritButton", "PetUI"), ("EventButton", "EventDisplayUI"), ("PartyButton", "PartyRequestListDisplay"), ("BigMapButton", "BigMap"),
        ("SettingsButton", "SettingsMenu"), ("ChatFullButton", "ChatDisplayFull"), ("ChatSettings", "ChattingSettings"),
    ];

    /// <summary>
    /// Object names of the buttons that must stay clear of each other and of the Fixed parts. One
    /// that is not active is skipped, so a misspelt name here would pass unnoticed.
    /// </summary>
    static readonly string[] Row = ["NotifBadge", "PartyButton", "SpiritButton", "EventButton", "SkillsButton", "CraftButton", "ShopButton", "BagButton", "Relogin", "Quit"];
    /// <summary>
    /// Unlike Row, a name missing here throws, because it is looked up through Rect.
    /// </summary>
    static readonly string[] Fixed = ["PlayerBars", "JobFrame", "TargetHud", "MiniMap", "ChatDisplay"];

    // The windows' own buttons are not checked at 800 wide, which the full chat window is wider than.
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1024, 576, true)]
    [InlineData(800, 600, false)]
    public void Every_window_opens_and_closes_on_Escape_and_the_HUD_buttons_overlap_nothing(int width, int height, bool windowButtons)
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("hud-layout-").FullName;
        using var game = new LocalGame(data, port: 0);
        var seen = new Seen { shots = data };
        var script = new PlayerScript(s => Play(s, seen, width, windowButtons), maxFrames: 4000);
        // The port is taken from the running server because the game was created with port 0.
        var code = LocalGameRun.Play(new("127.0.0.1", game.Server.Port, game.Server.Zone), data, script, new DesktopOptions { width = width, height = height });
        Assert.Equal(0, code);
        // A script that broke off is reported before the screenshots are opened, as they may then
        // not exist.
        Assert.True(script.failure is null, script.failure);
        new Screenshot(Path.Combine(data, $"{width}-ItemShopUI.png")).Keep($"hud-{width}-shop.png");
        new Screenshot(Path.Combine(data, $"{width}-target.png")).Keep($"hud-{width}-target.png");
        Assert.True(seen.faults.Count == 0, string.Join("\n", seen.faults));
    }

    /// <summary>
    /// Tries the global lookup first, then searches below the gameplay canvas, and throws with the
    /// name if neither finds an object with a RectTransform.
    /// </summary>
    static RectTransform Rect(string name) =>
        (GameObject.Find(name) ?? CanvasGameplay.instance!.transform.FindDeep(name)?.gameObject)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException("no " + name);

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: one ending at x
    /// = 100 and one starting at x = 100 are clear of each other.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    // The HUD's buttons with a player marked: inside the window, clear of each other and of the bars, the target frame, the minimap and the chat.
    static void CheckHud(Seen seen, string when)
    {
        var shown = Row.Select(GameObject.Find).Where(g => g is { activeInHierarchy: true }).Select(g => (g!.name, rect: g.GetComponent<RectTransform>()!.GetScreenRect())).ToList();
        var screen = Canvas.screenRect;
        foreach (var (name, r) in shown)
        {
            if (r.xMin < 0 || r.yMin < 0 || r.xMax > screen.width || r.yMax > screen.height) seen.faults.Add($"{when}: {name} {r} is off the screen");
            // The ordinal comparison in this loop reports a pair once, not twice, and keeps a
            // button from being compared with itself.
            foreach (var (other, o) in shown)
                if (string.CompareOrdinal(name, other) < 0 && Overlap(r, o)) seen.faults.Add($"{when}: {name} overlaps {other}");
            foreach (var f in Fixed)
                if (Overlap(r, Rect(f).GetScreenRect())) seen.faults.Add($"{when}: {name} overlaps {f}");
        }
    }

    // Every button of an open window is inside the screen and the topmost thing under its centre.
    static void CheckWindow(Seen seen, GameObject window)
    {
        var screen = Canvas.screenRect;
        foreach (var button in window.GetComponentsInChildren<Button>())
        {
            // The centre stands for the whole button, so one that is partly outside or partly
            // covered still passes. A hit on the button's own child, such as its label, is
            // accepted, and so is a raycast that hits nothing.
            var r = button.GetComponent<RectTransform>()!.GetScreenRect();
            if (!screen.Contains(r.center)) seen.faults.Add($"{window.name}: {button.gameObject.name} is off the screen");
            else if (EventSystem.RaycastAll(r.center).FirstOrDefault() is { } top && top != button.gameObject && !top.transform.IsChildOf(button.transform))
                seen.faults.Add($"{window.name}: {button.gameObject.name} is covered by {top.name}");
        }
    }

    static IEnumerator Play(PlayerScript s, Seen seen, int width, bool windowButtons)
    {
        yield return ArenaRoad.EnterCityAsShooter(s);
        yield return s.Frames(30);
        var hud = CanvasGameplay.instance!;
        // The target frame and the notification badge are switched on by hand, so the HUD is
        // checked with these extra parts showing.
        hud.targethud!.SetActive(true);
        CanvasGameplay.instance!.notifactivateui!.SetActive(true);
        yield return s.Frames(3);
        CheckHud(seen, "a player marked");
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, $"{width}-target.png"));
        yield return s.Frames(2);
        foreach (var (button, name) in Windows)
        {
            yield return s.Click(button);
            GameObject? window = null;
            // The condition keeps the found object in window, which is needed after Escape, when a
            // lookup by name may no longer find it.
            yield return s.Until("open " + name, () => (window = GameObject.Find(name)) is { activeInHierarchy: true });
            yield return s.Frames(3);
            if (windowButtons) CheckWindow(seen, window!);
            DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, $"{width}-{name}.png"));
            yield return s.Frames(2);
            yield return ArenaRoad.Tap(s, KeyCode.Escape);
            yield return s.Frames(3);
            if (window!.activeInHierarchy) seen.faults.Add($"Escape left {name} open");
            if (DatabaseManager.instance!.logoutsec > 0) seen.faults.Add($"Escape with {name} open started the logout");
            // Reset so that a logout started at this window is neither blamed on the following
            // ones nor carried through during the run.
            DatabaseManager.instance!.logoutsec = 0;
        }
        // The skill book opened over the bag goes first.
        yield return s.Click("BagButton");
        // The bag stays open underneath, giving Escape two windows to choose from.
        yield return s.Click("SkillsButton");
        yield return ArenaRoad.Tap(s, KeyCode.Escape);
        // Both halves matter: the skill book must be gone and the bag must still be open, so one
        // press may not close both.
        if (hud.skillbookui!.activeSelf || !hud.inventoryui!.activeSelf) seen.faults.Add("Escape did not close the skill book over the bag first");
        yield return ArenaRoad.Tap(s, KeyCode.Escape);
        if (hud.inventoryui!.activeSelf) seen.faults.Add("the second Escape left the bag open");
    }
}
