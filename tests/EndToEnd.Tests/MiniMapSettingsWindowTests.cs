/*
 * Starts the program twice on the same map with one shared data folder, so that the second start
 * shows what the first one stored. FirstRun photographs the minimap, the big map and the settings
 * menu, chooses the high quality and photographs the big map again; SecondRun only reads the
 * quality back and opens the menu. Both leave rectangles and values in a Seen object and pictures
 * in the folder, and the test method compares them once each window has closed.
 */
using System.Collections;
using System.Numerics;
using Desktop;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.session;
using Game.ui.maps;
using Game.ui.settings;
using Color = Engine.Color;
using Object = Engine.Object;

namespace EndToEnd.Tests;

/// <summary>The minimap drawn in a real window, and the quality chosen in the settings menu, drawn and kept across a restart.</summary>
[Collection("Window")]
public class MiniMapSettingsWindowTests
{
    /// <summary>
    /// The test counts pixels within 30 of this magenta, inside the minimap and outside it, so
    /// nothing else on the screen may come near it.
    /// </summary>
    static readonly Color IconColour = new(1f, 0f, 1f);

    sealed class Seen
    {
        public string shots = "";
        public Rect minimap;
        public Rect highmark;
        public Rect bigmap;
        public string ping = "";
        public int quality;
        public bool trees;
    }

    [Fact]
    public void The_minimap_shows_the_map_around_the_player_and_the_quality_chosen_changes_the_view_and_survives_a_restart()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("minimap-settings-").FullName;
        // The path is static and outlives the test, so the finally block puts it back. Both runs
        // must see the same folder, or the chosen quality would not be found again.
        var userData = Application.persistentDataPath;
        Application.persistentDataPath = data;
        try
        {
            var first = new Seen { shots = data };
            Play(s => FirstRun(s, first));
            var low = new Screenshot(Path.Combine(data, "low.png"));
            var menu = new Screenshot(Path.Combine(data, "menu.png"));
            var bigLow = new Screenshot(Path.Combine(data, "bigmap-low.png"));
            var bigHigh = new Screenshot(Path.Combine(data, "bigmap-high.png"));
            low.Keep("minimap.png");
            menu.Keep("settings-menu.png");
            bigLow.Keep("bigmap-low.png");
            bigHigh.Keep("bigmap-high.png");

            var map = first.minimap;
            var (x0, y0, w, h) = ((int)map.x, (int)map.y, (int)map.width, (int)map.height);
            Assert.True(w > 100 && h > 100, $"the minimap is {w}x{h}");
            // More than nine tenths of the pixels must differ from this dark colour: for a view of
            // 200 by 200, more than 36000 of 40000.
            Assert.True(Area(x0, y0, w, h).Count(p => !low.Near(p.x, p.y, new Color(0.1f, 0.12f, 0.1f), 8)) > w * h * 9 / 10,
                "the minimap is blank");
            Assert.True(Area(x0, y0, w, h).Count(p => low.Near(p.x, p.y, IconColour, 30)) > 40, "the test icon is not on the minimap");
            // One pixel of the icon's colour outside the minimap is enough to fail, since the
            // icon's layer is meant for the minimap's camera alone.
            Assert.True(Area(0, 0, low.width, low.height).Count(p => !map.Contains(new Vector2(p.x, p.y)) && low.Near(p.x, p.y, IconColour, 30)) == 0,
                "the main view draws the minimap layer");
            Assert.Equal("0", first.ping);

            // The menu stands over the middle of the screen, and the high quality brings the trees that the big map shows.
            Assert.True(menu.Changed(low, low.width / 2 - 200, low.height / 2 - 150, 400, 300) > 20000, "the settings menu is not drawn");
            var big = first.bigmap;
            // The rectangle is the one from the second opening, as BigMapShot overwrites it. The
            // comparison needs the view to stand in the same place both times.
            Assert.True(bigHigh.Changed(bigLow, (int)big.x, (int)big.y, (int)big.width, (int)big.height) > 300, "the high quality draws nothing new");
            // The script has already waited for SettingsMenu.HighLevel, so this also pins that
            // level to 4.
            Assert.Equal((4, true), (first.quality, first.trees));

            // A new object, so nothing seen in the first run can pass for a result of the second.
            var second = new Seen { shots = data };
            Play(s => SecondRun(s, second));
            Assert.Equal((4, true), (second.quality, second.trees));
            var reopened = new Screenshot(Path.Combine(data, "reopened.png"));
            reopened.Keep("settings-after-restart.png");
            var mark = second.highmark.center;
            Assert.True(reopened.Near((int)mark.X, (int)mark.Y, new Color(0.3f, 0.9f, 0.4f), 40), "the High mark is not shown after the restart");
        }
        finally
        {
            Application.persistentDataPath = userData;
        }
    }

    /// <summary>
    /// Lists the pixels row by row, without the far edges: Area(10, 20, 3, 2) gives six points,
    /// from (10, 20) to (12, 21). A width or height of zero gives none.
    /// </summary>
    static IEnumerable<(int x, int y)> Area(int x0, int y0, int w, int h)
    {
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
                yield return (x, y);
    }

    static void Play(Func<PlayerScript, IEnumerator> routine)
    {
        // A server address keeps the program from starting its own server; the direct map start never connects.
        var options = DesktopOptions.Parse(["--scene", "CityHall", "--server", "127.0.0.1:9"], out var error)!;
        Assert.Null(error);
        var script = new PlayerScript(routine, maxFrames: 1500);
        int code;
        // Each call is a complete start and stop of the program, which makes the second one a
        // restart. LocalPlay is disposed before the assertions, so a failed run does not leave it
        // open.
        using (var play = new LocalPlay(options)) code = DesktopHost.Run(options, play.Setup, script.Frame);
        Assert.Equal(0, code);
        Assert.Null(script.failure);
    }

    static IEnumerator Settle(PlayerScript s)
    {
        yield return s.Until("the player", () => DatabaseManager.instance?.player.Exists() == true && MiniMapCamera.instance?.isReady == true);
        // Time for the player to land and the cameras to settle.
        yield return s.Frames(60);
    }

    /// <summary>
    /// Asks for a picture and then gives up two frames, so that it is taken before the next step
    /// changes the screen.
    /// </summary>
    static IEnumerator Shot(string path)
    {
        DesktopHost.CaptureNextFrame(path);
        yield return null;
        yield return null;
    }

    static IEnumerator FirstRun(PlayerScript s, Seen seen)
    {
        yield return Settle(s);
        // A new device opens with the tutorial; skipping it keeps it away after the restart.
        yield return s.Click("Skip");
        var player = DatabaseManager.instance!.player!.transform.position;
        // The icon lies five units to the player's side, near enough to fall within the minimap.
        // It is unlit, so light and shade do not move its pixels away from the colour being
        // counted.
        var icon = new GameObject("Test Icon") { layer = MiniMapCamera.Layer };
        icon.transform.position = player + new Vector3(5f, 1f, 0f);
        icon.transform.localScale = new Vector3(4f, 0.5f, 4f);
        icon.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(PrimitiveType.Cube), material = new Material("Test Icon", IconColour, ShaderKind.Unlit) });
        yield return s.Frames(3);
        var display = MiniMapDisplay.instance!;
        seen.minimap = display.transform.Find("View")!.GetComponent<RectTransform>()!.GetScreenRect();
        seen.ping = display.txtping!.text;
        yield return Shot(Path.Combine(seen.shots, "low.png"));
        // Taken before the quality is changed; it is the picture that the later one is compared
        // with.
        yield return BigMapShot(s, seen, "bigmap-low.png");

        yield return s.Click("SettingsButton");
        yield return s.Frames(2);
        yield return Shot(Path.Combine(seen.shots, "menu.png"));
        yield return s.Click("High");
        yield return s.Click("Confirm");
        yield return s.Until("high quality", () => QualitySettings.GetQualityLevel() == SettingsMenu.HighLevel);
        // Escape is held for one frame and released in the next, so the game sees one short key
        // press. The menu must be gone before the big map is photographed again.
        s.Hold(KeyCode.Escape);
        yield return null;
        s.Release(KeyCode.Escape);
        yield return s.Until("menu closed", () => !SettingsMenu.instance!.gameObject.activeSelf);
        yield return s.Frames(3);
        seen.quality = QualitySettings.GetQualityLevel();
        seen.trees = Terrain.activeTerrain!.drawTreesAndFoliage;
        yield return BigMapShot(s, seen, "bigmap-high.png");
    }

    /// <summary>
    /// Opens the big map, notes where its view lies while it is showing, and closes it again so
    /// that the following clicks find the ordinary screen.
    /// </summary>
    static IEnumerator BigMapShot(PlayerScript s, Seen seen, string name)
    {
        yield return s.Click("BigMapButton");
        yield return s.Frames(3);
        seen.bigmap = BigMapDisplay.instance!.transform.Find("View")!.GetComponent<RectTransform>()!.GetScreenRect();
        yield return Shot(Path.Combine(seen.shots, name));
        yield return s.Click("CloseBigMap");
    }

    static IEnumerator SecondRun(PlayerScript s, Seen seen)
    {
        yield return Settle(s);
        // Read before the menu is opened, so the values come from the program's start and not from
        // anything the menu does.
        seen.quality = QualitySettings.GetQualityLevel();
        seen.trees = Terrain.activeTerrain!.drawTreesAndFoliage;
        yield return s.Click("SettingsButton");
        yield return s.Frames(2);
        seen.highmark = SettingsMenu.instance!.checkhigh!.GetComponent<RectTransform>()!.GetScreenRect();
        yield return Shot(Path.Combine(seen.shots, "reopened.png"));
    }
}
