/*
 * Checks a skill fired from the bar at both ends: the request the server received, and what the
 * window shows before and after the shot. Play walks the shooter to the nearest monster, presses
 * the skill key once to mark it and once more to fire, taking a picture after each press. Target
 * id, marker position and button rectangle pass to the test through Seen. The button check
 * compares the two pictures pixel by pixel, so marked.png must show the button before its
 * cooldown.
 */
using System.Collections;
using System.Numerics;
using Desktop;
using Engine;
using Engine.Rendering;
using Game.session;
using Game.ui.hud;
using Game.ui.skills;
using Game.world;
using LocalServer;

namespace EndToEnd.Tests;

[Collection("Window")]
public class FightWindowTests
{
    sealed class Seen
    {
        public string shots = "";
        public int targetid;
        public Vector3 markerScreen;
        public Engine.UI.Rect upButton;
        public HashSet<int> monsterids = new();
    }

    [Fact]
    public void A_shooter_in_the_arena_walks_to_a_monster_targets_it_and_fires_a_skill_at_it_from_the_bar()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("fight-run-").FullName;
        using var game = new LocalGame(data, port: 0);
        var seen = new Seen { shots = data };
        LocalGameRun.Run(game, data, new PlayerScript(s => Play(s, game, seen), maxFrames: 2500));
        var marked = new Screenshot(Path.Combine(data, "marked.png"));
        var fired = new Screenshot(Path.Combine(data, "fired.png"));
        marked.Keep("fight-marked.png");
        fired.Keep("fight-fired.png");

        // The server heard the skill fired at the monster that was the target.
        Assert.Contains(seen.targetid, seen.monsterids);
        // Exactly one such request may exist in the whole run, so the first press, which marks the
        // target, must not have sent one.
        var skill = Assert.Single(game.Server.Received, r => r.Cmd == "k");
        Assert.Equal(1301, skill.Params.GetInt("k"));
        Assert.Equal(seen.targetid, skill.Params.GetInt("T"));

        // The target's marker is drawn in red over it.
        var (mx, my) = ((int)seen.markerScreen.X, (int)seen.markerScreen.Y);
        // A square of 17 pixels a side centred on the marker, from mx - 8 to mx + 8.
        var red = marked.CountNear(mx - 8, my - 8, 17, 17, CrossHairUI.EnemyColor, 50);
        Assert.True(red > 10, $"no red marker near {seen.markerScreen}");

        // The used button is darkened by its cooldown overlay.
        var b = seen.upButton;
        var darker = 0;
        // The loops leave out a 4 pixel rim, so the button's edge does not count.
        for (var y = (int)b.y + 4; y < (int)b.yMax - 4; y++)
            for (var x = (int)b.x + 4; x < (int)b.xMax - 4; x++)
            {
                var (r1, g1, b1) = marked.At(x, y);
                var (r2, g2, b2) = fired.At(x, y);
                // The three channels are summed, and a pixel counts when its sum fell by more than
                // 60: from 300 to 230 counts, from 300 to 240 does not.
                if (r2 + g2 + b2 + 60 < r1 + g1 + b1) darker++;
            }
        // The limit is a quarter of the full button, rim included, though the rim was not counted.
        // A 60 x 60 button needs more than 900 darkened pixels out of the 52 x 52 = 2704 examined.
        Assert.True(darker > b.width * b.height / 4, $"only {darker} pixels of the used button darkened");
    }

    static IEnumerator Play(PlayerScript s, LocalGame game, Seen seen)
    {
        yield return ArenaRoad.EnterAsShooter(s);

        var session = DatabaseManager.instance!;
        var player = PlayerControl.instance!;
        // Filled from the server's world, so the test can later confirm that the target was a
        // monster and not an NPC.
        foreach (var e in game.World.EntitiesIn("arena")) if (!e.IsNpc) seen.monsterids.Add(e.Id);
        yield return s.Until("monsters", () => session.recipientnonplayers.Values.Any(m => m.Exists() && seen.monsterids.Contains(m.id)));
        var monster = session.recipientnonplayers.Values.Where(m => m.Exists() && seen.monsterids.Contains(m.id))
            .OrderBy(m => Vector3.Distance(m.transform.position, player.transform.position)).First();

        yield return ArenaRoad.WalkUpTo(s, monster);
        var crosshair = CrossHairUI.instance!;

        // The first press of the enemy skill turns the crosshair to enemies; the monster becomes the marked target.
        yield return ArenaRoad.Tap(s, SkillController.SlotKeys[1]);
        // The marker must also have come within half a unit of the monster, or the picture could
        // show it still elsewhere.
        yield return s.Until("the monster is the target", () => crosshair.istargetenemy && player.targetskill == monster
            && Vector3.Distance(crosshair.targetenemyfx!.transform.position, monster.transform.position) < 0.5f);
        seen.targetid = monster.id;
        yield return s.Frames(3);
        // Projects a point 3 units above the monster's position, where the test looks for the red
        // marker.
        seen.markerScreen = Camera.main!.WorldToScreenPoint(monster.transform.position + new Vector3(0, 3f, 0));
        seen.upButton = SkillController.instance!.btnupimage!.rectTransform.GetScreenRect();
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "marked.png"));
        yield return s.Frames(2);

        // The second press and release fires it.
        yield return ArenaRoad.Tap(s, SkillController.SlotKeys[1]);
        // Waits for the server to have the request, so the second picture is taken after the shot
        // was really sent.
        yield return s.Until("the skill request", () => game.Server.ReceivedCount("k") == 1);
        yield return s.Frames(3);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "fired.png"));
        yield return s.Frames(2);
    }
}
