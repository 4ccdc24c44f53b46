/*
 * Runs a scripted session in a real window and then judges it by recorded positions and two
 * screenshots. Play enters the city, photographs the spirit beside the player, switches it to the
 * stay mode, walks away, waits for it to catch up and photographs the spirit panel. It passes its
 * findings through a shared Seen, which the test reads once the run has ended. The spirit is
 * recognised in the pictures by Pink, which counts pixels of its hue.
 */
using System.Collections;
using System.Numerics;
using Desktop;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game.startup;
using Game.ui.hud;
using Game.ui.skills;
using Game.ui.spirits;
using Game.world;
using LocalServer;

namespace EndToEnd.Tests;

/// <summary>A new player's healing spirit in a real window: beside him in the city, following him in the mode the bar sets, and in the spirit panel's preview.</summary>
[Collection("Window")]
public class SpiritWindowTests
{
    static readonly Color Fairy = new(1f, 0.6f, 0.85f);

    /// <summary>
    /// Written by Play during the run and read by the test afterwards; the screen point and
    /// rectangle are only meaningful with the screenshot taken right after each was measured.
    /// </summary>
    sealed class Seen
    {
        public string shots = "";
        public Vector2 spiritOnScreen;
        public Vector3 spiritBefore, spiritAfter, playerAfter;
        public float walked;
        public PetState mode;
        public Rect preview;
    }

    [Fact]
    public void The_own_spirit_stands_beside_the_player_follows_him_in_the_stay_mode_and_is_previewed_in_the_spirit_panel()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("spirit-run-").FullName;
        using var game = new LocalGame(data, port: 0);
        var seen = new Seen { shots = data };
        LocalGameRun.Run(game, data, new PlayerScript(s => Play(s, seen), maxFrames: 3000));
        var beside = new Screenshot(Path.Combine(data, "beside.png"));
        var panel = new Screenshot(Path.Combine(data, "panel.png"));
        beside.Keep("spirit-beside.png");
        panel.Keep("spirit-panel.png");

        var (x, y) = ((int)seen.spiritOnScreen.X, (int)seen.spiritOnScreen.Y);
        // A box of 60 by 60 pixels centred on the projected point; over 30 of its 3600 pixels must
        // be pink.
        Assert.True(Pink(beside, x - 30, y - 30, 60, 60) > 30, $"no spirit drawn around {seen.spiritOnScreen}");
        Assert.Equal(PetState.Idle, seen.mode);
        // Shows that the spirit really moved along: after a walk of 8 it must be more than 4.8
        // from where it started. The next check, on nearness to the player, would not prove that
        // alone.
        Assert.True(Vector3.Distance(seen.spiritBefore, seen.spiritAfter) > seen.walked * 0.6f,
            $"the spirit went from {seen.spiritBefore} to {seen.spiritAfter} while the player walked {seen.walked}");
        Assert.True(Vector3.Distance(seen.spiritAfter, seen.playerAfter) < 4f, $"the spirit at {seen.spiritAfter} is not beside the player at {seen.playerAfter}");
        var r = seen.preview;
        Assert.True(Pink(panel, (int)r.x, (int)r.y, (int)r.width, (int)r.height) > 200, "the preview shows no spirit");
    }

    /// <summary>
    /// Counts pink pixels in a box given from its bottom-left corner. The box is cut to the image,
    /// so a spirit near the edge cannot make At read outside it.
    /// </summary>
    static int Pink(Screenshot shot, int x0, int y0, int w, int h)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(shot.height, y0 + h); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(shot.width, x0 + w); x++)
            {
                var (r, g, b) = shot.At(x, y);
                // Tests the hue by the order of the channels, so shading may darken the colour.
                // (200, 120, 150) counts, while (200, 170, 150) does not, as its red is not 40
                // above its green.
                if (r > 120 && b > 70 && r > g + 40 && b > g) n++;
            }
        return n;
    }

    static IEnumerator Play(PlayerScript s, Seen seen)
    {
        yield return ArenaRoad.EnterCityAsShooter(s);
        var player = PlayerControl.instance!;
        // The spirit and the skill bar are needed by the steps below, and the popup and loading
        // screen would cover the picture.
        yield return s.Until("the own spirit, the ad and the loading screen gone", () => player.petcontroller.Exists() && SkillController.instance.Exists()
            && GameObject.Find(AdPanel.ObjectName) is null && !CanvasManager.instance!.loadingbackgroundui!.gameObject.activeSelf);
        var spirit = player.petcontroller!;
        yield return s.Until("the spirit beside the player", () => Vector3.Distance(spirit.transform.position, player.transform.position) < 4f);
        yield return s.Frames(30);
        // Projects a nested child of the spirit, not its root, and keeps only X and Y for the
        // pixel search.
        var at = Camera.main!.WorldToScreenPoint(spirit.transform.GetChild(0).GetChild(0).position);
        seen.spiritOnScreen = new Vector2(at.X, at.Y);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "beside.png"));
        yield return s.Frames(3);

        // The second page holds the spirit commands; its centre button is the stay mode.
        yield return ArenaRoad.Tap(s, SkillController.PageDownKey);
        yield return ArenaRoad.Tap(s, SkillController.SlotKeys[2]);
        // Waits for the mode to change on the spirit itself, so the walk does not begin under the
        // old one.
        yield return s.Until("the stay mode", () => spirit.petstate == PetState.Idle);
        seen.mode = spirit.petstate;

        seen.spiritBefore = spirit.transform.position;
        var from = player.transform.position;
        s.Hold(KeyCode.W);
        // Measured as a straight line from the start, so the key stays down until the player is
        // truly over 8 away.
        yield return s.Until("walked", () => Vector3.Distance(from, player.transform.position) > 8f);
        s.Release(KeyCode.W);
        seen.walked = Vector3.Distance(from, player.transform.position);
        // Closer than the 4 that the test allows; both positions are then stored together, in the
        // same frame.
        yield return s.Until("the spirit caught up", () => Vector3.Distance(spirit.transform.position, player.transform.position) < 3.5f);
        (seen.spiritAfter, seen.playerAfter) = (spirit.transform.position, player.transform.position);

        yield return s.Click("SpiritButton");
        yield return s.Until("the spirit panel", () => PetDisplay.instance is { isActiveAndEnabled: true });
        yield return s.Frames(10);
        // Read from the open panel after it has had ten frames to lay out, and just before its
        // picture is taken.
        seen.preview = GameObject.Find("Preview")!.GetComponent<RectTransform>()!.GetScreenRect();
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "panel.png"));
        yield return s.Frames(3);
        yield return ArenaRoad.Tap(s, KeyCode.Escape);
        yield return s.Until("the panel closed", () => PetDisplay.instance is { isActiveAndEnabled: false });
    }
}
