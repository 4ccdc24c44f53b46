/*
 * Takes a player through a whole nation war sign-up in a window: badge, event list, registration,
 * call, join and the tower panel in the arena. Play drives the client by clicks while the test's
 * own LocalGame starts the war on request. At each stage it stores screen rectangles and texts in
 * Seen and requests a screenshot. After the run the test compares the later pictures with
 * before.png inside those rectangles, so the first picture must be taken while the windows are
 * still closed.
 */
using System.Collections;
using Desktop;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.session;
using Game.startup;
using Game.ui.events;
using Game.world;
using LocalServer;
using LocalServer.Events;

namespace EndToEnd.Tests;

[Collection("Window")]
public class EventWindowTests
{
    sealed class Seen
    {
        public string shots = "";
        public string countdown = "";
        /// <summary>
        /// Screen rectangles as they stood when the matching picture was taken; the test uses them
        /// as pixel areas in the screenshots.
        /// </summary>
        public Rect badge, list, panel, call, towers;
        public string[] towernames = [];
    }

    [Fact]
    public void A_player_registers_for_the_nation_war_from_the_event_window_is_called_when_it_starts_and_joins_it_in_the_arena_with_its_towers()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("events-run-").FullName;
        using var game = new LocalGame(data, port: 0);
        var seen = new Seen { shots = data };
        // Run has to return before the screenshots are opened below, since the script creates them
        // as it goes.
        LocalGameRun.Run(game, data, new PlayerScript(s => Play(s, game, seen), maxFrames: 5000));

        var before = new Screenshot(Path.Combine(data, "before.png"));
        var list = new Screenshot(Path.Combine(data, "event-list.png"));
        var call = new Screenshot(Path.Combine(data, "event-call.png"));
        var war = new Screenshot(Path.Combine(data, "nation-war-towers.png"));
        list.Keep("event-list.png");
        call.Keep("event-call.png");
        war.Keep("nation-war-towers.png");

        // Just the start of the text is compared, because the digits after it move with the clock.
        Assert.StartsWith("Start In 00:0", seen.countdown);
        // The badge is lit on the event button while the war prepares and when it calls.
        foreach (var shot in new[] { before, list, call })
            Assert.True(shot.Near((int)seen.badge.center.X, (int)seen.badge.center.Y, new Color(1f, 0.8f, 0.1f), 40), $"badge pixel is {shot.At((int)seen.badge.center.X, (int)seen.badge.center.Y)}");
        // A window counts as drawn when over a third of its pixels differ from the picture without
        // it. For a 300 x 200 rectangle that means more than 20000 of 60000.
        Assert.True(Changed(list, before, seen.list) > Area(seen.list) / 3, "the event list is not drawn");
        Assert.True(Changed(list, before, seen.panel) > Area(seen.panel) / 3, "the registration panel is not drawn");
        Assert.True(Changed(call, before, seen.call) > Area(seen.call) / 3, "the call popup is not drawn");
        // The order counts as well as the names, since the sequences are compared element by
        // element.
        Assert.Equal(["Human", "Akhan", "Neo"], seen.towernames);
        // Samples one pixel halfway across the panel and 4 pixels inside its yMax edge.
        Assert.True(war.Near((int)seen.towers.center.X, (int)seen.towers.yMax - 4, new Color(0.08f, 0.09f, 0.13f), 30), "the tower panel is not drawn");
    }

    static int Changed(Screenshot a, Screenshot b, Rect r) => a.Changed(b, (int)r.x, (int)r.y, (int)r.width, (int)r.height);

    static int Area(Rect r) => (int)(r.width * r.height);

    static Rect RectOf(GameObject go) => go.GetComponent<RectTransform>()!.GetScreenRect();

    static IEnumerator Play(PlayerScript s, LocalGame game, Seen seen)
    {
        yield return ArenaRoad.EnterCityAsShooter(s);
        yield return s.Until("the event window", () => EventDisplay.instance.Exists());
        var window = EventDisplay.instance!;
        // The badge must be active in the hierarchy before its rectangle is read; the same spot is
        // later checked in three pictures.
        yield return s.Until("the badge of the preparing war", () => window.EventIconActivateUI!.activeInHierarchy);
        seen.badge = RectOf(window.EventIconActivateUI!);
        yield return s.Frames(10);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "before.png"));
        yield return s.Frames(3);

        yield return s.Click("EventButton");
        yield return s.Until("the event list", () => window.EventDisplayUI!.activeSelf);
        // The entry's object name ends in the event's own constant, so the click follows
        // NationWarEvent if its value changes.
        yield return s.Click("EventUI" + EventCommands.NationWarEvent);
        var panel = window.eventregisterui!;
        yield return s.Until("the registration panel", () => panel.isActiveAndEnabled);
        yield return s.Frames(5);
        // Text and rectangles are read after the panel has had five frames open, just before the
        // picture they belong to.
        seen.countdown = panel.txtstarttime!.text;
        (seen.list, seen.panel) = (RectOf(window.EventDisplayUI!), RectOf(panel.gameObject));
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "event-list.png"));
        yield return s.Frames(3);

        yield return s.Click("Yes");
        // Visibility and text are checked together, so a success box with some other message does
        // not count as registration.
        yield return s.Until("registered", () => CanvasManager.instance!.successUI!.activeSelf && CanvasManager.instance.txtsucess!.text == EventCommands.Registered);
        yield return ArenaRoad.Tap(s, KeyCode.Escape);
        yield return s.Until("the event list closed", () => !window.EventDisplayUI!.activeSelf);
        // Escape was meant for the event list, so it must not have begun the logout countdown too.
        Assert.Equal(0, DatabaseManager.instance!.logoutsec);

        // The server starts the war shortly: it calls the registered player.
        game.Events.StartIn(EventCommands.NationWarEvent, TimeSpan.FromSeconds(2));
        // The script does nothing to open this popup: it appears as a result of the start ordered
        // on the server two seconds ahead.
        yield return s.Until("the call to the war", () => window.eventcallui!.activeSelf);
        yield return s.Until("the nation-war banner", () => window.eventnationwarcallui!.activeSelf);
        yield return s.Frames(10);
        seen.call = RectOf(window.eventcallui!);
        Assert.Equal("Nation War", window.eventcallui!.transform.GetChild(0).GetComponent<Text>()!.text);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "event-call.png"));
        yield return s.Frames(3);

        yield return s.Click("Join");
        // The scene name alone is not enough. The player must exist, and the ad panel and loading
        // background must be gone, or they could cover what is captured later.
        yield return s.Until("the arena with its player", () =>
            SceneManager.activeScene.name == CanvasManager.SceneArena && PlayerControl.instance.Exists() && GameObject.Find(AdPanel.ObjectName) is null
            && !CanvasManager.instance!.loadingbackgroundui!.gameObject.activeSelf);
        // EventDisplay.instance is read again here instead of using window, which was fetched in
        // the city scene.
        yield return s.Until("the tower panel of the war", () => EventDisplay.instance is { nationtowerui.activeSelf: true } && DatabaseManager.instance!.isnationwar);
        var towers = NationTowerDisplay.instance!;
        // Each tower needs a label that exists and is active before the names and the picture are
        // taken.
        yield return s.Until("the tower labels", () => towers.towerdatalist.All(t => t.nationtowermodel!.towerhud is { } hud && hud.gameObject.activeSelf));
        yield return s.Frames(20);
        seen.towernames = towers.toweruilist.Select(r => r.txtname!.text).ToArray();
        seen.towers = RectOf(EventDisplay.instance!.nationtowerui!);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "nation-war-towers.png"));
        yield return s.Frames(3);
    }
}
